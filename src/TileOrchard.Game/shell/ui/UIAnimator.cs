using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// Plays animation records on a <see cref="UIComponent"/> with the tween library: moves on the anchored
/// position, turns, scales (x and y; z stays 1) and fades the canvas group's alpha.
///
/// Every tween it starts is tagged with the component and the record's kind, so
/// <see cref="StopAnimations"/> can stop, say, every punch of a button and leave its loop running.
/// Two animations of one property may run side by side (a show started during a hide): the later one
/// writes last and wins.
///
/// Punches, shows and hides are played over and over on the same element (a button pressed, a popup
/// opened), so their tweens are kept on the element, one per kind and property, and played again from the
/// new values when a part that plays the same way comes next; an element shown or pressed before builds
/// nothing. Stopping with completion sends a kept tween to its end, where it waits for the next play.
/// </summary>
public static class UIAnimator
{
    private static readonly object[] s_kindIds = Enum.GetValues<AnimationType>().Select(k => (object)k).ToArray();

    /// <summary>How far past the screen edge an element is parked before it slides in, in pixels.</summary>
    public const float OffscreenMargin = 24f;

    public static object KindId(AnimationType kind) => s_kindIds[(int)kind];

    /// <summary>Plays the record by its kind; an undefined or disabled record plays nothing.</summary>
    public static void Play(UIComponent c, UIAnimation r)
    {
        if (!r.IsEnabled) return;
        switch (r.animationType)
        {
            case AnimationType.Show:
            case AnimationType.Hide: PlayShowOrHide(c, r); break;
            case AnimationType.Loop: PlayLoop(c, r); break;
            case AnimationType.Punch: PlayPunch(c, r); break;
            case AnimationType.State: PlayState(c, r); break;
        }
    }

    /// <summary>Stops the running animations of one kind on <paramref name="c"/>; with <paramref name="complete"/>
    /// they first jump to their end. Returns how many stopped.</summary>
    public static int StopAnimations(UIComponent c, AnimationType kind, bool complete = true)
    {
        int n = 0;
        if (c.Kept is { } kept && KeptKind(kind))
        {
            for (int prop = 0; prop < PartCount; prop++)
            {
                if (kept.Slots[Slot(kind, prop)] is not { Count: > 0 } slot) continue;
                var t = slot[0].Tween;
                if (!t.IsActive || t.IsComplete) continue;
                if (complete) t.Complete();
                else t.Kill();
                n++;
            }
        }
        return n + c.Runtime.Tweens.KillTweensOf(c, KindId(kind), complete);
    }

    public static void StopAllAnimations(UIComponent c, bool complete = true)
    {
        foreach (var kind in Enum.GetValues<AnimationType>()) StopAnimations(c, kind, complete);
    }

    // ---- show and hide ----

    /// <summary>Each enabled part from its entry to its exit value; a part that is off snaps its property
    /// back to the start value, so a view never shows with a leftover from an earlier animation.</summary>
    public static void PlayShowOrHide(UIComponent c, UIAnimation r)
    {
        var kind = r.animationType;
        if (r.move.enabled) { var (f, t) = GetMoveFromTo(c, r); FromTo(c, kind, Move, r.move, f, t, static (c, k, p, f, t) => MoveTween(c, k, p, f, t)); }
        else c.ResetPosition();
        if (r.rotate.enabled) { var (f, t) = GetRotateFromTo(c, r); FromTo(c, kind, Rotate, r.rotate, f, t, static (c, k, p, f, t) => RotateTween(c, k, p, f, t)); }
        else c.ResetRotation();
        if (r.scale.enabled) { var (f, t) = GetScaleFromTo(c, r); FromTo(c, kind, Scale, r.scale, f, t, static (c, k, p, f, t) => ScaleTween(c, k, p, f, t)); }
        else c.ResetScale();
        if (r.fade.enabled) { var (f, t) = GetFadeFromTo(c, r); FromTo(c, kind, Fade, r.fade, f, t, static (c, k, p, f, t) => FadeTween(c, k, p, f, t)); }
        else c.ResetAlpha();
    }

    /// <summary>A show or hide part from <paramref name="from"/> to <paramref name="to"/>: the kept tween played
    /// again with the new values, or one built and kept.</summary>
    private static void FromTo<T>(UIComponent c, AnimationType kind, int prop, UIAnimationPart p, T from, T to,
        Func<UIComponent, AnimationType, UIAnimationPart, T, T, Tweener<T>> build) where T : struct
    {
        if (Replay<T>(c, kind, prop, p) is { } kept) kept.ChangeValues(from, to);
        else Keep(c, kind, prop, p, build(c, kind, p, from, to));
    }

    public static (Vector2 from, Vector2 to) GetMoveFromTo(UIComponent c, UIAnimation r)
    {
        var start = c.StartPosition;
        var m = r.move;
        if (m.useCustomFromAndTo)
            return (start + XY(m.from), start + XY(m.to));
        var edge = OffscreenPosition(c, m.direction);
        return r.animationType == AnimationType.Hide ? (start, edge) : (edge, start);
    }

    public static (float from, float to) GetRotateFromTo(UIComponent c, UIAnimation r) =>
        FromTo(r, r.rotate.from.X, r.rotate.to.X, c.StartRotation, UseCustom(r));

    public static (Vector2 from, Vector2 to) GetScaleFromTo(UIComponent c, UIAnimation r) =>
        FromTo(r, XY(r.scale.from), XY(r.scale.to), XY(c.StartScale), UseCustom(r));

    public static (float from, float to) GetFadeFromTo(UIComponent c, UIAnimation r)
    {
        var (f, t) = FromTo(r, r.fade.from.X, r.fade.to.X, c.StartAlpha, UseCustom(r));
        return (Math.Clamp(f, 0f, 1f), Math.Clamp(t, 0f, 1f));
    }

    // Show: entry value -> rest; hide: rest -> exit value; custom values replace the rest end.
    private static (T from, T to) FromTo<T>(UIAnimation r, T from, T to, T rest, bool custom) =>
        r.animationType == AnimationType.Hide ? (custom ? from : rest, to) : (from, custom ? to : rest);

    private static bool UseCustom(UIAnimation r) => r.move.useCustomFromAndTo;

    /// <summary>The anchored position at which the element, at rest size, lies just beyond the screen edge
    /// in <paramref name="direction"/>.</summary>
    public static Vector2 OffscreenPosition(UIComponent c, UIMoveDirection direction)
    {
        var rt = c.RectTransform;
        // Measure where it rests, not where an earlier animation left it (a popup shrunk to 0 has no size).
        var (pos, rot, scale) = (c.Position, c.Rotation, c.Scale);
        c.Position = c.StartPosition; c.Rotation = c.StartRotation; c.Scale = c.StartScale;
        rt.Canvas?.UpdateLayout();
        var r = rt.ScreenRect;
        c.Position = pos; c.Rotation = rot; c.Scale = scale;

        float w = c.Runtime.Screen.Width, h = c.Runtime.Screen.Height;
        float left = -r.XMax - OffscreenMargin, right = w - r.X + OffscreenMargin;
        float down = -r.YMax - OffscreenMargin, up = h - r.Y + OffscreenMargin;
        var delta = direction switch
        {
            UIMoveDirection.Left => new Vector2(left, 0),
            UIMoveDirection.Right => new Vector2(right, 0),
            UIMoveDirection.Top => new Vector2(0, up),
            UIMoveDirection.Bottom => new Vector2(0, down),
            UIMoveDirection.TopLeft => new Vector2(left, up),
            UIMoveDirection.TopRight => new Vector2(right, up),
            UIMoveDirection.BottomLeft => new Vector2(left, down),
            _ => new Vector2(right, down),
        };
        return c.StartPosition + ScreenToParent(rt, r.Center, delta);
    }

    // A screen-pixel step as a step of the anchored position (the parent may be scaled or turned).
    private static Vector2 ScreenToParent(RectTransform rt, Vector2 at, Vector2 delta)
    {
        var parent = rt.ParentRect;
        if (parent == null || !parent.ScreenToLocal(at, out var a) || !parent.ScreenToLocal(at + delta, out var b)) return delta;
        return b - a;
    }

    // ---- loop, punch, state ----

    /// <summary>Repeats each enabled part: moves and turns from the start by the part's by-amount, scales
    /// and fades from its from to its to value, with the part's loops (-1 for ever) and loop type.</summary>
    public static void PlayLoop(UIComponent c, UIAnimation r)
    {
        if (r.move.enabled) Looped(MoveTween(c, AnimationType.Loop, r.move, c.StartPosition, c.StartPosition + XY(r.move.by)), r.move);
        if (r.rotate.enabled) Looped(RotateTween(c, AnimationType.Loop, r.rotate, c.StartRotation, c.StartRotation + r.rotate.by.X), r.rotate);
        if (r.scale.enabled) Looped(ScaleTween(c, AnimationType.Loop, r.scale, XY(r.scale.from), XY(r.scale.to)), r.scale);
        if (r.fade.enabled) Looped(FadeTween(c, AnimationType.Loop, r.fade, Math.Clamp(r.fade.from.X, 0, 1), Math.Clamp(r.fade.to.X, 0, 1)), r.fade);
    }

    /// <summary>Shakes each enabled part around the start value by its by-amount, with its vibrato and
    /// elasticity; a punch ends exactly on the start value. A punch has no fade.</summary>
    public static void PlayPunch(UIComponent c, UIAnimation r)
    {
        if (r.move.enabled)
            Punch(c, Move, r.move, c.StartPosition, static (c, p) => c.Runtime.Tweens.Punch(() => c.StartPosition, v => c.Position = v, XY(p.by), p.duration, p.vibrato, p.elasticity));
        if (r.rotate.enabled)
            Punch(c, Rotate, r.rotate, c.StartRotation, static (c, p) => c.Runtime.Tweens.Punch(() => c.StartRotation, v => c.Rotation = v, p.by.X, p.duration, p.vibrato, p.elasticity));
        if (r.scale.enabled)
            Punch(c, Scale, r.scale, XY(c.StartScale), static (c, p) => c.Runtime.Tweens.Punch(() => XY(c.StartScale), v => c.Scale = new Vector3(v, 1f), XY(p.by), p.duration, p.vibrato, p.elasticity));
    }

    /// <summary>A punch part around <paramref name="start"/>: the kept punch played again there, or one built and kept.</summary>
    private static void Punch<T>(UIComponent c, int prop, UIAnimationPart p, T start, Func<UIComponent, UIAnimationPart, Tweener<T>> build) where T : struct
    {
        if (Replay<T>(c, AnimationType.Punch, prop, p) is { } kept) kept.ChangeValues(start, start);
        else Keep(c, AnimationType.Punch, prop, p, Tag(c, AnimationType.Punch, p, build(c, p)));
    }

    /// <summary>Takes each enabled part from where it is now to start + by (a part with several loops goes
    /// there and back, for a press that springs back).</summary>
    public static void PlayState(UIComponent c, UIAnimation r)
    {
        if (r.move.enabled) Looped(MoveTween(c, AnimationType.State, r.move, null, c.StartPosition + XY(r.move.by)), r.move);
        if (r.rotate.enabled) Looped(RotateTween(c, AnimationType.State, r.rotate, null, c.StartRotation + r.rotate.by.X), r.rotate);
        if (r.scale.enabled) Looped(ScaleTween(c, AnimationType.State, r.scale, null, XY(c.StartScale) + XY(r.scale.by)), r.scale);
        if (r.fade.enabled) Looped(FadeTween(c, AnimationType.State, r.fade, null, Math.Clamp(c.StartAlpha + r.fade.by.X, 0f, 1f)), r.fade);
    }

    // ---- tween builders ----

    private static Tweener<Vector2> MoveTween(UIComponent c, AnimationType kind, UIAnimationPart p, Vector2? from, Vector2 to)
    {
        var t = c.Runtime.Tweens.To(() => c.Position, v => c.Position = v, to, p.duration);
        if (from is { } f) t.From(f);
        return Tag(c, kind, p, t);
    }

    private static Tweener<float> RotateTween(UIComponent c, AnimationType kind, UIAnimationPart p, float? from, float to)
    {
        var t = c.Runtime.Tweens.To(() => c.Rotation, v => c.Rotation = v, to, p.duration);
        if (from is { } f) t.From(f);
        return Tag(c, kind, p, t);
    }

    private static Tweener<Vector2> ScaleTween(UIComponent c, AnimationType kind, UIAnimationPart p, Vector2? from, Vector2 to)
    {
        var t = c.Runtime.Tweens.To(() => XY(c.Scale), v => c.Scale = new Vector3(v, 1f), to, p.duration);
        if (from is { } f) t.From(f);
        return Tag(c, kind, p, t);
    }

    private static Tweener<float> FadeTween(UIComponent c, AnimationType kind, UIAnimationPart p, float? from, float to)
    {
        var t = c.Runtime.Tweens.To(() => c.Alpha, v => c.Alpha = Math.Clamp(v, 0f, 1f), to, p.duration);
        if (from is { } f) t.From(f);
        return Tag(c, kind, p, t);
    }

    private static T Tag<T>(UIComponent c, AnimationType kind, UIAnimationPart p, T tween) where T : Tween
    {
        tween.SetTarget(c).SetId(KindId(kind)).SetLink(c).SetUpdate(UIAnimatorSettings.Of(c.Runtime).AnimationTime).SetEase(p.ease);
        if (p.startDelay > 0) tween.SetDelay(p.startDelay);
        return tween;
    }

    // ---- kept tweens ----

    private const int Move = 0, Rotate = 1, Scale = 2, Fade = 3, PartCount = 4;

    /// <summary>The punch, show and hide tweens of one element, one lease of one tween per kind and property,
    /// each kept with a copy of the part it was built from.</summary>
    internal sealed class KeptTweens
    {
        public readonly KeptLease<KeptTween, UIAnimationPart>?[] Slots = new KeptLease<KeptTween, UIAnimationPart>?[3 * PartCount];
    }

    internal sealed class KeptTween(Tween tween, UIAnimationPart part)
    {
        public readonly Tween Tween = tween;
        public readonly UIAnimationPart Part = part;
    }

    private static bool KeptKind(AnimationType kind) => kind is AnimationType.Show or AnimationType.Hide or AnimationType.Punch;

    private static int Slot(AnimationType kind, int prop) =>
        (kind == AnimationType.Show ? 0 : kind == AnimationType.Hide ? 1 : 2) * PartCount + prop;

    /// <summary>The kept tween of this kind and property played again from its start, when it was built from a
    /// part that plays like <paramref name="p"/> and is still alive; null otherwise.</summary>
    private static Tweener<T>? Replay<T>(UIComponent c, AnimationType kind, int prop, UIAnimationPart p) where T : struct
    {
        if (c.Kept?.Slots[Slot(kind, prop)] is not { } slot || !slot.TryReplay(p, out var kept) || kept.Tween is not Tweener<T> t) return null;
        t.SetUpdate(UIAnimatorSettings.Of(c.Runtime).AnimationTime);
        return t;
    }

    /// <summary>Keeps <paramref name="tween"/> for the next play of this kind and property. One kept before
    /// from other settings is let go: it runs to its end and is not played again.</summary>
    private static void Keep(UIComponent c, AnimationType kind, int prop, UIAnimationPart p, Tween tween)
    {
        var kept = c.Kept ??= new KeptTweens();
        var slot = kept.Slots[Slot(kind, prop)] ??= new KeptLease<KeptTween, UIAnimationPart>(
            static (k, part) => k.Part.PlaysLike(part), static (k, _) => k.Tween.Restart(), limit: 1);
        slot.Keep(new KeptTween(tween.SetAutoKill(false), p.Copy()));
    }

    private static void Looped(Tween t, UIAnimationPart p)
    {
        if (p.numberOfLoops != 1) t.SetLoops(p.numberOfLoops < 0 ? -1 : p.numberOfLoops, p.loopType);
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
