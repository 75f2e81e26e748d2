/*
 * Covers tweens and sequences that outlive their end: completing takes them off the running list,
 * and Restart puts them back. TweenFixture supplies a runtime, an object to move, and a frame
 * stepper; Record writes a tween's events with their frame number into Calls. A frame lasts 1/60
 * s, so 0.1 s is 6 frames, and the expected positions and event frames follow from that. Other
 * tests end such tweens for good, or use them where that is not allowed.
 */
namespace TileOrchard.Engine.Tests.Tweening;

/// <summary>Tweens made with SetAutoKill(false): they complete without dying and play again on Restart.</summary>
public class KeptTweenTests
{
    [Fact]
    public void A_kept_tween_completes_waits_off_the_list_and_plays_again_from_where_the_property_is()
    {
        var f = new TweenFixture();
        var tween = f.Record(f.T.LocalMoveXTo(9f, 0.1f).SetEase(Ease.Linear).SetAutoKill(false)); // 6 frames
        f.Frames(6);
        // The list holds no kill entry, which shows that completing did not end the tween.
        Assert.Equal(new[] { "start@1", "step@6", "complete@6" }, f.Calls);
        Assert.Equal(9f, f.T.LocalPosition.X);
        Assert.True(tween.IsActive && tween.IsComplete);
        Assert.False(tween.IsPlaying);
        // Waiting, it is not running: not counted, not found, not killed by target.
        Assert.Equal(0, f.Tweens.ActiveCount);
        Assert.False(f.Tweens.IsTweening(f.T));
        Assert.Equal(0, f.T.KillTweens());
        Assert.True(tween.IsActive);

        // Moved by hand while the tween waits. Restart has to read this new position as its start,
        // not reuse the old start of 0.
        f.T.LocalPosition = new System.Numerics.Vector3(3f, 0, 0);
        f.Frames(10);
        Assert.Equal(3f, f.T.LocalPosition.X); // a waiting tween writes nothing
        f.Calls.Clear();
        Assert.True(tween.Restart());
        Assert.Equal(3f, f.T.LocalPosition.X); // nothing is put back
        Assert.True(f.Tweens.IsTweening(f.T));
        f.Frames(3);
        // Half of the 6 frames are done: 3 + (9 - 3) * 3/6 = 6.
        Assert.Equal(6f, f.T.LocalPosition.X, 4); // from 3, where it was when it started again, to 9
        f.Frames(3);
        Assert.Equal(9f, f.T.LocalPosition.X);
        // 16 frames had passed before the restart, so the second run covers frames 17 to 22.
        Assert.Equal(new[] { "start@17", "step@22", "complete@22" }, f.Calls);
    }

    [Fact]
    public void Restart_mid_play_starts_over_from_where_it_is_and_the_end_comes_a_full_run_later()
    {
        var f = new TweenFixture();
        // Linear, 6 units in 6 frames, so the position after frame 3 is 3.
        var tween = f.Record(f.T.LocalMoveXTo(6f, 0.1f).SetEase(Ease.Linear).SetAutoKill(false));
        f.Frames(3);
        Assert.Equal(3f, f.T.LocalPosition.X, 4);
        f.Calls.Clear();
        tween.Pause();
        tween.Restart(); // paused or not
        Assert.Equal(3f, f.T.LocalPosition.X, 4);
        f.Frames(3);
        // The restarted run covers the 3 units left in a full 6 frames: 3 + 3 * 3/6 = 4.5. A tween
        // that had merely gone on would be at 6 by now.
        Assert.Equal(4.5f, f.T.LocalPosition.X, 4);
        f.Frames(2);
        // Frame 8, five frames into the new run. It ends with the sixth, at frame 9.
        Assert.True(tween.IsPlaying);
        f.Frames(1);
        Assert.Equal(6f, f.T.LocalPosition.X);
        Assert.Equal(new[] { "start@4", "step@9", "complete@9" }, f.Calls);
    }

    [Fact]
    public void ChangeValues_retargets_a_restarted_tween_and_shows_the_new_start_at_once()
    {
        var f = new TweenFixture();
        var tween = f.T.LocalMoveXTo(9f, 0.1f).SetAutoKill(false);
        f.Frames(6);
        tween.Restart();
        // Allowed because the restarted tween has not had its first frame yet. The new start is
        // written to the property within this call, before a frame runs.
        tween.ChangeValues(-2f, 4f);
        Assert.Equal(-2f, f.T.LocalPosition.X);
        f.Frames(6);
        Assert.Equal(4f, f.T.LocalPosition.X);
        Assert.Equal((-2f, 4f), (tween.StartValue, tween.EndValue));
        // Once it has started its values are its own.
        tween.Restart();
        // This one frame starts the tween, and from then on ChangeValues throws.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => tween.ChangeValues(0f, 1f));
    }

    public static TheoryData<string> Endings => new() { "kill", "kill completing", "dispose", "target destroyed", "link destroyed" };

    // What ends a kept tween for good, while it runs or while it waits: Restart then answers false, plays
    // nothing, and the owner builds a new one; an old reference cannot wake it.
    [Theory, MemberData(nameof(Endings))]
    public void A_kept_tween_that_was_ended_stays_dead_and_Restart_answers_false(string how)
    {
        // Six frames let the tween complete and wait; three leave it halfway through its run. Each
        // ending must hold in both states.
        foreach (bool waiting in new[] { false, true })
        {
            var f = new TweenFixture();
            var owner = f.Go.AddComponent<Owner>();
            var tween = f.Record(f.T.LocalMoveXTo(9f, 0.1f).SetAutoKill(false).SetLink(owner));
            f.Frames(waiting ? 6 : 3);
            switch (how)
            {
                case "kill": tween.Kill(); break;
                case "kill completing": tween.Kill(complete: true); break;
                case "dispose": tween.Dispose(); break;
                // Destroying is followed by a frame so that the tween has met the loss before
                // Restart is tried.
                case "target destroyed": f.Rt.Destroy(f.Go); f.Frames(1); break;
                case "link destroyed": f.Rt.Destroy(owner); f.Frames(1); break;
            }
            // Taken after the ending, since a completing kill may itself move the object and fire
            // callbacks. From here on nothing may change.
            float x = f.T.LocalPosition.X;
            int calls = f.Calls.Count;
            Assert.False(tween.Restart());
            f.Frames(10);
            Assert.False(tween.IsActive);
            Assert.Equal(x, f.T.LocalPosition.X);
            Assert.Equal(calls, f.Calls.Count);
            Assert.Equal(0, f.Tweens.ActiveCount);
        }
    }

    [Fact]
    public void Kill_fires_OnKill_once_and_Complete_on_a_kept_tween_jumps_to_the_end_without_dying()
    {
        var f = new TweenFixture();
        var tween = f.Record(f.T.LocalMoveXTo(9f, 0.1f).SetAutoKill(false));
        f.Frames(2);
        // Jumps to the end without waiting for a frame, so step and complete are logged at frame
        // 2, the frame already reached.
        tween.Complete();
        Assert.Equal(9f, f.T.LocalPosition.X);
        Assert.True(tween.IsActive && tween.IsComplete && !tween.IsPlaying);
        tween.Complete(); // already at its end: nothing more
        Assert.Equal(new[] { "start@1", "step@2", "complete@2" }, f.Calls);
        // The tween is already complete, so this adds a kill entry but no second complete. The
        // Kill after it adds nothing.
        tween.Kill(complete: true);
        tween.Kill();
        Assert.Equal(new[] { "start@1", "step@2", "complete@2", "kill@2" }, f.Calls);
    }

    [Fact]
    public void A_kept_sequence_plays_its_children_as_new_with_changed_ends_and_kept_tweens_stay_out_of_sequences()
    {
        var f = new TweenFixture();
        // Two moves of 6 frames each make a run of 12, so the closing callback fires at frames 12
        // and 24.
        var seq = f.Tweens.Sequence()
            .Append(f.T.LocalMoveXTo(6f, 0.1f))
            .Append(f.T.LocalMoveXTo(0f, 0.1f))
            .AppendCallback(() => f.Calls.Add($"cb@{f.FrameCount}"))
            .SetAutoKill(false);
        f.Frames(12);
        Assert.Equal(0f, f.T.LocalPosition.X);
        Assert.True(seq.Restart());
        ((Tweener<float>)seq.ChildAt(0)).ChangeEndValue(-4f);
        // The first child now runs from 0 to its changed end, -4. The second then starts from -4
        // and moves back to 0.
        f.Frames(6);
        // The second child waited its turn: it did not put back its start value over the first one's run.
        Assert.Equal(-4f, f.T.LocalPosition.X);
        f.Frames(6);
        Assert.Equal(0f, f.T.LocalPosition.X);
        Assert.Equal(new[] { "cb@12", "cb@24" }, f.Calls);

        var kept = f.T.LocalMoveYTo(1f, 0.1f).SetAutoKill(false);
        // A kept tween cannot join a sequence, and below, a tween already in one cannot be made
        // kept.
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(kept));
        var nested = f.T.LocalMoveYTo(1f, 0.1f);
        f.Tweens.Sequence().Append(nested);
        Assert.Throws<InvalidOperationException>(() => nested.SetAutoKill(false));
        // Restart on a tween that was never kept throws, unlike on a kept one that has been ended,
        // where it returns false.
        Assert.Throws<InvalidOperationException>(() => f.T.LocalMoveYTo(1f, 0.1f).Restart()); // not a kept one
    }

    [Fact]
    public void A_kept_tween_restarted_from_its_own_OnComplete_stays_on_the_list_once()
    {
        var f = new TweenFixture();
        // Declared before it is assigned because the callback below refers to the tween it belongs
        // to.
        Tweener<float>? tween = null;
        int completes = 0;
        // Restarts after the first and second completion but not the third. Three runs of 3 frames
        // end well within the 30 frames played.
        tween = f.T.LocalMoveXTo(6f, 0.05f).SetAutoKill(false).OnComplete(() => { if (++completes < 3) tween!.Restart(); });
        f.Frames(30);
        Assert.Equal(3, completes);
        Assert.Equal(0, f.Tweens.ActiveCount);
        tween.Restart();
        Assert.Equal(1, f.Tweens.ActiveCount);
        tween.Restart();
        Assert.Equal(1, f.Tweens.ActiveCount);
    }
}
