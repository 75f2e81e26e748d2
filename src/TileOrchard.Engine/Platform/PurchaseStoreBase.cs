namespace TileOrchard.Engine;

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
