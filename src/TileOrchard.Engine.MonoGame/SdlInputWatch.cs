using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Hears the window's mouse buttons, moves and key presses as SDL delivers them (an event watch on the SDL
/// library MonoGame runs on), and pushes each into a <see cref="DesktopInputQueue"/>. Without the watch (no SDL
/// library found, a backend that is not SDL) the host falls back to polling once a frame.
/// </summary>
internal sealed class SdlInputWatch : IDisposable
{
    // SDL2's event types and the fields read from them (SDL_events.h, SDL_keycode.h).
    private const uint KEYDOWN = 0x300, MOUSEMOTION = 0x400, MOUSEBUTTONDOWN = 0x401, MOUSEBUTTONUP = 0x402;
    private const uint TOUCH_MOUSEID = 0xFFFFFFFF;
    private const byte BUTTON_LEFT = 1;
    private const int SCANCODE_MASK = 1 << 30;

    private static readonly (int Sym, Key Key)[] Keys =
    {
        (27, Key.Escape), (13, Key.Enter), (32, Key.Space), (8, Key.Backspace), (9, Key.Tab),
        (SCANCODE_MASK | 79, Key.Right), (SCANCODE_MASK | 80, Key.Left), (SCANCODE_MASK | 81, Key.Down), (SCANCODE_MASK | 82, Key.Up),
        (SCANCODE_MASK | 58, Key.F1), (SCANCODE_MASK | 59, Key.F2), (SCANCODE_MASK | 60, Key.F3), (SCANCODE_MASK | 61, Key.F4),
        (SCANCODE_MASK | 62, Key.F5), (SCANCODE_MASK | 63, Key.F6), (SCANCODE_MASK | 64, Key.F7), (SCANCODE_MASK | 65, Key.F8),
        (SCANCODE_MASK | 66, Key.F9), (SCANCODE_MASK | 67, Key.F10), (SCANCODE_MASK | 68, Key.F11), (SCANCODE_MASK | 69, Key.F12),
        ('w', Key.W), ('a', Key.A), ('s', Key.S), ('d', Key.D), ('u', Key.U), ('h', Key.H), ('r', Key.R),
    };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private readonly DesktopInputQueue _queue;
    private readonly EventFilter _filter; // held so the collector keeps it while SDL holds its pointer
    private readonly IntPtr _filterPtr;
    private readonly WatchCall _remove;

    private SdlInputWatch(DesktopInputQueue queue, WatchCall add, WatchCall remove)
    {
        _queue = queue;
        _filter = OnEvent;
        _filterPtr = Marshal.GetFunctionPointerForDelegate(_filter);
        _remove = remove;
        add(_filterPtr, IntPtr.Zero);
    }

    /// <summary>Watches SDL's events into <paramref name="queue"/>; null when no SDL library is loaded.</summary>
    public static SdlInputWatch? TryStart(DesktopInputQueue queue)
    {
        var add = SdlLibrary.Function<WatchCall>("SDL_AddEventWatch");
        var del = SdlLibrary.Function<WatchCall>("SDL_DelEventWatch");
        return add != null && del != null ? new SdlInputWatch(queue, add, del) : null;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case MOUSEMOTION:
                    if ((uint)Marshal.ReadInt32(e, 12) == TOUCH_MOUSEID) break;
                    _queue.Push(new DesktopInputEvent(DesktopInputKind.MouseMove, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    break;
                case MOUSEBUTTONDOWN:
                case MOUSEBUTTONUP:
                    if ((uint)Marshal.ReadInt32(e, 12) == TOUCH_MOUSEID || Marshal.ReadByte(e, 16) != BUTTON_LEFT) break;
                    _queue.Push(new DesktopInputEvent(type == MOUSEBUTTONDOWN ? DesktopInputKind.MouseDown : DesktopInputKind.MouseUp,
                        Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    break;
                case KEYDOWN:
                    bool repeat = Marshal.ReadByte(e, 13) != 0;
                    int sym = Marshal.ReadInt32(e, 20);
                    foreach (var (s, k) in Keys)
                    {
                        if (s != sym) continue;
                        // A held key repeats only where that means something: moving the focus on.
                        if (!repeat || IsDirection(k)) _queue.Push(new DesktopInputEvent(DesktopInputKind.KeyDown, 0, 0, k));
                        break;
                    }
                    break;
            }
        }
        catch (Exception) { } // nothing may unwind into SDL; a lost event is the worst outcome
        return 1;
    }

    private static bool IsDirection(Key k) => k is Key.Left or Key.Right or Key.Up or Key.Down or Key.W or Key.A or Key.S or Key.D or Key.Tab;

    public void Dispose() => _remove(_filterPtr, IntPtr.Zero);
}
