using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Creates and runs the tweens of one runtime. The frame loop advances them after the timers and
/// before LateUpdate, so a LateUpdate sees this frame's animated values.
///
/// A new tween never replaces an older one on the same target: two tweens of one property both run
/// (the later-created writes last). To replace, kill first: <c>KillTweensOf(target)</c> or
/// <c>transform.KillTweens()</c>. Tweens inside a sequence belong to it and are not found here.
/// </summary>
public sealed partial class TweenManager
{
    private readonly EngineRuntime _rt;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _scratch = new();
    private bool _dirty;
    private bool _scratchInUse;

    internal TweenManager(EngineRuntime rt) { _rt = rt; }

    /// <summary>Ease of tweens created from now on when they set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live top-level tweens (sequences count once, with their children).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (Runs(t)) n++;
            return n;
        }
    }

    /// <summary>While above 0, callbacks are held back (silent rewinds and jumps).</summary>
    internal int SilentDepth;

    internal double Now(TweenTime time) => time switch
    {
        TweenTime.Unscaled => _rt.Time.UnscaledTimeAsDouble,
        TweenTime.Realtime => _rt.Time.RealtimeAsDouble,
        _ => _rt.Time.TimeAsDouble,
    };

    internal void MarkDirty() => _dirty = true;

    internal void Report(Exception e, Component? source) => _rt.ReportException(e, source);

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        tween.Listed = true;
        return tween;
    }

    /// <summary>A kept tween that had left the list plays again.</summary>
    internal void Relist(Tween tween) => Add(tween);

    /// <summary>On the list and running on its own: not dead, not inside a sequence, not a kept tween waiting.</summary>
    private static bool Runs(Tween t) => !t.Killed && !t.Idle && t.Parent == null;

    // ---- creation ----

    /// <summary>Tweens a value from what <paramref name="getter"/> reads when the tween starts to <paramref name="endValue"/>.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new LerpTweener<float, FloatMath>(this, Checked(getter), setter, endValue, duration));

    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Add(new LerpTweener<int, IntMath>(this, Checked(getter), setter, endValue, duration));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new LerpTweener<Vector2, Vector2Math>(this, Checked(getter), setter, endValue, duration));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new LerpTweener<Vector3, Vector3Math>(this, Checked(getter), setter, endValue, duration));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new LerpTweener<Color, ColorMath>(this, Checked(getter), setter, endValue, duration));

    /// <summary>A value tween: <paramref name="onUpdate"/> receives the value every frame from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new LerpTweener<float, FloatMath>(this, from, to, duration, onUpdate));

    public Tweener<int> Value(int from, int to, float duration, Action<int> onUpdate) =>
        Add(new LerpTweener<int, IntMath>(this, from, to, duration, onUpdate));

    /// <summary>Shakes a value around where it is when the tween starts (see <see cref="TransformTweens.PunchPosition"/>).</summary>
    public Tweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTweener<float, FloatMath>(this, Checked(getter), setter, punch, duration, vibrato, elasticity));

    public Tweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTweener<Vector2, Vector2Math>(this, Checked(getter), setter, punch, duration, vibrato, elasticity));

    public Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTweener<Vector3, Vector3Math>(this, Checked(getter), setter, punch, duration, vibrato, elasticity));

    /// <summary>An empty timeline to fill with Append, Join, Insert and callbacks in this frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of game time
    /// (chain <c>.SetUnscaled()</c> for real time). Kill it to cancel.</summary>
    public Sequence DelayedCall(float seconds, Action callback) => Sequence().InsertCallback(seconds, callback);

    private static Func<T> Checked<T>(Func<T> getter) => getter ?? throw new ArgumentNullException(nameof(getter));

    // ---- queries and kills ----

    /// <summary>Whether a live top-level tween has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (Runs(t) && Equals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false) => KillWhere(target, null, complete);

    /// <summary>Kills the top-level tweens of <paramref name="target"/> that carry <paramref name="id"/>.</summary>
    public int KillTweensOf(object target, object id, bool complete) => KillWhere(target, id, complete);

    /// <summary>Kills every top-level tween that carries <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(null, id, complete);

    public int KillAll(bool complete = false) => KillWhere(null, null, complete);

    private int KillWhere(object? target, object? id, bool complete)
    {
        // Kill callbacks may start or kill tweens, so decide first and kill after.
        var picked = _scratchInUse ? new List<Tween>() : _scratch;
        bool owns = !_scratchInUse;
        _scratchInUse = true;
        try
        {
            foreach (var t in _tweens)
            {
                if (!Runs(t)) continue;
                if (target != null && !Equals(t.Target, target)) continue;
                if (id != null && !Equals(t.Id, id)) continue;
                picked.Add(t);
            }
            int n = 0;
            foreach (var t in picked)
            {
                if (t.Killed) continue;
                t.Kill(complete);
                n++;
            }
            return n;
        }
        finally
        {
            picked.Clear();
            if (owns) _scratchInUse = false;
        }
    }

    // ---- the frame step ----

    internal void Tick()
    {
        // Tweens created by callbacks join the end of the list and get their first step in this same pass.
        var list = _tweens;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!Runs(t)) { _dirty = true; continue; }
            var probe = _rt.Probe;
            if (probe == null) { t.TickRoot(); continue; }
            probe.Enter(FramePhase.Tweens, t);
            t.TickRoot();
            probe.Enter(FramePhase.Tweens, null);
        }
        if (_dirty)
        {
            // Those that left (dead, gone into a sequence, kept ones waiting) are dropped in place, in order.
            int kept = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (Runs(t)) list[kept++] = t;
                else t.Listed = false;
            }
            list.RemoveRange(kept, list.Count - kept);
            _dirty = false;
        }
    }
}
