using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Orthographic 2D camera. <see cref="OrthographicSize"/> is half the visible height in world units;
/// the visible width follows the viewport's aspect. Screen space is viewport pixels with the origin at
/// the bottom-left, viewport space is 0..1 on both axes. The camera looks down -z: smaller z is nearer.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f);
    /// <summary>The main camera is the one world sprites are drawn through and touches are mapped with.</summary>
    public bool IsMain { get; set; } = true;

    public float Aspect => Runtime.Screen.Aspect;
    public float HalfWidth => OrthographicSize * Aspect;

    protected internal override void OnEnable()
    {
        if (IsMain) Runtime.MainCamera = this;
    }

    protected internal override void OnDisable()
    {
        if (Runtime.MainCamera == this) Runtime.MainCamera = null;
    }

    /// <summary>World x/y to screen pixels.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var c = Transform.Position;
            float ppu = Runtime.Screen.Height / (2f * OrthographicSize);
            return Matrix3x2.CreateTranslation(-c.X, -c.Y)
                   * Matrix3x2.CreateScale(ppu)
                   * Matrix3x2.CreateTranslation(Runtime.Screen.Width / 2f, Runtime.Screen.Height / 2f);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Runtime.Screen.Height / (2f * OrthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(p, world.Z - Transform.Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var p = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(p, screen.Z + Transform.Position.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Runtime.Screen.Width, s.Y / Runtime.Screen.Height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Runtime.Screen.Width, viewport.Y * Runtime.Screen.Height, viewport.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Runtime.Screen.Width, screen.Y / Runtime.Screen.Height, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * Runtime.Screen.Width, v.Y * Runtime.Screen.Height, v.Z);

    /// <summary>The visible world rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            var c = Transform.Position;
            return new RectF(c.X - HalfWidth, c.Y - OrthographicSize, 2 * HalfWidth, 2 * OrthographicSize);
        }
    }
}
