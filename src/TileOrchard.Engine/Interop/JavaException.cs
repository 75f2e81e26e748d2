namespace TileOrchard.Engine.Interop;

/// <summary>
/// A call across the Java seam that could not be made or that failed on the other side: a class nobody
/// installed, a method or field the class does not have, an argument or result of the wrong kind, or an
/// error thrown by the implementation itself. Callers turn it into a log line and a default.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner) { }

    public static JavaException NoClass(string className) => new($"java class not found: {className}");
    public static JavaException NoMethod(string className, string method, int argCount)
        => new($"no method {className}.{method} taking {argCount} argument(s)");
    public static JavaException NoField(string className, string field) => new($"no field {className}.{field}");
}
