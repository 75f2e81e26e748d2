using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Root of a UI tree. The canvas covers the screen; its size in canvas units is the screen size divided
/// by the scale factor of a <see cref="CanvasScaler"/> on the same object (1 without one). The whole tree
/// sorts as one renderable on <see cref="SortingLayerName"/>/<see cref="SortingOrder"/>, so a canvas can sit
/// between world layers. Inside, objects draw in hierarchy order: a parent before its children, children
/// in sibling order; inactive objects and everything under them are skipped.
/// </summary>
public sealed class Canvas : Component, IRenderable
{
    private RectTransform _rect = null!;
    private CanvasScaler? _scaler;
    private int _layerId = SortingLayers.IdOf("UI");
    private readonly UiMesh _mesh = new();
    private readonly Stack<RectF> _clips = new();

    public RectTransform RectTransform => _rect;

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(_layerId);
        set => _layerId = SortingLayers.IdOf(value);
    }

    public int SortingLayerId => _layerId;
    public int SortingOrder { get; set; }
    public float SortDepth => Transform.Position.Z;
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Canvas units to viewport pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Maps this canvas's world space to the screen (identity for a root canvas).</summary>
    internal Matrix3x2 WorldToScreenFix { get; private set; } = Matrix3x2.Identity;

    internal UiMesh Mesh => _mesh;

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _scaler = GetComponent<CanvasScaler>();
        UiRegistry.Of(Runtime).InstallRouter();
        UpdateLayout();
    }

    protected internal override void OnEnable()
    {
        _pictureChanged = true;
        // The canvas around it now leaves this one's tree to it (or draws it again, when switched off).
        Invalidator.Invalidate(this, Invalidation.AllCanvases);
        UiRegistry.Of(Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        Invalidator.Invalidate(this, Invalidation.AllCanvases);
        UiRegistry.Of(Runtime).Remove(this);
    }

    // ---- keeping the picture ----
    // The render system keeps what the canvas drew until something in its tree changes: a graphic's
    // property or switch (Graphic.Invalidate), a move of a transform in it (Transform.MarkDirty), a layout
    // value, a group or a scaler anywhere (Invalidation.AllCanvases: nested canvases follow their parents), an
    // object switched, made, destroyed, moved to another parent or another sibling place
    // (HierarchyVersion), or the screen size.
    private bool _pictureChanged = true;
    private long _keptHierarchy = -1, _keptLayout = -1;
    private int _keptWidth = -1, _keptHeight = -1;
    private UiRegistry? _registry;

    internal void MarkPictureChanged() => _pictureChanged = true;

    /// <summary>Something that shapes the picture of <paramref name="component"/>'s canvas changed.</summary>
    internal static void PictureChanged(Component component)
    {
        if (component.GameObjectOrNull is { } go) PictureChanged(go.Transform);
    }

    /// <summary>The canvas that draws <paramref name="node"/> draws again.</summary>
    internal static void PictureChanged(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { Enabled: true } canvas)
                {
                    canvas._pictureChanged = true;
                    return;
                }
        }
    }

    /// <summary>A value that can reach other canvases changed (layout, groups, scaling): every canvas draws again.</summary>
    internal static void LayoutChanged(Component component)
    {
        if (component.GameObjectOrNull is { } go) UiRegistry.Of(go.Runtime).LayoutVersion++;
    }

    /// <summary>Whether the kept picture still stands (nothing it depends on changed since it was drawn).</summary>
    internal bool PictureStands()
    {
        if (_pictureChanged) return false;
        var rt = Runtime;
        return _keptHierarchy == rt.HierarchyVersion && _keptLayout == (_registry ??= UiRegistry.Of(rt)).LayoutVersion
               && _keptWidth == rt.Screen.Width && _keptHeight == rt.Screen.Height;
    }

    /// <summary>Notes what this draw is made from; changes made while it draws draw it again next frame.</summary>
    internal void BeginKeptDraw()
    {
        var rt = Runtime;
        _pictureChanged = false;
        _keptHierarchy = rt.HierarchyVersion;
        _keptLayout = (_registry ??= UiRegistry.Of(rt)).LayoutVersion;
        _keptWidth = rt.Screen.Width;
        _keptHeight = rt.Screen.Height;
    }

    protected internal override void Update() => UiRegistry.Of(Runtime).Router.FrameTick();

    /// <summary>The canvas above this one, when this one is nested (it then sorts on its own but lays out
    /// inside its parent like any element).</summary>
    public Canvas? ParentCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>();

    /// <summary>Follows the screen size and the scaler's match; called before every draw and hit test.</summary>
    public void UpdateLayout()
    {
        if (_rect == null) return; // not awake yet (inside a build)
        var parent = ParentCanvas;
        if (parent != null)
        {
            parent.UpdateLayout();
            ScaleFactor = parent.ScaleFactor;
            WorldToScreenFix = parent.WorldToScreenFix;
            _rect.DrivenSize = null;
            _rect.SyncChain();
            return;
        }
        _scaler ??= GetComponent<CanvasScaler>();
        var screen = Runtime.Screen;
        float s = _scaler?.ScaleFactorFor(screen.Width, screen.Height) ?? 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        ScaleFactor = s;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.DrivenSize = new Vector2(screen.Width / s, screen.Height / s);
        var t = Transform;
        if (t.Parent == null)
        {
            t.LocalPosition = new Vector3(screen.Width / 2f, screen.Height / 2f, t.LocalPosition.Z);
            t.LocalScale = new Vector3(s, s, 1f);
            t.LocalRotation = 0f;
            WorldToScreenFix = Matrix3x2.Identity;
        }
        else
        {
            // A canvas placed under another object still covers the screen: undo its world placement.
            Matrix3x2.Invert(t.WorldMatrix, out var inv);
            WorldToScreenFix = inv * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
        }
        _rect.SyncSelf();
    }

    /// <summary>Sprite pixels per canvas unit for a sprite of the given pixels-per-unit.</summary>
    public float ReferencePixelsPerUnit => _scaler?.ReferencePixelsPerUnit ?? 100f;

    public void Draw(RenderContext context)
    {
        UpdateLayout();
        _clips.Clear();
        var ctx = new UiDrawContext(context, this);
        DrawNode(GameObject, ref ctx, InheritedAlpha(), true);
    }

    /// <summary>A nested canvas still fades with the groups above it.</summary>
    internal float InheritedAlpha()
    {
        float alpha = 1f;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>Whether a group above a nested canvas lets the pointer through.</summary>
    internal bool InheritedBlocked()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return true;
            if (g.IgnoreParentGroups) break;
        }
        return false;
    }

    private void DrawNode(GameObject go, ref UiDrawContext ctx, float alpha, bool isRoot)
    {
        if (!isRoot && !go.ActiveSelf) return;
        // Every node drawn through is left with its transform up to date, so its next move reaches the canvas.
        _ = go.Transform.WorldMatrix;
        var comps = go.Components;
        RectTransform? rt = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // A nested canvas draws itself, at its own place in the sorting.
            if (!isRoot && c is Canvas nested && nested.Enabled) return;
            if (c is RectTransform r) rt = r;
            else if (c is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m && m.Enabled) mask = m;
        }
        if (rt != null)
        {
            if (!isRoot) rt.SyncSelf();
            if (ctx.CullRect is { } cull && !rt.ScreenBoundsUnsynced(WorldToScreenFix).Overlaps(cull)) return;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.DrawGraphic(ref ctx, alpha);

        var savedCull = ctx.CullRect;
        bool pushed = false;
        if (mask != null && rt != null)
        {
            var clip = rt.ScreenBoundsUnsynced(WorldToScreenFix);
            if (_clips.Count > 0) clip = clip.Intersect(_clips.Peek());
            _clips.Push(clip);
            ctx.Context.Renderer.PushClip(clip);
            pushed = true;
            ctx.CullRect = mask.CullOutside ? clip : null;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].GameObject, ref ctx, alpha, false);
        if (pushed)
        {
            ctx.Context.Renderer.PopClip();
            _clips.Pop();
        }
        ctx.CullRect = savedCull;
    }
}

/// <summary>State carried down one canvas draw.</summary>
public struct UiDrawContext
{
    internal UiDrawContext(RenderContext context, Canvas canvas)
    {
        Context = context;
        Canvas = canvas;
        CullRect = null;
    }

    public RenderContext Context { get; }
    public Canvas Canvas { get; }
    public IRenderer Renderer => Context.Renderer;
    /// <summary>Inside a mask: elements wholly outside this viewport rect are skipped.</summary>
    public RectF? CullRect { get; internal set; }
}
