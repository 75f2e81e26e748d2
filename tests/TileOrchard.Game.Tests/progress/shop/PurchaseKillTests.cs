using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>
/// A purchase killed at each step from Buy to collect, on the real saves and the desktop store's file: what a
/// kill leaves is what was written, and every restart after it ends with the pack granted exactly once.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class PurchaseKillTests : SavedFolderTest
{

    /// <summary>The store with its acknowledgements lost, as when the game dies right after its own save.</summary>
    private sealed class AckLost(IPurchaseStore inner) : IPurchaseStore, IPurchaseStoreControl
    {
        public void Purchase(string productId, Action<PurchaseResult> onResult) => inner.Purchase(productId, onResult);
        public bool IsOwned(string productId) => inner.IsOwned(productId);
        public bool IsSheetShown => inner.IsSheetShown;
        public event Action<bool>? SheetShownChanged { add => inner.SheetShownChanged += value; remove => inner.SheetShownChanged -= value; }
        public IReadOnlyList<UnfinishedPurchase> Unfinished => inner.Unfinished;
        public void Acknowledge(string serial) { }
        public PendingPurchase? OpenPurchase => ((IPurchaseStoreControl)inner).OpenPurchase;
        public bool Answer(bool buy) => ((IPurchaseStoreControl)inner).Answer(buy);
    }

    /// <summary>A new game process over the data folder; never disposed, as a kill leaves it.</summary>
    private (HeadlessHost Host, DesktopPurchaseStore Store) Start(bool acknowledgementsLost = false)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var store = new DesktopPurchaseStore(rt, new PurchaseStoreSettings { DataDirectory = Folder.Path }, PackTable.Of(rt).StoreProducts());
        rt.PurchaseStore = acknowledgementsLost ? new AckLost(store) : store;
        StartProcess(host);
        return (host, store);
    }

    private static (int Coin, int Undo, int Suggest, int Shuffle) Owned() =>
        (currCoin, GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));

    private static (int, int, int, int) Plus((int Coin, int Undo, int Suggest, int Shuffle) o, PackInfo pack)
    {
        int Of(SHOPITEM kind) => pack.contents.Where(l => l.shopItemType == kind).Sum(l => l.countItem);
        return (o.Coin + Of(SHOPITEM.COIN), o.Undo + Of(SHOPITEM.UNDO), o.Suggest + Of(SHOPITEM.SUGGEST), o.Shuffle + Of(SHOPITEM.SHUFFLE));
    }

    public static TheoryData<IAP_ID, string> KillPoints()
    {
        var data = new TheoryData<IAP_ID, string>();
        foreach (var pack in new[] { IAP_ID.coin_1000, IAP_ID.removead_and_combo10 })
            foreach (var step in new[] { "after the store's record", "after the game's record, before its acknowledgement", "after the game's record", "after collect, before the acknowledgement", "after collect" })
                data.Add(pack, step);
        return data;
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_purchase_killed_at_any_step_is_granted_exactly_once_over_the_restarts(IAP_ID id, string step)
    {
        bool ackLost = step.Contains("before", StringComparison.Ordinal) && !step.Contains("store", StringComparison.Ordinal);
        var (host, store) = Start(ackLost);
        var rt = host.Runtime;
        var pack = ShopContent.Of(rt).Pack(id);
        var expected = Plus(Owned(), pack);
        List<ConfigItemShopData>? rewards = null;
        StorePurchase.Buy(rt, id, () => rewards = PurchaseFlow.PackConfirmed(pack), () => Assert.Fail("the purchase was not completed"));
        Assert.True(((IPurchaseStoreControl)rt.PurchaseStore).Answer(true));
        if (step != "after the store's record")
        {
            host.Frame(); // the game hears the confirmation
            Assert.NotNull(rewards);
            Assert.Equal(ackLost ? 1 : 0, store.Unfinished.Count);
            if (step.StartsWith("after collect", StringComparison.Ordinal))
            {
                PendingPurchases.Grant(rewards!);
                Assert.Equal(expected, Owned());
            }
        }
        else Assert.Single(store.Unfinished);

        // Killed here; then two more runs over what was written.
        for (int run = 0; run < 2; run++)
        {
            (_, store) = Start();
            Assert.Equal(expected, Owned());
            Assert.Equal(0, PendingPurchases.Count);
            Assert.Empty(store.Unfinished);
            Assert.True(GetBuyIAP(id));
            Assert.Equal(pack.oneTime, store.IsOwned(id));
            Assert.Equal(pack.removesAds, GetRemoveAd());
        }
        // The reward screen of the killed run, collected late, adds nothing.
        if (rewards != null) PendingPurchases.Grant(rewards);
        Assert.Equal(expected, Owned());
    }

    [Fact]
    public void A_piggy_bank_paid_for_but_not_recorded_pays_out_the_bank_once_at_the_next_start()
    {
        var (host, store) = Start();
        SetPiggyBank(1400);
        StorePurchase.Buy(host.Runtime, IAP_ID.piggy_bank, () => PurchaseFlow.PiggyBankConfirmed(), () => { });
        ((IPurchaseStoreControl)store).Answer(true);
        // Killed before the game heard.
        for (int run = 0; run < 2; run++)
        {
            (_, store) = Start();
            Assert.Equal(1500, currCoin);
            Assert.Equal(0, currPiggyBankCoin);
            Assert.Empty(store.Unfinished);
        }
    }
}
