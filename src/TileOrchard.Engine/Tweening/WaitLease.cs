namespace TileOrchard.Engine;

/// <summary>
/// Waits that run one callback, kept and lent out by a <see cref="KeptLease{T,TArg}"/>: each start runs on
/// its own clock (starts that overlap all run, as separate delayed calls would), and a wait that has ended
/// is armed again rather than made, so a step taken over and over builds nothing once it has been taken as
/// many times at once as it ever is.
///
/// The frame phase the waits end in is the parameter of a start:
/// <list type="bullet">
/// <item><see cref="FramePhase.Tweens"/>: kept delayed calls on game time, linked to the owner (they end with
/// it), ending in the tween pass, in the same pass as a tween as long started with them;</item>
/// <item><see cref="FramePhase.GameTimers"/> or <see cref="FramePhase.RealTimers"/>: engine timers on game or
/// real time, ending in the timer pass ahead of the frame's tweens; the owner decides how they end
/// (<see cref="Retire"/>).</item>
/// </list>
/// </summary>
public sealed class WaitLease
{
    /// <summary>One kept wait; <see cref="Holder"/> is free for what it is lent for (null while it is free).</summary>
    public sealed class Wait
    {
        internal readonly WaitLease Lease;
        internal Sequence? Delay;
        internal ITimer? Timer;
        internal EngineTimeProvider? Clock;
        internal FramePhase Phase;
        internal float Seconds;

        internal Wait(WaitLease lease) => Lease = lease;

        /// <summary>Started and neither ended nor stopped.</summary>
        public bool Pending { get; internal set; }

        /// <summary>What the wait is lent for (the tile that waits, say); the lease leaves it alone.</summary>
        public object? Holder { get; set; }

        internal void Fire()
        {
            if (!Pending) return;
            Pending = false;
            Lease.Ended(this);
        }
    }

    private static readonly TimerCallback s_fire = static s => ((Wait)s!).Fire();

    private readonly EngineRuntime _rt;
    private readonly Component? _owner;
    private readonly Action<Wait> _done;
    private readonly float _seconds;
    private readonly FramePhase _phase;
    private readonly KeptLease<Wait, (WaitLease Lease, float Seconds, FramePhase Phase)> _lease = new(
        static (w, a) => !w.Pending && (a.Phase == FramePhase.Tweens ? w.Phase == FramePhase.Tweens && w.Seconds == a.Seconds : w.Phase != FramePhase.Tweens),
        static (w, a) => a.Lease.Arm(w, a.Seconds, a.Phase));
    private Wait? _latest;
    private bool _retiring;

    /// <summary>Waits of <paramref name="seconds"/> that run <paramref name="action"/> and end with
    /// <paramref name="owner"/>, in <paramref name="phase"/> (the tween pass unless told).</summary>
    public WaitLease(Component owner, float seconds, Action action, FramePhase phase = FramePhase.Tweens)
        : this(owner.Runtime, owner, _ => action(), seconds, phase)
    {
        ArgumentNullException.ThrowIfNull(action);
    }

    /// <summary>Waits that hand themselves to <paramref name="done"/> as they end (with what they were lent for).</summary>
    public WaitLease(EngineRuntime runtime, Component? owner, Action<Wait> done, float seconds = 0, FramePhase phase = FramePhase.Tweens)
    {
        if (phase is not (FramePhase.Tweens or FramePhase.GameTimers or FramePhase.RealTimers))
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Waits end in the tween pass or in one of the timer passes.");
        if (phase == FramePhase.Tweens && owner == null) throw new ArgumentNullException(nameof(owner), "Waits in the tween pass end with their owner.");
        _rt = runtime;
        _owner = owner;
        _done = done ?? throw new ArgumentNullException(nameof(done));
        _seconds = Math.Max(0, seconds);
        _phase = phase;
    }

    /// <summary>The wait started last has not ended (nor been stopped).</summary>
    public bool LatestPending => _latest is { Pending: true };

    /// <summary>Makes <paramref name="count"/> waits of the lease's own length and phase ahead, for later starts.</summary>
    public WaitLease Ready(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var w = Make(_seconds, _phase);
            w.Delay?.Pause();
            w.Pending = false;
            _lease.Keep(w);
        }
        return this;
    }

    /// <summary>A wait of the lease's own length, in its own phase.</summary>
    public Wait Start() => Start(_seconds, _phase);

    /// <summary>A wait of <paramref name="seconds"/> ending in <paramref name="phase"/>; waits started earlier run on too.</summary>
    public Wait Start(float seconds, FramePhase phase)
    {
        seconds = Math.Max(0, seconds);
        if (!_lease.TryReplay((this, seconds, phase), out var w)) w = _lease.Keep(Make(seconds, phase));
        _latest = w;
        return w;
    }

    /// <summary>Stops <paramref name="wait"/> without its callback; it is free again.</summary>
    public static void Stop(Wait? wait)
    {
        if (wait is not { Pending: true }) return;
        wait.Pending = false;
        wait.Delay?.Pause();
        wait.Timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Every running wait ends without its callback.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _lease.Count; i++) Stop(_lease[i]);
    }

    /// <summary>The owner is going away: the timers are given back, those still running once they have run
    /// (<paramref name="finishRunning"/>) or at once. A wait started after this still runs, and its timer is
    /// given back when it has.</summary>
    public void Retire(bool finishRunning)
    {
        _retiring = true;
        if (!finishRunning) CancelAll();
        _lease.RemoveWhere(static w =>
        {
            if (w.Pending) return false;
            w.Timer?.Dispose();
            w.Delay?.Dispose();
            return true;
        });
    }

    private Wait Make(float seconds, FramePhase phase)
    {
        var w = new Wait(this) { Phase = phase, Seconds = seconds };
        if (phase == FramePhase.Tweens)
            w.Delay = _rt.Tweens.DelayedCall(seconds, w.Fire).SetLink(_owner!).SetAutoKill(false);
        else Arm(w, seconds, phase);
        w.Pending = true;
        return w;
    }

    private bool Arm(Wait w, float seconds, FramePhase phase)
    {
        if (phase == FramePhase.Tweens)
        {
            if (w.Delay == null || !w.Delay.Restart()) return false;
        }
        else
        {
            var clock = phase == FramePhase.RealTimers ? _rt.RealTime : _rt.GameTime;
            if (w.Clock != clock)
            {
                w.Timer?.Dispose();
                w.Timer = clock.CreateTimer(s_fire, w, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                w.Clock = clock;
            }
            // Rounded to the microsecond as tween times are, so 0.1 s ends on the same frame as a tween of 0.1 s.
            w.Timer!.Change(TimeSpan.FromSeconds(Math.Round((double)seconds, 6)), Timeout.InfiniteTimeSpan);
            w.Phase = phase;
        }
        w.Pending = true;
        return true;
    }

    private void Ended(Wait w)
    {
        if (_retiring && w.Timer != null)
        {
            w.Timer.Dispose();
            _lease.Remove(w);
        }
        _done(w);
    }
}
