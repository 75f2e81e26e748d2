using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Whether a window can be opened at all, asked before the game starts one. Without a display SDL falls back
/// to drivers that draw nowhere, and the game would run on unseen; a driver or a graphics device that cannot
/// start would end in a crash report. Each ends instead with one line naming the cause and the way out.
/// </summary>
public static class WindowStartup
{
    /// <summary>The exit status of a window run that could not get a window.</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>SDL's drivers that run without showing anything.</summary>
    private static readonly string[] InvisibleDrivers = { "offscreen", "dummy", "evdev" };

    /// <summary>The one line the player sees.</summary>
    public static string Line(string cause) => $"TileOrchard: cannot open the window: {cause}. Run with --headless to play without a window.";

    /// <summary>
    /// What stops a window from opening, or null when nothing does. <paramref name="probe"/> starts the video
    /// driver and makes a GL context (null when they work, else SDL's reason) and names the driver it ended on.
    /// <paramref name="x11Desktop"/>: a desktop whose windows need DISPLAY or WAYLAND_DISPLAY (not Windows or macOS).
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<(string? Failure, string? Driver)> probe, bool x11Desktop)
    {
        // A driver the user asked for by name is their choice, even one that draws nowhere.
        bool driverChosen = !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"));
        string? display = environment("DISPLAY");
        bool noDisplay = x11Desktop && string.IsNullOrEmpty(display) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (noDisplay && !driverChosen) return "no display (DISPLAY is not set)";
        var (failure, driver) = probe();
        if (failure != null) return failure;
        if (!driverChosen && driver != null && InvisibleDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase))
            return $"no display could be reached at DISPLAY={display} (only SDL's '{driver}' driver started, which shows nothing)";
        return null;
    }

    /// <summary>Runs the window; a graphics device that cannot be made ends it with the line and <see cref="NoWindowExitCode"/>.</summary>
    public static int Run(Func<int> runWindow, TextWriter error)
    {
        try
        {
            return runWindow();
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            var inner = e.InnerException is { } i ? $" ({i.GetType().Name}: {i.Message})" : "";
            error.WriteLine(Line($"the graphics device could not be created: {e.Message}{inner}"));
            return NoWindowExitCode;
        }
    }

    /// <summary>
    /// The probe the desktop uses: SDL's video driver, its GL library and a hidden 1x1 GL window with a context.
    /// When they all work the driver and the GL library stay loaded, so the game's window opens on them instead
    /// of connecting and loading GL a second time (SDL counts its users); on a failure they are shut down again.
    /// </summary>
    public static (string? Failure, string? Driver) ProbeSdl()
    {
        var sdl = Sdl.TryLoad();
        if (sdl == null) return (null, null); // no SDL here: the backend is another, and reports its own failures
        return sdl.Probe();
    }

    private sealed class Sdl
    {
        private const uint INIT_VIDEO = 0x20, WINDOW_OPENGL = 0x2, WINDOW_HIDDEN = 0x8;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int InitSub(uint flags);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void QuitSub(uint flags);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr NoArgs();
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr CreateWindow([MarshalAs(UnmanagedType.LPUTF8Str)] string title, int x, int y, int w, int h, uint flags);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr OfWindow(IntPtr window);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void Release(IntPtr handle);
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int LoadGl(IntPtr path);

        private InitSub _init = null!;
        private QuitSub _quit = null!;
        private NoArgs _error = null!, _driver = null!;
        private CreateWindow _createWindow = null!;
        private OfWindow _createContext = null!;
        private Release _deleteContext = null!, _destroyWindow = null!;
        private LoadGl _loadGl = null!;
        private Action _unloadGl = null!;

        public static Sdl? TryLoad()
        {
            var init = SdlLibrary.Function<InitSub>("SDL_InitSubSystem");
            var quit = SdlLibrary.Function<QuitSub>("SDL_QuitSubSystem");
            var error = SdlLibrary.Function<NoArgs>("SDL_GetError");
            var driver = SdlLibrary.Function<NoArgs>("SDL_GetCurrentVideoDriver");
            var createWindow = SdlLibrary.Function<CreateWindow>("SDL_CreateWindow");
            var createContext = SdlLibrary.Function<OfWindow>("SDL_GL_CreateContext");
            var deleteContext = SdlLibrary.Function<Release>("SDL_GL_DeleteContext");
            var destroyWindow = SdlLibrary.Function<Release>("SDL_DestroyWindow");
            var loadGl = SdlLibrary.Function<LoadGl>("SDL_GL_LoadLibrary");
            var unloadGl = SdlLibrary.Function<Action>("SDL_GL_UnloadLibrary");
            if (init == null || quit == null || error == null || driver == null || createWindow == null ||
                createContext == null || deleteContext == null || destroyWindow == null || loadGl == null || unloadGl == null) return null;
            return new Sdl
            {
                _init = init, _quit = quit, _error = error, _driver = driver, _createWindow = createWindow,
                _createContext = createContext, _deleteContext = deleteContext, _destroyWindow = destroyWindow,
                _loadGl = loadGl, _unloadGl = unloadGl,
            };
        }

        private string Error() => Marshal.PtrToStringUTF8(_error()) is { Length: > 0 } s ? s : "no reason given";

        public (string? Failure, string? Driver) Probe()
        {
            if (_init(INIT_VIDEO) != 0) return ($"the video driver could not start (SDL: {Error()})", null);
            string? driver = Marshal.PtrToStringUTF8(_driver());
            // A GL that the X server refuses is reported through Xlib's error handler, whose default ends the
            // process on the spot; ours notes the error so the check can name it.
            using var trap = XErrorTrap.Install();
            bool glLoaded = _loadGl(IntPtr.Zero) == 0;
            var failure = glLoaded ? WindowAndContext(driver) : $"no OpenGL library could be loaded on the '{driver}' driver (SDL: {Error()})";
            if (failure == null && trap.Caught is { } xError) failure = $"OpenGL does not work on this display ({xError})";
            // Kept for the game's window when everything worked.
            if (failure == null) return (null, driver);
            if (glLoaded) _unloadGl();
            _quit(INIT_VIDEO);
            return (failure, driver);
        }

        private string? WindowAndContext(string? driver)
        {
            var window = _createWindow("TileOrchard display check", 0, 0, 1, 1, WINDOW_OPENGL | WINDOW_HIDDEN);
            if (window == IntPtr.Zero) return $"no OpenGL window could be made on the '{driver}' driver (SDL: {Error()})";
            try
            {
                var context = _createContext(window);
                if (context == IntPtr.Zero) return $"no OpenGL context could be made (SDL: {Error()})";
                _deleteContext(context);
                return null;
            }
            finally { _destroyWindow(window); }
        }
    }
}

/// <summary>
/// Xlib's error handler replaced for a while: an X error is noted instead of ending the process. Does nothing
/// where there is no libX11 (Windows, macOS, Wayland without it).
/// </summary>
internal sealed class XErrorTrap : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int Handler(IntPtr display, IntPtr errorEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr SetHandler(IntPtr handler);

    private static readonly Handler s_handler = OnError;
    private static readonly IntPtr s_handlerPointer = Marshal.GetFunctionPointerForDelegate(s_handler);
    private static SetHandler? s_set;
    private static bool s_looked;
    private static XErrorTrap? s_active;

    private readonly IntPtr _previous;
    private readonly bool _installed;

    /// <summary>The first X error seen while installed, as a line ("X error 2 in request 150.3"), or null.</summary>
    public string? Caught { get; private set; }

    private XErrorTrap(IntPtr previous, bool installed)
    {
        _previous = previous;
        _installed = installed;
    }

    public static XErrorTrap Install()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var f))
                s_set = Marshal.GetDelegateForFunctionPointer<SetHandler>(f);
        }
        if (s_set == null) return new XErrorTrap(IntPtr.Zero, false);
        var trap = new XErrorTrap(s_set(s_handlerPointer), true);
        s_active = trap;
        return trap;
    }

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; then error, request and minor codes.
    private static int OnError(IntPtr display, IntPtr e)
    {
        int at = 2 * IntPtr.Size + 2 * sizeof(ulong) - (IntPtr.Size == 4 ? 8 : 0);
        if (s_active is { Caught: null } trap)
            trap.Caught = $"X error {Marshal.ReadByte(e, at)} in request {Marshal.ReadByte(e, at + 1)}.{Marshal.ReadByte(e, at + 2)}";
        return 0;
    }

    public void Dispose()
    {
        if (!_installed) return;
        // The handler stays ours once GL has failed: the process is about to end with its line, not Xlib's abort.
        if (Caught == null) s_set!(_previous);
        if (s_active == this && Caught == null) s_active = null;
    }
}
