using System.Runtime.CompilerServices;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>
/// The game's asset library: plain assets loaded by address with a reference count per name, and pools of
/// template instances so freed ones are reused rather than rebuilt. There is one per runtime, made on first
/// use; <see cref="Instances"/> is the one of the runtime the game was bound to at start-up.
/// </summary>
public sealed class AssetManager
{
    public const string ROOT_NAME = "AssetManager";

    private static AssetManager? _instance;
    private static readonly object _lock = new();
    private static EngineRuntime? _runtime;
    private static readonly ConditionalWeakTable<EngineRuntime, AssetManager> _perRuntime = new();

    private Transform _root;
    /// <summary>Pools by template name.</summary>
    public readonly Dictionary<string, SceneObjectLoader> pools = new(StringComparer.Ordinal);
    /// <summary>Which pool made each instance that is out or parked.</summary>
    public readonly Dictionary<GameObject, SceneObjectLoader> lookup = new();
    /// <summary>Plain asset loaders by address.</summary>
    public readonly Dictionary<string, VeltaObjectLoader> assets = new(StringComparer.Ordinal);

    private AssetManager(EngineRuntime runtime)
    {
        Runtime = runtime;
        _root = CreateRoot();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The object, kept across scene loads, under which freed instances wait.</summary>
    public Transform Root
    {
        get
        {
            // Should anything ever destroy the root, parked instances get a new one rather than a dead parent.
            if (_root.GameObject.IsDestroyed || _root.GameObject.IsDestroyPending) _root = CreateRoot();
            return _root;
        }
    }

    /// <summary>Makes <see cref="Instances"/> answer for this runtime (the game calls it once at start-up).</summary>
    public static void Bind(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (_lock)
        {
            if (_runtime == runtime) return;
            _runtime = runtime;
            _instance = null;
        }
    }

    /// <summary>The manager of the bound runtime, made on first use.</summary>
    public static AssetManager Instances
    {
        get
        {
            var found = _instance;
            if (found != null) return found;
            lock (_lock)
            {
                if (_instance == null)
                {
                    var rt = _runtime ?? throw new InvalidOperationException("AssetManager.Bind has not been called with the game's runtime.");
                    _instance = Of(rt);
                }
                return _instance;
            }
        }
    }

    /// <summary>The manager of a given runtime, made on first use.</summary>
    public static AssetManager Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        lock (_lock) return _perRuntime.GetValue(runtime, static rt => new AssetManager(rt));
    }

    private Transform CreateRoot()
    {
        var go = Runtime.CreateObject(ROOT_NAME);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        go.Transform.LocalRotation = 0f;
        Runtime.DontDestroyOnLoad(go);
        return go.Transform;
    }

    // ---- pools ----

    /// <summary>An instance of the template <paramref name="name"/>: a parked one (inactive, under <see cref="Root"/>;
    /// the caller switches it on and places it) or a new copy. Null, with a log line, when there is no such template.</summary>
    public GameObject? Instantiate(string name)
    {
        GameObject? go;
        if (pools.TryGetValue(name, out var loader)) go = loader.Instantiate();
        else
        {
            loader = new SceneObjectLoader(this, name);
            go = loader.Instantiate();
            if (go == null) return null;
            pools[name] = loader;
        }
        if (go == null) return null;
        lookup[go] = loader;
        return go;
    }

    /// <summary>Pools a template given by its builder under <paramref name="name"/> (replacing a pool of that name
    /// that has nothing out); later <see cref="Instantiate"/> calls of the name draw from it.</summary>
    public SceneObjectLoader AddPool(string name, Action<GameObject> build)
    {
        if (pools.TryGetValue(name, out var old)) old.Release();
        var loader = new SceneObjectLoader(this, name, build);
        pools[name] = loader;
        return loader;
    }

    /// <summary>The pool of that name, or null.</summary>
    public SceneObjectLoader? GetTemplate(string name) => pools.TryGetValue(name, out var l) ? l : null;

    /// <summary>Returns an instance to its pool; one that no pool made is left alone.</summary>
    public void FreeSceneObject(GameObject go)
    {
        if (go == null || !lookup.Remove(go, out var loader)) return;
        loader.Free(go);
    }

    public void RemovePools(string name) => pools.Remove(name);

    /// <summary>Destroys every parked instance and forgets the pools that have nothing out.</summary>
    public void ReleaseAll()
    {
        foreach (var loader in pools.Values.ToArray()) loader.Release();
        foreach (var go in lookup.Keys.Where(g => g.IsDestroyed).ToArray()) lookup.Remove(go);
    }

    // ---- plain assets ----

    /// <summary>Loads now and counts one reference of <paramref name="name"/>; null when it is missing or of another type.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (assets.TryGetValue(name, out var loader)) return loader.LoadCounted<T>();
        loader = new VeltaObjectLoader(Runtime, name);
        var asset = loader.LoadCounted<T>();
        assets[name] = loader;
        return asset;
    }

    /// <summary>Loads in the background and counts one reference when it arrives; <paramref name="onCompleted"/>
    /// runs on a later frame (at once when the asset is already held) with the asset or null.</summary>
    public void LoadAssetAsync<T>(string name, Action<T?>? onCompleted) where T : class
    {
        if (!assets.TryGetValue(name, out var loader)) assets[name] = loader = new VeltaObjectLoader(Runtime, name);
        loader.LoadCounted(onCompleted);
    }

    /// <summary>Where the asset of that name stands in this manager (None when it was never asked for or is released).</summary>
    public AssetStatus GetStatus(string name) => assets.TryGetValue(name, out var l) ? l.Status : AssetStatus.None;

    /// <summary>References of that name handed out and not yet freed.</summary>
    public int GetCount(string name) => assets.TryGetValue(name, out var l) ? l.counter : 0;

    /// <summary>One reference of that name returned; the asset stays loaded until <see cref="ReleaseAsset"/>.</summary>
    public void FreeAsset(string name)
    {
        if (assets.TryGetValue(name, out var loader)) loader.Free();
    }

    /// <summary>Unloads the asset of that name (warning when references are still out); the next load reads it again.</summary>
    public void ReleaseAsset(string name)
    {
        if (assets.TryGetValue(name, out var loader)) loader.Release();
    }
}
