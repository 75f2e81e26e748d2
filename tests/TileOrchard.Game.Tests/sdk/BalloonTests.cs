/*
 * Checks the balloon at three levels: its math and physics alone on a headless host, single curve
 * flights on the play screen, and the timed cycle that sends one balloon after another. The first
 * group builds its own balloon with PhysicsBalloon; the other two take theirs from OverlayTest,
 * along with the layer, the popup and the host. The tests move time on with Host.Step and
 * Host.Frame, and mostly look just before and just after a moment when something is due. The two
 * play screen classes share static game state, so they sit in one collection and do not run in
 * parallel.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The balloon itself: the curve, the bounces, leaving the view.</summary>
public sealed class BalloonMathTests
{
    /// <summary>
    /// Velocity in, edge name, then the expected direction at length 1. For example (3, 4) has
    /// length 5, so its direction is (0.6, 0.8); the right edge turns x round to give (-0.6, 0.8).
    /// The row at rest matters because dividing by a length of zero would give NaN.
    /// </summary>
    public static TheoryData<float, float, string, float, float> Bounces => new()
    {
        { 3, 4, "RightEdge", -0.6f, 0.8f },
        { -3, 4, "LeftEdge", 0.6f, 0.8f },
        { 3, 4, "TopEdge", 0.6f, -0.8f },
        { 3, -4, "BottomEdge", 0.6f, 0.8f },
        // Along the edge: nothing to mirror, only the speed is set.
        { 5, 0, "TopEdge", 1f, 0f },
        // Standing still stays still.
        { 0, 0, "RightEdge", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void A_bounce_mirrors_the_direction_and_sets_the_speed(float vx, float vy, string edge, float rx, float ry)
    {
        using var host = new HeadlessHost();
        var (balloon, body) = PhysicsBalloon(host);
        var wall = host.Runtime.CreateObject(edge);
        wall.Tag = "Edge";
        body.Velocity = new Vector2(vx, vy);
        // The handler is called directly, so where the wall and the balloon stand plays no part.
        balloon.OnTriggerEnter2D(wall.AddComponent<BoxTrigger2D>());
        // The speed is set, not scaled: with a Resilience of 2.5, an incoming speed of 5 leaves as
        // 2.5, here (-1.5, 2) for the first row.
        Assert.Equal(new Vector2(rx, ry) * balloon.Resilience, body.Velocity);
    }

    /// <summary>
    /// Tag and name are both needed: the first row has a valid edge name with the wrong tag, the
    /// second the right tag with a name that is no edge.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "RightEdge")]
    [InlineData("Edge", "Floor")]
    public void Other_colliders_do_not_bounce_it(string tag, string name)
    {
        using var host = new HeadlessHost();
        var (balloon, body) = PhysicsBalloon(host);
        var other = host.Runtime.CreateObject(name);
        other.Tag = tag;
        body.Velocity = new Vector2(3, 4);
        balloon.OnTriggerEnter2D(other.AddComponent<BoxTrigger2D>());
        Assert.Equal(new Vector2(3, 4), body.Velocity);
    }

    [Fact]
    public void De_casteljau_points()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(4, 8, 0);
        var p2 = new Vector3(8, 0, 2);
        // At t = 0.5 the weights (1-t)², 2t(1-t) and t² are 0.25, 0.5 and 0.25, which gives (4, 4,
        // 0.5).
        Assert.Equal(0.25f * p0 + 0.5f * p1 + 0.25f * p2, BezierCurve.Bezier(0.5f, [p0, p1, p2]));
        Assert.Equal(p0, BezierCurve.Bezier(0f, [p0, p1, p2]));
        Assert.Equal(p2, BezierCurve.Bezier(1f, [p0, p1, p2]));
        // A single control point is the whole curve, whatever t is.
        Assert.Equal(p1, BezierCurve.Bezier(0.3f, [p1]));
        Assert.Equal(new Vector3(1, 2, 0), BezierCurve.Bezier(p0, p1, 0.25f));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_curve_of_any_length_through_evenly_spaced_points_on_a_line_is_that_line(int count)
    {
        // Control points evenly spaced on a line give a curve that runs along it at an even pace.
        var points = Enumerable.Range(0, count).Select(i => new Vector3(i, 2 * i, -i)).ToList();
        foreach (float t in new[] { 0f, 0.3f, 0.5f, 1f })
        {
            // The last point is (count - 1) steps along (1, 2, -1), and t takes that share of the
            // way: 40 points at t = 0.5 give (19.5, 39, -19.5). The comparison allows for rounding
            // in long curves.
            var expected = new Vector3(1, 2, -1) * (count - 1) * t;
            Assert.True(Vector3.Distance(expected, BezierCurve.Bezier(t, points)) < 1e-3f, $"t = {t}");
        }
    }

    [Fact]
    public void A_physics_flight_is_one_push_from_start_to_end_times_the_start_force_and_each_flight_starts_from_rest()
    {
        using var host = new HeadlessHost();
        // Without a camera screen points stand for world points.
        var (balloon, body) = PhysicsBalloon(host, new Vector3(100, 100, 0), new Vector3(101, 101, 0), new Vector3(103, 104, 0));
        // Only the first and last points count: (103, 104) - (100, 100) = (3, 4), times 10 is a
        // force of (30, 40). The middle point has no influence.
        balloon.StartForce = 10;
        for (int flight = 0; flight < 2; flight++)
        {
            body.Velocity = new Vector2(7, -7); // left over from an earlier flight
            balloon.Play();
            host.Frame();
            // With a frame time of zero the expected push would be zero too, and a balloon that
            // was never pushed would pass.
            Assert.True(host.Runtime.Time.DeltaTime > 0);
            // One frame of force changes the speed by force / mass * frame time. The leftover (7,
            // -7) would show up here if Play did not clear it.
            var push = new Vector2(30, 40) / body.Mass * host.Runtime.Time.DeltaTime;
            Assert.True(Vector2.Distance(push, body.Velocity) < 1e-4f, $"flight {flight}: {body.Velocity}");
            // The push is spent: the body keeps its speed from here on.
            host.Frame();
            Assert.True(Vector2.Distance(push, body.Velocity) < 1e-4f);
        }
    }

    /// <summary>
    /// Builds a balloon with a body for the physics tests. Without screen points it gets a single
    /// one, which is enough for the bounce tests because they never call Play.
    /// </summary>
    private static (Balloon, Rigidbody2D) PhysicsBalloon(HeadlessHost host, params Vector3[] screenPoints)
    {
        Balloon balloon = null!;
        Rigidbody2D body = null!;
        host.Runtime.Build(() =>
        {
            var go = host.Runtime.CreateObject("Balloon");
            body = go.AddComponent<Rigidbody2D>();
            balloon = go.AddComponent<Balloon>();
            // Despite its name, this flag is set here for a balloon that is moved by its body's
            // velocity.
            balloon.isKinematics = true;
            balloon.Resilience = 2.5f;
            balloon.screenPointList = screenPoints.Length > 0 ? [.. screenPoints] : [new Vector3(100, 100, 0)];
        });
        return (balloon, body);
    }
}

/// <summary>The balloon's flights and the overlay's balloon cycle on the play screen.</summary>
[Collection(StaticGameState.Name)]
public sealed class BalloonBezierTests() : OverlayTest(switchOn: false, bounce: false)
{
    [Fact]
    public void A_curve_flight_follows_its_control_points_in_its_time_and_a_second_flight_starts_over()
    {
        var points = Balloon.GetWorldPointList();
        float total = Balloon.GetTotalTime();
        Assert.True(total > 1);

        Balloon.Play();
        Assert.Equal(points[0], Balloon.Transform.Position);
        Host.Step(total / 2);
        // The expected point is taken from the balloon's own flight time, since stepping in frames
        // need not land exactly on half the total. Its deltaTime is the time since the flight
        // began, not the length of a frame.
        Assert.True(Vector3.Distance(BezierCurve.Bezier(Balloon.deltaTime / total, points), Balloon.Transform.Position) < 1e-3f);

        // A second flight starts again at t = 0.
        Balloon.Stop();
        Balloon.Play();
        Assert.Equal(0f, Balloon.deltaTime);
        Assert.Equal(points[0], Balloon.Transform.Position);
        Host.Frame();
        Assert.True(Balloon.deltaTime > 0);
    }

    /// <summary>
    /// Unlike the bouncing flight in the cycle tests, which stands still during a pause.
    /// </summary>
    [Fact]
    public void A_curve_flight_keeps_moving_while_play_is_paused()
    {
        Balloon.Play();
        Host.Step(1);
        GameState.Value = GAME_STATE.PAUSE;
        var before = Balloon.Transform.Position;
        Host.Step(0.5);
        Assert.NotEqual(before, Balloon.Transform.Position);
    }

    [Fact]
    public void With_speed_zero_the_balloon_shows_at_the_start_and_stays()
    {
        Balloon.speed = 0;
        Balloon.Play();
        Host.Step(3);
        // A speed of zero does not count as a finished flight.
        Assert.True(Balloon.IsFlying);
        Assert.Equal(Balloon.startPoint, Balloon.Transform.Position);
    }

    [Fact]
    public void Leaving_the_view_at_the_end_of_the_curve_is_reported_once_and_stop_on_a_hidden_balloon_reports_nothing()
    {
        int gone = 0;
        Balloon.OutOfCamera(() => gone++);
        Balloon.Play();
        // The extra half second runs frames past the end, so a report repeated on each frame would
        // push the count above 1.
        Host.Step(Balloon.GetTotalTime() + 0.5);
        Assert.Equal(1, gone);
        // The flight stays at its end point until stopped.
        Assert.Equal(Balloon.GetWorldPointList()[^1], Balloon.Transform.Position);

        // The first Stop hides a balloon that has already reported leaving, the second finds it
        // hidden; neither may report again.
        Balloon.Stop();
        Balloon.Stop();
        Assert.Equal(1, gone);

        // Stopping a balloon in view is leaving the view, heard before Stop returns.
        Balloon.Play();
        Host.Step(2);
        Assert.True(Balloon.IsVisible);
        Balloon.Stop();
        Assert.Equal(2, gone);
    }
}

/// <summary>
/// The base class's defaults apply here: the switch is on and the balloon bounces. The first 30 s
/// wait therefore already runs when a test begins, and the steps in each test add up from there.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class BalloonCycleTests : OverlayTest
{
    private Rigidbody2D Body => Balloon.rig2d!;

    [Fact]
    public void With_the_switch_on_a_balloon_flies_after_30_s_for_18_s_and_the_next_40_s_after_it_went()
    {
        Host.Step(29.9);
        Assert.False(Balloon.IsFlying);
        Host.Step(0.2);
        Assert.True(Balloon.IsFlying);

        // The flight starts at 30 s and ends at 48 s; the checks fall at 47.9 and 48.2. The next
        // one is due at 48 + 40 = 88 s, checked at 87.8 and 88.3.
        Host.Step(17.8);
        Assert.True(Balloon.IsFlying);
        Host.Step(0.3);
        Assert.False(Balloon.IsFlying);

        Host.Step(39.6);
        Assert.False(Balloon.IsFlying);
        Host.Step(0.5);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void A_level_start_while_the_switch_wait_runs_gives_one_wait_not_two()
    {
        Host.Step(10);
        // Restarting at 10 s moves the first flight from 30 s to 40 s: nothing flies at 30.1, and
        // the balloon is up at 40.1.
        Layer.StartBalloon();
        Host.Step(20.1);
        Assert.False(Balloon.IsFlying); // the switch's wait was replaced, not doubled
        Host.Step(10);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void The_switch_going_off_during_the_first_wait_cancels_it_and_on_again_restarts_30_s()
    {
        Host.Step(20);
        QzSwitch.Value = false;
        Host.Step(60);
        Assert.False(Balloon.IsFlying);

        // The wait starts again in full; the 10 s that were left when the switch went off are not
        // carried over.
        QzSwitch.Value = true;
        Host.Step(29.9);
        Assert.False(Balloon.IsFlying);
        Host.Step(0.2);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void The_switch_going_off_mid_flight_stops_it_and_the_cycle_goes_on_40_s_later()
    {
        Host.Step(32);
        Assert.True(Balloon.IsFlying);
        // The flight ends within the assignment, without a frame in between. Unlike the first
        // wait, the cycle survives with the switch off: stopped at 32 s, the next balloon is due
        // at 72 s.
        QzSwitch.Value = false;
        Assert.False(Balloon.IsFlying);
        Host.Step(39.9);
        Assert.False(Balloon.IsFlying);
        Host.Step(0.2);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void It_bounces_between_the_edges_at_the_bounce_speed_and_stands_still_while_play_is_paused()
    {
        Host.Step(30.1);
        Assert.True(Balloon.IsFlying);
        Host.Step(0.5);
        GameState.Value = GAME_STATE.PAUSE;
        var held = Balloon.Transform.Position;
        Host.Step(1);
        Assert.Equal(held, Balloon.Transform.Position);
        GameState.Value = GAME_STATE.PLAYING;
        Host.Step(0.5);
        Assert.NotEqual(held, Balloon.Transform.Position);

        var view = Camera.WorldBounds;
        // A sign change on either axis against this velocity is taken as proof of a bounce.
        var first = Body.Velocity;
        bool bounced = false;
        // At 60 frames a second this is 15 s, ending at about 47.1 s, before the 18 s flight is
        // over.
        for (int i = 0; i < 15 * 60; i++)
        {
            Host.Frame();
            var p = Balloon.Transform.Position;
            Assert.InRange(p.X, view.X - 1, view.X + view.Width + 1);
            // The lower edge lies a tenth of the view's height above its bottom. One unit of slack
            // is allowed at each side.
            Assert.InRange(p.Y, view.Y + 0.1f * view.Height - 1, view.Y + view.Height + 1);
            var v = Body.Velocity;
            if (MathF.Sign(v.X) != MathF.Sign(first.X) || MathF.Sign(v.Y) != MathF.Sign(first.Y))
            {
                bounced = true;
                Assert.Equal(Balloon.Resilience, v.Length(), 3);
            }
        }
        Assert.True(bounced);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void A_tap_opens_the_balloon_popup_and_the_next_balloon_comes_40_s_after_it_closed()
    {
        Host.Step(31);
        Host.TapScreen(BalloonOnScreen());
        Assert.Equal(["flow_gift_click", "flow_gift_pop_show"], Events);
        Assert.False(Balloon.IsFlying);
        Assert.Equal(INSPIRE_POPUP_TYPE.BALLOON, Popup.popupType);

        // Longer than the 40 s wait, so a wait counted from the tap instead of from the closing
        // would send a balloon here.
        Host.Step(60);
        Assert.False(Balloon.IsFlying); // no balloon while the popup is open
        Press(Popup.btnClose);
        Host.Step(39.5);
        Assert.False(Balloon.IsFlying);
        Host.Step(0.6);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void A_tap_with_the_switch_off_opens_nothing_and_the_next_balloon_still_comes()
    {
        Host.Step(31);
        QzSwitch.Value = false;
        // Turning the switch off has just ended the flight, so one is started by hand to have
        // something to tap.
        Balloon.Play(); // a flight from the cycle that goes on with the switch off
        Host.Frame();
        Host.TapScreen(BalloonOnScreen());
        // The tap is still logged, but no popup event follows it.
        Assert.Equal(["flow_gift_click"], Events);
        Assert.False(Popup.IsOpen);
        Assert.False(Balloon.IsFlying);
        Host.Step(40.2);
        Assert.True(Balloon.IsFlying);
    }

    [Theory]
    [InlineData("withdraw guide")]
    [InlineData("tutorial")]
    [InlineData("paused")]
    [InlineData("popup")]
    public void A_tap_while_something_else_holds_the_player_is_ignored_and_the_balloon_flies_on(string holder)
    {
        var guide = Host.Runtime.CreateObject("Guide");
        switch (holder)
        {
            // Any object in one of these two fields is enough to hold the player; the other cases
            // leave the guide unused.
            case "withdraw guide": Layer.withdrawGuide = guide; break;
            case "tutorial": Layer.tut3Obj = guide; break;
            case "paused": GameState.Value = GAME_STATE.PAUSE; break;
        }
        // The holder is set before the wait, so this also shows that the first balloon comes while
        // play is paused or a guide is up.
        Host.Step(31);
        if (holder == "popup")
        {
            // Over the balloon the popup's dim takes the tap anyway; the overlay refuses it regardless.
            Popup.OpenInspirePopup(INSPIRE_POPUP_TYPE.GIFT, null);
            Balloon.Play();
        }
        Assert.False(Layer.BalloonClickable());
        Sdk.Calls.Clear();
        // Calling the handler directly skips the hit test, so the refusal has to come from the
        // overlay itself.
        Balloon.OnTouchDown(default);
        Assert.DoesNotContain("flow_gift_click", Events);
        Assert.True(Balloon.IsFlying);
    }
}
