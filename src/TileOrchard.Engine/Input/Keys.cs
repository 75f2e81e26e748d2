namespace TileOrchard.Engine;

/// <summary>The few keys the game listens to; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    /// <summary>The desktop host's fullscreen key; it keeps it for itself.</summary>
    F11,
    /// <summary>Letters for play from the keyboard: W A S D move like the arrows, U H R press the boosters.</summary>
    W, A, S, D, U, H, R,
}

public sealed partial class InputSystem
{
    private readonly FramePresses<Key> _keys = new();

    /// <summary>A key went down since the last frame. Presses while input is disabled are dropped.</summary>
    public void FeedKey(Key key)
    {
        _keys.Feed(key, _rt.Time.FrameCount);
        LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Whether <paramref name="key"/> was pressed for this frame.</summary>
    public bool GetKeyDown(Key key) => _keys.Take(_rt.Time.FrameCount, Enabled).Contains(key);

    /// <summary>Keys pressed for this frame, in order.</summary>
    public IReadOnlyList<Key> KeysDown => _keys.Take(_rt.Time.FrameCount, Enabled);
}
