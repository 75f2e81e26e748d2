using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The window's input as events, in the order they happened. Polling the mouse and keyboard once a frame sees
/// only where they ended up, so a press and its release inside one frame (a quick tap on a touchpad, a click
/// sent by a tool, a remote desktop) would vanish; here every one of them is kept. Events can be pushed from
/// any thread; the host drains them on the main thread before each tick.
/// </summary>
public sealed class DesktopInputQueue
{
    private readonly object _gate = new();
    private DesktopInputEvent[] _pending = new DesktopInputEvent[64];
    private DesktopInputEvent[] _taking = new DesktopInputEvent[64];
    private int _count;
    private bool _mouseDownInBar;

    public void Push(in DesktopInputEvent e)
    {
        lock (_gate)
        {
            // Moves in a row only matter for where they end: the last one replaces the one before it.
            if (e.Kind == DesktopInputKind.MouseMove && _count > 0 && _pending[_count - 1].Kind == DesktopInputKind.MouseMove)
            {
                _pending[_count - 1] = e;
                return;
            }
            if (_count == _pending.Length) Array.Resize(ref _pending, _count * 2);
            _pending[_count++] = e;
        }
    }

    /// <summary>
    /// Feeds everything pushed since the last call to <paramref name="input"/>, in order. Window pixels become
    /// viewport pixels through <paramref name="toViewport"/>; a press outside <paramref name="viewport"/> (in
    /// the bars) is not the game's, and is dropped with its release. Returns the number of events handled;
    /// <paramref name="onKey"/> sees each key press first and returns true to keep it from the game (F11).
    /// </summary>
    public int Deliver(InputSystem input, Func<float, float, Vector2> toViewport, Rectangle viewport, Func<Key, bool>? onKey = null)
    {
        int n;
        lock (_gate)
        {
            (_pending, _taking) = (_taking, _pending);
            n = _count;
            _count = 0;
        }
        for (int i = 0; i < n; i++)
        {
            var e = _taking[i];
            if (e.Kind == DesktopInputKind.KeyDown)
            {
                if (onKey?.Invoke(e.Key) != true) input.FeedKey(e.Key);
                continue;
            }
            var p = toViewport(e.X, e.Y);
            switch (e.Kind)
            {
                case DesktopInputKind.MouseDown:
                    _mouseDownInBar = !Letterbox.Contains(viewport, p);
                    input.Feed(new PointerSample(0, _mouseDownInBar ? PointerPhase.Move : PointerPhase.Down, p));
                    break;
                case DesktopInputKind.MouseUp:
                    input.Feed(new PointerSample(0, _mouseDownInBar ? PointerPhase.Move : PointerPhase.Up, p));
                    _mouseDownInBar = false;
                    break;
                default:
                    input.Feed(new PointerSample(0, PointerPhase.Move, p));
                    break;
            }
        }
        return n;
    }

    /// <summary>Forgets what was pushed (the window lost focus: nothing of it is the game's).</summary>
    public void Clear()
    {
        lock (_gate) _count = 0;
        _mouseDownInBar = false;
    }
}
