using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// Esc on the popups that open over play: it does what the close button does, and only once that button
/// has come in; it never reaches the pause underneath.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class PlayPopupEscapeTests : StaticGameStateTest
{
    public PlayPopupEscapeTests()
    {
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    [Theory]
    // the popup, the state play is in after Esc has closed it
    [InlineData("buyitem", GAME_STATE.PLAYING)]
    [InlineData("freeitem", GAME_STATE.PLAYING)]
    [InlineData("inspire", GAME_STATE.PLAYING)]
    [InlineData("reward", null)]
    public void Esc_closes_the_popup_over_play_once_its_close_button_is_there(string which, GAME_STATE? after)
    {
        using var play = new PlayScreenBoard(6);
        int coins = Config.currCoin;
        Func<bool> isOpen = which switch
        {
            "buyitem" => () => BuyItemPopup.instance!.IsOpen,
            "freeitem" => () => FreeItemPopup.instance!.IsOpen,
            "inspire" => () => InspirePopup.Instance!.IsOpen,
            _ => () => RewardPopup.instance!.IsOpen,
        };
        switch (which)
        {
            case "buyitem": play.Gpm.OpenBuyItemPopup(ITEMHELP_TYPE.UNDO); break;
            case "freeitem": play.Gpm.OpenFreeItemPopup(ITEMHELP_TYPE.SHUFFLE); break;
            case "inspire": InspirePopup.Instance!.OpenInspirePopup(INSPIRE_POPUP_TYPE.GIFT, null); break;
            default: play.Gpm.OpenRewardPopup([new ConfigItemShopData(SHOPITEM.COIN, 50)], false); break;
        }

        // Before the close button has come in, Esc is ignored like a tap on an empty spot.
        play.Host.Step(0.5);
        play.Runtime.Input.FeedKey(Key.Escape);
        play.Host.Step(0.5);
        Assert.True(isOpen());

        play.Host.Step(1);
        play.Runtime.Input.FeedKey(Key.Escape);
        play.Host.Step(1.5);
        Assert.False(isOpen());
        Assert.False(PausePopup2.instance!.IsOpen);
        if (after != null) Assert.Equal(after, GameState.Value);
        // The reward screen's Esc collects, as its button does.
        Assert.Equal(which == "reward" ? coins + 50 : coins, Config.currCoin);
    }
}
