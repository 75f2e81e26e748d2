/*
 * Checks that a frame probe is told of each phase as it begins and of the owner whose callback is
 * about to run. A recorder keeps the calls in order for one frame, and the test reads the phase
 * sequence and the owners from that list.
 */
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Core;

public class FrameProbeTests
{
    private sealed class Recorder : IFrameProbe
    {
        public readonly List<(FramePhase Phase, object? Owner)> Calls = new();
        public void Enter(FramePhase phase, object? owner) => Calls.Add((phase, owner));
    }

    private sealed class Ticker : Component
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void The_probe_hears_each_phase_in_frame_order_and_whose_callback_runs()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var ticker = rt.CreateObject("ticker").AddComponent<Ticker>();
        host.Frame(); // Start runs here
        rt.GameTime.CreateTimer(_ => { }, null, TimeSpan.Zero, Timeout.InfiniteTimeSpan); // fires in the next frame
        var probe = new Recorder();
        rt.Probe = probe;

        host.Frame();

        var phases = probe.Calls.Where(c => c.Owner == null).Select(c => c.Phase).Distinct().ToList();
        // Distinct keeps first appearances, so this compares the order of first entry with the
        // order of the enum's values. Render is dropped from both sides, so the result does not
        // depend on whether the frame is drawn.
        Assert.Equal(Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Render), phases.Where(p => p != FramePhase.Render));
        int update = probe.Calls.FindIndex(c => c.Phase == FramePhase.Update && c.Owner == ticker);
        Assert.True(update > 0, "the component's Update was not named");
        Assert.Equal((FramePhase.Update, (object?)null), probe.Calls[update + 1]); // back to the phase's own work
        Assert.Contains(probe.Calls, c => c.Phase == FramePhase.GameTimers && c.Owner is TimerCallback);

        rt.Probe = null;
        probe.Calls.Clear();
        host.Frame();
        Assert.Empty(probe.Calls);
    }
}
