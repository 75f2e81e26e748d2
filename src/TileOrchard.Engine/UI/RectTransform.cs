using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in canvas units. The anchors pick a box in the
/// parent (0..1 on each axis); the size is that box plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/>
/// is the pivot's offset from the anchor reference point. The result is written into the object's
/// Transform.LocalPosition (x/y, relative to the parent's pivot), so the Transform stays the truth for
/// drawing: rotation and scale of the Transform turn and scale the element about its pivot.
/// Moving the Transform directly is picked up as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size;
    private Vector2 _lastRef;
    private Vector2 _written;
    private bool _hasWritten;

    /// <summary>Set by a canvas for its own root rect: its size follows the screen, not a parent.</summary>
    internal Vector2? DrivenSize;

    public Vector2 AnchorMin { get => _anchorMin; set { bool same = _anchorMin == value; _anchorMin = value; Changed(same); } }
    public Vector2 AnchorMax { get => _anchorMax; set { bool same = _anchorMax == value; _anchorMax = value; Changed(same); } }
    /// <summary>0..1 inside the element's own rect; the point rotation and scale turn about.</summary>
    public Vector2 Pivot { get => _pivot; set { bool same = _pivot == value; _pivot = value; Changed(same); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { bool same = _sizeDelta == value; _sizeDelta = value; Changed(same); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); bool same = _anchoredPosition == value; _anchoredPosition = value; Changed(same); }
    }

    // A layout value changed: sizes below follow (in nested canvases too), so every canvas draws again.
    // Setting a value it already has only syncs (a move that follows reaches the canvas through the transform).
    private void Changed(bool same = false)
    {
        Sync();
        if (!same) Invalidator.Invalidate(this, Invalidation.AllCanvases);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get { Sync(); return _size; } }

    /// <summary>The element's rect in its own local space (origin at the pivot), canvas units.</summary>
    public RectF Rect
    {
        get
        {
            Sync();
            return new RectF(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Makes a UI child object with its RectTransform (add graphics and controls after this, so
    /// the object never ends up with two rect transforms).</summary>
    public static RectTransform Create(GameObject parent, string name) => parent.CreateChild(name).AddComponent<RectTransform>();

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element belongs to (the nearest one above it, itself included).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Fills the parent completely: anchors 0..1, no size delta, no offset.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Changed();
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        Sync();
        _anchoredPosition = anchoredPosition;
        Changed();
        return this;
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Local (canvas units, origin at pivot) to viewport pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            SyncChain();
            var canvas = Canvas;
            var world = Transform.WorldMatrix;
            return canvas == null ? world : world * canvas.WorldToScreenFix;
        }
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Viewport pixel to this element's local space; false when the transform cannot be inverted (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>The four corners in viewport pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Axis-aligned bounds of the element in viewport pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Centre of the element in viewport pixels (where a tap lands).</summary>
    public Vector2 ScreenCenter => LocalToScreenPoint(Rect.Center);

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    // Fast paths for the canvas's top-down passes: the node was just synced, so skip the ancestor walk.
    internal RectF RectUnsynced => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    internal RectF ScreenBoundsUnsynced(in Matrix3x2 fix)
    {
        var m = Transform.WorldMatrix * fix;
        var r = RectUnsynced;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    internal bool ContainsScreenPointUnsynced(Vector2 p, in Matrix3x2 fix)
    {
        if (!Matrix3x2.Invert(Transform.WorldMatrix * fix, out var inv)) return false;
        return RectUnsynced.Contains(Vector2.Transform(p, inv));
    }

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p._size;
    }

    private Vector2 ParentMin()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : new Vector2(-p._pivot.X * p._size.X, -p._pivot.Y * p._size.Y);
    }

    /// <summary>Brings this node and every ancestor up to date (ancestors first).</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        SyncSelf();
    }

    private void Sync()
    {
        if (GameObjectOrNull == null) return;
        SyncChain();
    }

    /// <summary>
    /// Recomputes size and local position from the parent's cached values. Callers walk top-down,
    /// so the parent is already current.
    /// </summary>
    internal void SyncSelf()
    {
        if (DrivenSize is { } driven) { _size = driven; return; }
        var parentSize = ParentSize();
        _size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorRef = ParentMin() + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var t = Transform;
        var lp = t.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        // Someone moved the Transform itself (a tween, a drag): that move becomes the anchored position.
        if (_hasWritten && current != _written) _anchoredPosition = current - _lastRef;
        var desired = anchorRef + _anchoredPosition;
        _lastRef = anchorRef;
        if (!_hasWritten || desired != current) t.LocalPosition = new Vector3(desired, lp.Z);
        _written = desired;
        _hasWritten = true;
    }

    protected internal override void Awake()
    {
        // Adopt an existing Transform position as the starting anchored position, unless layout
        // values were already set (inside a build, before Awake).
        if (!_hasWritten)
        {
            var lp = Transform.LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y);
        }
        SyncChain();
    }
}
