using System.Globalization;
using System.Text;
using TileOrchard.LevelGen;
using TileOrchard.Game.Play;

// dotnet run --project tools/LevelGen -- generate | validate | preview 1 2 10 ...
var root = FindRepoRoot();
if (root == null)
{
    Console.Error.WriteLine("Run this inside the TileOrchard checkout: no folder above holds TileOrchard.slnx.");
    return 2;
}
var levelsFolder = Path.Combine(root, "assets", "levels");
var toolFolder = Path.Combine(root, "tools", "levels");
var command = args.Length > 0 ? args[0] : "";

switch (command)
{
    case "generate":
        return Generate();
    case "validate":
        return Validate();
    case "probe":
        // Shows how one level's tries went; handy when the curve is retuned.
        foreach (var text in args.Skip(1))
        {
            try
            {
                var best = LevelMaker.Make(int.Parse(text, CultureInfo.InvariantCulture), line => Console.WriteLine($"{text}: {line}"))[0];
                Console.WriteLine(FormattableString.Invariant($"{text}: best {best.shapeName}, greedy {best.greedy:P0}, boosted {best.boosted:P0}, miss {best.miss:0.00}"));
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine(e.Message);
            }
        }
        return 0;
    case "fairness":
        return MeasureFairness(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100);
    case "simulate":
        return Simulate(args.Skip(1).ToArray());
    case "sim-deals":
        return SimulateReportedDeals(args.Length > 1 ? args[1] : "-");
    case "preview":
        return RenderPreviews(args.Skip(1).ToArray());
    default:
        Console.Error.WriteLine("usage: LevelGen generate | validate | preview <level>...");
        return 2;
}

int Generate()
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var ranked = new List<GeneratedLevel>[LevelValidator.LEVEL_COUNT];
    var failures = new List<string>();
    // Every level grows from its own seed, so the parallel run gives the same files as a serial one.
    Parallel.For(1, LevelValidator.LEVEL_COUNT + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
    {
        try
        {
            ranked[n - 1] = LevelMaker.Make(n);
        }
        catch (InvalidOperationException e)
        {
            lock (failures) failures.Add(e.Message);
        }
    });
    if (failures.Count > 0)
    {
        foreach (var f in failures.Order()) Console.Error.WriteLine(f);
        return 1;
    }
    // In level order, each level takes its best candidate that repeats no board before it: no stack ever,
    // no lowest floor within the last few levels.
    var levels = new List<GeneratedLevel>();
    var stacks = new HashSet<string>();
    var lowest = new List<string>();
    var fallbacks = 0;
    for (var n = 1; n <= LevelValidator.LEVEL_COUNT; n++)
    {
        GeneratedLevel? pick = null;
        // When every near candidate repeats a board, the level draws fresh ones rather than settle for one far off its
        // target (a level that must never be lost, for one that never lost).
        // A hard level's band is narrow, so it keeps to a candidate closer to its best.
        var near = ranked[n - 1][0].miss + (Curve.IsHard(n) ? 0.02 : 0.08);
        for (var salt = 0; (pick == null || pick.miss > near) && salt < 20; salt++)
        {
            var list = salt == 0 ? ranked[n - 1] : LevelMaker.Make(n, salt: salt);
            // A candidate that fell short of the booster floor on its own deals comes only when no other is fresh.
            var unseen = list.Where(c => !stacks.Contains(LevelValidator.GetStackKey(c.file))
                && !lowest.Skip(Math.Max(0, lowest.Count - LevelValidator.LOWEST_FLOOR_GAP)).Contains(LevelValidator.GetFloorKey(c.file.floors[0]))).ToList();
            var fresh = unseen.FirstOrDefault(LevelMaker.Verify) ?? unseen.FirstOrDefault();
            if (fresh != null && (pick == null || fresh.miss < pick.miss)) pick = fresh;
        }
        if (pick == null)
        {
            Console.Error.WriteLine($"Level {n}: every candidate repeats a board before it");
            return 1;
        }
        if (pick != ranked[n - 1][0]) fallbacks++;
        levels.Add(pick);
        stacks.Add(LevelValidator.GetStackKey(pick.file));
        lowest.Add(LevelValidator.GetFloorKey(pick.file.floors[0]));
    }
    var makeSeconds = watch.Elapsed.TotalSeconds;
    Directory.CreateDirectory(levelsFolder);
    foreach (var level in levels)
    {
        var path = LevelFile.GetPath(Path.Combine(root, "assets"), level.file.level);
        File.WriteAllText(path, level.file.ToJson(), new UTF8Encoding(false));
    }
    Directory.CreateDirectory(toolFolder);
    var measured = PlayedCurve.Measure(levels.Select(l => l.file).ToList(), PlayedCurve.FRESH_DEALS, LevelMaker.Boosters);
    CurvePlot.Render(measured, Path.Combine(toolFolder, CurvePlot.FILE_NAME));
    File.WriteAllText(Path.Combine(toolFolder, "README.md"), CurveReport.Write(levels, measured, fallbacks), new UTF8Encoding(false));

    var problems = LevelValidator.ValidateFolder(levelsFolder);
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(FormattableString.Invariant(
        $"wrote {levels.Count} levels to {levelsFolder} in {watch.Elapsed.TotalSeconds:0} s ({makeSeconds:0} s to make them, {Environment.ProcessorCount} threads); {problems.Count} problems"));
    return problems.Count == 0 ? 0 : 1;
}

int Validate()
{
    var problems = LevelValidator.ValidateFolder(levelsFolder);
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0
        ? $"all {LevelValidator.LEVEL_COUNT} levels in {levelsFolder} are valid"
        : $"{problems.Count} problems in {levelsFolder}");
    return problems.Count == 0 ? 0 : 1;
}

// Plays fresh deals of the shipped files, never the ones the generator checked, to see how fair the boards are.
int MeasureFairness(int deals)
{
    var files = Enumerable.Range(1, LevelValidator.LEVEL_COUNT)
        .Select(n => LevelFile.Load(LevelFile.GetPath(Path.Combine(root, "assets"), n))).ToList();
    Console.Write(Fairness.Measure(files, deals));
    return 0;
}

// Win rates of shipped levels by the simulator: simulate [--deals N] <level>...
int Simulate(string[] rest)
{
    var deals = 200;
    var stock = BoosterStock.Standard;
    var numbers = new List<int>();
    for (var i = 0; i < rest.Length; i++)
    {
        if (rest[i] == "--deals" && i + 1 < rest.Length) deals = int.Parse(rest[++i], CultureInfo.InvariantCulture);
        else if (rest[i] == "--boosters" && i + 1 < rest.Length)
        {
            var each = int.Parse(rest[++i], CultureInfo.InvariantCulture);
            stock = new BoosterStock(each, each);
        }
        else numbers.Add(int.Parse(rest[i], CultureInfo.InvariantCulture));
    }
    if (numbers.Count == 0) numbers.AddRange(Enumerable.Range(1, LevelValidator.LEVEL_COUNT));
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var results = new WinRate.Measure[numbers.Count];
    Parallel.For(0, numbers.Count, i =>
    {
        var file = LevelFile.Load(LevelFile.GetPath(Path.Combine(root, "assets"), numbers[i]));
        results[i] = WinRate.Of(file, BoardGeometry.From(file), deals, new Rng(0x51D_0000UL + (ulong)numbers[i]), stock);
    });
    for (var i = 0; i < numbers.Count; i++)
        Console.WriteLine(FormattableString.Invariant($"level {numbers[i]}: greedy {results[i].greedy:P1}, with boosters {results[i].boosted:P1}, losses at {results[i].lossPoint:P0} of the board"));
    Console.WriteLine(FormattableString.Invariant($"{deals * numbers.Count} deals in {watch.Elapsed.TotalSeconds:0.0} s"));
    return 0;
}

// Plays deals the game reported (one JSON object a line: level and the `board` answer's tiles) and prints
// each outcome as a JSON line, so a script can hold the game's result beside the simulator's.
int SimulateReportedDeals(string path)
{
    var reader = path == "-" ? Console.In : new StreamReader(path);
    string? line;
    while ((line = reader.ReadLine()) != null)
    {
        if (line.Trim().Length == 0) continue;
        var node = System.Text.Json.Nodes.JsonNode.Parse(line)!;
        var n = node["level"]!.GetValue<int>();
        var file = LevelFile.Load(LevelFile.GetPath(Path.Combine(root, "assets"), n));
        var board = BoardGeometry.From(file);
        var dealt = ReportedDeal.Read(board, node["tiles"]!.AsArray());
        var sim = new Simulator(board);
        var result = sim.Play(dealt);
        var answer = new System.Text.Json.Nodes.JsonObject { ["level"] = n, ["won"] = result.won, ["taken"] = result.taken };
        if (node["seed"] is { } seed) answer["seed"] = seed.GetValue<int>();
        Console.WriteLine(answer.ToJsonString());
    }
    return 0;
}

int RenderPreviews(string[] numbers)
{
    if (numbers.Length == 0)
    {
        Console.Error.WriteLine("name the levels to preview, for example: preview 1 2 10 100 500 1000");
        return 2;
    }
    var folder = Path.Combine(toolFolder, "previews");
    foreach (var text in numbers)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > LevelValidator.LEVEL_COUNT)
        {
            Console.Error.WriteLine($"'{text}' is not a level from 1 to {LevelValidator.LEVEL_COUNT}");
            return 2;
        }
        LevelFile file;
        try
        {
            file = LevelFile.Load(LevelFile.GetPath(Path.Combine(root, "assets"), n));
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var path = Path.Combine(folder, $"Level{n}.png");
        Preview.Render(file, path);
        Console.WriteLine($"wrote {path}");
    }
    return 0;
}

static string? FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TileOrchard.slnx"))) return dir.FullName;
        }
    }
    return null;
}
