using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// What one place of the level list shows: a level, the header of a chapter, or nothing (the rest of a
/// header's row, and the places after the last level).
/// </summary>
public readonly record struct LevelListEntry(InfoLevel? level, Chapter? chapter)
{
    /// <summary>
    /// The list's places, row by row: each chapter starts a row with its header, which takes the whole row,
    /// and its levels follow on the rows below.
    /// </summary>
    public static List<LevelListEntry> Lay(IReadOnlyList<InfoLevel> levels, ChapterTable chapters, int columns)
    {
        columns = Math.Max(1, columns);
        var entries = new List<LevelListEntry>();
        Chapter? current = null;
        foreach (var info in levels)
        {
            var chapter = chapters.Of(info.level);
            if (current == null || chapter.number != current.number)
            {
                current = chapter;
                while (entries.Count % columns != 0) entries.Add(default);
                entries.Add(new LevelListEntry(null, chapter));
                while (entries.Count % columns != 0) entries.Add(default);
            }
            entries.Add(new LevelListEntry(info, null));
        }
        return entries;
    }
}

/// <summary>
/// The header of one chapter in the level list: a banner in the chapter's tint with its number and name, the
/// stars won in it over the stars it holds, and the big board it ends on when it announces one.
/// </summary>
public sealed class ItemChapter : Component
{
    public Image banner = null!;
    public Text txtTitle = null!;
    public Text txtStars = null!;
    public Text txtNote = null!;
    public Chapter? chapter;

    public void SetInitItemChapter(Chapter _chapter, Color tint, int stars)
    {
        chapter = _chapter;
        banner.Color = tint;
        txtTitle.Value = _chapter.Title;
        txtStars.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, (_chapter.last - _chapter.first + 1) * 3);
        txtNote.Value = _chapter.bigBoard is { } big
            ? string.Format(CultureInfo.InvariantCulture, "Finale: a big board on level {0}", big)
            : string.Format(CultureInfo.InvariantCulture, "Levels {0} to {1}", _chapter.first, _chapter.last);
    }
}
