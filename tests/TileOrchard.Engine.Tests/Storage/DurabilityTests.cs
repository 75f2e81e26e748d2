using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace TileOrchard.Engine.Tests.Storage;

/// <summary>
/// Real processes killed without warning while they save. The child (tests/TileOrchard.Storage.Crasher,
/// built with the solution) prints each counter value after its save returned.
/// </summary>
public class DurabilityTests(ITestOutputHelper output)
{
    // Guards against a hung child only; no assertion depends on timing.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_store_killed_mid_save_reopens_with_the_last_committed_or_the_next_value()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var lastCommitted = -1;
        var caughtBetween = 0;
        for (var round = 0; round < 20; round++)
        {
            // Let each round run for a different number of saves so the kill lands at varied points.
            var saves = 3 + (round * 37) % 60;
            var printed = await RunAndKill(db, start: lastCommitted + 1, killAfterLines: saves);
            Assert.True(printed.Count >= saves, $"round {round}: only {printed.Count} saves reported");
            var last = printed[^1];

            var log = new List<string>();
            using (var prefs = new SqlitePreferences(db, log.Add))
            {
                Assert.Empty(log); // no damage, nothing set aside
                Assert.Null(prefs.QuarantinedPath);
                var counter = prefs.GetInt("counter", -1);
                Assert.True(counter == last || counter == last + 1,
                    $"round {round}: store holds {counter}, last reported {last}");
                // All keys of one save come from the same save.
                Assert.Equal($"label-{counter}", prefs.GetString("label"));
                Assert.Equal(Payload(counter), prefs.GetString("payload"));
                if (counter == last + 1) caughtBetween++;
                lastCommitted = counter;
            }
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        output.WriteLine($"20 kills, {caughtBetween} between a commit and its report, last counter {lastCommitted}");
    }

    [Fact]
    public async Task Two_copies_writing_at_once_leave_a_sound_file_where_the_last_write_per_key_wins()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        const int count = 300;
        using var a = StartChild("writer", db, "a", count.ToString(CultureInfo.InvariantCulture));
        using var b = StartChild("writer", db, "b", count.ToString(CultureInfo.InvariantCulture));
        var outA = a.StandardOutput.ReadToEndAsync();
        var outB = b.StandardOutput.ReadToEndAsync();
        var errA = a.StandardError.ReadToEndAsync();
        var errB = b.StandardError.ReadToEndAsync();
        Assert.True(a.WaitForExit(Guard) && b.WaitForExit(Guard), "a writer hung");
        Assert.True(a.ExitCode == 0, $"writer a: {await outA} {await errA}");
        Assert.True(b.ExitCode == 0, $"writer b: {await outB} {await errB}");

        var log = new List<string>();
        using var prefs = new SqlitePreferences(db, log.Add);
        Assert.Empty(log);
        Assert.Equal(count - 1, prefs.GetInt("a_counter"));
        Assert.Equal(count - 1, prefs.GetInt("b_counter"));
        Assert.Contains(prefs.GetString("shared"), new[] { $"a-{count - 1}", $"b-{count - 1}" });
    }

    private static string Payload(int counter) => string.Concat(Enumerable.Repeat($"{counter};", 1500));

    private static async Task<List<int>> RunAndKill(string db, int start, int killAfterLines)
    {
        using var child = StartChild("progress", db, start.ToString(CultureInfo.InvariantCulture));
        var printed = new List<int>();
        using var cts = new CancellationTokenSource(Guard);
        var stderr = child.StandardError.ReadToEndAsync();
        while (printed.Count < killAfterLines)
        {
            var line = await child.StandardOutput.ReadLineAsync(cts.Token);
            if (line == null) Assert.Fail($"child ended early: {await stderr}");
            printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
        }
        child.Kill(entireProcessTree: true); // SIGKILL on Unix: no finaliser, no flush, no dispose
        // Whatever it printed before dying was committed; a line cut short was not confirmed.
        var rest = await child.StandardOutput.ReadToEndAsync(cts.Token);
        await child.WaitForExitAsync(cts.Token);
        var lines = rest.Split('\n');
        foreach (var l in lines[..^1]) printed.Add(int.Parse(l, CultureInfo.InvariantCulture));
        return printed;
    }

    private static Process StartChild(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(CrasherDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the crasher");
    }

    /// <summary>
    /// The crasher is built beside this test assembly: the same layout with the other project's name
    /// (bin/Debug/net10.0 per project, or the shared artifacts folder).
    /// </summary>
    private static string CrasherDll()
    {
        const string self = "TileOrchard.Engine.Tests", crasher = "TileOrchard.Storage.Crasher";
        var baseDir = AppContext.BaseDirectory;
        var candidates = new[]
        {
            Path.Combine(baseDir.Replace(self, crasher, StringComparison.Ordinal), crasher + ".dll"),
            Path.Combine(baseDir, crasher + ".dll"),
        };
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException(
                $"{crasher}.dll not found (looked at {string.Join(", ", candidates)}); build TileOrchard.slnx first");
    }
}
