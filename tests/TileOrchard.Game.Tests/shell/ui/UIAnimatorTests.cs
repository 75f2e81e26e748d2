/*
 * Plays records on a headless view and steps the host's clock to see where the view ends up.
 * Position, rotation, alpha and scale are read straight after a step or a stop, so the amount of
 * time stepped decides the expected numbers.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

public class UIAnimatorTests
{
    private readonly UiAnimKit _kit = new();

    [Fact]
    public void A_loop_repeats_from_the_start_value_until_stopped_and_stopping_one_kind_leaves_the_others()
    {
        var v = _kit.View("Badge", null, null, new Vector2(0, 100));
        var loop = UiAnimKit.Record(AnimationType.Loop, r =>
        {
            // Linear easing makes half the time half the distance: 10.25 s / 0.5 s = 20.5 passes,
            // and after an even number of yoyo passes the view rises again, so Y = 100 + 0.5 * 20
            // = 110.
            UiAnimKit.Part(r.move, 0.5f, by: new Vector3(0, 20, 0));
            r.move.ease = Ease.Linear;
            r.move.numberOfLoops = -1;
            r.move.loopType = LoopType.Yoyo;
        });
        UIAnimator.Play(v, loop);

        _kit.Host.Step(10.25); // twenty passes and a half: halfway up again
        Assert.Equal(110f, v.Position.Y, 2);

        var punch = UiAnimKit.Record(AnimationType.Punch, r => UiAnimKit.Part(r.rotate, 0.5f, by: new Vector3(15, 0, 0)));
        UIAnimator.Play(v, punch);
        // The count of 1 shows that the punch was not stopped along with the loop.
        Assert.Equal(1, UIAnimator.StopAnimations(v, AnimationType.Loop, complete: false));
        var stoppedAt = v.Position;
        _kit.Host.Frames(6);
        Assert.Equal(stoppedAt, v.Position);
        Assert.NotEqual(0f, v.Rotation); // the punch plays on
        _kit.Host.Step(0.5);
        Assert.Equal(0f, v.Rotation);
    }

    [Fact]
    public void A_state_goes_from_where_it_is_to_start_plus_by_and_completing_it_lands_there()
    {
        var v = _kit.View("Toggle", null, null);
        v.Alpha = 0.8f;
        var state = UiAnimKit.Record(AnimationType.State, r =>
        {
            // A fade takes its change from X. The end is counted from the start value 1, not from
            // the current 0.8, so alpha lands on 1 - 0.5 = 0.5.
            UiAnimKit.Part(r.fade, 1f, by: new Vector3(-0.5f, 0, 0));
            UiAnimKit.Part(r.scale, 1f, by: new Vector3(0.25f, 0.25f, 0));
        });

        UIAnimator.Play(v, state);
        _kit.Host.Frame();
        Assert.InRange(v.Alpha, 0.5f, 0.8f);
        UIAnimator.StopAnimations(v, AnimationType.State, complete: true);
        Assert.Equal((0.5f, new Vector3(1.25f, 1.25f, 1f)), (v.Alpha, v.Scale));
    }
}
