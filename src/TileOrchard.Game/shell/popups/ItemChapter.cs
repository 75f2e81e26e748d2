using System.Globalization;
using System.Runtime.CompilerServices;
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
/// stars won in it over the stars it holds, and the big board it ends on when it announces one. The list
/// re-dresses its headers as it scrolls; each chapter's texts are made once per language (and its stars line
/// once per count) and kept, so a header shown again builds no string.
/// </summary>
public sealed class ItemChapter : Component
{
    private static readonly ConditionalWeakTable<Chapter, KeptTexts> Kept = new();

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
        // The name is the language's too: the texts are said again after a change of language.
        if (!_listening)
        {
            _listening = true;
            Texts.Listen(this, () => { if (chapter != null) ShowTexts(TextsOf(chapter)); });
        }
        var kept = TextsOf(_chapter);
        if (kept.stars != stars)
        {
            kept.stars = stars;
            kept.starsLine = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, (_chapter.last - _chapter.first + 1) * 3);
        }
        txtStars.Value = kept.starsLine;
        ShowTexts(kept);
    }

    private void ShowTexts(KeptTexts kept)
    {
        txtTitle.Show(kept.title);
        txtNote.Show(kept.note);
    }

    /// <summary>The chapter's kept texts, in the current language.</summary>
    private static KeptTexts TextsOf(Chapter chapter)
    {
        var kept = Kept.GetValue(chapter, static _ => new KeptTexts());
        if (kept.version != Texts.Version)
        {
            kept.version = Texts.Version;
            kept.title = chapter.Title;
            kept.note = chapter.bigBoard is { } big
                ? Texts.Format("chapter.finale", CountTexts.Plain(big))
                : Texts.Format("chapter.levels", CountTexts.Plain(chapter.first), CountTexts.Plain(chapter.last));
        }
        return kept;
    }

    private sealed class KeptTexts
    {
        public int version = -1;
        public string title = "", note = "", starsLine = "";
        public int stars = -1;
    }
}
