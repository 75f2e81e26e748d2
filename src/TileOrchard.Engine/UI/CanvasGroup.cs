namespace TileOrchard.Engine;

/// <summary>
/// Fades and switches a whole UI subtree: <see cref="Alpha"/> multiplies down the tree,
/// <see cref="Interactable"/> = false makes buttons and sliders below refuse input,
/// <see cref="BlocksRaycasts"/> = false lets the pointer pass through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get => _alpha; set => Invalidator.Set(this, ref _alpha, value, Invalidation.AllCanvases); }
    private float _alpha = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnEnable() => Invalidator.Invalidate(this, Invalidation.AllCanvases);
    protected internal override void OnDisable() => Invalidator.Invalidate(this, Invalidation.AllCanvases);
    /// <summary>Stops the effect of groups further up.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => Invalidator.Set(this, ref _ignoreParentGroups, value, Invalidation.AllCanvases); }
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
