using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;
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
    private bool _listening;

    public void SetInitItemChapter(Chapter _chapter, Color tint, int stars)
    {
        chapter = _chapter;
        banner.Color = tint;
        // The name is the language's too: the title is made again after a change of language.
        if (!_listening)
        {
            _listening = true;
            Texts.Listen(this, () => { if (chapter != null) txtTitle.Value = chapter.Title; });
        }
        txtTitle.Show(_chapter.Title);
        txtStars.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, (_chapter.last - _chapter.first + 1) * 3);
        if (_chapter.bigBoard is { } big) txtNote.Say("chapter.finale", CountTexts.Plain(big));
        else txtNote.Say("chapter.levels", CountTexts.Plain(_chapter.first), CountTexts.Plain(_chapter.last));
    }
}
