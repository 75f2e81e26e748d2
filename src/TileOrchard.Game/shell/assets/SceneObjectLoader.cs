using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>
/// A pool of instances of one object template. Freed instances wait, switched off, under the asset
/// manager's root and are handed out again (last freed first) before any new copy is made; the template
/// itself is looked up once per pool.
/// </summary>
public sealed class SceneObjectLoader : BaseLoader
{
    private readonly AssetManager _owner;
    private Func<GameObject?>? _template;

    /// <summary>Freed instances ready for reuse, last freed on top.</summary>
    public readonly Stack<GameObject> caches = new();
    /// <summary>Instances handed out and not yet freed.</summary>
    public readonly HashSet<GameObject> ref_set = new();

    /// <summary>A pool of the template registered under <paramref name="name"/>; it is looked up on first use.</summary>
    public SceneObjectLoader(AssetManager owner, string name) : base(owner.Runtime, name)
    {
        _owner = owner;
    }

    /// <summary>A pool of a template given as its builder; <paramref name="name"/> names the pool and its instances.</summary>
    public SceneObjectLoader(AssetManager owner, string name, Action<GameObject> build) : base(owner.Runtime, name)
    {
        ArgumentNullException.ThrowIfNull(build);
        _owner = owner;
        _template = () =>
        {
            GameObject? go = null;
            runtime.Build(() =>
            {
                go = runtime.CreateObject(this.name);
                build(go);
            });
            return go;
        };
    }

    public bool IsTemplateLoaded => _template != null;

    /// <summary>A free instance if there is one, else a new copy of the template; null when there is no such template.</summary>
    public GameObject? Instantiate()
    {
        GameObject? go = null;
        while (caches.Count > 0 && go == null)
        {
            var cached = caches.Pop();
            // Something destroyed it while it waited (a test, a debug tool): it is simply gone.
            if (!cached.IsDestroyed && !cached.IsDestroyPending) go = cached;
        }
        if (go == null)
        {
            if (_template == null)
            {
                _template = LoadTemplate();
                base.Release();
                if (_template == null) return null;
            }
            go = _template();
            if (go == null) return null;
            go.Name = name;
        }
        ref_set.Add(go);
        return go;
    }

    private Func<GameObject?>? LoadTemplate()
    {
        var templates = runtime.Templates;
        if (!templates.Exists(name))
        {
            runtime.Log.Error($"No template named '{name}' to pool.");
            return null;
        }
        return () => templates.Instantiate(name);
    }

    /// <summary>Parks an instance for reuse: switched off, under the manager's root.</summary>
    public void Free(GameObject go)
    {
        ref_set.Remove(go);
        if (go.IsDestroyed || go.IsDestroyPending) return;
        caches.Push(go);
        go.SetActive(false);
        go.Transform.SetParent(_owner.Root, false);
    }

    /// <summary>Destroys the free instances; forgets the pool once no instance of it is out.</summary>
    public override void Release()
    {
        while (caches.Count > 0)
        {
            var go = caches.Pop();
            if (!go.IsDestroyed) runtime.Destroy(go);
        }
        // Instances destroyed with their scene never come back; they do not keep the pool alive.
        ref_set.RemoveWhere(go => go.IsDestroyed);
        if (ref_set.Count == 0)
        {
            base.Release();
            _owner.RemovePools(name);
        }
    }
}
