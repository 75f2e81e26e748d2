namespace TileOrchard.Engine;

/// <summary>Clips the drawing of its object's children to its rect, and keeps the pointer from hitting
/// them outside it. Children whose own rect lies wholly outside are not drawn at all, which keeps long
/// scrolling lists cheap.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnEnable() => Invalidator.Invalidate(this, Invalidation.AllCanvases);
    protected internal override void OnDisable() => Invalidator.Invalidate(this, Invalidation.AllCanvases);

    /// <summary>Skip children that lie entirely outside the clip (their rect, not their children's).</summary>
    public bool CullOutside { get => _cullOutside; set => Invalidator.Set(this, ref _cullOutside, value, Invalidation.AllCanvases); }
    private bool _cullOutside = true;
}
