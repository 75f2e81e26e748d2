using TileOrchard.Engine.Interop;

namespace TileOrchard.Platform.Desktop;

/// <summary>"java.util.HashMap" behind the Java seam: enough of it for event parameters (clear, put, get, size).</summary>
public sealed class JavaHashMap : JavaClassImplementation
{
    public const string CLASS_NAME = "java.util.HashMap";

    public JavaHashMap() : base(CLASS_NAME) { }

    public override IJavaInstance NewInstance(IReadOnlyList<object?> args)
        => args.Count == 0 ? new Map() : base.NewInstance(args);

    /// <summary>The entries of a map handle, in insertion order; null for a handle that is not a map.</summary>
    public static IReadOnlyList<KeyValuePair<string, object?>>? Entries(JavaObject? handle)
        => (handle?.Instance as Map)?.Snapshot();

    /// <summary>Copies a map's entries into <paramref name="into"/> (cleared first); false when the handle is no map.</summary>
    public static bool CopyEntries(JavaObject? handle, List<KeyValuePair<string, object?>> into)
    {
        into.Clear();
        if (handle?.Instance is not Map map) return false;
        map.CopyTo(into);
        return true;
    }

    private sealed class Map : IJavaInstance
    {
        // Insertion order keeps what we write from it stable run to run; lookups are few and tiny.
        private readonly List<KeyValuePair<string, object?>> _entries = new();
        private readonly object _gate = new();

        public string ClassName => CLASS_NAME;

        public object? Call(string method, IReadOnlyList<object?> args)
        {
            lock (_gate)
            {
                switch (method, args.Count)
                {
                    case ("clear", 0): _entries.Clear(); return null;
                    case ("size", 0): return _entries.Count;
                    case ("get", 1): return IndexOf(Key(args[0])) is var g and >= 0 ? _entries[g].Value : null;
                    case ("containsKey", 1): return IndexOf(Key(args[0])) >= 0;
                    case ("put", 2):
                        var key = Key(args[0]);
                        int i = IndexOf(key);
                        if (i < 0) { _entries.Add(new(key, args[1])); return null; }
                        var old = _entries[i].Value;
                        _entries[i] = new(key, args[1]);
                        return old;
                    default: throw JavaException.NoMethod(CLASS_NAME, method, args.Count);
                }
            }
        }

        public object? GetField(string field) => throw JavaException.NoField(CLASS_NAME, field);

        public IReadOnlyList<KeyValuePair<string, object?>> Snapshot() { lock (_gate) return _entries.ToArray(); }
        public void CopyTo(List<KeyValuePair<string, object?>> into) { lock (_gate) into.AddRange(_entries); }

        private int IndexOf(string key)
        {
            for (int i = 0; i < _entries.Count; i++)
                if (_entries[i].Key == key) return i;
            return -1;
        }

        private static string Key(object? key)
            => key as string ?? throw new JavaException("this HashMap only takes string keys");
    }
}
