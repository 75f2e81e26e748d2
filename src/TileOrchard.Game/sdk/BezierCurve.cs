using System.Numerics;

namespace TileOrchard.Game.Sdk;

/// <summary>Points of a Bezier curve by de Casteljau's construction; the balloon's path.</summary>
public static class BezierCurve
{
    /// <summary>The point at <paramref name="t"/> of the curve with these control points; one point is the point itself.</summary>
    public static Vector3 Bezier(float t, List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A curve needs at least one control point.", nameof(points));
        if (points.Count == 1) return points[0];
        // One scratch copy, folded in place: level k leaves n-k points at the front.
        Span<Vector3> work = points.Count <= 16 ? stackalloc Vector3[points.Count] : new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) work[i] = points[i];
        for (int n = points.Count; n > 1; n--)
        {
            for (int i = 0; i < n - 1; i++) work[i] = Bezier(work[i], work[i + 1], t);
        }
        return work[0];
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, float t) => p0 + (p1 - p0) * t;
}
