/*
 * Exercises the two leases that reuse finished work: KeptLease for tweens and WaitLease for timed
 * callbacks. Each test starts some, advances the headless clock by whole frames of 1/60 s, and
 * checks which object the next start hands back. A duration of 0.1 s is therefore over after 6
 * frames.
 */
namespace TileOrchard.Engine.Tests.Tweening;

/// <summary>The kept-tween lease: a spare played again, a new one only while none fits, one that died made again.</summary>
public class KeptLeaseTests
{
    /// <summary>
    /// The first delegate decides whether a kept tween fits, here once it is complete; the second
    /// plays it again.
    /// </summary>
    private static KeptLease<Tweener<float>, int> Lease(int limit = int.MaxValue) => new(
        static (t, _) => t.IsComplete, static (t, _) => t.Restart(), limit);

    private static Tweener<float> Make(TweenFixture f, Component? link = null)
    {
        // Without SetAutoKill(false) a tween would die on completing, and the lease would have no
        // spare to restart.
        var t = f.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).SetAutoKill(false);
        if (link != null) t.SetLink(link);
        return t;
    }

    [Fact]
    public void A_start_takes_a_spare_makes_one_only_while_all_run_and_remakes_one_that_died()
    {
        var f = new TweenFixture();
        var owner = f.Go.AddComponent<Owner>();
        var lease = Lease();
        int made = 0;
        Tweener<float> New(int _) { made++; return Make(f, owner); }

        var a = lease.Take(0, New);
        var b = lease.Take(0, New);          // a still runs: a second one
        Assert.NotSame(a, b);
        f.Frames(6);
        Assert.Same(a, lease.Take(0, New)); // both spare: the first is played again
        Assert.True(a.IsPlaying);
        // The first tween is running again, so the second is the first that fits.
        Assert.Same(b, lease.Take(0, New));
        Assert.Equal(2, made);

        f.Frames(6);
        a.Kill();
        // The second tween is also a spare here, yet a new one is made: the search stops at the
        // first that fits, and that one is dead.
        var c = lease.Take(0, New);          // the first fits but died: dropped, made anew
        Assert.Equal(3, made);
        Assert.Equal(2, lease.Count);
        Assert.DoesNotContain(a, new[] { lease[0], lease[1] });
        Assert.Contains(c, new[] { lease[0], lease[1] });
    }

    [Fact]
    public void A_preferred_one_is_played_again_even_while_it_runs_and_a_limit_lets_the_oldest_go()
    {
        var f = new TweenFixture();
        var lease = Lease(limit: 1);
        var first = lease.Take(0, _ => Make(f));
        f.Frames(2);
        // The preferred tween is 2 frames into its 6 and still comes back, so being preferred
        // skips the fit test.
        Assert.Same(first, lease.Take(0, _ => Make(f), preferred: first));
        Assert.False(lease.TryReplay(0, out _)); // running, so it does not fit
        // Keeping a second tween at a limit of 1 pushes out the first.
        var second = lease.Keep(Make(f));
        Assert.Equal(1, lease.Count);
        Assert.Same(second, lease[0]);
    }

    [Theory]
    [InlineData(FramePhase.Tweens)]
    [InlineData(FramePhase.GameTimers)]
    [InlineData(FramePhase.RealTimers)]
    public void Waits_of_every_phase_overlap_are_armed_again_and_stop_without_their_callback(FramePhase phase)
    {
        var f = new TweenFixture();
        var owner = f.Go.AddComponent<Owner>();
        var ran = new List<(int Frame, object? Holder)>();
        var waits = new WaitLease(f.Rt, owner, w => ran.Add((f.FrameCount, w.Holder)), 0.1f, phase);
        int f0 = f.FrameCount;

        var a = waits.Start(0.1f, phase);
        a.Holder = "a";
        f.Frames(3);
        var b = waits.Start(0.1f, phase);
        b.Holder = "b";
        Assert.NotSame(a, b);
        Assert.True(waits.LatestPending);
        f.Frames(10);
        // Each wait counts from its own start: the second began 3 frames later, so it ends at 3 +
        // 6 = 9.
        Assert.Equal(new[] { (6, (object?)"a"), (9, "b") }, ran.Select(r => (r.Frame - f0, r.Holder)));
        Assert.False(waits.LatestPending);

        var again = waits.Start(0.1f, phase);
        // Both waits have finished by now, and either may be the one reused.
        Assert.True(again == a || again == b);
        WaitLease.Stop(again);
        f.Frames(10);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void Timer_waits_run_on_after_their_owner_is_gone_until_retired_tween_waits_end_with_it()
    {
        var f = new TweenFixture();
        var owner = f.Go.AddComponent<Owner>();
        int timers = 0, tweens = 0;
        var onTimers = new WaitLease(f.Rt, null, _ => timers++, phase: FramePhase.GameTimers);
        var onTweens = new WaitLease(owner, 0.1f, () => tweens++);
        onTimers.Start(0.1f, FramePhase.GameTimers);
        onTweens.Start();
        f.Rt.Destroy(owner);
        // With finishRunning the timer under way still fires once; the tween wait ended with its
        // owner, so its count stays 0.
        onTimers.Retire(finishRunning: true);
        f.Frames(10);
        Assert.Equal((1, 0), (timers, tweens));
    }
}
