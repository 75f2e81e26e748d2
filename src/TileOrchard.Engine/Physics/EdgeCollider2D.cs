using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>One bounce of a body off an edge, as both objects' handlers see it.</summary>
public readonly struct Collision2D
{
    internal Collision2D(GameObject other, Rigidbody2D body, EdgeCollider2D edge, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Other = other; Body = body; Edge = edge; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object on the other side: the edge's object for the body, the body's object for the edge.</summary>
    public GameObject Other { get; }
    public Rigidbody2D Body { get; }
    public EdgeCollider2D Edge { get; }
    /// <summary>World point of contact on the edge.</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal of the edge, pointing to the side the body came from.</summary>
    public Vector2 Normal { get; }
    /// <summary>The body's velocity just before the bounce. <see cref="Rigidbody2D.Velocity"/> already holds the bounced one.</summary>
    public Vector2 RelativeVelocity { get; }
}

/// <summary>Receives the bounces of a body off an edge; on the body's object and on the edge's object.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>
/// A solid polyline (in local units, through the object's full world matrix) that simulated bodies bounce
/// off. Both sides are solid: a body is turned back on whichever side it arrives. The default is two points,
/// a horizontal line of length 2 through the object's origin.
/// </summary>
public sealed class EdgeCollider2D : Component
{
    private Vector2[] _points = { new(-1, 0), new(1, 0) };
    private Vector2[] _world = Array.Empty<Vector2>();
    private int _worldVersion = int.MinValue;
    private float _restitution = 1f;
    internal int LiveIndex = -1;

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Sets the polyline; at least two points.</summary>
    public void SetPoints(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException("An edge needs at least two points.", nameof(points));
        foreach (var p in points) AreaBox.CheckFinite(p, nameof(points));
        _points = (Vector2[])points.Clone();
        _worldVersion = int.MinValue;
    }

    /// <summary>Share of the normal speed kept by a bounce: 1 (the default) is a perfect mirror, 0 slides along.</summary>
    public float Restitution
    {
        get => _restitution;
        set => _restitution = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Restitution), value, "Restitution must not be negative.");
    }

    /// <summary>The polyline in world x/y, recomputed only when the transform has changed.</summary>
    internal Vector2[] WorldPoints
    {
        get
        {
            int v = Transform.Version;
            if (v != _worldVersion || _world.Length != _points.Length)
            {
                if (_world.Length != _points.Length) _world = new Vector2[_points.Length];
                var m = Transform.WorldMatrix;
                for (int i = 0; i < _points.Length; i++) _world[i] = Vector2.Transform(_points[i], m);
                _worldVersion = v;
            }
            return _world;
        }
    }

    protected internal override void OnEnable() => Runtime.Physics.AddEdge(this);
    protected internal override void OnDisable() => Runtime.Physics.RemoveEdge(this);
}
