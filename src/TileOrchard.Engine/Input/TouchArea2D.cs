using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>What a touch handler is told: which area, which finger, and where.</summary>
public readonly record struct TouchEvent2D(TouchArea2D Area, int FingerId, Vector2 ScreenPosition, Vector2 WorldPosition);

/// <summary>
/// Pointer events of the touch areas on the same object, mouse style. Implement only what you need.
/// For one release over the area that was pressed, <see cref="OnTouchUp"/> comes first, then
/// <see cref="OnTouchUpAsButton"/>.
/// </summary>
public interface ITouchHandler2D
{
    /// <summary>A finger went down on this area (it was the nearest enabled area under it).</summary>
    void OnTouchDown(in TouchEvent2D e) { }
    /// <summary>A finger whose press began on this area was lifted, wherever it is now.</summary>
    void OnTouchUp(in TouchEvent2D e) { }
    /// <summary>A finger whose press began on this area was lifted while still over it.</summary>
    void OnTouchUpAsButton(in TouchEvent2D e) { }
    /// <summary>The pointer (a finger, or the mouse hovering) came over this area.</summary>
    void OnTouchEnter(in TouchEvent2D e) { }
    /// <summary>The pointer left this area, or the area moved away from it or was switched off.</summary>
    void OnTouchExit(in TouchEvent2D e) { }
    /// <summary>A press that began on this area was cancelled (the window lost focus); no release follows.</summary>
    void OnTouchCancel(in TouchEvent2D e) { }
}

/// <summary>
/// A box that receives pointer events through the main camera. <see cref="Size"/> and <see cref="Offset"/>
/// are in local units; like <see cref="BoxTrigger2D"/> the world box follows the world position and lossy
/// scale and ignores rotation. Of several enabled areas under the pointer, the nearest (smallest world z)
/// gets the events; at equal depth the one created later. A disabled area gets nothing (except the leave
/// when it is switched off under the pointer).
/// </summary>
public sealed class TouchArea2D : Component
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    internal GridProxy? Proxy;
    internal int LastVersion = int.MinValue;
    internal int LiveIndex = -1;
    internal bool Dirty;

    public Vector2 Size
    {
        get => _size;
        set { AreaBox.CheckSize(value, nameof(Size)); if (_size != value) { _size = value; Dirty = true; } }
    }

    public Vector2 Offset
    {
        get => _offset;
        set { AreaBox.CheckFinite(value, nameof(Offset)); if (_offset != value) { _offset = value; Dirty = true; } }
    }

    /// <summary>The box for the transform as it is now.</summary>
    public RectF ComputeWorldBox() => AreaBox.World(Transform, _size, _offset);

    protected internal override void Awake() => Runtime.Physics.Register(this);
    protected internal override void OnEnable() => Runtime.Physics.AddTouchArea(this);
    protected internal override void OnDisable() => Runtime.Physics.RemoveTouchArea(this);
}
