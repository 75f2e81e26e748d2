/*
 * Changes the static GameData values and the scripted service's answers, and checks what the layer
 * built by OverlayTest does with them. Input comes as values set directly, as taps through Press,
 * and as service callbacks through Bridge or VideoCallback; results are read from the layer's
 * objects, the popup, the balloon and the recorded SDK calls. The balloon tests rest on elapsed
 * time: a first wait of 30 s, a flight of 18 s and a wait of 40 s after a popup. Press itself
 * steps 0.6 s, which counts towards these.
 */
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The cash layer's counters, bar, buttons, loading mask and the popups it asks the service for.</summary>
[Collection(StaticGameState.Name)]
public sealed class OverlayTests : OverlayTest
{
    /// <summary>
    /// A null text stands for the full state, in which text and fill go unchecked. The fill is
    /// current / target, compared to 4 decimals: 2 of 3 gives 0.6667.
    /// </summary>
    [Theory]
    [InlineData(99, 100, "99/100", 0.99f)]
    [InlineData(35, 100, "35/100", 0.35f)]
    [InlineData(0, 100, "0/100", 0f)]
    // Texts are made ahead for targets up to a room; a larger one makes its text as it comes.
    [InlineData(7, 5000, "7/5000", 0.0014f)]
    [InlineData(2, 3, "2/3", 0.6667f)]
    [InlineData(100, 100, null, 0f)]
    [InlineData(120, 100, null, 0f)]
    // A target of 0 is reached at once; no division by it.
    [InlineData(0, 0, null, 0f)]
    public void The_special_bar_shows_progress_until_the_target_and_then_the_full_state(int current, int target, string? text, float fill)
    {
        SignCurrent.Value = current;
        SignTarget.Value = target;

        bool full = text == null;
        Assert.Equal(!full, Shown(Layer.progressRoot));
        Assert.Equal(full, Shown(Layer.full));
        if (!full)
        {
            Assert.Equal(text, Layer.progressText.Value);
            Assert.Equal(fill, Layer.progressValue.FillAmount, 4);
        }
    }

    [Fact]
    public void A_balance_change_counts_the_label_up_with_a_pop_and_a_change_mid_count_ends_on_the_newest_value()
    {
        Host.Step(1); // the counters' first count (from 0 to 0) is over
        Gold.Value = 400;
        Assert.Equal("0", Layer.goldText.Value);

        // 0.2 s pop to 1.8, 0.4 s count, 0.2 s settle.
        Host.Step(0.2);
        Assert.Equal(1.8f, Layer.goldText.Transform.LocalScale.X, 2);
        // 0.4 s in, the count is half-way through its own 0.4 s, so the label must show a number
        // between the two ends.
        Host.Step(0.2);
        int mid = int.Parse(Layer.goldText.Value);
        Assert.InRange(mid, 1, 399);

        Gold.Value = 900; // a second count starts from the number shown now
        Host.Step(1.0);
        Assert.Equal("900", Layer.goldText.Value);
        Assert.Equal(1f, Layer.goldText.Transform.LocalScale.X, 3);
        Assert.Equal("0", Layer.cashText.Value);
    }

    [Fact]
    public void A_label_that_holds_no_number_is_left_alone()
    {
        // The opening count has to be over, or it could write its own number over the text set
        // here.
        Host.Step(1);
        // Counting starts from the number on the label; this text has none, so the change of Cash
        // must not touch it.
        Layer.cashText.Value = "soon";
        Cash.Value = 75;
        Host.Step(1);
        Assert.Equal("soon", Layer.cashText.Value);
    }

    [Fact]
    public void The_switch_shows_or_hides_the_counters_and_head()
    {
        var groups = new[] { Layer.GoldAddBtn.Transform.Parent!.GameObject, Layer.CashAddBtn.Transform.Parent!.GameObject, Layer.Head.GameObject, Layer.bgSwitchOn! };
        Assert.All(groups, g => Assert.True(g.ActiveSelf));
        Assert.False(Layer.bgSwitchOff!.ActiveSelf);

        QzSwitch.Value = false;
        Assert.All(groups, g => Assert.False(g.ActiveSelf));
        Assert.True(Layer.bgSwitchOff.ActiveSelf);
        Assert.False(Shown(Layer.progressRoot) || Shown(Layer.full));
    }

    [Theory]
    [InlineData("gold add", "gold_entry_click", 0)]
    [InlineData("gold node", "gold_entry_click", 0)]
    [InlineData("cash add", "cash_entry_click", 1)]
    [InlineData("cash node", "cash_entry_click", 1)]
    [InlineData("head", "task_entry_click", 1)]
    public void Counter_and_head_buttons_send_their_event_and_open_the_page(string which, string evt, int page)
    {
        // Attribute arguments must be constants, so the rows name a button and this picks it from
        // the layer.
        var button = which switch
        {
            "gold add" => Layer.GoldAddBtn,
            "gold node" => Layer.GoldNodeBtn,
            "cash add" => Layer.CashAddBtn,
            "cash node" => Layer.CashNodeBtn,
            _ => Layer.Head,
        };
        Press(button);
        Assert.Equal([evt], Events);
        Assert.Equal([page], PagesOpened);

        // With the switch off the page stays shut; the tap still counts.
        QzSwitch.Value = false;
        // The counters and head are hidden now and cannot be hit on the screen, so the click is
        // called directly; 0.6 s is what Press allows for the animation.
        button.OnPointerClick();
        Host.Step(0.6);
        Assert.Equal([evt, evt], Events);
        Assert.Single(PagesOpened);
    }

    [Theory]
    [InlineData(1, INSPIRE_POPUP_TYPE.GOLD)]
    [InlineData(2, INSPIRE_POPUP_TYPE.CASH)]
    [InlineData(3, INSPIRE_POPUP_TYPE.FIRST_COINS)]
    public void A_popup_the_service_asks_for_opens_and_the_callers_action_waits_for_its_close(int answer, INSPIRE_POPUP_TYPE expected)
    {
        AnswerPopType(answer, coins: 50);
        int done = 0;
        Layer.OpenInspirePopup(() => done++);

        Assert.Contains(Host.LogLines, l => l == $"显示激励弹窗，弹窗类型={answer}");
        Assert.True(Popup.IsOpen);
        Assert.Equal(expected, Popup.popupType);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Host.Step(2);
        Assert.Equal(0, done);

        Press(Popup.btnClose);
        Assert.Equal(1, done);
        Assert.False(Popup.IsOpen);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    /// <summary>
    /// Types 5, -1 and 0 open no popup. The last row answers 1, which would open one, to show that
    /// the switch alone stops it; the log then has -1.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)] // the switch off: the service is not even asked
    public void Without_a_popup_the_callers_action_runs_at_once(int answer, bool switchOn)
    {
        QzSwitch.Value = switchOn;
        AnswerPopType(answer);
        int done = 0;
        Layer.OpenInspirePopup(() => done++);

        Assert.Equal(1, done);
        Assert.False(Popup.IsOpen);
        Assert.Equal(switchOn, Sdk.Methods.Contains("getRewardPopType"));
        Assert.Contains(Host.LogLines, l => l == $"显示激励弹窗，弹窗类型={(switchOn ? answer : -1)}");
    }

    [Fact]
    public void The_loading_mask_follows_an_ad_request_and_blocks_the_screen()
    {
        Bridge.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GOLD, null, null);
        Assert.True(Shown(Layer.LoadingPanel));
        Assert.Contains("Loading......", Host.LogLines);
        // A hit test at the head button's centre returns the mask, so the mask lies above it and
        // takes the tap.
        Assert.Same(Layer.LoadingPanel.GetComponent<TileOrchard.Engine.RectTransform>()!.GameObject,
            Host.UiHit(Layer.Head.GetComponent<TileOrchard.Engine.RectTransform>()!.ScreenCenter));

        VideoCallback("onRewardedVideoAdPlayFailed");
        Assert.False(Shown(Layer.LoadingPanel));
        Assert.Contains("CloseLoading", Host.LogLines);
    }

    [Fact]
    public void Fragments_go_to_the_service_before_the_callers_action()
    {
        var order = new List<string>();
        // The action notes what the service has heard at the moment it runs; run too early, it
        // would record an empty string.
        Layer.OnFragmentsGet(2, () => order.Add(string.Join(",", Sdk.Methods.Where(m => m == "addFragments"))));
        Assert.Equal(["addFragments"], order);
        Assert.Equal(2, (int)Sdk.Last("addFragments")[0]!);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_withdraw_guide_is_due_while_the_switch_is_on_until_it_was_passed(bool switchOn, bool passed, bool due)
    {
        QzSwitch.Value = switchOn;
        if (passed) WithdrawGuidePassed();
        Assert.Equal(due, Layer.NeedShowWithdrawGuide());
    }

    [Theory]
    [InlineData(0)]  // during the first wait: no balloon ever comes
    [InlineData(35)] // mid-flight: the 18 s stop no longer comes either
    public void Leaving_the_scene_ends_the_layers_timers_and_bindings_and_hands_the_bridge_back(double leaveAt)
    {
        // 35 s is past the 30 s first wait and within the 18 s flight, which would end at 48 s.
        Host.Step(leaveAt);
        bool flying = Balloon.IsFlying;
        Host.Runtime.Destroy(Layer.GameObject);
        Host.Frame();
        Assert.Null(AttachPlayController.Instance);
        Assert.Null(Bridge.Overlay);

        // The balloon and the background band outlive the layer here; nothing of the layer moves them now.
        QzSwitch.Value = false;
        // The switch and this state are static and outlive the layer, so a binding left behind
        // would react to these changes.
        GameState.Value = GAME_STATE.PAUSE;
        Assert.True(Layer.bgSwitchOn!.ActiveSelf);
        Assert.Equal(flying, Balloon.IsFlying);
        // 80 s outlasts the first wait, or the rest of a flight and a 40 s wait, so a leftover
        // timer would show.
        Host.Step(80);
        Assert.Equal(flying, Balloon.IsFlying);
    }

    [Theory]
    [InlineData("incentive", 10)] // during the first wait
    [InlineData("incentive", 35)] // mid-flight
    [InlineData("withdraw", 10)]
    [InlineData("withdraw", 35)]
    public void An_incentive_or_first_withdraw_popup_stops_the_balloon_and_the_next_comes_40_s_after_it_closed(string which, double openAt)
    {
        AnswerPopType(1);
        Host.Step(openAt);
        Assert.Equal(openAt > 30, Balloon.IsFlying);
        int done = 0;
        if (which == "incentive") Layer.OpenInspirePopup(() => done++);
        else Bridge.OnOpenWithdrawPopup(); // the service's withdraw-level callback
        Assert.True(Popup.IsOpen);
        Assert.False(Balloon.IsFlying);

        // 60 s is more than the first wait or the 40 s one, so either timer would launch a balloon
        // if it went on.
        for (int i = 0; i < 60; i++)
        {
            // Neither the first wait nor a 40 s one runs while it shows.
            Host.Step(1);
            Assert.False(Balloon.IsFlying, $"a balloon {i + 1} s into the popup");
        }
        Press(which == "incentive" ? Popup.btnClose : Popup.LaterBtn);
        Assert.False(Popup.IsOpen);
        // The withdraw popup comes from a callback with no action attached, so done stays 0.
        Assert.Equal(which == "incentive" ? 1 : 0, done);
        // Press took 0.6 s, so this makes 39.4 s since the tap, just short of 40; the next second
        // brings it to 40.4.
        Host.Step(38.8);
        Assert.False(Balloon.IsFlying);
        Host.Step(1);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void A_first_withdraw_popup_waiting_behind_the_balloon_popup_holds_the_balloon_until_it_closed_too()
    {
        // One second past the first wait, so there is a balloon to tap.
        Host.Step(31);
        Host.TapScreen(BalloonOnScreen());
        Assert.Equal(INSPIRE_POPUP_TYPE.BALLOON, Popup.popupType);
        // Requested while the balloon popup is open, so it has to wait its turn and shows after
        // that one closes.
        Bridge.OnOpenWithdrawPopup();
        Host.Step(2);
        Press(Popup.btnClose);
        Host.Step(1);
        Assert.Equal(INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, Popup.popupType);

        // The first close must not start a 40 s wait that runs under the second popup; the wait
        // counts from the last close.
        for (int i = 0; i < 60; i++)
        {
            Host.Step(1);
            Assert.False(Balloon.IsFlying, $"a balloon {i + 1} s into the second popup");
        }
        Assert.True(Popup.IsOpen);
        Press(Popup.LaterBtn);
        Host.Step(38.8);
        Assert.False(Balloon.IsFlying);
        Host.Step(1);
        Assert.True(Balloon.IsFlying);
    }
}
