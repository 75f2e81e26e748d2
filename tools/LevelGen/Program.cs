using System.Globalization;
using System.Text;
using TileOrchard.LevelGen;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;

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
    case "report":
        return Report();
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
    case "contact":
        return RenderContactSheet(args.Skip(1).ToArray());
    default:
        Console.Error.WriteLine("usage: LevelGen generate | validate | preview <level>...");
        return 2;
}

int Generate()
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var ranked = new List<GeneratedLevel>[LevelValidator.LEVEL_COUNT];
    var failures = new List<string>();
    // Chapter by chapter in parallel, level by level inside one: a level the size rule ties to the one before draws
    // its boards near that one's best. Every level grows from its own seed, so the files do not depend on the threads.
    Parallel.For(1, Chapters.COUNT + 1, new ParallelOptions { MaxDegreeOfParallelism = Threads() }, chapter =>
    {
        GeneratedLevel? previous = null;
        for (var n = Chapters.FirstOf(chapter); n <= Chapters.LastOf(chapter); n++)
        {
            try
            {
                ranked[n - 1] = LevelMaker.Make(n, window: SizeWindow(n, previous));
                previous = ranked[n - 1][0];
            }
            catch (InvalidOperationException e)
            {
                lock (failures) failures.Add(e.Message.StartsWith("Level ", StringComparison.Ordinal) ? e.Message : $"Level {n}: {e.Message}");
                previous = null;
            }
        }
    });
    if (failures.Count > 0)
    {
        foreach (var f in failures.Order()) Console.Error.WriteLine(f);
        return 1;
    }
    // In level order, each level takes its best candidate that keeps the set's rules with the levels before it: no
    // stack twice, no picture again (turned or mirrored) or nearly again within a few levels, no family too often,
    // and the size rule with the level before.
    var levels = new List<GeneratedLevel>();
    var stacks = new HashSet<string>();
    var pictures = new List<(int level, Picture picture)>();
    var families = new Dictionary<string, int>();
    var cap = PictureRules.FamilyCap(LevelValidator.LEVEL_COUNT);
    var fallbacks = 0;
    for (var n = 1; n <= LevelValidator.LEVEL_COUNT; n++)
    {
        var previous = levels.Count > 0 ? levels[^1] : null;
        var window = SizeWindow(n, previous);
        bool Fits(GeneratedLevel c) =>
            !stacks.Contains(LevelValidator.GetStackKey(c.file))
            && (window == null || (c.tiles >= window.Value.lo && c.tiles <= window.Value.hi))
            && families.GetValueOrDefault(PictureRules.FamilyOf(c.shapeName)) < cap
            && PictureRules.Clash(Picture.Of(c.file), n, pictures) == null;
        GeneratedLevel? pick = null;
        // When every near candidate breaks a rule, the level draws fresh ones (near its actual neighbour) rather than
        // settle for one far off its target. A hard level's band is narrow, so it keeps to a candidate closer to its best.
        var near = ranked[n - 1][0].miss + (Curve.IsHard(n) ? 0.02 : 0.08);
        // One that fell short of the booster floor on its own deals makes the level look a few seeds further.
        for (var salt = 0; (pick == null || pick.miss > near || (pick.fellShort && salt < 6)) && salt < 20; salt++)
        {
            var list = salt == 0 ? ranked[n - 1] : MakeAny(n, salt, window);
            // A candidate that fell short of the booster floor on its own deals comes only when no other fits.
            var fitting = list.Where(Fits).ToList();
            var fresh = fitting.FirstOrDefault(LevelMaker.Verify) ?? fitting.FirstOrDefault();
            if (fresh != null && (pick == null || fresh.miss < pick.miss)) pick = fresh;
        }
        // A big finale that cannot keep the floor gives up being big (the chapter then announces none).
        for (var salt = 50; pick is { fellShort: true } && Chapters.IsBigFinale(n) && salt < 54; salt++)
        {
            var fresh = MakeAny(n, salt, (0, Chapters.BIG_TILES - 1)).Where(Fits).FirstOrDefault(LevelMaker.Verify);
            if (fresh != null) pick = fresh;
        }
        if (pick == null)
        {
            Console.Error.WriteLine($"Level {n}: every candidate breaks a rule of the set");
            return 1;
        }
        if (pick != ranked[n - 1][0]) fallbacks++;
        levels.Add(pick);
        stacks.Add(LevelValidator.GetStackKey(pick.file));
        pictures.Add((n, Picture.Of(pick.file)));
        var family = PictureRules.FamilyOf(pick.shapeName);
        families[family] = families.GetValueOrDefault(family) + 1;
    }
    var makeSeconds = watch.Elapsed.TotalSeconds;
    Directory.CreateDirectory(levelsFolder);
    foreach (var level in levels)
    {
        var path = LevelFile.GetPath(Path.Combine(root, "assets"), level.file.level);
        File.WriteAllText(path, level.file.ToJson(), new UTF8Encoding(false));
    }
    File.WriteAllText(Path.Combine(root, "assets", ChapterFile.ADDRESS), ChapterFile.Write(levels), new UTF8Encoding(false));
    Directory.CreateDirectory(toolFolder);
    var measured = PlayedCurve.Measure(levels.Select(l => l.file).ToList(), PlayedCurve.FRESH_DEALS, LevelMaker.Boosters);
    CurvePlot.Render(measured, Path.Combine(toolFolder, CurvePlot.FILE_NAME));
    File.WriteAllText(Path.Combine(toolFolder, "README.md"),
        CurveReport.Write(levels, measured, fallbacks, BotSample.Load(Path.Combine(toolFolder, BotSample.FILE_NAME))), new UTF8Encoding(false));

    var problems = ValidateAll();
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(FormattableString.Invariant(
        $"wrote {levels.Count} levels to {levelsFolder} in {watch.Elapsed.TotalSeconds:0} s ({makeSeconds:0} s to make them, {Threads()} threads); {problems.Count} problems"));
    return problems.Count == 0 ? 0 : 1;
}

// Fresh candidates for one level, several seeds at once.
List<GeneratedLevel> MakeAny(int n, int salt, (int lo, int hi)? window)
{
    var lists = new List<GeneratedLevel>[3];
    Parallel.For(0, lists.Length, new ParallelOptions { MaxDegreeOfParallelism = Threads() }, i =>
    {
        try
        {
            lists[i] = LevelMaker.Make(n, salt: salt * 10 + i, window: window);
        }
        catch (InvalidOperationException)
        {
            // A seed whose every draw missed the window: the other seeds may still find one.
            lists[i] = new List<GeneratedLevel>();
        }
    });
    return lists.SelectMany(l => l).OrderBy(l => l.miss).ToList();
}

// The tiles a level may take beside the one before it, or null where the size may jump.
static (int lo, int hi)? SizeWindow(int n, GeneratedLevel? previous) =>
    previous == null || Chapters.MayJump(n) || Chapters.MayJump(n - 1) ? null : Chapters.SmoothWindow(previous.tiles);

// The generator shares the machine: LEVELGEN_THREADS caps its threads (all cores when unset).
static int Threads() =>
    int.TryParse(Environment.GetEnvironmentVariable("LEVELGEN_THREADS"), out var t) && t > 0 ? t : Environment.ProcessorCount;

List<string> ValidateAll()
{
    var problems = LevelValidator.ValidateFolder(levelsFolder);
    problems.AddRange(LevelSetRules.Check(Path.Combine(root, "assets")));
    return problems;
}

// The plot and README again from the shipped files (and the bot's sample, when there is one), without making the levels anew.
int Report()
{
    var assets = Path.Combine(root, "assets");
    var pictures = ChapterFile.ReadPictures(File.ReadAllText(Path.Combine(assets, ChapterFile.ADDRESS)));
    var levels = Enumerable.Range(1, LevelValidator.LEVEL_COUNT).Select(n =>
    {
        var file = LevelFile.Load(LevelFile.GetPath(assets, n));
        var board = BoardGeometry.From(file);
        return new GeneratedLevel
        {
            file = file, target = Generator.GetTarget(n), shapeName = pictures[n - 1],
            tiles = board.count, depth = board.GetCoverDepth(), open = board.CountUncovered(),
        };
    }).ToList();
    var measured = PlayedCurve.Measure(levels.Select(l => l.file).ToList(), PlayedCurve.FRESH_DEALS, LevelMaker.Boosters);
    CurvePlot.Render(measured, Path.Combine(toolFolder, CurvePlot.FILE_NAME));
    File.WriteAllText(Path.Combine(toolFolder, "README.md"),
        CurveReport.Write(levels, measured, -1, BotSample.Load(Path.Combine(toolFolder, BotSample.FILE_NAME))), new UTF8Encoding(false));
    Console.WriteLine($"wrote {Path.Combine(toolFolder, "README.md")} and {CurvePlot.FILE_NAME}");
    return 0;
}

int Validate()
{
    var problems = ValidateAll();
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

// contact 2 25 50: one sheet of those chapters' boards, tools/levels/chapters.png.
int RenderContactSheet(string[] numbers)
{
    var assets = Path.Combine(root, "assets");
    var table = ChapterTable.Parse(File.ReadAllText(Path.Combine(assets, ChapterFile.ADDRESS)));
    var chapters = new List<(int, string, IReadOnlyList<LevelFile>)>();
    foreach (var text in numbers.Length == 0 ? new[] { "2", "25", "50" } : numbers)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c < 1 || c > table.Chapters.Count)
        {
            Console.Error.WriteLine($"'{text}' is not a chapter from 1 to {table.Chapters.Count}");
            return 2;
        }
        var chapter = table.Chapters[c - 1];
        chapters.Add((c, chapter.name, Enumerable.Range(chapter.first, chapter.last - chapter.first + 1).Select(n => LevelFile.Load(LevelFile.GetPath(assets, n))).ToList()));
    }
    var path = Path.Combine(toolFolder, "chapters.png");
    Preview.RenderContactSheet(chapters, path);
    Console.WriteLine($"wrote {path}");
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
