namespace TileOrchard.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle) { Name = name; Handle = handle; }

    public string Name { get; }
    /// <summary>Unique per load: loading "Play" twice gives two different handles.</summary>
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    internal List<GameObject> RootObjects { get; } = new();
    public IReadOnlyList<GameObject> Roots => RootObjects;

    /// <summary>Finds an object by its path from a root ("Canvas/Panel/Title"); inactive objects included.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in RootObjects)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name}#{Handle})";
}
