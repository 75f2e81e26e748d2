using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// What the simulated cash-reward service draws in the window: its ad card and its cash-out pages, on a
/// canvas of their own in the topmost sorting layer, above the game and its popups. Esc closes whichever is
/// up. While attached the card decides how an ad ends, so ads no longer complete on their own.
/// </summary>
public sealed class CashServiceScreens : Component
{
    private DesktopCashService _service = null!;
    private readonly Queue<PendingAd> _ads = new();

    private AdCardScreen? _adCard;
    private CashOutPageScreen? _page;
    private ScreenKit _kit = null!;

    /// <summary>The ad card; the screens are built the first time either is wanted, not at start.</summary>
    public AdCardScreen AdCard { get { BuildScreens(); return _adCard!; } }
    /// <summary>The cash-out page; built together with the card on first use.</summary>
    public CashOutPageScreen Page { get { BuildScreens(); return _page!; } }
    /// <summary>Whether the screens (and with them the UI atlas they draw from) have been built yet.</summary>
    public bool ScreensBuilt => _page != null;

    /// <summary>
    /// Puts the screens' canvas, one that survives scene loads, in place, hooks it to the service and
    /// installs the <see cref="AdControl"/>. The screens themselves are built when the service first shows
    /// one, so the UI atlas they draw from is not decoded before the first frame. With
    /// <paramref name="takeOverAds"/> off (headless runs, where nobody taps the card) ads keep completing on
    /// their own and the card only shows them.
    /// </summary>
    public static CashServiceScreens Attach(EngineRuntime runtime, DesktopCashService service, bool takeOverAds = true)
    {
        ArgumentNullException.ThrowIfNull(service);
        JavaBridge.Of(runtime).Install(new AdControl(service));
        CashServiceScreens screens = null!;
        runtime.Build(() =>
        {
            var go = runtime.CreateObject("CashServiceScreens");
            runtime.DontDestroyOnLoad(go);
            // Laid out for the 1080 x 1920 area, which stays whole on every window shape, as the game's own screens do.
            go.AddComponent<CanvasScaler>().Expand = true;
            UiBuilder.Canvas(go, "Top", 1000);

            screens = go.AddComponent<CashServiceScreens>();
            screens._kit = new ScreenKit(runtime);
            screens._service = service;
            screens._lastGold = service.Gold;
        });
        if (takeOverAds) service.AutoCompleteAds = false;
        service.AdRequested += screens.OnAdRequested;
        service.PageRequested += screens.OnPageRequested;
        service.PageShown = () => screens._page?.IsOpen == true;
        PageAutomation.Register(runtime, () => screens.Page);
        return screens;
    }

    // The page first, then the card: the ad lies above the page.
    private void BuildScreens()
    {
        if (_page != null) return;
        Runtime.Build(() =>
        {
            var page = RectTransform.Create(GameObject, "CashOutPage").Stretch().GameObject.AddComponent<CashOutPageScreen>();
            page.Build(_kit, _service);
            var card = RectTransform.Create(GameObject, "AdCard").Stretch().GameObject.AddComponent<AdCardScreen>();
            card.Build(_kit);
            _page = page;
            _adCard = card;
        });
        _adCard!.Closed += ShowNextAd;
        _page!.Closed += _service.PageClosed;
    }

    private void OnAdRequested(PendingAd ad)
    {
        _ads.Enqueue(ad);
        if (!AdCard.IsOpen) ShowNextAd();
    }

    private void ShowNextAd()
    {
        while (_ads.TryDequeue(out var ad))
        {
            // An ad settled elsewhere (the automation) while it waited needs no card.
            if (ad.IsResolved) continue;
            AdCard.Open(ad);
            return;
        }
    }

    // The first-coins page opens right after the service credited them, so what it shows is the change
    // since the last frame; a second visit (nothing new credited) shows the wallet.
    private void OnPageRequested(int page) => Page.Open(page, _service.Gold - _lastGold);

    private int _lastGold;

    protected override void Update()
    {
        _lastGold = _service.Gold;
        // An ad resolved from outside the card (automation) takes its card down.
        if (_adCard?.Ad is { IsResolved: true }) _adCard.Close();
        // The store's purchase sheet lies above these screens and takes Esc itself.
        if (!Runtime.Input.GetKeyDown(Key.Escape) || Runtime.PurchaseStore.IsSheetShown) return;
        // The ad lies above the page, so Esc takes it first; the game's popups under them keep theirs.
        if (_adCard == null || _page == null) return;
        if (_adCard.IsOpen) { _adCard.Close(); EscapeStack.Of(Runtime).Consume(); }
        else if (_page.IsOpen) { _page.Close(); EscapeStack.Of(Runtime).Consume(); }
    }

    protected override void OnDestroy()
    {
        if (_service == null) return;
        _service.AdRequested -= OnAdRequested;
        _service.PageRequested -= OnPageRequested;
        _service.PageShown = null;
    }
}
