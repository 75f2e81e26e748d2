/*
 * Checks that tweens show the right value at the right time: delays, loops, start values, time
 * sources, pauses and uneven frames. The tests drive a TweenFixture frame by frame, or call Tick
 * with a chosen length, and read the value between frames. At 60 frames per second 0.1 s is 6
 * frames, and the frame numbers in the assertions follow from that. Values on the way are compared
 * with a tolerance, while end values are mostly compared exactly, because a tween must land on its
 * end and not merely near it.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_move_lands_exactly_on_its_end_value_in_its_end_frame()
    {
        var f = new TweenFixture();
        // Interpolating between values of such different size, z from 800 to 5, can miss the end
        // by a rounding error, so the final comparison allows no tolerance.
        f.T.LocalPosition = new Vector3(0.1f, 0.2f, 800f);
        var end = new Vector3(1.7f, -2.3f, 5f);
        var tween = f.Record(f.T.LocalMoveTo(end, 0.3f).SetEase(Ease.OutQuad));

        // 0.3 s is 18 frames of 1/60 s.
        f.Frames(17);
        Assert.NotEqual(end, f.T.LocalPosition);
        Assert.True(tween.IsActive);
        f.Frames(1);
        Assert.Equal(end, f.T.LocalPosition);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(new[] { "start@1", "step@18", "complete@18", "kill@18" }, f.Calls);
        f.Frames(5);
        // Still the four entries from above: a finished tween logs nothing in later frames.
        Assert.Equal(4, f.Calls.Count);
    }

    /// <summary>
    /// The parent's offset, turn and scale make the local position differ from the world target, so
    /// a move that wrote the target as a local position would miss. Going through the parent costs
    /// some rounding, hence four decimals.
    /// </summary>
    [Fact]
    public void A_world_move_under_a_moved_rotated_parent_reaches_the_world_point()
    {
        var f = new TweenFixture();
        var parent = f.Rt.CreateObject("floor");
        parent.Transform.LocalPosition = new Vector3(3, -1, 0);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        f.T.SetParent(parent.Transform, false);
        f.T.MoveTo(new Vector2(-4, 6), 0.2f);
        f.Frames(12);
        Assert.Equal(-4, f.T.Position.X, 4);
        Assert.Equal(6, f.T.Position.Y, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var f = new TweenFixture();
        float x = 0;
        var tween = f.Record(f.Tweens.To(() => x, v => x = v, 10f, 0.25f).SetDelay(0.5f).SetEase(Ease.Linear));

        f.Frames(20);
        Assert.Equal(0f, x);
        x = 4; // something else moved it during the wait
        f.Frames(10); // 0.5 s: the delay is over, the tween starts from 4
        Assert.Equal(4f, x);
        Assert.Equal(4f, tween.StartValue);
        f.Frames(15); // 0.75 s
        Assert.Equal(10f, x);
        // The start is logged when the 30 delay frames are over, not when the tween is made, and
        // the 15 frames of play end at 45.
        Assert.Equal(new[] { "start@30", "step@45", "complete@45", "kill@45" }, f.Calls);
    }

    /// <summary>
    /// A pass that ends in a frame shows its end value there, so Restart reads 1 and not 0 at frame
    /// 6. At frame 9, halfway through the second pass, Yoyo is on its way back at 0.5, while
    /// Incremental has added a full pass and reads 1.5.
    /// </summary>
    [Theory]
    // Three passes of 0 -> 1 in 0.1 s (6 frames), read at frames 3, 6, 9, 12 and 18.
    [InlineData(LoopType.Restart, new[] { 0.5f, 1f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f, 3f })]
    public void Loops_restart_yoyo_and_increment(LoopType type, float[] expected)
    {
        var f = new TweenFixture();
        float x = 0;
        int steps = 0;
        var tween = f.Tweens.To(() => x, v => x = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        int[] at = { 3, 6, 9, 12, 18 };
        for (int i = 0; i < at.Length; i++)
        {
            // The listed frames are absolute, so only the difference from the current frame is
            // stepped.
            f.Frames(at[i] - f.FrameCount);
            Assert.Equal(expected[i], x, 4);
        }
        Assert.Equal(expected[^1], x); // exactly, not nearly
        Assert.Equal(3, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed_and_completing_it_ends_its_pass()
    {
        var f = new TweenFixture();
        float x = 0;
        var tween = f.Tweens.To(() => x, v => x = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        f.Frames(600 + 9); // 10.15 s: 101 passes done, halfway back on the next
        Assert.True(tween.IsActive);
        // 609 frames at 6 per pass are 101.5 passes. Odd passes run forward, so the 102nd runs
        // backward.
        Assert.Equal(101, tween.CompletedLoops);
        Assert.Equal(0.5f, x, 4);
        tween.Complete();
        Assert.Equal(0f, x); // a backward pass ends at the start value
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The start moves from 2 to 5 during the delay. The absolute end stays 3, while the relative
    /// one becomes 5 + 3 = 8; reading the start too early would give 5.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 3f, 5f)]   // 2 -> 3 absolute
    [InlineData(true, 2f, 3f, 5f)]    // 2 -> 2 + 3
    public void Relative_ends_are_offsets_from_the_start_read_after_the_delay(bool relative, float start, float end, float changedTo)
    {
        var f = new TweenFixture();
        float x = start;
        f.Tweens.To(() => x, v => x = v, end, 0.1f).SetRelative(relative).SetDelay(0.1f);
        x = changedTo; // before the delay ends
        f.Frames(12);
        Assert.Equal(relative ? changedTo + end : end, x);
    }

    [Fact]
    public void From_jumps_to_its_start_at_once_and_plays_to_the_end()
    {
        var f = new TweenFixture();
        f.T.LocalScale = Vector3.One;
        // From writes its value during the call itself, before the delay is even set.
        var tween = f.T.ScaleTo(1f, 0.2f).From(new Vector3(0.2f)).SetDelay(0.1f);
        Assert.Equal(new Vector3(0.2f), f.T.LocalScale); // not a flash of the full size during the delay
        // Frame 6 is where the delay ends, so the scale is still at its start; 12 more frames play
        // the 0.2 s.
        f.Frames(6);
        Assert.Equal(new Vector3(0.2f), f.T.LocalScale);
        f.Frames(12);
        Assert.Equal(Vector3.One, f.T.LocalScale);
        Assert.Equal(new Vector3(0.2f), tween.StartValue);
    }

    [Fact]
    public void Value_tweens_report_every_frame_and_int_values_round()
    {
        var f = new TweenFixture();
        var ints = new List<int>();
        float last = -1;
        f.Tweens.Value(0, 100, 0.1f, v => ints.Add(v)).SetEase(Ease.Linear);
        f.Tweens.Value(5f, -5f, 0.1f, v => last = v);
        f.Frames(6);
        // Made between frames at time 0, so its first step is already 1/60 s in.
        Assert.Equal(new[] { 17, 33, 50, 67, 83, 100 }, ints);
        Assert.Equal(-5f, last);
    }

    [Theory]
    [InlineData(TweenTime.Game, false)]
    [InlineData(TweenTime.Unscaled, true)]
    [InlineData(TweenTime.Realtime, true)]
    public void At_time_scale_0_only_tweens_off_game_time_play(TweenTime time, bool plays)
    {
        var f = new TweenFixture();
        f.Rt.Time.TimeScale = 0;
        float x = 0;
        var tween = f.Tweens.To(() => x, v => x = v, 1f, 0.5f).SetUpdate(time);
        f.Frames(30);
        Assert.Equal(plays ? 1f : 0f, x);
        // The game-time tween is held, not ended, so it stays active and plays its 30 frames once
        // the scale is back at 1.
        Assert.Equal(!plays, tween.IsActive);
        f.Rt.Time.TimeScale = 1;
        f.Frames(30);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void SetUnscaled_is_the_short_form_of_unscaled_time()
    {
        var f = new TweenFixture();
        Assert.Equal(TweenTime.Unscaled, f.Tweens.Value(0f, 1f, 1f, _ => { }).SetUnscaled().UpdateTime);
        Assert.Equal(TweenTime.Game, f.Tweens.Value(0f, 1f, 1f, _ => { }).SetUnscaled(false).UpdateTime);
    }

    [Fact]
    public void A_clock_that_jumps_lands_exactly_where_the_time_says()
    {
        var f = new TweenFixture();
        float x = 0;
        var tween = f.Tweens.To(() => x, v => x = v, 8f, 0.3f).SetEase(Ease.InOutCubic);
        // The long frames put the tween at 0.1 / 0.3 = 1/3 and then 0.15 / 0.3 = 1/2 of its
        // length. The value must depend on elapsed time alone, not on how many frames it took.
        f.Rt.Tick(0.1); // one long frame
        Assert.Equal(8f * Easing.Evaluate(Ease.InOutCubic, 1f / 3f), x, 4);
        f.Rt.Tick(0.05);
        Assert.Equal(8f * Easing.Evaluate(Ease.InOutCubic, 0.5f), x, 4);
        f.Rt.Tick(0.3); // past the end in one step
        Assert.Equal(8f, x);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_carries_on_from_there()
    {
        var f = new TweenFixture();
        float x = 0;
        var tween = f.Tweens.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear);
        f.Frames(6);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // The 60 paused frames do not count: 6 before and 6 after make the 12 frames of 0.2 s, so
        // the tween is still active after 5.
        f.Frames(60);
        Assert.Equal(0.5f, x, 4);
        tween.Play();
        f.Frames(5);
        Assert.True(tween.IsActive);
        f.Frames(1);
        Assert.Equal(1f, x);
        Assert.Equal(0.2f, tween.Elapsed, 5);
        Assert.Equal(0.2f, tween.Duration);
    }
}
