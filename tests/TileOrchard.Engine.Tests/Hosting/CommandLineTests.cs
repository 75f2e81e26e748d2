/*
 * Checks how CommandLine turns arguments into options or an exit code, where null means the game
 * should run, 0 that help was asked for and 2 that the line is wrong. Parse returns the code, the
 * error and the options in one result. ParseOrExit also writes help or errors to the writers it is
 * given and hands the options out.
 */
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Some rows hold rules between options: --headless needs something that can end the run, here
    /// --exit-after or --automation, and --screenshot needs --exit-after and a window. An error
    /// outweighs --help. A value may start with one dash, as in "--seed -7", but "--data-dir --log"
    /// counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--headless --exit-after 5", null)]
    [InlineData("--headless --automation --seed -7", null)]
    [InlineData("--screenshot shot.png --exit-after 2.5", null)]
    [InlineData("--data-dir /tmp/x --cash-layer off --log", null)]
    [InlineData("--seed=42 --exit-after=0", null)]
    [InlineData("--help", 0)]
    [InlineData("--help --bogus", 2)]
    [InlineData("--bogus", 2)]
    [InlineData("--seed", 2)]
    [InlineData("--seed abc", 2)]
    [InlineData("--seed 1.5", 2)]
    [InlineData("--seed 1 --seed 2", 2)]
    [InlineData("--data-dir --log", 2)]
    [InlineData("--exit-after -1", 2)]
    [InlineData("--exit-after NaN", 2)]
    [InlineData("--exit-after 1e9", 2)]
    [InlineData("--cash-layer maybe", 2)]
    [InlineData("--cash-layer", 2)]
    [InlineData("--log=yes", 2)]
    [InlineData("--screenshot shot.png", 2)]
    [InlineData("--headless --screenshot s.png --exit-after 1", 2)]
    [InlineData("--headless", 2)]
    [InlineData("stray", 2)]
    [InlineData("--window 960x540", null)]
    [InlineData("--window 960", 2)]
    [InlineData("--window -5x540", 2)]
    [InlineData("--window 10x10", 2)]
    [InlineData("--clock-offset 86400", null)]
    [InlineData("--clock-offset -3600", null)]
    [InlineData("--clock-offset=+60", null)]
    [InlineData("--clock-offset 1.5", 2)]
    [InlineData("--clock-offset", 2)]
    [InlineData("--clock-offset 999999999999", 2)]
    [InlineData("--run-in-background --exit-after 3", null)]
    [InlineData("--run-in-background=yes", 2)]
    public void Exit_codes_of_good_and_bad_command_lines(string line, int? exitCode)
    {
        // Splitting on spaces means that no row can hold a value with a space in it; the next test
        // passes such a value in an array.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var r = CommandLine.Parse(args);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Equal(exitCode == 2, r.IsError);
    }

    [Fact]
    public void Values_are_read_into_the_options()
    {
        var r = CommandLine.Parse(new[]
        {
            "--headless", "--automation", "--seed", "-3", "--data-dir", "dir with space", "--exit-after", "1.25",
            "--cash-layer", "on", "--log", "--clock-offset", "-90", "--run-in-background",
        });
        Assert.False(r.IsError, r.Error);
        // The options are compared as a whole, so one that was set by mistake fails the test too.
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, Automation = true, Seed = -3, DataDirectory = "dir with space", ExitAfterSeconds = 1.25,
            CashLayer = true, Log = true, ClockOffsetSeconds = -90, RunInBackground = true,
        }, r.Options);
        // CashLayer has three states: null says the option was not given, which differs from both
        // on and off.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Options.CashLayer);
    }

    [Fact]
    public void Help_goes_to_stdout_and_errors_to_stderr_with_the_usage()
    {
        var o = new StringWriter(); var e = new StringWriter();
        Assert.Equal(0, CommandLine.ParseOrExit(new[] { "--help" }, o, e, out _));
        Assert.Contains("--exit-after SECONDS", o.ToString());
        Assert.Empty(e.ToString());

        o = new StringWriter(); e = new StringWriter();
        Assert.Equal(2, CommandLine.ParseOrExit(new[] { "--frobnicate" }, o, e, out _));
        Assert.Empty(o.ToString());
        Assert.Contains("unknown option '--frobnicate'", e.ToString());
        Assert.Contains("Usage:", e.ToString());

        // A null code tells the caller to go on, and the options handed out are then the parsed
        // ones.
        Assert.Null(CommandLine.ParseOrExit(new[] { "--log" }, o, e, out var run));
        Assert.True(run.Log);
    }
}
