using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Desktop;

/// <summary>
/// With TILEORCHARD_STARTUP_MARKS=1 (or "marks", without the start-up trace) the window writes two lines on
/// stderr for the cold-start benchmark, which times their arrival on its own clock: "startup: first frame
/// shown" once the first frame has been presented, and "startup: playable" once a level is in play. Nothing
/// is written otherwise. With the marks on, automation commands wait for the first shown frame: the benchmark
/// sends its level at the spawn, and the level is asked for in the tick that reports the frame, as a tap at
/// that very moment would, without the pipe's round trip and a frame's wait in between.
/// </summary>
internal sealed class StartupMarks
{

    private readonly DesktopHost _host;
    private bool _shown, _playable, _loadingScreen;

    private StartupMarks(DesktopHost host) { _host = host; }

    public static StartupMarks? FromEnvironment(DesktopHost host) =>
        Environment.GetEnvironmentVariable(StartupTrace.Variable) is "1" or "marks" ? new StartupMarks(host) : null;

    /// <summary>Whether the first frame has been presented (and reported).</summary>
    public bool Shown => _shown;

    /// <summary>Called before each tick: the frames drawn so far have been presented.</summary>
    public void BeforeFrame()
    {
        if (!_shown && _host.FramesDrawn > 0)
        {
            _shown = true;
            Console.Error.WriteLine("startup: first frame shown");
        }
        // Traced only: the benchmark asks for a level at the first frame, which skips the loading screen.
        if (!_loadingScreen && _host.Runtime?.Scenes.ActiveScene?.Name == SceneFlow.LOAD_SCENE && _host.FramesDrawn > 0)
        {
            _loadingScreen = true;
            StartupTrace.Mark("loading screen up (drawn in the next frame)");
        }
        if (!_playable && GameState.Value == GAME_STATE.PLAYING && GamePlayManager.instance != null)
        {
            _playable = true;
            StartupTrace.Mark("playable");
            Console.Error.WriteLine("startup: playable");
        }
    }
}
