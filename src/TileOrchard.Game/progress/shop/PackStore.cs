using TileOrchard.Engine;
using static TileOrchard.Game.Config;

namespace TileOrchard.Game;

/// <summary>
/// The game's one door to the platform's purchase store. <see cref="Buy"/> starts the purchase of a pack and
/// promises exactly one answer on the main thread: <c>onSuccess</c> when the store confirmed it, otherwise
/// <c>onNotCompleted</c> (cancelled, failed, or no store at all), so the caller can release its lock group.
/// </summary>
public static class PackStore
{
    /// <summary>
    /// Starts a purchase in the platform store and reports true (confirmed) or false through the callback.
    /// Null when the platform has no store: every purchase then ends not completed.
    /// </summary>
    public static Action<EngineRuntime, IAP_ID, Action<bool>>? Backend { get; set; }

    /// <summary>The purchase under way, if any: the store takes one at a time.</summary>
    public static IAP_ID? Busy { get; private set; }

    public static void Buy(EngineRuntime runtime, IAP_ID pack, Action onSuccess, Action onNotCompleted)
    {
        if (Busy != null)
        {
            runtime.Log.Warning($"purchase of {pack} refused: {Busy} is still under way");
            onNotCompleted();
            return;
        }
        var backend = Backend;
        if (backend == null)
        {
            runtime.Log.Warning($"purchase of {pack}: no store on this platform");
            onNotCompleted();
            return;
        }
        bool answered = false;
        Busy = pack;
        void Answer(bool ok)
        {
            // A second answer from the store (a late cancel after a confirmation) changes nothing.
            if (answered) return;
            answered = true;
            Busy = null;
            if (ok) onSuccess();
            else onNotCompleted();
        }
        try
        {
            backend(runtime, pack, Answer);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            runtime.Log.Error($"purchase of {pack} could not start: {e.Message}");
            Answer(false);
        }
    }

    /// <summary>No store and nothing under way, as in a fresh process (tests only).</summary>
    internal static void ResetForTests()
    {
        Backend = null;
        Busy = null;
    }
}
