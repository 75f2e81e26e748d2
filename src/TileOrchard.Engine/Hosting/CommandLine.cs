using System.Globalization;
using System.Text;

namespace TileOrchard.Engine;

/// <summary>What the executable was asked to do, parsed from its command line.</summary>
public sealed record CommandLineOptions
{
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotPath { get; init; }
    public double? ExitAfterSeconds { get; init; }
    public bool Log { get; init; }
    /// <summary>The debug console, debug menu and frame-time line, as a debug build has them.</summary>
    public bool Debug { get; init; }
    public bool Help { get; init; }
    public bool Automation { get; init; }
    /// <summary>Hidden: draws a fixed test picture straight through the renderer instead of the game.</summary>
    public bool RenderSelfTest { get; init; }
    /// <summary>Hidden: no fixed step and no vsync, for measuring raw frame throughput.</summary>
    public bool Uncapped { get; init; }
    /// <summary>The game runs on while its window is unfocused or minimised, instead of holding as an app sent to
    /// the background does.</summary>
    public bool RunInBackground { get; init; }
    /// <summary>Hidden: the window's starting size in pixels (default 540 x 960), to check letterboxing.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The values of the game's own flags that were given.</summary>
    public CommandLineValues GameValues { get; init; } = CommandLineValues.None;

    /// <summary>The value given for one of the game's flags; null when it was not given.</summary>
    public T? Get<T>(CommandLineFlag<T> flag) where T : struct => GameValues.Get(flag);
}

/// <summary>The outcome of parsing: options to run with, or an exit (help or a usage error).</summary>
public sealed record CommandLineResult(CommandLineOptions Options, string? Error)
{
    public bool IsError => Error != null;
    /// <summary>When set, the process should print (usage to stdout for help, error and usage to stderr) and end with this code.</summary>
    public int? ExitCode => IsError ? CommandLine.UsageErrorExitCode : Options.Help ? 0 : null;
}

public static class CommandLine
{
    public const int UsageErrorExitCode = 2;

    /// <summary>Longest run a caller can ask for; keeps frame counts far from overflow.</summary>
    public const double MaxSeconds = 86400;

    // The engine's own flags as the usage lists them; the game's come after them, --help stays last.
    private static readonly (string Flag, string Help)[] EngineFlags =
    {
        ("--headless", "run without a window or audio, on a fixed 1/60 s clock"),
        ("--automation", "read commands from stdin, answer one JSON object per line on stdout"),
        ("--seed N", "seed the shared random generator (integer)"),
        ("--data-dir DIR", "keep saves, logs and crash reports in DIR"),
        ("--window WxH", "the window's size at start, e.g. 540x1170 (64 to 16384 each)"),
        ("--screenshot FILE", "with --exit-after: save the window as a PNG before exiting"),
        ("--exit-after SECONDS", "quit after this many seconds of running"),
        ("--run-in-background", "keep playing while the window is unfocused or minimised"),
        ("--log", "write the log to stderr and to a log file in the data directory"),
        ("--debug", "the debug tools: log console and debug menu (double tap), frame-time line"),
    };

    private const string HelpFlag = "--help";
    private const int FlagColumn = 23;

    /// <summary>The usage text: the engine's flags and automation commands with the game's.</summary>
    public static string Usage(CommandLineFlags game)
    {
        var rows = EngineFlags.Concat(game.Flags.Select(f => (Flag: $"{f.Name} {f.ValueSyntax}", f.Help)))
            .Append((Flag: HelpFlag, Help: "show this text")).ToList();
        int column = Math.Max(FlagColumn, rows.Max(r => r.Flag.Length) + 1);
        var text = new StringBuilder("Usage: TileOrchard [options]\n\n");
        foreach (var (flag, help) in rows) text.Append("  ").Append(flag.PadRight(column)).Append(help).Append('\n');
        text.Append("\nAutomation commands (one per line): wait SECONDS | tap X Y | state | help | quit");
        text.Append(game.Commands == null ? ".\n" : $",\n  and the game's own: {game.Commands} (`help` lists them all).\n");
        text.Append("  tap takes reference-canvas pixels: 1080 x 1920, origin top-left, y down.");
        return text.ToString();
    }

    /// <summary>Parses the engine's flags only; any other flag is unknown.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args) => Parse(args, CommandLineFlags.None);

    /// <summary>Parses the engine's flags and those the game registered in <paramref name="game"/>.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, CommandLineFlags game)
    {
        var o = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            CommandLineResult Fail(string message) => new(o, message);

            var gameFlag = game.Find(name);
            if (!seen.Add(name) && (IsKnown(name) || gameFlag != null)) return Fail($"{name} given twice");

            switch (name)
            {
                case "--headless": if (inline != null) return Fail($"{name} takes no value"); o = o with { Headless = true }; break;
                case "--automation": if (inline != null) return Fail($"{name} takes no value"); o = o with { Automation = true }; break;
                case "--log": if (inline != null) return Fail($"{name} takes no value"); o = o with { Log = true }; break;
                case "--debug": if (inline != null) return Fail($"{name} takes no value"); o = o with { Debug = true }; break;
                case "--run-in-background": if (inline != null) return Fail($"{name} takes no value"); o = o with { RunInBackground = true }; break;
                case "--help": case "-h": if (inline != null) return Fail($"{name} takes no value"); o = o with { Help = true }; break;
                case "--render-selftest": o = o with { RenderSelfTest = true }; break;
                case "--uncapped": o = o with { Uncapped = true }; break;
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x') ?? Array.Empty<string>();
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh)
                        || ww < 64 || wh < 64 || ww > 16384 || wh > 16384)
                        return Fail("--window needs WIDTHxHEIGHT, each from 64 to 16384");
                    o = o with { WindowSize = (ww, wh) };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs an integer");
                    o = o with { Seed = seed };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a directory");
                    o = o with { DataDirectory = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--exit-after":
                {
                    var v = Value();
                    if (v == null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        || !double.IsFinite(s) || s < 0 || s > MaxSeconds)
                        return Fail($"--exit-after needs a number of seconds from 0 to {MaxSeconds}");
                    o = o with { ExitAfterSeconds = s };
                    break;
                }
                default:
                {
                    if (gameFlag == null) return Fail($"unknown option '{arg}'");
                    var value = gameFlag.Read(Value());
                    if (value == null) return Fail($"{gameFlag.Name} needs {gameFlag.Needs}");
                    o = o with { GameValues = o.GameValues.With(gameFlag, value) };
                    break;
                }
            }
        }

        if (o.Help) return new(o, null);
        if (o.ScreenshotPath != null && o.ExitAfterSeconds == null)
            return new(o, "--screenshot needs --exit-after (the picture is taken when the run ends)");
        if (o.ScreenshotPath != null && o.Headless)
            return new(o, "--screenshot needs a window; it cannot be combined with --headless");
        if (o.Headless && !o.Automation && o.ExitAfterSeconds == null)
            return new(o, "--headless needs --exit-after or --automation");
        return new(o, null);
    }

    /// <summary>Whether <paramref name="name"/> is one of the engine's own flags (the game may not take it).</summary>
    public static bool IsKnown(string name) => name is "--headless" or "--automation" or "--log" or "--debug" or "--help" or "-h"
        or "--render-selftest" or "--uncapped" or "--window" or "--seed" or "--data-dir" or "--screenshot" or "--exit-after"
        or "--run-in-background";

    /// <summary>Parses the engine's flags only and, for help or a usage error, writes the text where it belongs.</summary>
    public static int? ParseOrExit(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out CommandLineOptions options)
        => ParseOrExit(args, CommandLineFlags.None, stdout, stderr, out options);

    /// <summary>Parses with the game's flags and, for help or a usage error, writes the text where it belongs.
    /// Returns the exit code to end with, or null to run.</summary>
    public static int? ParseOrExit(IReadOnlyList<string> args, CommandLineFlags game, TextWriter stdout, TextWriter stderr, out CommandLineOptions options)
    {
        var r = Parse(args, game);
        options = r.Options;
        if (r.IsError)
        {
            stderr.WriteLine($"TileOrchard: {r.Error}");
            stderr.WriteLine(Usage(game));
        }
        else if (r.Options.Help) stdout.WriteLine(Usage(game));
        return r.ExitCode;
    }
}
