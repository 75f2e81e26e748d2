/*
 * Copies named values into a dictionary once, checks them, then answers field reads from it and
 * refuses every method call.
 */
namespace TileOrchard.Engine.Interop;

/// <summary>A plain Java value object with read-only fields, the shape of most SDK answers.</summary>
public sealed class JavaFields : IJavaInstance
{
    private readonly Dictionary<string, object?> _fields;

    public JavaFields(string className, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        ClassName = className;
        // A repeated name throws ArgumentException; names differing only in case are separate
        // fields.
        _fields = new Dictionary<string, object?>(fields, StringComparer.Ordinal);
        // A nested JavaFields must be wrapped in a JavaObject, or this throws.
        foreach (var v in _fields.Values) JavaValues.CheckArgument(v);
    }

    public JavaFields(string className, params (string Name, object? Value)[] fields)
        : this(className, fields.Select(f => new KeyValuePair<string, object?>(f.Name, f.Value))) { }

    public string ClassName { get; }

    public object? Call(string method, IReadOnlyList<object?> args) => throw JavaException.NoMethod(ClassName, method, args.Count);

    /// <summary>
    /// A field stored as null returns null; only an absent name throws.
    /// </summary>
    public object? GetField(string field)
        => _fields.TryGetValue(field, out var v) ? v : throw JavaException.NoField(ClassName, field);
}
