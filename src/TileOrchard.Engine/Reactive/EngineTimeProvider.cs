namespace TileOrchard.Engine;

/// <summary>
/// A <see cref="TimeProvider"/> whose timers fire inside the frame loop on the main thread. The game-time
/// provider follows scaled game time (it stands still at time scale 0), the real-time provider follows
/// real time since start-up. A timer fires in the first frame after the one that armed it in which its
/// due time has been reached, so a wait of 0 s resumes on the next frame.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly EngineRuntime _rt;
    private readonly bool _realTime;
    private readonly List<FrameTimer> _timers = new();
    private static readonly DateTimeOffset Epoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    internal EngineTimeProvider(EngineRuntime rt, bool realTime)
    {
        _rt = rt;
        _realTime = realTime;
    }

    public bool IsRealTime => _realTime;
    private FramePhase Phase => _realTime ? FramePhase.RealTimers : FramePhase.GameTimers;
    public double Now => _realTime ? _rt.Time.RealtimeAsDouble : _rt.Time.TimeAsDouble;
    public int ActiveTimerCount { get { int n = 0; foreach (var t in _timers) if (t.Armed) n++; return n; } }
    /// <summary>Timers on the list, spent and disarmed ones included (disposed ones leave at the next tick).</summary>
    internal int TimerCount { get { int n = 0; foreach (var t in _timers) if (!t.Disposed) n++; return n; } }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    /// <summary>Wall-clock now is the system's; only timers and timestamps follow the frame clock.</summary>
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new FrameTimer(this, callback, state);
        _timers.Add(t);
        t.Change(dueTime, period);
        return t;
    }

    internal void Tick()
    {
        double now = Now;
        int frame = _rt.Time.FrameCount;
        // Timers created by callbacks join the list at the end and are looked at in this same pass,
        // but their armed frame keeps them from firing before the next frame.
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Disposed) { _timers.RemoveAt(i--); continue; }
            // The epsilon absorbs rounding in summed frame times (30 frames of 1/60 s must reach 0.5 s).
            if (!t.Armed || frame <= t.ArmedFrame || now + 1e-7 < t.Due) continue;
            if (t.Period == Timeout.InfiniteTimeSpan || t.Period < TimeSpan.Zero) t.Armed = false;
            else
            {
                double p = Math.Max(0, t.Period.TotalSeconds);
                t.Due = p <= 0 ? now : t.Due + p;
                if (t.Due < now) t.Due = now; // a long stall does not replay every missed tick
                t.ArmedFrame = frame;
            }
            var probe = _rt.Probe;
            probe?.Enter(Phase, t.Callback);
            try { t.Callback(t.State); }
            catch (Exception e) { _rt.ReportException(e, null); }
            probe?.Enter(Phase, null);
        }
    }

    private sealed class FrameTimer : ITimer
    {
        private readonly EngineTimeProvider _owner;
        public readonly TimerCallback Callback;
        public readonly object? State;
        public double Due;
        public TimeSpan Period;
        public bool Armed;
        public bool Disposed;
        public int ArmedFrame;

        public FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            Callback = callback;
            State = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed) return false;
            Period = period;
            if (dueTime == Timeout.InfiniteTimeSpan) { Armed = false; return true; }
            Due = _owner.Now + Math.Max(0, dueTime.TotalSeconds);
            ArmedFrame = _owner._rt.Time.FrameCount;
            Armed = true;
            return true;
        }

        public void Dispose() { Disposed = true; Armed = false; }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
