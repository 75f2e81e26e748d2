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

/// <summary>A store whose open purchase tests and bots can answer as the player would.</summary>
public interface IPurchaseStoreControl
{
    /// <summary>The purchase waiting for the player, or null.</summary>
    PendingPurchase? OpenPurchase { get; }
    /// <summary>Answers the open purchase as Buy or Cancel on its sheet would; false when none is open.</summary>
    bool Answer(bool buy);
}

/// <summary>
/// A purchase waiting for its answer. Only its store settles it, once: the caller hears the outcome through
/// the main-thread dispatcher, or at once when no frame will follow (the game is closing).
/// </summary>
public sealed class PendingPurchase
{
    private readonly MainThreadDispatcher _dispatcher;
    private Action<PurchaseResult>? _onResult;
    private int _settled;

    internal PendingPurchase(int id, string productId, Action<PurchaseResult> onResult, MainThreadDispatcher dispatcher)
    {
        Id = id;
        ProductId = productId;
        _onResult = onResult;
        _dispatcher = dispatcher;
    }

    public int Id { get; }
    public string ProductId { get; }
    public PurchaseOutcome? Outcome { get; private set; }
    public bool IsSettled => Volatile.Read(ref _settled) != 0;

    /// <summary>False when the purchase was settled before.</summary>
    internal bool Settle(PurchaseOutcome outcome, string? serial = null)
    {
        var deliver = Take(outcome);
        if (deliver == null) return false;
        var result = new PurchaseResult(ProductId, outcome) { Serial = serial };
        _dispatcher.Enqueue(() => deliver(result));
        return true;
    }

    /// <summary>Settles and runs the caller's answer right here; for the main thread when the frame loop has ended.</summary>
    internal bool SettleNow(PurchaseOutcome outcome, Action<Exception>? onError = null, string? serial = null)
    {
        var deliver = Take(outcome);
        if (deliver == null) return false;
        try { deliver(new PurchaseResult(ProductId, outcome) { Serial = serial }); }
        catch (Exception e) when (onError != null) { onError(e); }
        return true;
    }

    private Action<PurchaseResult>? Take(PurchaseOutcome outcome)
    {
        if (Interlocked.CompareExchange(ref _settled, 1, 0) != 0) return null;
        Outcome = outcome;
        return Interlocked.Exchange(ref _onResult, null);
    }

    public override string ToString() => $"purchase #{Id} {ProductId}{(Outcome is { } o ? " " + o : "")}";
}

/// <summary>
/// The rules every store here follows: one purchase at a time (a second is answered <see cref="PurchaseOutcome.Busy"/>),
/// a one-time product sells once, an id outside the catalogue is refused, and the sheet is shown exactly while
/// a purchase waits for the player, and a confirmed purchase stays unfinished, handed out again in every run,
/// until the game acknowledges it. Subclasses show the sheet and keep what was bought.
/// </summary>
public abstract class PurchaseStoreBase : IPurchaseStore, IPurchaseStoreControl
{
    private readonly Dictionary<string, StoreProduct>? _catalog;
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly List<UnfinishedPurchase> _unfinished = new();
    private int _nextId;

    /// <param name="catalog">What the store sells; null sells any id, as a consumable.</param>
    protected PurchaseStoreBase(EngineRuntime runtime, IEnumerable<StoreProduct>? catalog)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        if (catalog != null)
        {
            _catalog = new Dictionary<string, StoreProduct>(StringComparer.Ordinal);
            foreach (var p in catalog)
                if (!_catalog.TryAdd(p.Id, p)) throw new ArgumentException($"product {p.Id} is listed twice", nameof(catalog));
        }
    }

    protected EngineRuntime Runtime { get; }
    public PendingPurchase? OpenPurchase { get; private set; }
    public bool IsSheetShown { get; private set; }
    public event Action<bool>? SheetShownChanged;
    /// <summary>Every purchase started, in order (answered or not).</summary>
    public List<string> Started { get; } = new();

    public StoreProduct? Product(string productId)
        => _catalog == null ? new StoreProduct(productId, productId, "", false, []) : _catalog.GetValueOrDefault(productId);

    public bool IsOwned(string productId) => _owned.Contains(productId);

    public IReadOnlyList<UnfinishedPurchase> Unfinished => _unfinished.ToArray();

    public void Acknowledge(string serial)
    {
        if (_unfinished.RemoveAll(u => u.Serial == serial) == 0) return;
        Runtime.Log.Info($"purchase store: {serial} finished");
        Forget(serial);
    }

    public void Purchase(string productId, Action<PurchaseResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        productId ??= "";
        Started.Add(productId);
        var pending = new PendingPurchase(++_nextId, productId, onResult, Runtime.Dispatcher);
        var product = Product(productId);
        PurchaseOutcome? refusal = product == null ? PurchaseOutcome.UnknownProduct
            : product.OneTime && IsOwned(productId) ? PurchaseOutcome.AlreadyOwned
            : OpenPurchase != null ? PurchaseOutcome.Busy
            : null;
        if (refusal is { } r)
        {
            Runtime.Log.Warning($"purchase store: {productId} refused ({r})");
            pending.Settle(r);
            return;
        }
        OpenPurchase = pending;
        Runtime.Log.Info($"purchase store: {productId} started");
        // A store that settles by itself inside Begin never shows its sheet.
        if (!Begin(pending, product!) || OpenPurchase != pending) return;
        IsSheetShown = true;
        SheetShownChanged?.Invoke(true);
    }

    /// <summary>Shows the sheet for <paramref name="purchase"/>, or settles it by itself (false: no sheet).</summary>
    protected abstract bool Begin(PendingPurchase purchase, StoreProduct product);
    /// <summary>Takes the sheet down; the purchase is already settled.</summary>
    protected virtual void HideSheet() { }
    /// <summary>
    /// A purchase succeeded (a one-time product is owned from now on, and it is unfinished under
    /// <paramref name="serial"/>): keep that, before the game hears of it.
    /// </summary>
    protected virtual void Remember(StoreProduct product, string serial) { }
    /// <summary>The purchase under <paramref name="serial"/> was acknowledged: it is finished for good.</summary>
    protected virtual void Forget(string serial) { }

    public bool Answer(bool buy) => Finish(buy ? PurchaseOutcome.Success : PurchaseOutcome.Cancelled);

    /// <summary>
    /// Settles the open purchase with <paramref name="outcome"/> and takes its sheet down; false when none is
    /// open (a second Buy of the same sheet lands here and does nothing).
    /// </summary>
    protected bool Finish(PurchaseOutcome outcome, bool now = false)
    {
        if (OpenPurchase is not { } open) return false;
        OpenPurchase = null;
        string? serial = null;
        if (outcome == PurchaseOutcome.Success && Product(open.ProductId) is { } product)
        {
            serial = Guid.NewGuid().ToString("N");
            if (product.OneTime) _owned.Add(product.Id);
            _unfinished.Add(new UnfinishedPurchase(serial, product.Id));
            Remember(product, serial);
        }
        Runtime.Log.Info($"purchase store: {open.ProductId} {outcome}{(serial != null ? " " + serial : "")}");
        if (now) open.SettleNow(outcome, e => Runtime.Log.Exception(e), serial);
        else open.Settle(outcome, serial);
        if (!IsSheetShown) return true;
        IsSheetShown = false;
        try { HideSheet(); }
        finally { SheetShownChanged?.Invoke(false); }
        return true;
    }

    /// <summary>Loads what an earlier run bought.</summary>
    protected void RestoreOwned(IEnumerable<string> productIds)
    {
        foreach (var id in productIds) _owned.Add(id);
    }

    /// <summary>Loads the purchases an earlier run confirmed that the game never acknowledged.</summary>
    protected void RestoreUnfinished(IEnumerable<UnfinishedPurchase> purchases)
    {
        foreach (var p in purchases)
            if (!_unfinished.Any(u => u.Serial == p.Serial)) _unfinished.Add(p);
    }

    protected IReadOnlyCollection<string> Owned => _owned;
}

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
