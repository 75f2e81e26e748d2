using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Position, scale and rotation of a scene object relative to its parent. x/y are in world units
/// (board units for the board, canvas pixels under a UI canvas), z is depth: smaller z is nearer
/// the camera. Rotation is in degrees about the z axis. The world matrix is cached and rebuilt
/// lazily when this node or an ancestor changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private bool _worldDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldRotation;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;
            GameObject.Runtime.HierarchyVersion++;
        }
    }
    private Transform? _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> more children, so that giving them to this node later (during
    /// play) allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + count);

    /// <summary>Bumped whenever the world matrix of this node may have changed; renderers cache against it.</summary>
    public int Version { get { EnsureWorld(); return _version; } }
    private int _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); var p = Vector2.Transform(Vector2.Zero, _world); return new Vector3(p, _worldZ); }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees about z (the sum of the ancestors' rotations).</summary>
    public float Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale { get { EnsureWorld(); return _lossyScale; } }

    /// <summary>Maps local x/y to world x/y.</summary>
    public Matrix3x2 WorldMatrix { get { EnsureWorld(); return _world; } }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(p, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        if (!Matrix3x2.Invert(_world, out var inv)) inv = Matrix3x2.Identity;
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - _worldZ);
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.RootIndex() : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.SetRootIndex(index); return; }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Sibling order is drawing order under a canvas.
        GameObject.Runtime.HierarchyVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this node. With <paramref name="worldPositionStays"/> the world position,
    /// rotation and (approximately) scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        if (parent != null && parent.GameObject.Runtime != GameObject.Runtime) throw new InvalidOperationException("Parent belongs to another runtime.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent != null) Parent._children.Remove(this);
        else GameObject.DetachRoot();
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else GameObject.AttachRoot(GameObject.Runtime.Scenes.ActiveScene);
        if (parent != null) GameObject.SceneInternal = null;

        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = worldRot - parent.Rotation;
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        // A dirty node's descendants are always dirty too, so the walk can stop here.
        if (_worldDirty) return;
        _worldDirty = true;
        // Renderers kept by the render system draw again. A kept renderer cleans its transform when it
        // draws, so a clean node always reaches here on its next change.
        var comps = GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Renderer r) r.MarkChanged();
            else if (comps[i] is RectTransform) Canvas.PictureChanged(this);
        }
        foreach (var c in _children) c.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (Parent != null)
        {
            Parent.EnsureWorld();
            _world = local * Parent._world;
            _worldZ = Parent._worldZ + _localPosition.Z;
            _worldRotation = Parent._worldRotation + _localRotation;
            _lossyScale = _localScale * Parent._lossyScale;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        _worldDirty = false;
        _version++;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}
