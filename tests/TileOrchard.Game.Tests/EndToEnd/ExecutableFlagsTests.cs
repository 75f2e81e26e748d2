/*
 * Each test starts the built game as a separate process through GameProcess.RunToEnd, feeds it a
 * whole script on stdin, and judges it by exit status, stdout, stderr and the files left in its
 * data folder. The statuses asserted are 2 for refused arguments or data folder, 3 for a window
 * that cannot open, 0 for a normal end, and merely non-zero for a crash. Failed starts must leave
 * stdout empty, because automation answers are read from there as one JSON object per line. The
 * two window tests shape the child's environment to make the display or OpenGL fail.
 */
using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.EndToEnd;

/// <summary>The shipped executable's refusals and its standard output: usage errors, an unusable data folder, the answer lines.</summary>
public sealed class ExecutableFlagsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the crash-report checks see only files
    /// from that case's own runs.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message, the arguments, and a fragment stderr must
    /// contain; {file} is replaced when the test runs. The offset limit is 36525 days of 86400
    /// seconds, 3155760000, so 3155760001 is the first value refused. The smallest row is
    /// long.MinValue, whose negation does not fit a long, and the twenty-digit row does not fit a
    /// long at all.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "an unknown flag", ["--headless", "--automation", "--fly"], "unknown option '--fly'" },
        { "the data folder is a file", ["--headless", "--automation", "--data-dir", "{file}"], "data directory not usable" },
        // /proc/self is a folder nobody, root included, can create a file in.
        { "the data folder is not writable", ["--headless", "--automation", "--data-dir", "/proc/self"], "is not writable" },
        { "the smallest clock offset there is", ["--headless", "--clock-offset", "-9223372036854775808"], "--clock-offset needs whole seconds from -3155760000 to 3155760000" },
        { "a clock offset past a hundred years", ["--headless", "--clock-offset", "3155760001"], "--clock-offset needs whole seconds" },
        { "a clock offset past any number", ["--headless", "--clock-offset", "99999999999999999999"], "--clock-offset needs whole seconds" },
    };

    /// <summary>
    /// A null removes the variable from the child's environment. This stays a property because it
    /// reads Unserved, a static field initialized further down; a field initializer here would run
    /// first and see null.
    /// </summary>
    public static TheoryData<string, string?, string?, string> NoWindow => new()
    {
        // DISPLAY, SDL_VIDEODRIVER, what the line names
        { "no display", null, null, "no display (DISPLAY is not set)" },
        { "a display nobody serves", Unserved, null, $"no display could be reached at DISPLAY={Unserved}" },
        { "a display nobody serves, the X11 driver asked for", Unserved, "x11", "the video driver could not start" },
        { "a video driver that does not exist", Unserved, "nosuch", "the video driver could not start (SDL: nosuch not available)" },
    };

    /// <summary>A display number no X server on this machine holds (other runs may serve low numbers).</summary>
    private static readonly string Unserved = ":" + Enumerable.Range(700, 200)
        .First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void A_window_run_without_a_usable_display_ends_with_one_line_and_status_3(string why, string? display, string? driver, string cause)
    {
        // Returning early reports a pass on other systems, not a skip.
        if (!OperatingSystem.IsLinux()) return;
        // A runtime folder of its own: on a Wayland desktop SDL would find the compositor's socket there by itself.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = driver, ["XDG_RUNTIME_DIR"] = _data.Path,
        };
        var (code, stdout, stderr) = GameProcess.RunToEnd(["--data-dir", _data.Path, "--exit-after", "3"], environment: env);

        Assert.True(code == 3, $"{why}: exit {code}\n{stderr}");
        // Only the last non-empty line is compared, so libraries may write to stderr before the
        // game's own message.
        var line = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith($"TileOrchard: cannot open the window: {cause}", line);
        Assert.EndsWith("Run with --headless to play without a window.", line);
        Assert.DoesNotContain("crashed", stderr);
        Assert.Empty(Directory.GetFiles(_data.Path, "crash-*"));
        Assert.Equal("", stdout);
    }

    /// <summary>Runs its arguments on a display of its own (a free number from 300 up), served by an Xvfb it ends after.</summary>
    private const string XvfbLauncher = """
        n=300; while [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ]; do n=$((n+1)); done
        Xvfb :$n -nolisten tcp -screen 0 640x480x24 >/dev/null 2>&1 & x=$!
        i=0; while [ ! -e /tmp/.X11-unix/X$n ] && [ $i -lt 200 ]; do sleep 0.05; i=$((i+1)); done
        DISPLAY=:$n "$@"; rc=$?
        kill $x; wait $x 2>/dev/null; exit $rc
        """;

    [Fact]
    public void A_display_without_a_usable_gl_ends_with_one_line_and_status_3()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // A display of its own that works, with GL's drivers and vendor library pointed at nothing.
        var env = new Dictionary<string, string?>
        {
            ["LIBGL_DRIVERS_PATH"] = "/nonexistent", ["__GLX_VENDOR_LIBRARY_NAME"] = "nosuch",
            ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = _data.Path,
        };
        // The final "sh" becomes $0 of the script, so "$@" starts at dotnet, followed by the game
        // and its arguments. Without it dotnet would be swallowed as $0.
        var (code, stdout, stderr) = GameProcess.RunToEnd(["--data-dir", _data.Path, "--exit-after", "3"], environment: env,
            launcher: ["sh", "-c", XvfbLauncher, "sh"]);

        Assert.True(code == 3, $"exit {code}\n{stderr}");
        // The prefix filter leaves out what graphics libraries print, so the single-line rule
        // applies to the game's messages alone.
        var ours = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("TileOrchard:", StringComparison.Ordinal)).ToList();
        Assert.Single(ours);
        Assert.Contains("OpenGL", ours[0]);
        // Xlib's default error handler prints this text and exits the process, which would bypass
        // the game's own status.
        Assert.DoesNotContain("X Error of failed request", stderr);
        Assert.Empty(Directory.GetFiles(_data.Path, "crash-*"));
        Assert.Equal("", stdout);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_run_that_cannot_start_says_why_on_stderr_and_ends_non_zero(string why, string[] args, string error)
    {
        if (args.Contains("/proc/self") && !OperatingSystem.IsLinux()) return;
        File.WriteAllText(_data.File("plain-file"), "");
        // The script would draw answers onto stdout if the game started after all, and the
        // empty-stdout check would catch that.
        var (code, stdout, stderr) = GameProcess.RunToEnd(args.Select(a => a.Replace("{file}", _data.File("plain-file"))), "state\nquit\n");

        Assert.True(code == 2, $"{why}: exit {code}\n{stderr}");
        Assert.Contains(error, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void With_the_log_on_standard_output_carries_only_the_answers_and_the_log_goes_to_stderr_and_the_file()
    {
        // Six lines before the end of input, one of them blank, give five answers: the unknown
        // command is answered too, the blank line is not.
        var (code, stdout, stderr) = GameProcess.RunToEnd(
            ["--headless", "--automation", "--log", "--seed", "3", "--data-dir", _data.Path], "wait 3\nbogus\n\nlevel 2\nstate\nquit\n");

        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        // A log line on stdout would fail to parse here. Only the presence of "ok" is checked,
        // since the unknown command need not succeed.
        Assert.All(lines, l => Assert.True(JsonNode.Parse(l)!.AsObject().ContainsKey("ok"), l));
        Assert.Contains("TileOrchard starting", stderr);
        Assert.Contains("TileOrchard starting", File.ReadAllText(_data.File("TileOrchard.log")));
    }

    [Fact]
    public void The_debug_tools_come_only_with_debug_and_their_simulated_crash_ends_the_run_like_a_crash()
    {
        // Without --debug the command is answered with ok false, and the run still ends normally.
        var plain = GameProcess.RunToEnd(["--headless", "--automation", "--data-dir", _data.Path], "debug\nquit\n");
        Assert.Equal(0, plain.ExitCode);
        Assert.False(JsonNode.Parse(plain.Stdout.Split('\n')[0])!["ok"]!.GetValue<bool>());

        // Answers are indexed by command, from zero: 3 is the second debug, 5 is the typed level,
        // 8 is scene. Eleven commands give nine answers, as neither the crashing press nor the
        // state after it is answered. The typed 5000 ends up as level 1000.
        var (code, stdout, stderr) = GameProcess.RunToEnd(["--headless", "--automation", "--debug", "--data-dir", _data.Path],
            "wait 1\ndebug open\npress debug:CoinData\ndebug\npress debug:debug_level\ntype 5000\npress debug:SetGameLevel\nwait 2\nscene\n"
            + "press debug:模拟闪退\nstate\n");

        var answers = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal(9, answers.Count); // the crash came before the last command was answered
        Assert.Contains(answers[3]["shown"]!.AsArray(), m => m!["text"]!.GetValue<string>() == "Coin=0, Currency=0");
        Assert.Equal("5000", answers[5]["debug_level"]!.GetValue<string>());
        Assert.Equal(1000, answers[8]["currLevel"]!.GetValue<int>());
        Assert.NotEqual(0, code);
        Assert.Contains("模拟崩溃", stderr);
        var report = Assert.Single(Directory.GetFiles(_data.Path, "crash-*.log"));
        Assert.Contains("模拟崩溃", File.ReadAllText(report));
    }

    [Fact]
    public void The_clock_offset_flag_moves_the_games_wall_clock()
    {
        var (code, stdout, stderr) = GameProcess.RunToEnd(
            ["--headless", "--automation", "--clock-offset", "-86400", "--data-dir", _data.Path], "clock\nquit\n");

        Assert.True(code == 0, stderr);
        var clock = JsonNode.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0])!.AsObject();
        Assert.Equal(-86400, (long)clock["offset"]!);
        // The stamp counts seconds from the start of 2020 UTC. The machine's clock is read after
        // the run, so the game's value lags by the time since it answered, hence 120 seconds of
        // slack below and 5 above. With machine at 200000000, the accepted range is 199913480 to
        // 199913605.
        long machine = (long)(DateTimeOffset.UtcNow - new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero)).TotalSeconds;
        Assert.InRange((long)clock["timeStamp"]!, machine - 86400 - 120, machine - 86400 + 5);
    }
}
