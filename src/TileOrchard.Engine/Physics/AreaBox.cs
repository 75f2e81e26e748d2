using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>World box of a size/offset pair given in an object's local units.</summary>
internal static class AreaBox
{
    /// <summary>
    /// Axis-aligned: the centre is the object's world position plus the offset times the lossy scale, the
    /// extents are the size times the absolute lossy scale. Rotation is deliberately ignored; tiles only
    /// turn a few degrees while they animate, and an upright box is what the cover rules are written for.
    /// </summary>
    public static RectF World(Transform t, Vector2 size, Vector2 offset)
    {
        var p = t.Position;
        var s = t.LossyScale;
        float w = MathF.Abs(size.X * s.X), h = MathF.Abs(size.Y * s.Y);
        float cx = p.X + offset.X * s.X, cy = p.Y + offset.Y * s.Y;
        return new RectF(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>Point-in-box with the edges included (a pointer on the seam between two tiles hits both;
    /// depth then decides).</summary>
    public static bool Contains(in RectF box, Vector2 point) =>
        point.X >= box.X && point.X <= box.XMax && point.Y >= box.Y && point.Y <= box.YMax;

    /// <summary>Strict overlap: boxes that only share an edge or a corner do not overlap.</summary>
    public static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static void CheckSize(Vector2 size, string name)
    {
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X < 0 || size.Y < 0)
            throw new ArgumentOutOfRangeException(name, size, "Size must be finite and not negative.");
    }

    public static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(name, v, "Value must be finite.");
    }
}
