using System.Globalization;
using System.Text;
using TileOrchard.Game;
using TileOrchard.LevelGen;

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
                LevelMaker.Make(int.Parse(text, CultureInfo.InvariantCulture), line => Console.WriteLine($"{text}: {line}"));
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine(e.Message);
            }
        }
        return 0;
    case "fairness":
        return MeasureFairness(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100);
    case "preview":
        return RenderPreviews(args.Skip(1).ToArray());
    default:
        Console.Error.WriteLine("usage: LevelGen generate | validate | preview <level>...");
        return 2;
}

int Generate()
{
    var levels = new GeneratedLevel[LevelValidator.LEVEL_COUNT];
    var failures = new List<string>();
    // Every level grows from its own seed, so the parallel run gives the same files as a serial one.
    Parallel.For(1, LevelValidator.LEVEL_COUNT + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, n =>
    {
        try
        {
            levels[n - 1] = LevelMaker.Make(n);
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
    Directory.CreateDirectory(levelsFolder);
    foreach (var level in levels)
    {
        var path = LevelFile.GetPath(Path.Combine(root, "assets"), level.file.level);
        File.WriteAllText(path, level.file.ToJson(), new UTF8Encoding(false));
    }
    Directory.CreateDirectory(toolFolder);
    var fairness = Fairness.Measure(levels.Select(l => l.file).ToList(), Fairness.FRESH_DEALS);
    File.WriteAllText(Path.Combine(toolFolder, "README.md"), CurveReport.Write(levels, fairness), new UTF8Encoding(false));

    var problems = LevelValidator.ValidateFolder(levelsFolder);
    foreach (var p in problems) Console.Error.WriteLine(p);
    var deals = levels.Sum(l => l.dealsSolved);
    Console.WriteLine($"wrote {levels.Length} levels to {levelsFolder}; {deals} sampled deals all won; {problems.Count} problems");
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
