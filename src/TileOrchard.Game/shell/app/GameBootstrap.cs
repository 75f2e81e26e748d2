using TileOrchard.Engine;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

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
        Texts.UseAssets(runtime.AssetRoot);
        PlayerTexts.Use(runtime, LangRegistry.Of(runtime));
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
        LanguageAutomation.Register(runtime);
        PseudoTextAutomation.Register(runtime);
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
