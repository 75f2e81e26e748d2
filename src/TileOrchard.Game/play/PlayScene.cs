using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Play;

/// <summary>Builds the scene "Play": camera, background, the play controller and the bar's marker.</summary>
public static class PlayScene
{
    /// <summary>Half the visible height in board units: a nine-column board and the seven-place bar fit across.</summary>
    public const float CAMERA_SIZE = 10.4f;
    /// <summary>World units per reference canvas unit: the camera and the canvases are fitted alike.</summary>
    public const float WORLD_PER_CANVAS = 2 * CAMERA_SIZE / 1920f;
    /// <summary>Height of the bar's centre.</summary>
    public const float SLOT_Y = -5.7f;
    /// <summary>Centre of the board area.</summary>
    public const float BOARD_Y = 1.9f;

    public static void Build(Scene scene, EngineRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        cam.AddComponent<PlayCameraFit>();
        camera.BackgroundColor = Color.FromHex("#BFE7F5");

        var gpmGo = rt.CreateObject("GamePlayManager");
        var gpm = gpmGo.AddComponent<GamePlayManager>();
        gpmGo.Transform.LocalPosition = new Vector3(0, BOARD_Y, 0);
        var marker = rt.CreateObject("SlotBGMarker");
        marker.Transform.LocalPosition = new Vector3(0, SLOT_Y, 0);
        gpm.slotBGTranform = marker.Transform;
        // Made after the controller, so the level is chosen when the scene shows its theme.
        OrchardScene.Build(rt, GameSprites.UISpriteOrNull("background_play"), () => gpm.showLevel);
        PlayFeedback.Build(rt);
        PlayHud.Build(gpm);
        PlayPopups.Build(rt);
        ShopPopups.Build(rt, withPiggyBank: true);
        gpm.chestPopup = WheelPopups.BuildChest(WheelPopups.Canvas(rt));
        OfferPopups.Build(rt);
        NotificationPopup.Build(rt);
        gpm.ratePopup = MenuPopups.BuildRate(UiKit.Canvas(rt, "RateCanvas", "Popup").GameObject);
        var layer = CashLayerViewBuilder.Build(rt, gpm.starGroup);
        WithdrawGuideView.Build(gpm, layer);
    }
}
