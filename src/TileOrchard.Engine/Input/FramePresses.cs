namespace TileOrchard.Engine;

/// <summary>
/// Presses fed between frames (keys, controller buttons), handed out as the set of one frame. A press belongs to
/// the frame after the one during which it was fed, so a frame nobody asks in does not pass stale presses on.
/// Feeding is safe from any thread; taking happens on the main thread.
/// </summary>
internal sealed class FramePresses<T> where T : struct, Enum
{
    private readonly object _gate = new();
    private readonly List<(T Value, int Frame)> _pending = new();
    private readonly List<T> _thisFrame = new();
    private int _frame = -1;

    public void Feed(T value, int frame)
    {
        lock (_gate) _pending.Add((value, frame));
    }

    /// <summary>This frame's presses, in order; presses of a frame while <paramref name="enabled"/> is false are dropped.</summary>
    public List<T> Take(int frame, bool enabled)
    {
        if (_frame == frame) return _thisFrame;
        _frame = frame;
        _thisFrame.Clear();
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Frame == frame - 1 && enabled) _thisFrame.Add(_pending[i].Value);
            for (int i = _pending.Count - 1; i >= 0; i--)
                if (_pending[i].Frame < frame) _pending.RemoveAt(i);
        }
        return _thisFrame;
    }
}
