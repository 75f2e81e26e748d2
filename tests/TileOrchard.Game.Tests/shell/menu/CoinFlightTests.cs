/*
 * Collects a 250-coin reward in the menu and compares the saved balance with what the counter
 * shows. The balance rises on collecting, while the counter keeps the old number until the flight
 * is over, unless motion is reduced.
 */
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>Coins collected from the reward screen fly into the menu's counter, which counts up once they land.</summary>
[Collection(StaticGameState.Name)]
public sealed class CoinFlightTests : MenuTest
{
    private static int FlyingCoinsShowing(CoinGroup counter) =>
        counter.Transform.Children.Count(c => c.GameObject.Name == "FlyingIcon" && c.GameObject.ActiveSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collected_coins_fly_to_the_counter_and_it_counts_up_after_or_at_once_with_motion_reduced(bool reduceMotion)
    {
        EnterMenu();
        RunUntil(1.2);
        // Set before the tap, since the case being tested is chosen by this flag when the coins
        // are collected.
        Rt.Effects.ReduceMotion = reduceMotion;
        var counter = M.coinGroup;
        int before = Config.currCoin;
        M.OpenRewardPopup([new ConfigItemShopData(Config.SHOPITEM.COIN, 250)], false);
        var reward = RewardPopup.instance!;
        Assert.True(Host.WaitUntil(() => reward.btnClose.GameObject.ActiveSelf && reward.popup.IsVisible, 2));
        Host.Step(0.5);

        // The tap on the close button is what collects the reward.
        Host.TapScreen(SceneAutomation.Centre(reward.btnClose.GameObject));
        Assert.True(Host.WaitUntil(() => Config.currCoin == before + 250, 1), "collect granted the coins");
        if (reduceMotion)
        {
            Assert.Equal(0, counter.CoinsFlying);
            Assert.Equal((before + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.txtCoin.Value);
            return;
        }
        Assert.Equal(CoinFlight.COINS, counter.CoinsFlying);
        // The balance already holds the coins here, but the counter must still show the old
        // number.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.txtCoin.Value);
        Host.Step(0.3);
        Assert.True(FlyingCoinsShowing(counter) > 0);

        // The 0.8 seconds beyond the landing leave the counter time to finish counting up.
        Host.Step(CoinFlight.LANDED_SECONDS + 0.8);
        Assert.Equal(0, counter.CoinsFlying);
        Assert.Equal((before + 250).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.txtCoin.Value);
        Assert.Equal(0, FlyingCoinsShowing(counter));
    }
}
