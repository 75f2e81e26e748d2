using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Tween shortcuts for a <see cref="Transform"/>. Each sets the transform as the tween's target, so
/// <c>transform.KillTweens()</c> stops them and a destroyed object is never touched. Per-axis versions
/// touch only their axis, so an x tween and a y tween can run side by side. Rotations are degrees about z,
/// taken literally (0 to 370 turns 370 degrees).
/// </summary>
public static class TransformTweens
{
    private static TweenManager Tweens(Transform t) => t.GameObject.Runtime.Tweens;

    // ---- world position ----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>Moves in x and y, leaving the depth as it is.</summary>
    public static Tweener<Vector2> MoveTo(this Transform t, Vector2 end, float duration) =>
        Tweens(t).To(() => Xy(t.Position), v => t.Position = new Vector3(v, t.Position.Z), end, duration).SetTarget(t);

    public static Tweener<float> MoveXTo(this Transform t, float x, float duration) =>
        Tweens(t).To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration).SetTarget(t);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration) =>
        Tweens(t).To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration).SetTarget(t);

    // ---- local position ----

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>Moves in local x and y, leaving the depth as it is.</summary>
    public static Tweener<Vector2> LocalMoveTo(this Transform t, Vector2 end, float duration) =>
        Tweens(t).To(() => Xy(t.LocalPosition), v => t.LocalPosition = new Vector3(v, t.LocalPosition.Z), end, duration).SetTarget(t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Tweens(t).To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration).SetTarget(t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration).SetTarget(t);

    public static Tweener<float> LocalMoveZTo(this Transform t, float z, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, z, duration).SetTarget(t);

    // ---- scale (local) ----

    /// <summary>Uniform scale on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float scale, float duration) =>
        t.ScaleTo(new Vector3(scale), duration);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, scale, duration).SetTarget(t);

    public static Tweener<float> ScaleXTo(this Transform t, float x, float duration) =>
        Tweens(t).To(() => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, x, duration).SetTarget(t);

    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration) =>
        Tweens(t).To(() => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, y, duration).SetTarget(t);

    // ---- rotation ----

    /// <summary>World rotation in degrees about z.</summary>
    public static Tweener<float> RotateTo(this Transform t, float degrees, float duration) =>
        Tweens(t).To(() => t.Rotation, v => t.Rotation = v, degrees, duration).SetTarget(t);

    public static Tweener<float> LocalRotateTo(this Transform t, float degrees, float duration) =>
        Tweens(t).To(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration).SetTarget(t);

    // ---- punches (local; they end exactly where they started) ----

    /// <summary>Shakes the local position by <paramref name="punch"/>: <paramref name="vibrato"/> swings that fade out
    /// over the duration; <paramref name="elasticity"/> (0..1) is how far each swing goes back past the start.</summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local rotation by <paramref name="degrees"/> about z.</summary>
    public static Tweener<float> PunchRotation(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(() => t.LocalRotation, v => t.LocalRotation = v, degrees, duration, vibrato, elasticity).SetTarget(t);

    // ---- ownership ----

    /// <summary>Kills the tweens that target this transform (not those inside sequences); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).KillTweensOf(t, complete);

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
