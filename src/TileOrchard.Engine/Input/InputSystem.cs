using System.Numerics;

namespace TileOrchard.Engine;

public enum PointerPhase { Down, Move, Up, Cancel }

/// <summary>One raw pointer sample from the host, in viewport pixels (origin bottom-left, y up).</summary>
public readonly record struct PointerSample(int FingerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Pointer input. Hosts feed raw samples between frames; at the start of each frame they are applied
/// in order and routed (UI first, then world touch areas, see the routing part of this class).
/// </summary>
public sealed partial class InputSystem
{
    private readonly EngineRuntime _rt;
    private readonly Queue<PointerSample> _pending = new();
    private readonly List<Finger> _fingers = new();
    private readonly object _gate = new();

    internal InputSystem(EngineRuntime rt) { _rt = rt; }

    /// <summary>Fingers on the screen now.</summary>
    public int TouchCount => _fingers.Count;
    public IReadOnlyList<Finger> Fingers => _fingers;
    /// <summary>Last known pointer position (mouse hover included).</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Mouse wheel steps this frame (positive scrolls up).</summary>
    public float ScrollDelta { get; private set; }
    private float _pendingScroll;

    /// <summary>The UI's router, installed by the UI layer; asked before world touch areas.</summary>
    public IUiPointerRouter? UiRouter { get; set; }

    /// <summary>While false (window inactive), samples are dropped and held fingers are released.</summary>
    public bool Enabled { get; set; } = true;

    public void Feed(PointerSample sample)
    {
        lock (_gate) { _pending.Enqueue(sample); PointerFeedCount++; }
        LastDevice = InputDevice.Pointer;
    }

    /// <summary>How many pointer samples were fed so far (a mouse move, press or release counts): a keyboard or
    /// controller focus hides when this grows.</summary>
    public int PointerFeedCount { get; private set; }

    public void FeedScroll(float steps)
    {
        lock (_gate) _pendingScroll += steps;
    }

    internal void ProcessFrame()
    {
        lock (_gate) { ScrollDelta = _pendingScroll; _pendingScroll = 0; }
        if (!Enabled)
        {
            lock (_gate) _pending.Clear();
            for (int i = _fingers.Count - 1; i >= 0; i--) Apply(new PointerSample(_fingers[i].Id, PointerPhase.Cancel, _fingers[i].Position));
            return;
        }
        while (true)
        {
            PointerSample s;
            lock (_gate) { if (!_pending.TryDequeue(out s)) break; }
            Apply(s);
        }
        RouteFrame();
    }

    private void Apply(in PointerSample s)
    {
        PointerPosition = s.Position;
        int idx = IndexOf(s.FingerId);
        switch (s.Phase)
        {
            case PointerPhase.Down:
                if (idx >= 0) return; // a second down without an up: keep the first
                _fingers.Add(new Finger { Id = s.FingerId, Position = s.Position, StartPosition = s.Position, IsDown = true });
                break;
            case PointerPhase.Move:
                if (idx >= 0) { var f = _fingers[idx]; f.Position = s.Position; _fingers[idx] = f; }
                break;
            case PointerPhase.Up:
            case PointerPhase.Cancel:
                if (idx < 0) return;
                _fingers.RemoveAt(idx);
                break;
        }
        try { RouteSample(s); }
        catch (Exception e) { _rt.ReportException(e, null); }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _fingers.Count; i++) if (_fingers[i].Id == id) return i;
        return -1;
    }

    /// <summary>Delivers one sample to UI elements and touch areas.</summary>
    partial void RouteSampleCore(in PointerSample s);
    /// <summary>Per-frame routing work (hover tracking).</summary>
    partial void RouteFrameCore();

    private void RouteSample(in PointerSample s) => RouteSampleCore(s);
    private void RouteFrame() => RouteFrameCore();
}
