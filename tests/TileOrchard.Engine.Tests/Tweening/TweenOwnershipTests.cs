/*
 * Checks who may end a tween and what ending it does: a direct Kill, a kill by target or id, a
 * tween's own callback, a destroyed owner, a disabled link or a fault. A test builds a
 * TweenFixture, starts tweens, steps whole frames with Frames, then compares the "name@frame" log,
 * the animated value and IsActive. Frames run at 60 per second, so a duration in seconds times 60
 * gives the frame in which a tween ends. Tweens inside a sequence belong to that sequence, which
 * several tests rely on when they count kills or expect an error.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Tweening;

public class TweenOwnershipTests
{
    /// <summary>
    /// With complete false the only callback is the kill and the value stays where frame 6 left it.
    /// With true the tween jumps to 9 and reports step and complete before kill, still stamped 6
    /// because no frame passes in between.
    /// </summary>
    [Theory]
    // Killed at frame 6 of an 18-frame move from x 0 to 9.
    [InlineData(false, new[] { "kill@6" }, false)]
    [InlineData(true, new[] { "step@6", "complete@6", "kill@6" }, true)]
    public void Kill_with_and_without_completing(bool complete, string[] callbacks, bool atEnd)
    {
        var f = new TweenFixture();
        var tween = f.Record(f.T.LocalMoveXTo(9f, 0.3f));
        f.Frames(6);
        float before = f.T.LocalPosition.X;
        // Drops the start@1 logged while playing, so that the list holds only what Kill itself
        // causes.
        f.Calls.Clear();
        tween.Kill(complete);
        Assert.Equal(callbacks, f.Calls);
        Assert.Equal(atEnd ? 9f : before, f.T.LocalPosition.X);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);

        // Thirty frames reach well past frame 18, where a live tween would have logged its step
        // and complete.
        f.Frames(30); // a dead tween does nothing more, and killing again is harmless
        tween.Kill(true);
        tween.Dispose();
        Assert.Equal(callbacks, f.Calls);
        Assert.Equal(atEnd ? 9f : before, f.T.LocalPosition.X);
    }

    /// <summary>
    /// In the row for update with true, the second update@1 comes from the completing jump. That
    /// callback asks for Kill(true) again, yet step, complete and kill still follow just once.
    /// </summary>
    [Theory]
    // An 18-frame move from x 0 to 9 that kills itself from one of its own callbacks. Asking to complete
    // again from a callback that the completing jump fires must not start the jump over.
    [InlineData("start", false, new[] { "start@1", "kill@1" }, false)]
    [InlineData("start", true, new[] { "start@1", "update@1", "step@1", "complete@1", "kill@1" }, true)]
    [InlineData("update", false, new[] { "start@1", "update@1", "kill@1" }, false)]
    [InlineData("update", true, new[] { "start@1", "update@1", "update@1", "step@1", "complete@1", "kill@1" }, true)]
    [InlineData("complete", false, new[] { "start@1", "update@1", "step@18", "complete@18", "kill@18" }, true)]
    [InlineData("complete", true, new[] { "start@1", "update@1", "step@18", "complete@18", "kill@18" }, true)]
    public void A_tween_killed_from_its_own_callback_dies_once(string from, bool complete, string[] callbacks, bool atEnd)
    {
        var f = new TweenFixture();
        // Declared before it is assigned because the callbacks capture it; they first run inside
        // Frames, when it is set.
        Tweener<float>? tween = null;
        int kills = 0;
        // The cap only keeps a broken engine from overflowing the stack.
        void KillIf(string at) { if (at == from && kills++ < 5) tween!.Kill(complete); }
        // The handlers set here take the place of those from Record: start@1 is expected once, not
        // twice. The step and kill entries still come from Record.
        tween = f.Record(f.T.LocalMoveXTo(9f, 0.3f))
            .OnStart(() => { f.Calls.Add($"start@{f.FrameCount}"); KillIf("start"); })
            .OnUpdate(() => { if (f.FrameCount == 1) f.Calls.Add($"update@{f.FrameCount}"); KillIf("update"); })
            .OnComplete(() => { f.Calls.Add($"complete@{f.FrameCount}"); KillIf("complete"); });
        f.Frames(30);
        Assert.Equal(callbacks, f.Calls);
        Assert.Equal(atEnd, f.T.LocalPosition.X == 9f);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The first callback is due at 0.1 s, frame 6. A plain kill leaves the one at 0.2 s unfired,
    /// while completing runs through the rest of the timeline at once, so second is stamped 6 and
    /// not 12.
    /// </summary>
    [Theory]
    // A sequence with callbacks at 0.1 s and 0.2 s whose first callback kills it.
    [InlineData(false, new[] { "first@6", "kill@6" })]
    [InlineData(true, new[] { "first@6", "second@6", "complete@6", "kill@6" })]
    public void A_sequence_killed_from_its_own_callback_fires_what_lies_ahead_only_when_completed(bool complete, string[] expected)
    {
        var f = new TweenFixture();
        Sequence? seq = null;
        seq = f.Tweens.Sequence()
            .Append(f.T.ScaleTo(2f, 0.3f))
            .InsertCallback(0.1f, () => { f.Calls.Add($"first@{f.FrameCount}"); seq!.Kill(complete); })
            .InsertCallback(0.2f, () => f.Calls.Add($"second@{f.FrameCount}"))
            .OnComplete(() => f.Calls.Add($"complete@{f.FrameCount}"))
            .OnKill(() => f.Calls.Add($"kill@{f.FrameCount}"));
        f.Frames(30);
        Assert.Equal(expected, f.Calls);
        // The 0.3 s scale is a third of the way through when the kill comes, so it reaches 2 only
        // if completing carries the sequence's children to their ends too.
        Assert.Equal(complete, f.T.LocalScale == new Vector3(2f));
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_lands_on_its_end()
    {
        var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(1, 1, 0);
        // Only 3 of the 60 delay frames pass, so the start value has not been read by playing.
        // Complete must read it first: (1, 1, 0) plus the relative (2, 0, 0) gives (3, 1, 0).
        var tween = f.T.LocalMoveTo(new Vector3(2, 0, 0), 0.3f).SetRelative().SetDelay(1f);
        f.Frames(3);
        tween.Complete();
        Assert.Equal(new Vector3(3, 1, 0), f.T.LocalPosition);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var f = new TweenFixture();
        var other = f.Rt.CreateObject("other").Transform;
        var move = f.T.LocalMoveTo(new Vector3(5, 0, 0), 1f);
        var scale = f.T.ScaleTo(2f, 1f);
        var second = f.T.LocalMoveTo(new Vector3(-5, 0, 0), 1f); // a new tween does not replace the first
        var elsewhere = other.ScaleTo(3f, 0.5f);
        var seq = f.Tweens.Sequence().Append(f.T.LocalRotateTo(90, 0.5f)); // nested: its sequence owns it
        f.Frames(3);
        Assert.True(move.IsActive && second.IsActive);

        // The count is 3 for move, scale and second. The rotation also animates this transform but
        // is left out, because its sequence owns it.
        Assert.Equal(3, f.T.KillTweens(complete: true));
        Assert.False(move.IsActive || scale.IsActive || second.IsActive);
        Assert.Equal(new Vector3(2f), f.T.LocalScale);
        // Both moves jump to their ends, x 5 and then x -5, so the later one decides the final
        // position.
        Assert.Equal(new Vector3(-5, 0, 0), f.T.LocalPosition); // completed in creation order
        Assert.True(elsewhere.IsActive);
        Assert.True(seq.IsActive);
        Assert.True(f.Tweens.IsTweening(other));
        // False although the nested rotation is still to play on this transform: the query, like
        // the kill, passes over tweens held by a sequence.
        Assert.False(f.Tweens.IsTweening(f.T));

        // Frame 33 is past the 30 frames that the scale of the other object and the nested
        // rotation need.
        f.Frames(30);
        Assert.Equal(new Vector3(3f), other.LocalScale);
        Assert.Equal(90f, f.T.LocalRotation);
    }

    [Fact]
    public void Kill_by_id_and_by_target_and_id()
    {
        var f = new TweenFixture();
        var punch = f.T.PunchScale(new Vector3(0.2f), 0.3f).SetId("punch");
        var state = f.T.ScaleTo(1.2f, 0.3f).SetId("state");
        var otherPunch = f.Tweens.Value(0f, 1f, 1f, _ => { }).SetId("punch");
        // Target and id must both match: state has the right target but another id, and otherPunch
        // has the id but was not made on this transform.
        Assert.Equal(1, f.Tweens.KillTweensOf(f.T, "punch", complete: true));
        Assert.False(punch.IsActive);
        Assert.True(state.IsActive && otherPunch.IsActive);
        Assert.Equal(1, f.Tweens.KillById("punch"));
        Assert.False(otherPunch.IsActive);
        // Just state is left by now, hence a count of 1.
        Assert.Equal(1, f.Tweens.KillAll());
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    public enum Ownership { Link, AddTo, TargetComponent, TargetTransform }

    /// <summary>
    /// Each way of tying a tween to an object must end the same: no kill callback, no further
    /// setter call and nothing left in ActiveCount.
    /// </summary>
    [Theory]
    [InlineData(Ownership.Link)]
    [InlineData(Ownership.AddTo)]
    [InlineData(Ownership.TargetComponent)]
    [InlineData(Ownership.TargetTransform)]
    public void A_tween_whose_owner_or_target_is_destroyed_stops_without_callbacks(Ownership how)
    {
        var f = new TweenFixture();
        var owner = f.Go.AddComponent<Owner>();
        float x = 0;
        int updates = 0;
        // The getter and setter work on a local variable, so nothing ties the tween to the object
        // until the switch below does.
        var tween = f.Tweens.To(() => x, v => x = v, 1f, 1f).OnUpdate(() => updates++);
        switch (how)
        {
            case Ownership.Link: tween.SetLink(owner); break;
            case Ownership.AddTo: tween.AddTo(owner); break;
            case Ownership.TargetComponent: tween.SetTarget(owner); break;
            case Ownership.TargetTransform: tween.SetTarget(f.T); break;
        }
        f.Record(tween);
        f.Frames(3);
        f.Rt.Destroy(f.Go);
        f.Frames(1); // the tween still runs in the frame of the Destroy call; the object dies at its end
        // Read after the frame in which the object dies, since the tween may still move x and log
        // updates during that frame.
        float last = x;
        int seenUpdates = updates;
        f.Calls.Clear();

        // The tween lasts 60 frames, so 120 more would expose one that went on playing unseen or
        // completed late.
        f.Frames(120);
        Assert.Empty(f.Calls);
        Assert.Equal(last, x);
        Assert.Equal(seenUpdates, updates);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_skips_a_child_whose_target_died_and_still_finishes()
    {
        var f = new TweenFixture();
        var doomed = f.Rt.CreateObject("doomed").Transform;
        int touchedDead = 0;
        bool done = false;
        // The append and the join run side by side for 12 frames. Destroying one target at frame 2
        // must neither stop the other child nor keep OnComplete from firing.
        var seq = f.Tweens.Sequence()
            .Append(doomed.ScaleTo(0f, 0.2f).OnUpdate(() => { if (doomed.GameObject.IsDestroyed) touchedDead++; }))
            .Join(f.T.LocalMoveXTo(4f, 0.2f))
            .OnComplete(() => done = true);
        f.Frames(2);
        f.Rt.Destroy(doomed.GameObject);
        f.Frames(20);
        // The counter rises only if the child's update runs while its object is already destroyed.
        Assert.Equal(0, touchedDead);
        Assert.True(done);
        Assert.Equal(4f, f.T.LocalPosition.X);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Disabling at frame 15 of 30 kills the tween, holds it at 0.5, or has no effect, depending on
    /// the behaviour.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.KillOnDisable)]
    [InlineData(LinkBehaviour.PauseOnDisable)]
    [InlineData(LinkBehaviour.KillOnDestroy)]
    public void A_linked_tween_follows_its_component_being_switched_off(LinkBehaviour behaviour)
    {
        var f = new TweenFixture();
        var owner = f.Go.AddComponent<Owner>();
        float x = 0;
        var tween = f.Record(f.Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLink(owner, behaviour));
        f.Frames(15); // halfway
        f.Go.SetActive(false);
        f.Frames(30);
        f.Go.SetActive(true);
        switch (behaviour)
        {
            case LinkBehaviour.KillOnDisable:
                Assert.False(tween.IsActive);
                // The link is checked when the tweens next run, so the kill is stamped 16 and not
                // 15, and x gets no further step in that frame.
                Assert.Equal(new[] { "start@1", "kill@16" }, f.Calls);
                Assert.Equal(0.5f, x, 4);
                break;
            case LinkBehaviour.PauseOnDisable:
                Assert.Equal(0.5f, x, 4);
                f.Frames(15);
                Assert.Equal(1f, x);
                // 15 frames played, 30 paused and 15 played again make frame 60. The last entry is
                // the kill, so complete is the one before it.
                Assert.Equal("complete@60", f.Calls[^2]);
                break;
            default:
                Assert.Equal(1f, x);
                // KillOnDestroy takes no notice of the disabled object, so the tween finishes on
                // time while the object is off.
                Assert.Equal("complete@30", f.Calls[^2]);
                break;
        }
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_carry_on()
    {
        var f = new TweenFixture();
        // With this off, the faults are gathered in Rt.Exceptions for the count below instead of
        // ending the test.
        f.Host.ThrowOnException = false;
        float a = 0, b = 0;
        bool aDone = false;
        var faulty = f.Tweens.To(() => a, v => a = v, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => aDone = true);
        var brokenSetter = f.Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.1f);
        var fine = f.Tweens.To(() => b, v => b = v, 1f, 0.1f);
        bool later = false;
        // The callbacks fall due in frames 2 and 3, so the second proves that the sequence
        // outlives the fault in the first.
        f.Tweens.Sequence()
            .InsertCallback(0.02f, () => throw new InvalidOperationException("callback"))
            .InsertCallback(0.05f, () => later = true);
        f.Frames(6);
        Assert.True(later);
        Assert.Equal(1f, a);
        Assert.True(aDone); // a faulty callback does not stop its own tween either
        Assert.Equal(1f, b);
        Assert.False(brokenSetter.IsActive); // dropped after its first fault, not reported every frame
        // The faulty update throws in each of its 6 frames, the setter once before its tween is
        // dropped, and the sequence callback once.
        Assert.Equal(6 + 1 + 1, f.Rt.Exceptions.Count);
        Assert.False(faulty.IsActive || fine.IsActive);
    }

    [Fact]
    public void Misuse_gives_clear_errors()
    {
        var f = new TweenFixture();
        var child = f.Tweens.Value(0f, 1f, 1f, _ => { });
        // From here the sequence owns child, so killing it, delaying it or appending it elsewhere
        // must throw.
        var seq = f.Tweens.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(child));
        // An endless child would leave the sequence without an end.
        Assert.Throws<InvalidOperationException>(() => seq.Append(f.Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Tweens.Value(0f, 1f, -1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(0));
        child.Dispose(); // ownership clean-up never throws
        f.Frames(1);
        // The sequence is one frame into its 1 s, and a sequence that has started takes no more
        // steps.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        var played = f.Tweens.Value(0f, 1f, 1f, _ => { });
        f.Frames(1);
        // A tween that has already played on its own cannot be moved into a sequence.
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(played));
    }
}
