using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Callbacks_come_in_the_documented_order()
    {
        var host = new HeadlessHost();
        Probe.Calls = new();
        var go = host.Runtime.CreateObject("a");
        var p = new Probe { Id = "a" };
        go.AddComponent(p);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Calls);
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        go.SetActive(false);
        host.Frame();
        go.SetActive(true);
        host.Runtime.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred
        host.Frame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
        Assert.True(go.IsDestroyed);
    }
}
