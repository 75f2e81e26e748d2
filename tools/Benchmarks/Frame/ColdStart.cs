using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;

/// <summary>
/// The cold-start baseline: a bare MonoGame window that decodes one picture and draws it as one sprite.
/// It reports the first shown frame on stderr the way the game does with TILEORCHARD_STARTUP_MARKS=1
/// and closes after a second and a half.
/// </summary>
sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _gdm;
    private SpriteBatch _sb = null!;
    private Texture2D _texture = null!;
    private long _frames;
    private readonly Stopwatch _alive = new();

    private BareWindow()
    {
        _gdm = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    public static int Start()
    {
        using var game = new BareWindow();
        game.Run();
        return 0;
    }

    protected override void LoadContent()
    {
        _sb = new SpriteBatch(GraphicsDevice);
        var png = File.ReadAllBytes(Path.Combine(AssetPaths.FindAssetRoot(), "atlas", "fruit.png"));
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        _texture = new Texture2D(GraphicsDevice, img.Width, img.Height, false, SurfaceFormat.Color);
        _texture.SetData(img.Data);
        _alive.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // The frame before this one has been presented.
        if (_frames == 1) Console.Error.WriteLine("startup: first frame shown");
        if (_alive.Elapsed.TotalSeconds > 1.5) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
        _sb.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        _sb.Draw(_texture, new Rectangle(20, 20, 256, 256), new Rectangle(0, 0, 160, 160), Microsoft.Xna.Framework.Color.White);
        _sb.End();
        _frames++;
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _texture?.Dispose();
        _sb?.Dispose();
        base.UnloadContent();
    }
}

/// <summary>
/// Spawns the game and the bare window in turns and times, on this process's clock, the lines they
/// write: spawn to the first shown frame, spawn to play (the board's fly-in, a designed wait, taken
/// out), and the peak resident memory of each (VmHWM) once the level has been up for a second.
/// </summary>
static class ColdStart
{
    private const int Level = 911;

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: --cold-start GAME_DLL|GAME_EXECUTABLE [RUNS] [first-launch]"); return 2; }
        string gameDll = Path.GetFullPath(args[0]);
        // The bare window is this benchmark: published the way the game is, the two compare fairly.
        var gameForm = FormOf(gameDll);
        Console.WriteLine($"game: {gameForm}; bare window: {SelfForm}");
        if (gameForm != SelfForm)
            Console.Error.WriteLine("cold start: the game and this benchmark are not published the same way; the ratios compare unlike builds");
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        bool firstLaunch = args.Length > 2 && args[2] == "first-launch";
        string self = Environment.ProcessPath!;
        var floors = LevelFile.Load(Path.Combine(AssetPaths.FindAssetRoot(), "levels", LevelFile.GetFileName(Level))).floors.Count;
        double flyIn = floors * 0.04 + 1.05;

        var gameFirst = new List<double>(); var gamePlay = new List<double>(); var gameRss = new List<double>();
        var bareFirst = new List<double>(); var bareRss = new List<double>();
        // Each round's game against the bare window spawned right after it: the spread of these ratios says how
        // much the machine moved during the run.
        var firstRatios = new List<double>(); var playRatios = new List<double>(); var rssRatios = new List<double>();
        // A returning player: the cash-out guide, which holds the first level of a new one, is passed, and the
        // data folder is the one an earlier run left (with the JIT's record of that run), copied for each run.
        // With "first-launch" every run starts from the saves alone, as the very first start would.
        var player = Directory.CreateTempSubdirectory("tileorchard-cold-player-").FullName;
        using (var prefs = new SqlitePreferences(Path.Combine(player, SqlitePreferences.DefaultFileName)))
        {
            prefs.SetInt(Config.KEY_WITHDRAW_GUIDE, 1);
            prefs.Save();
        }
        // One of each first, unmeasured: the disk cache and the JIT's own files are warm for both; the game's
        // run is the earlier run of the returning player.
        bool SpawnGame(bool earlierRun, out double f, out double p, out double r)
        {
            var data = earlierRun && !firstLaunch ? player : CopyOf(player);
            bool ok = Spawn(gameDll, game: true, data, out f, out p, out r);
            if (data != player) Delete(data);
            return ok;
        }
        SpawnGame(earlierRun: true, out _, out _, out _);
        Spawn(self, game: false, null, out _, out _, out _);
        for (int i = 0; i < runs; i++)
        {
            bool gameOk = SpawnGame(earlierRun: false, out var f, out var p, out var r);
            if (gameOk) { gameFirst.Add(f); gamePlay.Add(p - flyIn * 1000); gameRss.Add(r); }
            if (Spawn(self, game: false, null, out var bf1, out _, out var br1))
            {
                bareFirst.Add(bf1); bareRss.Add(br1);
                if (gameOk) { firstRatios.Add(f / bf1); playRatios.Add((p - flyIn * 1000) / bf1); rssRatios.Add(r / br1); }
            }
        }
        Delete(player);
        if (gameFirst.Count == 0 || bareFirst.Count == 0) { Console.Error.WriteLine("cold start: no complete run"); return 1; }
        double gf = Median(gameFirst), gp = Median(gamePlay), bf = Median(bareFirst), gr = Median(gameRss), br = Median(bareRss);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"medians of {gameFirst.Count} runs each, taken in turns; level {Level} ({floors} floors, fly-in {flyIn:F2} s taken out); {(firstLaunch ? "first launch (the saves alone)" : "a returning player (the folder of an earlier run)")}"));
        Console.WriteLine("| figure | game | bare MonoGame window | ratio | rounds' ratios |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| spawn to first shown frame | {gf:F0} ms | {bf:F0} ms | {gf / bf:F2}× | {Spread(firstRatios)} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| spawn to playable, designed waits taken out | {gp:F0} ms | {bf:F0} ms | {gp / bf:F2}× | {Spread(playRatios)} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| peak RSS | {gr:F1} MiB | {br:F1} MiB | {gr / br:F2}× | {Spread(rssRatios)} |"));
        return 0;
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A fresh copy of the player's data folder for one run.</summary>
    private static string CopyOf(string player)
    {
        var copy = Directory.CreateTempSubdirectory("tileorchard-cold-").FullName;
        foreach (var file in Directory.GetFiles(player)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>How a copy runs: a dll on dotnet (built, or published ReadyToRun; an app host is run through its
    /// dll), or a NativeAOT executable by itself.</summary>
    private static string FormOf(string path) => DllOf(path) != null ? "on dotnet" : "NativeAOT";

    private static string? DllOf(string path) =>
        path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? path : File.Exists(path + ".dll") ? path + ".dll" : null;

    private static string SelfForm => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? "on dotnet" : "NativeAOT";

    /// <param name="path">The game's dll or executable; for this benchmark, <see cref="Environment.ProcessPath"/>
    /// (dotnet itself when it runs on dotnet).</param>
    private static bool Spawn(string path, bool game, string? data, out double firstMs, out double playMs, out double peakMiB)
    {
        firstMs = playMs = peakMiB = 0;
        bool onDotnet = game ? FormOf(path) == "on dotnet" : SelfForm == "on dotnet";
        var psi = new ProcessStartInfo(onDotnet ? "dotnet" : path)
        {
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (onDotnet) psi.ArgumentList.Add(game ? DllOf(path)! : Path.Combine(AppContext.BaseDirectory, "FrameBench.dll"));
        if (game)
        {
            foreach (var a in new[] { "--automation", "--seed", "1", "--data-dir", data! }) psi.ArgumentList.Add(a);
            // The two lines timed here, without the start-up trace, whose own writing would be timed too
            // (TILEORCHARD_STARTUP_MARKS=1 set for the benchmark is handed on: with the trace, or for a game
            // that knows only that value).
            psi.Environment["TILEORCHARD_STARTUP_MARKS"] = Environment.GetEnvironmentVariable("TILEORCHARD_STARTUP_MARKS") ?? "marks";
        }
        else psi.ArgumentList.Add("--bare-window");

        double first = -1, play = -1;
        var gate = new object();
        long t0 = Stopwatch.GetTimestamp();
        Process? p = null;
        using var started = p = Process.Start(psi)!;
        // The game holds its commands until its first frame has been presented, then asks for the level in
        // the same tick, as a player's tap at that moment would.
        if (game) { p.StandardInput.WriteLine($"level {Level}"); p.StandardInput.Flush(); }
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            lock (gate)
            {
                if (e.Data.StartsWith("startup: first frame shown", StringComparison.Ordinal) && first < 0) first = ms;
                else if (e.Data.StartsWith("startup: playable", StringComparison.Ordinal) && play < 0) play = ms;
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();

        double peak = 0;
        var watch = Stopwatch.StartNew();
        bool sentQuit = false;
        while (!p.HasExited && watch.Elapsed.TotalSeconds < 30)
        {
            peak = Math.Max(peak, PeakMiB(p.Id));
            bool done;
            lock (gate) done = game ? play >= 0 : first >= 0;
            if (game && done && !sentQuit && Stopwatch.GetElapsedTime(t0).TotalMilliseconds > play + 1000)
            {
                peak = Math.Max(peak, PeakMiB(p.Id));
                try { p.StandardInput.WriteLine("quit"); p.StandardInput.Flush(); } catch (IOException) { }
                sentQuit = true;
            }
            Thread.Sleep(20);
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (gate) { firstMs = first; playMs = play; }
        peakMiB = peak;
        return first >= 0 && (!game || play >= 0);
    }

    private static double PeakMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The median of the rounds' ratios and their range.</summary>
    private static string Spread(List<double> ratios) => ratios.Count == 0 ? "-"
        : string.Create(CultureInfo.InvariantCulture, $"{Median(ratios):F2} ({ratios.Min():F2}–{ratios.Max():F2})");

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
