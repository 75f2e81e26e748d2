namespace TileOrchard.Engine.Interop;

/// <summary>
/// The state behind one Java object: what a handle points at. Implementations answer instance calls and
/// field reads by name and throw <see cref="JavaException"/> for names they do not know.
/// </summary>
public interface IJavaInstance
{
    string ClassName { get; }
    object? Call(string method, IReadOnlyList<object?> args);
    object? GetField(string field);
}

/// <summary>
/// A platform's implementation of one named Java class, installed with <see cref="JavaBridge.Install"/>.
/// Arguments arrive as int, bool, string, null, <see cref="JavaObject"/> or <see cref="JavaProxy"/>; results
/// may be null, int, bool, string, a <see cref="JavaObject"/> or an <see cref="IJavaInstance"/> (wrapped
/// into a handle on the way back). Everything not overridden is missing, as on a class without it.
/// Static calls may come from any thread; an implementation that keeps state locks it.
/// </summary>
public abstract class JavaClassImplementation
{
    protected JavaClassImplementation(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    public string ClassName { get; }

    public virtual IJavaInstance NewInstance(IReadOnlyList<object?> args)
        => throw new JavaException($"{ClassName} has no constructor taking {args.Count} argument(s)");

    public virtual object? CallStatic(string method, IReadOnlyList<object?> args)
        => throw JavaException.NoMethod(ClassName, method, args.Count);

    public virtual object? GetStatic(string field) => throw JavaException.NoField(ClassName, field);
}
