using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>A window icon: straight-alpha RGBA pixels, rows top to bottom.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba)
{
    private const uint PIXELFORMAT_ABGR8888 = 0x16762004; // bytes R, G, B, A in memory on little-endian machines

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Gives the SDL window this icon (the window manager also shows it in the task bar). False without SDL.</summary>
    internal bool ApplyTo(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero || Rgba.Length < Width * Height * 4 || !BitConverter.IsLittleEndian) return false;
        var create = SdlLibrary.Function<CreateSurfaceFrom>("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = SdlLibrary.Function<SetIcon>("SDL_SetWindowIcon");
        var free = SdlLibrary.Function<FreeSurface>("SDL_FreeSurface");
        if (create == null || set == null || free == null) return false;
        var pin = GCHandle.Alloc(Rgba, GCHandleType.Pinned);
        try
        {
            var surface = create(pin.AddrOfPinnedObject(), Width, Height, 32, Width * 4, PIXELFORMAT_ABGR8888);
            if (surface == IntPtr.Zero) return false;
            set(sdlWindow, surface); // SDL copies the pixels
            free(surface);
            return true;
        }
        finally { pin.Free(); }
    }
}
