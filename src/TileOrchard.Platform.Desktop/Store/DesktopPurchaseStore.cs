using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The phone's purchase store on the desktop. A purchase slides up the <see cref="PurchaseSheetScreen"/>
/// above everything; Buy succeeds (nothing is charged), Cancel and Esc cancel. What was bought goes to
/// purchases.json in the data folder, so a one-time pack stays bought across runs, together with every
/// confirmed purchase the game has not acknowledged yet, which the next start hands to the game again. With a forced outcome
/// in assets/content/purchase-store.json every purchase is answered at once without a sheet.
///
/// Every purchase hears exactly one answer: the sheet closed by a change of scene answers
/// <see cref="PurchaseOutcome.Interrupted"/>, and so does <see cref="Dispose"/> (the window closing), which
/// answers at once since no frame follows.
/// </summary>
public sealed class DesktopPurchaseStore : PurchaseStoreBase, IDisposable
{
    private readonly PurchaseStoreSettings _settings;
    private readonly string? _recordPath;
    private readonly PurchaseRecord _record;
    private bool _saveFailedReported, _disposed;

    public DesktopPurchaseStore(EngineRuntime runtime, PurchaseStoreSettings settings, IEnumerable<StoreProduct> catalog)
        : base(runtime, catalog ?? throw new ArgumentNullException(nameof(catalog)))
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (settings.DataDirectory != null)
        {
            Directory.CreateDirectory(settings.DataDirectory);
            _recordPath = Path.Combine(settings.DataDirectory, PurchaseStoreSettings.RecordFileName);
        }
        _record = PurchaseRecord.Load(_recordPath, runtime.Log.Warning);
        RestoreOwned(_record.Owned);
        RestoreUnfinished(_record.Unfinished.Where(u => !string.IsNullOrEmpty(u.Serial) && !string.IsNullOrEmpty(u.Product))
            .Select(u => new UnfinishedPurchase(u.Serial, u.Product)));

        runtime.Build(() =>
        {
            var go = runtime.CreateObject("PurchaseStoreSheet");
            runtime.DontDestroyOnLoad(go);
            go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            // Above the cash service's ad card and pages: on the phone the store's sheet covers them too.
            UiBuilder.Canvas(go, "Top", 2000);
            _sheetCanvas = go;
        });
        runtime.Scenes.ActiveSceneChanged += OnSceneChanged;
    }

    /// <summary>
    /// Reads assets/content/purchase-store.json, builds the store over <paramref name="catalog"/> (the game's
    /// packs) and makes it the runtime's store. The executable calls this once at start.
    /// </summary>
    public static DesktopPurchaseStore Install(EngineRuntime runtime, string? dataDirectory, IEnumerable<StoreProduct> catalog)
        => Install(runtime, PurchaseStoreSettings.Load(runtime.AssetRoot, dataDirectory), catalog);

    /// <summary>As above, with the settings read already (the window run reads them while its window opens).</summary>
    public static DesktopPurchaseStore Install(EngineRuntime runtime, PurchaseStoreSettings settings, IEnumerable<StoreProduct> catalog)
    {
        var store = new DesktopPurchaseStore(runtime, settings, catalog);
        runtime.PurchaseStore = store;
        return store;
    }

    private GameObject _sheetCanvas = null!;
    private PurchaseSheetScreen? _sheet;

    /// <summary>The sheet, built the first time it is wanted: the UI atlas it draws from is not decoded at start.</summary>
    public PurchaseSheetScreen Sheet
    {
        get
        {
            if (_sheet == null)
            {
                Runtime.Build(() =>
                {
                    _sheet = RectTransform.Create(_sheetCanvas, "Sheet").Stretch().GameObject.AddComponent<PurchaseSheetScreen>();
                    _sheet.Build(new ScreenKit(Runtime), buy => Answer(buy));
                });
            }
            return _sheet!;
        }
    }
    /// <summary>Times each product was bought here, all runs together.</summary>
    public IReadOnlyDictionary<string, int> BoughtCounts => _record.Bought;

    protected override bool Begin(PendingPurchase purchase, StoreProduct product)
    {
        if (_settings.Forced is bool success)
        {
            Runtime.Log.Info($"purchase store: forced {(success ? "success" : "failure")} of {product.Id}");
            Finish(success ? PurchaseOutcome.Success : PurchaseOutcome.Declined);
            return false;
        }
        Sheet.Open(product);
        return true;
    }

    protected override void HideSheet() => _sheet?.Hide();

    protected override void Remember(StoreProduct product, string serial)
    {
        if (product.OneTime && !_record.Owned.Contains(product.Id)) _record.Owned.Add(product.Id);
        _record.Bought[product.Id] = _record.Bought.GetValueOrDefault(product.Id) + 1;
        _record.Unfinished.Add(new UnfinishedRecord { Serial = serial, Product = product.Id });
        SaveRecord();
    }

    protected override void Forget(string serial)
    {
        if (_record.Unfinished.RemoveAll(u => u.Serial == serial) > 0) SaveRecord();
    }

    private void SaveRecord()
    {
        if (_recordPath == null) return;
        try { _record.Save(_recordPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailedReported) Runtime.Log.Warning($"purchase store: purchases could not be saved ({e.GetType().Name}: {e.Message})");
            _saveFailedReported = true;
        }
    }

    // The screen that asked is gone; its purchase must not wait under a sheet nobody asked for any more.
    private void OnSceneChanged(Scene from, Scene to) => Finish(PurchaseOutcome.Interrupted);

    /// <summary>The game is closing: the open purchase is answered now, while its caller still exists.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Scenes.ActiveSceneChanged -= OnSceneChanged;
        Finish(PurchaseOutcome.Interrupted, now: true);
    }
}
