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
            Set(ref _layerId, SortingLayers.IdOf(value), Invalidation.Sorting);
        }
    }

    public int SortingLayerId
    {
        get => _layerId;
        set => Set(ref _layerId, value >= 0 && value < SortingLayers.All.Count ? value : SortingLayers.Default, Invalidation.Sorting);
    }

    public int SortingOrder { get => _order; set => Set(ref _order, value, Invalidation.Sorting); }
    private int _order;
    public float SortDepth => Transform.Position.Z;
    public abstract bool IsVisible { get; }
    public abstract void Draw(RenderContext context);

    /// <summary>
    /// Renderers that say when their picture changes (every property that shapes it goes through
    /// <see cref="Set{T}"/>, and a move of the transform or of a parent marks it too) are drawn once
    /// and kept by the render system until then.
    /// </summary>
    internal virtual bool KeepsPicture => false;
    /// <summary>Something the picture depends on changed since it was last drawn (kept renderers).</summary>
    internal bool PictureChanged = true;
    /// <summary>The calls of the last draw, kept by the render system.</summary>
    internal DrawList? Kept;

    /// <summary>Its place among the render system's items (kept renderers; kept up to date by the render system).</summary>
    internal int RenderIndex = -1;

    /// <summary>Has the picture drawn again next frame (something that shapes it changed).</summary>
    internal void MarkChanged()
    {
        if (PictureChanged) return;
        PictureChanged = true;
        GameObjectOrNull?.Runtime.Rendering.NoteChanged(this);
    }

    /// <summary>Stores a value that shapes the picture; when it differs, the picture is drawn again.</summary>
    protected bool Set<T>(ref T field, T value, Invalidation what = Invalidation.Picture) => Invalidator.Set(this, ref field, value, what);

    /// <summary>Something that shapes this renderer's picture changed: it is drawn again next frame.</summary>
    public void Invalidate(Invalidation what = Invalidation.Picture) => Invalidator.Invalidate(this, what);

    /// <summary>Lets go of what this renderer keeps itself for <paramref name="what"/>.</summary>
    internal virtual void OnInvalidated(Invalidation what) { }

    protected internal override void OnEnable()
    {
        PictureChanged = true;
        Runtime.Rendering.Register(this);
    }
    protected internal override void OnDisable() => Runtime.Rendering.Unregister(this);
}
