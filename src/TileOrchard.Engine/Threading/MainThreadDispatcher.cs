using System.Collections.Concurrent;

namespace TileOrchard.Engine;

/// <summary>
/// Hands work from any thread to the main thread. Queued actions run once per frame, in arrival
/// order; an action queued while the queue drains waits for the next frame, so a callback that
/// re-posts itself cannot stall the loop.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly EngineRuntime _rt;
    private int _mainThreadId;

    internal MainThreadDispatcher(EngineRuntime rt)
    {
        _rt = rt;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public int PendingCount => _queue.Count;

    /// <summary>The thread that drives the frame loop claims the dispatcher on its first frame.</summary>
    internal void ClaimCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            var probe = _rt.Probe;
            probe?.Enter(FramePhase.Dispatcher, a);
            try { a(); }
            catch (Exception e) { _rt.ReportException(e, null); }
            probe?.Enter(FramePhase.Dispatcher, null);
        }
    }
}
