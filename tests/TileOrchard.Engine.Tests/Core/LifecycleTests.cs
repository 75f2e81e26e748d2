/*
 * Checks the order of component callbacks and the behaviour of the object tree they hang on. Probe
 * components write each callback into a shared list, the tests run frames on a headless host, and
 * the list is compared with the expected sequence. Waking, enabling and disabling happen inside
 * the call that causes them, while Start, the updates and destruction wait for a frame. The
 * transform tests below use the same host to check positions, sibling order and the active state
 * inherited from ancestors.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Logs each callback as "id.Name". Probes given the same list show the order between
    /// components as well as within one.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls = null!;
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        /// <summary>
        /// Runs inside OnDisable, after the call is logged, so a test can change the tree in the
        /// middle of a switch-off.
        /// </summary>
        public Action? Disabling;
        protected internal override void OnDisable() { Calls.Add($"{Id}.OnDisable"); Disabling?.Invoke(); }
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private static Probe AddProbe(GameObject go, List<string> calls, string id)
    {
        // Calls is set before the component is added because Awake can run inside AddComponent and
        // would otherwise write to a null list.
        var p = new Probe { Id = id, Calls = calls };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void Callbacks_come_in_the_documented_order()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var go = host.Runtime.CreateObject("a");
        AddProbe(go, calls, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, calls);
        calls.Clear();
        // The frame spent switched off logs nothing but the OnDisable. Switching on again brings a
        // new OnEnable but no second Start, because Start runs once in a component's life.
        go.SetActive(false);
        host.Frame();
        go.SetActive(true);
        host.Runtime.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred
        host.Frame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_root_switched_back_on_from_its_own_OnDisable_leaves_every_component_enabled()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var root = host.Runtime.CreateObject("root");
        var child = root.CreateChild("child");
        var r = AddProbe(root, calls, "root");
        AddProbe(child, calls, "child");
        host.Frame();
        calls.Clear();
        bool once = false;
        // The flag limits the switch back on to the first OnDisable. Without it the second
        // SetActive(false) below would be undone too, and the child would not be seen going off.
        r.Disabling = () => { if (!once) { once = true; root.SetActive(true); } };
        root.SetActive(false);
        // The child was never off: it hears nothing, and it is told of the next real switch-off.
        Assert.Equal(new[] { "root.OnDisable", "root.OnEnable" }, calls);
        calls.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, calls);
    }

    [Fact]
    public void Inactive_objects_wake_at_once_but_start_and_update_only_when_active()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = host.Runtime.CreateObject("p");
        // The parent is off before the child exists, so the child is inactive from birth and gets
        // Awake without OnEnable.
        parent.SetActive(false);
        var child = parent.CreateChild("c");
        AddProbe(child, calls, "c");
        host.Frames(2);
        Assert.Equal(new[] { "c.Awake" }, calls);
        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, calls);
    }

    // Each way a waiting component becomes due, after idle frames in which nothing changed.
    public static TheoryData<string> WaysToBecomeDue => new() { "switched on", "enabled", "moved out", "switched on by a Start" };

    [Theory]
    [MemberData(nameof(WaysToBecomeDue))]
    public void A_component_waiting_for_start_starts_in_the_frame_it_becomes_due(string way)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var calls = new List<string>();
        var off = rt.CreateObject("off");
        off.SetActive(false);
        var holder = off.CreateChild("holder");
        var probe = AddProbe(holder, calls, "c");
        // Here the object is moved out from under the switched-off parent, so the component's own
        // Enabled flag is the one thing still holding Start back.
        if (way == "enabled") { holder.Transform.SetParent(null); probe.Enabled = false; }
        // Three idle frames make sure the component has been passed over while waiting, so
        // becoming due must bring it back into consideration.
        host.Frames(3);
        Assert.DoesNotContain("c.Start", calls);

        switch (way)
        {
            case "switched on": off.SetActive(true); break;
            case "enabled": probe.Enabled = true; break;
            case "moved out": holder.Transform.SetParent(null); break;
            case "switched on by a Start":
                // A component later in the list starts first and switches the waiting one's object on.
                var starter = rt.CreateObject("starter");
                starter.AddComponent(new Starter { OnStart = () => off.SetActive(true) });
                break;
        }
        // The starter's own Start needs a frame to run before the waiting object is on, so that
        // case gets two frames. The other three must start in the very next one.
        host.Frames(way == "switched on by a Start" ? 2 : 1);
        Assert.Contains("c.Start", calls);
    }

    private sealed class Starter : Component
    {
        public Action? OnStart;
        protected internal override void Start() => OnStart?.Invoke();
    }

    [Fact]
    public void A_built_tree_wakes_only_when_the_build_is_complete()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        // The builder logs its own progress, which shows that AddComponent inside a build does not
        // wake anything: both built lines come before root.Awake. Afterwards the tree wakes from
        // the root down, each component getting Awake and OnEnable together.
        host.Runtime.Templates.Register("Pair", root =>
        {
            AddProbe(root, calls, "root");
            calls.Add("built-root");
            AddProbe(root.CreateChild("kid"), calls, "kid");
            calls.Add("built-kid");
        });
        var go = host.Runtime.Templates.Instantiate("Pair");
        Assert.NotNull(go);
        Assert.Equal(new[] { "built-root", "built-kid", "root.Awake", "root.OnEnable", "kid.Awake", "kid.OnEnable" }, calls);
        // An unknown template gives null and a log line with its name instead of an exception.
        Assert.Null(host.Runtime.Templates.Instantiate("Missing"));
        Assert.Contains(host.LogLines, l => l.Contains("Missing"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children_and_owned_things()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = host.Runtime.CreateObject("p");
        var child = parent.CreateChild("c");
        var killer = AddProbe(host.Runtime.CreateObject("k"), calls, "k");
        var pp = AddProbe(parent, calls, "p");
        AddProbe(child, calls, "c");
        var disposed = false;
        // The disposable belongs to the component, so destroying the parent object must dispose it
        // as well.
        pp.Own(new ActionDisposable(() => disposed = true));
        host.Frame();
        calls.Clear();

        host.Runtime.Destroy(parent);
        host.Runtime.Destroy(parent); // twice is harmless
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        // OnDisable goes through the whole tree, parent first, before the first OnDestroy, so the
        // child is already disabled when its parent's OnDestroy runs.
        host.Frame();
        // The objects still ran this frame; destruction came after LateUpdate.
        Assert.Equal(new[] { "k.Update", "p.Update", "c.Update", "k.LateUpdate", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, calls);
        Assert.True(parent.IsDestroyed && child.IsDestroyed && disposed);
        Assert.DoesNotContain(parent, host.Runtime.Scenes.ActiveScene.Roots);
        Assert.False(killer.IsDestroyed);
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_the_others_still_run()
    {
        // With ThrowOnException off, the frame carries on past the failure and the exception is
        // read from Runtime.Exceptions.
        var host = new HeadlessHost { ThrowOnException = false };
        var calls = new List<string>();
        // The throwing object is created before the good one, so its Update comes first and the
        // good one's Update proves that the loop went on.
        host.Runtime.CreateObject("bad").AddComponent<Thrower>();
        AddProbe(host.Runtime.CreateObject("good"), calls, "g");
        host.Frame();
        Assert.Contains("g.Update", calls);
        Assert.Single(host.Runtime.Exceptions);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class ActionDisposable(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}

/// <summary>
/// Only the last test here runs a frame; the others read the tree straight after changing it, so
/// each change must show at once.
/// </summary>
public class TransformTests
{
    [Fact]
    public void World_position_follows_parent_scale_rotation_and_set_parent_keeps_it()
    {
        var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
        // The local offset (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and
        // moved by the parent to (10, 2). Depth is 5 + 0.5 * 1 = 5.5.
        AssertNear(new Vector3(10, 2, 5.5f), child.Transform.Position);

        var other = host.Runtime.CreateObject("o");
        other.Transform.LocalPosition = new Vector3(-3, 4, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 5.5f), child.Transform.Position);
        // Keeping the world position means a new local one: 10 - (-3) = 13 and 2 - 4 = -2, as the
        // new parent has no scale or rotation of its own.
        AssertNear(new Vector3(13, -2, 5.5f), child.Transform.LocalPosition);

        // With worldPositionStays false the local position is kept and the world position is left
        // to change.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(13, -2, 5.5f), child.Transform.LocalPosition);
        // Putting a parent under its own child would close a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var host = new HeadlessHost();
        var root = host.Runtime.CreateObject("r");
        var a = root.CreateChild("a"); var b = root.CreateChild("b"); var c = root.CreateChild("c");
        c.Transform.SetSiblingIndex(0);
        Assert.Equal("c,a,b", string.Join(",", root.Transform.Children.Select(t => t.GameObject.Name)));
        c.Transform.SetAsLastSibling();
        // Moving c to the front gave c, a, b; moving it last gives a, b, c, which leaves b at
        // index 1.
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, root.Transform.Find("b"));
        // The slash separates levels: b is found, but it has no child x, so the result is null.
        Assert.Null(root.Transform.Find("b/x"));
        Assert.Equal("r/a", a.Path);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var host = new HeadlessHost();
        var root = host.Runtime.CreateObject("r");
        var mid = root.CreateChild("m");
        var leaf = mid.CreateChild("l");
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // The leaf's own switch stayed on throughout, so leaving the inactive parent is enough to
        // make it active again.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Active_in_hierarchy_asked_every_frame_sees_each_change_at_once()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var root = rt.CreateObject("r");
        var mid = root.CreateChild("m");
        var leaf = mid.CreateChild("l");
        var other = rt.CreateObject("o");
        // The answer is asked (and kept) before every change, the way renderables ask each frame.
        var steps = new (Action Change, bool Expected)[]
        {
            (() => { }, true),
            (() => root.SetActive(false), false),
            (() => root.SetActive(true), true),
            (() => other.SetActive(false), true),                  // another object's switch changes nothing here
            (() => leaf.Transform.SetParent(other.Transform), false), // moved under a switched-off parent
            (() => other.SetActive(true), true),
            (() => leaf.Transform.SetParent(mid.Transform), true),
            (() => mid.SetActive(false), false),
            (() => leaf.Transform.SetParent(null), true),           // a root of its own again
        };
        foreach (var (change, expected) in steps)
        {
            // Asking before the change gives a kept answer the chance to go stale, which the check
            // after the change would catch.
            _ = leaf.ActiveInHierarchy;
            change();
            Assert.Equal(expected, leaf.ActiveInHierarchy);
        }

        _ = leaf.ActiveInHierarchy;
        rt.Destroy(leaf);
        host.Frame();
        // A destroyed object counts as inactive even though it was active when last asked.
        Assert.False(leaf.ActiveInHierarchy);
    }

    /// <summary>
    /// Rotation goes through floating-point arithmetic, so positions are compared by distance and
    /// not for exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
