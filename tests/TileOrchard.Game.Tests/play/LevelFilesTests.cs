/*
 * Checks the level files from three sides: the shipped set, the reader and writer, and the
 * validator. The shipped levels are loaded from the asset root and measured for size, depth and
 * variety, in part by sums made here and not by the validator. Reader tests parse JSON held in
 * strings and look at defaults, reading order and error texts. Validator tests build small levels
 * in memory, break one rule at a time and compare the problems reported; an empty expected text
 * means that there must be none.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;

namespace TileOrchard.Game.Tests;

public class LevelFilesTests
{
    private static string LevelsFolder => Path.Combine(AssetPaths.FindAssetRoot(), "levels");

    /// <summary>
    /// Lazy, so each enumeration reads the files from disk again; go through it once or keep a
    /// list. A filter placed after it, such as levels from 800 on, still loads the earlier files,
    /// and a file that cannot be read fails the test that is enumerating.
    /// </summary>
    private static IEnumerable<(int n, LevelFile file)> AllLevels() =>
        Enumerable.Range(1, LevelValidator.LEVEL_COUNT)
            .Select(n => (n, LevelFile.Load(Path.Combine(LevelsFolder, LevelFile.GetFileName(n)))));

    [Fact]
    public void EveryShippedLevelPassesTheValidator()
    {
        var problems = LevelValidator.ValidateFolder(LevelsFolder);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void EveryShippedBoardFitsThePlayAreaWithoutThePlayTestFit()
    {
        foreach (var (n, file) in AllLevels())
        {
            // Measured here from the raw cells rather than through the validator, so the two keep each other honest.
            var centres = new List<Vector2>();
            // Keyed by the cell's own x with floor offsets ignored, so tiles of different floors
            // in the same column count together.
            var columns = new Dictionary<int, List<int>>();
            for (var f = 0; f < file.floors.Count; f++)
            {
                var cells = file.floors[f].GetOccupiedCells();
                // The tutorial triple is not stored in the file, so it is added here; otherwise
                // level 1 would be measured without three of its tiles.
                if (n == 1 && f == LevelFile.TUTORIAL_FLOOR) cells.AddRange(LevelFile.TutorialCells);
                foreach (var (x, y) in cells)
                {
                    // A cell is 1.2 units, and the offset is scaled along with it. The board's
                    // position is left out because it moves all centres alike and cancels in the
                    // differences below.
                    centres.Add((file.floors[f].offset + new Vector2(1.2f * x, 1.2f * y)) * file.board.scale);
                    if (!columns.TryGetValue(x, out var ys)) columns[x] = ys = new List<int>();
                    ys.Add(y);
                }
            }
            var across = centres.Max(c => c.X) - centres.Min(c => c.X);
            var up = centres.Max(c => c.Y) - centres.Min(c => c.Y);
            Assert.True(across <= 10.2f + 1e-3f, $"level {n} spreads {across} across");
            Assert.True(up <= 9.6f + 1e-3f, $"level {n} spreads {up} up");
            // The span includes gaps: tiles at rows 0 and 7 alone already make 8. The small
            // allowance in the two checks above is for float rounding and is not needed for whole
            // rows.
            Assert.True(columns.Values.All(ys => ys.Max() - ys.Min() + 1 <= 8), $"level {n} has a column taller than 8 rows");
        }
    }

    [Fact]
    public void TheTutorialLevelCentresItsTripleOnTopOfTwoFloors()
    {
        var file = LevelFile.Load(Path.Combine(LevelsFolder, LevelFile.GetFileName(1)));
        Assert.Equal(2, file.floors.Count);
        Assert.Equal(3, file.itemKinds.Count);
        // CountCells does not include the tutorial triple, hence the 3 added.
        Assert.True(file.CountCells() + 3 <= 15, "the first level should stay small");
        var tutorialFloor = file.floors[LevelFile.TUTORIAL_FLOOR];
        // The average of the three cell centres in board units. Scaled and moved by the board's
        // position, it must land on (0, 0).
        var centre = LevelFile.TutorialCells.Aggregate(Vector2.Zero, (sum, c) => sum + tutorialFloor.GetCellCentre(c)) / 3;
        Assert.Equal(0f, file.board.position.X + centre.X * file.board.scale, 3);
        Assert.Equal(0f, file.board.position.Y + centre.Y * file.board.scale, 3);
    }

    [Fact]
    public void TheBandReplayedAfterTheFirstPassStaysBig()
    {
        // Levels 800 to 1000 come back at random once all 1000 are cleared; the one after each hard level is an easy one.
        foreach (var (n, file) in AllLevels().Where(l => l.n >= 800))
        {
            // Levels 801, 811 and so on up to 991 follow a hard level and may be smaller: 5 floors
            // and 10 kinds where the others need 6 and 12.
            var easy = n % 10 == 1;
            Assert.True(file.floors.Count >= (easy ? 5 : 6), $"level {n} stacks only {file.floors.Count} floors");
            Assert.True(file.itemKinds.Count >= (easy ? 10 : 12), $"level {n} deals only {file.itemKinds.Count} kinds");
        }
    }

    [Fact]
    public void TheShippedBoardsAreVaried()
    {
        var files = AllLevels().Select(l => l.file).ToList();
        // Not one mound after another: some boards are lopsided, and some have more than one footprint.
        var lopsided = files.Count(f =>
        {
            // Centres become whole half-cell steps of 0.6, so that mirrored positions compare
            // exactly: 1.8 becomes 3 and its mirror image is -3. The set merges tiles stacked on
            // the same spot, so the footprint of all floors together decides. A board is lopsided
            // as soon as one centre has no partner across x = 0.
            var centres = LevelValidator.GetTileCentres(f).Select(c => ((int)MathF.Round(c.X / 0.6f), (int)MathF.Round(c.Y / 0.6f))).ToHashSet();
            return centres.Any(c => !centres.Contains((-c.Item1, c.Item2)));
        });
        // Bounded on both sides: at least 100 boards must be lopsided, and at least 100 must not
        // be.
        Assert.InRange(lopsided, 100, 900);
    }

    /// <summary>
    /// A row of nine on floor 0 (starting at column <paramref name="xMin"/>) under three half a cell up and right:
    /// the three cover four of the nine, so 8 tiles are free at the start.
    /// </summary>
    private static LevelFile SetLevel(int n, int xMin, int top, int kinds)
    {
        // The upper floor's column is counted from xMin, so changing xMin moves the whole stack
        // and changing top alters its shape. The 9 + 3 tiles keep the count a multiple of 3.
        var file = new LevelFile { level = n, itemKinds = Enumerable.Range(1, kinds).ToList() };
        file.floors.Add(new LevelFloor { xMin = xMin, yMin = 0, rows = new List<string> { "#########" } });
        file.floors.Add(new LevelFloor { xMin = xMin + top, yMin = 0, offset = new Vector2(0.6f, 0.6f), rows = new List<string> { "###" } });
        return file;
    }

    /// <summary>
    /// Eight free tiles are enough for 4 kinds (1.7 x 4 = 6.8) but not for 5 (8.5). A lowest floor
    /// may return after more than 20 levels: 2 to 22 is 20 apart and refused, 2 to 23 is 21 apart
    /// and allowed. A whole stack may not return even at that distance. The same shape at another
    /// xMin counts as different, so levels 2, 3 and 4 in the first case pass, and level 12 in the
    /// last clashes with 5 but not with 9.
    /// </summary>
    [Theory]
    // level:xMin of floor 0:column of the three on top (from floor 0's first) for each level, the kinds of the
    // last one, the problems expected. (Level 1 is left out: its tutorial triple would add tiles.)
    [InlineData("2:0:2 3:1:2 4:2:2", 4, "")]
    [InlineData("2:0:2", 5, "Level2.json: only 8 tiles are free at the start, fewer than 1.7 for each of its 5 kinds")]
    [InlineData("2:0:2 22:0:3", 4, "Level22.json: its lowest floor is the one of level 2, 20 or fewer levels before")]
    [InlineData("2:0:2 23:0:3", 4, "")]
    [InlineData("2:0:2 23:0:2", 4, "Level23.json: repeats the whole stack of level 2")]
    [InlineData("5:0:2 9:3:2 12:0:2", 4, "Level12.json: its lowest floor is the one of level 5, 20 or fewer levels before|Level12.json: repeats the whole stack of level 5")]
    public void TheSetRulesNameEveryUnfairOpeningAndEveryRepeat(string levels, int lastKinds, string expected)
    {
        var parts = levels.Split(' ').Select(p => p.Split(':').Select(int.Parse).ToArray()).ToList();
        // Only the last level gets lastKinds; the earlier ones deal 4, which passes the opening
        // rule, so any complaint about kinds belongs to the last.
        var files = parts.Select((p, i) => SetLevel(p[0], p[1], p[2], i == parts.Count - 1 ? lastKinds : 4)).ToList();

        var problems = LevelValidator.ValidateSet(files);

        // Compares the whole list in order, so an extra problem fails the test as much as a
        // missing one.
        Assert.Equal(expected == "" ? Array.Empty<string>() : expected.Split('|'), problems);
        Assert.Equal(8, LevelValidator.CountOpenTiles(files[0]));
    }

    /// <summary>
    /// A valid level without a config object. The test puts one in front of "floors", so each
    /// config text must end with a comma.
    /// </summary>
    private const string NoConfigFixture = """
        { "level": 7, "board": { "scale": 1, "position": { "x": 0, "y": 0 } }, "itemKinds": [1, 2, 3],
          "floors": [ { "xMin": 0, "yMin": 0, "offset": { "x": 0, "y": 0 }, "rows": ["###"] } ] }
        """;

    /// <summary>
    /// The first case leaves everything out, the second gives two fields and the third gives them
    /// all. A list in the file replaces the default as a whole: [7] yields just 7, not 7 followed
    /// by the remaining defaults.
    /// </summary>
    [Theory]
    [InlineData("", 5f, new[] { 0f, 25f, 50f, 75f }, new[] { 2, 1, 2, 3 }, new[] { 2, 3, 4, 5 }, new[] { 50, 20, 20, 10 })]
    [InlineData("\"config\": { \"timeA\": 8, \"listXReward_Value\": [7] },", 8f, new[] { 0f, 25f, 50f, 75f }, new[] { 2, 1, 2, 3 }, new[] { 7 }, new[] { 50, 20, 20, 10 })]
    [InlineData("\"config\": { \"timeA\": 6, \"scoreInterval_Decrease\": 1, \"scoreInterval_Increase\": 3, \"listScrore_Stars\": [0, 10, 20, 30], " +
        "\"listRewards_CoinValue\": [4], \"listXReward_Value\": [5, 6], \"listXReward_Percent\": [100] },",
        6f, new[] { 0f, 10f, 20f, 30f }, new[] { 4 }, new[] { 5, 6 }, new[] { 100 })]
    public void EveryTuningFieldTheFileLeavesOutKeepsItsDefault(string config, float timeA, float[] stars, int[] coins, int[] values, int[] percents)
    {
        var file = LevelFile.Parse(NoConfigFixture.Replace("\"floors\"", config + " \"floors\""), "Level7.json");

        Assert.Equal(timeA, file.config.timeA);
        Assert.Equal(stars, file.config.listScrore_Stars);
        Assert.Equal(coins, file.config.listRewards_CoinValue);
        Assert.Equal(values, file.config.listXReward_Value);
        Assert.Equal(percents, file.config.listXReward_Percent);
        // These two belong to the type and not to the parsed file, so they read 1 and 3 in each
        // case, whether or not the file states them.
        Assert.Equal(1.0f, ConfigLevelGame.scoreInterval_Decrease);
        Assert.Equal(3.0f, ConfigLevelGame.scoreInterval_Increase);
    }

    /// <summary>
    /// Rows are written top first, so the last one lies at yMin. On the second floor the bottom row
    /// has its tile in the seventh place: x = -1 + 6 = 5 and y = -2. The gaps and the empty row
    /// check that only occupied cells are numbered.
    /// </summary>
    private const string ReadingOrderFixture = """
        {
          "level": 7,
          "board": { "scale": 1, "position": { "x": 0, "y": 0.5 } },
          "itemKinds": [4, 9],
          "config": { "timeA": 6.5 },
          "floors": [
            { "xMin": 0, "yMin": 0, "offset": { "x": 0, "y": 0 }, "rows": ["#.", "##"] },
            { "xMin": -1, "yMin": -2, "offset": { "x": 0.6, "y": -0.6 },
              "rows": ["#......", ".#.....", ".......", "......#"] }
          ]
        }
        """;

    [Fact]
    public void RecordsRunFloorByFloorBottomRowFirstLeftToRight()
    {
        var file = LevelFile.Parse(ReadingOrderFixture, "Level7.json");

        var records = file.GetItemTileDatas().Select(r => (r.floorIndex, r.indexOnMap, r.posTile)).ToList();
        // Each entry is floor, index, cell. The index starts at 1 and runs on across floors, so
        // the second floor begins at 4.
        Assert.Equal(new[]
        {
            (0, 1, (0, 0)), (0, 2, (1, 0)), (0, 3, (0, 1)),
            (1, 4, (5, -2)), (1, 5, (0, 0)), (1, 6, (-1, 1)),
        }, records);
        Assert.Equal(new[] { (5, -2), (0, 0), (-1, 1) }, file.GetOccupiedCells()[1]);
        // The floor's offset plus 1.2 per cell: 0.6 + 1.2 x 5 = 6.6 and -0.6 - 1.2 x 2 = -3. The
        // board's scale and position play no part.
        Assert.Equal(new Vector2(6.6f, -3f), file.floors[1].GetCellCentre((5, -2)));
        Assert.Equal(6.5f, file.config.timeA);
        Assert.Equal(new List<float> { 0, 25, 50, 75 }, file.config.listScrore_Stars);

        // What the writer puts out reads back to the very same text.
        var text = file.ToJson();
        // Compared with the writer's own text and not with the fixture, whose spacing and omitted
        // config fields need not survive.
        Assert.Equal(text, LevelFile.Parse(text, "Level7.json").ToJson());
    }

    /// <summary>
    /// Each text is meant to show one fault, and the expected part names the place down to floor,
    /// row and column or list index. Field names are case-sensitive, so "itemkinds" and "timea" are
    /// unknown. The two score intervals may be stated, but only with their fixed values.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 7, ", "not valid JSON")]
    [InlineData("[]", "the file must be an object")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1] }", "has no \"floors\"")]
    [InlineData("{ \"level\": 7.5, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"floors\": [] }", "level must be a whole number")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"floors\": [ { \"xMin\": 0, \"yMin\": 0, \"offset\": { \"x\": 0, \"y\": 0 }, \"rows\": [\"#x#\"] } ] }", "floors[0].rows[0] has 'x' at column 1")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"floors\": [ { \"xMin\": 0, \"yMin\": 0, \"offset\": { \"x\": 0, \"y\": 0 }, \"rows\": [\"###\", \"##\"] } ] }", "floors[0].rows[1] is 2 cells wide")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"floors\": [ { \"xMin\": 0, \"yMin\": 0, \"rows\": [\"###\"] } ] }", "floors[0] has no \"offset\"")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"itemkinds\": [2], \"floors\": [] }", "unknown field \"itemkinds\"")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"config\": { \"scoreInterval_Increase\": 5 }, \"floors\": [] }", "config.scoreInterval_Increase is 5 but is fixed at 3")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"config\": { \"scoreInterval_Decrease\": 0.5 }, \"floors\": [] }", "config.scoreInterval_Decrease is 0.5 but is fixed at 1")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"config\": { \"timeA\": 5, \"timea\": 9 }, \"floors\": [] }", "config has an unknown field \"timea\"")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": 1, \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"config\": { \"listScrore_Stars\": [0, \"25\"] }, \"floors\": [] }", "config.listScrore_Stars[1] must be a number")]
    [InlineData("{ \"level\": 7, \"board\": { \"scale\": \"big\", \"position\": { \"x\": 0, \"y\": 0 } }, \"itemKinds\": [1], \"floors\": [] }", "board.scale must be a number")]
    public void AMalformedFileIsRefusedWithItsNameAndTheFault(string json, string expected)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "Level7.json"));
        // The name handed to Parse comes back both as a property and at the start of the message,
        // so a report over many files shows which one failed.
        Assert.Equal("Level7.json", error.FileName);
        Assert.StartsWith("Level7.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Each entry is a name, a change to the sound level built in the test, and part of the problem
    /// expected. Many come in pairs at a limit: yMin 4 makes a column of rows -3 to 4, which is 8,
    /// and yMin 5 makes 9. An offset of 5.4 puts the last centre at 5.4 + 1.2 = 6.6, so the board
    /// spans 10.2 from -3.6; that width is allowed, but only once the board is moved 1.5 to the
    /// left. Equal star thresholds are accepted, falling ones are not.
    /// </summary>
    public static TheoryData<string, Action<LevelFile>, string> ValidatorFaults => new()
    {
        { "sound", _ => { }, "" },
        { "35 cells", f => f.floors[0].rows[0] = "##....", "holds 35 tiles, which is not a multiple of 3" },
        { "no floor", f => f.floors.Clear(), "has no floor" },
        { "no kinds", f => f.itemKinds.Clear(), "deals no item kind" },
        { "kind 21", f => f.itemKinds.Add(21), "item kind 21 is outside 1..20" },
        { "kind 0", f => f.itemKinds[0] = 0, "item kind 0 is outside 1..20" },
        { "wrong number", f => f.level = 8, "says level 8 but is the file of level 7" },
        { "too wide", f => f.floors[1].offset = new Vector2(6f, 0f), "across, more than the play area's 10.2" },
        { "too big a scale", f => f.board.scale = 2f, "up, more than the play area's 9.6" },
        { "column of 9", f => f.floors[1].yMin = 5, "a column spans 9 rows, more than 8" },
        { "column of 8", f => f.floors[1].yMin = 4, "" },
        { "10.2 across, centred", f => { f.floors[1].offset = new Vector2(5.4f, 0f); f.board.position = new Vector2(-1.5f, 0f); }, "" },
        { "10.2 across, off to the right", f => f.floors[1].offset = new Vector2(5.4f, 0f), "tiles reach from -3.6 to 6.6 across the middle, past the play area's ±5.1" },
        { "9.6 up", f => { f.board.scale = 1.6f; f.board.position = new Vector2(0.96f, 0f); }, "" },
        { "one floor", f => f.floors.RemoveAt(1), "has 1 floor, outside 2..8" },
        { "eight floors", f => AddFloors(f, 6), "" },
        { "nine floors", f => AddFloors(f, 7), "has 9 floors, outside 2..8" },
        { "two kinds", f => f.itemKinds.RemoveAt(2), "deals 2 item kinds, outside 3..20" },
        { "twenty kinds", f => f.itemKinds = Enumerable.Range(1, 20).ToList(), "" },
        { "21 kinds", f => f.itemKinds = Enumerable.Range(1, 21).ToList(), "deals 21 item kinds, outside 3..20" },
        { "kind twice", f => f.itemKinds.Add(2), "item kind 2 is listed twice" },
        { "equal thresholds", f => f.config.listScrore_Stars = new List<float> { 0, 0, 50, 100 }, "" },
        { "three thresholds", f => f.config.listScrore_Stars = new List<float> { 0, 25, 50 }, "config.listScrore_Stars is [0, 25, 50]" },
        { "falling thresholds", f => f.config.listScrore_Stars = new List<float> { 0, 50, 25, 75 }, "config.listScrore_Stars is [0, 50, 25, 75]" },
        { "threshold over 100", f => f.config.listScrore_Stars = new List<float> { 0, 25, 50, 120 }, "config.listScrore_Stars is [0, 25, 50, 120]" },
    };

    /// <summary>Stacks more floors of three straight on top of floor 1: three tiles each, so the count stays whole.</summary>
    private static void AddFloors(LevelFile file, int count)
    {
        // The base level has 2 floors, so adding 6 reaches the limit of 8 and adding 7 passes it.
        for (var i = 0; i < count; i++)
            file.floors.Add(new LevelFloor { xMin = -1, yMin = -1, offset = new Vector2(0.6f, 0.6f), rows = new List<string> { "###" } });
    }

    [Theory]
    [MemberData(nameof(ValidatorFaults))]
    public void TheValidatorNamesEachBrokenRule(string name, Action<LevelFile> breakIt, string expected)
    {
        // 6 x 6 on floor 0 and a row of 3 on floor 1, half a cell off: 39 tiles, 6 units across and up.
        var file = new LevelFile { level = 7, itemKinds = new List<int> { 1, 2, 3 } };
        file.floors.Add(new LevelFloor { xMin = -3, yMin = -3, rows = Enumerable.Repeat("######", 6).ToList() });
        file.floors.Add(new LevelFloor { xMin = -1, yMin = -1, offset = new Vector2(0.6f, 0.6f), rows = new List<string> { "###" } });
        breakIt(file);

        var problems = LevelValidator.Validate(file, 7);

        // A sound level must have no problem at all. A broken one needs only the expected text
        // among its problems, since one change can break several rules: a scale of 2 makes the
        // board 12 units both across and up.
        if (expected == "") Assert.True(problems.Count == 0, name + ": " + string.Join("; ", problems));
        else Assert.Contains(problems, p => p.Contains(expected));
    }

    /// <summary>
    /// The first case has no second floor to carry the triple. The second puts a tile at x = -2 + 2
    /// = 0 on floor 1, right on a tutorial cell. The third leaves floor 1 empty and lays a third
    /// floor over it: its first tile is centred at (0.3, 0.3), and tutorial cell (-1, 0) at (0, 0),
    /// so they overlap.
    /// </summary>
    [Theory]
    [InlineData(1, "", "level 1 needs at least two floors")]
    [InlineData(2, "..#", "floor 1 has a tile on tutorial cell (0, 0)")]
    [InlineData(3, "", "floor 2 covers tutorial cell (-1, 0)")]
    public void TheTutorialLevelKeepsItsTripleFreeAndUncovered(int floors, string tutorialRow, string expected)
    {
        var file = new LevelFile { level = 1, itemKinds = new List<int> { 1, 2, 3 } };
        file.floors.Add(new LevelFloor { xMin = -1, yMin = 0, rows = new List<string> { "###" } });
        if (floors > 1)
        {
            var row = tutorialRow == "" ? "..." : tutorialRow;
            file.floors.Add(new LevelFloor { xMin = -2, yMin = 0, offset = new Vector2(1.2f, 0), rows = new List<string> { row } });
            // Takes one tile off floor 0 to make up for the one added on floor 1, so the count
            // stays a multiple of 3.
            if (tutorialRow != "") file.floors[0].rows[0] = "##.";
        }
        if (floors > 2)
            file.floors.Add(new LevelFloor { xMin = 0, yMin = 0, offset = new Vector2(0.3f, 0.3f), rows = new List<string> { "###" } });

        Assert.Contains(LevelValidator.Validate(file, 1), p => p.Contains(expected));
    }

    /// <summary>
    /// Zero, a missing number, a sign, trailing path parts, digits of another script and a
    /// different prefix all give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("QV_Level/Level1", 1)]
    [InlineData("QV_Level/Level1000", 1000)]
    [InlineData("QV_Level/Level0", null)]
    [InlineData("QV_Level/Level", null)]
    [InlineData("QV_Level/Level-3", null)]
    [InlineData("QV_Level/Level12/../../secrets", null)]
    [InlineData("QV_Level/Level ١٢", null)]
    [InlineData("Other/Level12", null)]
    public void AnAssetNameNamesALevelOnlyByPlainDigits(string assetName, int? expected)
    {
        Assert.Equal(expected, LevelFile.GetLevelOfAsset(assetName));
        // For a valid name the way back must give the same text.
        if (expected is int n) Assert.Equal(assetName, LevelFile.GetAssetName(n));
    }

    [Fact]
    public void AFolderCheckReportsMissingAndUnreadableFilesByName()
    {
        // A name of its own for each run, so that runs at the same time do not share files.
        var folder = Path.Combine(Path.GetTempPath(), "tileorchard-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Level1.json"), "{ not json");
            // The 2 limits the check to levels 1 and 2. The broken file is reported as a problem
            // and does not stop the check, so the missing one is named as well, in level order.
            var problems = LevelValidator.ValidateFolder(folder, 2);
            Assert.Equal(2, problems.Count);
            Assert.StartsWith("Level1.json: is not valid JSON", problems[0]);
            Assert.Equal("Level2.json: is missing", problems[1]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
