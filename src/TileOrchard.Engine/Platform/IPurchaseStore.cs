namespace TileOrchard.Engine;

/// <summary>How a purchase ended.</summary>
public enum PurchaseOutcome
{
    /// <summary>Paid for; the caller grants the contents.</summary>
    Success,
    /// <summary>The player closed the store's sheet without buying.</summary>
    Cancelled,
    /// <summary>The store refused the payment.</summary>
    Declined,
    /// <summary>A one-time product that this player already owns.</summary>
    AlreadyOwned,
    /// <summary>The store sells nothing under that id.</summary>
    UnknownProduct,
    /// <summary>Another purchase is still waiting for the player; the store runs one at a time.</summary>
    Busy,
    /// <summary>The sheet went away before the player decided (the screen behind it changed, the game closed).</summary>
    Interrupted,
}

/// <summary>The one answer a purchase gets.</summary>
public readonly record struct PurchaseResult(string ProductId, PurchaseOutcome Outcome)
{
    public bool Success => Outcome == PurchaseOutcome.Success;
    /// <summary>
    /// A confirmed purchase's own serial, unique across runs: the store keeps the purchase unfinished under it
    /// until <see cref="IPurchaseStore.Acknowledge"/>. Null for every other outcome.
    /// </summary>
    public string? Serial { get; init; }
}

/// <summary>A confirmed purchase the game has not yet said it recorded.</summary>
public sealed record UnfinishedPurchase(string Serial, string ProductId);

/// <summary>One line of what a product holds, by the game's own kind name ("COIN", "UNDO", ...).</summary>
public sealed record StoreProductLine(string Kind, int Count);

/// <summary>A product as the store lists it: what its sheet names, shows and charges.</summary>
public sealed record StoreProduct(string Id, string Title, string PriceText, bool OneTime, IReadOnlyList<StoreProductLine> Lines)
{
    /// <summary>A line of its own under the contents ("No more ads", "Every coin in your piggy bank").</summary>
    public string? Note { get; init; }
    /// <summary>The sprite that pictures it, from the UI atlas.</summary>
    public string? Icon { get; init; }
}

/// <summary>
/// The platform's in-app purchase store. <see cref="Purchase"/> answers every call exactly once, on the main
/// thread, and never from inside the call itself: a caller can set up its waiting state after starting.
/// While the store's sheet covers the game the game should not advance play; follow
/// <see cref="SheetShownChanged"/>.
/// </summary>
public interface IPurchaseStore
{
    void Purchase(string productId, Action<PurchaseResult> onResult);
    /// <summary>Whether a one-time product was bought before, in this or an earlier run (restore).</summary>
    bool IsOwned(string productId);
    /// <summary>True while the store's sheet is up over the game.</summary>
    bool IsSheetShown { get; }
    /// <summary>Raised on the main thread with the new <see cref="IsSheetShown"/>.</summary>
    event Action<bool>? SheetShownChanged;

    /// <summary>
    /// Every confirmed purchase not yet acknowledged, oldest first, as phone stores hand them to an app at
    /// start: the game grants each one it has no record of and acknowledges it.
    /// </summary>
    IReadOnlyList<UnfinishedPurchase> Unfinished => [];

    /// <summary>
    /// The game has durably recorded what the purchase under <paramref name="serial"/> owes: the store stops
    /// handing it out. An unknown serial is ignored.
    /// </summary>
    void Acknowledge(string serial) { }
}
