/*
 * Tests the piggy bank through its popup on the play screen and through the deposit rule called
 * directly. The popup tests store a content, tap the bank, then run the host to set offsets from
 * the opening and check what is shown. A purchase goes from the buy button through the store's
 * answer to the reward screen, and the coins arrive at collect. The deposit tests compare the
 * in-memory bank with the stored one and the play screen's counter. Coins, bank and game state are
 * static, so both classes join one collection, whose tests xUnit runs one after another.
 */
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>The piggy bank on the play screen: deposits, the popup's fill and texts, buying it.</summary>
[Collection(StaticGameState.Name)]
public sealed class PiggyBankTests : ShopTest
{
    /// <summary>
    /// The content is stored before the tap, so the popup opens on it. The returned time is the
    /// zero point that RunUntil measures its offsets from.
    /// </summary>
    private double OpenPiggy(int content)
    {
        SetPiggyBank(content);
        GamePlayManager.instance!.TouchPiggyBank();
        return Rt.Time.TimeAsDouble;
    }

    /// <summary>
    /// The fill is the content over the capacity of 2000, so 999 gives 0.4995, while 2005 would
    /// give 1.0025 and shows as a full 1. Buying starts at exactly 1000: the button is grey at 999
    /// and live at 1000.
    /// </summary>
    [Theory]
    // content, buy interactable, fill after its tween
    [InlineData(999, false, 0.4995f)]
    [InlineData(1000, true, 0.5f)]
    [InlineData(1500, true, 0.75f)]
    [InlineData(2005, true, 1f)]
    public void Opening_shows_the_content_against_the_minimum_and_the_capacity(int content, bool canBuy, float fill)
    {
        double t0 = OpenPiggy(content);
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        Assert.Equal(("2000", "1000", content.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (Piggy.txtMaxBankCoin!.Value, Piggy.txtMinBankCoin!.Value, Piggy.txtCurrBankCoin!.Value));
        // No frame has run since the tap, so the fill still stands at the start of its tween; the
        // final value is checked at 0.25 s.
        Assert.Equal(0f, Piggy.imgBankCoinProgress!.FillAmount);
        Assert.Equal(canBuy, Piggy.btnBuy.Interactable);
        Assert.Equal(!canBuy, OfferLook.IsGrey(Piggy.btnBuy));

        // The timetable: panel at 0.1 s, buy at 0.4 s (shown even when it cannot be tapped), close at 1.2 s.
        Assert.False(Piggy.btnBuy.GameObject.ActiveSelf);
        RunUntil(t0, 0.25);
        Assert.Equal(fill, Piggy.imgBankCoinProgress.FillAmount, 3);
        RunUntil(t0, 0.42);
        Assert.True(Piggy.btnBuy.GameObject.ActiveSelf);
        Assert.False(Piggy.btnClose.GameObject.ActiveSelf);
        RunUntil(t0, 1.22);
        Assert.True(Piggy.btnClose.GameObject.ActiveSelf);

        Host.Step(0.6);
        Press(Piggy.btnClose);
        Assert.True(Host.WaitUntil(() => !Piggy.IsOpen, 2));
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    [Fact]
    public void It_opens_only_while_a_level_is_played()
    {
        GameState.Value = GAME_STATE.PAUSE;
        GamePlayManager.instance!.TouchPiggyBank();
        Assert.False(Piggy.IsOpen);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
    }

    /// <summary>
    /// The offer is the whole content, 1200, not the minimum of 1000. The bank is emptied when the
    /// store confirms, while the reward is still waiting, so the balance reads 10 behind the reward
    /// screen and 10 + 1200 = 1210 after collect.
    /// </summary>
    [Fact]
    public void Buying_at_1200_offers_1200_coins_and_empties_the_bank_at_once()
    {
        SetCoin(10);
        double t0 = OpenPiggy(1200);
        RunUntil(t0, 1.0);
        Press(Piggy.btnBuy);
        Assert.True(Piggy.lockGroup.ActiveSelf);
        AnswerStore(buy: true);

        Assert.False(Piggy.IsOpen);
        Assert.Equal(0, currPiggyBankCoin);
        Assert.Equal(0, GetPiggyBank());
        Assert.Equal("0", Rt.Find(PlayHud.CANVAS + "/Bottom/Boosters/PiggyCoins/Value")!.GetComponent<Engine.Text>()!.Value);
        var reward = Assert.Single(RewardPopup.instance!.listDatas);
        Assert.Equal((SHOPITEM.COIN, 1200), (reward.shopItemType, reward.countItem));
        Assert.Equal(10, GetCoin());

        Collect();
        Assert.Equal(1210, GetCoin());
        Assert.Equal(0, PendingPurchases.Count);
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 2));
    }

    /// <summary>
    /// The buy tap locks the popup, so a declined purchase has to release that lock as well as
    /// leave the 1200 coins where they were.
    /// </summary>
    [Fact]
    public void A_purchase_that_does_not_complete_keeps_the_bank_and_unlocks_the_popup()
    {
        double t0 = OpenPiggy(1200);
        RunUntil(t0, 1.0);
        Press(Piggy.btnBuy);
        AnswerStore(buy: false);
        Assert.False(Piggy.lockGroup.ActiveSelf);
        Assert.True(Piggy.IsOpen);
        Assert.Equal(1200, currPiggyBankCoin);
    }
}

/// <summary>The deposit rule on its own: the test comes before the addition.</summary>
[Collection(StaticGameState.Name)]
public sealed class PiggyBankDepositTests : StaticGameStateTest
{
    /// <summary>
    /// The bank is compared with 2000 before the five are added, so one deposit can carry it past
    /// the capacity: 1998 becomes 2003 and then stays, 2000 becomes 2005 and then stays. 2001 is
    /// already above and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 10)]
    [InlineData(1998, 2003, 2003)]
    [InlineData(2000, 2005, 2005)]
    [InlineData(2001, 2001, 2001)]
    public void A_deposit_adds_five_while_the_bank_holds_at_most_its_capacity(int start, int afterOne, int afterTwo)
    {
        SetPiggyBank(start);
        AddPiggyBank_Coin();
        Assert.Equal(afterOne, currPiggyBankCoin);
        AddPiggyBank_Coin();
        Assert.Equal(afterTwo, currPiggyBankCoin);
        Assert.Equal(afterTwo, GetPiggyBank());
    }

    [Fact]
    public void Every_cleared_triple_drops_one_deposit_and_the_play_screen_counter_follows()
    {
        SetTut_1_Finished();
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
        // Set before the play screen is built, so the counter's first text is already 40.
        SetPiggyBank(40);
        using var play = new PlayScreenBoard(6);
        var counter = play.Runtime.Find(PlayHud.CANVAS + "/Bottom/Boosters/PiggyCoins/Value")!.GetComponent<Engine.Text>()!;
        Assert.Equal("40", counter.Value);
        // Tiles 4, 5, 6 lie uncovered on the bottom row; two of item 1 make no triple, the third does.
        play.SetItems("4:1 5:1 6:1");
        play.Take(4);
        play.Take(5);
        Assert.Equal(40, currPiggyBankCoin);
        play.Take(6);
        Assert.Equal(45, currPiggyBankCoin);
        Assert.Equal("45", counter.Value);
    }
}
