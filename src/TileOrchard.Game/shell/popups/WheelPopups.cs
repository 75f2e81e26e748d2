/*
 * Assembles the wheel popup and the chest popup in code, object by object, and hands the pieces to
 * the components that run them. BuildMenu makes one canvas for both popups, stores the results on
 * the MenuManager, then adds the countdown and star bar to two buttons the manager must already
 * hold. The two popup builders work alike: create a root with its component, fill that component's
 * fields while adding children, and call Finish last. Only constants live here, so what happens
 * after building is up to the components that receive the references.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// Builds the lucky wheel and the star chest on a canvas of their own (above the menu's popups, under the
/// shop and the reward screen they lead to), and dresses the menu's spin and chest buttons with their
/// countdown and star counter.
/// </summary>
public static class WheelPopups
{
    public const string CANVAS = "WheelCanvas";
    /// <summary>Over the menu's own popups (0), under the shop (3) and the reward screen (5).</summary>
    public const int SORTING_ORDER = 2;
    /// <summary>
    /// The pointer's height is worked out from this too, so a resized wheel keeps it at the rim;
    /// LABEL_RADIUS is separate and has to be adjusted by hand to stay within half of this size.
    /// </summary>
    public const float WHEEL_SIZE = 860f;
    /// <summary>
    /// Rays, wheel and pointer are placed from this point and move together when it changes; the
    /// panel, ribbon and buttons have positions of their own.
    /// </summary>
    public static readonly Vector2 WheelCentre = new(0, 110);
    /// <summary>From the wheel's middle to the middle of a prize label.</summary>
    public const float LABEL_RADIUS = 285f;

    private static readonly Color Gold = new(1f, 0.86f, 0.35f, 0.7f);
    private static readonly Color CountOutline = new(0.25f, 0.12f, 0.03f, 0.95f);

    public static GameObject Canvas(EngineRuntime rt) => UiKit.Canvas(rt, CANVAS, "Popup", SORTING_ORDER).GameObject;

    /// <summary>Puts the wheel and the chest into the menu scene and dresses their buttons.</summary>
    public static void BuildMenu(EngineRuntime rt, MenuManager m)
    {
        var canvas = Canvas(rt);
        m.spinPopup = BuildSpin(canvas);
        m.chestPopup = BuildChest(canvas);
        // Needs the button's "Icon" child to be in place already, because the dressing looks it up
        // by name.
        m.spinButton = DressSpinButton(m.btnSpin);
        m.starChestButton = DressChestButton(m.btnChest);
        // Comes last, when both popups and both dressed buttons exist.
        WheelAutomation.RegisterTargets(rt);
    }

    // ---- the wheel ----

    public static SpinPopup BuildSpin(GameObject canvas)
    {
        var rt = canvas.Runtime;
        var root = Root(canvas, "SpinPopup");
        var s = root.AddComponent<SpinPopup>();
        var panel = UiKit.Rect(root, "Popup", UiKit.Center, Vector2.Zero, new Vector2(1080, 1600)).GameObject;

        var rays = PopupKit.TurningRays(panel, "Light", WheelCentre, 1250, 12f, Gold);
        Panel(panel, "Panel", "panel_blue", new Vector2(0, -20), new Vector2(1010, 1400)).RaycastTarget = false;

        Banner(panel, "ribbon_blue", "wheel.title", 670, new Color(0.1f, 0.14f, 0.3f, 0.85f));

        var wheel = UiKit.Image(panel, "Wheel", "spin_wheel", UiKit.Center, WheelCentre, new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        wheel.RaycastTarget = false;
        // The prize positions and the hub are children of this object, so turning it carries them
        // along.
        s.spinObj = wheel.GameObject;
        for (int i = 0; i < SpinPrizes.POSITIONS; i++)
        {
            // Position i sits on sector i of the picture: 45·i degrees clockwise from the top, turned to face out.
            float a = i * SpinPopup.SECTOR * MathF.PI / 180f;
            // Sine on x and cosine on y make the angle start at the top and grow clockwise. With a
            // 45 degree sector, i = 2 gives 90 degrees and the position (285, 0), directly right
            // of the middle.
            var pos = UiKit.Rect(wheel.GameObject, "Pos" + i, UiKit.Center, new Vector2(MathF.Sin(a), MathF.Cos(a)) * LABEL_RADIUS, new Vector2(200, 240));
            // Negative because a positive rotation turns counter-clockwise: at i = 2 the label
            // turns by -90 degrees, so its upper edge points right, towards the rim.
            pos.Transform.LocalRotation = -i * SpinPopup.SECTOR;
            View(pos.GameObject, POP_PRESET, null);
            // Added in sector order, so the list index is also the sector number.
            s.listItemsPos.Add(pos.GameObject);
        }
        var hub = Icon(wheel.GameObject, "Hub", "coin", Vector2.Zero, 170);
        hub.Transform.LocalRotation = 0;

        var pointer = UiKit.Image(panel, "Pointer", "spin_pointer", UiKit.Center, Vector2.Zero, new Vector2(110, 154));
        pointer.RaycastTarget = false;
        // The pivot comes from the sprite, which is known only once the image exists; that is why
        // the pointer is first created at the centre and then placed again.
        var pivot = pointer.ActiveSprite?.Pivot ?? new Vector2(0.5f, 0.04f);
        // Puts the pivot 34 units inside the wheel's top edge: 110 + 430 - 34 = 506 above the
        // panel's middle.
        pointer.RectTransform.Place(UiKit.Center, WheelCentre + new Vector2(0, WHEEL_SIZE * 0.5f - 34), new Vector2(110, 154), pivot);
        s.pointer = pointer.RectTransform;

        // These four are factories rather than finished labels: each call builds a new label under
        // the parent it is given. The boosters share one button picture and differ by the icon on
        // it.
        s.itemCoin = parent => Label(parent, "coin", null);
        s.itemUndo = parent => Label(parent, "booster_button", "icon_undo");
        s.itemSuggest = parent => Label(parent, "booster_button", "icon_suggest");
        s.itemShuffle = parent => Label(parent, "booster_button", "icon_shuffle");

        s.btnWatchAds = Button(panel, "BtnWatchAds", "button_green", new Vector2(-235, -490), new Vector2(430, 170), "shop.free", "icon_video", 66);
        View(s.btnWatchAds.GameObject, POP_PRESET, null);
        // The price is formatted with the invariant culture, so its digits don't depend on the
        // device's regional settings.
        s.btnCoin = Button(panel, "BtnCoin", "button_orange", new Vector2(235, -490), new Vector2(430, 170),
            Config.SPIN_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture), "coin", 66);
        View(s.btnCoin.GameObject, POP_PRESET, null);
        Caption(panel, "Hint", "wheel.hint", new Vector2(0, -635), new Vector2(800, 80), 46);
        s.btnClose = CloseButton(panel, new Vector2(445, 650), hides: false);
        s.popup = View(panel, "PopupShowBounce");

        var prizes = SpinPrizes.Of(rt);
        s.listDatas = prizes.listDatas;
        s.listPercents = prizes.listPercents;

        return Finish(s);
    }

    /// <summary>One prize on the wheel: its picture towards the rim and its count towards the middle.</summary>
    private static SpinItem Label(GameObject parent, string picture, string? icon)
    {
        // Same size as a wheel position, so the offsets below count from that position's middle:
        // the picture's centre lands 285 + 45 = 330 from the hub and the count's 285 - 58 = 227.
        var holder = UiKit.Rect(parent, "SpinItem", UiKit.Center, Vector2.Zero, new Vector2(200, 240)).GameObject;
        var item = holder.AddComponent<SpinItem>();
        var face = Icon(holder, "Picture", picture, new Vector2(0, 45), 130);
        if (icon != null) Icon(face.GameObject, "Icon", icon, new Vector2(0, 3), 80);
        item.txtCountItem = UiKit.Text(holder, "TxtCount", "", UiKit.Center, new Vector2(0, -58), new Vector2(200, 80), 60, Color.White, outline: CountOutline);
        item.txtCountItem.OutlineWidth = 6f;
        // Measured once now, so the first count a prize shows, at whichever opening, finds its lines' room made.
        _ = item.txtCountItem.PreferredSize;
        return item;
    }

    // ---- the chest ----

    public static ChestPopup BuildChest(GameObject canvas)
    {
        var root = Root(canvas, "ChestPopup");
        var c = root.AddComponent<ChestPopup>();

        // The closed chest drops in before the panel shows, so it hangs from the root.
        var chest2 = Icon(root, "Chest2", "chest_closed", ChestPopup.DROP_FROM, 420);
        c.objChest2 = chest2.GameObject;

        // Centred on the root with no offset, so the same coordinates mean the same spot in both;
        // pieces under the root and under the panel can therefore line up.
        var panel = UiKit.Rect(root, "Popup", UiKit.Center, Vector2.Zero, new Vector2(1080, 1600)).GameObject;
        Panel(panel, "Panel", "panel_green", new Vector2(0, -60), new Vector2(1010, 1420)).RaycastTarget = false;
        Banner(panel, "ribbon_green", "chest.title", 640, new Color(0.1f, 0.25f, 0.08f, 0.85f));
        Caption(panel, "Text", "chest.text", new Vector2(0, 470), new Vector2(900, 80), 50);

        // The light, the open chest and the three bursts all use DROP_TO, so they stay on one spot
        // if it moves.
        var light = UiKit.Image(panel, "Light", "light_rays", UiKit.Center, ChestPopup.DROP_TO, new Vector2(860, 860), Gold);
        light.RaycastTarget = false;
        c.objLight = light.GameObject;
        // Added before the open chest so that it lies behind it, and the only burst here with a
        // repeat interval above zero.
        c.fx3 = Burst(panel, "Fx3", ChestPopup.DROP_TO, new List<string> { "star_lit", "sparkles" }, 8, 70, 1.4f, 0.7f);
        c.objChest = Icon(panel, "Chest", "chest_open", ChestPopup.DROP_TO, 460).GameObject;
        // Starts empty, as a container for reward labels.
        c.contentReward = UiKit.Rect(panel, "ContentReward", UiKit.Center, new Vector2(0, 190), new Vector2(1000, 320));

        c.btnWatchAds = Button(panel, "BtnWatchAds", "button_green", new Vector2(0, -650), new Vector2(540, 170), "win.claim", "icon_video", 70);
        View(c.btnWatchAds.GameObject, POP_PRESET, null);
        c.btnClose = CloseButton(panel, new Vector2(430, 640), hides: false);
        c.popup = View(panel, "PopupShowBounce");

        // The bursts play over the chest as it opens.
        c.fx1 = Burst(root, "Fx1", ChestPopup.DROP_TO, new List<string> { "sparkles", "star_lit" }, 14, 90, 0.9f, 0f);
        c.fx2 = Burst(root, "Fx2", ChestPopup.DROP_TO, new List<string> { "coin" }, 10, 80, 1.1f, 0f);

        // Factories as on the wheel, but the labels come from OfferPopups, so a change to
        // RewardLabel shows here too.
        c.itemCoin = parent => OfferPopups.RewardLabel(parent, "coin", null);
        c.itemUndo = parent => OfferPopups.RewardLabel(parent, "booster_button", "icon_undo");
        c.itemSuggest = parent => OfferPopups.RewardLabel(parent, "booster_button", "icon_suggest");
        c.itemShuffle = parent => OfferPopups.RewardLabel(parent, "booster_button", "icon_shuffle");

        return Finish(c);
    }

    private static ChestBurst Burst(GameObject parent, string name, Vector2 at, List<string> sprites, int count, float size, float duration, float repeatEvery)
    {
        // The small rectangle only marks where the burst is centred; the size of its sprites is
        // set separately below.
        var go = UiKit.Rect(parent, name, UiKit.Center, at, new Vector2(10, 10)).GameObject;
        var fx = go.AddComponent<ChestBurst>();
        fx.sprites = sprites;
        fx.count = count;
        fx.size = size;
        fx.duration = duration;
        fx.repeatEvery = repeatEvery;
        // Left inactive once configured, so nothing plays until the object is switched on.
        go.SetActive(false);
        return fx;
    }

    // ---- the menu's buttons ----

    /// <summary>The spin button's countdown pill and its manager.</summary>
    public static SpinButtonManager DressSpinButton(QKUIButton button)
    {
        var go = button.GameObject;
        var pill = UiKit.Image(go, "CountDown", "toast", UiKit.Center, new Vector2(0, -58), new Vector2(176, 54));
        pill.RaycastTarget = false;
        var text = UiKit.Text(pill.GameObject, "TxtTime", "00:00:00", UiKit.Center, new Vector2(0, 1), new Vector2(170, 48), 34, Color.White,
            outline: Color.Clear);
        var countdown = pill.GameObject.AddComponent<CountDownTimeGroup>();
        countdown.UseText = true;
        countdown.timeTxt = text;
        // Hidden from the start; the manager gets the countdown component below and can reach the
        // pill through it.
        pill.GameObject.SetActive(false);

        var manager = go.AddComponent<SpinButtonManager>();
        // The button must have a child named "Icon" carrying an Image. Without the child this line
        // throws; without the Image the manager is left with a null icon.
        manager.icon = go.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        manager.countDownTimeGroup = countdown;
        return manager;
    }

    /// <summary>The chest button's star bar ("N/15" over a fill) and its component.</summary>
    public static StarChestButton DressChestButton(QKUIButton button)
    {
        var go = button.GameObject;
        var frame = UiKit.Image(go, "StarBar", "progress_frame", UiKit.Center, new Vector2(0, -58), new Vector2(160, 46));
        frame.RaycastTarget = false;
        // Six units smaller than the frame on every side (160 - 148 = 12 across, 46 - 34 = 12
        // down), which leaves the frame's border visible.
        var fillRect = UiKit.Rect(frame.GameObject, "Fill", UiKit.Center, Vector2.Zero, new Vector2(148, 34));
        var fill = fillRect.GameObject.AddComponent<ExtendImage>();
        fill.Sprite = GameSprites.UISpriteOrNull("progress_fill");
        // Filled from the left, the bar grows rightwards with its fill amount and its rectangle
        // keeps its size.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        fill.m_SlicedClipMode = true;
        fill.RaycastTarget = false;
        // A starting text only; StarChestButton receives this label and the fill together below.
        // Added after the fill so the digits lie over it.
        var text = UiKit.Text(frame.GameObject, "TxtChest", "0/15", UiKit.Center, new Vector2(0, 1), new Vector2(150, 44), 32, Color.White,
            outline: new Color(0.1f, 0.2f, 0.05f, 0.9f));
        text.OutlineWidth = 3f;

        var chest = go.AddComponent<StarChestButton>();
        chest.btnChest = button;
        chest.txtChest = text;
        chest.imgChest = fill;
        return chest;
    }
}
