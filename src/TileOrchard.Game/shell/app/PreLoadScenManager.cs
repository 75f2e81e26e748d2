using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.App;

/// <summary>The first scene's controller: quiets the log, sets the frame rate and moves on to the loading screen.</summary>
public sealed class PreLoadScenManager : Component
{
    /// <summary>Set by the executable's --log (and by debug builds) to keep the log on.</summary>
    public static bool KeepLog;

    protected override void Start()
    {
        if (!KeepLog) Runtime.Log.Enabled = false;
        Runtime.Time.TargetFrameRate = 60;
        SceneFlow.LoadLoadingScreen(Runtime);
    }
}
