using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The SDL2 library MonoGame's desktop backend runs on, for the few calls MonoGame does not make for us (event
/// watch, window icon, the start-up probe). Loading it again hands back the copy already loaded.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2" };
    private static readonly Lazy<IntPtr> Handle = new(Load);

    private static IntPtr Load()
    {
        var backend = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, backend, null, out var lib)) return lib;
        return IntPtr.Zero;
    }

    /// <summary>Whether SDL is there at all (another backend has none).</summary>
    public static bool IsAvailable => Handle.Value != IntPtr.Zero;

    /// <summary>The SDL function <paramref name="name"/> as a delegate; null when SDL or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;
}
