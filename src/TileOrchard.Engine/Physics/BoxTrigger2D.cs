using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>Receives enter and leave events of the trigger areas on the same object.</summary>
public interface ITriggerHandler2D
{
    /// <summary><paramref name="other"/> started overlapping one of this object's trigger areas.</summary>
    void OnTriggerEnter2D(BoxTrigger2D other);
    /// <summary><paramref name="other"/> stopped overlapping (moved away, or one of the two was switched off or destroyed).</summary>
    void OnTriggerExit2D(BoxTrigger2D other);
}

/// <summary>
/// An axis-aligned trigger box. <see cref="Size"/> and <see cref="Offset"/> are in the object's local
/// units; the world box follows the object's world position and lossy scale. Rotation is ignored: the box
/// stays upright whatever the object's angle.
///
/// Events are worked out once per frame at the physics step and sent to every enabled component of this
/// object that implements <see cref="ITriggerHandler2D"/>, on both objects of a pair. Switching an area on
/// gives enters with everything it overlaps; switching it off or destroying it gives leaves with everything
/// it was overlapping (its own handlers hear them too, even when its object was just made inactive, so
/// every enter is matched by a leave; a destroyed object's handlers are gone and hear nothing); moving gives
/// enters and leaves as the overlaps change. Boxes that only touch at an edge do not overlap. Within a step,
/// the areas that changed are settled in creation order, and each one's partners in creation order; the
/// changed area's handlers hear an event before its partner's.
/// </summary>
public sealed class BoxTrigger2D : Component
{
    /// <summary>Layers are 0 to 31.</summary>
    public const int LayerCount = 32;

    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    private int _layer;

    internal GridProxy? Proxy;
    internal readonly List<BoxTrigger2D> Overlapping = new();
    internal bool Queued;
    internal int LastVersion = int.MinValue;
    internal int MarkOld, MarkNew, ResolvedRound;
    internal int LiveIndex = -1;

    /// <summary>Width and height in local units (before the object's scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set { AreaBox.CheckSize(value, nameof(Size)); if (_size != value) { _size = value; Touch(); } }
    }

    /// <summary>Centre of the box relative to the object's position, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { AreaBox.CheckFinite(value, nameof(Offset)); if (_offset != value) { _offset = value; Touch(); } }
    }

    /// <summary>The layer (0 to 31, 0 by default); areas on layers set apart with
    /// <see cref="PhysicsWorld.IgnoreLayerCollision"/> never overlap each other.</summary>
    public int Layer
    {
        get => _layer;
        set { CheckLayer(value, nameof(Layer)); if (_layer != value) { _layer = value; Touch(); } }
    }

    internal static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    /// <summary>Makes room for <paramref name="count"/> overlaps at once, so an area that will meet that many
    /// (a body bouncing between edges) lists them without growing its list during play.</summary>
    public void ReserveOverlaps(int count) => Overlapping.EnsureCapacity(count);

    /// <summary>The object's tag, the usual way a handler tells what entered it.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>The world box as of the last physics step (what events were computed against).</summary>
    public RectF WorldBox => Proxy?.Box ?? default;

    /// <summary>The box for the transform as it is now.</summary>
    public RectF ComputeWorldBox() => AreaBox.World(Transform, _size, _offset);

    /// <summary>Areas overlapping this one as of the last physics step, in no particular order.</summary>
    public IReadOnlyList<BoxTrigger2D> OverlappingAreas => Overlapping;

    private void Touch()
    {
        if (GameObjectOrNull != null && AwakeCalled) Runtime.Physics.MarkDirty(this);
    }

    protected internal override void Awake() => Runtime.Physics.Register(this);
    protected internal override void OnEnable() => Runtime.Physics.MarkDirty(this);
    protected internal override void OnDisable() => Runtime.Physics.MarkDirty(this);
    protected internal override void OnDestroy() => Runtime.Physics.MarkDirty(this);
}
