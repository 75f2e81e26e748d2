using System.Diagnostics.CodeAnalysis;

namespace TileOrchard.Engine;

/// <summary>
/// Delivers the component callbacks at the fixed points of the frame (see <see cref="Component"/> for the order)
/// and applies deferred destruction. Callback exceptions are logged and collected, never allowed to stop the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _rt;
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updatables = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _buildHold;
    private bool _updatablesDirty;
    // Components kept waiting for Start (on switched-off objects, mostly) can only become due when an
    // object is switched, moved or destroyed, a component is added, woken or enabled: until one of those
    // happens the list is not looked through again.
    private long _startChanges;
    private long _startsLookedAt = -1;

    private long StartStamp => _rt.HierarchyVersion + _startChanges;

    // One delegate per callback for the runtime's life: a lambda written at each call site would be made
    // the first time that site runs, which can be in the middle of play (the first switch of a kind).
    private static readonly Action<Component> CallAwake = static x => x.Awake();
    private static readonly Action<Component> CallOnEnable = static x => x.OnEnable();
    private static readonly Action<Component> CallOnDisable = static x => x.OnDisable();
    private static readonly Action<Component> CallStart = static x => x.Start();
    private static readonly Action<Component> CallUpdate = static x => x.Update();
    private static readonly Action<Component> CallLateUpdate = static x => x.LateUpdate();
    private static readonly Action<Component> CallOnDestroy = static x => x.OnDestroy();

    public Lifecycle(EngineRuntime rt) { _rt = rt; }

    public int UpdatableCount => _updatables.Count;

    /// <summary>While held, Awake/OnEnable of newly added components wait until the outermost release,
    /// so a template or scene is fully built before any of its components wakes up.</summary>
    public void HoldAwake() => _buildHold++;

    public void ReleaseAwake()
    {
        if (--_buildHold > 0) return;
        // Awake may add components, which then join the list in order.
        for (int i = 0; i < _pendingAwake.Count; i++) Wake(_pendingAwake[i]);
        _pendingAwake.Clear();
    }

    public void OnComponentAdded(Component c)
    {
        if (UpdateCache.Needs(c.GetType())) { _updatables.Add(c); c.InUpdateList = true; }
        _pendingStart.Add(c);
        _startChanges++;
        if (_buildHold > 0) _pendingAwake.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || c.AwakeCalled) return;
        c.AwakeCalled = true;
        _startChanges++;
        c.State = LifeState.Awake;
        Invoke(c, CallAwake);
        if (c.IsActiveAndEnabled && !c.EnableCalled) { c.EnableCalled = true; Invoke(c, CallOnEnable); }
    }

    public void OnEnabledChanged(Component c)
    {
        _startChanges++;
        if (!c.AwakeCalled) return;
        if (c.IsActiveAndEnabled && !c.EnableCalled) { c.EnableCalled = true; Invoke(c, CallOnEnable); }
        else if (!c.IsActiveAndEnabled && c.EnableCalled) { c.EnableCalled = false; Invoke(c, CallOnDisable); }
    }

    public void OnActiveChanged(GameObject root, bool nowActive)
    {
        // The objects are collected first: callbacks may change the hierarchy (and switch objects again,
        // which walks anew one level deeper, in lists of its own).
        var scratch = RentScratch();
        try
        {
            var walk = scratch.Objects;
            CollectFollowing(root, walk, true);
            for (int n = 0; n < walk.Count; n++) Notify(walk[n]);
        }
        finally { GiveBack(scratch); }
    }

    private void Notify(GameObject go)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.AwakeCalled || c.IsDestroyed) continue;
            // Ask where the component stands now, not which way the walk began: a callback earlier in the
            // walk may have switched the root back (an OnDisable that re-activates it), and then a
            // descendant must not be told it was disabled while it is live.
            if (c.IsActiveAndEnabled && !c.EnableCalled) { c.EnableCalled = true; Invoke(c, CallOnEnable); }
            else if (!c.IsActiveAndEnabled && c.EnableCalled) { c.EnableCalled = false; Invoke(c, CallOnDisable); }
        }
    }

    /// <summary>The object and every descendant whose own flag lets it follow the root's activity.</summary>
    private static void CollectFollowing(GameObject go, List<GameObject> into, bool isRoot)
    {
        if (!isRoot && !go.ActiveSelf) return;
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectFollowing(t.GetChild(i).GameObject, into, false);
    }

    public void RunStarts()
    {
        long stamp = StartStamp;
        if (stamp == _startsLookedAt) return;
        // Taken before the pass: a Start that makes an earlier component due changes it, so the next
        // frame looks again.
        _startsLookedAt = stamp;
        // Components added during a Start get theirs in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.StartCalled) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.AwakeCalled || !c.IsActiveAndEnabled) continue;
            c.StartCalled = true;
            c.State = LifeState.Started;
            _pendingStart.RemoveAt(i--);
            Invoke(c, CallStart, FramePhase.Start);
        }
    }

    public void RunUpdates()
    {
        int n = _updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updatables[i];
            if (c.StartCalled && c.IsActiveAndEnabled) Invoke(c, CallUpdate, FramePhase.Update);
        }
    }

    public void RunLateUpdates()
    {
        int n = _updatables.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updatables[i];
            if (c.StartCalled && c.IsActiveAndEnabled) Invoke(c, CallLateUpdate, FramePhase.LateUpdate);
        }
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    public bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    // The lists of a walk over objects (switching a tree on or off, destroying), one set per depth: a handler
    // may switch or destroy again at once, which walks one level deeper. Kept, so that neither allocates
    // during play once a depth has been used (a shared pool would give its arrays back when the collector trims).
    private sealed class WalkScratch
    {
        public readonly List<GameObject> Objects = new();
        public readonly List<Component> Components = new();
    }

    private readonly List<WalkScratch> _walkScratch = new();
    private int _walkDepth;

    private WalkScratch RentScratch()
    {
        if (_walkDepth == _walkScratch.Count) _walkScratch.Add(new WalkScratch());
        return _walkScratch[_walkDepth++];
    }

    private void GiveBack(WalkScratch scratch)
    {
        scratch.Objects.Clear();
        scratch.Components.Clear();
        _walkDepth--;
    }

    /// <summary>Applies every queued destruction, including those queued by OnDestroy handlers.</summary>
    public void FlushDestroys()
    {
        var scratch = RentScratch();
        try
        {
            while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
            {
                var cs = TakeAll(_destroyComponents, scratch.Components);
                for (int i = 0; i < cs.Count; i++) DestroyComponentNow(cs[i]);
                var gs = TakeAll(_destroyObjects, scratch.Objects);
                for (int i = 0; i < gs.Count; i++) DestroyObjectNow(gs[i]);
            }
        }
        finally { GiveBack(scratch); }
        if (_updatablesDirty) { _updatables.RemoveAll(static c => c.IsDestroyed); _updatablesDirty = false; }
    }

    /// <summary>Moves what is queued into <paramref name="into"/>, so handlers can queue more meanwhile.</summary>
    private static List<T> TakeAll<T>(List<T> queue, List<T> into)
    {
        into.Clear();
        into.AddRange(queue);
        queue.Clear();
        return into;
    }

    public void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var scratch = RentScratch();
        try
        {
            var all = scratch.Objects;
            var comps = scratch.Components;
            CollectAll(go, all);
            // Disable first, top-down, then destroy top-down, so OnDestroy never sees a live child of a dead parent's handlers.
            // Each object's components are walked as they were when its turn came (handlers may add or remove some).
            foreach (var g in all)
            {
                Snapshot(g, comps);
                foreach (var c in comps)
                    if (c.EnableCalled) { c.EnableCalled = false; Invoke(c, CallOnDisable); }
            }
            foreach (var g in all)
            {
                Snapshot(g, comps);
                foreach (var c in comps) FinishComponent(c);
                g.State = LifeState.Destroyed;
            }
        }
        finally { GiveBack(scratch); }
        if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
        else go.DetachRoot();
    }

    private static void Snapshot(GameObject go, List<Component> into)
    {
        into.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i]);
    }

    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i).GameObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) { c.EnableCalled = false; Invoke(c, CallOnDisable); }
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.AwakeCalled) Invoke(c, CallOnDestroy);
        c.State = LifeState.Destroyed;
        c.DisposeOwned();
        if (c.InUpdateList) _updatablesDirty = true;
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { _rt.ReportException(e, c); }
    }

    /// <summary>A frame callback, with the runtime's probe told whose it is.</summary>
    private void Invoke(Component c, Action<Component> call, FramePhase phase)
    {
        var probe = _rt.Probe;
        if (probe == null) { Invoke(c, call); return; }
        probe.Enter(phase, c);
        Invoke(c, call);
        probe.Enter(phase, null);
    }

    /// <summary>Which component types need per-frame calls; looked up once per type.</summary>
    private static class UpdateCache
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();

        public static bool Needs([DynamicallyAccessedMembers(Component.LookedUpMethods)] Type t)
        {
            if (Cache.TryGetValue(t, out var needs)) return needs;
            return Cache.GetOrAdd(t, Overrides(t, nameof(Component.Update)) || Overrides(t, nameof(Component.LateUpdate)));
        }

        private static bool Overrides([DynamicallyAccessedMembers(Component.LookedUpMethods)] Type type, string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
