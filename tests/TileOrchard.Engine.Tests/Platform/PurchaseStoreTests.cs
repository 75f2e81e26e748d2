using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Platform;

/// <summary>
/// The rules every purchase store keeps, on the scripted store: one answer per purchase, on the main
/// thread's queue and never from inside the call, one purchase at a time, one-time products sold once.
/// </summary>
public class PurchaseStoreTests
{
    private static readonly StoreProduct Coins = new("coins", "Coins", "$0.99", false, [new StoreProductLine("COIN", 1000)]);
    private static readonly StoreProduct NoAds = new("noads", "No Ads", "$2.99", true, []);

    private readonly HeadlessHost _host = new();
    private readonly ScriptedPurchaseStore _store;
    // What each caller heard, its serial aside (each confirmation has its own), and the serials themselves.
    private readonly List<PurchaseResult> _heard = new();
    private readonly List<string?> _serials = new();
    private readonly List<bool> _sheet = new();

    public PurchaseStoreTests()
    {
        _store = new ScriptedPurchaseStore(_host.Runtime, [Coins, NoAds]);
        _host.Runtime.PurchaseStore = _store;
        _store.SheetShownChanged += _sheet.Add;
    }

    private void Buy(string id) => _store.Purchase(id, r =>
    {
        _heard.Add(r with { Serial = null });
        _serials.Add(r.Serial);
    });

    [Theory]
    [InlineData(true, PurchaseOutcome.Success)]
    [InlineData(false, PurchaseOutcome.Cancelled)]
    public void A_purchase_is_answered_once_on_the_next_frame_and_a_second_answer_does_nothing(bool buy, PurchaseOutcome outcome)
    {
        Buy("coins");
        Assert.True(_store.IsSheetShown);
        Assert.Equal("coins", _store.OpenPurchase!.ProductId);

        Assert.True(_store.Answer(buy));
        Assert.False(_store.Answer(true)); // Buy pressed again on a sheet already gone
        Assert.False(_store.Answer(false));
        Assert.Empty(_heard); // not from inside the answer: the caller hears it on the main thread's queue
        _host.Frames(3);

        Assert.Equal([new PurchaseResult("coins", outcome)], _heard);
        Assert.Equal([true, false], _sheet);
        Assert.Null(_store.OpenPurchase);
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_refused_and_the_first_still_gets_its_own_answer()
    {
        Buy("coins");
        Buy("noads");
        _host.Frame();
        Assert.Equal([new PurchaseResult("noads", PurchaseOutcome.Busy)], _heard);
        Assert.Equal("coins", _store.OpenPurchase!.ProductId);

        _store.Answer(true);
        _host.Frame();
        Assert.Equal(new PurchaseResult("coins", PurchaseOutcome.Success), _heard[^1]);
        Assert.Equal(2, _heard.Count);
        Assert.Equal([true, false], _sheet); // the refusal never showed a sheet
    }

    [Fact]
    public void A_one_time_product_sells_once_a_consumable_again_and_an_unknown_id_never()
    {
        Buy("noads");
        _store.Answer(true);
        Buy("coins");
        _store.Answer(true);
        _host.Frame();
        Assert.True(_store.IsOwned("noads"));
        Assert.False(_store.IsOwned("coins")); // used up, nothing to restore

        Buy("noads");
        Buy("coins");
        _store.Answer(true);
        Buy("gems");
        _host.Frame();
        Assert.Equal(
            [PurchaseOutcome.Success, PurchaseOutcome.Success, PurchaseOutcome.AlreadyOwned, PurchaseOutcome.Success, PurchaseOutcome.UnknownProduct],
            _heard.Select(r => r.Outcome));
    }

    [Fact]
    public void An_automatic_answer_comes_without_a_sheet_and_still_only_on_the_next_frame()
    {
        _store.AutoAnswer = PurchaseOutcome.Declined;
        Buy("coins");
        Assert.False(_store.IsSheetShown);
        Assert.Empty(_heard);
        _host.Frame();
        Assert.Equal([new PurchaseResult("coins", PurchaseOutcome.Declined)], _heard);
        Assert.Empty(_sheet);
    }

    [Fact]
    public void A_confirmed_purchase_stays_unfinished_under_its_own_serial_until_it_is_acknowledged()
    {
        Buy("coins");
        _store.Answer(true);
        _host.Frame();
        Buy("coins");
        _store.Answer(true);
        _host.Frame();
        Buy("noads");
        _store.Answer(false);
        _host.Frame();

        Assert.Equal(3, _serials.Count);
        Assert.Null(_serials[2]); // a cancelled purchase has nothing to finish
        Assert.NotEqual(_serials[0], _serials[1]);
        Assert.Equal([new UnfinishedPurchase(_serials[0]!, "coins"), new UnfinishedPurchase(_serials[1]!, "coins")], _store.Unfinished);

        _store.Acknowledge(_serials[0]!);
        _store.Acknowledge(_serials[0]!); // twice, or a serial it never gave: nothing
        _store.Acknowledge("no such serial");
        Assert.Equal([new UnfinishedPurchase(_serials[1]!, "coins")], _store.Unfinished);
    }
}
