using TileOrchard.Engine;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>Settings the executable hands to the game at start.</summary>
public sealed class GameStartOptions
{
    /// <summary>Where the saves live; null keeps progress in memory only (tests).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The cash-reward layer's remote switch as the simulated service will deliver it; null = the service's own setting.</summary>
    public bool? CashLayer { get; init; }
    public bool KeepLog { get; init; }
    public bool Headless { get; init; }
    /// <summary>The debug tools (--debug); a debug build has them in a window anyway.</summary>
    public bool DebugTools { get; init; }
    /// <summary>Ends the process the way a crash does (the debug menu's simulated crash); null = fail fast.</summary>
    public Action<string>? FatalCrash { get; init; }
    /// <summary>Seconds the game's wall clock runs ahead of the machine's (behind when negative).</summary>
    public long ClockOffsetSeconds { get; init; }
    /// <summary>The window goes back to its size and place of the last run (no size was asked for at start).</summary>
    public bool RestoreWindow { get; init; }
}

/// <summary>Registers the game's scenes and templates on a runtime and loads the first scene.</summary>
public static class GameBootstrap
{
    /// <summary>Starts the game; dispose the result when the process ends (it closes the save file).</summary>
    public static IDisposable Start(EngineRuntime runtime, GameStartOptions options)
    {
        bool debugTools = options.DebugTools;
#if DEBUG
        // A headless debug build is a test or a bot: nobody there double-taps a console open.
        debugTools |= !options.Headless;
#endif
        // The console keeps what is logged from its start on, so it comes first and the log stays on for it.
        if (debugTools) StartDebugTools(runtime, options);
        IDisposable? store = null;
        if (options.DataDirectory != null) store = Config.OpenSavedProgress(runtime, options.DataDirectory);
        else Config.Init(runtime);
        StartupTrace.Mark("saves opened");
        if (options.ClockOffsetSeconds != 0) Config.SetClockOffset(options.ClockOffsetSeconds);
        // Read before the first frame: automation may start a level at once, long before the loading screen,
        // and a win recorded over unread stars would replace every saved one.
        Config.LoadSavedState();
        StartupTrace.Mark("saves read");
        runtime.Log.Info("TileOrchard starting");
#if DEBUG
        PreLoadScenManager.KeepLog = true;
#else
        PreLoadScenManager.KeepLog = options.KeepLog || debugTools;
#endif
        Install(runtime);
        DisplaySettings.Install(runtime, options.RestoreWindow);
        if (debugTools) DebugAutomation.Register(runtime);
        runtime.Scenes.LoadScene(SceneFlow.START);
        return new Session(store);
    }

    /// <summary>Addresses, templates, scenes and the sound and music managers that live for the whole run.
    /// The app controller, which drives start-up, comes with the first scene.</summary>
    public static void Install(EngineRuntime runtime)
    {
        GlobalController.Bind(runtime);
        var store = AssetStore.Of(runtime);
        store.AddRule("Sounds/music_{name}", "sounds/music_{name}.ogg");
        store.AddRule("Sounds/{name}", "sounds/{name}.wav");
        store.AddRule(BoardTemplates.LevelPrefix + "{n}", "levels/Level{n}.json");
        BoardTemplates.Register(runtime);
        SceneFlow.Bind(runtime);
        StartupScenes.Register(runtime);
        BoardAutomation.Register(runtime);
        SdkAutomation.Register(runtime);
        StoreAutomation.Register(runtime);
        ShopAutomation.RegisterCommand(runtime);
        runtime.Scenes.Register(SceneFlow.PLAY, scene => PlayScene.Build(scene, runtime));
        runtime.Scenes.Register(SceneFlow.MENU, _ => MenuScene.Build(runtime));
        PlayAutomation.Register(runtime);
        OfferAutomation.Register(runtime);
        MenuAutomation.Register(runtime);
        WheelAutomation.Register(runtime);

        runtime.Build(() =>
        {
            var sound = Persistent(runtime, "SoundManager");
            sound.AddComponent<AudioSource>();
            sound.AddComponent<SoundManager>();
            var music = Persistent(runtime, "MusicManager");
            music.AddComponent<AudioSource>();
            music.AddComponent<MusicManager>().menuScene = SceneFlow.MENU;
            GlobalTimer.Install(runtime);
            Persistent(runtime, "EscapeKey").AddComponent<EscapeKeyListener>();
            SaveProblemBanner.Install(runtime);
            SceneCover.Install(runtime);
            InputFocus.Install(runtime);
            InputPrompts.Install(runtime);
        });
        InputAutomation.Register(runtime);
        SceneAutomation.Register(runtime);
        EffectsAutomation.Register(runtime);
    }

    private static void StartDebugTools(EngineRuntime runtime, GameStartOptions options)
    {
        runtime.Log.Enabled = true;
        if (options.FatalCrash != null) GameDebugGUI.Crash = options.FatalCrash;
        DebugTools.Install(runtime);
    }

    private static GameObject Persistent(EngineRuntime runtime, string name)
    {
        var go = runtime.CreateObject(name);
        runtime.DontDestroyOnLoad(go);
        return go;
    }

    private sealed class Session(IDisposable? store) : IDisposable
    {
        public void Dispose() => store?.Dispose();
    }
}
