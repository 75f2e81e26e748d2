using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TileOrchard.Engine.Interop;

/// <summary>
/// A game-side object that Java sees as an implementation of a named interface: each Java call arrives
/// through <see cref="Invoke"/> and, unless a subclass routes it otherwise, runs the public or private
/// instance method of the same name and argument count. Arguments are converted on the way in: Java objects
/// arrive as <see cref="JavaObject"/> handles (null stays null), ints and bools as themselves.
/// </summary>
[DynamicallyAccessedMembers(CalledMethods)]
public abstract class JavaProxy
{
    /// <summary>Java's calls find their method by name, so a trimmed or ahead-compiled copy keeps every method of a proxy.</summary>
    private const DynamicallyAccessedMemberTypes CalledMethods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    protected JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(javaInterface);
        JavaInterface = javaInterface;
    }

    public string JavaInterface { get; }

    /// <summary>Entry point for the Java side (the installed implementations). May be called on any thread.</summary>
    public virtual object? Invoke(string methodName, params object?[] args)
    {
        args ??= [null];
        var converted = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) converted[i] = JavaValues.Outgoing(args[i]);
        return InvokeByName(methodName, converted);
    }

    /// <summary>Finds and runs the method; a missing method or a wrong argument is a JavaException.</summary>
    protected object? InvokeByName(string methodName, object?[] args)
    {
        var key = (GetType(), methodName, args.Length);
        if (!Methods.TryGetValue(key, out var method))
            method = Methods.GetOrAdd(key, Lookup.Find(GetType(), methodName, args.Length));
        if (method == null) throw JavaException.NoMethod(JavaInterface, methodName, args.Length);

        var parameters = method.GetParameters();
        for (int i = 0; i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            bool fits = args[i] == null ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null : p.IsInstanceOfType(args[i]);
            if (!fits)
                throw new JavaException($"{JavaInterface}.{methodName}: argument {i + 1} is {args[i]?.GetType().Name ?? "null"}, expected {p.Name}");
        }
        try { return method.Invoke(this, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Outside the proxy's own methods, which reflection may reach and must not find this among them.</summary>
    private static class Lookup
    {
        public static MethodInfo? Find([DynamicallyAccessedMembers(CalledMethods)] Type type, string name, int argCount)
            => type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == argCount && m.DeclaringType != typeof(JavaProxy));
    }

    public override string ToString() => $"proxy of {JavaInterface}";
}
