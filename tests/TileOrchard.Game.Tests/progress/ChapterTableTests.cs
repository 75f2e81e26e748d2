/*
 * Parses a small chapter table from JSON and checks what the game reads out of it: the chapter a
 * level falls in, the theme tint, the refusal of a malformed table and the progress line of the
 * win popup. ChapterTable.Parse validates the text, Of turns a level number into a chapter, and
 * WinPopup2.ChapterLine combines that chapter with the level to make the text. Levels past the
 * table, or with no table at all, still get a chapter by arithmetic.
 */
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Tests.Progress;

public sealed class ChapterTableTests
{
    /// <summary>
    /// Chapter 2 names the theme "frost", which the themes list lacks, and the tint test relies on
    /// that. The refusal cases swap exact substrings of this text, so a change of spacing or
    /// numbers here makes Replace do nothing and Parse succeed.
    /// </summary>
    private const string Two = """
        { "chapterSize": 20, "themes": [ { "name": "meadow", "tint": "#C5E6A6" } ],
          "chapters": [
            { "chapter": 1, "name": "First", "theme": "meadow", "first": 1, "last": 20, "bigBoard": null, "pictures": [] },
            { "chapter": 2, "name": "Second", "theme": "frost", "first": 21, "last": 40, "bigBoard": 40, "pictures": [] } ] }
        """;

    /// <summary>
    /// Levels 20 and 21 sit on either side of a chapter boundary. Beyond level 40 the chapter
    /// number keeps counting while the replay number restarts at 1, so level 75 lands in 61 to 80,
    /// chapter 4, "Replay 2".
    /// </summary>
    [Theory]
    // level, chapter, name, first, last
    [InlineData(1, 1, "First", 1, 20)]
    [InlineData(20, 1, "First", 1, 20)]
    [InlineData(21, 2, "Second", 21, 40)]
    [InlineData(40, 2, "Second", 21, 40)]
    [InlineData(41, 3, "Replay 1", 41, 60)] // past the table, chapters of the same size go on by number
    [InlineData(75, 4, "Replay 2", 61, 80)]
    public void Every_level_has_one_chapter(int level, int number, string name, int first, int last)
    {
        var c = ChapterTable.Parse(Two).Of(level);
        Assert.Equal((number, name, first, last), (c.number, c.name, c.first, c.last));
    }

    [Fact]
    public void Without_a_table_the_chapters_are_plain_runs_of_twenty()
    {
        // An empty table falls back to runs of 20, so level 25 is in the second run, 21 to 40, and
        // the name is made from those bounds.
        var c = new ChapterTable().Of(25);
        Assert.Equal((2, "Levels 21 to 40", 21, 40), (c.number, c.name, c.first, c.last));
    }

    [Fact]
    public void A_theme_gives_its_tint_and_an_unknown_one_white()
    {
        var table = ChapterTable.Parse(Two);
        Assert.Equal(Engine.Color.FromHex("#C5E6A6"), table.TintOf(table.Chapters[0]));
        Assert.Equal(Engine.Color.White, table.TintOf(table.Chapters[1]));
        Assert.Equal(40, table.Chapters[1].bigBoard);
        Assert.Null(table.Chapters[0].bigBoard);
    }

    /// <summary>
    /// The message has to point at the fault: the start that was expected (21, one past the
    /// previous last of 20), the broken rule, or the bad value itself.
    /// </summary>
    [Theory]
    [InlineData("\"first\": 21, \"last\": 40", "\"first\": 22, \"last\": 40", "start at 21")] // a gap between chapters
    [InlineData("\"chapterSize\": 20", "\"chapterSize\": 0", "not positive")]
    [InlineData("\"tint\": \"#C5E6A6\"", "\"tint\": \"green\"", "green")]
    public void A_broken_table_is_refused_with_the_fault(string from, string to, string expected)
    {
        var e = Assert.ThrowsAny<FormatException>(() => ChapterTable.Parse(Two.Replace(from, to)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The position counts from the chapter's first level, so level 21 is 1 of 20. The chapter's
    /// last level switches to the "complete" wording and shows no count.
    /// </summary>
    [Theory]
    [InlineData(7, "Chapter 1 · First · 7 of 20")]
    [InlineData(20, "Chapter 1 · First complete!")]
    [InlineData(21, "Chapter 2 · Second · 1 of 20")]
    public void The_win_popup_names_the_chapter_and_how_far_into_it_the_level_is(int level, string expected)
    {
        var table = ChapterTable.Parse(Two);
        Assert.Equal(expected, WinPopup2.ChapterLine(table.Of(level), level));
    }
}
