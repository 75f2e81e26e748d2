using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Shell.UiKit;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Play;

/// <summary>
/// The cash-out guide's panel: a veil over the whole play screen that takes every tap, and on it a twin of
/// the cash layer's gold counter, standing exactly where the real one does, lit from behind, with a hint
/// under it. The twin's pill and its plus badge are the guide's two buttons. It lives on a canvas of its own
/// in "TutOverlay", under the hand pointer and the incentive popup that may follow the tap.
/// </summary>
public static class WithdrawGuideView
{
    public const string CANVAS = "WithdrawGuideCanvas";
    /// <summary>The guide's buttons by path: the twin counter's pill and its plus badge.</summary>
    public const string PATH_GOLD = CANVAS + "/WithdrawGuide/Column/GoldCounter/GoldNode";
    public const string PATH_GOLD_ADD = CANVAS + "/WithdrawGuide/Column/GoldCounter/GoldAdd";
    /// <summary>The hint while the player has no gold yet: the tap brings the first.</summary>
    public const string HINT_KEY = "guide.hint";
    public static string HINT => Texts.Get(HINT_KEY);
    /// <summary>The hint once there is gold to look at.</summary>
    public const string HINT_HAS_GOLD_KEY = "guide.hint_gold";
    public static string HINT_HAS_GOLD => Texts.Get(HINT_HAS_GOLD_KEY);

    /// <summary>The hint for a gold balance: it never promises a cash-out of nothing.</summary>
    public static string HintFor(int gold) => Texts.Get(HintKeyFor(gold));

    public static string HintKeyFor(int gold) => gold > 0 ? HINT_HAS_GOLD_KEY : HINT_KEY;

    /// <summary>Where the hand stands from the centre of the cash layer's gold counter, in world units.</summary>
    public static readonly Vector3 HAND_OFFSET = new(-2, -1, 0);

    private static readonly Color Brown = Color.FromHex("#6B3A1E");

    /// <summary>Builds the panel switched off, and hands it to the play controller and to the cash layer.</summary>
    public static GameObject Build(GamePlayManager gpm, AttachPlayController? layer)
    {
        var rt = gpm.Runtime;
        GameObject panel = null!;
        rt.Build(() =>
        {
            var canvas = Canvas(rt, CANVAS, "TutOverlay", 10);
            var root = RectTransform.Create(canvas.GameObject, "WithdrawGuide").Stretch().GameObject;
            root.AddComponent<CanvasGroup>();
            var veil = root.AddComponent<Image>();
            veil.Color = TutorialOverlays.Veil;

            var col = CashLayerViewBuilder.Column(root);
            var (node, add, gold) = CashLayerViewBuilder.GoldCounter(col);
            var counter = node.Transform.Parent!.GameObject;

            // Light turning behind the twin, so the eye goes to the top right at once.
            var rays = Image(counter, "Rays", "light_rays", Center, new Vector2(-10, 0), new Vector2(460, 460), new Color(1f, 0.86f, 0.4f, 0.75f));
            rays.RaycastTarget = false;
            rays.Transform.SetSiblingIndex(0);
            rt.Tweens.To(() => rays.Transform.LocalRotation, a => rays.Transform.LocalRotation = a, -360f, 6f)
                .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetLink(rays);

            // The hint, down and left of the counter, where the hand comes up from.
            var hint = Image(col, "Hint", "panel_blue", new Vector2(1, 1), new Vector2(-60, -330), new Vector2(760, 190));
            hint.RaycastTarget = false;
            var text = Text(hint.GameObject, "Text", HINT_KEY, Center, new Vector2(0, 2), new Vector2(680, 150), 46, Brown,
                TextAnchor.MiddleCenter, new Color(1, 1, 1, 0));
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            text.BestFit = true;
            text.RaycastTarget = false;
            hint.GameObject.AddComponent<QKUIView>().Setup(UIAnimationPresets.Of(rt)["PopupShowBounce"], null);

            gpm.WithdrawGuide = root;
            gpm.GoldNodeGuideBtn = node;
            gpm.GoldGuideAddBtn = add;
            gpm.GoldText = gold;
            gpm.GuideHintText = text;
            if (layer != null) layer.withdrawGuide = root;
            root.SetActive(false);
            panel = root;
        });
        return panel;
    }
}
