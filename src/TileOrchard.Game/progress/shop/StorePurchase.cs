using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// How the shop, the piggy bank and the starter pack buy a pack in the platform's purchase store: exactly one
/// of the two answers runs, on the main thread — <c>onSuccess</c> when the store confirmed the purchase,
/// <c>onNotCompleted</c> for every other ending (cancelled, declined, interrupted, refused), so the caller can
/// release its lock group.
/// </summary>
public static class StorePurchase
{
    /// <summary>
    /// A popup's purchase: its lock group holds the popup while the store is busy. The confirmation goes to
    /// <paramref name="onSuccess"/> while the popup is there; once it has gone (the scene was left) the purchase
    /// still counts and the rewards of <paramref name="owed"/> are granted now. Any other ending lifts the lock
    /// group of a popup that is still there.
    /// </summary>
    public static void BuyFor(Component owner, GameObject lockGroup, IAP_ID pack, Action onSuccess, Func<List<ConfigItemShopData>> owed)
    {
        lockGroup.SetActive(true);
        Buy(owner.Runtime, pack,
            () =>
            {
                if (!owner.IsDestroyed) onSuccess();
                else PendingPurchases.Grant(owed());
            },
            () => { if (!owner.IsDestroyed) lockGroup.SetActive(false); });
    }

    /// <summary>
    /// The store's serial of the confirmation being handled right now, null outside one: the record of what the
    /// purchase owes carries it, and acknowledges it to the store once saved.
    /// </summary>
    public static string? ConfirmingSerial { get; private set; }

    /// <summary>Marks the confirmation under <paramref name="serial"/> as the one being handled until disposed.</summary>
    public static IDisposable Confirming(string? serial)
    {
        var outer = ConfirmingSerial;
        ConfirmingSerial = serial;
        return new Restore(outer);
    }

    private sealed class Restore(string? outer) : IDisposable
    {
        public void Dispose() => ConfirmingSerial = outer;
    }

    public static void Buy(EngineRuntime runtime, IAP_ID pack, Action onSuccess, Action onNotCompleted)
    {
        bool answered = false;
        void Answer(PurchaseResult result)
        {
            if (answered) return;
            answered = true;
            if (result.Success)
            {
                using (Confirming(result.Serial)) onSuccess();
            }
            else
            {
                runtime.Log.Info($"purchase of {pack} not completed: {result.Outcome}");
                onNotCompleted();
            }
        }
        try
        {
            runtime.PurchaseStore.Purchase(pack, Answer);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            runtime.Log.Error($"purchase of {pack} could not start: {e.Message}");
            Answer(new PurchaseResult(pack.ToString(), PurchaseOutcome.Interrupted));
        }
    }
}
