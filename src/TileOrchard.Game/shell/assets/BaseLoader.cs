using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>
/// Loads one address from the engine's asset store and keeps the handle of its last load. The loader owns
/// the store references its handle took: a second load of an asset it already holds is answered from that
/// handle, and <see cref="Release"/> gives everything back at once.
/// </summary>
public abstract class BaseLoader
{
    protected readonly EngineRuntime runtime;
    protected readonly AssetStore store;

    /// <summary>The asset's address.</summary>
    public string name;
    /// <summary>The last load (null before the first and after a release).</summary>
    public AssetHandle? handle;
    /// <summary>An asynchronous or list load is held.</summary>
    public bool isLoad;

    protected BaseLoader(EngineRuntime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        store = AssetStore.Of(runtime);
        this.name = name ?? "";
    }

    /// <summary>Where the last load stands (None before any load and after a release).</summary>
    public AssetStatus Status => handle?.Status ?? AssetStatus.None;

    /// <summary>
    /// Loads in the background; <paramref name="onCompleted"/> gets the asset on a later frame, or at once
    /// when this loader already holds it, and null when the load failed or the asset is of another type.
    /// </summary>
    public virtual void Load<T>(Action<T?>? onCompleted) where T : class
    {
        if (handle != null && !handle.IsReleased && !handle.IsDone)
        {
            handle.OnCompleted(h => Completed(h, onCompleted));
            return;
        }
        if (handle != null && !handle.IsReleased && handle.Succeeded)
        {
            onCompleted?.Invoke(handle.Result as T);
            return;
        }

        // Nothing held, or the last try failed: the store tries the file again.
        handle?.Release();
        isLoad = true;
        var h = new AssetHandle(store, name);
        handle = h;
        bool wasLoaded = store.GetStatus(name) == AssetStatus.Loaded;
        h.Hold(name);
        h.OnCompleted(done => Completed(done, onCompleted));
        store.LoadAsync<T>(name, asset =>
        {
            // A failed load leaves no reference behind in the store; only an asset that is there but of
            // another type still counts the one taken for this request.
            if (asset == null && !(!wasLoaded && store.GetStatus(name) == AssetStatus.Loaded)) h.Drop(name);
            h.Complete(h.IsReleased ? null : asset);
        });
    }

    private void Completed<T>(AssetHandle h, Action<T?>? onCompleted) where T : class
    {
        if (!h.Succeeded)
        {
            onCompleted?.Invoke(null);
            // Given back before it finished: the caller asked for that, nothing failed.
            if (h.IsReleased) return;
            runtime.Log.Error("Load name = " + name + "type = " + typeof(T).Name + "failed");
            return;
        }
        onCompleted?.Invoke(h.Result as T);
    }

    /// <summary>Loads now; null when the asset is missing or of another type.</summary>
    public virtual T? Load<T>() where T : class
    {
        if (handle != null && !handle.IsReleased && handle.IsDone && handle.Succeeded)
            return handle.Result as T;

        isLoad = true;
        var asset = store.Load<T>(name);
        if (handle != null && !handle.IsReleased && !handle.IsDone)
        {
            // A background load of this address is overtaken: the store answers its waiters with this asset
            // on a later frame, as it would have anyway; the handle keeps the extra reference to give back.
            if (asset != null) handle.Hold(name);
        }
        else
        {
            handle?.Release();
            handle = new AssetHandle(store, name);
            if (asset != null) handle.Hold(name);
            handle.Complete(asset);
        }
        isLoad = false;
        return asset;
    }

    /// <summary>Loads every asset of the folder this loader's address names, in name order; null when there is no such folder.</summary>
    public virtual List<T>? Loads<T>() where T : class
    {
        isLoad = true;
        handle?.Release();
        var h = new AssetHandle(store, name);
        handle = h;
        var rel = store.Resolve(name);
        var folder = rel == null ? null : Path.Combine(store.Root, rel);
        if (folder == null || !Directory.Exists(folder))
        {
            h.Complete(null);
            return null;
        }
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<T>();
        foreach (var f in files)
        {
            var address = Path.GetRelativePath(store.Root, f).Replace('\\', '/');
            var asset = store.Load<T>(address);
            if (asset == null) continue;
            h.Hold(address);
            list.Add(asset);
        }
        h.Complete(null, list);
        return list;
    }

    /// <summary>Gives the held load back to the store.</summary>
    public virtual void Release()
    {
        isLoad = false;
        if (handle == null) return;
        handle.Release();
        handle = null;
    }
}
