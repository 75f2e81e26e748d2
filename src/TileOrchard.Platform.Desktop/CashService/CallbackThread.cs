using System.Collections.Concurrent;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The service's own thread for listener callbacks, as on the phone, where they never arrive on the game's
/// thread. <see cref="Run"/> hands a batch over and returns once the thread has made every call; the
/// listeners only queue work for the next frame, so the wait is short, and it keeps the order of callbacks
/// against frames the same on every run.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    private readonly BlockingCollection<(List<Action> Batch, ManualResetEventSlim Done)> _work = new();
    private readonly Thread _thread;
    private readonly Action<Exception> _error;

    public CallbackThread(Action<Exception> error)
    {
        _error = error;
        _thread = new Thread(Loop) { IsBackground = true, Name = "cash-service callbacks" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public void Run(List<Action> batch)
    {
        if (batch.Count == 0) return;
        using var done = new ManualResetEventSlim();
        // On the callback thread itself, or after shutdown, nobody else is left to make the calls.
        if (Environment.CurrentManagedThreadId == _thread.ManagedThreadId || !TryHandOver(batch, done))
        {
            RunAll(batch);
            return;
        }
        done.Wait();
    }

    // A closed collection refuses new work by throwing, not by answering false.
    private bool TryHandOver(List<Action> batch, ManualResetEventSlim done)
    {
        try { return _work.TryAdd((batch, done)); }
        catch (InvalidOperationException) { return false; }
    }

    private void Loop()
    {
        foreach (var (batch, done) in _work.GetConsumingEnumerable())
        {
            RunAll(batch);
            done.Set();
        }
    }

    private void RunAll(List<Action> batch)
    {
        foreach (var call in batch)
        {
            try { call(); }
            catch (Exception e) { _error(e); }
        }
    }

    public void Dispose() => _work.CompleteAdding();
}
