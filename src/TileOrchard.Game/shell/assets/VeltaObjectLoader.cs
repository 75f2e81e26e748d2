using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>Loads a plain asset (an atlas, a clip, a text) and counts the loads handed out against the frees.</summary>
public sealed class VeltaObjectLoader : BaseLoader
{
    /// <summary>Loads handed out minus frees.</summary>
    public int counter;

    public VeltaObjectLoader(EngineRuntime runtime, string name) : base(runtime, name) { }

    /// <summary>Loads (from this loader's handle when it already holds the asset) and counts one reference.</summary>
    public T? LoadCounted<T>() where T : class
    {
        var asset = Load<T>();
        if (asset != null) counter++;
        return asset;
    }

    /// <summary>Loads in the background and counts one reference when the asset arrives.</summary>
    public void LoadCounted<T>(Action<T?>? onCompleted) where T : class =>
        Load<T>(asset =>
        {
            if (asset != null) counter++;
            onCompleted?.Invoke(asset);
        });

    /// <summary>One reference returned; the asset stays loaded.</summary>
    public void Free()
    {
        counter -= 1;
        if (counter < 0)
        {
            counter = 0;
            runtime.Log.Warning("VeltaObjectLoader counter is less than zero");
        }
    }

    public override void Release()
    {
        if (counter != 0) runtime.Log.Warning("VeltaObjectLoader counter is not zero");
        base.Release();
        counter = 0;
    }
}
