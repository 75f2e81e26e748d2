/*
 * Drives the incentive popup through a scripted host and checks what the player and the service
 * would notice: visible controls, sent events, requested videos, opened pages, game state and the
 * close counter. A typical test sets the player flags, opens a variant, steps the clock until the
 * buttons are out, presses one, feeds in the video's answer by callback name and steps again so
 * the hide animation can finish. The close action runs as soon as the offer is settled, while the
 * popup counts as open until its panel has hidden, so many checks depend on which side of a step
 * they stand.
 */
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The six variants of the incentive popup: what each shows, sends and how each one closes.</summary>
[Collection(StaticGameState.Name)]
public sealed class InspirePopupTests : OverlayTest
{
    /// <summary>
    /// Counts runs of the close action handed over by Open. xUnit builds a new instance for each
    /// test case, so it starts at 0 every time and 1 means exactly one run.
    /// </summary>
    private int _closed;

    private void Open(INSPIRE_POPUP_TYPE type) => Popup.OpenInspirePopup(type, () => _closed++);

    [Fact]
    public void Gold_for_a_new_player_sends_its_events_in_order_around_a_watched_video()
    {
        // The player flag has to be set before opening, because the show events go out during the
        // open call: a new player adds new_bonus_pop after gold_pop_show.
        NewUser(true);
        Open(INSPIRE_POPUP_TYPE.GOLD);
        Assert.Equal(["gold_pop_show", "new_bonus_pop"], Events);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.Same(GameSprites.UISpriteOrNull("gold"), Popup.RewardIcon.Sprite);

        // 1.3 s lies past the 1.2 s at which the close button arrives, so the whole panel is
        // usable from here on.
        Host.Step(1.3);
        Press(Popup.RewardBtn);
        Assert.Equal(["gold_pop_show", "new_bonus_pop", "gold_pop_action", "new_bonus_reveive"], Events);
        Assert.Equal([1], VideosShown);
        Assert.True(Popup.IsOpen);
        Assert.Equal(0, _closed);

        // No frame runs between this callback and the next two checks, so the close action and the
        // return to PLAYING must happen inside the callback itself. Only gold_pop_close waits for
        // the panel to hide.
        VideoCallback("onRewardedVideoAdClosed");
        Assert.Equal(1, _closed);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.DoesNotContain("gold_pop_close", Events); // not before the panel has hidden
        Host.Step(1);
        Assert.False(Popup.IsOpen);
        Assert.Equal("gold_pop_close", Events[^1]);
        Assert.Equal(0, CloseCount.Value);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Gold_won_from_the_popup_flies_into_the_gold_counter_which_ends_on_the_reported_balance()
    {
        Host.Step(1); // the counters' first count is over
        var flight = Layer.goldText.GameObject.GetComponentInParent<CounterFlight>()!;
        Open(INSPIRE_POPUP_TYPE.GOLD);
        Host.Step(1.3);
        Press(Popup.RewardBtn);
        VideoCallback("onRewardedVideoAdClosed");
        // Set after the video has closed, so this rise is the one the popup has claimed for the
        // flight; the later change to 350 has no claim and starts no icons.
        Gold.Value = 300; // the service's balance after the video's gold

        // While the icons are in the air the text must hold the old balance, although Gold is
        // already 300.
        Assert.Equal(CounterFlight.ICONS, flight.Flying);
        Assert.Equal("0", Layer.goldText.Value);
        // Adds up the phases of the animation, landing, counting and the closing punch, with 0.1 s
        // to spare. Afterwards the text must be back at scale 1, compared to three decimals.
        Host.Step(CounterFlight.LANDED_SECONDS + CounterFlight.COUNT_SECONDS + CounterFlight.PUNCH_SECONDS + 0.1);
        Assert.Equal("300", Layer.goldText.Value);
        Assert.False(flight.IsBusy);
        Assert.Equal(1f, Layer.goldText.Transform.LocalScale.X, 3);

        Gold.Value = 350; // a change nobody claimed on screen counts up where it is
        Assert.Equal(0, flight.Flying);
        Host.Step(1);
        Assert.Equal("350", Layer.goldText.Value);
    }

    /// <summary>
    /// Events are split at the button press: those sent on opening, then those from the press on. A
    /// new player adds new_bonus_pop and new_bonus_reveive to the video variants, but the GIFT row
    /// shows none even with the flag set. FIRST_COINS reports amount 0 because no query has been
    /// answered here. The value 9 names no variant and must fall back to the first withdraw panel.
    /// </summary>
    public static TheoryData<INSPIRE_POPUP_TYPE, bool, string, string[], string[], string, int[], int[], string[]> Variants => new()
    {
        // type, a new player, root shown, show events, what is on the panel once revealed, the button that takes it,
        // videos, pages, events from the button on
        { INSPIRE_POPUP_TYPE.GOLD, false, "RewardRoot", ["gold_pop_show"], ["RewardBtn"], "reward", [1], [], ["gold_pop_action", "gold_pop_close"] },
        { INSPIRE_POPUP_TYPE.CASH, false, "RewardRoot", ["cash_pop_show"], ["RewardBtn"], "reward", [2], [], ["cash_pop_action", "cash_pop_close"] },
        { INSPIRE_POPUP_TYPE.CASH, true, "RewardRoot", ["cash_pop_show", "new_bonus_pop"], ["RewardBtn"], "reward", [2], [],
            ["cash_pop_action", "new_bonus_reveive", "cash_pop_close"] },
        { INSPIRE_POPUP_TYPE.GIFT, true, "GiftRoot", ["special_pop_show"], ["GiftBtn"], "gift", [], [], ["special_pop_action"] },
        { INSPIRE_POPUP_TYPE.BALLOON, false, "ChestRoot", ["flow_gift_pop_show"], ["ChestIcon", "ChestBtn"], "chest", [3], [],
            ["flow_gift_pop_action", "flow_gift_pop_close"] },
        { INSPIRE_POPUP_TYPE.BALLOON, true, "ChestRoot", ["flow_gift_pop_show", "new_bonus_pop"], ["ChestIcon", "ChestBtn"], "chest", [3], [],
            ["flow_gift_pop_action", "new_bonus_reveive", "flow_gift_pop_close"] },
        { INSPIRE_POPUP_TYPE.FIRST_COINS, true, "FirstCoinsRoot", ["first_coins_show:0"], ["FirstCoinsBtn"], "first coins", [], [2], ["first_coins_action:0"] },
        { INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, true, "FirstWithdrawRoot", [], ["FirstWithdrawBtn", "LaterBtn"], "withdraw", [], [0], [] },
        { INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, false, "FirstWithdrawRoot", [], ["FirstWithdrawBtn", "LaterBtn"], "later", [], [], [] },
        { (INSPIRE_POPUP_TYPE)9, false, "FirstWithdrawRoot", [], ["FirstWithdrawBtn", "LaterBtn"], "later", [], [], [] },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_variant_shows_one_root_and_its_buttons_and_sends_its_events(INSPIRE_POPUP_TYPE type, bool newUser, string root,
        string[] shown, string[] buttons, string button, int[] videos, int[] pages, string[] after)
    {
        NewUser(newUser);
        // A rookie's closes are not counted at all, so the zero close count at the end only proves
        // something for a player who is not one.
        SetIsRookie(false);
        Open(type);
        var roots = new[] { Popup.RewardRoot, Popup.GiftRoot, Popup.ChestRoot, Popup.FirstCoinsRoot, Popup.FirstWithdrawRoot };
        Assert.Equal([root], roots.Where(r => r.ActiveSelf).Select(r => r.Name));
        Assert.Equal(shown, Events);

        Host.Step(1.3);
        var controls = new[] { Popup.RewardBtn.GameObject, Popup.GiftBtn.GameObject, Popup.ChestIcon, Popup.ChestBtn.GameObject,
            Popup.FirstCoinsBtn.GameObject, Popup.FirstWithdrawBtn.GameObject, Popup.LaterBtn.GameObject, Popup.btnClose.GameObject };
        // The comparison is ordered: each row must list its buttons in the order of this array,
        // with btnClose last. The BALLOON rows therefore name ChestIcon before ChestBtn.
        Assert.Equal(buttons.Append("btnClose"), controls.Where(c => c.ActiveSelf).Select(c => c.Name));
        Press(button switch
        {
            "reward" => Popup.RewardBtn,
            "gift" => Popup.GiftBtn,
            "chest" => Popup.ChestBtn,
            "first coins" => Popup.FirstCoinsBtn,
            "withdraw" => Popup.FirstWithdrawBtn,
            _ => Popup.LaterBtn,
        });
        Assert.Equal(videos, VideosShown);
        // Variants without a video are settled by the press itself; the others stay open until
        // this answer arrives.
        if (videos.Length > 0) VideoCallback("onRewardedVideoAdClosed");
        Host.Step(1);

        Assert.False(Popup.IsOpen);
        Assert.Equal(1, _closed);
        Assert.Equal(pages, PagesOpened);
        // For CASH with a new player this joins two show events and three later ones into five, so
        // an extra, missing or swapped event fails the row.
        Assert.Equal(shown.Concat(after), Events);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        // Taking the offer is not a close: only the close button counts toward the interstitial pacing.
        Assert.Equal(0, CloseCount.Value);
    }

    [Theory]
    [InlineData(INSPIRE_POPUP_TYPE.GOLD, "gold")]
    [InlineData(INSPIRE_POPUP_TYPE.CASH, "cash")]
    public void The_reward_variants_show_their_own_icon(INSPIRE_POPUP_TYPE type, string sprite)
    {
        Open(type);
        // The lookup may return null, and Assert.Same accepts two nulls, so a missing sprite would
        // pass without this check.
        Assert.NotNull(Popup.RewardIcon.Sprite);
        Assert.Same(GameSprites.UISpriteOrNull(sprite), Popup.RewardIcon.Sprite);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_failed_video_leaves_the_popup_open_and_closing_it_then_counts_unless_a_rookie(bool rookie, int counted)
    {
        SetIsRookie(rookie);
        Open(INSPIRE_POPUP_TYPE.BALLOON);
        Host.Step(1.3);
        Press(Popup.ChestBtn);
        Assert.True(Shown(Layer.LoadingPanel));
        VideoCallback("onRewardedVideoAdPlayFailed");
        Host.Step(1);
        // The loading panel covers the wait for the video. It must go away on failure too, leaving
        // the chest button ready for another try and the close action not yet run.
        Assert.False(Shown(Layer.LoadingPanel));
        Assert.True(Popup.IsOpen);
        Assert.True(Popup.ChestBtn.GameObject.ActiveInHierarchy);
        Assert.Equal(0, _closed);

        Press(Popup.btnClose);
        Assert.Equal(1, _closed);
        Assert.Equal(counted, CloseCount.Value);
        Assert.False(Popup.IsOpen);
        Assert.Equal("flow_gift_pop_close", Events[^1]);

        // A close that arrives after the player left (a late answer) runs nothing again.
        VideoCallback("onRewardedVideoAdClosed");
        Popup.TouchClose();
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void First_coins_shows_the_amount_of_the_last_query()
    {
        // The variant comes from this answer, not from the caller: type 3 selects FIRST_COINS. The
        // amount 50 must then reach the text and both events. The null passed when opening means
        // there is no close action to run.
        AnswerPopType(3, coins: 50);
        Layer.OpenInspirePopup(null);
        Assert.Equal(INSPIRE_POPUP_TYPE.FIRST_COINS, Popup.popupType);
        Assert.Equal("50", Popup.CoinsNumberText.Value);
        Assert.Equal(["first_coins_show:50"], Events);
        Host.Step(1.3);
        Press(Popup.FirstCoinsBtn);
        Assert.Equal(["first_coins_show:50", "first_coins_action:50"], Events);
        Assert.Equal([2], PagesOpened);
    }

    [Fact]
    public void The_panel_comes_at_once_the_variant_buttons_after_0_4_s_and_the_close_button_only_after_1_2_s()
    {
        Open(INSPIRE_POPUP_TYPE.CASH);
        Assert.False(Popup.popup.ActiveSelf);
        // The steps add up to 0.02, 0.30, 0.45, 1.15 and 1.25 s, placing one check on each side of
        // the 0.4 s and 1.2 s marks. Changing one step shifts all the checks after it.
        Host.Step(0.02);
        Assert.True(Popup.popup.ActiveSelf);
        Host.Step(0.28);
        Assert.False(Popup.RewardBtn.GameObject.ActiveSelf);
        Host.Step(0.15);
        Assert.True(Popup.RewardBtn.GameObject.ActiveSelf);
        Host.Step(0.7);
        Assert.False(Popup.btnClose.GameObject.ActiveSelf);
        Host.Step(0.1);
        Assert.True(Popup.btnClose.GameObject.ActiveSelf);
    }

    [Fact]
    public void Taking_the_offer_before_the_close_button_came_keeps_it_out_while_the_panel_goes()
    {
        Open(INSPIRE_POPUP_TYPE.GIFT);
        // The offer is taken at 1.1 s and the next step ends at 1.25 s, beyond the 1.2 s reveal
        // but with the panel still hiding. A reveal left running would bring the close button back
        // in that gap.
        Host.Step(1.1);
        Popup.OnGiftBtnClick();
        Host.Step(0.15);
        Assert.True(Popup.IsOpen);
        Assert.False(Popup.btnClose.GameObject.ActiveSelf);
        Assert.True(Host.WaitUntil(() => !Popup.IsOpen, 1));
    }

    [Fact]
    public void A_second_open_waits_for_the_first_to_close_so_both_close_actions_run()
    {
        var order = new List<string>();
        Popup.OpenInspirePopup(INSPIRE_POPUP_TYPE.GOLD, () => order.Add("gold"));
        // With a popup already up, this request is queued: the type stays GOLD and one entry
        // waits. It is opened once the first panel has gone, and the game is paused again.
        Layer.OpenFirstWithdraw();
        Assert.Equal(INSPIRE_POPUP_TYPE.GOLD, Popup.popupType);
        Assert.Equal(1, Popup.WaitingCount);

        Host.Step(1.3);
        Press(Popup.btnClose);
        Host.Step(0.5);
        Assert.True(Popup.IsOpen);
        Assert.Equal(INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, Popup.popupType);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);

        Host.Step(1.3);
        Press(Popup.LaterBtn);
        Host.Step(0.5);
        Assert.False(Popup.IsOpen);
        Assert.Equal(["gold"], order);
        // The withdraw popup has its own close action, which writes nothing to the list; its trace
        // is this flag.
        Assert.True(Layer.BalloonPending);
    }

    [Fact]
    public void A_win_reached_while_the_panel_hides_is_not_turned_back_into_play()
    {
        // The board's win check runs a moment after the close action, before the hide animation ends.
        Popup.OpenInspirePopup(INSPIRE_POPUP_TYPE.GIFT, () => Timers.After(Layer, 0.05f, () => GameState.Value = GAME_STATE.WIN));
        Host.Step(1.3);
        Press(Popup.GiftBtn);
        Host.Step(1);
        Assert.False(Popup.IsOpen);
        // Play resumes together with the close action, before the timer sets WIN. A second resume
        // at the end of the hide animation would overwrite the win.
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
    }

    [Fact]
    public void The_service_reaching_the_withdraw_level_opens_the_first_withdraw_popup_through_the_bridge()
    {
        Bridge.DataChange!.Invoke("onReachWithdrawLevel");
        Assert.True(Popup.IsOpen);
        Assert.Equal(INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, Popup.popupType);
        Assert.Empty(Events);
        Assert.Contains(Host.LogLines, l => l.EndsWith("]DataChangeListener.onReachWithdrawLevel()"));
    }

    [Fact]
    public void Left_in_its_first_frame_the_popup_still_hides_and_resumes()
    {
        Open(INSPIRE_POPUP_TYPE.GIFT);
        // No frame has run since opening, so the panel is not active yet. Hiding has to complete
        // from that state as well, or the popup would stay open and the game paused.
        Popup.OnGiftBtnClick();
        Host.Step(1);
        Assert.False(Popup.IsOpen);
        Assert.Equal(1, _closed);
        Assert.Equal(["special_pop_show", "special_pop_action"], Events);
    }

    [Fact]
    public void A_video_that_ends_after_the_scene_went_closes_nothing()
    {
        Open(INSPIRE_POPUP_TYPE.GOLD);
        Host.Step(1.3);
        Press(Popup.RewardBtn);
        // Only the popup is destroyed, and the frame lets that take effect before the video
        // answers. The layer lives on, so its loading panel must still be taken down while the
        // close action stays unrun.
        Host.Runtime.Destroy(Popup.GameObject);
        Host.Frame();

        VideoCallback("onRewardedVideoAdClosed");
        Host.Step(1);
        Assert.Equal(0, _closed);
        Assert.False(Shown(Layer.LoadingPanel));
    }
}
