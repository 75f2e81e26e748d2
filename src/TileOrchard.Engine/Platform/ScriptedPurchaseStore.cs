namespace TileOrchard.Engine;

/// <summary>
/// The store for tests and the headless host: a purchase waits until <see cref="IPurchaseStoreControl.Answer"/>
/// (or <see cref="AutoAnswer"/> settles it on the next frame); what it "sells" lives in memory.
/// </summary>
public sealed class ScriptedPurchaseStore(EngineRuntime runtime, IEnumerable<StoreProduct>? catalog = null) : PurchaseStoreBase(runtime, catalog)
{
    /// <summary>When set, every purchase is answered with this, without waiting for anyone.</summary>
    public PurchaseOutcome? AutoAnswer { get; set; }

    protected override bool Begin(PendingPurchase purchase, StoreProduct product)
    {
        if (AutoAnswer is not { } outcome) return true;
        Finish(outcome);
        return false;
    }
}
