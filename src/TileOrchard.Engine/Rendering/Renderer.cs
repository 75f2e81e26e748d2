namespace TileOrchard.Engine;

/// <summary>
/// Base of the world renderers: a sorting layer and order, depth from the transform, and registration
/// with the render system for exactly as long as the component is enabled and active.
/// </summary>
public abstract class Renderer : Component, IRenderable
{
    private int _layerId = SortingLayers.Default;

    /// <summary>Sorting layer by name; an unknown name falls back to "Default" with a log line.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(_layerId);
        set
        {
            if (!SortingLayers.Exists(value) && GameObjectOrNull != null)
                Runtime.Log.Warning($"Unknown sorting layer '{value}' on {GameObject.Path}, using Default");
            _layerId = SortingLayers.IdOf(value);
        }
    }

    public int SortingLayerId
    {
        get => _layerId;
        set => _layerId = value >= 0 && value < SortingLayers.All.Count ? value : SortingLayers.Default;
    }

    public int SortingOrder { get; set; }
    public float SortDepth => Transform.Position.Z;
    public abstract bool IsVisible { get; }
    public abstract void Draw(RenderContext context);

    protected internal override void OnEnable() => Runtime.Rendering.Register(this);
    protected internal override void OnDisable() => Runtime.Rendering.Unregister(this);
}
