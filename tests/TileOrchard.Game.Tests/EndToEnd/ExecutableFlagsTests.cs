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

    [Fact]
    public void The_clock_offset_flag_moves_the_games_wall_clock()
    {
        var (code, stdout, stderr) = GameProcess.RunToEnd(
            ["--headless", "--automation", "--clock-offset", "-86400", "--data-dir", _data.Path], "clock\nquit\n");

        Assert.True(code == 0, stderr);
        var clock = JsonNode.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0])!.AsObject();
        Assert.Equal(-86400, (long)clock["offset"]!);
        long machine = (long)(DateTimeOffset.UtcNow - new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero)).TotalSeconds;
        Assert.InRange((long)clock["timeStamp"]!, machine - 86400 - 120, machine - 86400 + 5);
    }
}
