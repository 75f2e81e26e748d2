/*
 * Checks timers, the dispatcher, the clock, the seeded generator and the log switch by stepping a
 * HeadlessHost by hand, so no result hangs on how fast the test machine runs. The tests arm timers
 * or queue work, advance the host with Frame, Frames or Step, then read counters the callbacks
 * left behind. A stepped frame lasts a sixtieth of a second, so due times translate directly into
 * frame numbers. One rule runs through the timer and queue tests: work started from inside a
 * frame's callback waits for the next frame.
 */
using R3;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Reactive;

public class TimerTests
{
    [Fact]
    public void Game_time_timers_stand_still_at_time_scale_zero_and_real_time_timers_do_not()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        int game = 0, real = 0;
        Observable.Timer(TimeSpan.FromSeconds(1), rt.GameTime).Subscribe(_ => game++);
        Observable.Timer(TimeSpan.FromSeconds(1), rt.RealTime).Subscribe(_ => real++);
        // Scale zero holds only the game clock: two real seconds take the real timer past its one
        // second, while the game timer still has its whole second to wait.
        rt.Time.TimeScale = 0;
        host.Step(2);
        Assert.Equal((0, 1), (game, real));
        rt.Time.TimeScale = 1;
        // A little over one second leaves room for rounding in the summed frame times. The real
        // timer has been spent already, so its count stays at 1.
        host.Step(1.1);
        Assert.Equal((1, 1), (game, real));
    }

    [Theory]
    // (due seconds, frames stepped, expected fired): a timer fires on the first frame at or after its due time.
    [InlineData(0.5, 29, false)]
    [InlineData(0.5, 30, true)]
    [InlineData(0.0, 1, true)]
    public void A_timer_fires_on_the_first_frame_its_time_has_come(double due, int frames, bool fired)
    {
        var host = new HeadlessHost();
        var hit = false;
        // The infinite period makes this a one-shot timer. At 60 frames a second, 0.5 s is due on
        // frame 30, so 29 frames must leave it waiting.
        host.Runtime.GameTime.CreateTimer(_ => hit = true, null, TimeSpan.FromSeconds(due), Timeout.InfiniteTimeSpan);
        host.Frames(frames);
        Assert.Equal(fired, hit);
    }

    [Fact]
    public void A_zero_wait_started_in_update_resumes_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var c = host.Runtime.CreateObject("w").AddComponent<ZeroWaiter>();
        host.Frame(); // Update arms the wait
        // The minus one shows that a zero wait does not complete within the frame that armed it.
        Assert.Equal(-1, c.FiredFrame);
        host.Frame();
        Assert.Equal(c.ArmedFrame + 1, c.FiredFrame);
    }

    private sealed class ZeroWaiter : Component
    {
        public int ArmedFrame = -1, FiredFrame = -1;
        protected internal override void Update()
        {
            // Update runs again on the second frame. Without this guard it would move ArmedFrame
            // on to that frame and arm another wait, and the one-frame distance could no longer be
            // measured.
            if (ArmedFrame >= 0) return;
            ArmedFrame = Runtime.Time.FrameCount;
            Observable.Timer(TimeSpan.Zero, Runtime.GameTime).Subscribe(_ => FiredFrame = Runtime.Time.FrameCount).AddTo(this);
        }
    }

    [Fact]
    public void Timers_armed_in_a_timer_callback_wait_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var fired = new List<string>();
        // 0.1 s is six frames, so the outer timer fires on frame 6. Both zero waits it arms, one
        // on each clock, must hold until frame 7 instead of joining the pass that is already
        // running.
        Observable.Timer(TimeSpan.FromSeconds(0.1), rt.GameTime).Subscribe(_ =>
        {
            fired.Add($"outer@{rt.Time.FrameCount}");
            Observable.Timer(TimeSpan.Zero, rt.GameTime).Subscribe(_ => fired.Add($"game@{rt.Time.FrameCount}"));
            Observable.Timer(TimeSpan.Zero, rt.RealTime).Subscribe(_ => fired.Add($"real@{rt.Time.FrameCount}"));
        });
        host.Frames(8);
        Assert.Equal(new[] { "outer@6", "game@7", "real@7" }, fired);
        // One-shot timers must leave their provider once they have fired, on both clocks.
        Assert.Equal(0, rt.GameTime.TimerCount + rt.RealTime.TimerCount);
    }

    [Fact]
    public void A_delayed_destroy_lands_on_its_time_and_leaves_no_timer_behind()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var go = rt.CreateObject("puff");
        rt.Destroy(go, 0.5f);
        // Half a second is 30 frames: the object must outlive frame 29 and be gone after frame 30.
        host.Frames(29);
        Assert.False(go.IsDestroyed);
        host.Frame();
        Assert.True(go.IsDestroyed);
        host.Frame();
        Assert.Equal(0, rt.GameTime.TimerCount);
    }

    [Fact]
    public void Interval_and_every_update_run_in_the_frame_loop_and_end_with_their_owner()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var owner = rt.CreateObject("o").AddComponent<Empty>();
        int ticks = 0, frames = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.25), rt.GameTime).Subscribe(_ => ticks++).AddTo(owner);
        Observable.EveryUpdate(rt.FrameProvider).Subscribe(_ => frames++).AddTo(owner);
        host.Step(1);
        // A quarter second is 15 frames, so the interval ticks on frames 15, 30, 45 and 60, while
        // the per-frame stream counts all 60.
        Assert.Equal(4, ticks);
        Assert.Equal(60, frames);
        rt.Destroy(owner.GameObject);
        host.Frame();
        // The counts are taken after the frame that carries out the destroy, since the
        // subscriptions may still run during it. Only what comes later has to stand still.
        int t = ticks, f = frames;
        host.Step(1);
        Assert.Equal((t, f), (ticks, frames));
        Assert.Equal(0, rt.GameTime.ActiveTimerCount);
    }

    private sealed class Empty : Component { }

    [Fact]
    public void The_dispatcher_runs_work_from_other_threads_on_the_main_thread_in_arrival_order()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        host.Frame(); // the stepping thread claims the dispatcher
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        var threads = new List<int>();
        using (var go = new ManualResetEventSlim())
        {
            var worker = new Thread(() =>
            {
                // Each action needs its own copy of the counter. The actions run after the loop
                // has ended, so capturing i itself would make all of them add 100.
                for (int i = 0; i < 100; i++) { int n = i; rt.Dispatcher.Enqueue(() => { seen.Add(n); threads.Add(Environment.CurrentManagedThreadId); }); }
                go.Set();
            });
            worker.Start();
            go.Wait();
            // Joining before the using block ends keeps the event from being disposed while the
            // worker is still inside Set.
            worker.Join();
        }
        Assert.Empty(seen); // nothing runs off the frame loop
        host.Frame();
        Assert.Equal(Enumerable.Range(0, 100), seen);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        Assert.True(rt.Dispatcher.IsMainThread);
    }

    [Fact]
    public void Work_queued_while_draining_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var order = new List<string>();
        // The first action queues "c" while the queue is being emptied. "b" was already waiting
        // and runs in the same frame, but "c" has to wait for the second one.
        rt.Dispatcher.Enqueue(() => { order.Add("a"); rt.Dispatcher.Enqueue(() => order.Add("c")); });
        rt.Dispatcher.Enqueue(() => order.Add("b"));
        host.Frame();
        Assert.Equal(new[] { "a", "b" }, order);
        host.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }
}

public class ClockTests
{
    [Fact]
    public void The_clock_scales_game_time_caps_stalls_and_keeps_real_time_exact()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Time.TimeScale = 0.5f;
        host.Frames(60);
        // Sixty frames make one unscaled second, which is half a second of game time at scale 0.5.
        Assert.Equal(0.5, rt.Time.TimeAsDouble, 6);
        Assert.Equal(1.0, rt.Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(1.0, rt.Time.RealtimeAsDouble, 6);
        rt.Tick(2.0); // a stall
        // The cap comes before the scale: the two-second stall is first cut to MaximumDeltaTime
        // and then halved. Real time takes the stall in full, 1 + 2 = 3, and the stall counts as
        // one frame, the 61st.
        Assert.Equal(rt.Time.MaximumDeltaTime * 0.5f, rt.Time.DeltaTime, 5);
        Assert.Equal(3.0, rt.Time.RealtimeAsDouble, 6);
        Assert.Equal(61, rt.Time.FrameCount);
    }

    [Fact]
    public void A_seeded_generator_repeats_itself()
    {
        var a = new HeadlessHost(new EngineOptions { Seed = 7 }).Runtime.Random;
        var b = new HeadlessHost(new EngineOptions { Seed = 7 }).Runtime.Random;
        var xs = Enumerable.Range(0, 5).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 5).Select(_ => b.Range(0, 1000)));
        // The first generator has already given five numbers by now; the bounds must hold wherever
        // it is in its sequence.
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(10f, 15f)), v => Assert.InRange(v, 10f, 15f));
    }

    [Fact]
    public void The_log_switch_silences_listeners()
    {
        var host = new HeadlessHost();
        host.Runtime.Log.Write("one");
        host.Runtime.Log.Enabled = false;
        host.Runtime.Log.Write("two");
        Assert.Equal(new[] { "one" }, host.LogLines);
    }
}
