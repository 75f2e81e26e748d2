using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// A cell of the level list. The grid reuses cells as the list scrolls, so a cell shows whichever level it
/// was last handed and binding it allocates nothing.
/// </summary>
public sealed class ItemLevel : Component
{
    public Text txtLevel = null!;
    public Image iconLock = null!;
    public List<Image> listStars = new();
    public Sprite? spriteStar_On, spriteStar_Off;
    public Image? background;
    public Sprite? spriteCell_Open, spriteCell_Current, spriteCell_Done, spriteCell_Locked;
    public QKUIButton btnLevel = null!;
    public InfoLevel? infoLevel;

    private bool _wired;
    private int _lit;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        btnLevel.OnPointerClickCallBack_Completed.AddListener(TouchLevel);
    }

    public void SetInitItemLevel(InfoLevel _infoLevel)
    {
        Wire();
        infoLevel = _infoLevel;
        ShowInfoLevel();
    }

    public bool IsOpen => infoLevel != null && IsLevelOpen(infoLevel.level);

    public static bool IsLevelOpen(int level) => level <= Config.currLevel || Config.isHackMode;

    public void ShowInfoLevel()
    {
        if (infoLevel == null) return;
        int level = infoLevel.level, current = Config.currLevel;
        bool open = IsLevelOpen(level);
        _lit = 0;
        // Kept per number, so rebinding a scrolled cell makes no string.
        txtLevel.Value = LocalNumbers.Invariant(level);

        btnLevel.Interactable = open;
        iconLock.GameObject.SetActive(!open);
        txtLevel.GameObject.SetActive(open);
        foreach (var star in listStars)
        {
            star.Sprite = spriteStar_Off;
            star.GameObject.SetActive(open);
        }
        if (background != null)
            background.Sprite = !open ? spriteCell_Locked : level == current ? spriteCell_Current : level < current ? spriteCell_Done : spriteCell_Open;

        // The level being played shows no stars yet, whatever an earlier pass left.
        if (!open || level == current) return;
        if (infoLevel.star > 3) infoLevel.star = 3;
        for (int i = 0; i < infoLevel.star && i < listStars.Count; i++) listStars[i].Sprite = spriteStar_On;
        _lit = Math.Max(0, Math.Min(infoLevel.star, listStars.Count));
    }

    /// <summary>The number of lit stars the cell shows.</summary>
    public int LitStars => _lit;

    private void TouchLevel()
    {
        if (infoLevel != null && IsOpen) LevelPopup.instance?.SelectLevel(infoLevel);
    }
}
