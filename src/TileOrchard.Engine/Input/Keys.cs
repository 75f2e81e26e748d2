namespace TileOrchard.Engine;

/// <summary>The few keys the game listens to; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    /// <summary>The desktop host's fullscreen key; it keeps it for itself.</summary>
    F11,
}

public sealed partial class InputSystem
{
    private readonly object _keyGate = new();
    private readonly List<(Key Key, int Frame)> _pendingKeys = new();
    private readonly List<Key> _keysThisFrame = new();
    private int _keysFrame = -1;

    /// <summary>A key went down since the last frame. Presses while input is disabled are dropped.</summary>
    public void FeedKey(Key key)
    {
        lock (_keyGate) _pendingKeys.Add((key, _rt.Time.FrameCount));
    }

    /// <summary>Whether <paramref name="key"/> was pressed for this frame.</summary>
    public bool GetKeyDown(Key key)
    {
        TakeKeys();
        return _keysThisFrame.Contains(key);
    }

    /// <summary>Keys pressed for this frame, in order.</summary>
    public IReadOnlyList<Key> KeysDown { get { TakeKeys(); return _keysThisFrame; } }

    /// <summary>
    /// Moves presses fed before this frame began into this frame's set, once per frame. A press belongs to
    /// the frame after the one during which it was fed, so a frame nobody asks in does not pass stale keys on.
    /// </summary>
    private void TakeKeys()
    {
        int frame = _rt.Time.FrameCount;
        if (_keysFrame == frame) return;
        _keysFrame = frame;
        _keysThisFrame.Clear();
        lock (_keyGate)
        {
            for (int i = 0; i < _pendingKeys.Count; i++)
                if (_pendingKeys[i].Frame == frame - 1 && Enabled) _keysThisFrame.Add(_pendingKeys[i].Key);
            for (int i = _pendingKeys.Count - 1; i >= 0; i--)
                if (_pendingKeys[i].Frame < frame) _pendingKeys.RemoveAt(i);
        }
    }
}
