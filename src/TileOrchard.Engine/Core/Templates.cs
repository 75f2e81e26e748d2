namespace TileOrchard.Engine;

/// <summary>
/// Object templates by resource name ("HandGuide", "QV_Level/Level12"): a builder fills a fresh root
/// object, and <see cref="Instantiate"/> wakes its components only once the whole tree is built.
/// A resolver can supply builders for whole families of names on demand (the levels, for example).
/// </summary>
public sealed class Templates
{
    private readonly EngineRuntime _rt;
    private readonly Dictionary<string, Action<GameObject>> _builders = new();
    private readonly List<Func<string, Action<GameObject>?>> _resolvers = new();

    internal Templates(EngineRuntime rt) { _rt = rt; }

    public void Register(string name, Action<GameObject> build) => _builders[name] = build;

    /// <summary>Adds a lookup for names that are not registered one by one.</summary>
    public void AddResolver(Func<string, Action<GameObject>?> resolver) => _resolvers.Add(resolver);

    public bool Exists(string name) => Find(name) != null;

    private Action<GameObject>? Find(string name)
    {
        if (_builders.TryGetValue(name, out var b)) return b;
        foreach (var r in _resolvers)
        {
            var found = r(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Creates the template under <paramref name="parent"/> (or as a root of the active scene).
    /// Returns null, with a log line, when no template has that name.</summary>
    public GameObject? Instantiate(string name, Transform? parent = null)
    {
        var build = Find(name);
        if (build == null) { _rt.Log.Error($"No template named '{name}'."); return null; }
        _rt.Lifecycle.HoldAwake();
        try
        {
            var leaf = name;
            var slash = name.LastIndexOf('/');
            if (slash >= 0) leaf = name[(slash + 1)..];
            var go = _rt.CreateObject(leaf);
            if (parent != null) go.Transform.SetParent(parent, false);
            build(go);
            return go;
        }
        finally { _rt.Lifecycle.ReleaseAwake(); }
    }
}
