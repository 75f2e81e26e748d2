namespace TileOrchard.Engine;

/// <summary>
/// Fades and switches a whole UI subtree: <see cref="Alpha"/> multiplies down the tree,
/// <see cref="Interactable"/> = false makes buttons and sliders below refuse input,
/// <see cref="BlocksRaycasts"/> = false lets the pointer pass through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get => _alpha; set { if (!Canvas.Same(_alpha, value)) { _alpha = value; Canvas.LayoutChanged(this); } } }
    private float _alpha = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnEnable() => Canvas.LayoutChanged(this);
    protected internal override void OnDisable() => Canvas.LayoutChanged(this);
    /// <summary>Stops the effect of groups further up.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (!Canvas.Same(_ignoreParentGroups, value)) { _ignoreParentGroups = value; Canvas.LayoutChanged(this); } } }
    private bool _ignoreParentGroups;

    /// <summary>Whether the groups above <paramref name="go"/> (itself included) allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing of its object's children to its rect, and keeps the pointer from hitting
/// them outside it. Children whose own rect lies wholly outside are not drawn at all, which keeps long
/// scrolling lists cheap.</summary>
public sealed class RectMask : Component
{
    /// <summary>Skip children that lie entirely outside the clip (their rect, not their children's).</summary>
    protected internal override void OnEnable() => Canvas.LayoutChanged(this);
    protected internal override void OnDisable() => Canvas.LayoutChanged(this);

    public bool CullOutside { get => _cullOutside; set { if (!Canvas.Same(_cullOutside, value)) { _cullOutside = value; Canvas.LayoutChanged(this); } } }
    private bool _cullOutside = true;
}
