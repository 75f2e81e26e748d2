using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>A purchase the store confirmed is granted exactly once: on collect, or at the next start.</summary>
[Collection(StaticGameState.Name)]
public sealed class PendingPurchasesTests : StaticGameStateTest
{
    private static readonly ConfigItemShopData[] Bundle =
        [new(SHOPITEM.COIN, 1000), new(SHOPITEM.UNDO, 5), new(SHOPITEM.SHUFFLE, 2)];

    private static (int Coin, int Undo, int Shuffle) Owned() =>
        (GetCoin(), GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));

    /// <summary>A new process over the same saves: the statics start fresh and the start-up load runs.</summary>
    private static void Restart(IPreferences store, PinnedClock clock)
    {
        ResetForTests(store, clock);
        GameData.ResetForTests();
        LoadSavedState();
    }

    [Fact]
    public void The_record_and_the_purchases_flags_go_to_the_store_in_one_save()
    {
        LoadSavedState();
        int saves = Store.SaveCount;
        PendingPurchases.Record(IAP_ID.growth_bundle, Bundle, () => { SetBuyIAP(IAP_ID.growth_bundle); SetRemoveAd(); });
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal(1, PendingPurchases.Count);
    }

    [Theory]
    [InlineData(true)]   // collected before the game ended
    [InlineData(false)]  // the game ended with the reward screen still up
    public void Collected_or_not_the_contents_arrive_once_over_any_number_of_restarts(bool collect)
    {
        LoadSavedState();
        var start = Owned();
        var rewards = PendingPurchases.Record(IAP_ID.growth_bundle, Bundle);
        if (collect) PendingPurchases.Grant(rewards);

        Restart(Store, Clock);
        var expected = (start.Coin + 1000, start.Undo + 5, start.Shuffle + 2);
        Assert.Equal(expected, Owned());
        Assert.Equal(expected.Item1, currCoin);
        Assert.Equal(0, PendingPurchases.Count);

        // A reward screen from before the restart that is collected late adds nothing more.
        PendingPurchases.Grant(rewards);
        Restart(Store, Clock);
        Assert.Equal(expected, Owned());
    }

    [Fact]
    public void A_bought_piggy_bank_killed_before_its_collect_pays_out_once_on_the_saved_progress()
    {
        using var dir = new TempFolder();
        using (var host = new HeadlessHost())
        {
            // Opened and never disposed: what a kill leaves is what the saves committed.
            var store = Config.OpenSavedProgress(host.Runtime, dir.Path);
            LoadSavedState();
            SetCoin(10);
            SetPiggyBank(1200);
            PurchaseFlow.PiggyBankConfirmed();
            Assert.Equal(0, currPiggyBankCoin);
            GC.KeepAlive(store);
        }

        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            using var store = Config.OpenSavedProgress(host.Runtime, dir.Path);
            ResetForTests(store, Clock);
            GameData.ResetForTests();
            LoadSavedState();
            Assert.Equal(1210, currCoin);
            Assert.Equal(0, currPiggyBankCoin);
            Assert.Equal(0, PendingPurchases.Count);
        }
    }

    [Fact]
    public void A_list_that_was_never_a_purchase_is_simply_granted()
    {
        LoadSavedState();
        PendingPurchases.Grant([new ConfigItemShopData(SHOPITEM.COIN, 40)]);
        Assert.Equal(140, GetCoin());
        Assert.False(Store.HasKey(PendingPurchases.KEY));
    }

    [Fact]
    public void An_unreadable_record_holds_nothing_to_grant()
    {
        Store.SetString(PendingPurchases.KEY, "not json");
        LoadSavedState();
        Assert.Equal(100, currCoin);
        Assert.False(Store.HasKey(PendingPurchases.KEY));
    }
}
