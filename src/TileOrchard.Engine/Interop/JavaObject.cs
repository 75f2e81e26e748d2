namespace TileOrchard.Engine.Interop;

/// <summary>
/// A handle to one Java object, or to a class for static calls only. Static calls go to the class's
/// installed implementation; instance calls and field reads go to the object behind the handle. Every
/// failure is a <see cref="JavaException"/>.
/// </summary>
public class JavaObject : IDisposable
{
    private readonly JavaBridge? _bridge;
    private IJavaInstance? _instance;

    /// <summary>Makes a new object of the named class (the class's implementation builds it).</summary>
    public JavaObject(JavaBridge bridge, string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        _bridge = bridge;
        ClassName = className;
        var impl = bridge.Find(className);
        _instance = Guard(className, "<init>", () => impl.NewInstance(JavaValues.CheckArguments(args)));
    }

    /// <summary>A handle to an object an implementation made (answers, callback arguments).</summary>
    public JavaObject(IJavaInstance instance)
    {
        _instance = instance ?? throw new ArgumentNullException(nameof(instance));
        ClassName = instance.ClassName;
    }

    private protected JavaObject(JavaBridge bridge, string className, bool classOnly)
    {
        _bridge = bridge;
        ClassName = className;
        _ = classOnly;
    }

    public string ClassName { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>What the handle points at; implementations read their own objects back through this.</summary>
    public IJavaInstance? Instance => _instance;

    public void CallStatic(string method, params object?[] args) => InvokeStatic(method, args);
    public T CallStatic<T>(string method, params object?[] args) => JavaValues.Convert<T>(InvokeStatic(method, args), ClassName, method);
    public T GetStatic<T>(string field)
        => JavaValues.Convert<T>(Guard(ClassName, field, () => StaticClass().GetStatic(field)), ClassName, field);

    public void Call(string method, params object?[] args) => InvokeInstance(method, args);
    public T Call<T>(string method, params object?[] args) => JavaValues.Convert<T>(InvokeInstance(method, args), ClassName, method);
    public T Get<T>(string field) => JavaValues.Field<T>(LiveInstance(), field, ClassName);

    /// <summary>
    /// A static call answered by an object, handed back as that object rather than a new handle to it: for
    /// answers asked for over and over during play and read at once (<see cref="JavaValues.Field{T}"/>).
    /// Null for a null answer.
    /// </summary>
    public IJavaInstance? CallStaticObject(string method, params object?[] args) => InvokeStatic(method, args) switch
    {
        null => null,
        IJavaInstance instance => instance,
        JavaObject handle => handle.LiveInstance(),
        var other => throw new JavaException($"{ClassName}.{method} returned {other.GetType().Name}, expected {nameof(JavaObject)}"),
    };

    public void Dispose()
    {
        IsDisposed = true;
        _instance = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{ClassName}@{(_instance == null ? "released" : "live")}";

    private object? InvokeStatic(string method, object?[]? args)
    {
        var checkedArgs = JavaValues.CheckArguments(args);
        // Without Guard's closure: calls (the analytics events) are made during play.
        try { return StaticClass().CallStatic(method, checkedArgs); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw Wrapped(ClassName, method, e); }
    }

    private object? InvokeInstance(string method, object?[]? args)
    {
        var checkedArgs = JavaValues.CheckArguments(args);
        try { return LiveInstance().Call(method, checkedArgs); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw Wrapped(ClassName, method, e); }
    }

    // A released handle is spent for static calls too, as its class reference went with it.
    private JavaClassImplementation StaticClass()
        => IsDisposed ? throw Released()
            : _bridge?.Find(ClassName) ?? throw new JavaException($"{ClassName}: a handle made by an implementation cannot make static calls");

    private IJavaInstance LiveInstance()
        => _instance ?? throw (IsDisposed ? Released() : new JavaException($"{ClassName}: a class handle has no instance"));

    internal JavaException Released() => new($"{ClassName}: the object was released");

    /// <summary>Anything the other side throws comes back as a JavaException with its message.</summary>
    private static T Guard<T>(string className, string member, Func<T> call)
    {
        try { return call(); }
        catch (JavaException) { throw; }
        catch (Exception e) { throw Wrapped(className, member, e); }
    }

    internal static JavaException Wrapped(string className, string member, Exception e) =>
        new($"{className}.{member} threw {e.GetType().Name}: {e.Message}", e);
}
