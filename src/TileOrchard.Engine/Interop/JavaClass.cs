namespace TileOrchard.Engine.Interop;

/// <summary>A class handle for static calls and static fields only.</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(JavaBridge bridge, string className) : base(bridge, className, classOnly: true)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        bridge.Find(className);
    }
}
