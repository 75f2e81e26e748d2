using TileOrchard.Engine;

namespace TileOrchard.Game;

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

    /// <summary>Whether start-up has already handed over to "Play" in this run.</summary>
    public static bool PlayEntered => _playEntered;

    internal static void Bind(EngineRuntime runtime)
    {
        if (_runtime == runtime) return;
        _runtime = runtime;
        _playEntered = false;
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
