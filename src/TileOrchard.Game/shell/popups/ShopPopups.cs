/*
 * Turns the shop's content table into three offers: a scrolling shop, a piggy bank and a starter
 * pack. Build makes the canvas, runs the builders in one build scope and then registers the
 * automation. BuildShop goes through the content lines twice, first those shown at once and then
 * those behind the load-more button, and AddLine gives each a row with the component for its kind
 * and files purchase rows in the popup's lists. Rows are created at position zero, and Stack
 * places them when the popup calls its relayout callback.
 */
using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// Builds the offers that sell something — the shop, the piggy bank and the starter pack — on a canvas of
/// their own, each root switched off until its opener runs. The shop's lines come from the content table
/// (assets/content/shop.json), one row per line with the art the table names.
/// </summary>
public static class ShopPopups
{
    public const string CANVAS = "ShopCanvas";
    public const float ROW_WIDTH = 860f;
    /// <summary>
    /// Stack adds this after each active row and takes the last one off again for the list's
    /// height.
    /// </summary>
    public const float ROW_GAP = 18f;
    /// <summary>Above the play screen's own popups (0), under the reward screen and booster offers (5), so a
    /// reward for a purchase shows over an offer that is still closing.</summary>
    public const int SORTING_ORDER = 3;

    private static readonly Color CountColor = new(0.85f, 0.4f, 0.05f);

    /// <summary>The canvas with the shop and the starter pack, plus the piggy bank where the screen has one.</summary>
    public static GameObject Build(EngineRuntime rt, bool withPiggyBank)
    {
        // Assigned inside the callback, so the return value relies on rt.Build having run it by
        // the time it returns.
        GameObject canvas = null!;
        rt.Build(() =>
        {
            canvas = UiKit.Canvas(rt, CANVAS, "Popup", SORTING_ORDER).GameObject;
            BuildShop(canvas);
            if (withPiggyBank) BuildPiggyBank(canvas);
            BuildStartPack(canvas);
        });
        ShopAutomation.Register(rt);
        return canvas;
    }

    // ---------------------------------------------------------------- shop

    public static ShopPopup2 BuildShop(GameObject canvas)
    {
        // The order in which rows are created is the order on screen, because Stack follows the
        // child order: starter pack, first lines, load-more button, extra lines.
        var rt = canvas.Runtime;
        var content = ShopContent.Of(rt);
        var root = Root(canvas, "ShopPopup2");
        var shop = root.AddComponent<ShopPopup2>();

        var panel = Panel(root, "Popup", "panel_orange", new Vector2(0, -30), new Vector2(960, 1580)).GameObject;
        Ribbon(panel, "ribbon_green", "shop.title", 720);

        // The player's coins, under the ribbon.
        var pill = UiKit.Image(panel, "Coins", "counter_bg", UiKit.Top, new Vector2(0, -150), new Vector2(320, 86));
        pill.RaycastTarget = false;
        Icon(pill.GameObject, "Coin", "coin", new Vector2(-130, 2), 92);
        pill.GameObject.AddComponent<CoinGroup>().txtCoin = UiKit.Text(pill.GameObject, "TxtCoin", "0", UiKit.Center, new Vector2(26, 3), new Vector2(220, 70), 50);

        // The remove-ads button in the panel's corner, while ads are on.
        var noAds = UiKit.Rect(panel, "RemoveAd", new Vector2(0, 1), new Vector2(100, -148), new Vector2(110, 110)).GameObject;
        var noAdsButton = Button(noAds, "BtnRemoveAd", "button_red", Vector2.Zero, new Vector2(104, 104), icon: "icon_remove_ads");
        var removeAd = noAds.AddComponent<RemoveAdButton>();
        removeAd.btnRemoveAd = noAdsButton;
        removeAd.lockGroup = null;

        var view = UiKit.Rect(panel, "ScrollView", UiKit.Bottom, new Vector2(0, 46), new Vector2(900, 1284)).GameObject;
        // The rows take no pointer themselves: a clear face on the view catches the drags and the wheel between buttons.
        view.AddComponent<Image>().Color = Color.Clear;
        // Scrolls vertically over the list below; how far it can go depends on the height that
        // Stack gives the list.
        var scroll = view.AddComponent<ScrollRect>();
        // The height of 100 is only provisional; Stack replaces it with the total of the active
        // rows.
        var list = UiKit.Rect(view, "Content", UiKit.Top, Vector2.Zero, new Vector2(ROW_WIDTH, 100));
        scroll.Content = list;
        scroll.Vertical = true;
        shop.scrollView = scroll;
        var rows = list.GameObject;

        (shop.starterPackRow, shop.btnStarterPack) = StarterRow(rows, content.Pack(IAP_ID.brenquist_starter_pack));

        // Made before the rows because each video row needs a reference to it, and raised above
        // everything else at the end.
        var videoLock = LockOver(root, "VideoLock");
        foreach (var line in content.Lines.Where(l => !l.more)) AddLine(shop, rows, line, videoLock);

        // Created between the two passes over the lines, which puts the button under the first
        // lines and above the extra ones.
        var more = UiKit.Rect(rows, "LoadMore", UiKit.Top, Vector2.Zero, new Vector2(ROW_WIDTH, 150)).GameObject;
        shop.btnLoadMores = Button(more, "BtnLoadMore", "button_blue", Vector2.Zero, new Vector2(520, 126), "shop.more", fontSize: 56);
        shop.loadMoreObj = more;
        // AddLine leaves these rows active. They are collected in the list so that the popup can
        // switch them together.
        foreach (var line in content.Lines.Where(l => l.more)) shop.listLoadMore_ItemShops.Add(AddLine(shop, rows, line, videoLock));

        // Nothing is stacked yet at this point. Code that switches a row on or off has to call
        // this afterwards, or gaps and overlaps stay.
        shop.relayout = () => Stack(list);
        shop.popup = View(panel);
        shop.btnClose = CloseButton(root, new Vector2(440, 740));
        Finish(shop);
        // Has to be the last step: anything added to the root after it would lie above the lock
        // and still take clicks while a video is pending.
        videoLock.Transform.SetAsLastSibling();
        return shop;
    }

    /// <summary>Lays the active rows out top-down and sizes the list to them.</summary>
    public static void Stack(RectTransform list)
    {
        // Running distance from the top. With active rows 200 and 190 high, the first goes to 0,
        // the second to -218, y ends at 426 and the list becomes 408 high.
        float y = 0;
        var children = list.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Inactive rows take no room and keep their old position until a later call finds them
            // active.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } r) continue;
            r.AnchoredPosition = new Vector2(0, -y);
            y += r.SizeDelta.Y + ROW_GAP;
        }
        // With no active row y is still 0, and Max turns the resulting -18 into a height of 0.
        list.SizeDelta = new Vector2(ROW_WIDTH, Math.Max(0, y - ROW_GAP));
    }

    /// <summary>
    /// A layer stretched over the whole root that blocks input while active. It starts off, and its
    /// user switches it on and off.
    /// </summary>
    private static GameObject LockOver(GameObject root, string name)
    {
        var rect = RectTransform.Create(root, name).Stretch();
        rect.GameObject.AddComponent<InputBlocker>();
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Builds one row and returns it so that the caller can collect it. Pack lines must carry a
    /// pack; the coin, free and video lines hand their item to the row's component instead.
    /// </summary>
    private static GameObject AddLine(ShopPopup2 shop, GameObject rows, ShopLineInfo line, GameObject videoLock)
    {
        // A bundle holds more than one type of item, not merely more than one entry: two coin
        // entries count as 1, coins plus undo as 2. The test on the kind comes first, so pack is
        // not touched for other lines.
        bool bundle = line.kind == ShopLineKind.Pack && line.pack!.contents.Select(l => l.shopItemType).Distinct().Count() > 1;
        // Whatever is not free, video or coins is treated as a pack, so a new kind without a pack
        // would fail at removesAds. The order of the arms matters: the plain panel is only for
        // packs that keep the ads.
        var rowBg = line.kind switch
        {
            ShopLineKind.Free or ShopLineKind.Video => "panel_green",
            ShopLineKind.Coins => "panel_blue",
            _ when line.pack!.removesAds => "panel_red",
            _ => "panel",
        };
        // Bundles are 60 higher to make room for the line of boosters. Position zero is temporary,
        // until Stack runs.
        var row = UiKit.Image(rows, "Line_" + line.name, rowBg, UiKit.Top, Vector2.Zero, new Vector2(ROW_WIDTH, bundle ? 250 : 190));
        row.RaycastTarget = false;
        var go = row.GameObject;
        Art(go, line.art, new Vector2(-320, 0));
        // Packs take their name from the pack's id, the same key the starter pack popup uses;
        // other lines take it from the line's own name.
        var title = Caption(go, "Title", line.pack != null ? PackKey(line.pack) : "shop.line." + line.name, new Vector2(-60, bundle ? 70 : 36), new Vector2(300, 60), 44);
        title.Alignment = TextAnchor.MiddleLeft;

        switch (line.kind)
        {
            case ShopLineKind.Coins:
            {
                var c = go.AddComponent<ItemShop>();
                c.itemShopData = line.item;
                c.txtCounItem = Count(go, new Vector2(-60, -34));
                c.btnBuy = Button(go, "BtnBuy", "button_green", new Vector2(270, 0), new Vector2(250, 124), "0", "coin", 54);
                c.txtPrice = c.btnBuy.GameObject.GetComponentInChildren<Text>();
                break;
            }
            case ShopLineKind.Free:
            {
                var c = go.AddComponent<ItemShop_FreeCoin>();
                c.itemShopData = line.item;
                var count = Count(go, new Vector2(-60, -34));
                c.txtCounItem = count;
                Icon(go, "Coin", "coin", new Vector2(-110, -34), 60);
                c.btnBuy = Button(go, "BtnBuy", "button_orange", new Vector2(270, 0), new Vector2(250, 124), "shop.free", fontSize: 56);
                break;
            }
            case ShopLineKind.Video:
            {
                var c = go.AddComponent<ItemShop_VideoCoin>();
                c.itemShopData = line.item;
                c.txtCounItem = Count(go, new Vector2(-60, -34));
                // Raised by 12 to leave room for the line about remaining videos under it.
                c.btnBuy = Button(go, "BtnBuy", "button_orange", new Vector2(270, 12), new Vector2(250, 124), "shop.watch", "icon_video", 48);
                var left = Caption(go, "Left", "shop.left_today", new Vector2(342, -74), new Vector2(200, 40), 30);
                left.Alignment = TextAnchor.MiddleLeft;
                // Right-aligned to end at x 234, while the caption beside it starts at 242, so
                // number and words read as one phrase for one digit or two.
                c.txtCountVideo = Caption(go, "TxtCountVideo", "10", new Vector2(204, -74), new Vector2(60, 40), 32, CountColor);
                c.txtCountVideo.Alignment = TextAnchor.MiddleRight;
                // One lock is shared by all the video rows, so a video started from one row can
                // block the others too.
                c.lockGroup = videoLock;
                break;
            }
            default:
            {
                var pack = line.pack!;
                ItemShopIAP c;
                // The bundle's component is a kind of ItemShopIAP, so the price, data and list
                // steps after this branch serve both cases.
                if (bundle) c = BundleCounts(go, pack);
                else
                {
                    c = go.AddComponent<ItemShopIAP>();
                    // Null for a pack without contents. Such a row says in words that ads are
                    // gone, in a smaller font to fit, instead of showing an amount.
                    var first = pack.contents.FirstOrDefault();
                    var count = Count(go, new Vector2(-60, -34));
                    if (first == null) count.Say("shop.no_more_ads");
                    else count.Value = CountTexts.Times(first.countItem);
                    if (first == null) count.FontSize = 40;
                }
                c.configPackData = pack.ToConfigPackData();
                c.btnBuy = Button(go, "BtnBuy", "button_green", new Vector2(270, 0), new Vector2(250, 124), pack.price, fontSize: 54);
                c.txtPrice = c.btnBuy.GameObject.GetComponentInChildren<Text>()?.SayPrice(pack.price);
                shop.listItemShopIAPs.Add(c);
                // The plain remove-ads line has a field of its own; other packs that also remove
                // ads go to the list. The else keeps the plain one out of that list.
                if (pack.idPack == IAP_ID.removead) shop.iapRemoveAd = c;
                else if (pack.removesAds) shop.listRemoveAdLines.Add(c);
                // Checked apart from the ads test, so a one-time pack that removes ads is in both
                // lists.
                if (pack.oneTime) shop.listOneTimeLines.Add(c);
                break;
            }
        }
        // Makes the row known to the automation under the content line's name.
        ShopAutomation.Line(go, line.name);
        return go;
    }

    /// <summary>
    /// Sets one flag per item type found in the pack, and creates a label just for those types; the
    /// labels of missing types stay null, so a reader must check the flag or the label first.
    /// </summary>
    private static ItemShopIAP_Item BundleCounts(GameObject row, PackInfo pack)
    {
        var c = row.AddComponent<ItemShopIAP_Item>();
        var kinds = pack.contents.Select(l => l.shopItemType).ToHashSet();
        c.HasItemCoin = kinds.Contains(SHOPITEM.COIN);
        c.HasItemUndo = kinds.Contains(SHOPITEM.UNDO);
        c.HasItemSuggest = kinds.Contains(SHOPITEM.SUGGEST);
        c.HasItemShuffle = kinds.Contains(SHOPITEM.SHUFFLE);
        // Coins on the first line, the boosters side by side under them, below the buy button.
        float x = -180, y = -66;
        if (c.HasItemCoin)
        {
            Icon(row, "CoinIcon", "coin", new Vector2(-180, 4), 58);
            c.txtCount_ItemCoin = Count(row, new Vector2(12, 4));
            c.txtCount_ItemCoin.FontSize = 46;
        }
        // Adds one booster and moves x on by 130, but only if the pack has it, so missing ones
        // leave no hole: undo and shuffle alone stand at -180 and -50.
        Text? Booster(bool has, string icon, string name)
        {
            if (!has) return null;
            var disc = Icon(row, name + "Disc", "booster_button", new Vector2(x, y), 66);
            Icon(disc.GameObject, "Icon", icon, new Vector2(0, 2), 42);
            var t = Caption(row, name + "Count", "x0", new Vector2(x + 72, y), new Vector2(80, 44), 36, CountColor);
            t.Alignment = TextAnchor.MiddleLeft;
            x += 130;
            return t;
        }
        // The order of these three calls is the order from left to right, because each one moves
        // the shared x.
        c.txtCount_ItemUndo = Booster(c.HasItemUndo, "icon_undo", "Undo");
        c.txtCount_ItemSuggest = Booster(c.HasItemSuggest, "icon_suggest", "Suggest");
        c.txtCount_ItemShuffle = Booster(c.HasItemShuffle, "icon_shuffle", "Shuffle");
        return c;
    }

    /// <summary>The key of a pack's name in the string tables.</summary>
    public static string PackKey(PackInfo pack) => "pack." + pack.idPack;

    /// <summary>
    /// Returns the row along with its button because the popup keeps both: one to show or hide the
    /// offer, one to listen to.
    /// </summary>
    private static (GameObject Row, QKUIButton Button) StarterRow(GameObject rows, PackInfo pack)
    {
        var row = UiKit.Image(rows, "StarterPack", "panel_red", UiKit.Top, Vector2.Zero, new Vector2(ROW_WIDTH, 200));
        row.RaycastTarget = false;
        var go = row.GameObject;
        // Created before the gift so that the gift is drawn over the turning rays.
        var rays = TurningRays(go, "Rays", new Vector2(-320, 0), 220, -30f);
        Icon(go, "Gift", "gift", new Vector2(-320, 4), 150);
        var title = Caption(go, "Title", PackKey(pack), new Vector2(-50, 40), new Vector2(330, 64), 50, new Color(0.75f, 0.12f, 0.1f));
        title.Alignment = TextAnchor.MiddleLeft;
        var about = Caption(go, "About", "shop.starter_about", new Vector2(-50, -30), new Vector2(330, 80), 32);
        about.Alignment = TextAnchor.MiddleLeft;
        var button = Button(go, "BtnView", "button_orange", new Vector2(270, 0), new Vector2(250, 124), "shop.view", fontSize: 56);
        return (go, button);
    }

    /// <summary>The line's picture: booster icons stand on a round booster face, the rest as they are.</summary>
    private static void Art(GameObject row, string sprite, Vector2 at)
    {
        // The name's prefix decides, so "icon_undo" is drawn at 88 on a disc of 140, while "coin"
        // stands alone at 150. Ordinal comparison keeps the test independent of the system's
        // culture.
        if (sprite.StartsWith("icon_", StringComparison.Ordinal))
        {
            var disc = Icon(row, "ArtDisc", "booster_button", at, 140);
            Icon(disc.GameObject, "Art", sprite, new Vector2(0, 3), 88);
            return;
        }
        Icon(row, "Art", sprite, at, 150);
    }

    /// <summary>
    /// An empty, left-aligned label for the caller to fill. Placed at x -60 with a width of 300 it
    /// starts at -210, in line with the row's title above it.
    /// </summary>
    private static Text Count(GameObject row, Vector2 at)
    {
        var t = UiKit.Text(row, "TxtCount", "", UiKit.Center, at, new Vector2(300, 64), 56, CountColor, TextAnchor.MiddleLeft,
            new Color(1f, 1f, 1f, 0.9f));
        t.OutlineWidth = 3f;
        return t;
    }

    // ---------------------------------------------------------------- piggy bank

    public static PiggyBankPopup BuildPiggyBank(GameObject canvas)
    {
        // The progress bar's minimum mark is worked out from the same constants as the bank's
        // limits, so the picture follows when they change.
        var rt = canvas.Runtime;
        var root = Root(canvas, "PiggyBankPopup");
        var p = root.AddComponent<PiggyBankPopup>();
        var panel = Panel(root, "Popup", "panel_blue", new Vector2(0, 0), new Vector2(900, 1120)).GameObject;
        Ribbon(panel, "ribbon_red", "piggy.title", 760);

        var rays = TurningRays(panel, "Rays", new Vector2(0, 250), 560, -20f);
        Icon(panel, "Piggy", "piggy_bank", new Vector2(0, 250), 340);

        var current = UiKit.Image(panel, "Current", "counter_bg", UiKit.Center, new Vector2(0, 30), new Vector2(380, 96));
        current.RaycastTarget = false;
        Icon(current.GameObject, "Coin", "coin", new Vector2(-150, 2), 96);
        p.txtCurrBankCoin = UiKit.Text(current.GameObject, "TxtCurrBankCoin", "0", UiKit.Center, new Vector2(30, 3), new Vector2(260, 80), 58);

        var frame = UiKit.Image(panel, "Progress", "progress_frame", UiKit.Center, new Vector2(0, -80), new Vector2(700, 64));
        frame.RaycastTarget = false;
        // 672 inside a frame of 700 leaves a border of 14 on each side; the mark's position below
        // is based on this width.
        var fillRect = UiKit.Rect(frame.GameObject, "Fill", UiKit.Center, new Vector2(0, 1), new Vector2(672, 44));
        var fill = fillRect.GameObject.AddComponent<ExtendImage>();
        fill.Sprite = GameSprites.UISpriteOrNull("progress_fill");
        // Filled from one side, so progress is shown by the fill amount and the rectangle keeps
        // its size.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.m_SlicedClipMode = true;
        fill.RaycastTarget = false;
        p.imgBankCoinProgress = fill;
        // The minimum's mark sits where the bar crosses it.
        float minX = -336 + 672f * PIGGYBANK_COIN_MIN / PIGGYBANK_COIN_MAX;
        // The bar runs from -336 to 336, so a minimum of half the maximum would put the mark at 0.
        // Multiplying by 672f first makes the division a float one; dividing the two limits first
        // could cut the ratio to 0.
        var mark = UiKit.Image(frame.GameObject, "MinMark", "star_lit", UiKit.Center, new Vector2(minX, 0), new Vector2(70, 70));
        mark.RaycastTarget = false;
        // Uses minX although its parent is the panel, not the frame. This works because the frame
        // is centred on the panel, so x means the same in both.
        p.txtMinBankCoin = Caption(panel, "TxtMinBankCoin", "1000", new Vector2(minX, -150), new Vector2(200, 56), 42);
        p.txtMaxBankCoin = Caption(panel, "TxtMaxBankCoin", "2000", new Vector2(300, -150), new Vector2(200, 56), 42);
        Caption(panel, "About", "piggy.about", new Vector2(0, -235), new Vector2(760, 110), 40);

        p.btnBuy = Button(panel, "BtnBuy", "button_green", new Vector2(0, -410), new Vector2(520, 160),
            ShopContent.Of(rt).Pack(IAP_ID.piggy_bank).price, fontSize: 66);
        p.txtPrice = p.btnBuy.GameObject.GetComponentInChildren<Text>()?.SayPrice(ShopContent.Of(rt).Pack(IAP_ID.piggy_bank).price);
        // The button has its own view, so it can pop separately from the panel.
        View(p.btnBuy.GameObject, POP_PRESET, null);
        p.popup = View(panel);
        p.btnClose = CloseButton(root, new Vector2(410, 540));
        return Finish(p);
    }

    // ---------------------------------------------------------------- starter pack

    public static StartPackPopup BuildStartPack(GameObject canvas)
    {
        // Uses the same content entry as the shop's starter row, so both show the same pack.
        var rt = canvas.Runtime;
        var pack = ShopContent.Of(rt).Pack(IAP_ID.brenquist_starter_pack);
        var root = Root(canvas, "StartPackPopup");
        var s = root.AddComponent<StartPackPopup>();
        // The popup gets the pack's data here, while the labels below are laid out from the same
        // pack's contents; the two have to stay in step.
        s.configPackData = pack.ToConfigPackData();
        var panel = Panel(root, "Popup", "panel_red", new Vector2(0, 0), new Vector2(900, 1160)).GameObject;
        Ribbon(panel, "ribbon_orange", PackKey(pack), 760);

        var rays = TurningRays(panel, "Rays", new Vector2(0, 300), 520, -20f);
        Icon(panel, "Gift", "gift", new Vector2(0, 300), 260);

        var noAds = UiKit.Image(panel, "NoAds", "ribbon_red", UiKit.Center, new Vector2(0, 120), new Vector2(560, 100));
        noAds.RaycastTarget = false;
        Icon(noAds.GameObject, "Icon", "icon_remove_ads", new Vector2(-190, 8), 70);
        UiKit.Text(noAds.GameObject, "Text", "starter.no_ads", UiKit.Center, new Vector2(30, 10), new Vector2(400, 70), 46);

        // One label per content line, two by two.
        var lines = pack.contents;
        for (int i = 0; i < lines.Count; i++)
        {
            // Even indexes go left, odd ones right, and i / 2 is the row: 0 and 1 at y -20, 2 and
            // 3 at -160. A third row at -300 would reach down to -355, past the top of the buy
            // button at -350.
            var at = new Vector2(i % 2 == 0 ? -190 : 190, -20 - 140 * (i / 2));
            var holder = UiKit.Rect(panel, "ItemPack" + i, UiKit.Center, at, new Vector2(340, 120)).GameObject;
            // The component sits on the holder and the visible part on a child, so the child can
            // be hidden or popped while the component stays active.
            var label = holder.AddComponent<ItemPack>();
            var bg = UiKit.Image(holder, "View", "counter_bg", UiKit.Center, Vector2.Zero, new Vector2(330, 110));
            bg.RaycastTarget = false;
            // Any item that is not one of the three boosters gets the coin picture, so a new item
            // type needs an arm here.
            var art = lines[i].shopItemType switch
            {
                SHOPITEM.UNDO => "icon_undo",
                SHOPITEM.SUGGEST => "icon_suggest",
                SHOPITEM.SHUFFLE => "icon_shuffle",
                _ => "coin",
            };
            // The coin is drawn directly, while booster icons are set on a round disc of the same
            // outer size, 96.
            if (art == "coin") Icon(bg.GameObject, "Icon", "coin", new Vector2(-110, 2), 96);
            else
            {
                var disc = Icon(bg.GameObject, "Disc", "booster_button", new Vector2(-110, 2), 96);
                Icon(disc.GameObject, "Icon", art, new Vector2(0, 2), 60);
            }
            label.txtCountItem = UiKit.Text(bg.GameObject, "TxtCountItem", "x0", UiKit.Center, new Vector2(40, 3), new Vector2(200, 80), 52);
            label.itemPackView = bg.GameObject;
            View(bg.GameObject, POP_PRESET, null);
            // Added in content order, so index i in this list matches entry i of the pack's
            // contents.
            s.listItemPack.Add(label);
        }

        s.btnBuy = Button(panel, "BtnBuy", "button_green", new Vector2(0, -430), new Vector2(520, 160), pack.price, fontSize: 66);
        s.btnBuy.GameObject.GetComponentInChildren<Text>()?.SayPrice(pack.price);
        s.txtPrice = s.btnBuy.GameObject.GetComponentInChildren<Text>();
        View(s.btnBuy.GameObject, POP_PRESET, null);
        s.popup = View(panel);
        // Belongs to the root rather than the panel, so it does not move with the panel's
        // animation.
        s.btnClose = CloseButton(root, new Vector2(410, 560));
        return Finish(s);
    }
}
