using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>
/// The cash layer as the play screen builds it (overlay, popup, balloon, edges) under a camera, over a
/// scripted service behind the Java seam. Play is running and the switch is on unless a test says otherwise.
/// </summary>
public abstract class OverlayTest : SdkTest
{
    internal readonly ScriptedCoinSdk Sdk = new();
    internal readonly AttachPlayController Layer;
    internal readonly Camera Camera;

    protected OverlayTest(bool switchOn = true, bool bounce = true)
    {
        Start(Sdk);
        var rt = Host.Runtime;
        GlobalController.Bind(rt);
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = PlayScene.CAMERA_SIZE;
        Layer = CashLayerViewBuilder.Build(rt, balloonBounces: bounce);
        QzSwitch.Value = switchOn;
        GameState.Value = GAME_STATE.PLAYING;
        Host.Frame();
    }

    internal InspirePopup Popup => Layer.inspirePopup;
    internal Balloon Balloon => Layer.balloon;

    /// <summary>The analytics events sent so far, with their "ext" where they have one.</summary>
    internal List<string> Events => Sdk.Calls.Where(c => c.Method == "uploadLog").Select(c =>
    {
        var evt = (string)c.Args[0]!;
        var ext = c.Args[1] is JavaObject map ? TileOrchard.Platform.Desktop.JavaHashMap.Entries(map)?.FirstOrDefault(kv => kv.Key == GameEventEnum.EXT).Value as string : null;
        return ext == null ? evt : evt + ":" + ext;
    }).ToList();

    internal List<int> PagesOpened => Sdk.Calls.Where(c => c.Method == "showCashOutPage").Select(c => (int)c.Args[0]!).ToList();
    internal List<int> VideosShown => Sdk.Calls.Where(c => c.Method == "showRewardVideo").Select(c => (int)c.Args[0]!).ToList();

    internal void AnswerPopType(int type, int coins = 0)
        => Sdk.Answers["getRewardPopType"] = () => new JavaFields("RewardPopType", ("type", (object?)type), ("coins", coins));

    internal void NewUser(bool isNew) => Sdk.Answers["isNewUser"] = () => isNew;

    /// <summary>A player's tap on a button of the layer, and time for its click animation to play out.</summary>
    internal void Press(QKUIButton button)
    {
        Host.TapScreen(button.GetComponent<RectTransform>()!.ScreenCenter);
        Host.Step(0.6);
    }

    internal void VideoCallback(string method) => Bridge.RewardVideo!.Invoke(method);

    /// <summary>Where the balloon is on the screen, for tapping it.</summary>
    internal Vector2 BalloonOnScreen()
    {
        var p = Camera.WorldToScreenPoint(Balloon.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    internal static bool Shown(GameObject go) => go.ActiveInHierarchy;
}
