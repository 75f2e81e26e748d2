/*
 * Assembles the pause, win and lose popups in code and stores the widgets in the fields of their
 * components, which bind and drive them later. Build makes one canvas and calls the three builders
 * in turn; each creates a root, adds the popup component, fills a panel and ends in Finish. After
 * that, RegisterAutomation publishes popups and buttons by name through lookups that read the live
 * instance at each call. The Registered table is the state kept between calls, and it stops the
 * names from being added twice for one runtime.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// Builds the play scene's pause, win and lose popups on a canvas of their own above the play screen.
/// Each popup's root starts switched off; the play controller opens them.
/// </summary>
public static class PlayPopups
{
    public const string CANVAS = "PopupCanvas";


    /// <summary>
    /// A further call for the same runtime makes a new canvas and new popups but adds no names
    /// again; the registered lookups find the new instances by themselves.
    /// </summary>
    public static void Build(EngineRuntime rt)
    {
        rt.Build(() =>
        {
            var canvas = UiKit.Canvas(rt, CANVAS, "Popup").GameObject;
            BuildPause(canvas);
            BuildWin(canvas);
            BuildLose(canvas);
        });
        RegisterAutomation(rt);
    }

    /// <summary>
    /// Fills the fields that PausePopup2 binds and redraws. btnRate gets no button here and stays
    /// null.
    /// </summary>
    public static PausePopup2 BuildPause(GameObject canvas)
    {
        var root = Root(canvas, "PausePopup2");
        var p = root.AddComponent<PausePopup2>();

        var panel = Panel(root, "Popup", "panel_blue", new Vector2(0, 10), new Vector2(880, 1080)).GameObject;
        Ribbon(panel, "ribbon_blue", "pause.title", 760);

        // The popup keeps both the on and the off sprite of each switch, because UpdateIcons
        // chooses between them after every flip.
        var toggles = SoundMusicToggles(panel, 150, 270, 190, 104, 140, 46);
        (p.btnSound, p.iconSound, p.btnMusic, p.iconMusic) = (toggles.Sound, toggles.SoundIcon, toggles.Music, toggles.MusicIcon);
        (p.soundOn, p.soundOff, p.musicOn, p.musicOff) = (toggles.SoundOn, toggles.SoundOff, toggles.MusicOn, toggles.MusicOff);

        // The three buttons step down by 190; at 160 high that leaves 30 between neighbours.
        p.btnContinue = Button(panel, "BtnContinue", "button_green", new Vector2(0, -20), new Vector2(600, 160), "common.continue", "icon_play");
        p.btnRestart = Button(panel, "BtnRestart", "button_orange", new Vector2(0, -210), new Vector2(600, 160), "common.restart", "icon_restart");
        p.btnHome = Button(panel, "BtnHome", "button_blue", new Vector2(0, -400), new Vector2(600, 160), "common.home", "icon_home");
        // Must be set before the popup binds or opens: its Panel property and its show and hide
        // callbacks all go through this view.
        p.popup = View(panel);

        // Hangs on the root, not on the panel, so the panel's view does not carry it along. That
        // is why PausePopup2 shows and hides it in steps of its own.
        p.btnClose = CloseButton(root, new Vector2(400, 520));
        return Finish(p);
    }

    /// <summary>
    /// The claim buttons and the next button share the strip at y -245 and overlap, so a screen
    /// should show one set or the other.
    /// </summary>
    public static WinPopup2 BuildWin(GameObject canvas)
    {
        var root = Root(canvas, "WinPopup2");
        var w = root.AddComponent<WinPopup2>();

        // The rays sit behind the panel and turn slowly for as long as the popup is open.
        var rays = PopupKit.TurningRays(root, "BgStars", new Vector2(0, 290), 1180, -24f);
        w.bgStars = rays.GameObject;

        // Created after the rays so that it comes later among the root's children and covers them;
        // swapping the two steps would put the rays in front.
        var panel = Panel(root, "PopupReward", "panel", new Vector2(0, 0), new Vector2(880, 860)).GameObject;
        Ribbon(panel, "ribbon_orange", "win.title", 800);

        // Left, middle and right star. The outer two tilt by 14 in opposite directions; the middle
        // one is larger (260 against 210) and 60 higher.
        var slots = new (Vector2 Pos, float Size, float Tilt)[] { (new(-240, 200), 210, 14), (new(0, 260), 260, 0), (new(240, 200), 210, -14) };
        for (int i = 0; i < slots.Length; i++)
        {
            var (pos, size, tilt) = slots[i];
            var dark = Icon(panel, "StarSlot" + (i + 1), "star_dark", pos, size);
            dark.Transform.LocalRotation = tilt;
            // The lit star is 4% larger than its slot, 218.4 over 210 for the outer ones, so no
            // dark rim shows around it.
            var star = Icon(panel, "Star" + (i + 1), "star_lit", pos, size * 1.04f);
            star.Transform.LocalRotation = tilt;
            // Each lit star has its own view, so it can pop in apart from the panel and the other
            // stars.
            View(star.GameObject, POP_PRESET, null);
            // The list runs left to right, so index 0 is the left star; code that lights stars by
            // index depends on this order.
            w.listStars.Add(star.GameObject);
        }

        w.txtTitle = UiKit.Text(panel, "Title", "win.great", UiKit.Center, new Vector2(0, 30), new Vector2(760, 110), 92,
            color: new Color(1f, 0.78f, 0.2f), outline: new Color(0.55f, 0.3f, 0.05f, 0.95f));
        w.txtTitle.OutlineWidth = 6f;
        w.txtLevel = Caption(panel, "LevelText", "", new Vector2(0, -75), new Vector2(700, 70), 54);
        w.txtChapter = Caption(panel, "ChapterText", "", new Vector2(0, -135), new Vector2(780, 50), 38);

        // The multiplier claim row is kept for screens that use it; the win sequence leaves it hidden.
        var slider = UiKit.Rect(panel, "SliderReward", UiKit.Center, new Vector2(0, -150), new Vector2(600, 40)).GameObject;
        w.sliderReward = slider.AddComponent<Slider>();
        slider.SetActive(false);
        w.btnClaim = Button(panel, "BtnClaim", "button_blue", new Vector2(-170, -245), new Vector2(300, 130), "win.claim");
        // Finds again the label that Button made. The search is by type, so a second Text under
        // the button could be picked instead.
        w.txtClaimCoin = w.btnClaim.GameObject.GetComponentInChildren<Text>();
        w.btnClaimxReward = Button(panel, "BtnClaimxReward", "button_green", new Vector2(170, -245), new Vector2(300, 130), "+0");
        w.txtClaimxRewardCoin = w.btnClaimxReward.GameObject.GetComponentInChildren<Text>();

        // Built with neither label nor icon, because the text and the play icon are added below as
        // separate objects. Both sit at the button's centre, so one has to be off while the other
        // shows.
        w.btnNextLevel = Button(panel, "BtnNextLevel", "button_green", new Vector2(70, -245), new Vector2(520, 170));
        var next = w.btnNextLevel.GameObject;
        var nextTxt = UiKit.Text(next, "NextTxt", "win.next", UiKit.Center, new Vector2(0, 8), new Vector2(440, 130), 72, outline: LabelOutline);
        nextTxt.OutlineWidth = 4f;
        w.NextTxt = nextTxt.GameObject;
        w.PlayIcon = Icon(next, "PlayIcon", "icon_play", new Vector2(0, 6), 104).GameObject;
        View(next, POP_PRESET, null);

        // Home spans x -375 to -205 and next spans -190 to 330, which leaves 15 between them.
        w.btnHome = Button(panel, "BtnHome", "button_blue", new Vector2(-290, -245), new Vector2(170, 170), icon: "icon_home");
        w.popupReward = View(panel, "PopupShowBounce");

        return Finish(w);
    }

    /// <summary>
    /// Builds two panels under one root, each with its own view: popupReward with the lost bar, and
    /// popupAction with restart and home.
    /// </summary>
    public static LosePopup2 BuildLose(GameObject canvas)
    {
        var root = Root(canvas, "LosePopup2");
        var l = root.AddComponent<LosePopup2>();

        var panel = Panel(root, "PopupReward", "panel_blue", new Vector2(0, 0), new Vector2(880, 900)).GameObject;
        Ribbon(panel, "ribbon_red", "lose.title", 780);

        // The player's full bar as it was when the level was lost: what went wrong, at a glance. The fruit is
        // filled in when the popup opens.
        var bar = UiKit.Image(panel, "FullBar", "slot_bar", UiKit.Center, new Vector2(0, 190), new Vector2(760, 170));
        bar.RaycastTarget = false;
        // Both arrays are indexed by bar cell, so barTiles[i] and barFruit[i] belong to the same
        // tile.
        l.barTiles = new GameObject[ItemTileSlot.CAPACITY];
        l.barFruit = new Image[ItemTileSlot.CAPACITY];
        for (int i = 0; i < ItemTileSlot.CAPACITY; i++)
        {
            // Cells are 100 apart starting at -300, so seven of them end at 300 and are centred.
            // Another capacity would need another start or step.
            var cell = new Vector2(-300 + i * 100, 190);
            // The tile's face comes from the tile atlas, like the fruit on it.
            var face = UiKit.Rect(panel, "Tile" + i, UiKit.Center, cell + new Vector2(0, -4), new Vector2(96, 103)).GameObject.AddComponent<Image>();
            face.Sprite = GameSprites.UISpriteOrNull("tile_face", tile: true);
            face.RaycastTarget = false;
            // A child of the face, so it is hidden along with it. Its offset of 4 up cancels the
            // face's 4 down and puts the fruit on the cell's centre.
            var pic = UiKit.Rect(face.GameObject, "Fruit", UiKit.Center, new Vector2(0, 4), new Vector2(70, 70)).GameObject.AddComponent<Image>();
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            l.barTiles[i] = face.GameObject;
            l.barFruit[i] = pic;
            face.GameObject.SetActive(false);
        }

        var sorry = Caption(panel, "TxtCleanAllBoxs", "lose.text",
            new Vector2(0, -10), new Vector2(740, 170), 48);
        l.txtCleanAllBoxs = sorry.RectTransform;

        l.RestartBtn = Button(panel, "RestartBtn", "button_green", new Vector2(0, -250), new Vector2(600, 170), "lose.try_again", "icon_restart", 66);
        View(l.RestartBtn.GameObject, POP_PRESET, null);
        // Takes exactly the same place as RestartBtn, so only one of the two should be visible at
        // a time.
        l.btnContinue_Video = Button(panel, "BtnContinueVideo", "button_orange", new Vector2(0, -250), new Vector2(600, 170), "common.continue", "icon_video");
        l.btnNoThanks = Button(panel, "BtnNoThanks", "button_grey", new Vector2(0, -420), new Vector2(400, 110), "common.no_thanks", fontSize: 48);
        l.popupReward = View(panel);

        // The second panel, for flows that turn down a revive first.
        var action = Panel(root, "PopupAction", "panel_blue", new Vector2(0, 0), new Vector2(760, 560)).GameObject;
        Ribbon(action, "ribbon_red", "lose.failed", 680);
        l.btnRestart = Button(action, "BtnRestart", "button_green", new Vector2(0, 20), new Vector2(520, 160), "common.restart", "icon_restart");
        View(l.btnRestart.GameObject, POP_PRESET, null);
        l.btnHome = Button(action, "BtnHome", "button_blue", new Vector2(0, -170), new Vector2(520, 140), "common.home", "icon_home");
        l.popupAction = View(action);

        return Finish(l);
    }

    /// <summary>
    /// Holds its keys weakly, so this static table does not keep a finished runtime alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Registered = new();

    /// <summary>The popups and their buttons by name for the <c>scene</c> and <c>press</c> commands; once per runtime.</summary>
    private static void RegisterAutomation(EngineRuntime rt)
    {
        if (Registered.TryGetValue(rt, out _)) return;
        Registered.Add(rt, new object());
        var t = SceneAutomation.Targets(rt);
        // The instance is read when the lookup runs, not now, so a popup built later is found too.
        // The pattern turns away null as well as a destroyed popup that the static field still
        // refers to.
        t.AddPopup("pause", () => PausePopup2.instance is { IsDestroyed: false } p && p.IsOpen);
        t.AddPopup("win", () => WinPopup2.instance is { IsDestroyed: false } w && w.IsOpen);
        t.AddPopup("lose", () => LosePopup2.instance is { IsDestroyed: false } l && l.IsOpen);

        // Gives null when the popup is missing or destroyed, or when the picked button was never
        // built. It does not check whether the popup is open.
        static GameObject? Pause(Func<PausePopup2, QKUIButton?> pick) => PausePopup2.instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;
        static GameObject? Win(Func<WinPopup2, QKUIButton?> pick) => WinPopup2.instance is { IsDestroyed: false } w ? pick(w)?.GameObject : null;
        static GameObject? Lose(Func<LosePopup2, QKUIButton?> pick) => LosePopup2.instance is { IsDestroyed: false } l ? pick(l)?.GameObject : null;

        t.AddButton("continue", () => Pause(p => p.btnContinue));
        t.AddButton("close", () => Pause(p => p.btnClose));
        t.AddButton("sound", () => Pause(p => p.btnSound));
        t.AddButton("music", () => Pause(p => p.btnMusic));
        t.AddButton("restart", () => Pause(p => p.btnRestart));
        // "restart" is added three times: once for the pause popup and once for each of the lose
        // popup's two restart buttons.
        t.AddButton("restart", () => Lose(l => l.RestartBtn));
        t.AddButton("restart", () => Lose(l => l.btnRestart));
        t.AddButton("home", () => Pause(p => p.btnHome));
        t.AddButton("home", () => Win(w => w.btnHome));
        t.AddButton("home", () => Lose(l => l.btnHome));
        t.AddButton("next", () => Win(w => w.btnNextLevel));
    }
}
