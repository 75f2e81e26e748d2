/*
 * Assembles the menu's popups in code instead of loading them from scene data. The four public
 * methods follow one path: make a root on the given canvas, add the popup component to it, build a
 * panel with its controls, store those controls in the component's public fields, and pass the
 * component to Finish last. The popup classes use many of these fields without a null check, so a
 * control left unassigned here fails only when its popup runs. BuildLevel also hands BuildCell to
 * the recycling grid, which calls it later for new cells; LevelListCell then fills them with
 * content.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.Lang;
using static TileOrchard.Game.Shell.PopupKit;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// Builds the menu scene's popups (settings, level list, rating and consent prompts) on the menu's popup
/// canvas, each switched off until opened. The cells of the level list are made by the grid as they come
/// into sight.
/// </summary>
public static class MenuPopups
{
    public const string CANVAS = "MenuPopupCanvas";

    /// <summary>
    /// Shared by the grid and the header width. LevelPopup reads it back through grid.Columns to
    /// lay out the entries and to turn a place into a row: with 4 columns, place 9 is in row 2,
    /// counting from 0.
    /// </summary>
    public const int GRID_COLUMNS = 4;
    public static readonly Vector2 CellSize = new(196, 214);
    /// <summary>
    /// Despite its name, this is the horizontal gap between neighbouring cells of one row; the gap
    /// between rows is the 22 in grid.Spacing. The header width counts it too, so both must use the
    /// same value.
    /// </summary>
    public const float ROW_SPACING = 20;

    public static SettingPopup BuildSetting(GameObject canvas)
    {
        var root = Root(canvas, "SettingPopup");
        var s = root.AddComponent<SettingPopup>();
        var panel = Panel(root, "Popup", "panel_blue", new Vector2(0, 0), new Vector2(860, 1400)).GameObject;
        Ribbon(panel, "ribbon_blue", "settings.title", 720);

        // Sound, music and reduce motion in one row.
        var toggles = SoundMusicToggles(panel, 130, 430, 200, 110, 290, 48, centre: -130);
        // The numbers from 430 to 48 repeat those of the sound and music toggles above; change
        // them together, or the three stop matching.
        s.btnMotion = MotionToggle(panel, 260, 430, 200, 110, 290, 48, out var motionIcon, out var motionTick);
        (s.icon_Motion, s.tick_Motion) = (motionIcon, motionTick);
        (s.btnSound, s.icon_Sound, s.btnMusic, s.icon_Music) = (toggles.Sound, toggles.SoundIcon, toggles.Music, toggles.MusicIcon);
        (s.sprite_SoundOn, s.sprite_SoundOff, s.sprite_MusicOn, s.sprite_MusicOff) = (toggles.SoundOn, toggles.SoundOff, toggles.MusicOn, toggles.MusicOff);

        s.btnRate = Button(panel, "BtnRate", "button_orange", new Vector2(0, 140), new Vector2(600, 160), "settings.rate", "star_lit");
        // Two 290-wide buttons centred at -155 and 155 leave a gap of 20 and span -300 to 300, the
        // same 600 as the rate button. The full screen and VSync pair below uses the same sums.
        s.btnContact = Button(panel, "BtnContact", "button_blue", new Vector2(-155, -50), new Vector2(290, 130), "settings.contact", fontSize: 52);
        s.btnFollow = Button(panel, "BtnFollow", "button_green", new Vector2(155, -50), new Vector2(290, 130), "settings.follow", fontSize: 52);
        // The window's own settings.
        Caption(panel, "DisplayCaption", "settings.display", new Vector2(0, -185), new Vector2(600, 60), 48);
        s.btnFullScreen = Button(panel, "BtnFullScreen", "button_blue", new Vector2(-155, -300), new Vector2(290, 130), SettingPopup.WINDOWED_KEY, fontSize: 48);
        s.btnVSync = Button(panel, "BtnVSync", "button_green", new Vector2(155, -300), new Vector2(290, 130), SettingPopup.VSYNC_ON_KEY, fontSize: 48);
        // The language, named in its own words; a press moves on to the next one.
        Caption(panel, "LanguageCaption", "settings.language", new Vector2(0, -420), new Vector2(600, 60), 48);
        s.btnLanguage = Button(panel, "BtnLanguage", "button_orange", new Vector2(0, -535), new Vector2(600, 120), Texts.NativeName(Texts.Language), fontSize: 52);
        s.popup = View(panel);

        s.btnClose = CloseButton(root, new Vector2(390, 680));
        return Finish(s);
    }

    public static LevelPopup BuildLevel(GameObject canvas)
    {
        var root = Root(canvas, "LevelPopup");
        var l = root.AddComponent<LevelPopup>();
        var panel = Panel(root, "Popup", "panel_green", new Vector2(0, -20), new Vector2(980, 1560)).GameObject;
        Ribbon(panel, "ribbon_green", "levels.title", 700);

        var counter = UiKit.Image(panel, "StarCounter", "counter_bg", UiKit.Center, new Vector2(0, 620), new Vector2(380, 96),
            new Color(0.3f, 0.45f, 0.25f, 0.9f));
        counter.RaycastTarget = false;
        Icon(counter.GameObject, "Star", "star_lit", new Vector2(-150, 4), 96);
        // Placeholder for 1001 levels at three stars each. ShowLevelPopup writes the real count at
        // the first opening, because its remembered count starts at -1.
        l.txtCounStar = UiKit.Text(counter.GameObject, "TxtCounStar", "0/3003", UiKit.Center, new Vector2(30, 4), new Vector2(280, 80), 56);
        l.txtCounStar.OutlineWidth = 4f;

        // The list: a clipped view over a tall content that the grid fills with the cells in sight.
        var view = UiKit.Rect(panel, "Grid", UiKit.Center, new Vector2(0, -70), new Vector2(900, 1260));
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create(view.GameObject, "Content");
        // Anchored along the view's top edge with its pivot at the top, the content takes the
        // view's width and hangs down from there. ScrollToLevel and ScrollBy depend on this: they
        // treat a vertical position of 0 as the top of the list and larger values as further down.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.ScrollSensitivity = 120f;
        var grid = view.GameObject.AddComponent<RecyclingGrid>();
        grid.Columns = GRID_COLUMNS;
        grid.CellSize = CellSize;
        // One row takes 214 + 22 = 236 units. ScrollToLevel reads the size, spacing and top
        // padding back from the grid: centring row 10 in a view 1260 high gives 12 + 2360 + 107 -
        // 630 = 1849, while row 1 gives -275 and is clamped to 0.
        grid.Spacing = new Vector2(ROW_SPACING, 22);
        grid.PaddingTop = 12;
        grid.PaddingBottom = 12;
        // Must be set before LevelPopup.FillGrid gives the grid its count. Creation only builds
        // the objects; the BindCell callback set in LevelPopup puts an entry into them.
        grid.CreateCell = BuildCell;
        l.grid = grid;
        // The view on the panel drives closing as well: LevelPopup waits for its hide to complete
        // before it loads the play scene or switches itself off.
        l.popup = View(panel);

        // A child of the root, not of the panel, so moving or hiding the panel leaves it where it
        // is; LevelPopup hides it separately. That class also calls ShowView on the button's
        // QKUIView unchecked, so the button must carry one.
        l.btnClose = CloseButton(root, new Vector2(440, 730));
        return Finish(l);
    }

    /// <summary>
    /// One place of the level list: a level cell (its plate, number, lock and three stars) and a chapter header that
    /// runs across the whole row; the place shows one of them, or neither.
    /// </summary>
    private static GameObject BuildCell(RectTransform content)
    {
        var place = UiKit.Rect(content.GameObject, "Place", UiKit.Center, Vector2.Zero, CellSize).GameObject;
        var listCell = place.AddComponent<LevelListCell>();
        // Both halves are built for every place, since a recycled place may hold a level now and a
        // header after the next scroll.
        listCell.level = BuildLevelCell(place, content);
        listCell.header = BuildChapterHeader(place);
        return place;
    }

    /// <summary>The header of a chapter: a banner in its tint the width of a row, from the place at the row's left end.</summary>
    private static ItemChapter BuildChapterHeader(GameObject place)
    {
        // The row is 4 * 196 + 3 * 20 = 844 wide. Shifting the banner's centre by (844 - 196) / 2
        // = 324 puts its left edge at -98, the left edge of its own cell. This fits only a place
        // in the first column, which LevelListEntry.Lay ensures by padding with blanks before the
        // header; the blanks after it leave the rest of the row free.
        float rowWidth = GRID_COLUMNS * CellSize.X + (GRID_COLUMNS - 1) * ROW_SPACING;
        var banner = UiKit.Image(place, "ItemChapter", "panel", UiKit.Center, new Vector2((rowWidth - CellSize.X) / 2, -8), new Vector2(rowWidth, 176));
        banner.RaycastTarget = false;
        var go = banner.GameObject;
        var header = go.AddComponent<ItemChapter>();
        header.banner = banner;
        header.txtTitle = UiKit.Text(go, "TxtTitle", "", UiKit.Center, new Vector2(-60, 24), new Vector2(660, 80), 50, alignment: TextAnchor.MiddleLeft);
        header.txtTitle.OutlineWidth = 4f;
        header.txtNote = UiKit.Text(go, "TxtNote", "", UiKit.Center, new Vector2(-60, -42), new Vector2(660, 56), 38, alignment: TextAnchor.MiddleLeft);
        header.txtNote.OutlineWidth = 3f;
        Icon(go, "Star", "star_lit", new Vector2(300, 22), 72);
        // Sample text, replaced by ItemChapter with stars won over three per level whenever the
        // header is bound.
        header.txtStars = UiKit.Text(go, "TxtStars", "0/60", UiKit.Center, new Vector2(300, -44), new Vector2(200, 56), 40);
        header.txtStars.OutlineWidth = 3f;
        // Starts hidden; LevelListCell.Show switches both halves on or off at each binding.
        go.SetActive(false);
        return header;
    }

    private static ItemLevel BuildLevelCell(GameObject place, RectTransform content)
    {
        var plate = UiKit.Image(place, "ItemLevel", "level_cell_open", UiKit.Center, Vector2.Zero, CellSize);
        var go = plate.GameObject;
        var cell = go.AddComponent<ItemLevel>();
        cell.background = plate;
        cell.spriteCell_Open = plate.Sprite;
        // A picture that is not found leaves null here, and ShowInfoLevel assigns the chosen
        // sprite without checking it.
        cell.spriteCell_Current = GameSprites.UISpriteOrNull("level_cell_current");
        cell.spriteCell_Done = GameSprites.UISpriteOrNull("level_cell_done");
        cell.spriteCell_Locked = GameSprites.UISpriteOrNull("level_cell_locked");
        cell.txtLevel = UiKit.Text(go, "TxtLevel", "1", UiKit.Center, new Vector2(0, 24), new Vector2(180, 100), 70);
        cell.txtLevel.OutlineWidth = 5f;
        // Lock and number overlap near the middle of the plate; ShowInfoLevel shows the lock on
        // closed levels and the number on open ones.
        cell.iconLock = Icon(go, "Lock", "lock", new Vector2(0, 14), 104);
        cell.spriteStar_On = GameSprites.UISpriteOrNull("star_lit");
        cell.spriteStar_Off = GameSprites.UISpriteOrNull("star_dark");
        // Order matters: ShowInfoLevel lights stars from the start of listStars, so a level with
        // two stars lights the left and middle ones. The middle star sits 10 lower and upright,
        // the outer two tilt in opposite directions.
        var slots = new (Vector2 Pos, float Tilt)[] { (new(-54, -58), 14), (new(0, -68), 0), (new(54, -58), -14) };
        foreach (var (pos, tilt) in slots)
        {
            var star = Icon(go, "Star", "star_dark", pos, 56);
            star.Transform.LocalRotation = tilt;
            cell.listStars.Add(star);
        }
        // The whole plate is the button. ItemLevel.Wire adds the click listener when the cell is
        // first bound or started, so btnLevel has to be set by then.
        cell.btnLevel = QKUIButton.Create(plate.RectTransform, Preset(content.Runtime, "ButtonPunchSoft"));
        return cell;
    }

    public static RatePopup BuildRate(GameObject canvas)
    {
        var root = Root(canvas, "RatePopup");
        var r = root.AddComponent<RatePopup>();
        var panel = Panel(root, "Popup", "panel", new Vector2(0, 0), new Vector2(860, 820)).GameObject;
        Ribbon(panel, "ribbon_orange", "rate.title", 700);
        for (int i = 0; i < 5; i++)
        {
            // The five stars form an arch: x runs -280, -140, 0, 140, 280 and y runs 200, 212,
            // 230, 212, 200, with the middle star larger. The rotation below goes from 16 through
            // 0 to -16. They are not stored in the popup's fields.
            var star = Icon(panel, "Star" + (i + 1), "star_lit", new Vector2((i - 2) * 140, 200 + (i == 2 ? 30 : i % 2 == 1 ? 12 : 0)), i == 2 ? 150 : 124);
            star.Transform.LocalRotation = (2 - i) * 8f;
        }
        Caption(panel, "Text", "rate.text", new Vector2(0, -10), new Vector2(740, 170), 50);
        r.btnLike = Button(panel, "BtnLike", "button_green", new Vector2(0, -240), new Vector2(560, 160), "rate.rate", "star_lit");
        // Gives the button a view of its own, apart from the panel's view stored in popup.
        View(r.btnLike.GameObject, POP_PRESET, null);
        r.popup = View(panel);
        r.btnClose = CloseButton(root, new Vector2(390, 370));
        return Finish(r);
    }

    public static GDPRPopup BuildGdpr(GameObject canvas)
    {
        var root = Root(canvas, "GDPRPopup");
        var g = root.AddComponent<GDPRPopup>();
        var panel = Panel(root, "Popup", "panel_blue", new Vector2(0, 0), new Vector2(860, 820)).GameObject;
        Ribbon(panel, "ribbon_blue", "consent.title", 700);
        Caption(panel, "Text", "consent.text",
            new Vector2(0, 90), new Vector2(760, 300), 46);
        // Here btnLike is the accept button of the consent prompt, not a rating.
        g.btnLike = Button(panel, "BtnLike", "button_green", new Vector2(0, -240), new Vector2(560, 160), "consent.accept", "icon_check");
        View(g.btnLike.GameObject, POP_PRESET, null);
        g.popup = View(panel);
        g.btnClose = CloseButton(root, new Vector2(390, 370));
        return Finish(g);
    }
}
