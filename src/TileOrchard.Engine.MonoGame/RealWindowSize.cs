using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The size an X11 window really has, asked of the X server. SDL records the size it asked for when going
/// fullscreen; without a window manager nobody grants it, and the window keeps its old size. Elsewhere (and
/// when X cannot be asked) there is no answer and the host trusts SDL.
/// </summary>
internal sealed class RealWindowSize : IDisposable
{
    private const int SYSWM_X11 = 2;
    private const int InfoBytes = 256, AttributesBytes = 256; // larger than SDL_SysWMinfo and XWindowAttributes

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWMInfo(IntPtr window, IntPtr info);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersion(IntPtr version);

    [DllImport("libX11.so.6", EntryPoint = "XGetWindowAttributes")]
    private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, IntPtr attributes);

    private readonly IntPtr _display, _xWindow, _attributes;

    private RealWindowSize(IntPtr display, IntPtr xWindow)
    {
        _display = display;
        _xWindow = xWindow;
        _attributes = Marshal.AllocHGlobal(AttributesBytes);
    }

    /// <summary>For an SDL window on X11; null on other systems or drivers.</summary>
    public static RealWindowSize? For(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || sdlWindow == IntPtr.Zero) return null;
        var info = SdlLibrary.Function<GetWMInfo>("SDL_GetWindowWMInfo");
        var version = SdlLibrary.Function<GetVersion>("SDL_GetVersion");
        if (info == null || version == null) return null;
        var buffer = Marshal.AllocHGlobal(InfoBytes);
        try
        {
            for (int i = 0; i < InfoBytes; i++) Marshal.WriteByte(buffer, i, 0);
            version(buffer); // SDL_SysWMinfo starts with the SDL_version the caller was built against
            if (info(sdlWindow, buffer) == 0 || Marshal.ReadInt32(buffer, 4) != SYSWM_X11) return null;
            // The X11 member of the union: Display*, then the Window id, after the version and the subsystem.
            var display = Marshal.ReadIntPtr(buffer, 8);
            var window = Marshal.ReadIntPtr(buffer, 8 + IntPtr.Size);
            var size = new RealWindowSize(display, window);
            return size.TryGet(out _, out _) ? size : Dispose(size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    private static RealWindowSize? Dispose(RealWindowSize size)
    {
        size.Dispose();
        return null;
    }

    /// <summary>The window's width and height in pixels as the X server has them.</summary>
    public bool TryGet(out int width, out int height)
    {
        width = height = 0;
        try
        {
            if (XGetWindowAttributes(_display, _xWindow, _attributes) == 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        // XWindowAttributes begins int x, y, width, height.
        width = Marshal.ReadInt32(_attributes, 8);
        height = Marshal.ReadInt32(_attributes, 12);
        return width > 0 && height > 0;
    }

    public void Dispose() => Marshal.FreeHGlobal(_attributes);
}
