using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// A place of the level list's grid. The grid reuses its cells as the list scrolls, so each holds both a level
/// cell and a chapter header and shows whichever its entry asks for.
/// </summary>
public sealed class LevelListCell : Component
{
    public ItemLevel level = null!;
    public ItemChapter header = null!;

    public void Show(LevelListEntry entry, ChapterTable chapters)
    {
        level.GameObject.SetActive(entry.level != null);
        header.GameObject.SetActive(entry.chapter != null);
        if (entry.level != null) level.SetInitItemLevel(entry.level);
        if (entry.chapter is { } c)
        {
            var stars = 0;
            for (var l = c.first; l <= c.last; l++) stars += Math.Min(3, Config.LevelStar(l));
            header.SetInitItemChapter(c, chapters.TintOf(c), stars);
        }
    }
}
