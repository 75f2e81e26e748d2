/*
 * Checks how a QKUIView shows and hides: the order and frame of its events, its visibility state,
 * whether its object stays active, and where its animations begin and end. A test builds a view
 * from a show and a hide record, either of which may be null, usually attaches the Watch log,
 * calls ShowView or HideView and advances the headless host. The call itself sets the state and
 * the starting pose; start and completed events arrive in later frames. Frame counts assume 60
 * frames a second.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

public class QKUIViewTests
{
    private readonly UiAnimKit _kit = new();
    private HeadlessHost Host => _kit.Host;

    /// <summary>The view's events, in order.</summary>
    private static List<string> Watch(QKUIView v)
    {
        // The returned list is live: listeners keep adding to it, so a test can attach it once and
        // look at it after each frame. It has to be attached before the call whose events it
        // should hold.
        var log = new List<string>();
        v.ShowBehavior.onCallback_Start.AddListener(() => log.Add("show start"));
        v.ShowBehavior.onCallback_Completed.AddListener(() => log.Add("show done"));
        v.HideBehavior.onCallback_Start.AddListener(() => log.Add("hide start"));
        v.HideBehavior.onCallback_Completed.AddListener(() => log.Add("hide done"));
        return log;
    }

    /// <summary>
    /// Counts from 1 and tests the condition only after a frame has run. If the limit is reached it
    /// returns -1, which matches no expected frame, so a missing event fails the comparison instead
    /// of hanging the test.
    /// </summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> done, int max = 200)
    {
        for (int n = 1; n <= max; n++)
        {
            host.Frame();
            if (done()) return n;
        }
        return -1;
    }

    // Frames after the call until the completed event: show ends on the first frame after elapsed
    // exceeded T + 0.1 s, hide after T. T + 0.1 = 0.41 s is passed at frame 25 (0.4167 s), so the show
    // reports on frame 26; a hide of 0.31 s is passed at frame 19, reported on frame 20.
    [Theory]
    [InlineData(true, 0.31f, 26)]
    [InlineData(false, 0.31f, 20)]
    [InlineData(true, 0.52f, 39)]
    [InlineData(false, 0.52f, 33)]
    public void Completion_comes_on_the_first_frame_after_the_record_and_for_a_show_a_tenth_more(bool show, float seconds, int frame)
    {
        // For 0.52 s the show waits for 0.62 s = 37.2 frames, passed at frame 38 and reported on
        // 39; the hide waits for 31.2 frames, passed at 32 and reported on 33.
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, seconds), UiAnimKit.Fade(AnimationType.Hide, seconds));
        var log = Watch(v);

        if (show) v.ShowView(); else v.HideView();
        // The state changes inside the call, before any frame has run.
        Assert.Equal(show ? VisibilityState.Showing : VisibilityState.Hiding, v.Visibility);
        int n = FramesUntil(Host, () => log.Contains(show ? "show done" : "hide done"));

        Assert.Equal(frame, n);
        Assert.Equal(show ? VisibilityState.Visible : VisibilityState.NotVisible, v.Visibility);
        // A completed hide switches the object off, while a completed show leaves it on.
        Assert.Equal(show, v.GameObject.ActiveSelf);
    }

    [Fact]
    public void Completion_is_measured_in_real_time_even_at_time_scale_zero()
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.31f), null);
        var log = Watch(v);
        _kit.Rt.Time.TimeScale = 0f;
        v.ShowView();
        // The same 26 frames as for a 0.31 s show at normal speed.
        Assert.Equal(26, FramesUntil(Host, () => log.Contains("show done")));
        Assert.Equal(v.StartAlpha, v.Alpha); // animations ignore the time scale by default too
    }

    // Start delay 0: reported on the first frame with time passed. 0.21 s: passed at frame 13 (0.2167 s).
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.21f, 13)]
    public void The_start_event_comes_once_when_elapsed_passes_the_start_delay(float delay, int frame)
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.3f, delay), null);
        var log = Watch(v);

        v.ShowView();
        // Even with no delay the start event is not raised within the call; it waits for the first
        // frame.
        Assert.Empty(log);
        Assert.Equal(frame, FramesUntil(Host, () => log.Contains("show start")));
        // Runs well past the end so that a repeated start event would appear in the log.
        Host.Step(1.0);
        Assert.Equal(new[] { "show start", "show done" }, log);
    }

    [Fact]
    public void ShowView_while_showing_and_HideView_while_hiding_do_not_restart()
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.31f), UiAnimKit.Fade(AnimationType.Hide, 0.31f));
        var log = Watch(v);

        v.ShowView();
        Host.Frames(10);
        v.ShowView();
        // 10 + 16 = 26 frames, the same as for an undisturbed show, so the second call did not
        // restart the wait.
        Assert.Equal(16, FramesUntil(Host, () => log.Contains("show done")));

        v.HideView();
        Host.Frames(10);
        v.HideView();
        // 10 + 10 = 20 frames, again the undisturbed count for a hide of 0.31 s.
        Assert.Equal(10, FramesUntil(Host, () => log.Contains("hide done")));
        Assert.Equal(new[] { "show start", "show done", "hide start", "hide done" }, log);
    }

    [Fact]
    public void ShowView_while_hiding_runs_beside_the_hide_which_still_ends_and_switches_the_view_off()
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.5f), UiAnimKit.Fade(AnimationType.Hide, 0.2f));
        var log = Watch(v);

        v.HideView();
        Host.Frames(3);
        // Unlike a repeated call, the opposite call is accepted and sets the state to Showing, but
        // it does not cancel the hide. The 0.2 s hide finishes before the 0.5 s show and switches
        // the view off, and that drops the show's sequence, so "show done" is missing from the
        // log.
        v.ShowView();
        Assert.Equal(VisibilityState.Showing, v.Visibility);
        Host.Step(1.0);

        Assert.Equal(new[] { "hide start", "show start", "hide done" }, log);
        Assert.Equal(VisibilityState.NotVisible, v.Visibility);
        Assert.False(v.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_hide_in_use_the_view_goes_off_at_once_and_keeps_its_state()
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.2f), null);
        // With a null hide record there is no sequence to run: the object goes inactive within the
        // call and the state is left at Visible, so IsVisible does not tell whether the object is
        // active.
        v.HideView();
        Assert.False(v.GameObject.ActiveSelf);
        Assert.True(v.IsVisible);
    }

    [Fact]
    public void HideView_on_a_hidden_view_switches_it_on_plays_the_hide_and_switches_it_off()
    {
        var v = _kit.View("Panel", null, UiAnimKit.Fade(AnimationType.Hide, 0.2f));
        var log = Watch(v);
        v.HideView();
        Host.Step(0.5);
        Assert.True(v.IsHidden);

        // The view is already hidden and inactive here. The call does not return early: it
        // activates the object so that the hide can play, and a second "hide done" follows.
        v.HideView();
        Assert.True(v.GameObject.ActiveSelf);
        Assert.True(v.IsHiding);
        Host.Step(0.5);
        Assert.False(v.GameObject.ActiveSelf);
        Assert.Equal(2, log.Count(e => e == "hide done"));
    }

    [Fact]
    public void A_disabled_record_only_switches_the_view_on_and_reports_nothing()
    {
        // Neither record has a part switched on. That differs from a null record: hiding with a
        // null one switches the view off at once, whereas with this one HideView leaves it on.
        var off = new UIAnimation(AnimationType.Show);
        var v = _kit.View("Panel", off, new UIAnimation(AnimationType.Hide));
        var log = Watch(v);
        // Switched off from outside first, so that ShowView has something to switch back on.
        v.GameObject.SetActive(false);

        v.ShowView();
        Assert.True(v.GameObject.ActiveSelf);
        v.HideView();
        Host.Step(0.5);
        Assert.True(v.GameObject.ActiveSelf);
        Assert.Empty(log);
        Assert.True(v.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_the_view_off_from_outside_drops_its_sequence_and_the_next_call_plays_again(bool show)
    {
        var v = _kit.View("Panel", UiAnimKit.Fade(AnimationType.Show, 0.2f), UiAnimKit.Fade(AnimationType.Hide, 0.2f));
        var log = Watch(v);
        if (show) v.ShowView(); else v.HideView();
        // Three frames are 0.05 s, so the 0.2 s sequence is still running when the object is
        // switched off.
        Host.Frames(3);
        v.GameObject.SetActive(false);
        v.GameObject.SetActive(true);
        Host.Step(1.0);
        Assert.DoesNotContain(log, e => e.EndsWith("done", StringComparison.Ordinal));
        // The state falls back to hidden for an interrupted show and an interrupted hide alike,
        // even though the object is active again.
        Assert.True(v.IsHidden);

        // Not stuck at Showing or Hiding: the popup can open or close again and hear about it.
        if (show) v.ShowView(); else v.HideView();
        Host.Step(1.0);
        // Only the second call can have produced this entry, as the log held no completed event
        // before it.
        Assert.Contains(show ? "show done" : "hide done", log);
    }

    public static TheoryData<UIMoveDirection> Directions => new()
    {
        UIMoveDirection.Left, UIMoveDirection.Right, UIMoveDirection.Top, UIMoveDirection.Bottom, UIMoveDirection.TopLeft, UIMoveDirection.BottomRight,
    };

    [Theory, MemberData(nameof(Directions))]
    public void A_slide_comes_in_from_beyond_the_screen_edge_and_leaves_through_it(UIMoveDirection direction)
    {
        // The part gets no from or to value: the direction alone decides where the panel enters
        // and leaves.
        UIAnimation Slide(AnimationType kind) => UiAnimKit.Record(kind, r => { UiAnimKit.Part(r.move, 0.3f); r.move.direction = direction; });
        var v = _kit.View("Panel", Slide(AnimationType.Show), Slide(AnimationType.Hide), new Vector2(100, 200));
        var screen = new RectF(0, 0, UiAnimKit.Width, UiAnimKit.Height);

        v.ShowView();
        // Read straight after the call with no frame in between, because the starting position is
        // applied inside ShowView.
        var entry = _kit.ScreenRectOf(v);
        Assert.False(entry.Overlaps(screen), $"{entry} should start off screen");
        Assert.True(BeyondEdge(entry, direction), $"{entry} should start beyond the {direction} edge");
        Host.Step(0.5);
        Assert.Equal(new Vector2(100, 200), v.Position);

        v.HideView();
        // 0.29 s is just short of the 0.3 s slide. The panel must be off screen already while it
        // is still moving, before completion switches the view off.
        Host.Step(0.29);
        var exit = _kit.ScreenRectOf(v);
        Assert.False(exit.Overlaps(screen));
        Assert.True(BeyondEdge(exit, direction), $"{exit} should leave through the {direction} edge");
        Host.Step(0.2);
        Assert.False(v.GameObject.ActiveSelf);
    }

    // Viewport pixels, origin bottom-left: "Top" is past the upper edge, "Left" past x = 0.
    private static bool BeyondEdge(RectF r, UIMoveDirection direction)
    {
        bool left = r.XMax <= 0, right = r.X >= UiAnimKit.Width, below = r.YMax <= 0, above = r.Y >= UiAnimKit.Height;
        // Centred here means lying wholly within the screen on that axis, not exactly in the
        // middle. It makes sure that a panel sent left, for example, has not drifted past the top
        // or bottom as well.
        bool centredX = r.X > 0 && r.XMax < UiAnimKit.Width, centredY = r.Y > 0 && r.YMax < UiAnimKit.Height;
        // A corner direction needs both of its edges passed; the default arm covers BottomRight.
        return direction switch
        {
            UIMoveDirection.Left => left && centredY,
            UIMoveDirection.Right => right && centredY,
            UIMoveDirection.Top => above && centredX,
            UIMoveDirection.Bottom => below && centredX,
            UIMoveDirection.TopLeft => above && left,
            UIMoveDirection.TopRight => above && right,
            UIMoveDirection.BottomLeft => below && left,
            _ => below && right,
        };
    }

    [Fact]
    public void Show_runs_each_part_from_its_from_value_to_rest_and_hide_from_rest_to_its_to_value()
    {
        var show = UiAnimKit.Record(AnimationType.Show, r =>
        {
            // The 7 checks that the z value of a scale is not used: the view is expected to start
            // at z = 1.
            UiAnimKit.Part(r.scale, 0.2f, from: new Vector3(0.5f, 0.5f, 7f));
            UiAnimKit.Part(r.rotate, 0.2f, from: new Vector3(30, 0, 0));
            UiAnimKit.Part(r.fade, 0.2f, from: Vector3.Zero);
        });
        var hide = UiAnimKit.Record(AnimationType.Hide, r => UiAnimKit.Part(r.scale, 0.2f, to: new Vector3(1.5f, 1.5f, 0)));
        var v = _kit.View("Panel", show, hide);

        v.ShowView();
        // Each part's from value is in place when the call returns, before any frame. The rotation
        // takes its angle from the x value, 30.
        Assert.Equal((new Vector3(0.5f, 0.5f, 1f), 30f, 0f), (v.Scale, v.Rotation, v.Alpha));
        Host.Step(0.4);
        Assert.Equal((Vector3.One, 0f, 1f), (v.Scale, v.Rotation, v.Alpha));

        v.Rotation = 12f; // a leftover: the hide has no rotate part, so it snaps back to rest
        v.HideView();
        Assert.Equal(0f, v.Rotation);
        // Halfway through the 0.2 s the scale must lie strictly between 1 and 1.5, which shows
        // that the hide starts from rest and does not jump to its end value.
        Host.Step(0.1);
        Assert.InRange(v.Scale.X, 1.01f, 1.49f);
        Host.Step(0.1);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), v.Scale);
    }

    // Shows and hides are played again on the same element (a popup opened and closed over and over): each
    // play starts from the values it has then, a record changed in between included.
    [Fact]
    public void A_view_shown_again_plays_from_its_new_rest_and_its_changed_record()
    {
        var show = UiAnimKit.Record(AnimationType.Show, r =>
        {
            // Custom values: the move comes from 50 below its rest, the scale from a half to full size.
            UiAnimKit.Part(r.scale, 0.2f, from: new Vector3(0.5f, 0.5f, 1f), to: Vector3.One);
            // With custom values these are offsets from the rest position, so a rest of 100 starts
            // the move at 50.
            UiAnimKit.Part(r.move, 0.2f, from: new Vector3(0, -50, 0), to: Vector3.Zero);
            r.move.useCustomFromAndTo = true;
        });
        var hide = UiAnimKit.Record(AnimationType.Hide, r => UiAnimKit.Part(r.fade, 0.2f, to: Vector3.Zero));
        var v = _kit.View("Panel", show, hide, new Vector2(0, 100));

        // One full show and hide. It compares with the view's current StartPosition rather than a
        // fixed number, so it also holds after the rest has been moved.
        void Cycle()
        {
            v.ShowView();
            Host.Step(0.4);
            Assert.Equal((Vector3.One, v.StartPosition, VisibilityState.Visible), (v.Scale, v.Position, v.Visibility));
            v.HideView();
            Host.Step(0.3);
            Assert.Equal((0f, VisibilityState.NotVisible), (v.Alpha, v.Visibility));
        }

        Cycle();
        v.Position = new Vector2(0, 300);
        v.Alpha = 1f; // the hide faded it out; its rest is seen
        // Records the present values as the new rest, so position and alpha must both be set
        // first. After the hide alpha is 0, and recording that would make an invisible panel the
        // rest state.
        v.RecordStartValues();
        v.ShowView();
        // The move starts from the new rest: 300 - 50 = 250. Alpha is 1 at once because the show
        // has no fade part and puts it back to rest.
        Assert.Equal((new Vector3(0.5f, 0.5f, 1f), new Vector2(0, 250), 1f), (v.Scale, v.Position, v.Alpha));
        Host.Step(0.1);
        Assert.InRange(v.Position.Y, 251f, 299f);
        Host.Step(0.3);
        Assert.Equal((Vector3.One, new Vector2(0, 300)), (v.Scale, v.Position));
        v.HideView();
        Host.Step(0.3);

        // The record held by the behaviour is changed in place, and the next show must start from
        // 0.25, not from a value kept from earlier plays.
        v.ShowBehavior.Animation!.scale.from = new Vector3(0.25f, 0.25f, 1f);
        v.ShowView();
        Assert.Equal(new Vector3(0.25f, 0.25f, 1f), v.Scale);
        Host.Step(0.4);
        // Two more cycles check that the changed record still ends at full size each time it is
        // replayed.
        Cycle();
        Cycle();
    }

    [Fact]
    public void Custom_move_values_are_offsets_from_the_rest_position()
    {
        var show = UiAnimKit.Record(AnimationType.Show, r =>
        {
            UiAnimKit.Part(r.move, 0.2f, from: new Vector3(0, -60, 0), to: new Vector3(10, 0, 0));
            r.move.useCustomFromAndTo = true;
        });
        var v = _kit.View("Panel", show, null, new Vector2(50, 50));
        v.ShowView();
        // Rest (50, 50) plus the from offset (0, -60) gives (50, -10).
        Assert.Equal(new Vector2(50, -10), v.Position);
        Host.Step(0.3);
        // Rest plus the to offset (10, 0) gives (60, 50): with custom values the show ends where
        // the offset says, not at the rest position.
        Assert.Equal(new Vector2(60, 50), v.Position);
    }

    /// <summary>Every show preset of the game brings a panel to rest where it was laid out, fully shown;
    /// every hide preset takes it away and switches it off.</summary>
    [Fact]
    public void The_game_show_presets_end_at_rest_and_the_hide_presets_end_off()
    {
        var presets = UIAnimationPresets.Of(_kit.Rt);
        // Presets are sorted by the kind stored in their animation, not by name, so a preset added
        // later is tested without a change here.
        var shows = presets.Names.Where(n => presets[n].Animation.animationType == AnimationType.Show).ToList();
        var hides = presets.Names.Where(n => presets[n].Animation.animationType == AnimationType.Hide).ToList();
        // If either list were empty its loop would run no checks and the test would pass without
        // testing anything.
        Assert.NotEmpty(shows);
        Assert.NotEmpty(hides);

        foreach (var name in shows)
        {
            // The layout position is away from the origin, so a preset that ended at zero instead
            // of at the view's own rest would be caught.
            var v = _kit.View(name, presets[name].Animation, null, new Vector2(40, -80));
            v.GameObject.SetActive(false);
            v.ShowView();
            // This must be longer than the slowest show preset plus the extra 0.1 s before a show
            // reports completion. A longer preset would fail here as still Showing.
            Host.Step(1.5);
            Assert.True(v.IsVisible, name);
            // The name stands on both sides so that a failed comparison prints which preset it
            // was.
            Assert.Equal((name, v.StartPosition, v.StartRotation, v.StartScale, v.StartAlpha), (name, v.Position, v.Rotation, v.Scale, v.Alpha));
        }
        foreach (var name in hides)
        {
            var v = _kit.View(name, null, presets[name].Animation);
            v.HideView();
            Host.Step(1.5);
            Assert.True(v.IsHidden && !v.GameObject.ActiveSelf, name);
        }
    }
}
