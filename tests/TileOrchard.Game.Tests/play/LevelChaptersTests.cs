using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Engine;
using TileOrchard.LevelGen;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The shipped levels as chapters: the table beside them, the size of neighbouring boards, the pictures their
/// lowest floors draw, how the difficulty climbs from chapter to chapter, and the promises the curve makes
/// (first loss at level 20, the booster floor with a new save's stock), checked by the simulator.
/// </summary>
public sealed class LevelChaptersTests
{
    private static readonly string AssetRoot = AssetPaths.FindAssetRoot();

    private static readonly Lazy<List<LevelFile>> Files = new(() =>
        Enumerable.Range(1, LevelValidator.LEVEL_COUNT).Select(n => LevelFile.Load(LevelFile.GetPath(AssetRoot, n))).ToList());

    private static string TableText => File.ReadAllText(Path.Combine(AssetRoot, ChapterTable.ADDRESS));

    private static ChapterTable Table => ChapterTable.Parse(TableText);

    [Fact]
    public void The_levels_come_in_fifty_named_and_themed_chapters_of_twenty()
    {
        var problems = LevelSetRules.CheckChapters(Table, ChapterFile.ReadPictures(TableText).Count);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.All(Table.Chapters, c =>
        {
            // Each chapter ends on a marked hard level, has one in its middle, and opens with a breather (the first, the tutorial).
            Assert.True(Curve.IsHard(c.last), $"chapter {c.number} ends on level {c.last}, not a hard level");
            Assert.True(c.number == 1 || Curve.IsEasy(c.first), $"chapter {c.number} opens on level {c.first}, not an easy level");
            Assert.True(c.number == 1 || Curve.IsHard(c.first + 9), $"chapter {c.number}'s tenth level is not a hard one");
        });
    }

    [Fact]
    public void Neighbouring_ordinary_levels_keep_the_size_rule_and_only_announced_finales_are_big()
    {
        var problems = LevelSetRules.CheckSizes(Files.Value, Table);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        var big = Table.Chapters.Where(c => c.bigBoard != null).ToList();
        Assert.InRange(big.Count, 3, Chapters.COUNT / Chapters.BIG_EVERY - 1);
        Assert.All(big, c => Assert.True(Chapters.IsBigFinale(c.last)));
    }

    [Theory]
    // tiles before, tiles after, whether the step keeps the rule: a quarter of the smaller count, or two triples
    [InlineData(24, 30, true)]
    [InlineData(24, 31, false)]
    [InlineData(30, 24, true)]
    [InlineData(100, 125, true)]
    [InlineData(100, 126, false)]
    [InlineData(126, 100, false)]
    [InlineData(12, 18, true)]
    [InlineData(12, 19, false)]
    public void The_size_rule_allows_a_quarter_or_two_triples(int before, int after, bool smooth)
    {
        Assert.Equal(smooth, Chapters.IsSmoothStep(before, after));
        var (lo, hi) = Chapters.SmoothWindow(before);
        Assert.Equal(smooth, after >= lo && after <= hi);
    }

    [Theory]
    // levels whose size may jump: a chapter's first, the hard levels and the breather after each
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, false)] // before the first losable level nothing is marked hard
    [InlineData(20, true)]
    [InlineData(21, true)]
    [InlineData(22, false)]
    [InlineData(30, true)]
    [InlineData(31, true)]
    [InlineData(39, false)]
    public void Only_a_chapter_start_a_hard_level_and_its_breather_may_jump(int level, bool jumps) =>
        Assert.Equal(jumps, Chapters.MayJump(level));

    [Fact]
    public void No_picture_comes_back_turned_mirrored_or_nearly_the_same_within_twenty_levels_and_no_family_is_over_eight_percent()
    {
        var families = ChapterFile.ReadPictures(TableText).Select(PictureRules.FamilyOf).ToList();
        var problems = PictureRules.Check(Files.Value, families);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.True(families.GroupBy(f => f).Max(g => g.Count()) <= 80);
    }

    private static LevelFile Floor(int level, params string[] rows)
    {
        var file = new LevelFile { level = level, itemKinds = new List<int> { 1, 2, 3 } };
        file.floors.Add(new LevelFloor { xMin = -2, yMin = 0, rows = rows.ToList() });
        return file;
    }

    [Theory]
    // a lopsided L of 9 tiles at level 1, then the picture at a later level: the problem expected, or none
    [InlineData(5, new[] { "###..", "#....", "#....", "####." }, "the one of level 1 again")]                     // the same
    [InlineData(5, new[] { "..###", "....#", "....#", ".####" }, "the one of level 1 again")]                     // mirrored
    [InlineData(5, new[] { "####.", "#....", "#....", "###.." }, "the one of level 1 again")]                     // upside down
    [InlineData(5, new[] { "####", "#..#", "#..#", "...#" }, "the one of level 1 again")]                         // turned and mirrored
    [InlineData(5, new[] { "###..", "#....", "#....", "#####" }, "lies 90% on the one of level 1")]               // one tile more: 9 of 10
    [InlineData(5, new[] { "###..", "#.#..", "#....", "####." }, "lies 90% on the one of level 1")]
    [InlineData(5, new[] { "#####", "#....", "#....", "#...." }, "")]                                             // another L: 7 of 9 at best
    [InlineData(22, new[] { "###..", "#....", "#....", "####." }, "")]                                            // far enough apart
    public void A_picture_clashes_with_itself_turned_or_mirrored_and_with_one_nearly_the_same(int level, string[] rows, string expected)
    {
        var first = Floor(1, "###..", "#....", "#....", "####.");
        var problems = PictureRules.CheckRepeats(new[] { first, Floor(level, rows) });
        if (expected == "") Assert.Empty(problems);
        else Assert.Contains(expected, Assert.Single(problems));
    }

    [Fact]
    public void The_family_cap_counts_every_level_of_a_family()
    {
        var families = Enumerable.Range(1, 50).Select(n => n <= 5 ? "heart" : "f" + n).ToList();
        Assert.Equal("the picture family heart draws 5 levels, more than 4", Assert.Single(PictureRules.CheckFamilies(families)));
        families[4] = "other";
        Assert.Empty(PictureRules.CheckFamilies(families));
    }

    [Fact]
    public void Depth_cover_and_kinds_climb_across_the_chapters_in_steps_no_larger_than_a_bands()
    {
        var perLevel = Files.Value.Select(f =>
        {
            var board = BoardGeometry.From(f);
            return (level: f.level, depth: (double)board.GetCoverDepth(), cover: board.GetCover(), kinds: (double)f.itemKinds.Count);
        }).ToList();
        foreach (var (what, pick) in new (string, Func<(int level, double depth, double cover, double kinds), double>)[]
                 { ("depth", l => l.depth), ("cover", l => l.cover), ("kinds", l => l.kinds) })
        {
            var chapters = Enumerable.Range(1, Chapters.COUNT).Select(c => Median(perLevel.Where(l => Chapters.Of(l.level) == c).Select(pick))).ToList();
            var bands = Curve.Bands.Select(b => Median(perLevel.Where(l => l.level >= b.from && l.level <= b.to).Select(pick))).ToList();
            var bandStep = bands.Zip(bands.Skip(1), (a, b) => Math.Abs(b - a)).Max();
            for (var c = 1; c < chapters.Count; c++)
                Assert.True(Math.Abs(chapters[c] - chapters[c - 1]) <= bandStep + 1e-9,
                    $"{what}: chapter {c} to {c + 1} steps from {chapters[c - 1]:0.##} to {chapters[c]:0.##}, more than a band's {bandStep:0.##}");
            Assert.True(chapters.Skip(40).Average() > chapters.Take(10).Average(), $"{what} does not climb: {string.Join(", ", chapters.Select(x => x.ToString("0.##")))}");
            Assert.True(bands[^1] > bands[1], $"{what} by band: {string.Join(", ", bands)}");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    [Fact]
    public void No_level_before_twenty_loses_one_of_twenty_thousand_deals_and_level_twenty_can_be_lost()
    {
        var lost = new int[Curve.FIRST_LOSABLE + 1];
        Parallel.For(2, Curve.FIRST_LOSABLE + 1, n =>
        {
            var file = Files.Value[n - 1];
            var m = WinRate.Of(file, BoardGeometry.From(file), LevelMaker.SURE_VERIFY_DEALS, new Rng(0x20_000UL + (ulong)n), BoosterStock.None);
            lost[n] = (int)Math.Round((1 - m.greedy) * LevelMaker.SURE_VERIFY_DEALS);
        });
        Assert.Equal(new int[Curve.FIRST_LOSABLE], lost.Take(Curve.FIRST_LOSABLE));
        Assert.True(lost[Curve.FIRST_LOSABLE] > 0);
    }

    [Fact]
    public void Every_level_is_won_nine_times_in_ten_with_a_new_saves_boosters()
    {
        // The fresh deals the published curve is measured on.
        var played = PlayedCurve.Measure(Files.Value, PlayedCurve.FRESH_DEALS, LevelMaker.Boosters);
        var weak = played.levels.Where((n, i) => played.boosted[i] < Curve.BOOSTED_FLOOR).ToList();
        Assert.True(weak.Count == 0, "below the floor: " + string.Join(", ", weak));
        // A chapter opens with a breather: its first level is won nine times in ten without boosters.
        var stiff = Table.Chapters.Where(c => played.greedy[c.first - 1] < Curve.EASY_LOWEST).Select(c => c.first).ToList();
        Assert.True(stiff.Count == 0, "chapters that open hard: " + string.Join(", ", stiff));
    }
}

/// <summary>The booster floor is promised for what a player who never adds a booster holds.</summary>
[Collection(StaticGameState.Name)]
public sealed class LevelBoosterStockTests : StaticGameStateTest
{
    [Fact]
    public void The_booster_player_brings_the_stock_of_a_new_save()
    {
        Assert.Equal(Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SUGGEST), LevelMaker.Boosters.suggests);
        Assert.Equal(Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SHUFFLE), LevelMaker.Boosters.shuffles);
    }
}
