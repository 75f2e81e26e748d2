/*
 * Checks how the shared command-line parser behaves once the game's own flags, cash-layer and
 * clock-offset, are added to the built-in ones. Two tables cover exit codes and error texts, one
 * test follows values into the options, and the last compares the help text with a stored list of
 * lines. Most tests go through Parse, which returns a result to inspect; the help test calls
 * ParseOrExit instead, because it needs the exit code and the two output writers.
 */
using TileOrchard.Engine;
using static TileOrchard.Game.Shell.App.GameCommandLine;

namespace TileOrchard.Game.Tests.Shell.App;

/// <summary>The executable's command line with the game's flags registered, as the desktop program parses it.</summary>
public class GameCommandLineTests
{
    private static CommandLineResult Parse(params string[] args) => CommandLine.Parse(args, Flags);

    /// <summary>
    /// A null exit code means the line was accepted and the program may go on; 2 means it was
    /// refused. The offset's limit is inclusive: 3155760000 passes, while -3155760001, one second
    /// past the lower end, does not. A value may start with a minus sign and still belong to the
    /// flag before it, and repeating a flag is an error even when both values are valid.
    /// </summary>
    [Theory]
    [InlineData("--data-dir /tmp/x --cash-layer off --log", null)]
    [InlineData("--cash-layer maybe", 2)]
    [InlineData("--cash-layer", 2)]
    [InlineData("--cash-layer on --cash-layer off", 2)]
    [InlineData("--clock-offset 86400", null)]
    [InlineData("--clock-offset -3600", null)]
    [InlineData("--clock-offset=+60", null)]
    [InlineData("--clock-offset 1.5", 2)]
    [InlineData("--clock-offset", 2)]
    [InlineData("--clock-offset 999999999999", 2)]
    [InlineData("--clock-offset 3155760000", null)]
    [InlineData("--clock-offset -3155760001", 2)]
    [InlineData("--headless", 2)]
    [InlineData("--bogus", 2)]
    public void Exit_codes_of_good_and_bad_command_lines(string line, int? exitCode)
    {
        // Splitting at spaces means no row here can hold a value with a space in it; the values
        // test passes its arguments separately for that.
        var r = Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Equal(exitCode == 2, r.IsError);
    }

    /// <summary>
    /// A fraction and a number beyond the range give the same message, since it states both
    /// conditions. A repeat is caught across both spellings, "=60" first and " 1" second.
    /// </summary>
    [Theory]
    [InlineData("--cash-layer maybe", "--cash-layer needs on or off")]
    [InlineData("--cash-layer", "--cash-layer needs on or off")]
    [InlineData("--cash-layer on --cash-layer off", "--cash-layer given twice")]
    [InlineData("--clock-offset 1.5", "--clock-offset needs whole seconds from -3155760000 to 3155760000")]
    [InlineData("--clock-offset 999999999999", "--clock-offset needs whole seconds from -3155760000 to 3155760000")]
    [InlineData("--clock-offset=60 --clock-offset 1", "--clock-offset given twice")]
    public void A_bad_game_flag_is_named_with_what_it_needs(string line, string error)
        => Assert.Equal(error, Parse(line.Split(' ')).Error);

    [Fact]
    public void Values_are_read_into_the_options()
    {
        var r = Parse(
            "--headless", "--automation", "--seed", "-3", "--data-dir", "dir with space", "--exit-after", "1.25",
            "--cash-layer", "on", "--log", "--clock-offset", "-90", "--run-in-background");
        Assert.False(r.IsError, r.Error);
        // Compared as a whole, so an option that was not asked for must still have its default.
        // The game's values are blanked first and checked one by one below.
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, Automation = true, Seed = -3, DataDirectory = "dir with space", ExitAfterSeconds = 1.25,
            Log = true, RunInBackground = true,
        }, r.Options with { GameValues = CommandLineValues.None });
        Assert.True(r.Options.Get(CashLayer));
        Assert.Equal(-90, r.Options.Get(ClockOffset));
        // Only the two game flags count here; the built-in ones land in their own properties.
        Assert.Equal(2, r.Options.GameValues.Count);
        // The switch has three states: on is true, off is false and an absent flag is null, so
        // "off" can be told from "not given".
        Assert.False(Parse("--cash-layer", "off").Options.Get(CashLayer));
        Assert.Null(Parse().Options.Get(CashLayer));
        Assert.Null(Parse().Options.Get(ClockOffset));
    }

    // Every line the usage has always had: the game's flags moved to the end of the list, before --help.
    private static readonly string[] UsageLines =
    {
        "Usage: TileOrchard [options]",
        "  --headless             run without a window or audio, on a fixed 1/60 s clock",
        "  --automation           read commands from stdin, answer one JSON object per line on stdout",
        "  --seed N               seed the shared random generator (integer)",
        "  --data-dir DIR         keep saves, logs and crash reports in DIR",
        "  --window WxH           the window's size at start, e.g. 540x1170 (64 to 16384 each)",
        "  --screenshot FILE      with --exit-after: save the window as a PNG before exiting",
        "  --exit-after SECONDS   quit after this many seconds of running",
        "  --cash-layer on|off    force the cash-reward layer's remote switch",
        "  --run-in-background    keep playing while the window is unfocused or minimised",
        "  --clock-offset SECONDS move the game's wall clock on (or back, when negative) by whole seconds",
        "  --log                  write the log to stderr and to a log file in the data directory",
        "  --debug                the debug tools: log console and debug menu (double tap), frame-time line",
        "  --help                 show this text",
        "Automation commands (one per line): wait SECONDS | tap X Y | state | help | quit,",
        "  and the game's own: board | bar | take FLOOR X Y | level N | ... (`help` lists them all).",
        "  tap takes reference-canvas pixels: 1080 x 1920, origin top-left, y down.",
    };

    [Fact]
    public void Help_and_the_usage_after_an_unknown_flag_keep_every_line_with_the_games_flags()
    {
        var o = new StringWriter(); var e = new StringWriter();
        Assert.Equal(0, CommandLine.ParseOrExit(new[] { "--help" }, Flags, o, e, out _));
        Assert.Empty(e.ToString());
        var help = o.ToString().Split('\n');

        // Only the output writer is renewed: the error writer was just shown to be empty, so what
        // it holds next comes from this call alone.
        o = new StringWriter();
        Assert.Equal(2, CommandLine.ParseOrExit(new[] { "--frobnicate" }, Flags, o, e, out _));
        Assert.Empty(o.ToString());
        var error = e.ToString().Split('\n');
        Assert.Equal("TileOrchard: unknown option '--frobnicate'", error[0]);
        // After the one line naming the bad flag, the error output repeats the help text exactly,
        // line order and line ends included.
        Assert.Equal(help, error[1..]);

        // Both sides are sorted and blank lines dropped, so this finds a lost, added or altered
        // line but not a moved one. The next check pins the one position that matters, --help as
        // the last flag.
        Assert.Equal(UsageLines.Order(StringComparer.Ordinal), help.Where(l => l.Trim().Length > 0).Order(StringComparer.Ordinal));
        Assert.EndsWith("  --help                 show this text", help.Last(l => l.StartsWith("  --", StringComparison.Ordinal)));
    }
}
