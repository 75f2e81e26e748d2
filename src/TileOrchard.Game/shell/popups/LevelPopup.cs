using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The level list: every level in a recycling grid (only the cells in sight exist) under a header per chapter,
/// the stars won over the stars there are, and a pick that leaves for "Play" at that level once the panel has
/// hidden. It opens scrolled to the level the player is on.
/// </summary>
public sealed class LevelPopup : GamePopup<LevelPopup>
{
    public enum LEVELPOPUP_ACTION_TYPE
    {
        SelectLevel = 0,
        Close = 1,
    }

    /// <summary>The list runs one past the last level (the 1001st is the first of the replays).</summary>
    public const int LEVEL_COUNT = 1001;
    public const int STARS_POSSIBLE = LEVEL_COUNT * 3;
    /// <summary>The grid is filled this long after it starts, once the panel is on its way in.</summary>
    public const float FILL_DELAY = 0.5f;

    public QKUIButton btnClose = null!;
    public QKUIView popup = null!;
    public Text txtCounStar = null!;
    public RecyclingGrid grid = null!;
    public LEVELPOPUP_ACTION_TYPE typeAction = LEVELPOPUP_ACTION_TYPE.Close;
    public InfoLevel? infoLevelSelect;

    private readonly List<InfoLevel> _levels = new();
    private bool _gridStarted;
    private int _starsShown = -1;
    private List<LevelListEntry> _entries = new();
    private readonly Dictionary<int, int> _placeOfLevel = new();

    public IReadOnlyList<InfoLevel> Levels => _levels;
    /// <summary>The grid's places: levels, chapter headers and the blanks that end a header's row.</summary>
    public IReadOnlyList<LevelListEntry> Entries => _entries;
    public ScrollRect Scroll => grid.GetComponent<ScrollRect>()!;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons()
    {
        Listen(btnClose, TouchClose);
        Listen(popup.HideBehavior.onCallback_Completed, PopupHide_Finished);
        grid.BindCell = (cell, index) =>
        {
            if (index < _entries.Count) cell.GetComponent<LevelListCell>()?.Show(_entries[index], ChapterTable.Of(Runtime));
        };
    }

    public void ShowLevelPopup()
    {
        BeginOpening();
        HideForOpening(btnClose);
        int stars = Config.GetCountStars();
        if (stars != _starsShown || txtCounStar.Value.Length == 0)
        {
            _starsShown = stars;
            txtCounStar.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, STARS_POSSIBLE);
        }
        PlayOpening();
        if (!_gridStarted)
        {
            _gridStarted = true;
            Timers.After(this, FILL_DELAY, FillGrid);
        }
        else if (_entries.Count > 0) ScrollToLevel(Config.currLevel);
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.01f, () => popup.ShowView())
        .InsertCallback(0.4f, () => btnClose.GetComponent<QKUIView>()!.ShowView());

    /// <summary>One record per level with its stored stars (0 where none is stored).</summary>
    private void FillGrid()
    {
        _levels.Clear();
        for (int level = 1; level <= LEVEL_COUNT; level++) _levels.Add(new InfoLevel(level, Config.LevelStar(level)));
        _entries = LevelListEntry.Lay(_levels, ChapterTable.Of(Runtime), grid.Columns);
        _placeOfLevel.Clear();
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].level is { } info) _placeOfLevel[info.level] = i;
        grid.SetCount(_entries.Count);
        ScrollToLevel(Config.currLevel);
    }

    public void SelectLevel(InfoLevel infoLevel)
    {
        infoLevelSelect = infoLevel;
        typeAction = LEVELPOPUP_ACTION_TYPE.SelectLevel;
        lockGroup.SetActive(true);
        popup.HideView();
        HideCloseButton();
    }

    public void TouchClose()
    {
        typeAction = LEVELPOPUP_ACTION_TYPE.Close;
        lockGroup.SetActive(true);
        popup.HideView();
        HideCloseButton();
        if (GamePlayManager.instance is { IsDestroyed: false } gpm && gpm.IsActiveAndEnabled) gpm.SetUnPause();
    }

    private void HideCloseButton()
    {
        if (btnClose.GameObject.ActiveSelf) btnClose.GetComponent<QKUIView>()?.HideView();
    }

    private void PopupHide_Finished()
    {
        if (typeAction == LEVELPOPUP_ACTION_TYPE.SelectLevel && infoLevelSelect != null)
        {
            Config.isSelectLevel = true;
            Config.currSelectLevel = infoLevelSelect.level;
            Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        }
        GameObject.SetActive(false);
    }

    /// <summary>Scrolls the list so that <paramref name="level"/>'s row is in the middle of the view (or as near as the ends allow).</summary>
    public void ScrollToLevel(int level)
    {
        var content = Scroll.Content;
        if (content == null) return;
        int cols = Math.Max(1, grid.Columns);
        int row = PlaceOf(Math.Clamp(level, 1, LEVEL_COUNT)) / cols;
        float step = grid.CellSize.Y + grid.Spacing.Y;
        float viewH = Scroll.ViewRect.Size.Y;
        float max = Math.Max(0, content.Size.Y - viewH);
        float y = Math.Clamp(grid.PaddingTop + row * step + grid.CellSize.Y / 2 - viewH / 2, 0, max);
        Scroll.StopMovement();
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, y);
        grid.UpdateCells();
    }

    /// <summary>Moves the list by <paramref name="dy"/> units (down the list when positive), within its ends.</summary>
    public void ScrollBy(float dy)
    {
        var content = Scroll.Content;
        if (content == null) return;
        float max = Math.Max(0, content.Size.Y - Scroll.ViewRect.Size.Y);
        Scroll.StopMovement();
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, Math.Clamp(content.AnchoredPosition.Y + dy, 0, max));
        grid.UpdateCells();
    }

    /// <summary>The place of a level in the grid (its row is the place over the columns).</summary>
    public int PlaceOf(int level) => _placeOfLevel.TryGetValue(level, out var place) ? place : level - 1;

    public ItemLevel? CellOf(int level) =>
        grid.VisibleCells.TryGetValue(PlaceOf(level), out var go) && !go.IsDestroyed ? go.GetComponent<LevelListCell>()?.level : null;

    /// <summary>The levels in sight, in order.</summary>
    public IEnumerable<int> VisibleLevels =>
        grid.VisibleCells.Keys.Where(i => i < _entries.Count && _entries[i].level != null).Order().Select(i => _entries[i].level!.level);

    /// <summary>The chapter headers in sight, by their grid place.</summary>
    public IEnumerable<(int place, ItemChapter header)> VisibleHeaders =>
        grid.VisibleCells.Where(kv => kv.Key < _entries.Count && _entries[kv.Key].chapter != null && !kv.Value.IsDestroyed)
            .OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value.GetComponent<LevelListCell>()!.header));
}
