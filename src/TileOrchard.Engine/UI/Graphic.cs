using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Something a canvas draws on a UI object: a colour, whether the pointer stops at it, and its mesh.
/// <see cref="TintColor"/> is a second multiplier for transitions (button tints), so game code can own
/// <see cref="Color"/> freely.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get => _color; set => Set(ref _color, value); }
    private Color _color = Color.White;
    public Color TintColor { get => _tintColor; set => Set(ref _tintColor, value); }
    private Color _tintColor = Color.White;
    /// <summary>The pointer stops here (and reaches this object's handlers); false lets it pass through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Alpha of the colour; tweens fade through this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void Awake() => _ = RectTransform;
    protected internal override void OnEnable() => Invalidate();
    protected internal override void OnDisable() => Invalidate();

    /// <summary>Stores a value that shapes the picture; when it differs, what it shapes is drawn again.</summary>
    protected bool Set<T>(ref T field, T value, Invalidation what = Invalidation.Picture) => Invalidator.Set(this, ref field, value, what);

    /// <summary>Something that shapes this graphic changed: its canvas draws again (and what else <paramref name="what"/> says).</summary>
    public void Invalidate(Invalidation what = Invalidation.Picture) => Invalidator.Invalidate(this, what);

    /// <summary>Lets go of what this graphic keeps itself for <paramref name="what"/>.</summary>
    internal virtual void OnInvalidated(Invalidation what) { }

    /// <summary>The colour a vertex gets: colour x tint, alpha times the groups' alpha.</summary>
    protected Color VertexColor(float groupAlpha)
    {
        var c = Color * TintColor;
        return c.WithAlpha(c.A * groupAlpha);
    }

    internal void DrawGraphic(ref UiDrawContext ctx, float groupAlpha) => OnDraw(ref ctx, groupAlpha);

    protected abstract void OnDraw(ref UiDrawContext ctx, float groupAlpha);

    /// <summary>Whether a viewport pixel hits this graphic (inside its rect by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
