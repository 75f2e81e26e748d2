using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Play;

/// <summary>
/// The play screen's canvas, laid out for the 1080 x 1920 reference: the level caption in a ribbon at the
/// top with the star bar under it, the pause button top-left, the three booster buttons with their count
/// badges along the bottom (below the bar, clear of the board), and a lock group over everything while
/// the board flies in. <see cref="Build"/> wires every piece into the play controller before it starts;
/// the component itself only runs the controller's view preparation once the level is known.
/// </summary>
public sealed class PlayHud : Component
{
    public const string CANVAS = "PlayHud";
    public const string PATH_PAUSE = CANVAS + "/Top/BtnPause";
    public const string PATH_UNDO = CANVAS + "/Bottom/Boosters/BtnUndo";
    public const string PATH_SUGGEST = CANVAS + "/Bottom/Boosters/BtnSuggest";
    public const string PATH_SHUFFLE = CANVAS + "/Bottom/Boosters/BtnShuffle";

    /// <summary>Height of the booster row's centre above the bottom edge: the bar's underside is near 520.</summary>
    public const float BOOSTER_ROW_Y = 205f;
    /// <summary>Spacing of the booster buttons across the row.</summary>
    public const float BOOSTER_SPACING = 270f;
    public const float BOOSTER_SIZE = 184f;
    /// <summary>The shop and piggy bank buttons stand at the row's two ends, clear of the boosters.</summary>
    public const float SIDE_X = 448f;
    public const float SIDE_SIZE = 134f;

    private static readonly Color Cream = Color.FromHex("#FFF8E7");
    private static readonly Color Brown = Color.FromHex("#6B3A1E");

    public GamePlayManager? controller;

    protected override void Start()
    {
        // Runs after the controller's own start (the canvas is built after it), so the level is chosen.
        var gpm = controller;
        if (gpm == null || gpm.IsDestroyed) return;
        gpm.AddViewHandlers();
        gpm.AddShopHandlers();
        gpm.InitViews();
        CentreCaption(gpm.txtLevel);
        if (gpm.level >= GamePlayManager.AUTO_SUGGEST_FROM_LEVEL) gpm.StartAutoSuggest();
    }

    /// <summary>"Level" and the number are two texts; together they stand in the middle of the ribbon.</summary>
    public static void CentreCaption(Text number)
    {
        var label = number.Transform.Parent?.Find("Label")?.GameObject.GetComponent<Text>();
        if (label == null) return;
        float wl = label.PreferredSize.X, wn = number.PreferredSize.X;
        if (wl <= 0 || wn <= 0) return;
        float left = -(wl + wn) / 2;
        // The label is right-aligned and ends where the left-aligned number begins.
        label.RectTransform.AnchoredPosition = new Vector2(left + wl - CAPTION_BOX / 2, label.RectTransform.AnchoredPosition.Y);
        number.RectTransform.AnchoredPosition = new Vector2(left + wl + CAPTION_BOX / 2, number.RectTransform.AnchoredPosition.Y);
    }

    private const float CAPTION_BOX = 300f;

    /// <summary>Builds the canvas and hands its parts to <paramref name="gpm"/>. Call while the scene is built.</summary>
    public static PlayHud Build(GamePlayManager gpm)
    {
        var rt = gpm.Runtime;
        var presets = UIAnimationPresets.Of(rt);
        HandGuide.Register(rt);
        // Fitted like the camera, so the controls keep their place beside the board and the bar.
        var canvas = UiKit.Canvas(rt, CANVAS, "UI", 0);
        var root = canvas.GameObject;

        // Top: caption ribbon, star bar, pause.
        var top = UiKit.Rect(root, "Top", UiKit.Top, Vector2.Zero, new Vector2(1080, 300)).GameObject;

        var ribbon = UiKit.Image(top, "LevelRibbon", "ribbon_orange", UiKit.Top, new Vector2(0, -26), new Vector2(500, 112));
        ribbon.RaycastTarget = false;
        ribbon.GameObject.AddComponent<QKUIView>().Setup(presets["DropIn"], null);
        var label = UiKit.Text(ribbon.GameObject, "Label", "hud.level", UiKit.Center, new Vector2(-134, 6), new Vector2(CAPTION_BOX, 80), 54,
            Cream, TextAnchor.MiddleRight, Brown);
        label.OutlineWidth = 4;
        gpm.txtLevel = UiKit.Text(ribbon.GameObject, "TxtLevel", "：1", UiKit.Center, new Vector2(160, 6), new Vector2(CAPTION_BOX, 80), 54,
            Color.White, TextAnchor.MiddleLeft, Brown);
        gpm.txtLevel.OutlineWidth = 4;

        gpm.starGroup = BuildStarGroup(top, presets);

        var pause = UiKit.Image(top, "BtnPause", "booster_button", new Vector2(0, 1), new Vector2(100, -82), new Vector2(118, 118));
        var pauseIcon = UiKit.Image(pause.GameObject, "Icon", "icon_pause", UiKit.Center, new Vector2(0, 2), new Vector2(66, 66));
        pauseIcon.RaycastTarget = false;
        pause.GameObject.AddComponent<QKUIView>().Setup(presets["RewardPop"], null);
        gpm.btnPause = QKUIButton.Create(pause.RectTransform, presets["ButtonPunch"]);

        // Bottom: the footer behind the row (child 0), then undo, suggest and shuffle at children 1 to 3.
        // Tied to the middle of the screen, like the camera's view of the bar, so on a taller screen the row
        // stays under the bar and the extra height goes below it.
        var bottom = UiKit.Rect(root, "Bottom", UiKit.Center, new Vector2(0, 210 - 960), new Vector2(1080, 420)).GameObject;
        var row = UiKit.Rect(bottom, "Boosters", UiKit.Bottom, new Vector2(0, BOOSTER_ROW_Y - 150), new Vector2(1080, 300)).GameObject;
        var footer = UiKit.Image(row, "Footer", "panel_orange", UiKit.Center, new Vector2(0, -20), new Vector2(900, 250), new Color(1, 1, 1, 0.85f));
        footer.RaycastTarget = false;
        gpm.bgFooter = footer.GameObject;

        var undo = BuildBooster(row, "BtnUndo", "icon_undo", "booster.undo", Config.ITEMHELP_TYPE.UNDO, -BOOSTER_SPACING, presets);
        var suggest = BuildBooster(row, "BtnSuggest", "icon_suggest", "booster.hint", Config.ITEMHELP_TYPE.SUGGEST, 0, presets);
        var shuffle = BuildBooster(row, "BtnShuffle", "icon_shuffle", "booster.shuffle", Config.ITEMHELP_TYPE.SHUFFLE, BOOSTER_SPACING, presets);
        (gpm.btnUndo, gpm.txtUndoCount, gpm.txtUndoAdd, gpm.objUndoBG, gpm.lockUndo) = undo;
        (gpm.btnSuggest, gpm.txtSuggestCount, gpm.txtSuggestAdd, gpm.objSuggestBG, gpm.lockSuggest) = suggest;
        (gpm.btnShuffle, gpm.txtShuffleCount, gpm.txtShuffleAdd, gpm.objShuffleBG, gpm.lockShuffle) = shuffle;
        BuildShopButtons(row, gpm, presets);

        // Last child, so it lies over every control while it is on.
        var lockRect = RectTransform.Create(root, "LockGroup");
        lockRect.Stretch();
        lockRect.GameObject.AddComponent<InputBlocker>();
        gpm.lockGroup = lockRect.GameObject;

        var hud = root.AddComponent<PlayHud>();
        hud.controller = gpm;
        return hud;
    }

    /// <summary>The shop (with the player's coins under it) left of the boosters, the piggy bank (with its content) right.</summary>
    private static void BuildShopButtons(GameObject row, GamePlayManager gpm, UIAnimationPresets presets)
    {
        var shop = UiKit.Image(row, "BtnShop", "button_orange", UiKit.Center, new Vector2(-SIDE_X, 16), new Vector2(SIDE_SIZE, SIDE_SIZE));
        var shopIcon = UiKit.Image(shop.GameObject, "Icon", "icon_shop", UiKit.Center, new Vector2(0, 6), new Vector2(84, 84));
        shopIcon.RaycastTarget = false;
        gpm.btnShop = QKUIButton.Create(shop.RectTransform, presets["ButtonPunch"]);
        var coins = row.AddComponent<CoinGroup>();
        coins.txtCoin = SideCounter(row, "ShopCoins", "coin", -SIDE_X);
        coins.coinIcon = coins.txtCoin.Transform.Parent?.Find("Icon")?.GameObject.GetComponent<RectTransform>();

        var piggy = UiKit.Image(row, "BtnPiggyBank", "piggy_bank", UiKit.Center, new Vector2(SIDE_X, 20), new Vector2(SIDE_SIZE + 16, SIDE_SIZE + 16));
        piggy.PreserveAspect = true;
        gpm.btnPiggyBank = QKUIButton.Create(piggy.RectTransform, presets["ButtonPunch"]);
        var counter = row.AddComponent<PiggyBank_CoinGroup>();
        counter.txtCoin = SideCounter(row, "PiggyCoins", "coin", SIDE_X);
    }

    private static Text SideCounter(GameObject row, string name, string icon, float x)
    {
        var pill = UiKit.Image(row, name, "counter_bg", UiKit.Center, new Vector2(x, -92), new Vector2(170, 54));
        pill.RaycastTarget = false;
        UiKit.Image(pill.GameObject, "Icon", icon, UiKit.Center, new Vector2(-66, 1), new Vector2(50, 50)).RaycastTarget = false;
        var text = UiKit.Text(pill.GameObject, "Value", "0", UiKit.Center, new Vector2(16, 2), new Vector2(120, 46), 34, Cream, TextAnchor.MiddleCenter, Brown);
        text.OutlineWidth = 3;
        text.BestFit = true;
        text.MinFontSize = 20;
        return text;
    }

    private static StarGroup BuildStarGroup(GameObject parent, UIAnimationPresets presets)
    {
        var frame = UiKit.Image(parent, "StarGroup", "progress_frame", UiKit.Top, new Vector2(0, -168), new Vector2(StarGroup.BAR_WIDTH + 34, 58));
        frame.RaycastTarget = false;
        var go = frame.GameObject;
        var stars = go.AddComponent<StarGroup>();
        go.AddComponent<QKUIView>().Setup(presets["ZoomIn"], null);

        var fillRect = UiKit.Rect(go, "Progress", UiKit.Center, new Vector2(0, 1), new Vector2(StarGroup.BAR_WIDTH, 38));
        var fill = fillRect.GameObject.AddComponent<ExtendImage>();
        fill.Sprite = GameSprites.UISpriteOrNull("progress_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.m_SlicedClipMode = true;
        fill.FillAmount = 1;
        fill.RaycastTarget = false;
        stars.imgProgress = fill;

        stars.spriteStar_Normal = GameSprites.UISpriteOrNull("star_lit");
        stars.spriteStar_Dark = GameSprites.UISpriteOrNull("star_dark");
        var defaults = new ConfigLevelGame();
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Image(go, "Star" + i, "star_lit", UiKit.Center, new Vector2(StarGroup.StarOffset(defaults, i), 4), new Vector2(84, 84));
            star.RaycastTarget = false;
            stars.listStars.Add(star);
        }
        return stars;
    }

    private static (QKUIButton Button, Text Count, GameObject Add, GameObject CountBg, ButtonItemLockManager Lock) BuildBooster(
        GameObject row, string name, string icon, string caption, Config.ITEMHELP_TYPE type, float x, UIAnimationPresets presets)
    {
        var face = UiKit.Image(row, name, "booster_button", UiKit.Center, new Vector2(x, 0), new Vector2(BOOSTER_SIZE, BOOSTER_SIZE));
        var go = face.GameObject;
        var pic = UiKit.Image(go, "Icon", icon, UiKit.Center, new Vector2(0, 4), new Vector2(112, 112));
        pic.RaycastTarget = false;
        var title = UiKit.Text(go, "Caption", caption, UiKit.Center, new Vector2(0, -BOOSTER_SIZE / 2 - 20), new Vector2(240, 50), 38,
            Cream, TextAnchor.MiddleCenter, Brown);
        title.OutlineWidth = 3;

        // The lock mark: the face dimmed with a padlock on it.
        var lockGo = RectTransform.Create(go, "Lock");
        lockGo.Stretch();
        var shade = UiKit.Image(lockGo.GameObject, "Shade", "booster_button", UiKit.Center, Vector2.Zero, new Vector2(BOOSTER_SIZE, BOOSTER_SIZE),
            new Color(0.12f, 0.08f, 0.05f, 0.55f));
        shade.RaycastTarget = false;
        UiKit.Image(lockGo.GameObject, "Padlock", "lock", UiKit.Center, new Vector2(0, 2), new Vector2(92, 92)).RaycastTarget = false;

        // The badge in the upper right corner: the count, or the "+" that offers more.
        var badge = UiKit.Image(go, "CountBg", "count_badge", UiKit.Center, new Vector2(62, 62), new Vector2(70, 70));
        badge.RaycastTarget = false;
        var count = UiKit.Text(badge.GameObject, "TxtCount", "0", UiKit.Center, new Vector2(0, 2), new Vector2(70, 60), 40, Color.White,
            TextAnchor.MiddleCenter, new Color(0.45f, 0.05f, 0.05f, 0.9f));
        count.OutlineWidth = 3;
        var add = UiKit.Image(badge.GameObject, "TxtAdd", "badge_plus", UiKit.Center, Vector2.Zero, new Vector2(70, 70));
        add.RaycastTarget = false;

        var locks = go.AddComponent<ButtonItemLockManager>();
        locks.CountBg = badge.GameObject;
        locks.Lock = lockGo.GameObject;
        locks.Root = go;

        var flight = go.AddComponent<CounterFlight>();
        flight.text = count;
        flight.landing = pic.RectTransform;
        flight.format = CountTexts.Plain;
        flight.backing = face.Sprite;
        var counter = go.AddComponent<ItemHelpCounter>();
        counter.type = type;
        counter.flight = flight;

        var button = QKUIButton.Create(face.RectTransform, presets["ButtonPunch"]);
        return (button, count, add.GameObject, badge.GameObject, locks);
    }
}
