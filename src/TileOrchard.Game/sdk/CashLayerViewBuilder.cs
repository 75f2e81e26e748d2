using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Shell.UiKit;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// Lays out the cash-reward layer of the play screen: counters in pills at the top right, the head button at
/// the top left, the special-item bar between them, the loading mask, the incentive popup and the balloon
/// with its four screen edges. The play scene calls <see cref="Build"/> after its camera exists.
/// </summary>
public static class CashLayerViewBuilder
{
    private static readonly Color Brown = new(0.36f, 0.22f, 0.1f, 1f);
    private static readonly Color Cream = new(1f, 0.97f, 0.9f, 1f);

    /// <param name="stars">The play screen's star bar, which steps aside while the counters are up; may be null.</param>
    /// <param name="balloonBounces">The balloon bounces off the edges; false (the play screen's way) sends it along
    /// its Bezier path, which the layer lays above the board before each flight, so it never lies over a tile.</param>
    public static AttachPlayController Build(EngineRuntime rt, StarGroup? stars = null, bool balloonBounces = false)
    {
        AttachPlayController overlay = null!;
        rt.Build(() =>
        {
            var edges = EdgeManager.CreateEdges(rt);
            foreach (var edge in new[] { edges.LeftEdge, edges.RightEdge, edges.TopEdge, edges.BottomEdge })
            {
                var area = edge?.GetComponent<BoxTrigger2D>();
                if (area == null) continue;
                area.Layer = Balloon.PHYSICS_LAYER;
                area.ReserveOverlaps(1);
            }
            rt.Physics.IgnoreLayerCollision(0, Balloon.PHYSICS_LAYER);
            var balloon = BuildBalloon(rt, balloonBounces);
            var popup = BuildPopup(rt);
            overlay = BuildOverlay(rt, balloon, popup, stars);
        });
        return overlay;
    }

    // ---------------------------------------------------------------- the overlay

    private static AttachPlayController BuildOverlay(EngineRuntime rt, Balloon balloon, InspirePopup popup, StarGroup? stars)
    {
        // Fitted like the play screen's own canvas, so both keep their places relative to each other.
        var canvas = Canvas(rt, "AttachPlayCanvas", "UI", 20);
        var root = canvas.GameObject;
        var c = root.AddComponent<AttachPlayController>();
        c.balloon = balloon;
        c.inspirePopup = popup;

        // The backgrounds lie under the play screen's controls, on a canvas of their own.
        var back = Canvas(rt, "AttachPlayBackground", "UI", -10).GameObject;
        var on = Image(back, "bgSwitchOn", "counter_bg", Top, new Vector2(0, 40), new Vector2(1180, 440), new Color(1, 1, 1, 0.3f));
        on.RaycastTarget = false;
        // Across the whole top on any shape: as wide as the screen plus the 50 units that hide its round ends.
        on.RectTransform.AnchorMin = new Vector2(0, 1);
        on.RectTransform.AnchorMax = new Vector2(1, 1);
        on.RectTransform.SizeDelta = new Vector2(100, 440);
        c.bgSwitchOn = on.GameObject;
        c.bgSwitchOff = RectTransform.Create(back, "bgSwitchOff").GameObject;

        var col = Column(root);

        // Beside the level ribbon and the star bar of the play screen: the counters down the right side.
        (c.GoldNodeBtn, c.GoldAddBtn, c.goldText) = GoldCounter(col);
        (c.CashNodeBtn, c.CashAddBtn, c.cashText) = Counter(col, "Cash", "cash", new Vector2(-24, -132));

        // The star bar steps down while the counters are up, and back to its own place without them.
        if (stars != null)
        {
            _ = stars.GetComponent<RectTransform>()?.AnchoredPosition; // settles the layout into the transform
            c.StarRoot = stars.Transform;
            c.starRootPosOff = stars.Transform.LocalPosition;
            c.starRootPosOn = c.starRootPosOff + new Vector3(20, -112, 0);
        }

        // The head: the player's way to the withdraw page, under the pause button.
        var head = Image(col, "Head", "booster_button", new Vector2(0, 1), new Vector2(44, -214), new Vector2(130, 130));
        c.Head = AddButton(head.GameObject);
        Image(head.GameObject, "Icon", "cash", Center, new Vector2(0, 8), new Vector2(84, 84)).RaycastTarget = false;
        var badge = Image(head.GameObject, "Label", "button_green", Bottom, new Vector2(0, -26), new Vector2(170, 56));
        badge.RaycastTarget = false;
        Text(badge.GameObject, "Text", "cash.cash_out", Center, new Vector2(0, 3), new Vector2(170, 56), 30);

        // The special-item bar: fills as cash tiles are cleared, turns into a call to withdraw when full. It belongs
        // to the switched-on background, so it goes with the counters when the switch turns the layer off.
        var bar = Rect(on.GameObject, "SpecialProgress", Top, new Vector2(-46, -128 - 40), new Vector2(430, 110));
        var progressRoot = Rect(bar.GameObject, "progressRoot", Center, Vector2.Zero, new Vector2(430, 120)).GameObject;
        var frame = Image(progressRoot, "Frame", "progress_frame", Center, new Vector2(24, -4), new Vector2(360, 62));
        frame.RaycastTarget = false;
        var fill = Image(frame.GameObject, "Fill", "progress_fill", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(348, 48));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        fill.RaycastTarget = false;
        c.progressValue = fill;
        c.progressText = Text(frame.GameObject, "Text", "0/100", Center, new Vector2(0, 2), new Vector2(340, 60), 36);
        TileIcon(progressRoot, new Vector2(-180, 0), 100);
        c.progressRoot = progressRoot;

        var full = Image(bar.GameObject, "full", "ribbon_orange", Center, new Vector2(0, -4), new Vector2(390, 104));
        full.RaycastTarget = false;
        Text(full.GameObject, "Text", "cash.all_found", Center, new Vector2(10, 8), new Vector2(300, 80), 36);
        TileIcon(full.GameObject, new Vector2(-185, 4), 92);
        c.full = full.GameObject;
        rt.Tweens.To(() => full.Transform.LocalScale.X, s => full.Transform.LocalScale = new Vector3(s, s, 1), 1.06f, 0.6f)
            .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(c);

        c.LoadingPanel = BuildLoading(rt);
        return c;
    }

    /// <summary>
    /// The controls keep to the 1080 units in the middle, where the play screen's own top row stands, so a
    /// wider window does not pull them apart; the column runs the screen's full height.
    /// </summary>
    internal static GameObject Column(GameObject root)
    {
        var column = Rect(root, "Column", Top, Vector2.Zero, new Vector2(1080, 0));
        column.AnchorMin = new Vector2(0.5f, 0);
        column.AnchorMax = new Vector2(0.5f, 1);
        return column.GameObject;
    }

    /// <summary>The gold counter in its place at the top right of a <see cref="Column"/> (the cash-out guide shows a twin of it).</summary>
    internal static (QKUIButton Node, QKUIButton Add, Text Label) GoldCounter(GameObject column)
        => Counter(column, "Gold", "gold", new Vector2(-24, -34));

    private static (QKUIButton Node, QKUIButton Add, Text Label) Counter(GameObject root, string name, string icon, Vector2 position)
    {
        // The group is what the switch shows and hides: the pill and its plus badge together.
        var group = Rect(root, name + "Counter", new Vector2(1, 1), position, new Vector2(270, 88)).GameObject;
        var pill = Image(group, name + "Node", "counter_bg", new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(236, 76));
        var node = AddButton(pill.GameObject);
        var iconImage = Image(group, "Icon", icon, new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(88, 88));
        iconImage.RaycastTarget = false;
        // Now and then the icon gives a little pulse, so the counters catch the eye without a number changing.
        iconImage.GameObject.AddComponent<IconNotification>();
        var label = Text(pill.GameObject, "Value", "0", Center, new Vector2(4, 2), new Vector2(130, 64), 42);
        label.RaycastTarget = false;
        var flight = group.AddComponent<CounterFlight>();
        flight.text = label;
        flight.landing = iconImage.RectTransform;
        var plus = Image(group, name + "Add", "badge_plus", new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(64, 64));
        var add = AddButton(plus.GameObject);
        return (node, add, label);
    }

    private static void TileIcon(GameObject parent, Vector2 position, float size)
    {
        var r = Rect(parent, "TileIcon", Center, position, new Vector2(size, size));
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = GameSprites.UISpriteOrNull("999", tile: true);
        img.RaycastTarget = false;
    }

    private static GameObject BuildLoading(EngineRuntime rt)
    {
        var canvas = Canvas(rt, "LoadingCanvas", "Popup", 100);
        var mask = Rect(canvas.GameObject, "LoadingPanel", Center, Vector2.Zero, Vector2.Zero).Stretch().GameObject;
        var dim = mask.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var box = Image(mask, "Box", "toast", Center, Vector2.Zero, new Vector2(460, 200));
        var spinner = Image(box.GameObject, "Spinner", "sparkles", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(100, 100));
        rt.Tweens.To(() => spinner.Transform.LocalRotation, a => spinner.Transform.LocalRotation = a, -360f, 1.2f)
            .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetLink(spinner);
        Text(box.GameObject, "Text", "common.loading", new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(280, 100), 48,
            alignment: TextAnchor.MiddleLeft);
        mask.SetActive(false);
        return mask;
    }

    // ---------------------------------------------------------------- the incentive popup

    private static InspirePopup BuildPopup(EngineRuntime rt)
    {
        var canvas = Canvas(rt, "InspirePopupCanvas", "Popup", 10);
        var root = Rect(canvas.GameObject, "InspirePopup", Center, Vector2.Zero, Vector2.Zero).Stretch().GameObject;
        var p = root.AddComponent<InspirePopup>();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.04f, 0.1f, 0.7f);

        var panel = Image(root, "popup", "panel", Center, new Vector2(0, 40), new Vector2(880, 980));
        p.popup = panel.GameObject;
        var panelView = AddView(panel.GameObject, "PopupShowScale", "PopupHideScale");
        var ribbon = Image(panel.GameObject, "Ribbon", "ribbon_orange", Top, new Vector2(0, 56), new Vector2(720, 170));
        var title = Text(ribbon.GameObject, "Title", "", Center, new Vector2(0, 16), new Vector2(600, 100), 62);

        var rays = Image(panel.GameObject, "Rays", "light_rays", Center, new Vector2(0, 120), new Vector2(640, 640), new Color(1f, 0.86f, 0.4f, 0.8f));
        rays.RaycastTarget = false;

        // The light behind the reward turns once the panel is in.
        var light = panel.GameObject.AddComponent<BackLightRotateEffect>();
        light.view = panelView.ShowBehavior.onCallback_Completed;
        light.objBackLight = rays.GameObject;

        // Reward: gold or cash for a video.
        p.RewardRoot = Root(panel.GameObject, "RewardRoot");
        p.RewardIcon = Image(p.RewardRoot, "RewardIcon", "gold", Center, new Vector2(0, 130), new Vector2(300, 300));
        Caption(p.RewardRoot, "incentive.reward_text");
        p.RewardBtn = BigButton(p.RewardRoot, "RewardBtn", "button_green", "win.claim", "icon_video");

        // Gift.
        p.GiftRoot = Root(panel.GameObject, "GiftRoot");
        Image(p.GiftRoot, "GiftIcon", "gift", Center, new Vector2(0, 130), new Vector2(300, 300));
        Caption(p.GiftRoot, "incentive.gift_text");
        p.GiftBtn = BigButton(p.GiftRoot, "GiftBtn", "button_green", "incentive.open", null);

        // The balloon's chest.
        p.ChestRoot = Root(panel.GameObject, "ChestRoot");
        p.ChestIcon = Image(p.ChestRoot, "ChestIcon", "chest_closed", Center, new Vector2(0, 130), new Vector2(340, 340)).GameObject;
        AddView(p.ChestIcon, "RewardPop", null);
        Caption(p.ChestRoot, "incentive.chest_text");
        p.ChestBtn = BigButton(p.ChestRoot, "ChestBtn", "button_orange", "incentive.open", "icon_video");

        // First coins.
        p.FirstCoinsRoot = Root(panel.GameObject, "FirstCoinsRoot");
        Image(p.FirstCoinsRoot, "Icon", "gold", Center, new Vector2(0, 170), new Vector2(240, 240));
        p.CoinsNumberText = Text(p.FirstCoinsRoot, "CoinsNumberText", "0", Center, new Vector2(0, -10), new Vector2(600, 120), 96,
            color: new Color(1f, 0.84f, 0.2f, 1f), outline: Brown);
        Caption(p.FirstCoinsRoot, "incentive.first_text", -140);
        p.FirstCoinsBtn = BigButton(p.FirstCoinsRoot, "FirstCoinsBtn", "button_green", "reward.collect", null);

        // First withdraw, with a way out.
        p.FirstWithdrawRoot = Root(panel.GameObject, "FirstWithdrawRoot");
        Image(p.FirstWithdrawRoot, "Icon", "cash", Center, new Vector2(0, 130), new Vector2(300, 300));
        Caption(p.FirstWithdrawRoot, "incentive.withdraw_text");
        p.FirstWithdrawBtn = BigButton(p.FirstWithdrawRoot, "FirstWithdrawBtn", "button_green", "cash.withdraw", null, new Vector2(0, -300));
        p.LaterBtn = BigButton(p.FirstWithdrawRoot, "LaterBtn", "button_grey", "incentive.later", null, new Vector2(0, -430), new Vector2(300, 104));

        var close = Image(panel.GameObject, "btnClose", "button_red", new Vector2(1, 1), new Vector2(30, 30), new Vector2(110, 110));
        Image(close.GameObject, "Icon", "icon_close", Center, Vector2.Zero, new Vector2(70, 70)).RaycastTarget = false;
        p.btnClose = AddButton(close.GameObject);
        AddView(close.GameObject, "ZoomIn", "ZoomOut");

        p.lockGroup = PopupKit.LockGroup(root);
        p.titleText = title;

        root.SetActive(false);
        return p;
    }

    private static GameObject Root(GameObject panel, string name) => Rect(panel, name, Center, Vector2.Zero, new Vector2(880, 980)).GameObject;

    private static void Caption(GameObject parent, string text, float y = -110)
    {
        var t = Text(parent, "Caption", text, Center, new Vector2(0, y), new Vector2(760, 150), 46, color: Brown, outline: Color.Clear);
        t.LineSpacing = 1.1f;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    private static QKUIButton BigButton(GameObject parent, string name, string sprite, string label, string? icon,
        Vector2? position = null, Vector2? size = null)
    {
        var s = size ?? new Vector2(420, 130);
        var img = Image(parent, name, sprite, Center, position ?? new Vector2(0, -330), s);
        if (icon != null)
        {
            Image(img.GameObject, "Icon", icon, new Vector2(0, 0.5f), new Vector2(40, 4), new Vector2(80, 80)).RaycastTarget = false;
            Text(img.GameObject, "Label", label, Center, new Vector2(40, 6), new Vector2(s.X - 120, s.Y), 56);
        }
        else Text(img.GameObject, "Label", label, Center, new Vector2(0, 6), s, 56);
        var b = AddButton(img.GameObject);
        AddView(img.GameObject, "ZoomIn", "ZoomOut");
        return b;
    }

    private static QKUIButton AddButton(GameObject go)
        => QKUIButton.Create(go.GetComponent<RectTransform>()!, UIAnimationPresets.Of(go.Runtime)["ButtonPunch"]);

    private static QKUIView AddView(GameObject go, string show, string? hide)
    {
        var presets = UIAnimationPresets.Of(go.Runtime);
        return go.AddComponent<QKUIView>().Setup(presets[show], hide == null ? null : presets[hide]);
    }

    // ---------------------------------------------------------------- the balloon

    private static Balloon BuildBalloon(EngineRuntime rt, bool bounces)
    {
        var go = rt.CreateObject("Balloon");
        float w = rt.Screen.Width, h = rt.Screen.Height;
        var b = go.AddComponent<Balloon>();
        b.isKinematics = bounces;
        b.screenPointList = bounces
            ? new List<Vector3> { new(0.25f * w, 0.32f * h, 0), new(0.75f * w, 0.72f * h, 0) }
            : new List<Vector3> { new(-0.1f * w, 0.3f * h, 0), new(0.35f * w, 0.95f * h, 0), new(0.75f * w, 0.15f * h, 0), new(1.15f * w, 0.75f * h, 0) };
        var body = go.AddComponent<Rigidbody2D>();
        body.SetCircle(0.6f);
        var trigger = go.AddComponent<BoxTrigger2D>();
        trigger.Size = new Vector2(1.6f, 2.2f);
        trigger.Layer = Balloon.PHYSICS_LAYER;
        var touch = go.AddComponent<TouchArea2D>();
        touch.Size = new Vector2(2.0f, 2.8f);
        touch.Offset = new Vector2(0, -0.2f);
        b.extents = new Vector2(0.9f, 1.3f);

        // The picture sways on a child, so the body's own transform stays the physics truth.
        var look = go.CreateChild("Look");
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameSprites.UISpriteOrNull("balloon");
        sprite.SortingLayerName = "UI";
        sprite.SortingOrder = 1;
        look.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        var gift = look.CreateChild("Gift");
        var giftSprite = gift.AddComponent<SpriteRenderer>();
        giftSprite.Sprite = GameSprites.UISpriteOrNull("gift");
        giftSprite.SortingLayerName = "UI";
        giftSprite.SortingOrder = 2;
        gift.Transform.LocalPosition = new Vector3(0.02f, -0.66f, 0);
        gift.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        rt.Tweens.To(() => look.Transform.LocalRotation, a => look.Transform.LocalRotation = a, 6f, 1.4f)
            .From(-6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(b);
        go.SetActive(false);
        return b;
    }
}
