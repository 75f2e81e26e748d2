namespace TileOrchard.Engine;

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
