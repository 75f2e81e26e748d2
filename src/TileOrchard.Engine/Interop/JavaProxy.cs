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

    // Found once per proxy type, method name and argument count, with the method's parameter types read out.
    private static readonly ConcurrentDictionary<(Type, string, int), Target?> Methods = new();
    // The methods this proxy has been called on, each with its delegate on this proxy (null where the method's
    // shape has none), made at the first call. A proxy hears a handful of names, so a call finds its own by a
    // look along a short array; a call that adds one puts a longer copy in place.
    private Called[] _called = [];
    private readonly object _calledGate = new();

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
        return InvokeByName(methodName, Incoming(args));
    }

    /// <summary>
    /// The arguments as the method takes them. Only an instance needs a handle made for it; when there is none the
    /// caller's array goes through as it is, since the call only reads it and the method receives the values, not
    /// the array.
    /// </summary>
    private static object?[] Incoming(object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not IJavaInstance) continue;
            var converted = new object?[args.Length];
            for (int j = 0; j < args.Length; j++) converted[j] = JavaValues.Outgoing(args[j]);
            return converted;
        }
        return args;
    }

    /// <summary>Finds and runs the method; a missing method or a wrong argument is a JavaException.</summary>
    protected object? InvokeByName(string methodName, object?[] args)
    {
        var called = Lookup(methodName, args.Length);
        var target = called.Target;
        if (target == null) throw JavaException.NoMethod(JavaInterface, methodName, args.Length);

        var parameters = target.Parameters;
        for (int i = 0; i < args.Length; i++)
        {
            var p = parameters[i];
            bool fits = args[i] == null ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null : p.IsInstanceOfType(args[i]);
            if (!fits)
                throw new JavaException($"{JavaInterface}.{methodName}: argument {i + 1} is {args[i]?.GetType().Name ?? "null"}, expected {p.Name}");
        }
        // Called directly where the method has a delegate: invoking through reflection builds a stub of its own
        // for a method at its second call, which would land in the middle of play.
        if (called.Bound is { } bound)
        {
            bound(args);
            return null;
        }
        try { return target.Invoker.Invoke(this, args.AsSpan()); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() => $"proxy of {JavaInterface}";

    private Called Lookup(string methodName, int count)
    {
        foreach (var c in Volatile.Read(ref _called))
            if (c.Count == count && string.Equals(c.Name, methodName, StringComparison.Ordinal)) return c;
        lock (_calledGate)
        {
            foreach (var c in _called)
                if (c.Count == count && string.Equals(c.Name, methodName, StringComparison.Ordinal)) return c;
            var target = Methods.GetOrAdd((GetType(), methodName, count), static (key, proxy) => Target.Find(proxy.GetType(), key.Item2, key.Item3), this);
            var made = new Called(methodName, count, target, target?.Bind(this));
            Volatile.Write(ref _called, [.. _called, made]);
            return made;
        }
    }

    private sealed record Called(string Name, int Count, Target? Target, Action<object?[]>? Bound);

    /// <summary>A proxy's method with its parameter types, read once.</summary>
    private sealed class Target(MethodInfo method)
    {
        public MethodInvoker Invoker { get; } = MethodInvoker.Create(method);
        public Type[] Parameters { get; } = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);

        private readonly MethodInfo _method = method;

        public static Target? Find([DynamicallyAccessedMembers(CalledMethods)] Type type, string name, int count)
        {
            var method = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == count && m.DeclaringType != typeof(JavaProxy));
            return method == null ? null : new Target(method);
        }

        /// <summary>The method as a delegate on <paramref name="proxy"/>, for the shapes callbacks come in (no answer,
        /// up to two ints, bools, strings or objects); null for any other, which goes through reflection.</summary>
        public Action<object?[]>? Bind(JavaProxy proxy)
        {
            if (_method.ReturnType != typeof(void)) return null;
            foreach (var bind in Binders)
                if (bind(this, proxy) is { } bound) return bound;
            return null;
        }

        private bool Takes<T>(int count, int index) => Parameters.Length == count && Parameters[index] == typeof(T);

        private static readonly Func<Target, JavaProxy, Action<object?[]>?>[] Binders =
        [
            Bind0, Bind1<int>, Bind1<bool>, Bind1<string>, Bind1<JavaObject>,
            .. Binders2<int>(), .. Binders2<bool>(), .. Binders2<string>(), .. Binders2<JavaObject>(),
        ];

        private static Func<Target, JavaProxy, Action<object?[]>?>[] Binders2<T1>() =>
            [Bind2<T1, int>, Bind2<T1, bool>, Bind2<T1, string>, Bind2<T1, JavaObject>];

        private static Action<object?[]>? Bind0(Target t, JavaProxy proxy)
        {
            if (t.Parameters.Length != 0) return null;
            var d = t._method.CreateDelegate<Action>(proxy);
            return _ => d();
        }

        private static Action<object?[]>? Bind1<T>(Target t, JavaProxy proxy)
        {
            if (!t.Takes<T>(1, 0)) return null;
            var d = t._method.CreateDelegate<Action<T>>(proxy);
            return a => d((T)a[0]!);
        }

        private static Action<object?[]>? Bind2<T1, T2>(Target t, JavaProxy proxy)
        {
            if (!t.Takes<T1>(2, 0) || !t.Takes<T2>(2, 1)) return null;
            var d = t._method.CreateDelegate<Action<T1, T2>>(proxy);
            return a => d((T1)a[0]!, (T2)a[1]!);
        }
    }
}
