/*
 * Opens the star chest through the play controller, claims it with a watched video and follows the
 * boosters to the badge on the play screen. The saved count must rise as soon as the chest has
 * closed, while the badge text is checked only after the flight and count-up times have passed.
 * Play must still be in the PLAYING state at the end.
 */
using TileOrchard.Game.Tests.Shell.Popups;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Chest;

/// <summary>The star chest opened by the play controller over the play screen.</summary>
[Collection(StaticGameState.Name)]
public sealed class ChestOnPlayTests : PopupTest
{
    [Fact]
    public void The_play_controllers_chest_claims_into_the_booster_badges()
    {
        LoadSavedState();
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING, 10));
        var gpm = GamePlayManager.instance!;
        var chest = gpm.chestPopup!;
        gpm.OpenChestPopup(true);
        Assert.True(chest.IsOpen);
        // The roll is random, so the expected gain is read from the chest itself; Single also
        // fails if suggests are missing or listed twice.
        int suggests = chest.listDatas.Single(d => d.shopItemType == SHOPITEM.SUGGEST).countItem;
        int before = GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST);
        // The button appears partway through the opening, so the press waits until it is both
        // active and visible.
        Assert.True(Host.WaitUntil(() => chest.btnWatchAds.GameObject.ActiveSelf && chest.btnWatchAds.GetComponent<QKUIView>()!.IsVisible, 5));

        Press(chest.btnWatchAds);
        Bridge.RewardVideo!.Invoke("onRewardedVideoAdClosed");
        Assert.True(Host.WaitUntil(() => !chest.IsOpen, 2));
        Assert.Equal(before + suggests, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        // The claimed boosters fly into their buttons, whose badges then count up to the saved counts.
        Host.Step(CounterFlight.LANDED_SECONDS + CounterFlight.COUNT_SECONDS);
        Assert.Equal((before + suggests).ToString(System.Globalization.CultureInfo.InvariantCulture), gpm.txtSuggestCount.Value);
        Assert.Equal(GameData.GAME_STATE.PLAYING, GameData.GameState.Value);
    }
}
