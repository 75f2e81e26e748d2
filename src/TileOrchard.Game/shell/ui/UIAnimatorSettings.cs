using System.Runtime.CompilerServices;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The UI animation settings of one runtime. With <see cref="IgnoreTimeScale"/> on (the default) UI
/// animations and button waits keep going while the game's time scale is 0, so a pause popup still
/// animates; off, they follow game time and stand still with it.
/// </summary>
public sealed class UIAnimatorSettings
{
    private static readonly ConditionalWeakTable<EngineRuntime, UIAnimatorSettings> s_all = new();

    // A wait of 0 s must still let a frame go by: callers rely on "completed" arriving after "start".
    internal const float NextFrame = 0.0001f;

    public static UIAnimatorSettings For(EngineRuntime runtime) => s_all.GetValue(runtime, static _ => new UIAnimatorSettings());

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>The clock animations follow: frame time without the time scale, or game time.</summary>
    public TweenTime AnimationTime => IgnoreTimeScale ? TweenTime.Unscaled : TweenTime.Game;

    /// <summary>The clock waits count: real seconds, or game seconds.</summary>
    public TweenTime WaitTime => IgnoreTimeScale ? TweenTime.Realtime : TweenTime.Game;

    /// <summary>Runs <paramref name="then"/> after <paramref name="seconds"/> on the wait clock; a wait of 0 s
    /// (or less) ends on the next frame. Without a target the wait belongs to nobody and always ends.</summary>
    public static Sequence Wait(EngineRuntime runtime, float seconds, Action then, object? target = null, object? id = null)
    {
        if (!(seconds > NextFrame) || float.IsInfinity(seconds)) seconds = float.IsPositiveInfinity(seconds) ? UIAnimation.DisabledDelay : NextFrame;
        var wait = runtime.Tweens.DelayedCall(seconds, then).SetUpdate(For(runtime).WaitTime);
        if (target != null) wait.SetTarget(target);
        if (id != null) wait.SetId(id);
        return wait;
    }
}

/// <summary>
/// Waits on the UI wait clock (see <see cref="UIAnimatorSettings.WaitTime"/>) that run one callback and are
/// made once, then armed again: for something that waits for the same thing over and over, such as a
/// button's click window. Each <see cref="Start"/> arms a spare timer, making a new one only while every one
/// it has is still running, so a button pressed before builds nothing when it is pressed again. Timing is
/// that of <see cref="UIAnimatorSettings.Wait"/>: a wait of 0 s ends on the next frame.
///
/// Unlike the board's <see cref="KeptWaits"/> (kept tweens of one length, linked to their owner) each start
/// takes its own length and the clock the settings name then, and the owner decides how they end
/// (<see cref="Retire"/>: the all-buttons wait still opens the gate after its button is gone). Being engine
/// timers, they run in the frame's timer pass, ahead of its tweens: a click's "completed" runs before the
/// tweens of the frame it ends on.
/// </summary>
public sealed class UiWaits
{
    private static readonly TimerCallback s_fire = static s => ((Slot)s!).Fire();

    private readonly EngineRuntime _rt;
    private readonly Action _then;
    private readonly List<Slot> _slots = new(1);
    private Slot? _latest;
    private bool _retiring;

    public UiWaits(EngineRuntime runtime, Action then)
    {
        _rt = runtime;
        _then = then ?? throw new ArgumentNullException(nameof(then));
    }

    /// <summary>The wait started last has not ended (nor been cancelled).</summary>
    public bool LatestPending => _latest is { Pending: true };

    /// <summary>Runs the callback after <paramref name="seconds"/>; waits started earlier run on too.</summary>
    public void Start(float seconds)
    {
        if (!(seconds > UIAnimatorSettings.NextFrame) || float.IsInfinity(seconds))
            seconds = float.IsPositiveInfinity(seconds) ? UIAnimation.DisabledDelay : UIAnimatorSettings.NextFrame;
        var clock = UIAnimatorSettings.For(_rt).WaitTime == TweenTime.Realtime ? _rt.RealTime : _rt.GameTime;
        Slot? slot = null;
        foreach (var s in _slots) if (!s.Pending) { slot = s; break; }
        if (slot == null) _slots.Add(slot = new Slot(this));
        if (slot.Clock != clock)
        {
            slot.Timer?.Dispose();
            slot.Timer = clock.CreateTimer(s_fire, slot, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            slot.Clock = clock;
        }
        slot.Pending = true;
        // Rounded to the microsecond as tween times are, so 0.1 s ends on the same frame as a tween of 0.1 s.
        slot.Timer!.Change(TimeSpan.FromSeconds(Math.Round((double)seconds, 6)), Timeout.InfiniteTimeSpan);
        _latest = slot;
    }

    /// <summary>Every running wait ends without its callback.</summary>
    public void CancelAll()
    {
        foreach (var s in _slots)
        {
            s.Pending = false;
            s.Timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The owner is going away: the timers are given back, those still running once they have run
    /// (<paramref name="finishRunning"/>) or at once. A wait started after this still runs, and its timer
    /// is given back when it has.</summary>
    public void Retire(bool finishRunning)
    {
        _retiring = true;
        if (!finishRunning) CancelAll();
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            if (_slots[i].Pending) continue;
            _slots[i].Timer?.Dispose();
            _slots.RemoveAt(i);
        }
    }

    private sealed class Slot(UiWaits owner)
    {
        public ITimer? Timer;
        public EngineTimeProvider? Clock;
        public bool Pending;

        public void Fire()
        {
            if (!Pending) return;
            Pending = false;
            if (owner._retiring)
            {
                Timer?.Dispose();
                owner._slots.Remove(this);
            }
            owner._then();
        }
    }
}
