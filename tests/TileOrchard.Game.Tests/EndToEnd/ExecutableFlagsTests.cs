using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.EndToEnd;

/// <summary>The shipped executable's refusals and its standard output: usage errors, an unusable data folder, the answer lines.</summary>
public sealed class ExecutableFlagsTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "an unknown flag", ["--headless", "--automation", "--fly"], "unknown option '--fly'" },
        { "the data folder is a file", ["--headless", "--automation", "--data-dir", "{file}"], "data directory not usable" },
        // /proc/self is a folder nobody, root included, can create a file in.
        { "the data folder is not writable", ["--headless", "--automation", "--data-dir", "/proc/self"], "is not writable" },
    };

    public static TheoryData<string, string?, string?, string> NoWindow => new()
    {
        // DISPLAY, SDL_VIDEODRIVER, what the line names
        { "no display", null, null, "no display (DISPLAY is not set)" },
        { "a display nobody serves", ":97", null, "no display could be reached at DISPLAY=:97" },
        { "a display nobody serves, the X11 driver asked for", ":97", "x11", "the video driver could not start" },
        { "a video driver that does not exist", ":97", "nosuch", "the video driver could not start (SDL: nosuch not available)" },
    };

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void A_window_run_without_a_usable_display_ends_with_one_line_and_status_3(string why, string? display, string? driver, string cause)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A runtime folder of its own: on a Wayland desktop SDL would find the compositor's socket there by itself.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = driver, ["XDG_RUNTIME_DIR"] = _data.Path,
        };
        var (code, stdout, stderr) = GameProcess.RunToEnd(["--data-dir", _data.Path, "--exit-after", "3"], environment: env);

        Assert.True(code == 3, $"{why}: exit {code}\n{stderr}");
        var line = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith($"TileOrchard: cannot open the window: {cause}", line);
        Assert.EndsWith("Run with --headless to play without a window.", line);
        Assert.DoesNotContain("crashed", stderr);
        Assert.Empty(Directory.GetFiles(_data.Path, "crash-*"));
        Assert.Equal("", stdout);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_run_that_cannot_start_says_why_on_stderr_and_ends_non_zero(string why, string[] args, string error)
    {
        if (args.Contains("/proc/self") && !OperatingSystem.IsLinux()) return;
        File.WriteAllText(_data.File("plain-file"), "");
        var (code, stdout, stderr) = GameProcess.RunToEnd(args.Select(a => a.Replace("{file}", _data.File("plain-file"))), "state\nquit\n");

        Assert.True(code == 2, $"{why}: exit {code}\n{stderr}");
        Assert.Contains(error, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void With_the_log_on_standard_output_carries_only_the_answers_and_the_log_goes_to_stderr_and_the_file()
    {
        var (code, stdout, stderr) = GameProcess.RunToEnd(
            ["--headless", "--automation", "--log", "--seed", "3", "--data-dir", _data.Path], "wait 3\nbogus\n\nlevel 2\nstate\nquit\n");

        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.True(JsonNode.Parse(l)!.AsObject().ContainsKey("ok"), l));
        Assert.Contains("TileOrchard starting", stderr);
        Assert.Contains("TileOrchard starting", File.ReadAllText(_data.File("TileOrchard.log")));
    }
}
