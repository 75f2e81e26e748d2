using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Tests.sdk;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Popups;

/// <summary>The real play scene (board, controller, popups) on a headless runtime over a scripted service.</summary>
public abstract class PopupTest : SdkTest
{
    internal readonly ScriptedCoinSdk Sdk = new();

    protected PopupTest()
    {
        SettingQKUIButton.ResetForTests();
        Start(Sdk);
        GameBootstrap.Install(Host.Runtime);
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        Host.Frames(2);
        Assert.NotNull(WinPopup2.instance);
    }

    public override void Dispose()
    {
        SettingQKUIButton.ResetForTests();
        base.Dispose();
    }

    internal EngineRuntime Rt => Host.Runtime;
    internal int SceneHandle => Rt.Scenes.ActiveScene.Handle;
    internal string SceneName => Rt.Scenes.ActiveScene.Name;

    internal static PausePopup2 Pause => PausePopup2.instance!;
    internal static WinPopup2 Win => WinPopup2.instance!;
    internal static LosePopup2 Lose => LosePopup2.instance!;

    /// <summary>Taps the button where a player would and lets its click animation finish.</summary>
    internal void Press(QKUIButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        Host.TapUi(button.GameObject.Path);
        Host.Step(button.OnPointerClick_QKUIButtonBehavior.GetTotalDuration() + 0.05);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since <paramref name="t0"/>.</summary>
    internal void RunUntil(double t0, double seconds)
    {
        while (Rt.Time.TimeAsDouble - t0 < seconds - 1e-9) Host.Frame();
    }

    internal IEnumerable<string> Events => Sdk.Calls.Where(c => c.Method == "uploadLog").Select(c => (string)c.Args[0]!);

    /// <summary>The "ext" parameter of the last event of that name (null when it went without parameters).</summary>
    internal string? ExtOf(string evt)
    {
        var args = Sdk.Calls.Last(c => c.Method == "uploadLog" && (string)c.Args[0]! == evt).Args;
        var entries = JavaHashMap.Entries((JavaObject?)args[1]);
        return entries?.FirstOrDefault(e => e.Key == GameEventEnum.EXT).Value as string;
    }

    internal int AdsAsked => Sdk.Methods.Count(m => m == "showInterstitial");

    internal void AdOutcome(string callback)
    {
        Bridge.Interstitial!.Invoke(callback);
        Host.Frames(2);
    }

    internal int Played(string clip) => Host.Sounds.Count(s => s == clip || s.EndsWith("/" + clip));
}
