/*
 * Checks how a Sequence lays tweens, intervals and callbacks on one timeline and plays, loops,
 * completes or kills them together. Each test builds its sequence on a TweenFixture, steps the
 * clock and compares a log of names and frame numbers with the expected order. A frame is 1/60 s,
 * so 0.1 s falls on frame 6, and the frame numbers in the tests follow from that.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void An_inserted_callback_fires_in_the_frame_of_its_time()
    {
        var f = new TweenFixture();
        var frames = new List<string>();
        // The tile's flight to the bar: grow and tilt, then settle, while it moves; a sound at 0.1 s.
        var seq = f.Tweens.Sequence()
            .Append(f.T.ScaleTo(1.1f, 0.1f).SetEase(Ease.OutQuad))
            .Join(f.T.LocalRotateTo(12f, 0.1f))
            .Insert(0.1f, f.T.ScaleTo(1f, 0.2f).SetEase(Ease.InQuad))
            .Insert(0.1f, f.T.LocalRotateTo(0f, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, f.T.LocalMoveTo(new Vector3(3, -4, 0), 0.3f))
            .InsertCallback(0.1f, () => frames.Add($"wind@{f.FrameCount}"))
            .OnComplete(() => frames.Add($"done@{f.FrameCount}"));
        // The length is the latest end of any child: 0.1 + 0.2 for the settle and 0 + 0.3 for the
        // move.
        Assert.Equal(0.3f, seq.Duration, 6);

        f.Frames(6);
        Assert.Equal(new[] { "wind@6" }, frames);
        Assert.Equal(new Vector3(1.1f), f.T.LocalScale);
        Assert.Equal(12f, f.T.LocalRotation);
        f.Frames(1); // the settle starts from where the grow ended: no jump back to 1
        // One frame into the settle its progress is 1/12; InQuad squares that to 1/144, so the
        // scale is about 1.0993.
        Assert.InRange(f.T.LocalScale.X, 1.09f, 1.1f);
        f.Frames(11);
        Assert.Equal(new[] { "wind@6", "done@18" }, frames);
        Assert.Equal(Vector3.One, f.T.LocalScale);
        Assert.Equal(0f, f.T.LocalRotation);
        Assert.Equal(new Vector3(3, -4, 0), f.T.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_children_on_the_timeline()
    {
        var f = new TweenFixture();
        var seq = f.Tweens.Sequence()
            .Append(f.Record(f.Tweens.Value(0f, 1f, 0.2f, _ => { }), "a"))   // [0, 0.2]
            .Join(f.Record(f.Tweens.Value(0f, 1f, 0.1f, _ => { }), "b"))     // [0, 0.1]
            .AppendInterval(0.1f)                                              // ends at 0.3
            .Append(f.Record(f.Tweens.Value(0f, 1f, 0.1f, _ => { }), "c"))   // [0.3, 0.4]
            .Insert(0.05f, f.Record(f.Tweens.Value(0f, 1f, 0.1f, _ => { }).SetDelay(0.05f), "d")) // starts at 0.1
            .AppendCallback(() => f.Calls.Add($"end@{f.FrameCount}"))          // at 0.4
            .PrependInterval(0.1f);                                            // everything 0.1 s later
        f.Record(seq, "seq");
        // The last child ends at 0.4 s and the prepended interval adds 0.1 s.
        Assert.Equal(0.5f, seq.Duration, 6);

        // The sequence itself starts in frame 1, although its first child waits until frame 6.
        // Finished children are not killed at their own end but together with the sequence at
        // frame 30, in order of start time: "d" goes before "c" although it was added later.
        f.Frames(40);
        // Starts at 0.1, 0.1, 0.4 and 0.2 s (frames 6, 6, 24, 12); ends at 0.3, 0.2, 0.5, 0.3 s.
        Assert.Equal(new[]
        {
            "seqstart@1", "astart@6", "bstart@6", "bstep@12", "bcomplete@12", "dstart@12",
            "astep@18", "acomplete@18", "dstep@18", "dcomplete@18", "cstart@24",
            "cstep@30", "ccomplete@30", "end@30", "seqstep@30", "seqcomplete@30", "akill@30", "bkill@30", "dkill@30", "ckill@30", "seqkill@30",
        }, f.Calls);
    }

    [Fact]
    public void Callbacks_that_one_frame_jumps_over_fire_once_each_in_time_order_with_the_timeline_at_their_time()
    {
        var f = new TweenFixture();
        float x = 0;
        var seen = new List<string>();
        // The invariant format keeps the decimal point whatever the machine's culture.
        void Note(string name) => seen.Add(FormattableString.Invariant($"{name}:{x:0.##}"));
        f.Tweens.Sequence()
            .Append(f.Tweens.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.15f, () => Note("c"))
            .InsertCallback(0.05f, () => Note("a"))
            .InsertCallback(0.1f, () => Note("b1"))
            .InsertCallback(0.1f, () => Note("b2"))
            .InsertCallback(0f, () => Note("zero"));
        f.Rt.Tick(0.3); // one long frame past everything
        // Each value is the callback's time over 0.2 s, so 0.05 s gives 0.25, even though one tick
        // covers them all. Callbacks at the same time run in the order they were inserted.
        Assert.Equal(new[] { "zero:0", "a:0.25", "b1:0.5", "b2:0.5", "c:0.75" }, seen);
        Assert.Equal(1f, x);
        f.Frames(30);
        Assert.Equal(5, seen.Count);
    }

    /// <summary>
    /// Frame 15 is 0.05 s into the second pass, so Restart reads 0.25 and Yoyo, running backwards,
    /// 0.75. On the way back Yoyo meets the callback's place 0.15 s into that pass, at 0.35 s or
    /// frame 21; Restart meets it at 0.25 s, frame 15.
    /// </summary>
    [Theory]
    // Two passes of x 0 -> 1 over 0.2 s with a callback at 0.05 s, read at frames 6, 15 and 24.
    [InlineData(LoopType.Restart, new[] { 0.5f, 0.25f, 1f }, new[] { 3, 15 })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 0.75f, 0f }, new[] { 3, 21 })]
    public void Sequences_loop(LoopType type, float[] xs, int[] callbackFrames)
    {
        var f = new TweenFixture();
        float x = 0;
        var frames = new List<int>();
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.05f, () => frames.Add(f.FrameCount))
            .SetLoops(2, type);
        int[] at = { 6, 15, 24 };
        for (int i = 0; i < at.Length; i++)
        {
            // Steps by the difference, because the entries are absolute frame numbers.
            f.Frames(at[i] - f.FrameCount);
            Assert.Equal(xs[i], x, 4);
        }
        Assert.Equal(callbackFrames, frames);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_fires_the_callbacks_still_ahead_in_order()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var seq = f.Tweens.Sequence()
            .Append(f.T.ScaleTo(0f, 0.1f))
            .InsertCallback(0.1f, () => log.Add("swap picture"))
            .Append(f.T.ScaleTo(1f, 0.2f))
            .InsertCallback(0.02f, () => log.Add("early"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Three frames are 0.05 s: past the callback at 0.02 s, short of the one at 0.1 s.
        f.Frames(3);
        Assert.Equal(new[] { "early" }, log);
        // Completing plays the rest of the timeline at once, so the second scale also reaches its
        // end value of 1.
        seq.Kill(complete: true);
        Assert.Equal(new[] { "early", "swap picture", "complete", "kill" }, log);
        Assert.Equal(Vector3.One, f.T.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_without_completing_fires_only_kill_callbacks()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var seq = f.Tweens.Sequence()
            .Append(f.T.ScaleTo(0f, 0.1f).OnComplete(() => log.Add("child complete")).OnKill(() => log.Add("child kill")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        f.Frames(2);
        seq.Kill();
        // Runs well past the sequence's 0.1 s to show that nothing fires after the kill.
        f.Frames(20);
        Assert.Equal(new[] { "child kill", "kill" }, log);
    }

    [Fact]
    public void A_delayed_call_waits_in_the_chosen_clock()
    {
        var f = new TweenFixture();
        var fired = new List<string>();
        f.Rt.Time.TimeScale = 0; // paused game: only the real-time wait runs
        f.Tweens.DelayedCall(0.1f, () => fired.Add($"game@{f.FrameCount}"));
        f.Tweens.DelayedCall(0.1f, () => fired.Add($"real@{f.FrameCount}")).SetUnscaled();
        var cancelled = f.Tweens.DelayedCall(0.05f, () => fired.Add("cancelled")).SetUnscaled();
        cancelled.Kill();
        f.Frames(12);
        // Frames are counted while the game clock stands still, so the game wait has its whole 0.1
        // s left and ends at 12 + 6 = 18.
        f.Rt.Time.TimeScale = 1;
        f.Frames(6);
        Assert.Equal(new[] { "real@6", "game@18" }, fired);
    }

    [Fact]
    public void A_nested_sequence_plays_inside_its_parent()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var inner = f.Tweens.Sequence()
            .Append(f.T.LocalMoveXTo(1f, 0.1f))
            .AppendCallback(() => log.Add($"inner@{f.FrameCount}"));
        // The inner sequence starts after the interval, at 0.1 s, and lasts 0.1 s. Both callbacks
        // thus fall on frame 12, the inner one first.
        f.Tweens.Sequence()
            .AppendInterval(0.1f)
            .Append(inner)
            .AppendCallback(() => log.Add($"outer@{f.FrameCount}"));
        f.Frames(30);
        Assert.Equal(new[] { "inner@12", "outer@12" }, log);
        Assert.Equal(1f, f.T.LocalPosition.X);
    }

    [Fact]
    public void Children_move_only_with_their_sequence()
    {
        var f = new TweenFixture();
        var move = f.T.LocalMoveXTo(3f, 0.3f);
        var seq = f.Tweens.Sequence().Append(move);
        // Pausing the parent is enough to hold the child, which has no clock of its own once
        // appended.
        seq.Pause();
        f.Frames(30);
        Assert.Equal(0f, f.T.LocalPosition.X);
        Assert.False(move.IsPlaying);
        Assert.Equal(1, f.Tweens.ActiveCount); // the child is the sequence's, not the manager's
        seq.Play();
        // The 30 paused frames do not count: the 0.3 s move needs 18 frames from here and is still
        // alive after 17.
        f.Frames(17);
        Assert.True(move.IsActive);
        f.Frames(1);
        Assert.Equal(3f, f.T.LocalPosition.X);
        Assert.False(move.IsActive);
    }
}
