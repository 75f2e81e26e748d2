using System.Numerics;

namespace TileOrchard.Engine;

public enum ForceMode2D
{
    /// <summary>A force acting over the next physics step: velocity += force / mass × step time.</summary>
    Force,
    /// <summary>An instant push: velocity += impulse / mass.</summary>
    Impulse,
}

/// <summary>The shape a body collides with edges by.</summary>
public enum BodyShape2D { Point, Circle, Box }

/// <summary>
/// A minimal moving body for the few things that move by physics (the bonus balloon). It integrates at the
/// physics step with game time: forces and gravity change the velocity, drag slows it, then it moves and
/// bounces off <see cref="EdgeCollider2D"/>s. There is no body-to-body collision. The body owns its object's
/// world x/y while <see cref="Simulated"/>; z is left alone.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _velocity;
    private float _mass = 1f;
    private float _radius = 0.5f;
    private Vector2 _size = Vector2.One;
    internal Vector2 PendingForce;
    internal int LiveIndex = -1;

    public Vector2 Velocity
    {
        get => _velocity;
        set { AreaBox.CheckFinite(value, nameof(Velocity)); _velocity = value; }
    }

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be positive.");
    }

    /// <summary>Multiplies <see cref="PhysicsWorld.Gravity"/>; 0 (the default) floats.</summary>
    public float GravityScale { get; set; }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × dt).</summary>
    public float LinearDrag { get; set; }

    /// <summary>While false the body neither moves nor collides and keeps its velocity for later.</summary>
    public bool Simulated { get; set; } = true;

    public BodyShape2D Shape { get; set; } = BodyShape2D.Point;

    /// <summary>Circle radius in local units (scaled by the larger of the object's x/y scale).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Radius), value, "Radius must not be negative.");
    }

    /// <summary>Box size in local units (scaled by the object's scale; kept upright).</summary>
    public Vector2 Size
    {
        get => _size;
        set { AreaBox.CheckSize(value, nameof(Size)); _size = value; }
    }

    public void SetCircle(float radius) { Radius = radius; Shape = BodyShape2D.Circle; }
    public void SetBox(Vector2 size) { Size = size; Shape = BodyShape2D.Box; }

    /// <summary>Adds a push. A plain force is applied once, over the next step, and then forgotten.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        AreaBox.CheckFinite(force, nameof(force));
        if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
        else PendingForce += force;
    }

    /// <summary>Stops the body dead, dropping any force not yet applied.</summary>
    public void Stop() { _velocity = Vector2.Zero; PendingForce = Vector2.Zero; }

    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);
    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);
}
