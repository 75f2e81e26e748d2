using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Game.Sdk;

public static class Reflection
{
    /// <summary>Wraps a Java answer in a mirror; an empty handle, or one that cannot be wrapped, gives null.</summary>
    public static T? Reflect<T>(JavaObject? handle, Log? log = null) where T : AndroidObjectMirror, new()
    {
        if (handle == null) return null;
        try
        {
            var mirror = new T();
            mirror.FromJava(handle);
            return mirror;
        }
        catch (Exception e)
        {
            log?.Error("failed to reflect from Java : " + e.Message);
            return null;
        }
    }
}
