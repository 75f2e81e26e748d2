/*
 * Checks how a QKUIButton accepts or refuses clicks, when its start and completed events come, and
 * how its punch and state animations move it and bring it back. Each test builds buttons with
 * UiAnimKit, attaches a Clicks counter, taps and then advances the headless host by frames or
 * seconds. An accepted click opens a window as long as its animation, during which the button's
 * own Interactable flag and the shared SettingQKUIButton.isClickAvaiable gate can refuse further
 * clicks. That gate is static, so it is reset before and after each test.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

/// <summary>The click gate, the click sound and Config.isSound are process-wide, hence the collection.</summary>
[Collection(StaticGameState.Name)]
public class QKUIButtonTests : StaticGameStateTest
{
    private readonly UiAnimKit _kit = new();

    public QKUIButtonTests()
    {
        SettingQKUIButton.ResetForTests();
        // Maps a sound name to its wav path. It is registered before the SoundManager object is
        // built, and the tests then find click2 in Host.Sounds.
        AssetStore.Of(_kit.Rt).AddRule("Sounds/{name}", "sounds/{name}.wav");
        _kit.Rt.Build(() =>
        {
            var sound = _kit.Rt.CreateObject("SoundManager");
            sound.AddComponent<AudioSource>();
            sound.AddComponent<SoundManager>();
        });
    }

    public override void Dispose()
    {
        // A test may end with the gate closed, as the "gate closed" refusal case can, so it is
        // reopened here before the base class cleans up.
        SettingQKUIButton.ResetForTests();
        base.Dispose();
    }

    private HeadlessHost Host => _kit.Host;

    /// <summary>Counts a button's start and completed events.</summary>
    private sealed class Clicks
    {
        public int Start, Completed, Normal;
        /// <summary>
        /// Counting begins when the counter is made, so it has to be created before the first tap
        /// that matters.
        /// </summary>
        public Clicks(QKUIButton b)
        {
            b.OnPointerClickCallBack_Start.AddListener(() => Start++);
            b.OnPointerClickCallBack_Completed.AddListener(() => Completed++);
            b.OnNormalPointerClick.AddListener(() => Normal++);
        }
    }

    [Fact]
    public void A_second_tap_within_the_click_window_is_refused_and_the_completed_event_comes_after_the_window()
    {
        var b = _kit.Button("A", UiAnimKit.Punch(0.31f), Vector2.Zero);
        var c = new Clicks(b);

        // Timeline: click on the tap's second frame; window 0.31 s = 18.6 frames, so it ends on frame 19 after it.
        _kit.Tap(b);
        Assert.Equal((1, 0), (c.Start, c.Completed));
        Assert.False(b.Interactable);
        Assert.False(SettingQKUIButton.isClickAvaiable);
        // A tap takes two frames and clicks on its second. This refused tap therefore uses frames
        // 1 and 2 of the window, the 16 below reach frame 18 (0.3 s), and the single frame after
        // them is frame 19 (0.317 s), the first one past 0.31 s.
        _kit.Tap(b);
        Host.Frames(16);
        Assert.Equal((1, 0), (c.Start, c.Completed));
        Host.Frame();
        Assert.Equal((1, 1), (c.Start, c.Completed));
        Assert.True(b.Interactable);
        Assert.True(SettingQKUIButton.isClickAvaiable);

        _kit.Tap(b);
        Assert.Equal(2, c.Start);
        // Three taps gave two sounds: the refused one was silent.
        Assert.Equal(2, Host.Sounds.Count(s => s == "click2"));
    }

    [Fact]
    public void Another_button_is_blocked_during_the_window_and_takes_taps_after_it()
    {
        var a = _kit.Button("A", UiAnimKit.Punch(0.31f), new Vector2(0, 300));
        var b = _kit.Button("B", UiAnimKit.Punch(0.31f), new Vector2(0, -300));
        var cb = new Clicks(b);

        _kit.Tap(a);
        _kit.Tap(b);
        // B stays interactable although its tap was refused: the shared gate blocks it, not a flag
        // of its own.
        Assert.True(b.Interactable);
        Assert.Equal(0, cb.Start);
        // The tap on B already used two frames of A's window, so another 0.31 s surely passes its
        // end.
        Host.Step(0.31);
        _kit.Tap(b);
        Assert.Equal(1, cb.Start);
    }

    [Fact]
    public void A_button_switched_off_in_its_window_never_completes_comes_back_at_rest_and_does_not_leave_the_others_blocked()
    {
        var a = _kit.Button("A", UiAnimKit.Punch(0.5f), new Vector2(0, 300));
        var other = _kit.Button("B", UiAnimKit.Punch(0.5f), new Vector2(0, -300));
        var ca = new Clicks(a);
        var cb = new Clicks(other);

        _kit.Tap(a);
        // Five frames are about 0.08 s, well inside the 0.5 s punch, so the button is switched off
        // while it is away from rest.
        Host.Frames(5);
        Assert.NotEqual(a.StartScale, a.Scale); // mid-punch
        a.GameObject.SetActive(false);
        Assert.Equal((a.StartPosition, a.StartRotation, a.StartScale, a.StartAlpha), (a.Position, a.Rotation, a.Scale, a.Alpha));
        // One second is past the end of the 0.5 s window, so a completion that had survived the
        // switch-off would have shown up by now.
        Host.Step(1.0);
        Assert.Equal(0, ca.Completed);
        Assert.True(SettingQKUIButton.isClickAvaiable);
        _kit.Tap(other);
        Assert.Equal(1, cb.Start);

        a.GameObject.SetActive(true);
        Assert.True(a.Interactable);
        // Waits a second time with the button on again, so that a completion merely held back
        // while it was inactive would be noticed.
        Host.Step(1.0);
        Assert.Equal(0, ca.Completed);
        _kit.Tap(a);
        Assert.Equal(2, ca.Start);
    }

    // Within A's click window: does a second tap on A take, and does a tap on B take?
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, true)]
    public void The_two_flags_decide_what_a_click_window_refuses(bool allowMultiple, bool blockAll, bool againTakes, bool otherTakes)
    {
        // In the row true, true A stays interactable but the gate is closed, so its own second tap
        // is refused as well as B's. In the row true, false neither flag stops anything and both
        // taps count.
        var a = _kit.Button("A", UiAnimKit.Punch(0.31f), new Vector2(0, 300), setup: x => { x.AllowMultipleClicks = allowMultiple; x.BlockAllButtonClicks = blockAll; });
        // B never closes the gate itself, so the gate checks here depend on A's flags alone.
        var b = _kit.Button("B", UiAnimKit.Punch(0.31f), new Vector2(0, -300), setup: x => x.BlockAllButtonClicks = false);
        var (ca, cb) = (new Clicks(a), new Clicks(b));

        _kit.Tap(a);
        Assert.Equal(!allowMultiple, !a.Interactable);
        Assert.Equal(!blockAll, SettingQKUIButton.isClickAvaiable);
        _kit.Tap(a);
        _kit.Tap(b);
        Assert.Equal((againTakes ? 2 : 1, otherTakes ? 1 : 0), (ca.Start, cb.Start));

        // In the last row A's second click was accepted and began a new window, so the 0.4 s must
        // outlast 0.31 s counted from that click, not from the first.
        Host.Step(0.4);
        Assert.True(a.Interactable && SettingQKUIButton.isClickAvaiable);
        _kit.Tap(a);
        Assert.Equal(againTakes ? 3 : 2, ca.Start);
    }

    [Fact]
    public void A_destroyed_button_does_not_keep_the_click_gate_closed()
    {
        var a = _kit.Button("A", UiAnimKit.Punch(0.5f), Vector2.Zero);
        var c = new Clicks(a);
        _kit.Tap(a);
        // 0.6 s lets the first click's 0.5 s window complete, which gives the single completion
        // counted at the end.
        Host.Step(0.6);
        _kit.Tap(a); // a second click: its waits are the first one's, armed again
        // Destroyed just after its second click, while the gate is closed; the button is no longer
        // there to finish the wait itself.
        _kit.Rt.Destroy(a.GameObject);
        Host.Step(0.6);
        Assert.True(SettingQKUIButton.isClickAvaiable);
        Assert.Equal((2, 1), (c.Start, c.Completed)); // the cut-short click never completes
    }

    [Fact]
    public void The_animator_kind_plays_nothing_and_completes_on_the_next_frame()
    {
        var b = _kit.Button("A", UiAnimKit.Punch(0.5f), Vector2.Zero, ButtonAnimationType.Animator);
        var c = new Clicks(b);

        _kit.Tap(b);
        // Completion is not part of the click itself: it takes one more frame, though not the 0.5
        // s of the punch record, which this kind ignores.
        Assert.Equal((1, 0), (c.Start, c.Completed));
        Assert.Equal(b.StartScale, b.Scale);
        Host.Frame();
        Assert.Equal(1, c.Completed);
        Assert.True(b.Interactable && SettingQKUIButton.isClickAvaiable);
    }

    /// <summary>
    /// Each label selects one case in the switch below, and each case closes one of the conditions
    /// that a click must pass.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "clicks off", "not interactable", "gate closed", "group not interactable" };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_click_does_nothing_but_the_normal_click_event(string why)
    {
        // The normal click event has to be switched on for the button, otherwise its count could
        // not tell a refused tap from one that never arrived.
        var b = _kit.Button("A", UiAnimKit.Punch(0.3f), Vector2.Zero, setup: x => x.UseNormalPointerClick = true);
        var c = new Clicks(b);
        switch (why)
        {
            case "clicks off": b.UseOnPointerClick = false; break;
            case "not interactable": b.DisableButton(); break;
            case "gate closed": SettingQKUIButton.isClickAvaiable = false; break;
            case "group not interactable": b.Group.Interactable = false; break;
        }

        _kit.Tap(b);
        // Longer than the 0.3 s punch, so a click accepted by mistake would also have had time to
        // complete.
        Host.Step(0.5);

        Assert.Equal((0, 0, 1), (c.Start, c.Completed, c.Normal));
        Assert.Equal(b.StartScale, b.Scale);
        Assert.DoesNotContain("click2", Host.Sounds);
    }

    [Fact]
    public void The_normal_click_event_also_fires_on_accepted_clicks()
    {
        var b = _kit.Button("A", UiAnimKit.Punch(0.3f), Vector2.Zero, setup: x => x.UseNormalPointerClick = true);
        var c = new Clicks(b);
        _kit.Tap(b);
        Assert.Equal((1, 1), (c.Start, c.Normal));
        // Both events fire on this click, yet the sound is played once.
        Assert.Equal(new[] { "click2" }, Host.Sounds);
    }

    [Fact]
    public void DisableButton_with_a_duration_leaves_a_non_interactable_button_off_for_good()
    {
        var b = _kit.Button("A", UiAnimKit.Punch(0.3f), Vector2.Zero);
        b.DisableButton();
        // The timed call finds the button already off and must not arm a return, so it is still
        // off a second later. Only a button that was on when the timed call came is switched back
        // on, as the second half shows.
        b.DisableButton(0.2f);
        Host.Step(1.0);
        Assert.False(b.Interactable);

        b.EnableButton();
        b.DisableButton(0.2f);
        Assert.False(b.Interactable);
        Host.Step(0.25);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void A_punch_replayed_mid_punch_snaps_back_and_starts_over()
    {
        // Both flags are needed for the second tap to be accepted during the punch: one keeps the
        // button interactable and the other keeps the gate open.
        var b = _kit.Button("A", UiAnimKit.Punch(0.5f), Vector2.Zero, setup: x => { x.AllowMultipleClicks = true; x.BlockAllButtonClicks = false; });
        var c = new Clicks(b);

        _kit.Tap(b);
        // Six frames and the two of the next tap put the second click 8 frames after the first,
        // about 0.13 s into a 30-frame punch.
        Host.Frames(6);
        Assert.NotEqual(b.StartScale, b.Scale);
        _kit.Tap(b);
        // The second click came on the tap's last frame: a fresh punch is at its start there.
        Assert.Equal(b.StartScale, b.Scale);
        // 28 frames after the second click is 36 after the first, beyond the old punch's 30
        // frames. Two more bring the new punch to its own 30, back at rest.
        Host.Frames(28);
        Assert.NotEqual(b.StartScale, b.Scale); // the old punch would have ended by now; the new one runs
        Host.Frames(2);
        Assert.Equal(b.StartScale, b.Scale);
        Assert.Equal((2, 2), (c.Start, c.Completed));
    }

    [Fact]
    public void Every_click_punches_around_the_rest_the_button_has_then()
    {
        var punch = UiAnimKit.Record(AnimationType.Punch, r => UiAnimKit.Part(r.move, 0.3f, by: new Vector3(0, 20, 0)));
        var b = _kit.Button("A", punch, new Vector2(0, 100));
        var c = new Clicks(b);
        // Each height comes twice, so the punch is tried both as a plain repeat and just after the
        // rest has moved.
        foreach (float y in new[] { 100f, 100f, -200f, -200f })
        {
            if (b.StartPosition.Y != y)
            {
                b.Position = new Vector2(0, y);
                // Has to follow the move: it makes the present position the new rest, to which the
                // punch returns.
                b.RecordStartValues();
            }
            _kit.Tap(b);
            Host.Frames(5);
            Assert.NotEqual(y, b.Position.Y);
            Assert.InRange(b.Position.Y, y - 20f, y + 20f);
            Host.Step(0.5);
            Assert.Equal(new Vector2(0, y), b.Position);
        }
        Assert.Equal((4, 4), (c.Start, c.Completed));
    }

    [Fact]
    public void A_state_click_goes_to_start_plus_by_and_the_callback_variant_resets_after_the_record_and_a_tenth()
    {
        // A 0.2 s move after a 0.1 s delay, 30 down from the rest.
        var state = UiAnimKit.Record(AnimationType.State, r => UiAnimKit.Part(r.move, 0.2f, 0.1f, by: new Vector3(0, -30, 0)));
        var b = _kit.Button("A", state, new Vector2(0, 100), ButtonAnimationType.State, x => x.OnPointerClick_QKUIButtonBehavior.isType_State_Reset = true);

        _kit.Tap(b);
        Host.Step(0.5);
        // 100 - 30 = 70. The plain click leaves the button there even with the reset flag set;
        // only the callback variant below takes it back to its start position.
        Assert.Equal(new Vector2(0, 70), b.Position);

        var started = new UiEvent();
        var completed = new UiEvent();
        var log = new List<string>();
        started.AddListener(() => log.Add("start"));
        completed.AddListener(() => log.Add("complete"));
        b.OnPointerClick_QKUIButtonBehavior.PlayAnimation(b, started, completed);
        Host.Step(0.1);
        Assert.Equal(new[] { "start" }, log);
        // Start delay 0.1, total 0.3: completion 0.3 s after the start callback (0.2 s of record plus 0.1).
        Host.Step(0.28);
        Assert.Equal(new[] { "start" }, log);
        // This brings the total to 0.42 s since the call, past the 0.1 s delay plus the 0.3 s
        // until completion.
        Host.Step(0.04);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(b.StartPosition, b.Position);
        Assert.Contains(Host.LogLines, l => l.StartsWith("InvokeCallbacks:0.3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Waits_follow_real_time_or_game_time_by_the_setting(bool ignoreTimeScale, int completedWhilePaused)
    {
        UIAnimatorSettings.Of(_kit.Rt).IgnoreTimeScale = ignoreTimeScale;
        var b = _kit.Button("A", UiAnimKit.Punch(0.3f), Vector2.Zero);
        var c = new Clicks(b);
        // Game time is stopped before the tap, so a wait measured in it makes no progress during
        // the next second, while a real-time wait of 0.3 s runs out.
        _kit.Rt.Time.TimeScale = 0f;

        _kit.Tap(b);
        Host.Step(1.0);
        Assert.Equal(completedWhilePaused, c.Completed);
        Assert.Equal(ignoreTimeScale, b.Interactable);
        Assert.Equal(ignoreTimeScale, SettingQKUIButton.isClickAvaiable);

        _kit.Rt.Time.TimeScale = 1f;
        // Enough for the game-time wait to run its 0.3 s now. In the real-time case the count is
        // already 1, and staying there shows that nothing completes twice.
        Host.Step(0.35);
        Assert.Equal(1, c.Completed);
        Assert.True(SettingQKUIButton.isClickAvaiable);
    }
}
