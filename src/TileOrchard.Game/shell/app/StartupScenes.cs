/*
 * Registers builders for the start scene and the loading screen, each run when its scene is loaded
 * rather than at registration. The start scene holds just a camera and two controller objects,
 * while the loading screen builds its whole picture in code and then hands its bar to a
 * LoadSceneManager. Both get their camera from AddCamera, so they share one view size and
 * background colour.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell.App;

/// <summary>The first scene and the loading screen.</summary>
public static class StartupScenes
{
    public static void Register(EngineRuntime rt)
    {
        rt.Scenes.Register(SceneFlow.START, _ => BuildStart(rt));
        rt.Scenes.Register(SceneFlow.LOAD_SCENE, _ => BuildLoading(rt));
    }

    private static void BuildStart(EngineRuntime rt)
    {
        AddCamera(rt);
        // The app controller keeps itself alive across scene loads; this scene is never loaded again.
        rt.CreateObject("GlobalController").AddComponent<GlobalController>();
        rt.CreateObject("PreLoadScenManager").AddComponent<PreLoadScenManager>();
    }

    private static void AddCamera(EngineRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // Set back along Z so that content around Z 0 lies in front of the camera.
        cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
        var c = cam.AddComponent<Camera>();
        // Takes the play scene's size, so changing that constant rescales these two scenes as
        // well.
        c.OrthographicSize = PlayScene.CAMERA_SIZE;
        c.BackgroundColor = Color.FromHex("#FCE9C8");
    }

    /// <summary>Title art over a soft background, a filling bar and a line of text.</summary>
    private static void BuildLoading(EngineRuntime rt)
    {
        AddCamera(rt);
        var canvas = UiKit.Canvas(rt, "LoadingCanvas", "UI");
        var root = canvas.GameObject;
        var bg = UiKit.Image(root, "Background", "background_menu", UiKit.Center, Vector2.Zero, new Vector2(1080, 1920));
        bg.GameObject.AddComponent<ImageCover>();
        var logo = UiKit.Image(root, "Logo", "logo", UiKit.Center, new Vector2(0, 360), new Vector2(900, 240));
        // Starts at 90% and grows to full size in 0.6 seconds; OutBack overshoots slightly before
        // settling.
        logo.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        logo.Transform.ScaleTo(1f, 0.6f).SetEase(Ease.OutBack).SetLink(logo);

        // A row of fruit tiles hopping one after another under the title.
        string[] fruit = { "1", "4", "7", "2", "6" };
        for (int i = 0; i < fruit.Length; i++)
        {
            // Subtracting 2 centres five tiles: X runs -340, -170, 0, 170, 340. A different number
            // of fruit needs a different middle index.
            var tile = UiKit.Rect(root, "Tile" + i, UiKit.Center, new Vector2((i - 2) * 170, 40), new Vector2(150, 161));
            var face = tile.GameObject.AddComponent<Image>();
            face.Sprite = GameSprites.TileAtlas?.GetSprite("tile_face");
            var pic = UiKit.Rect(tile.GameObject, "Fruit", UiKit.Center, new Vector2(0, 6), new Vector2(112, 112)).GameObject.AddComponent<Image>();
            pic.Sprite = GameSprites.TileAtlas?.GetSprite(fruit[i]);
            // SetRelative makes 40 an offset, so a tile rises from Y 40 to 80 and returns,
            // endlessly. Delays of 0 to 0.6 seconds stagger the row, and SetLink ties the endless
            // tween to its tile's lifetime.
            tile.Transform.LocalMoveYTo(40, 0.45f).SetRelative().SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.15f).SetLink(tile);
        }

        UiKit.Image(root, "BarFrame", "progress_frame", UiKit.Center, new Vector2(0, -520), new Vector2(760, 64));
        // Created after the frame at the same centre and smaller by 24 by 20, leaving a border of
        // 12 at the sides and 10 above and below.
        var fill = UiKit.Image(root, "BarFill", "progress_fill", UiKit.Center, new Vector2(0, -520), new Vector2(736, 44));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        // Begins empty; with a left origin, raising this towards 1 uncovers the bar rightwards.
        fill.FillAmount = 0;
        UiKit.Text(root, "Loading", "common.loading", UiKit.Center, new Vector2(0, -610), new Vector2(600, 80), 52f);

        var controller = rt.CreateObject("LoadSceneManager").AddComponent<LoadSceneManager>();
        // Assigned once AddComponent has returned, so the controller cannot use the bar while it
        // is being added.
        controller.progressFill = fill;
    }
}

internal static class UiComponentExtensions
{
    /// <summary>
    /// Expects a component whose object has a RectTransform; the null-forgiving mark only silences
    /// the compiler and checks nothing.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
