/*
 * Advances registered R3 work items once per Tick, in list order, dropping each one that returns
 * false or throws. Items registered during a Tick wait in a second list and join after the pass,
 * so they first run on the next Tick. Nothing here locks, so Register and Tick must not overlap on
 * different threads.
 */
using R3;

namespace TileOrchard.Engine;

/// <summary>R3 frame provider driven by the engine's frame loop (EveryUpdate, frame-based operators).</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly EngineRuntime _rt;
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;

    internal EngineFrameProvider(EngineRuntime rt) { _rt = rt; }

    public override long GetFrameCount() => _rt.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback); else _items.Add(callback);
    }

    internal void Tick()
    {
        _running = true;
        long frame = _rt.Time.FrameCount;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                bool keep;
                var probe = _rt.Probe;
                probe?.Enter(FramePhase.FrameWork, _items[i]);
                try { keep = _items[i].MoveNext(frame); }
                catch (Exception e) { _rt.ReportException(e, null); keep = false; }
                probe?.Enter(FramePhase.FrameWork, null);
                // Stepping back keeps the item that slides into slot i from being skipped.
                if (!keep) { _items.RemoveAt(i); i--; }
            }
        }
        finally
        {
            _running = false;
            if (_added.Count > 0) { _items.AddRange(_added); _added.Clear(); }
        }
    }
}
