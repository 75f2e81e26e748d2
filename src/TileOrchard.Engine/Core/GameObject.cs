namespace TileOrchard.Engine;

/// <summary>Lifecycle of a scene object or component, checked wherever a late callback could land on a dead object.</summary>
public enum LifeState { Created, Awake, Started, Destroyed }

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a transform and components.
/// Create objects with <see cref="EngineRuntime.CreateObject"/> or <see cref="CreateChild"/>;
/// destroy them with <see cref="EngineRuntime.Destroy(GameObject)"/> (applied at the end of the frame).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(EngineRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public EngineRuntime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public LifeState State
    {
        get => _state;
        internal set
        {
            if (_state == value) return;
            _state = value;
            Runtime.HierarchyVersion++;
        }
    }
    private LifeState _state = LifeState.Created;
    public bool IsDestroyed => State == LifeState.Destroyed;
    /// <summary>True once <see cref="EngineRuntime.Destroy(GameObject)"/> was asked for, even before the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    /// <summary>The scene of a root object; children answer with their root's scene.</summary>
    internal Scene? SceneInternal;
    public Scene? Scene
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.GameObject.SceneInternal;
        }
    }

    public bool ActiveSelf => _activeSelf;

    // Asked for every renderable and every updatable each frame: the answer is kept until an object of
    // this runtime is switched on or off, moved to another parent or destroyed.
    private long _activeVersion = -1;
    private bool _activeInHierarchy;

    public bool ActiveInHierarchy
    {
        get
        {
            long version = Runtime.HierarchyVersion;
            if (version == _activeVersion) return _activeInHierarchy;
            bool active = !IsDestroyed;
            for (var t = Transform; active && t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) active = false;
            _activeInHierarchy = active;
            _activeVersion = version;
            return active;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Runtime.HierarchyVersion++;
        OnHierarchyActiveMaybeChanged(was);
    }

    public GameObject CreateChild(string name)
    {
        var go = Runtime.CreateObject(name);
        go.Transform.SetParent(Transform, false);
        return go;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public void AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c.GameObjectOrNull != null) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        _components.Add(c);
        Runtime.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        Runtime.Lifecycle.OnActiveChanged(this, now);
    }

    // Root bookkeeping for the scene's ordered root list.
    internal int RootIndex() => SceneInternal?.RootObjects.IndexOf(this) ?? -1;
    internal void SetRootIndex(int index)
    {
        var list = SceneInternal?.RootObjects;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }
    internal void DetachRoot() { SceneInternal?.RootObjects.Remove(this); SceneInternal = null; }
    internal void AttachRoot(Scene scene) { SceneInternal = scene; scene.RootObjects.Add(this); }

    public override string ToString() => $"GameObject({Name})";

    /// <summary>The slash-separated path from the root, for log lines and automation.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.GameObject.Name);
            return string.Join('/', parts);
        }
    }
}
