using System.Diagnostics;
using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.EndToEnd;

/// <summary>
/// The real executable in headless automation mode: one command line in, one JSON line out. Reads are
/// guarded so a game that stops answering fails the test instead of hanging it.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly List<string> _transcript = new();

    public GameProcess(string dataDir, int seed = 1, params string[] extra)
    {
        _process = Start(["--headless", "--automation", "--seed", seed.ToString(), "--data-dir", dataDir, .. extra]);
        // Drained so a chatty stderr never blocks the game.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_transcript) _transcript.Add("stderr: " + e.Data); };
        _process.BeginErrorReadLine();
    }

    private static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        IReadOnlyList<string>? launcher = null)
    {
        // A launcher (xvfb-run ...) runs "dotnet" with the game's arguments under it.
        var psi = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game speaks the system's language at a first start: the tests read its English whatever the machine's.
        psi.Environment["LC_ALL"] = psi.Environment["LANG"] = "C.UTF-8";
        psi.Environment.Remove("LANGUAGE");
        psi.Environment.Remove("LC_MESSAGES");
        // A null value takes the variable away.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(GameExecutable.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>Runs the executable with <paramref name="args"/> to its end, <paramref name="input"/> on its stdin.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunToEnd(IEnumerable<string> args, string input = "",
        IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null)
    {
        using var process = Start(args, environment, launcher);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            process.StandardInput.Write(input);
            process.StandardInput.Close();
        }
        catch (IOException) { } // it ended before reading its input
        if (!process.WaitForExit(AnswerTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>What was said so far, for a failing test's message.</summary>
    public string Transcript { get { lock (_transcript) return string.Join("\n", _transcript.TakeLast(40)); } }

    public JsonObject Send(string command)
    {
        lock (_transcript) _transcript.Add("> " + command);
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        var read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(AnswerTimeout)) throw new TimeoutException($"no answer to '{command}'\n{Transcript}");
        var line = read.Result ?? throw new InvalidOperationException($"the game ended while answering '{command}'\n{Transcript}");
        lock (_transcript) _transcript.Add(line);
        return JsonNode.Parse(line)!.AsObject();
    }

    /// <summary>Sends a command that must succeed.</summary>
    public JsonObject Ok(string command)
    {
        var answer = Send(command);
        Assert.True(answer["ok"]?.GetValue<bool>() ?? false, $"'{command}' failed: {answer.ToJsonString()}\n{Transcript}");
        return answer;
    }

    /// <summary>Asks <c>quit</c> and waits for the process to end; its exit code.</summary>
    public int Quit()
    {
        Ok("quit");
        _process.StandardInput.Close();
        if (!_process.WaitForExit(AnswerTimeout)) throw new TimeoutException("the game did not end after quit\n" + Transcript);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

/// <summary>Finds the built game next to this test's output, building it when it is missing or older than the game code.</summary>
internal static class GameExecutable
{
    private static readonly Lazy<string> Found = new(Locate);

    public static string Path => Found.Value;

    private static string Locate()
    {
        var baseDir = AppContext.BaseDirectory;
        var repo = RepoRoot(baseDir);
        // bin/<configuration>/<framework>/ of the test project mirrors the executable's.
        var framework = new DirectoryInfo(baseDir).Name;
        var configuration = new DirectoryInfo(baseDir).Parent!.Name;
        var outDir = System.IO.Path.Combine(repo, "src", "TileOrchard.Desktop", "bin", configuration, framework);
        var dll = System.IO.Path.Combine(outDir, "TileOrchard.dll");
        if (!File.Exists(dll) || IsStale(outDir, baseDir)) Build(repo, configuration);
        if (!File.Exists(dll)) throw new FileNotFoundException($"TileOrchard.dll not found at {dll}; build TileOrchard.slnx first");
        return dll;
    }

    private static string RepoRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "TileOrchard.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no TileOrchard.slnx above {from}");
    }

    // The executable carries its own copy of the game assembly; a copy that differs means the game code
    // changed since the executable was built.
    private static bool IsStale(string outDir, string testDir)
    {
        var theirs = System.IO.Path.Combine(outDir, "TileOrchard.Game.dll");
        var ours = System.IO.Path.Combine(testDir, "TileOrchard.Game.dll");
        if (!File.Exists(theirs) || !File.Exists(ours)) return !File.Exists(theirs);
        return !File.ReadAllBytes(theirs).AsSpan().SequenceEqual(File.ReadAllBytes(ours));
    }

    private static void Build(string repo, string configuration)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", System.IO.Path.Combine(repo, "src", "TileOrchard.Desktop", "TileOrchard.Desktop.csproj"), "-c", configuration, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var build = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet build");
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException($"building the game failed:\n{output.Result}\n{errors.Result}");
    }
}
