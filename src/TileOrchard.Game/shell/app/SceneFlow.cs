using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Scene names and the one rule of start-up: both the loading controller and the app controller ask for
/// "Play", and only the first request of a run enters it.
/// </summary>
public static class SceneFlow
{
    public const string START = "Start";
    public const string LOAD_SCENE = "LoadScene";
    public const string PLAY = "Play";
    public const string MENU = "Menu";

    private static EngineRuntime? _runtime;
    private static bool _playEntered;
    private static SceneLoadOperation? _loadingScreen;

    /// <summary>Whether start-up has already handed over to "Play" in this run.</summary>
    public static bool PlayEntered => _playEntered;

    internal static void Bind(EngineRuntime runtime)
    {
        if (_runtime == runtime) return;
        _runtime = runtime;
        _playEntered = false;
        _loadingScreen = null;
        // "Play" may be entered another way before start-up asks (automation starts a level at once):
        // start-up must then neither load it a second time nor bring its loading screen up over it.
        runtime.Scenes.ActiveSceneChanged += (_, scene) =>
        {
            if (_runtime != runtime || scene.Name != PLAY) return;
            _playEntered = true;
            _loadingScreen?.Cancel();
            _loadingScreen = null;
        };
    }

    /// <summary>Start-up's move to the loading screen, in the background; nothing once "Play" was entered.</summary>
    public static void LoadLoadingScreen(EngineRuntime runtime)
    {
        Bind(runtime);
        if (_playEntered) return;
        _loadingScreen = runtime.Scenes.LoadSceneAsync(LOAD_SCENE);
    }

    /// <summary>Start-up's request for "Play" (in the background); later requests of the run are ignored.</summary>
    public static bool EnterPlayFromStartup(EngineRuntime runtime)
    {
        Bind(runtime);
        if (_playEntered) return false;
        _playEntered = true;
        runtime.Scenes.LoadSceneAsync(PLAY);
        return true;
    }
}
