using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// Builds the reward screen and the two booster offers on a canvas of their own, above the pause, win and
/// lose popups and under the toasts. The play scene takes all three (<see cref="Build"/>); a scene that
/// only grants rewards (menu, shop, wheel, chest) takes the reward screen alone (<see cref="BuildRewardCanvas"/>).
/// </summary>
public static class OfferPopups
{
    public const string CANVAS = "OfferCanvas";
    /// <summary>Above the play screen's own popups (order 0), under the incentive popup (10).</summary>
    public const int SORTING_ORDER = 5;
    /// <summary>How far either side of the middle the collect buttons stand when the doubled claim is on offer.</summary>
    public const float COLLECT_SPREAD = 225f;

    private static readonly Color CountGold = new(1f, 0.86f, 0.3f);
    private static readonly Color CountOutline = new(0.42f, 0.2f, 0.04f, 0.95f);

    /// <summary>The play scene's offers: reward screen, booster offer and free booster gift.</summary>
    public static void Build(EngineRuntime rt)
    {
        rt.Build(() =>
        {
            var canvas = UiKit.Canvas(rt, CANVAS, "Popup", SORTING_ORDER).GameObject;
            BuildBuyItem(canvas);
            BuildFreeItem(canvas);
            BuildReward(canvas);
        });
        OfferAutomation.RegisterTargets(rt);
    }

    /// <summary>The reward screen alone, on its own canvas: for the scenes besides play that grant rewards.</summary>
    public static RewardPopup BuildRewardCanvas(EngineRuntime rt)
    {
        RewardPopup popup = null!;
        rt.Build(() => popup = BuildReward(UiKit.Canvas(rt, CANVAS, "Popup", SORTING_ORDER).GameObject));
        OfferAutomation.RegisterTargets(rt);
        return popup;
    }

    public static RewardPopup BuildReward(GameObject canvas)
    {
        var root = Root(canvas, "RewardPopup");
        var r = root.AddComponent<RewardPopup>();

        var panel = UiKit.Rect(root, "Popup", UiKit.Center, new Vector2(0, 40), new Vector2(1000, 1100)).GameObject;
        var rays = UiKit.Image(panel, "Light", "light_rays", UiKit.Center, new Vector2(0, 60), new Vector2(1100, 1100), PopupKit.RaysGold.WithAlpha(0.6f));
        rays.RaycastTarget = false;
        r.objLight = rays.GameObject;
        Banner(panel, "ribbon_orange", "reward.title", 420, new Color(0.2f, 0.12f, 0.05f, 0.8f));
        r.contentReward = UiKit.Rect(panel, "ContentReward", UiKit.Center, new Vector2(0, 60), new Vector2(1000, 320));

        r.btnClose = Button(panel, "BtnCollect", "button_green", new Vector2(0, -330), new Vector2(420, 160), "reward.collect", fontSize: 68);
        View(r.btnClose.GameObject, POP_PRESET, null);
        r.btnCollectx2 = Button(panel, "BtnCollectx2", "button_orange", new Vector2(COLLECT_SPREAD, -330), new Vector2(420, 160), "x2", "icon_video", 68);
        View(r.btnCollectx2.GameObject, POP_PRESET, null);
        r.popup = View(panel, "PopupShowBounce");

        r.itemCoin = parent => RewardLabel(parent, "coin", null);
        r.itemUndo = parent => RewardLabel(parent, "booster_button", "icon_undo");
        r.itemSuggest = parent => RewardLabel(parent, "booster_button", "icon_suggest");
        r.itemShuffle = parent => RewardLabel(parent, "booster_button", "icon_shuffle");

        return Finish(r);
    }

    /// <summary>One reward label: the picture (a booster's icon on its round face) and the count under it.</summary>
    public static RewardItem RewardLabel(GameObject parent, string picture, string? icon)
    {
        var holder = UiKit.Rect(parent, "RewardItem", UiKit.Center, Vector2.Zero, new Vector2(230, 320)).GameObject;
        var item = holder.AddComponent<RewardItem>();
        var view = UiKit.Rect(holder, "View", UiKit.Center, Vector2.Zero, new Vector2(230, 320)).GameObject;
        var face = Icon(view, "Picture", picture, new Vector2(0, 40), 190);
        if (icon != null) Icon(face.GameObject, "Icon", icon, new Vector2(0, 4), 116);
        item.txtCountItem = CountText(view, "TxtCount", new Vector2(0, -110), 76);
        item.view = View(view, POP_PRESET, null);
        return item;
    }

    public static BuyItemPopup BuildBuyItem(GameObject canvas)
    {
        var root = Root(canvas, "BuyItemPopup");
        var b = root.AddComponent<BuyItemPopup>();
        var panel = OfferPanel(root, b, "panel_blue", "ribbon_blue", "offer.buy.title", "offer.buy.text", "offer.buy.watch");
        b.UndoText = Caption(panel, "UndoText", "booster.undo", new Vector2(0, -30), new Vector2(600, 90), 72).GameObject;
        b.SuggestText = Caption(panel, "SuggestText", "booster.hint", new Vector2(0, -30), new Vector2(600, 90), 72).GameObject;
        b.ShuffleText = Caption(panel, "ShuffleText", "booster.shuffle", new Vector2(0, -30), new Vector2(600, 90), 72).GameObject;
        // The count stands at the booster's lower right, like the play screen's badges.
        b.txtCount = CountText(panel, "TxtCount", new Vector2(150, 70), 84);
        return Finish(b);
    }

    public static FreeItemPopup BuildFreeItem(GameObject canvas)
    {
        var root = Root(canvas, "FreeItemPopup");
        var f = root.AddComponent<FreeItemPopup>();
        OfferPanel(root, f, "panel_green", "ribbon_green", "offer.free.title", "offer.free.text", "win.claim");
        var badge = UiKit.Image(f.icon.Transform.Parent!.GameObject, "CountBg", "count_badge", UiKit.Center, new Vector2(52, 52), new Vector2(56, 56));
        badge.RaycastTarget = false;
        f.txtCount = UiKit.Text(badge.GameObject, "TxtCount", "1", UiKit.Center, new Vector2(0, 1), new Vector2(56, 48), 34, Color.White,
            outline: new Color(0.45f, 0.05f, 0.05f, 0.9f));
        f.txtCount.OutlineWidth = 2f;
        return Finish(f);
    }

    /// <summary>
    /// The panel both booster offers share: ribbon, light behind the booster's round face (its white icon is
    /// the offer's <c>icon</c>), a line of text, the video button and the round close button at the corner.
    /// </summary>
    private static GameObject OfferPanel<T>(GameObject root, ItemOfferPopup<T> offer, string panelSprite, string ribbon, string title, string text, string watch)
        where T : ItemOfferPopup<T>
    {
        var panel = Panel(root, "Popup", panelSprite, new Vector2(0, 0), new Vector2(860, 1040)).GameObject;
        Ribbon(panel, ribbon, title, 760);

        var rays = PopupKit.TurningRays(panel, "Light", new Vector2(0, 200), 620, -30f);
        // The face at its own 150 px, scaled up as a whole, so a picture at its own size sits on it as on the play screen.
        var face = UiKit.Image(panel, "Booster", "booster_button", UiKit.Center, new Vector2(0, 200), new Vector2(150, 150));
        face.RaycastTarget = false;
        face.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        offer.icon = Icon(face.GameObject, "Icon", "icon_undo", new Vector2(0, 3), 92);

        offer.sprite_Undo = GameSprites.UISpriteOrNull("icon_undo");
        offer.sprite_Suggest = GameSprites.UISpriteOrNull("icon_suggest");
        offer.sprite_Shuffle = GameSprites.UISpriteOrNull("icon_shuffle");

        Caption(panel, "Description", text, new Vector2(0, -150), new Vector2(720, 150), 46);
        offer.btnWatchAds = Button(panel, "BtnWatchAds", "button_green", new Vector2(0, -350), new Vector2(560, 170), watch, "icon_video", 70);
        View(offer.btnWatchAds.GameObject, POP_PRESET, null);
        offer.btnClose = CloseButton(panel, new Vector2(380, 470), hides: false);
        offer.popup = View(panel);
        return panel;
    }

    /// <summary>A count in gold with a dark outline: "+100" under a reward, "x1 " beside an offered booster.</summary>
    private static Text CountText(GameObject parent, string name, Vector2 position, float size)
    {
        var text = UiKit.Text(parent, name, "", UiKit.Center, position, new Vector2(260, 110), size, CountGold, outline: CountOutline);
        text.OutlineWidth = 6f;
        return text;
    }
}
