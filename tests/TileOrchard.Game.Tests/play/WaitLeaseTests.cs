using TileOrchard.Engine;

namespace TileOrchard.Game.Tests;

public class WaitLeaseTests
{
    private sealed class Owner : Component { }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Overlapping_starts_each_run_on_their_own_clock_and_nothing_runs_once_the_owner_is_gone(int madeAhead)
    {
        using var host = new HeadlessHost();
        var owner = host.Runtime.CreateObject("board").AddComponent<Owner>();
        var ran = new List<int>();
        var waits = new WaitLease(owner, 0.5f, () => ran.Add(host.Runtime.Time.FrameCount)).Ready(madeAhead);
        // Waits made ahead wait for a start.
        host.Frames(40);
        Assert.Empty(ran);
        int f0 = host.Runtime.Time.FrameCount;

        waits.Start();            // frame 0 (counted from here): runs at 30
        host.Frames(12);
        waits.Start();            // frame 12, the first still waiting: runs at 42
        host.Frames(40);
        waits.Start();            // frame 52, both done: one of them again, runs at 82
        waits.Start();            // and the other, at 82 too
        host.Frames(40);
        Assert.Equal(new[] { 30, 42, 82, 82 }, ran.Select(f => f - f0));

        waits.Start();
        host.Runtime.Destroy(owner);
        host.Frames(40);
        waits.Start();
        host.Frames(40);
        Assert.Equal(4, ran.Count);
    }
}
