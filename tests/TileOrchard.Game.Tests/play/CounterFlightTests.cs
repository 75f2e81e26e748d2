/*
 * Checks that boosters won through the buy popup are saved at once, while the badge on their
 * button waits for the icons flying to it. The one theory runs twice on a level 6 play screen: it
 * buys, reports the ad as closed, and looks at the save, the badge and the icons while they are
 * under way. It then either reloads the play scene in mid flight or lets the flight finish. Both
 * ways must end on a badge of 5.
 */
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Play;

/// <summary>A booster won on the play screen flies into its button, whose badge then catches up with the saved count.</summary>
[Collection(StaticGameState.Name)]
public sealed class CounterFlightTests : StaticGameStateTest
{
    private static int IconsShowing(CounterFlight flight) =>
        flight.Transform.Children.Count(c => c.GameObject.Name == "FlyingIcon" && c.GameObject.ActiveSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_booster_flies_to_its_button_and_the_badge_ends_on_the_saved_count_even_if_the_screen_goes_mid_flight(bool leave)
    {
        SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished();
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 2);
        using var play = new PlayScreenBoard(6);
        var flight = play.Gpm.btnShuffle.GetComponent<CounterFlight>()!;
        var offer = BuyItemPopup.instance!;
        offer.OpenBuyItemPopup(ITEMHELP_TYPE.SHUFFLE);
        // Set once the popup is open, so that the purchase pays out 3 and the saved count goes
        // from 2 to 5.
        offer.configItemShop = new ConfigItemShopData(SHOPITEM.SHUFFLE, 3);
        play.Host.Step(1.5);

        offer.TouchBuyItem();
        AndroidInvoker.Instance.RewardVideo!.Invoke("onRewardedVideoAdClosed");
        play.Host.Frames(2);
        // Saved first; the badge still shows what was there and the boosters are on their way.
        Assert.Equal(5, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
        Assert.Equal("2", play.Gpm.txtShuffleCount.Value);
        Assert.Equal(CounterFlight.ICONS, flight.Flying);
        play.Host.Step(0.3);
        Assert.True(IconsShowing(flight) > 0);

        if (leave)
        {
            play.Runtime.Scenes.LoadScene(SceneFlow.PLAY);
            // The old manager can still be the instance while the scene loads, so the wait asks
            // for a different one whose badge already reads 5.
            Assert.True(play.Host.WaitUntil(() => GamePlayManager.instance is { } g && g != play.Gpm && g.txtShuffleCount.Value == "5", 3));
            Assert.True(flight.IsDestroyed);
            Assert.Equal(5, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
            return;
        }
        var seen = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            play.Host.Frame();
            // Keeps a value only when it differs from the last, so the list is the badge's course,
            // for example 2, 3, 4, 5.
            if (seen.Count == 0 || seen[^1] != play.Gpm.txtShuffleCount.Value) seen.Add(play.Gpm.txtShuffleCount.Value);
        }
        Assert.Equal("5", seen[^1]);
        Assert.All(seen, s => Assert.InRange(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture), 2, 5));
        Assert.Equal(0, flight.Flying);
        Assert.Equal(0, IconsShowing(flight));
        Assert.False(flight.IsBusy);
    }
}
