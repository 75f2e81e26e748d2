namespace TileOrchard.Engine.Interop;

/// <summary>The kinds of value that cross the seam, checked at the border so a wrong kind fails as a JavaException.</summary>
public static class JavaValues
{
    public static void CheckArgument(object? value)
    {
        switch (value)
        {
            case JavaObject { IsDisposed: true } released: throw released.Released();
            case null or int or bool or string or JavaObject or JavaProxy: return;
            default: throw new JavaException($"a {value.GetType().Name} cannot be passed to java (int, bool, string, object or proxy only)");
        }
    }

    internal static object?[] CheckArguments(object?[]? args)
    {
        if (args == null) return [null];
        foreach (var a in args) CheckArgument(a);
        return args;
    }

    /// <summary>Instances handed back by an implementation become handles.</summary>
    internal static object? Outgoing(object? value) => value is IJavaInstance i ? new JavaObject(i) : value;

    /// <summary>A field of an object an implementation handed back, as a <typeparamref name="T"/>; whatever the object
    /// throws comes back as a <see cref="JavaException"/>.</summary>
    public static T Field<T>(IJavaInstance instance, string field)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Field<T>(instance, field, instance.ClassName);
    }

    /// <summary>The same, with the errors naming <paramref name="className"/> (a handle's own name for its class).</summary>
    internal static T Field<T>(IJavaInstance instance, string field, string className)
    {
        object? raw;
        // Without a closure: answers are read during play.
        try { raw = instance.GetField(field); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw JavaObject.Wrapped(className, field, e); }
        return Convert<T>(raw, className, field);
    }

    /// <summary>The answer of <paramref name="className"/>.<paramref name="member"/> as a <typeparamref name="T"/>
    /// (the name is only put together for the error).</summary>
    internal static T Convert<T>(object? raw, string className, string member)
    {
        var value = Outgoing(raw);
        if (value is T t) return t;
        // A Java method that answers null for an object is fine; for an int or a bool it is not.
        if (value == null && default(T) == null) return default!;
        throw new JavaException($"{className}.{member} returned {(value == null ? "null" : value.GetType().Name)}, expected {typeof(T).Name}");
    }
}
