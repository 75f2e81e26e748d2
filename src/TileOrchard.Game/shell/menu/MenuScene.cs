/*
 * Assembles the whole menu in code and hands back its MenuManager. Build makes the camera and the
 * main canvas first, puts the manager on that canvas, then creates each control and stores it in
 * the manager's fields; the popups follow on canvases of their own. The helpers below Build cover
 * the repeated side buttons, the coin counter and the rocking tiles. Nothing here reacts to taps
 * on the menu's buttons: MenuManager.Start adds those listeners, hides the controls and brings
 * them in on its timetable.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Menu;

/// <summary>
/// Builds the scene "Menu": the title over the orchard background, the meta buttons down the sides, the
/// coin counter, the current level and the play button, and the menu's popups on a canvas above.
/// The top row hangs from the top edge so it stays there on tall screens.
/// </summary>
public static class MenuScene
{
    public const string CANVAS = "MenuCanvas";

    /// <summary>
    /// The alpha of 0.55 lets the background show through the rays.
    /// </summary>
    private static readonly Color RayTint = new(1f, 0.95f, 0.7f, 0.55f);

    /// <summary>
    /// MenuManager.Start uses the button, text, logo and lock fields without null checks, so they
    /// must be filled before it runs.
    /// </summary>
    public static MenuManager Build(EngineRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
        var camera = cam.AddComponent<Camera>();
        // Shares the play scene's camera size, so a change there changes the menu's view too.
        camera.OrthographicSize = PlayScene.CAMERA_SIZE;
        camera.BackgroundColor = Color.FromHex("#FCE9C8");

        var canvas = UiKit.Canvas(rt, CANVAS, "UI");
        var root = canvas.GameObject;
        var m = root.AddComponent<MenuManager>();
        m.canvasScaler = root.GetComponent<CanvasScaler>();

        // Kept in a variable because the orchard scene below is told which picture it replaces.
        var bg = UiKit.Image(root, "Background", "background_menu", UiKit.Center, Vector2.Zero, new Vector2(1080, 1920));
        bg.GameObject.AddComponent<ImageCover>();
        bg.RaycastTarget = false;
        // The orchard of the current level's chapter, moving, behind the menu (in place of the flat picture).
        OrchardScene.Build(rt, null, () => GameData.CurrLevel).replaces = bg;

        var rays = UiKit.Image(root, "Rays", "light_rays", UiKit.Center, new Vector2(0, 380), new Vector2(1300, 1300), RayTint);
        rays.RaycastTarget = false;
        // At 10 degrees a second a full turn takes 36 seconds.
        rays.GameObject.AddComponent<SpinForever>().degreesPerSecond = 10f;

        var logo = UiKit.Image(root, "Logo", "logo", UiKit.Center, new Vector2(0, 560), new Vector2(900, 240));
        logo.RaycastTarget = false;
        // MenuManager.BobLogo later moves this view's rectangle between its position at that
        // moment and 30 units lower, for example from 560 to 530.
        m.logo = View(logo.GameObject, "DropIn", null);

        BuildTiles(root);

        // Top row: settings on the left, coins on the right.
        var top = UiKit.Rect(root, "Top", UiKit.Top, new Vector2(0, -30), new Vector2(1080, 170)).GameObject;
        m.btnSetting = Button(top, "BtnSetting", "button_blue", new Vector2(-440, 0), new Vector2(150, 150), icon: "icon_settings");
        View(m.btnSetting.GameObject, POP_PRESET, null);
        // The add badge reaches 180 + 48 = 228 right of the counter's centre, so at x = 300 it
        // ends at 528, inside the row's half width of 540.
        m.coinGroup = BuildCoinGroup(top, new Vector2(300, 0));

        // Meta buttons down both sides.
        m.btnShop = SideButton(root, "BtnShop", "button_orange", "icon_shop", "shop.title", new Vector2(-420, 250));
        m.btnSpin = SideButton(root, "BtnSpin", "button_blue", "icon_spin", "menu.spin", new Vector2(-420, 20));
        m.btnGift = SideButton(root, "BtnGift", "button_red", "gift", "menu.starter", new Vector2(-420, -210), colouredIcon: true);
        m.btnChest = SideButton(root, "BtnChest", "button_green", "chest_closed", "menu.chest", new Vector2(420, 250), colouredIcon: true);
        m.btnRemoveAd = SideButton(root, "BtnRemoveAd", "button_red", "icon_remove_ads", "menu.no_ads", new Vector2(420, 20));
        m.btnParty = SideButton(root, "BtnParty", "button_orange", "party_popper", "menu.party", new Vector2(420, -210), colouredIcon: true);
        // The button must exist even while hidden, because Start adds a listener to it;
        // SetBuyStarterPackSuccess keeps it hidden after a purchase.
        m.btnGift.GameObject.SetActive(false);

        // Left empty because MenuManager.Start writes the level once it has refreshed the stored
        // value.
        m.txtLevel = UiKit.Text(root, "TxtLevel", "", UiKit.Center, new Vector2(0, -150), new Vector2(800, 110), 90,
            outline: new Color(0.35f, 0.18f, 0.05f, 0.9f));
        m.txtLevel.OutlineWidth = 6f;

        m.btnPlay = Button(root, "BtnPlay", "button_green", new Vector2(0, -390), new Vector2(640, 210), "menu.play", "icon_play", 96);
        View(m.btnPlay.GameObject, "PopupShowBounce", null);
        m.btnLevel = Button(root, "BtnLevel", "button_blue", new Vector2(0, -640), new Vector2(520, 150), "levels.title", fontSize: 66);
        Icon(m.btnLevel.GameObject, "Star", "star_lit", new Vector2(-185, 6), 96);
        View(m.btnLevel.GameObject, POP_PRESET, null);

        // Start switches this off; HideView and the remove-ads purchase switch it on to hold back
        // further taps.
        m.lockGroup = LockGroup(root);

        var popups = UiKit.Canvas(rt, MenuPopups.CANVAS, "Popup").GameObject;
        m.settingPopup = MenuPopups.BuildSetting(popups);
        m.levelPopup = MenuPopups.BuildLevel(popups);
        m.ratePopup = MenuPopups.BuildRate(popups);
        MenuPopups.BuildGdpr(popups);
        // The search includes inactive objects, so a shop that is built hidden is still found;
        // with a null here the shop button would only write a log line.
        m.shopPopup = ShopPopups.Build(rt, withPiggyBank: false).GetComponentInChildren<ShopPopup2>(includeInactive: true);
        m.rewardPopup = OfferPopups.BuildRewardCanvas(rt);
        NotificationPopup.Build(rt);
        // Receives the manager itself, whereas the shop and reward popups are returned and
        // assigned here.
        WheelPopups.BuildMenu(rt, m);
        return m;
    }

    /// <summary>
    /// The caption hangs under the button: centred at -112 and 60 high, it ends 142 below the
    /// button's centre. The side buttons stand 230 apart and the next one's top edge is 145 below,
    /// which leaves 3 units, so a larger caption or closer spacing would overlap.
    /// </summary>
    private static QKUIButton SideButton(GameObject parent, string name, string sprite, string icon, string caption, Vector2 position,
        bool colouredIcon = false)
    {
        var b = Button(parent, name, sprite, position, new Vector2(170, 170));
        // The colouredIcon flag only picks the icon's size, 128 instead of 100; it changes no
        // tint.
        Icon(b.GameObject, "Icon", icon, new Vector2(0, 8), colouredIcon ? 128 : 100);
        var label = UiKit.Text(b.GameObject, "Caption", caption, UiKit.Center, new Vector2(0, -112), new Vector2(240, 60), 46,
            outline: new Color(0.3f, 0.16f, 0.05f, 0.9f));
        label.OutlineWidth = 4f;
        // MenuManager.Show looks for this view on the button; without it the button would appear
        // with no entrance animation.
        View(b.GameObject, POP_PRESET, null);
        return b;
    }

    private static Menu_CoinGroup BuildCoinGroup(GameObject parent, Vector2 position)
    {
        var pill = UiKit.Image(parent, "CoinGroup", "counter_bg", UiKit.Center, position, new Vector2(400, 110));
        var group = pill.GameObject.AddComponent<Menu_CoinGroup>();
        Icon(pill.GameObject, "Coin", "coin", new Vector2(-175, 2), 120);
        group.txtCoin = UiKit.Text(pill.GameObject, "TxtCoin", "0", UiKit.Center, new Vector2(-10, 4), new Vector2(240, 90), 64);
        group.txtCoin.OutlineWidth = 4f;
        var add = UiKit.Image(pill.GameObject, "BtnAddCoin", "badge_plus", UiKit.Center, new Vector2(180, 0), new Vector2(96, 96));
        // The badge picture becomes the button: the click area is its own rectangle, not the whole
        // counter.
        group.btnAddCoin = QKUIButton.Create(add.RectTransform, Preset(parent.Runtime, CLICK_PRESET));
        View(pill.GameObject, "SlideInTop", null);
        return group;
    }

    /// <summary>A row of fruit tiles under the title, rocking gently.</summary>
    private static void BuildTiles(GameObject root)
    {
        string[] fruit = { "4", "3", "7" };
        for (int i = 0; i < fruit.Length; i++)
        {
            // Centres the row on the middle tile and raises that one: the positions are (-200,
            // 250), (0, 286) and (200, 250).
            var tile = UiKit.Rect(root, "Tile" + i, UiKit.Center, new Vector2((i - 1) * 200, 250 + (i % 2) * 36), new Vector2(176, 189));
            var face = tile.GameObject.AddComponent<Image>();
            face.Sprite = GameSprites.UISpriteOrNull("tile_face", tile: true);
            face.RaycastTarget = false;
            var pic = UiKit.Rect(tile.GameObject, "Fruit", UiKit.Center, new Vector2(0, 6), new Vector2(130, 130)).GameObject.AddComponent<Image>();
            pic.Sprite = GameSprites.UISpriteOrNull(fruit[i], tile: true);
            pic.RaycastTarget = false;
            tile.Transform.LocalRotation = (i - 1) * 5f;
            // The outer tiles swing in opposite directions, -5 to 5 and 5 to -5 degrees, while the
            // middle one goes from 0 to 0 and stays upright. The loop has no end of its own, so
            // the link ties it to the tile's lifetime.
            tile.Transform.LocalRotateTo((1 - i) * 5f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.2f).SetLink(tile);
        }
    }
}
