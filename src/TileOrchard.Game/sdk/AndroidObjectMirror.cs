using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// A typed view of a Java object the service handed back. Properties read the Java field anew on every
/// access, so a mirror is read right after it is made and then dropped.
/// </summary>
public abstract class AndroidObjectMirror
{
    public JavaObject? AJObject { get; private set; }

    public void FromJava(JavaObject handle)
    {
        AJObject = handle;
        Init(handle);
    }

    public virtual void Init(JavaObject handle) { }

    public virtual void Dispose()
    {
        AJObject?.Dispose();
        AJObject = null;
    }

    protected T Field<T>(string name)
        => (AJObject ?? throw new JavaException($"{GetType().Name}: no java object")).Get<T>(name);
}

public sealed class CoinDataModel : AndroidObjectMirror
{
    public int Coin => Field<int>("coin");
    public int Currency => Field<int>("currency");
}

public sealed class QzRemoteConfig : AndroidObjectMirror
{
    public bool QzSwitch => Field<bool>("qzSwitch");
}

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
