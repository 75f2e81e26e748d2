/*
 * Checks how CommandLine turns arguments into options, an exit code or an error, both with the
 * engine's flags alone and with flags that a game registers. Parse gives a result whose ExitCode
 * is null when the program should run, 0 for help and 2 for a bad line; ParseOrExit also writes
 * the usage and errors to the writers it is given. The tests for game flags share the static
 * Speed, Night and Game, and read a value back with the same flag object that was registered.
 */
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Some cases turn on combinations: --headless needs --exit-after or --automation, --screenshot
    /// needs --exit-after and refuses --headless, and an error wins over --help. A value may start
    /// with one dash, as in -7, but --log is not taken as the value of --data-dir.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--headless --exit-after 5", null)]
    [InlineData("--headless --automation --seed -7", null)]
    [InlineData("--screenshot shot.png --exit-after 2.5", null)]
    [InlineData("--data-dir /tmp/x --log", null)]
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
    [InlineData("--log=yes", 2)]
    [InlineData("--screenshot shot.png", 2)]
    [InlineData("--headless --screenshot s.png --exit-after 1", 2)]
    [InlineData("--headless", 2)]
    [InlineData("stray", 2)]
    [InlineData("--window 960x540", null)]
    [InlineData("--window 960", 2)]
    [InlineData("--window -5x540", 2)]
    [InlineData("--window 10x10", 2)]
    [InlineData("--cash-layer off", 2)] // the game's flags are known only where the game registers them
    [InlineData("--clock-offset 60", 2)]
    [InlineData("--run-in-background --exit-after 3", null)]
    [InlineData("--run-in-background=yes", 2)]
    public void Exit_codes_of_good_and_bad_command_lines(string line, int? exitCode)
    {
        // Dropping empty entries makes the empty line an empty argument list, not one empty
        // argument.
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
            "--log", "--run-in-background",
        });
        Assert.False(r.IsError, r.Error);
        // Compares the options as a whole, so an option not named here must have kept its default.
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, Automation = true, Seed = -3, DataDirectory = "dir with space", ExitAfterSeconds = 1.25,
            Log = true, RunInBackground = true,
        }, r.Options);
        Assert.Equal(0, r.Options.GameValues.Count);
    }

    [Fact]
    public void Help_goes_to_stdout_and_errors_to_stderr_with_the_usage()
    {
        var o = new StringWriter(); var e = new StringWriter();
        Assert.Equal(0, CommandLine.ParseOrExit(new[] { "--help" }, o, e, out _));
        Assert.Contains("--exit-after SECONDS", o.ToString());
        Assert.Empty(e.ToString());

        // Fresh writers, so the help text written above can't affect the checks on the error.
        o = new StringWriter(); e = new StringWriter();
        Assert.Equal(2, CommandLine.ParseOrExit(new[] { "--frobnicate" }, o, e, out _));
        Assert.Empty(o.ToString());
        Assert.Contains("unknown option '--frobnicate'", e.ToString());
        Assert.Contains("Usage:", e.ToString());

        // Null means carry on and run, with the options in the out parameter.
        Assert.Null(CommandLine.ParseOrExit(new[] { "--log" }, o, e, out var run));
        Assert.True(run.Log);
    }

    // A game's flags as a game registers them; the real game's are tested with the game.
    private static readonly CommandLineFlag<int> Speed = new("--speed", "N", "play N times faster", "a whole number from 1 to 9",
        text => int.TryParse(text, out var n) && n is >= 1 and <= 9 ? n : null);
    /// <summary>
    /// A null from the reading function refuses the text. This flag with its value hint is 29
    /// characters, wide enough to push the help column of the usage to the right.
    /// </summary>
    private static readonly CommandLineFlag<bool> Night = new("--night-sky-everywhere", "yes|no", "the night sky on every screen", "yes or no",
        text => text switch { "yes" => true, "no" => false, _ => null });
    private static readonly CommandLineFlags Game = new("orbit | moon N", Speed, Night);

    [Theory]
    [InlineData("--speed 3", 3, null)]
    [InlineData("--speed=9 --log", 9, null)]
    [InlineData("--speed 0", null, "--speed needs a whole number from 1 to 9")]
    [InlineData("--speed", null, "--speed needs a whole number from 1 to 9")]
    [InlineData("--speed --log", null, "--speed needs a whole number from 1 to 9")]
    [InlineData("--speed 2 --speed 3", null, "--speed given twice")]
    [InlineData("--sped 2", null, "unknown option '--sped'")]
    public void A_flag_the_game_registers_is_read_or_refused_with_its_own_error(string line, int? speed, string? error)
    {
        // The message joins the flag's name and its description of a good value. "--speed --log"
        // gives the same error as a missing value, because the next flag is not taken as one.
        var r = CommandLine.Parse(line.Split(' '), Game);
        Assert.Equal(error, r.Error);
        Assert.Equal(error == null ? null : 2, r.ExitCode);
        if (error == null) Assert.Equal(speed, r.Options.Get(Speed));
        // A registered flag that was not given reads as null, which is distinct from a given "no".
        Assert.Null(r.Options.Get(Night));
    }

    [Fact]
    public void The_usage_lists_the_games_flags_before_help_and_its_commands_after_the_engines()
    {
        var o = new StringWriter(); var e = new StringWriter();
        Assert.Equal(2, CommandLine.ParseOrExit(new[] { "--bogus" }, Game, o, e, out _));
        Assert.Equal(0, CommandLine.ParseOrExit(new[] { "--help" }, Game, o, e, out _));
        var lines = o.ToString().Split('\n');
        // Standard error holds one line for the error and then the same usage that help prints, so
        // the first line is skipped.
        Assert.Equal(e.ToString().Split('\n')[1..], lines);
        var flags = lines.Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        Assert.Equal("  --headless                    run without a window or audio, on a fixed 1/60 s clock", flags[0]);
        // Counted from the end, so the check holds however many engine flags come before the
        // game's.
        Assert.Equal("  --speed N                     play N times faster", flags[^3]);
        Assert.Equal("  --night-sky-everywhere yes|no the night sky on every screen", flags[^2]);
        Assert.Equal("  --help                        show this text", flags[^1]);
        Assert.Contains("  and the game's own: orbit | moon N (`help` lists them all).", lines);

        // Without the long game flag the help column moves left: it starts after 25 characters
        // here, against 32 above.
        var alone = CommandLine.Usage(CommandLineFlags.None).Split('\n');
        Assert.Contains("  --exit-after SECONDS   quit after this many seconds of running", alone);
        Assert.Contains("Automation commands (one per line): wait SECONDS | tap X Y | state | help | quit.", alone);
        Assert.DoesNotContain(alone, l => l.Contains("game's own", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover a long engine flag, the short form of help, one game flag registered twice
    /// and a name without dashes.
    /// </summary>
    [Theory]
    [InlineData("--log")]
    [InlineData("-h")]
    [InlineData("--speed")]
    [InlineData("speed")]
    public void A_game_cannot_take_an_engine_flag_or_one_name_twice(string name)
    {
        // "--speed" is a valid name by itself, so only this case registers a flag twice. Building
        // flag and set inside the lambda accepts the exception from either constructor.
        Assert.Throws<ArgumentException>(() => name == "--speed"
            ? new CommandLineFlags(null, Speed, Speed)
            : new CommandLineFlags(null, new CommandLineFlag<int>(name, "N", "help", "a number", _ => 1)));
    }
}
