namespace TileOrchard.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Build it in the frame it is made (before it first plays); from
/// then on it drives its children itself, and they no longer run on their own.
///
/// Every callback fires exactly once each time the timeline passes its time, in time order (insertion
/// order for equal times), even when one frame jumps over several of them; before a callback fires the
/// children are put where they are at that callback's time. A yoyo pass plays backwards and fires the
/// callbacks it passes backwards too. The sequence's own ease is not used: it plays its timeline linearly.
/// Incremental loops replay like Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<ChildEntry> _children = new();
    private readonly List<CallbackEntry> _callbacks = new();
    private double _lastInsertAt;
    /// <summary>Timeline position already shown; -1 before the start, so callbacks at 0 fire too.</summary>
    private double _head = -1;

    private readonly record struct ChildEntry(double At, Tween Tween);
    private readonly record struct CallbackEntry(double At, Action Callback);

    internal Sequence(TweenManager manager) : base(manager) { }

    /// <summary>Adds a tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => InsertAt(_duration, tween);

    /// <summary>Adds a tween at the start time of the tween added last (Append, Join or Insert).</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastInsertAt, tween);

    /// <summary>Adds a tween at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => InsertAt(Seconds(atSeconds, nameof(atSeconds)), tween);

    /// <summary>Lengthens the timeline by a wait at its end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        SetDurationCore(_duration + Seconds(seconds, nameof(seconds)));
        return this;
    }

    /// <summary>Moves everything already in the timeline later by a wait at its start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfLocked();
        double d = Seconds(seconds, nameof(seconds));
        for (int i = 0; i < _children.Count; i++) _children[i] = _children[i] with { At = _children[i].At + d };
        for (int i = 0; i < _callbacks.Count; i++) _callbacks[i] = _callbacks[i] with { At = _callbacks[i].At + d };
        _lastInsertAt += d;
        SetDurationCore(_duration + d);
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAt(_duration, callback);

    /// <summary>Adds a callback at <paramref name="atSeconds"/>; the timeline grows to reach it if needed.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) => InsertCallbackAt(Seconds(atSeconds, nameof(atSeconds)), callback);

    public int ChildCount => _children.Count;

    private Sequence InsertAt(double at, Tween tween)
    {
        ThrowIfLocked();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Manager != Manager) throw new InvalidOperationException("The tween belongs to another runtime.");
        if (tween.Killed) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (!tween.AutoKill) throw new InvalidOperationException("A kept tween cannot join a sequence; keep the sequence instead.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.LastElapsed >= 0) throw new InvalidOperationException("A tween can join a sequence only before it has played.");
        for (Tween? s = this; s != null; s = s.Parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.EffectiveLoops < 0) throw new InvalidOperationException("A tween that loops for ever cannot join a sequence: the sequence would never end.");

        tween.Parent = this;
        Manager.MarkDirty(); // leaves the manager's own list
        int index = _children.Count;
        while (index > 0 && _children[index - 1].At > at) index--;
        _children.Insert(index, new ChildEntry(at, tween));
        _lastInsertAt = at;
        double end = at + tween.DelayD + tween.TotalDurationD;
        if (end > _duration) SetDurationCore(end);
        return this;
    }

    private Sequence InsertCallbackAt(double at, Action callback)
    {
        ThrowIfLocked();
        ArgumentNullException.ThrowIfNull(callback);
        int index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].At > at) index--;
        _callbacks.Insert(index, new CallbackEntry(at, callback));
        if (at > _duration) SetDurationCore(at);
        return this;
    }

    private void ThrowIfLocked()
    {
        if (LastElapsed >= 0) throw new InvalidOperationException("A sequence cannot change once it has played.");
        if (Killed) throw new InvalidOperationException("The sequence has been killed.");
        ThrowIfTimingLocked();
    }

    private protected override void Render(int loop, double inLoop, bool final)
    {
        double target = _loopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - inLoop : inLoop;
        MoveHead(target);
    }

    private protected override void BeginPass(int loop)
    {
        if (_loopType == LoopType.Yoyo) return; // carries on backwards from where it is
        RewindChildren();
        _head = -1;
    }

    private protected override void EnterPassFromEnd(int loop)
    {
        if (_loopType == LoopType.Yoyo) return;
        // Stepping back over a restart lands at the end of the previous pass: show it without replaying it.
        Manager.SilentDepth++;
        try { SetChildren(_duration, forward: true); }
        finally { Manager.SilentDepth--; }
        _head = _duration;
    }

    private protected override void ForgetCore()
    {
        _head = -1;
        foreach (var child in _children) if (!child.Tween.Killed) child.Tween.Forget();
    }

    /// <summary>The tween at <paramref name="index"/> in timeline order (those at equal times in the order
    /// they were added): a kept sequence changes a child's values with it before it plays again.</summary>
    public Tween ChildAt(int index) => _children[index].Tween;

    private protected override void RewindCore()
    {
        RewindChildren();
        _head = -1;
    }

    private void RewindChildren()
    {
        // Latest first, so a property shared by several children ends on the earliest one's start value.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var t = _children[i].Tween;
            if (t.Killed) continue;
            if (!t.IsTargetAlive()) { t.DropSilently(); continue; }
            try { t.Rewind(); }
            catch (Exception e) { Manager.Report(e, t.Link); t.DropSilently(); }
        }
    }

    private void MoveHead(double target)
    {
        double from = _head;
        if (target > from)
        {
            for (int i = 0; i < _callbacks.Count; i++)
            {
                var cb = _callbacks[i];
                if (cb.At <= from) continue;
                if (cb.At > target + Epsilon) break;
                SetChildren(cb.At, forward: true);
                if (Killed) return;
                _head = cb.At;
                Fire(cb.Callback);
                if (Killed) return;
            }
            SetChildren(target, forward: true);
            // A callback a hair past the clock's reading (float times, summed frames) stays behind us.
            _head = Math.Max(_head, target);
        }
        else if (target < from)
        {
            for (int i = _callbacks.Count - 1; i >= 0; i--)
            {
                var cb = _callbacks[i];
                if (cb.At >= from) continue;
                if (cb.At < target - Epsilon) break;
                SetChildren(cb.At, forward: false);
                if (Killed) return;
                _head = cb.At;
                Fire(cb.Callback);
                if (Killed) return;
            }
            SetChildren(target, forward: false);
            _head = Math.Min(_head, target);
        }
    }

    /// <summary>Puts every child where it is at timeline position <paramref name="p"/>. A child is only
    /// touched when its own time changes, so one that has ended does not keep stamping its end value
    /// over a later tween of the same property.</summary>
    private void SetChildren(double p, bool forward)
    {
        int n = _children.Count;
        for (int k = 0; k < n; k++)
        {
            var entry = _children[forward ? k : n - 1 - k];
            var t = entry.Tween;
            if (t.Killed) continue;
            if (!t.IsTargetAlive()) { t.DropSilently(); continue; }
            double local = p - entry.At;
            try
            {
                if (local < -Epsilon)
                {
                    if (t.Applied) t.Rewind();
                    continue;
                }
                if (local < 0) local = 0;
                double full = t.DelayD + t.TotalDurationD;
                if (local > full - Epsilon) local = full;
                if (local == t.LastElapsed) continue;
                t.GoTo(local);
            }
            catch (Exception e)
            {
                Manager.Report(e, t.Link);
                t.DropSilently();
            }
            if (Killed) return;
        }
    }

    private protected override void OnDied(bool fireOnKill)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i].Tween;
            if (fireOnKill) t.Die(fireOnKill: true);
            else t.DropSilently();
        }
    }
}
