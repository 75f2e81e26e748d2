using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Tests.Shell.Menu;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Spin;

/// <summary>The lucky wheel and the menu's spin button on the real menu scene.</summary>
[Collection(StaticGameState.Name)]
public sealed class SpinPopupTests : MenuTest
{
    private const string WATCHED = "onRewardedVideoAdClosed";
    private const string FAILED = "onRewardedVideoAdPlayFailed";

    private static SpinPopup Wheel => M.spinPopup!;
    private static SpinButtonManager Button => M.spinButton!;

    public SpinPopupTests() => LoadSavedState();

    private void LastSpinAt(long stamp) => Store.SetString(KEY_SPIN_LASTTIME, stamp.ToString(CultureInfo.InvariantCulture));

    private void EnterMenuWithButtons()
    {
        EnterMenu();
        RunUntil(1.2);
    }

    /// <summary>Opens the wheel and waits until its close button (the last part) is in.</summary>
    private void OpenWheel()
    {
        Press(M.btnSpin);
        Assert.True(Wheel.IsOpen);
        Assert.True(Host.WaitUntil(() => Wheel.btnClose.GameObject.ActiveSelf && Wheel.popup.IsVisible, 3));
        Host.Step(0.5);
    }

    /// <summary>Lets the wheel turn to its end (5 s) and the reward popup come in.</summary>
    private void FinishSpin()
    {
        Assert.True(Wheel.isSpin);
        Assert.True(Host.WaitUntil(() => !Wheel.isSpin, SpinPopup.SPIN_SECONDS + 0.5));
        Assert.True(Host.WaitUntil(() => M.rewardPopup!.btnClose.GameObject.ActiveSelf && M.rewardPopup.popup.IsVisible, 2));
        Host.Step(0.5);
    }

    private void Collect()
    {
        Press(M.rewardPopup!.btnClose);
        Assert.True(Host.WaitUntil(() => !M.rewardPopup.IsOpen, 2));
    }

    private void Video(string outcome)
    {
        Bridge.RewardVideo!.Invoke(outcome);
        Host.Frames(2);
    }

    [Fact]
    public void A_new_player_sees_the_attention_animation_and_a_video_button_to_tap()
    {
        EnterMenuWithButtons();
        Assert.True(Button.IsAvailable);
        Assert.False(Button.countDownTimeGroup.GameObject.ActiveSelf);
        Assert.True(Button.buttonSpin.Interactable);
        OpenWheel();
        Assert.True(Wheel.btnWatchAds.Interactable);
        Assert.True(Wheel.btnCoin.Interactable);
        // Every prize of the table is on the wheel once, one label per position, in the order picked.
        Assert.Equal(Wheel.listDatas.OrderBy(p => (p.shopItemType, p.countItem)).Select(p => (p.shopItemType, p.countItem)),
            Wheel.listSpinDatas.OrderBy(p => (p.shopItemType, p.countItem)).Select(p => (p.shopItemType, p.countItem)));
        for (int i = 0; i < SpinPrizes.POSITIONS; i++)
        {
            var label = Wheel.listItemsPos[i].GetComponentInChildren<SpinItem>()!;
            Assert.Same(Wheel.listSpinDatas[i], label.configItemShopData);
            Assert.Equal("+" + Wheel.listSpinDatas[i].countItem, label.txtCountItem.Value);
        }
    }

    [Fact]
    public void Opening_again_dresses_the_kept_labels_with_the_new_shuffle()
    {
        EnterMenuWithButtons();
        OpenWheel();
        var labels = Wheel.listItemsPos.Select(p => p.Transform.Children.Select(c => c.GameObject.GetComponent<SpinItem>()).ToList()).ToList();
        Wheel.TouchClose();
        Assert.True(Host.WaitUntil(() => !Wheel.IsOpen, 2));
        Host.Step(0.5);
        OpenWheel();
        for (int i = 0; i < SpinPrizes.POSITIONS; i++)
        {
            var pos = Wheel.listItemsPos[i];
            // The same labels as before, none made or destroyed, and the one on is this opening's prize.
            Assert.Equal(labels[i], pos.Transform.Children.Select(c => c.GameObject.GetComponent<SpinItem>()).ToList());
            var on = Assert.Single(pos.Transform.Children, c => c.GameObject.ActiveSelf).GameObject.GetComponent<SpinItem>()!;
            Assert.Same(Wheel.listSpinDatas[i], on.configItemShopData);
            Assert.Equal("+" + Wheel.listSpinDatas[i].countItem, on.txtCountItem.Value);
        }
    }

    [Fact]
    public void The_free_spins_attention_turns_and_swells_the_icon_visibly_and_goes_with_the_spin()
    {
        EnterMenuWithButtons();
        var icon = Button.icon.Transform;
        float turn = 0, swell = 1;
        for (int i = 0; i < 60 * 3; i++)
        {
            Host.Frame();
            turn = Math.Max(turn, Math.Abs(icon.LocalRotation));
            swell = Math.Max(swell, icon.LocalScale.X);
        }
        Assert.True(turn >= 10, $"the icon turned {turn} degrees at most");
        Assert.True(swell >= 1.15f, $"the icon swelled to {swell} at most");

        LastSpinAt(GetTimeStamp());
        Button.ShowSpinButton();
        Assert.False(Button.IsAvailable);
        Assert.Equal((0f, 1f), (icon.LocalRotation, icon.LocalScale.X));
    }

    [Theory]
    // last spin this many seconds ago; button shows attention; popup's video button interactable; countdown text
    [InlineData(86400, true, false, null)]       // exactly 24 h: the button is ready, the popup one second later
    [InlineData(86401, true, true, null)]
    [InlineData(86399, false, false, "00:00:01")]
    [InlineData(300, false, false, "23:55:00")]
    public void The_24_hour_boundary(long ago, bool attention, bool video, string? countdown)
    {
        LastSpinAt(GetTimeStamp() - ago);
        EnterMenu();
        RunUntil(0.34); // just after the button came in
        Assert.Equal(attention, Button.IsAvailable);
        Assert.Equal(!attention, Button.countDownTimeGroup.GameObject.ActiveSelf);
        if (countdown != null) Assert.Equal(countdown, Button.countDownTimeGroup.timeTxt!.Value);
        Assert.True(Button.buttonSpin.Interactable); // a paid spin is always there
        RunUntil(1.2);
        OpenWheel();
        Assert.Equal(video, Wheel.btnWatchAds.Interactable);
    }

    [Fact]
    public void A_paid_spin_five_minutes_after_a_free_one_moves_the_next_free_spin_to_a_day_after_the_paid_one()
    {
        EnterMenuWithButtons();
        OpenWheel();
        long freeAt = GetTimeStamp();
        Press(Wheel.btnWatchAds);
        Assert.False(Wheel.btnWatchAds.Interactable);
        Assert.True(Wheel.lockGroup.ActiveSelf);
        Video(WATCHED);
        FinishSpin();
        Assert.Equal(freeAt, GetSpinLastTime());
        Collect();
        Assert.False(Button.IsAvailable);
        AssertCountingDownFromADay();

        Clock.UtcNow += TimeSpan.FromMinutes(5);
        SetCoin(SPIN_PRICE);
        Press(Wheel.btnCoin);
        FinishSpin();
        Assert.Equal(freeAt + 300, GetSpinLastTime());
        Assert.Equal(freeAt + 300 + TIME_SPIN, GetSpinNextFreeTime());
        AssertCountingDownFromADay();
        Assert.Contains(Host.LogLines, l => l == "Closed rewarded from: " + SpinPopup.ADVERTISER + " -> Completed True");
    }

    /// <summary>The button's countdown was started at a full day a moment ago (it runs in game time).</summary>
    private static void AssertCountingDownFromADay()
    {
        var cd = Button.countDownTimeGroup;
        Assert.True(cd.GameObject.ActiveSelf && cd.isStartCountTime);
        Assert.Equal(TIME_SPIN, cd.initTime);
        Assert.InRange(cd.countTime, TIME_SPIN - 5, TIME_SPIN);
    }

    [Theory]
    [InlineData(150, true, 0)]
    [InlineData(149, false, 149)]
    public void A_paid_spin_costs_150_coins_and_short_of_them_the_shop_opens(int coins, bool spins, int left)
    {
        SetCoin(coins);
        EnterMenuWithButtons();
        OpenWheel();
        Press(Wheel.btnCoin);
        Assert.Equal(spins, Wheel.isSpin);
        Assert.Equal(left, GetCoin());
        Assert.Equal(left, currCoin);
        var toasts = NotificationPopup.instance!.Toasts.Select(t => t.Content).ToList();
        if (spins)
        {
            Assert.Empty(toasts);
            FinishSpin();
            Assert.Equal(GetTimeStamp(), GetSpinLastTime());
        }
        else
        {
            Assert.Equal(new[] { "Not enough Coin!" }, toasts);
            Assert.True(ShopAsked());
            Assert.Equal(0, GetSpinLastTime());
        }
    }

    /// <summary>Whether the menu's shop opened (or, in a build without the shop, the menu was asked for it).</summary>
    private bool ShopAsked() => Host.WaitUntil(() => SceneAutomation.Targets(Rt).OpenPopups().Contains("shop")
        || Host.LogLines.Any(l => l.Contains("OpenShopPopup", StringComparison.Ordinal)), 1);

    [Theory]
    // pick k (the only weight that is not 0), wheel position it lands on, screen size
    [InlineData(8, 0, 1080, 1920)]
    [InlineData(1, 1, 1080, 1920)]
    [InlineData(4, 4, 1080, 2340)]
    [InlineData(8, 0, 1440, 1920)]
    [InlineData(6, 6, 1440, 1920)]
    public void The_wheel_stops_with_the_picked_position_under_the_pointer_and_grants_its_prize(int k, int position, int width, int height)
    {
        Rt.Screen.SetSize(width, height);
        SetCoin(1000);
        EnterMenuWithButtons();
        OpenWheel();
        Wheel.listPercents = Enumerable.Range(1, 8).Select(i => i == k ? 1f : 0f).ToList();
        // A turn that starts off the rest angles, as after the sectors' wobble of an earlier spin.
        Wheel.spinObj.Transform.LocalRotation = 400f;
        int ticksBefore = Played("spin");
        Press(Wheel.btnCoin);
        FinishSpin();

        Assert.Equal(position, Wheel.indexResult);
        Assert.Equal(position, Wheel.PositionUnderPointer());
        Assert.Equal(SpinPopup.SECTOR * position - SpinPopup.TURNS, Wheel.spinObj.Transform.LocalRotation, 3);
        // A tick at every 45-degree line crossed: the turn is 1125 to 1800 degrees.
        Assert.InRange(Played("spin") - ticksBefore, 24, 41);
        Assert.Contains("indexResult" + position, Host.LogLines);

        var prize = Wheel.listSpinDatas[position];
        var reward = M.rewardPopup!;
        Assert.Single(reward.listDatas);
        Assert.Equal((prize.shopItemType, prize.countItem), (reward.listDatas[0].shopItemType, reward.listDatas[0].countItem));
        Assert.True(SpinLedger.IsOwed(reward.listDatas)); // owed from the start of the spin until the collect
        Assert.True(reward.btnCollectx2!.GameObject.ActiveSelf);
        int coinBefore = GetCoin(), owned = OwnedOf(prize.shopItemType);
        Collect();
        Assert.Equal(prize.countItem, OwnedOf(prize.shopItemType) - owned);
        Assert.True(Wheel.IsOpen); // the wheel waits behind the reward popup
        if (prize.shopItemType != SHOPITEM.COIN) Assert.Equal(coinBefore, GetCoin());
    }

    private static int OwnedOf(SHOPITEM kind) => kind switch
    {
        SHOPITEM.COIN => GetCoin(),
        SHOPITEM.UNDO => GetCount_ItemHelp(ITEMHELP_TYPE.UNDO),
        SHOPITEM.SUGGEST => GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST),
        _ => GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE),
    };

    [Fact]
    public void A_free_spin_video_that_fails_spins_nothing_and_keeps_the_video_button_off_until_the_next_opening()
    {
        EnterMenuWithButtons();
        OpenWheel();
        Press(Wheel.btnWatchAds);
        Video(FAILED);
        Assert.False(Wheel.lockGroup.ActiveSelf);
        Assert.False(Wheel.isSpin);
        Assert.False(Wheel.btnWatchAds.Interactable);
        Assert.Equal(0, GetSpinLastTime());
        Assert.True(Button.IsAvailable);
        Assert.Contains(Host.LogLines, l => l == "Closed rewarded from: " + SpinPopup.ADVERTISER + " -> Completed False");

        Press(Wheel.btnClose);
        Assert.True(Host.WaitUntil(() => !Wheel.IsOpen, 2));
        Assert.Equal(GameData.GAME_STATE.PLAYING, GameData.GameState.Value);
        OpenWheel();
        Assert.True(Wheel.btnWatchAds.Interactable);
    }

    [Fact]
    public void Setting_the_clock_back_opening_the_wheel_and_setting_it_right_gives_no_second_free_spin()
    {
        EnterMenuWithButtons();
        OpenWheel();
        Press(Wheel.btnWatchAds);
        Video(WATCHED);
        FinishSpin();
        Collect();
        long spunAt = GetSpinLastTime();
        Press(Wheel.btnClose);
        Assert.True(Host.WaitUntil(() => !Wheel.IsOpen, 2));

        foreach (long offset in new long[] { -TIME_SPIN, 0, -3 * TIME_SPIN, TIME_SPIN - 60 })
        {
            SetClockOffset(offset);
            OpenWheel();
            Assert.False(Wheel.btnWatchAds.Interactable, $"a free spin at offset {offset}");
            Assert.Equal(spunAt, GetSpinLastTime()); // opening the wheel never writes the stamp
            Press(Wheel.btnClose);
            Assert.True(Host.WaitUntil(() => !Wheel.IsOpen, 2));
        }
        // A day after the spin on the same clock, and only then, the next free spin.
        SetClockOffset(TIME_SPIN + 1);
        OpenWheel();
        Assert.True(Wheel.btnWatchAds.Interactable);
    }

    [Fact]
    public void The_button_follows_the_wall_clock_when_it_is_moved_under_a_running_countdown()
    {
        LastSpinAt(GetTimeStamp() - 3600);
        EnterMenuWithButtons();
        Assert.False(Button.IsAvailable);

        SetClockOffset(TIME_SPIN);
        Host.Step(SpinButtonManager.CLOCK_CHECK_SECONDS + 0.1);
        Assert.True(Button.IsAvailable);

        // Put back by a day: the last spin is left as it was, and the wait shown is the true one on this clock.
        long spunAt = GetSpinLastTime();
        SetClockOffset(-TIME_SPIN);
        Host.Step(SpinButtonManager.CLOCK_CHECK_SECONDS + 0.1);
        Assert.False(Button.IsAvailable);
        Assert.Equal(spunAt, GetSpinLastTime());
        long wait = spunAt + TIME_SPIN - GetTimeStamp();
        Assert.InRange(Button.countDownTimeGroup.countTime, wait - 2, wait);
    }

    [Fact]
    public void Esc_closes_the_wheel_but_not_from_under_the_prize_or_while_it_turns()
    {
        SetCoin(SPIN_PRICE);
        EnterMenuWithButtons();
        OpenWheel();
        Press(Wheel.btnCoin);
        Rt.Input.FeedKey(Key.Escape);
        Host.Step(0.5);
        Assert.True(Wheel.isSpin);
        FinishSpin();
        // Over the prize, Esc answers the reward screen (it collects, its only way out), not the wheel under it.
        int coins = currCoin;
        Host.Step(1.5); // the collect button is in
        Rt.Input.FeedKey(Key.Escape);
        Assert.True(Host.WaitUntil(() => !M.rewardPopup!.IsOpen, 2));
        Assert.True(Wheel.IsOpen);
        Assert.True(currCoin >= coins);
        Rt.Input.FeedKey(Key.Escape);
        Assert.True(Host.WaitUntil(() => !Wheel.IsOpen, 2));
    }
}
