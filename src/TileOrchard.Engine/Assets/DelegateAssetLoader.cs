/*
 * Adapts two delegates to the loader contract: AssetStore passes what Read returns, from a worker
 * thread in asynchronous loads, to Create on the main thread.
 */
namespace TileOrchard.Engine;

/// <summary>A loader for games' own types: parse the bytes, optionally free the result.</summary>
public sealed class DelegateAssetLoader<T> : AssetLoader where T : class
{
    private readonly Func<AssetFile, byte[], T> _create;
    private readonly Action<T>? _unload;

    public DelegateAssetLoader(Func<AssetFile, byte[], T> create, Action<T>? unload = null)
    {
        _create = create;
        _unload = unload;
    }

    public override Type AssetType => typeof(T);
    public override object Read(AssetFile file) => file.ReadAllBytes();
    /// <summary>
    /// The cast relies on Read above returning a byte[]; change both together.
    /// </summary>
    public override object Create(EngineRuntime runtime, AssetFile file, object data) => _create(file, (byte[])data);
    /// <summary>
    /// With no unload delegate, the last release only drops the store's reference.
    /// </summary>
    public override void Unload(EngineRuntime runtime, object asset) => _unload?.Invoke((T)asset);
}
