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
