using System.Numerics;

namespace TileOrchard.Game.Play;

/// <summary>
/// Checks the rules every level file must keep. The board builder itself only refuses a cell count that is
/// not a multiple of 3; everything else here would show up as a broken board, so we catch it before shipping.
/// </summary>
public static class LevelValidator
{
    public const int LEVEL_COUNT = 1000;
    public const int MIN_ITEM_KIND = 1;
    public const int MAX_ITEM_KIND = 20;

    /// <summary>Floors a board may stack: the tutorial needs two, and the floor shades are tuned for eight at most.</summary>
    public const int MIN_FLOORS = 2;
    public const int MAX_FLOORS = 8;

    /// <summary>Different item kinds a level may deal; twenty is every picture there is.</summary>
    public const int MIN_KINDS = 3;
    public const int MAX_KINDS = MAX_ITEM_KIND;

    /// <summary>Star thresholds: entry 0 and one for each of the three stars.</summary>
    public const int STAR_THRESHOLDS = 4;

    /// <summary>
    /// Widest spread of tile centres the play area takes across and up, in board units after the board's scale:
    /// nine columns (plus half a cell of floor offset) and nine rows at scale 1.
    /// </summary>
    public const float MAX_SPAN_X = 10.2f;
    public const float MAX_SPAN_Y = 9.6f;

    /// <summary>The tallest column a board may have before the play-test fit would have to shrink it.</summary>
    public const int MAX_COLUMN_ROWS = 8;

    /// <summary>Free tiles at the start a level needs per kind it deals, so the opening offers real choices.</summary>
    public const double OPEN_TILES_PER_KIND = 1.7;

    /// <summary>Levels within which no lowest floor comes back.</summary>
    public const int LOWEST_FLOOR_GAP = 20;

    // Floats add up in steps of 0.6; this keeps 10.2 from failing on the last bit.
    private const float SPAN_TOLERANCE = 1e-3f;

    /// <summary>Problems of one level file, empty when it is sound.</summary>
    public static List<string> Validate(LevelFile file, int expectedLevel)
    {
        var problems = new List<string>();
        if (file.level != expectedLevel) problems.Add($"says level {file.level} but is the file of level {expectedLevel}");

        var cells = file.CountCells();
        if (cells % 3 != 0) problems.Add($"holds {cells} tiles, which is not a multiple of 3");
        if (file.floors.Count == 0) problems.Add("has no floor");
        else if (file.floors.Count < MIN_FLOORS || file.floors.Count > MAX_FLOORS)
            problems.Add($"has {file.floors.Count} floor{(file.floors.Count == 1 ? "" : "s")}, outside {MIN_FLOORS}..{MAX_FLOORS}");

        if (file.itemKinds.Count == 0) problems.Add("deals no item kind");
        var kinds = new HashSet<int>();
        foreach (var kind in file.itemKinds)
        {
            if (kind < MIN_ITEM_KIND || kind > MAX_ITEM_KIND)
                problems.Add($"item kind {kind} is outside {MIN_ITEM_KIND}..{MAX_ITEM_KIND}");
            // The builder deals a listed kind once per round, so a repeat would deal that picture twice as often.
            if (!kinds.Add(kind)) problems.Add($"item kind {kind} is listed twice");
        }
        if (kinds.Count > 0 && (kinds.Count < MIN_KINDS || kinds.Count > MAX_KINDS))
            problems.Add($"deals {kinds.Count} item kinds, outside {MIN_KINDS}..{MAX_KINDS}");

        CheckStars(file.config.listScrore_Stars, problems);

        if (expectedLevel == 1) CheckTutorial(file, problems);

        for (var i = 0; i < file.floors.Count; i++)
        {
            var seen = new HashSet<(int, int)>();
            foreach (var cell in GetCellsWithTutorial(file, i))
            {
                if (!seen.Add(cell)) problems.Add($"floor {i} has two tiles on cell ({cell.x}, {cell.y})");
            }
        }

        if (!(file.board.scale > 0f)) problems.Add(FormattableString.Invariant($"board scale {file.board.scale} is not positive"));
        var (width, height) = GetSpan(file);
        if (width > MAX_SPAN_X + SPAN_TOLERANCE) problems.Add(FormattableString.Invariant($"tiles spread {width:0.##} across, more than the play area's {MAX_SPAN_X}"));
        if (height > MAX_SPAN_Y + SPAN_TOLERANCE) problems.Add(FormattableString.Invariant($"tiles spread {height:0.##} up, more than the play area's {MAX_SPAN_Y}"));
        // The play area is centred on the board node, so the tiles must also lie within half of it either side.
        var (left, right) = GetReachX(file);
        if (width <= MAX_SPAN_X + SPAN_TOLERANCE && (left < -MAX_SPAN_X / 2 - SPAN_TOLERANCE || right > MAX_SPAN_X / 2 + SPAN_TOLERANCE))
            problems.Add(FormattableString.Invariant($"tiles reach from {left:0.##} to {right:0.##} across the middle, past the play area's ±{MAX_SPAN_X / 2:0.##}"));
        var tallest = GetTallestColumn(file);
        if (tallest > MAX_COLUMN_ROWS) problems.Add($"a column spans {tallest} rows, more than {MAX_COLUMN_ROWS}");
        return problems;
    }

    /// <summary>
    /// Every problem of the files Level1.json to Level{count}.json in a folder, each line naming its file;
    /// an unreadable or missing file is one problem, never an exception.
    /// </summary>
    public static List<string> ValidateFolder(string levelsFolder, int count = LEVEL_COUNT)
    {
        var problems = new List<string>();
        var files = new List<LevelFile>();
        for (var n = 1; n <= count; n++)
        {
            var path = Path.Combine(levelsFolder, LevelFile.GetFileName(n));
            if (!File.Exists(path))
            {
                problems.Add($"{LevelFile.GetFileName(n)}: is missing");
                continue;
            }
            try
            {
                var file = LevelFile.Load(path);
                problems.AddRange(Validate(file, n).Select(p => $"{LevelFile.GetFileName(n)}: {p}"));
                files.Add(file);
            }
            catch (LevelFileException e)
            {
                problems.Add(e.Message);
            }
        }
        problems.AddRange(ValidateSet(files));
        return problems;
    }

    /// <summary>
    /// The rules of the levels as a set, in level order: every opening fair (free tiles at least
    /// <see cref="OPEN_TILES_PER_KIND"/> times the kinds), no lowest floor again within
    /// <see cref="LOWEST_FLOOR_GAP"/> levels, and no whole stack twice.
    /// </summary>
    public static List<string> ValidateSet(IReadOnlyList<LevelFile> files)
    {
        var problems = new List<string>();
        var stacks = new Dictionary<string, int>();
        var lowest = new List<(int level, string key)>();
        foreach (var file in files.OrderBy(f => f.level))
        {
            var name = LevelFile.GetFileName(file.level);
            var open = CountOpenTiles(file);
            var kinds = file.itemKinds.Distinct().Count();
            if (open < OPEN_TILES_PER_KIND * kinds)
                problems.Add($"{name}: only {open} tiles are free at the start, fewer than {OPEN_TILES_PER_KIND.ToString(System.Globalization.CultureInfo.InvariantCulture)} for each of its {kinds} kinds");
            if (file.floors.Count == 0) continue;
            var floor = GetFloorKey(file.floors[0]);
            foreach (var (level, key) in lowest)
            {
                if (key == floor && file.level - level <= LOWEST_FLOOR_GAP)
                    problems.Add($"{name}: its lowest floor is the one of level {level}, {LOWEST_FLOOR_GAP} or fewer levels before");
            }
            lowest.Add((file.level, floor));
            var stack = GetStackKey(file);
            if (stacks.TryGetValue(stack, out var first)) problems.Add($"{name}: repeats the whole stack of level {first}");
            else stacks.Add(stack, file.level);
        }
        return problems;
    }

    /// <summary>Tiles nothing covers when the level starts (the level-1 tutorial triple included).</summary>
    public static int CountOpenTiles(LevelFile file)
    {
        var tiles = new List<(int floor, Vector2 centre)>();
        for (var i = 0; i < file.floors.Count; i++)
        {
            foreach (var cell in GetCellsWithTutorial(file, i)) tiles.Add((i, file.floors[i].GetCellCentre(cell)));
        }
        var open = 0;
        foreach (var (floor, centre) in tiles)
        {
            if (!tiles.Any(t => t.floor > floor && Overlaps(t.centre, centre))) open++;
        }
        return open;
    }

    /// <summary>Where a floor sits and what it holds; two floors with one key look the same on the board.</summary>
    public static string GetFloorKey(LevelFloor floor) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{floor.xMin},{floor.yMin},{floor.offset.X:0.###},{floor.offset.Y:0.###}:{string.Join("/", floor.rows)}");

    /// <summary>The whole stack's key: its floors' keys, lowest first.</summary>
    public static string GetStackKey(LevelFile file) => string.Join("|", file.floors.Select(GetFloorKey));

    /// <summary>
    /// Spread of all tile centres (the level-1 tutorial triple included) across and up, after floor offsets
    /// and the board's scale. (0, 0) for a board without tiles.
    /// </summary>
    public static (float width, float height) GetSpan(LevelFile file)
    {
        var any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in GetTileCentres(file))
        {
            any = true;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (!any) return (0f, 0f);
        var scale = Math.Abs(file.board.scale);
        return ((max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }

    /// <summary>Leftmost and rightmost tile centre across the play area, after the board's scale and position.</summary>
    public static (float left, float right) GetReachX(LevelFile file)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var p in GetTileCentres(file))
        {
            left = Math.Min(left, p.X);
            right = Math.Max(right, p.X);
        }
        if (left > right) return (0f, 0f);
        var scale = Math.Abs(file.board.scale);
        return (file.board.position.X + left * scale, file.board.position.X + right * scale);
    }

    /// <summary>Every tile centre in board units before the board's scale, floor by floor in reading order.</summary>
    public static IEnumerable<Vector2> GetTileCentres(LevelFile file)
    {
        for (var i = 0; i < file.floors.Count; i++)
        {
            foreach (var cell in GetCellsWithTutorial(file, i)) yield return file.floors[i].GetCellCentre(cell);
        }
    }

    /// <summary>
    /// The tallest column, counted the way the play-test fit counts it: highest occupied row minus lowest plus 1,
    /// over all floors for each x.
    /// </summary>
    public static int GetTallestColumn(LevelFile file)
    {
        var columns = new Dictionary<int, (int low, int high)>();
        for (var i = 0; i < file.floors.Count; i++)
        {
            foreach (var (x, y) in GetCellsWithTutorial(file, i))
            {
                columns[x] = columns.TryGetValue(x, out var c) ? (Math.Min(c.low, y), Math.Max(c.high, y)) : (y, y);
            }
        }
        return columns.Count == 0 ? 0 : columns.Values.Max(c => c.high - c.low + 1);
    }

    /// <summary>Whether two tile centres lie close enough that the higher tile covers the lower one.</summary>
    public static bool Overlaps(Vector2 a, Vector2 b)
    {
        const float reach = LevelFile.CELL_SIZE - SPAN_TOLERANCE;
        return Math.Abs(a.X - b.X) < reach && Math.Abs(a.Y - b.Y) < reach;
    }

    private static IEnumerable<(int x, int y)> GetCellsWithTutorial(LevelFile file, int floorIndex)
    {
        foreach (var cell in file.floors[floorIndex].GetOccupiedCells()) yield return cell;
        if (file.level == 1 && floorIndex == LevelFile.TUTORIAL_FLOOR)
        {
            foreach (var cell in LevelFile.TutorialCells) yield return cell;
        }
    }

    // The score reads entry 0 and one threshold per star; fewer entries would leave stars that never go out,
    // and a threshold above the full score would put its star out at once.
    private static void CheckStars(List<float> stars, List<string> problems)
    {
        var rising = true;
        for (var i = 1; i < stars.Count; i++) rising &= stars[i] >= stars[i - 1];
        if (stars.Count != STAR_THRESHOLDS || !rising || stars.Any(s => s < 0f || s > StarGroup.SCORE_MAX))
            problems.Add($"config.listScrore_Stars is [{string.Join(", ", stars.Select(LevelFile.Format))}]; it needs " +
                $"{STAR_THRESHOLDS} thresholds, none lower than the one before, from 0 to {StarGroup.SCORE_MAX}");
    }

    private static void CheckTutorial(LevelFile file, List<string> problems)
    {
        if (file.floors.Count < 2)
        {
            problems.Add($"level 1 needs at least two floors for its tutorial triple, has {file.floors.Count}");
            return;
        }
        var floor = file.floors[LevelFile.TUTORIAL_FLOOR];
        foreach (var cell in LevelFile.TutorialCells)
        {
            if (floor.HasMarker(cell.x, cell.y))
                problems.Add($"floor {LevelFile.TUTORIAL_FLOOR} has a tile on tutorial cell ({cell.x}, {cell.y})");
            var centre = floor.GetCellCentre(cell);
            for (var higher = LevelFile.TUTORIAL_FLOOR + 1; higher < file.floors.Count; higher++)
            {
                if (file.floors[higher].GetOccupiedCells().Any(c => Overlaps(file.floors[higher].GetCellCentre(c), centre)))
                    problems.Add($"floor {higher} covers tutorial cell ({cell.x}, {cell.y})");
            }
        }
    }
}
