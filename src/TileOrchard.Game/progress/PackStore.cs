using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>The purchase store in the game's own terms: packs by their <see cref="Config.IAP_ID"/>.</summary>
public static class PackStore
{
    /// <summary>Starts the purchase of <paramref name="id"/>; <paramref name="onResult"/> runs exactly once, on the main thread.</summary>
    public static void Purchase(this IPurchaseStore store, Config.IAP_ID id, Action<PurchaseResult> onResult) => store.Purchase(id.ToString(), onResult);

    /// <summary>Whether the one-time pack <paramref name="id"/> was bought before (also in an earlier run).</summary>
    public static bool IsOwned(this IPurchaseStore store, Config.IAP_ID id) => store.IsOwned(id.ToString());
}
