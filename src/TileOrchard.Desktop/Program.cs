/*
 * Starts the game from the command line: Main parses the options, proves the data directory
 * writable, hooks up crash reporting and runs either headless or in a window. Both runs build on
 * an engine runtime in the same order, log, cash service, purchase store, game, though a render
 * self-test stops after the log. At the end the store is disposed before the preferences are
 * saved. The window run builds all this in a callback handed to the host and shares it with the
 * teardown through captured locals.
 */
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        var exit = CommandLine.ParseOrExit(args, GameCommandLine.Flags, Console.Out, Console.Error, out var options);
        // A null result means the options are good and the start goes on; a number ends the
        // process with that code.
        if (exit is int code) return code;

        string dataDir;
        // A bad folder ends as a usage error with one line on stderr. The crash handler is hooked
        // up only afterwards, because it needs dataDir for its report.
        try { dataDir = RequireWritable(DataDirectory.Resolve(options.DataDirectory)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"TileOrchard: data directory not usable: {e.Message}");
            return CommandLine.UsageErrorExitCode;
        }

        // In automation mode standard output carries the answers and nothing else.
        var protocolOut = options.Automation ? StdoutGuard.Take() : Console.Out;

        // Catches what escapes on other threads; the catch below handles the main thread.
        // ExceptionObject is typed as object, hence the parameter type of ReportCrash.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportCrash(dataDir, e.ExceptionObject);
        try
        {
            return options.Headless ? RunHeadless(options, dataDir, protocolOut) : RunWindow(options, dataDir, protocolOut);
        }
        catch (Exception e)
        {
            ReportCrash(dataDir, e);
            return 1;
        }
    }

    /// <summary>A folder the saves cannot be written to would let the player play on and lose everything at exit.</summary>
    private static string RequireWritable(string dir)
    {
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            // FileMode.Create replaces a leftover probe and DeleteOnClose removes this one. The
            // process id in the name keeps two copies starting together from colliding on
            // FileShare.None.
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rethrown with the folder in the message, as a type that Main's filter turns into the
            // usage error.
            throw new IOException($"{dir} is not writable ({e.Message})", e);
        }
        return dir;
    }

    private static void ReportCrash(string dataDir, object exception)
    {
        // Written before the console lines, so the report exists even if stderr fails. A null path
        // means no folder took it, and the last line is left out.
        var path = CrashLog.Write(dataDir, exception);
        Console.Error.WriteLine($"TileOrchard crashed: {(exception as Exception)?.Message ?? exception}");
        if (path != null) Console.Error.WriteLine($"crash report: {path}");
    }

    /// <summary>Until the game opens the save file in the data directory (at start), nothing is stored.</summary>
    private static IPreferences CreatePreferences(string dataDir) => new InMemoryPreferences();

    /// <summary>
    /// Shared by both runs. A missing clock offset counts as 0, and the window is restored only
    /// when the command line gave no size.
    /// </summary>
    private static GameStartOptions StartOptions(CommandLineOptions o, string dataDir) => new()
    {
        DataDirectory = dataDir,
        CashLayer = o.Get(GameCommandLine.CashLayer),
        KeepLog = o.Log,
        Headless = o.Headless,
        DebugTools = o.Debug,
        FatalCrash = message => FatalCrash(dataDir, message),
        ClockOffsetSeconds = o.Get(GameCommandLine.ClockOffset) ?? 0,
        RestoreWindow = o.WindowSize == null,
    };

    /// <summary>The debug menu's simulated crash: reported like a real one, then the process ends at once.</summary>
    private static void FatalCrash(string dataDir, string message)
    {
        ReportCrash(dataDir, new FatalErrorException(message));
        // FailFast runs no finally or using blocks, so the report has to be written first and no
        // preferences are saved on this way out.
        Environment.FailFast(message);
    }

    /// <summary>The service offers its incentive popups at a level's end: it is shown the board in play.</summary>
    private static void WatchBoard(DesktopCashService cash)
        => cash.BoardCleared = () => GameLevelManager.instance is not { IsDestroyed: false } board || board.CheckGameFinished();

    private static int RunHeadless(CommandLineOptions o, string dataDir, TextWriter protocolOut)
    {
        // No real browser from a headless run: a bot pressing "contact" must not open pages on the machine.
        using var host = new HeadlessHost(new EngineOptions { Seed = o.Seed, Preferences = CreatePreferences(dataDir) });
        host.ThrowOnException = false;
        var rt = host.Runtime;
        using var log = LogSink.Attach(rt.Log, o.Log, dataDir);
        rt.UseAsR3Default();
        using var cash = DesktopCashService.Install(rt, dataDir, o.Get(GameCommandLine.CashLayer), o.Seed);
        WatchBoard(cash);
        CashServiceScreens.Attach(rt, cash, takeOverAds: false);
        using var store = DesktopPurchaseStore.Install(rt, dataDir, PackTable.Of(rt).StoreProducts());
        using var game = GameBootstrap.Start(rt, StartOptions(o, dataDir));

        int result;
        if (o.Automation)
        {
            var session = new AutomationSession(rt, protocolOut);
            result = session.RunHeadless(Console.In, host);
        }
        else
        {
            // The run length is a count of frames, not wall time; without an exit time it is
            // worked out from 0 seconds.
            int frames = AutomationContext.FramesIn(o.ExitAfterSeconds ?? 0);
            for (int i = 0; i < frames; i++)
            {
                host.Frame();
                host.ClearLog();
            }
            // Exceptions gathered during the frames do not change this code; their count goes only
            // to the log line below.
            result = 0;
        }
        rt.Log.Info($"headless run ended after {rt.Time.FrameCount} frames, {rt.Exceptions.Count} exceptions");
        // A purchase still waiting hears its answer while the game can still take it.
        store.Dispose();
        // Comes after the store's disposal, so that what a late purchase answer changed is saved
        // too.
        rt.Preferences.Save();
        return result;
    }

    private static int RunWindow(CommandLineOptions o, string dataDir, TextWriter protocolOut)
    {
        // Touches should arrive as touches only, not also as synthetic mouse clicks (finger 0 would double them).
        NativeEnvironment.SetDefault("SDL_TOUCH_MOUSE_EVENTS", "0");
        // The task bar groups and names windows by their class; without this it is "dotnet".
        NativeEnvironment.SetDefault("SDL_VIDEO_X11_WMCLASS", "TileOrchard");

        // Begun before the display probe so the workers gain that time. If the probe fails they
        // are simply left behind: pool threads do not keep the process alive.
        var ahead = StartupAhead.Start(o, dataDir);
        // No display, no video driver, no GL: one line and a way out, not a window nobody sees or a crash report.
        var noWindow = WindowStartup.Problem(Environment.GetEnvironmentVariable, WindowStartup.ProbeSdl,
            x11Desktop: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());
        if (noWindow != null)
        {
            Console.Error.WriteLine(WindowStartup.Line(noWindow));
            return WindowStartup.NoWindowExitCode;
        }
        StartupTrace.Mark("window probed");
        return WindowStartup.Run(() => RunGameWindow(o, dataDir, protocolOut, ahead), Console.Error);
    }

    private static int RunGameWindow(CommandLineOptions o, string dataDir, TextWriter protocolOut, StartupAhead ahead)
    {

        // Filled by the callback below and read by the frame hooks and the teardown. In a
        // self-test run game, cash and store stay null, hence the null checks.
        LogSink? log = null;
        AutomationSession? session = null;
        RenderSelfTest? selfTest = null;
        IDisposable? game = null;
        IDisposable? cash = null;
        IDisposable? store = null;
        var browser = new DesktopBrowser();
        using var host = new DesktopHost(new DesktopHostOptions
        {
            ExitAfterSeconds = o.ExitAfterSeconds,
            ScreenshotPath = o.ScreenshotPath,
            Uncapped = o.Uncapped,
            InputWhileInactive = o.Automation,
            PauseInBackground = !o.RunInBackground,
            Width = o.WindowSize?.Width ?? 540,
            Height = o.WindowSize?.Height ?? 960,
            Icon = ahead.Icon,
        }, services =>
        {
            var rt = new EngineRuntime(new EngineOptions
            {
                Seed = o.Seed,
                Audio = services.Audio,
                Graphics = services.Graphics,
                Preferences = CreatePreferences(dataDir),
                Browser = browser,
            });
            StartupTrace.Mark("engine made");
            // Attached ahead of the audio and font steps so that their messages reach the log
            // file.
            log = LogSink.Attach(rt.Log, o.Log, dataDir);
            browser.Log = rt.Log;
            if (!services.Audio.IsAvailable) rt.Log.Warning($"no audio device, running silent ({services.Audio.Failure})");
            DesktopFonts.RegisterDefaults(services.Graphics, rt.AssetRoot, rt.Log);
            StartupTrace.Mark("fonts registered");
            rt.UseAsR3Default();
            if (o.RenderSelfTest) selfTest = new RenderSelfTest(services.Graphics, services.Device, rt);
            else
            {
                StartupTrace.Mark("runtime made");
                // Waits for the worker if it is still reading; a failed read is thrown here, on
                // the main thread.
                cash = DesktopCashService.Install(rt, ahead.CashSettings());
                WatchBoard((DesktopCashService)cash);
                StartupTrace.Mark("cash service installed");
                CashServiceScreens.Attach(rt, (DesktopCashService)cash);
                StartupTrace.Mark("cash service screens built");
                store = DesktopPurchaseStore.Install(rt, ahead.StoreSettings(), PackTable.Of(rt).StoreProducts());
                StartupTrace.Mark("purchase store installed");
                game = GameBootstrap.Start(rt, StartOptions(o, dataDir));
                StartupTrace.Mark("game started");
            }
            if (o.Automation)
            {
                session = new AutomationSession(rt, protocolOut);
                // The main thread is busy with frames, so commands are read in the background and
                // the session gets its turn in BeforeTick.
                session.ReadInBackground(Console.In);
            }
            return rt;
        });
        StartupTrace.Mark("MonoGame started");
        var marks = StartupMarks.FromEnvironment(host);
        host.BeforeTick = () =>
        {
            marks?.BeforeFrame();
            // The marks go first: with FramesDrawn at 0 the session is held back, and in the first
            // tick that sees 1, Shown turns true and the session runs in that same tick. Without
            // marks it runs from the first tick.
            if (marks == null || marks.Shown) session?.BeforeFrame();
        };
        if (o.Automation) host.ShouldQuit = () => session?.QuitRequested == true;
        if (o.RenderSelfTest) host.CustomDraw = r => selfTest?.Draw(r);

        try
        {
            host.Run();
        }
        finally
        {
            // The window closed: a purchase still waiting hears its answer while the game can still take it.
            store?.Dispose();
            if (host.Runtime is { } rt)
            {
                // A negative SteadyBytesPerFrame means there is no figure, so "n/a" is printed.
                rt.Log.Info($"drew {host.FramesDrawn} frames, {host.AverageFps:0.0} fps on average, {(host.SteadyBytesPerFrame < 0 ? "n/a" : host.SteadyBytesPerFrame.ToString("0"))} bytes allocated per frame in steady state");
                rt.Preferences.Save();
            }
            // Taken down in reverse order of creation, with the log last so the others can still
            // write to it.
            game?.Dispose();
            cash?.Dispose();
            log?.Dispose();
        }
        return host.ExitCode;
    }
}
