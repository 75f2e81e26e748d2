namespace TileOrchard.Engine;

/// <summary>
/// One running animation: a <see cref="Tweener{T}"/> on a value or a <see cref="Sequence"/> of them.
///
/// A tween is placed on its clock when it is created and every frame its state is computed from
/// (start time, delay, duration) against that clock, never from summed frame steps, so a clock that
/// jumps lands exactly where it should. Callbacks fire in this order within a frame: OnStart (once,
/// when the delay has passed), OnUpdate, OnStepComplete (each finished pass), OnComplete, OnKill.
///
/// Ownership: a tween never outlives what it animates. If its target (a Transform, GameObject or
/// Component) or its linked component has been destroyed, it dies silently before it would touch it,
/// and <see cref="Dispose"/> (what <c>tween.AddTo(component)</c> calls) also ends it without callbacks.
/// A tween object is never recycled, so holding on to one after it died is always safe.
///
/// Kept tweens: a tween made with <c>SetAutoKill(false)</c> does not die at its end. It completes (OnComplete
/// fires, OnKill does not), leaves the running list and waits, still belonging to whoever made it, until
/// <see cref="Restart"/> plays it again; something that plays the same animation over and over keeps one
/// instead of building a new one each time. It is never handed to anyone else, so a Kill through an old
/// reference can only end that owner's own tween, which then stays dead (Restart answers false and the owner
/// builds a new one). While it waits it is not running: queries and kills by target or id do not see it.
/// </summary>
public abstract class Tween : IDisposable
{
    /// <summary>Clock noise allowed when comparing times (a second is summed from many 1/60 s frames).</summary>
    internal const double Epsilon = 1e-6;

    internal readonly TweenManager Manager;

    // Settings.
    private protected double _delay;
    private protected double _duration;
    private protected int _loops = 1;
    private protected LoopType _loopType;
    private protected Ease _ease;
    private protected float _overshoot = float.NaN;
    private protected float _period;
    private TweenTime _time;
    private Component? _link;
    private LinkBehaviour _linkBehaviour;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private bool _autoKill = true;
    /// <summary>Counts restarts, so an end reached before a callback restarted the tween is not taken for the new run's.</summary>
    private int _runs;

    // State.
    internal Sequence? Parent;
    private double _startTime;
    private double _pausedElapsed;
    private bool _userPaused, _linkPaused;
    private protected bool _started;
    private bool _completed;
    /// <summary>Inside <see cref="Kill"/> with completion, on the way to the end.</summary>
    private bool _completing;
    internal bool Killed;
    /// <summary>The tween has put a value since it was placed or last rewound.</summary>
    internal bool Applied;
    /// <summary>A kept tween that has reached its end and waits for <see cref="Restart"/>, off the running list.</summary>
    internal bool Idle;
    /// <summary>On the manager's list (an idle tween leaves it at the next frame step).</summary>
    internal bool Listed;
    /// <summary>Local time of the last evaluation, delay included; -1 before the first.</summary>
    internal double LastElapsed = -1;
    private int _curLoop;
    private int _completedLoops;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        _ease = manager.DefaultEase;
        _startTime = manager.Now(TweenTime.Game);
    }

    /// <summary>What the tween animates (the Transform for transform shortcuts); used by
    /// <see cref="TweenManager.KillTweensOf(object, bool)"/> and for the destroyed-object guard.</summary>
    public object? Target { get; internal set; }
    /// <summary>Any key of the caller's, for <see cref="TweenManager.KillById"/>.</summary>
    public object? Id { get; internal set; }
    public Component? Link => _link;

    public float Delay => (float)_delay;
    /// <summary>Seconds of one pass.</summary>
    public float Duration => (float)_duration;
    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public TweenTime UpdateTime => _time;
    /// <summary>Seconds of all passes, delay not included; infinity when it loops for ever.</summary>
    public float TotalDuration => (float)TotalDurationD;
    /// <summary>Seconds played so far, delay not included, all passes counted (as of the last frame).</summary>
    public float Elapsed => (float)Math.Clamp(LastElapsed - _delay, 0, TotalDurationD);
    public int CompletedLoops => _completedLoops;

    /// <summary>Alive: not killed and not completed.</summary>
    public bool IsActive => !Killed;
    /// <summary>Alive, not paused and not waiting as a completed kept tween (a tween waiting out its delay counts as playing).</summary>
    public bool IsPlaying => !Killed && !Idle && !_userPaused && !_linkPaused && (Parent == null || Parent.IsPlaying);
    /// <summary>Dies at its end (the default); false for a kept tween (<c>SetAutoKill(false)</c>).</summary>
    public bool AutoKill => _autoKill;
    public bool IsComplete => _completed;
    /// <summary>Past its delay: start values have been taken.</summary>
    public bool HasStarted => _started;
    /// <summary>Inside a sequence, which drives it; it cannot be killed or paused on its own.</summary>
    public bool IsNested => Parent != null;

    internal double DelayD => _delay;
    internal double TotalDurationD => EffectiveLoops < 0 ? double.PositiveInfinity : _duration * EffectiveLoops;
    /// <summary>Loops that make sense: a pass of no length cannot repeat.</summary>
    internal int EffectiveLoops => _duration <= 0 ? 1 : _loops;
    private bool Paused => _userPaused || _linkPaused;

    // ---- control ----

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end (firing what the
    /// jump passes, OnComplete included); without, it stays where it is. OnKill fires either way.</summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested("killed");
        if (Killed) return;
        if (complete && !Idle && !JumpToEndGuarded()) return;
        Die(fireOnKill: true);
    }

    /// <summary>Jumps to the end and kills: the same as <c>Kill(complete: true)</c>. A kept tween jumps to
    /// its end and waits for <see cref="Restart"/> instead.</summary>
    public void Complete()
    {
        if (_autoKill) { Kill(complete: true); return; }
        ThrowIfNested("completed");
        if (Killed || Idle) return;
        int run = _runs;
        if (JumpToEndGuarded() && !Killed && run == _runs) GoIdle();
    }

    /// <summary>The jump to the end of a kill or completion; false when the tween died on the way.</summary>
    private bool JumpToEndGuarded()
    {
        // A callback of the jump (OnUpdate, say) that asks to complete again would start the jump over
        // and over; the jump under way already ends the tween.
        if (_completing) return false;
        if (!IsTargetAlive()) { KillSilently(); return false; }
        _completing = true;
        try { JumpToEnd(); }
        catch (Exception e) { Manager.Report(e, _link); KillSilently(); return false; }
        finally { _completing = false; }
        return !Killed; // a callback on the way may have killed it
    }

    /// <summary>
    /// Plays a kept tween again as if it had just been built: nothing is put back, the values it starts from
    /// are read again once its delay has passed (from where the property is then, or those given to
    /// <see cref="Tweener{T}.ChangeValues"/> right after), OnStart fires again and it runs on its clock from
    /// now. Works on a running or paused one too (it starts over from where it is). A sequence does the same
    /// for its children, whose values may be changed before it starts. False, and nothing played, when the
    /// tween is dead (killed, or its target or link destroyed): build a new one.
    /// </summary>
    public bool Restart()
    {
        ThrowIfNested("restarted");
        if (_autoKill) throw new InvalidOperationException("Only a kept tween (SetAutoKill(false)) can be restarted; a tween that dies at its end is built anew.");
        if (Killed) return false;
        if (!IsTargetAlive()) { KillSilently(); return false; }
        Forget();
        _userPaused = false;
        _pausedElapsed = 0;
        _startTime = Manager.Now(_time);
        _runs++;
        Idle = false;
        if (!Listed) Manager.Relist(this);
        return true;
    }

    /// <summary>Back to "not played yet" without writing anything: a restart plays it as newly built.</summary>
    internal void Forget()
    {
        _started = false;
        _curLoop = 0;
        _completed = false;
        _completedLoops = 0;
        LastElapsed = -1;
        Applied = false;
        ForgetCore();
    }

    /// <summary>Drops what was taken at the start (a tween's values, a sequence's children and head).</summary>
    private protected virtual void ForgetCore() { }

    /// <summary>A kept tween at its end: it stays alive and leaves the running list.</summary>
    private void GoIdle()
    {
        Idle = true;
        Manager.MarkDirty();
    }

    public void Pause()
    {
        ThrowIfNested("paused");
        SetPaused(true, _linkPaused);
    }

    public void Play()
    {
        ThrowIfNested("played");
        SetPaused(false, _linkPaused);
    }

    /// <summary>Ends the tween without any callback: the owner is going away. Safe to call more than once,
    /// and on a tween inside a sequence (which then leaves it alone).</summary>
    public void Dispose()
    {
        if (Killed) return;
        if (Parent != null) { DropSilently(); return; }
        KillSilently();
    }

    // ---- settings (reached through TweenSettings) ----

    internal void SetEaseCore(Ease ease, float overshoot, float period) { _ease = ease; _overshoot = overshoot; _period = period; }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfTimingLocked();
        _delay = Seconds(seconds, nameof(seconds));
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        ThrowIfTimingLocked();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is a positive count, or -1 for ever.");
        _loops = loops;
        _loopType = type;
    }

    internal void SetUpdateCore(TweenTime time)
    {
        if (time == _time) return;
        // Keep the time already played: only where it is measured from changes.
        if (!Paused) _startTime = Manager.Now(time) - (Manager.Now(_time) - _startTime);
        _time = time;
    }

    internal void SetLinkCore(Component? link, LinkBehaviour behaviour) { _link = link; _linkBehaviour = behaviour; }
    internal void SetAutoKillCore(bool autoKill)
    {
        if (Parent != null && !autoKill) throw new InvalidOperationException("A tween inside a sequence lives and dies with it; keep the sequence instead.");
        _autoKill = autoKill;
    }
    internal void SetOnStart(Action? a) => _onStart = a;
    internal void SetOnUpdate(Action? a) => _onUpdate = a;
    internal void SetOnStepComplete(Action? a) => _onStepComplete = a;
    internal void SetOnComplete(Action? a) => _onComplete = a;
    internal void SetOnKill(Action? a) => _onKill = a;

    private protected void SetDurationCore(double seconds) => _duration = seconds;

    /// <summary>Times arrive as floats; rounding to the microsecond keeps 0.1f meaning 0.1 s rather than 0.100000001 s,
    /// so a wait of 0.1 s ends on frame 6 of a 60 Hz clock and not on frame 7.</summary>
    internal static double Seconds(float seconds, string name)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(name, seconds, "Times are finite and not negative.");
        return Math.Round((double)seconds, 6);
    }

    private protected void ThrowIfTimingLocked()
    {
        if (Parent != null) throw new InvalidOperationException("A tween's timing is fixed once it has joined a sequence.");
    }

    private void ThrowIfNested(string what)
    {
        if (Parent != null) throw new InvalidOperationException($"A tween inside a sequence cannot be {what} on its own; its sequence drives it.");
    }

    // ---- the frame step ----

    /// <summary>Advances a top-level tween to the clock's now; called by the manager every frame.</summary>
    internal void TickRoot()
    {
        if (!IsTargetAlive()) { KillSilently(); return; }
        if (_link != null && _linkBehaviour != LinkBehaviour.KillOnDestroy)
        {
            bool on = _link.IsActiveAndEnabled;
            if (_linkBehaviour == LinkBehaviour.KillOnDisable) { if (!on) { Die(fireOnKill: true); return; } }
            else SetPaused(_userPaused, !on);
        }
        if (Paused) return;
        bool done;
        int run = _runs;
        try { done = GoTo(Manager.Now(_time) - _startTime); }
        catch (Exception e) { Manager.Report(e, _link); KillSilently(); return; }
        if (!done || Killed || run != _runs) return;
        if (_autoKill) Die(fireOnKill: true);
        else GoIdle();
    }

    private void SetPaused(bool user, bool link)
    {
        bool was = Paused;
        _userPaused = user;
        _linkPaused = link;
        bool now = Paused;
        if (was == now) return;
        if (now) _pausedElapsed = Manager.Now(_time) - _startTime;
        else _startTime = Manager.Now(_time) - _pausedElapsed;
    }

    /// <summary>
    /// Puts the tween at local time <paramref name="e"/> (seconds since it was placed, delay included) and
    /// fires the callbacks that moving there passes (forward moves only). True once it has reached its end.
    /// A setter or getter that throws escapes to the caller, which drops the tween.
    /// </summary>
    internal bool GoTo(double e)
    {
        bool backward = LastElapsed >= 0 && e < LastElapsed;
        LastElapsed = e;
        double pos = e - _delay;
        if (pos < -Epsilon)
        {
            // Only a sequence moves a tween back before its start (yoyo or restart of the sequence).
            if (Applied) Rewind();
            LastElapsed = e;
            return false;
        }
        if (pos < 0) pos = 0;

        int loops = EffectiveLoops;
        double d = _duration;
        bool done = false;
        int loop;
        double inLoop;
        if (d <= 0) { loop = 0; inLoop = 0; done = true; }
        else
        {
            if (loops > 0 && pos >= d * loops - Epsilon) { pos = d * loops; done = true; }
            double k = Math.Round(pos / d);
            if (k <= 0 && pos < Epsilon) { loop = 0; inLoop = 0; }
            else if (Math.Abs(pos - k * d) < Epsilon)
            {
                // A pass boundary counts as the end of the earlier pass, so the end value is shown there.
                loop = ClampLoop(k - 1);
                inLoop = d;
            }
            else
            {
                loop = ClampLoop(Math.Floor(pos / d));
                inLoop = Math.Clamp(pos - loop * d, 0, d);
            }
        }

        if (!_started)
        {
            _started = true;
            OnFirstStart();
            if (!backward) { Fire(_onStart); if (Killed) return false; }
        }
        Applied = true;

        if (!backward)
        {
            while (_curLoop < loop)
            {
                Render(_curLoop, d, final: false);
                if (Killed) return false;
                _curLoop++;
                _completedLoops = _curLoop;
                Fire(_onStepComplete);
                if (Killed) return false;
                BeginPass(_curLoop);
            }
        }
        else
        {
            while (_curLoop > loop)
            {
                Render(_curLoop, 0, final: false);
                if (Killed) return false;
                _curLoop--;
                EnterPassFromEnd(_curLoop);
            }
            _completed = false;
            if (_completedLoops > _curLoop) _completedLoops = _curLoop;
        }

        Render(loop, inLoop, final: true);
        if (Killed) return false;
        _curLoop = loop;
        if (backward) return false;
        Fire(_onUpdate);
        if (Killed) return false;
        if (done && !_completed)
        {
            _completed = true;
            _completedLoops = loops;
            Fire(_onStepComplete);
            if (Killed) return true;
            Fire(_onComplete);
        }
        return done;
    }

    private static int ClampLoop(double loop) => loop > int.MaxValue - 2 ? int.MaxValue - 2 : (int)loop;

    private void JumpToEnd()
    {
        int loops = EffectiveLoops;
        // A tween that loops for ever completes at the end of the pass it is in.
        double end = _delay + (loops < 0 ? (_curLoop + 1) * _duration : _duration * loops);
        bool done = GoTo(end);
        if (Killed || done) return;
        if (!_completed)
        {
            _completed = true;
            _completedLoops = _curLoop + 1;
            Fire(_onStepComplete);
            if (Killed) return;
            Fire(_onComplete);
        }
    }

    /// <summary>Back to the start values without callbacks (a restarting sequence replays its children).</summary>
    internal void Rewind()
    {
        if (!Applied) return;
        Manager.SilentDepth++;
        try { RewindCore(); }
        finally { Manager.SilentDepth--; }
        _curLoop = 0;
        _completed = false;
        _completedLoops = 0;
        LastElapsed = -1;
        Applied = false;
    }

    /// <summary>Takes start values (after the delay, so a value changed meanwhile is honoured).</summary>
    private protected virtual void OnFirstStart() { }

    /// <summary>Shows pass <paramref name="loop"/> at <paramref name="inLoop"/> seconds. Passes that a frame
    /// jumps over are rendered with <paramref name="final"/> false; a value tween may skip those.</summary>
    private protected abstract void Render(int loop, double inLoop, bool final);

    /// <summary>A forward move has entered pass <paramref name="loop"/>.</summary>
    private protected virtual void BeginPass(int loop) { }

    /// <summary>A backward move has entered pass <paramref name="loop"/> at its end.</summary>
    private protected virtual void EnterPassFromEnd(int loop) { }

    private protected abstract void RewindCore();

    // ---- ownership and death ----

    internal bool IsTargetAlive()
    {
        if (_link != null && _link.IsDestroyed) return false;
        return Target switch
        {
            Transform t => !t.GameObject.IsDestroyed,
            Component c => !c.IsDestroyed,
            GameObject g => !g.IsDestroyed,
            _ => true,
        };
    }

    internal void KillSilently()
    {
        if (Killed) return;
        Killed = true;
        Manager.MarkDirty();
        OnDied(fireOnKill: false);
    }

    /// <summary>A nested tween leaves its sequence's care without callbacks.</summary>
    internal void DropSilently()
    {
        if (Killed) return;
        Killed = true;
        OnDied(fireOnKill: false);
    }

    internal void Die(bool fireOnKill)
    {
        if (Killed) return;
        Killed = true;
        if (Parent == null) Manager.MarkDirty();
        bool fire = fireOnKill && IsTargetAlive();
        OnDied(fire);
        if (fire) Fire(_onKill);
    }

    /// <summary>A sequence passes its death on to its children.</summary>
    private protected virtual void OnDied(bool fireOnKill) { }

    private protected void Fire(Action? callback)
    {
        if (callback == null || Manager.SilentDepth > 0) return;
        try { callback(); }
        catch (Exception e) { Manager.Report(e, _link); }
    }

    public override string ToString() =>
        $"{GetType().Name}(target={Target?.ToString() ?? "-"}, {Elapsed:0.###}/{TotalDuration:0.###} s{(Killed ? ", killed" : "")})";
}
