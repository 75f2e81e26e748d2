using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Play;

/// <summary>
/// The overlays of the four in-play tutorials, on a canvas of their own in "TutOverlay": a soft dark veil
/// over the play screen and a one-line hint in a rounded panel. Whatever the tutorial points at is drawn
/// above the veil: level 1's tiles and the bar sit in the tutorial layers of the world, a booster button
/// is lifted onto a canvas of its own in "TutUI" while its tutorial runs. The hand pointers are world
/// sprites above both.
/// </summary>
public static class TutorialOverlays
{
    public const string CANVAS = "TutorialOverlay";
    public const string BUTTON_LAYER = "TutUI";

    public const string HINT_TUT1 = "tutorial.match";
    public const string HINT_TUT2 = "tutorial.undo";
    public const string HINT_TUT3 = "tutorial.hint";
    public const string HINT_TUT4 = "tutorial.shuffle";

    /// <summary>The veil: dark blue-grey, light enough that the board still reads through it.</summary>
    public static readonly Color Veil = new(0.04f, 0.06f, 0.12f, 0.68f);

    private const float HintWidth = 820f;
    private const float HintHeight = 138f;
    private static readonly Color Brown = Color.FromHex("#6B3A1E");

    /// <summary>Height above the middle of the screen (reference canvas units) of a world height on the play camera.</summary>
    /// <remarks>The camera is centred and scales like the canvases, so this holds on every screen shape.</remarks>
    public static float CanvasY(float worldY) => worldY / PlayScene.WORLD_PER_CANVAS;

    /// <summary>Builds the canvas with the four overlays switched off and hands them to <paramref name="gpm"/>.</summary>
    public static Canvas Build(GamePlayManager gpm)
    {
        var rt = gpm.Runtime;
        var presets = UIAnimationPresets.Of(rt);
        var canvas = UiKit.Canvas(rt, CANVAS, "TutOverlay", 0);
        var root = canvas.GameObject;

        // Level 1: the hint sits between the small first board and the bar. The finger works on the board,
        // so the veil lets touches through; pause stays a tap away (the tiles only refuse in a pause).
        gpm.tut1Obj = BuildOverlay(root, "Tut1", HINT_TUT1, CanvasY(PlayScene.SLOT_Y) + 160, passThrough: true, presets);

        // Boosters: the hint stands over the (still empty) bar, just above the button the hand presses.
        // The veil takes every other tap: the lifted button is the only way on.
        float overBar = CanvasY(PlayScene.SLOT_Y) + 40;
        gpm.tut2Obj = BuildOverlay(root, "Tut2", HINT_TUT2, overBar, passThrough: false, presets);
        gpm.tut3Obj = BuildOverlay(root, "Tut3", HINT_TUT3, overBar, passThrough: false, presets);
        gpm.tut4Obj = BuildOverlay(root, "Tut4", HINT_TUT4, overBar, passThrough: false, presets);
        return canvas;
    }

    private static GameObject BuildOverlay(GameObject root, string name, string hint, float hintY, bool passThrough, UIAnimationPresets presets)
    {
        var rect = RectTransform.Create(root, name);
        rect.Stretch();
        var go = rect.GameObject;
        go.AddComponent<CanvasGroup>();

        var veil = RectTransform.Create(go, "Veil");
        veil.Stretch();
        var dim = veil.GameObject.AddComponent<Image>();
        dim.Color = Veil;
        dim.RaycastTarget = !passThrough;

        var panel = UiKit.Image(go, "Hint", "panel_blue", UiKit.Center, new Vector2(0, hintY), new Vector2(HintWidth, HintHeight));
        panel.RaycastTarget = false;
        var text = UiKit.Text(panel.GameObject, "Text", hint, UiKit.Center, new Vector2(0, 2), new Vector2(HintWidth - 80, HintHeight - 40), 50,
            Brown, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0));
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.BestFit = true;
        text.RaycastTarget = false;
        panel.GameObject.AddComponent<QKUIView>().Setup(presets["PopupShowBounce"], null);

        go.SetActive(false);
        return go;
    }

    /// <summary>Shows an overlay: the veil fades in, the hint pops up.</summary>
    public static void Show(GameObject? overlay)
    {
        if (overlay == null || overlay.IsDestroyed) return;
        bool wasOn = overlay.ActiveSelf;
        overlay.SetActive(true);
        if (wasOn) return;
        var group = overlay.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0;
            overlay.Runtime.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.25f).SetEase(Ease.OutQuad).SetTarget(group).SetLink(group);
        }
        overlay.Transform.Find("Hint")?.GameObject.GetComponent<QKUIView>()?.ShowView();
    }

    public static void Hide(GameObject? overlay)
    {
        if (overlay == null || overlay.IsDestroyed) return;
        var group = overlay.GetComponent<CanvasGroup>();
        if (group != null) overlay.Runtime.Tweens.KillTweensOf(group, false);
        overlay.SetActive(false);
    }

    /// <summary>Draws a booster button above the veil (on a canvas of its own) and over its siblings.</summary>
    public static void RaiseButton(QKUIButton button)
    {
        var go = button.GameObject;
        var own = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        own.SortingLayerName = BUTTON_LAYER;
        own.Enabled = true;
        var parent = button.Transform.Parent;
        if (parent != null) button.Transform.SetSiblingIndex(parent.ChildCount - 1);
    }

    /// <summary>Puts a raised button back into the play screen's canvas, at its own place in the row.</summary>
    public static void LowerButton(QKUIButton button, int siblingIndex)
    {
        var own = button.GameObject.GetComponent<Canvas>();
        if (own != null) own.Enabled = false;
        button.Transform.SetSiblingIndex(siblingIndex);
    }
}
