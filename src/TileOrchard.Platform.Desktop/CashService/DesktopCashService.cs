using R3;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The cash-reward service on the desktop, installed behind the Java seam as "com.coin.manager.QZCoinSDK".
/// It keeps and credits gold and cash itself and reports them through "onCoinChange", hands out special-tile
/// triples and progress, schedules incentive popups, delivers the remote switch shortly after "init", writes
/// analytics to analytics.jsonl and keeps its state in its own file next to the player's saves.
///
/// It draws nothing. An ad becomes a <see cref="PendingAd"/> announced by <see cref="AdRequested"/>; the ad
/// card resolves it, or, with <see cref="AutoCompleteAds"/>, it completes itself after its length. Every ad
/// request hears exactly one outcome; requests made while an ad runs wait their turn.
///
/// Timing runs on the engine's frame loop (unscaled game time, so the manual clock drives it in tests) and
/// randomness on its own seedable generator; listener callbacks are made from the service's own thread.
/// </summary>
public sealed class DesktopCashService : JavaClassImplementation, IDisposable
{
    public const string CLASS_NAME = "com.coin.manager.QZCoinSDK";
    private const string CoinDataClass = "com.coin.manager.bean.CoinData";
    private const string PopTypeClass = "com.coin.manager.bean.RewardPopType";
    private const string ConfigClass = "com.coin.manager.bean.QzConfig";

    private readonly EngineRuntime _runtime;
    private readonly CashServiceSettings _settings;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly CallbackThread _callbacks;
    private readonly List<Action> _batch = new();
    private readonly Queue<AdRequest> _adQueue = new();
    private readonly List<(double Due, Action Action)> _timers = new();
    private readonly string? _statePath;
    private readonly AnalyticsLog _analytics;
    private readonly List<KeyValuePair<string, object?>> _logParams = new();
    private readonly IDisposable _frames;
    private readonly CashServiceState _state;
    private AdRequest? _activeAd;
    private JavaProxy? _dataListener;
    private JavaProxy? _configListener;
    private bool _switchSentOn, _switchSentOff;
    private int _nextAdId;
    private bool _saveFailedReported;

    public DesktopCashService(EngineRuntime runtime, CashServiceSettings settings, TimeProvider? wallClock = null) : base(CLASS_NAME)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _random = settings.Seed is int seed ? new Random(seed) : new Random();
        AutoCompleteAds = settings.AutoCompleteAds;
        if (settings.DataDirectory != null)
        {
            Directory.CreateDirectory(settings.DataDirectory);
            _statePath = Path.Combine(settings.DataDirectory, CashServiceSettings.StateFileName);
        }
        _analytics = new AnalyticsLog(
            settings.DataDirectory == null ? null : Path.Combine(settings.DataDirectory, CashServiceSettings.AnalyticsFileName),
            wallClock ?? TimeProvider.System, runtime.Log.Warning);
        (_state, IsNewUser) = CashServiceState.Load(_statePath, settings, runtime.Log.Warning, wallClock);
        _state.Sessions++;
        Save();
        _callbacks = new CallbackThread(e => _runtime.Log.Error($"cash service: a listener callback failed: {e.Message}"));
        _frames = Observable.EveryUpdate(runtime.FrameProvider).Subscribe(_ => Tick());
    }

    /// <summary>
    /// Installs the service (and "java.util.HashMap") into the runtime's Java seam. The executable calls this
    /// once at start, before the game starts the bridge.
    /// </summary>
    public static DesktopCashService Install(EngineRuntime runtime, CashServiceSettings settings)
    {
        var service = new DesktopCashService(runtime, settings);
        var java = JavaBridge.Of(runtime);
        java.Install(new JavaHashMap());
        java.Install(service);
        return service;
    }

    /// <summary>Reads assets/content/cash-service.json and installs; <paramref name="cashLayer"/> is the --cash-layer override.</summary>
    public static DesktopCashService Install(EngineRuntime runtime, string? dataDirectory, bool? cashLayer = null, int? seed = null)
        => Install(runtime, CashServiceSettings.Load(runtime.AssetRoot, cashLayer, dataDirectory, seed));

    /// <summary>An ad wants to be shown (main thread). Resolve it with Complete() or Fail().</summary>
    public event Action<PendingAd>? AdRequested;
    /// <summary>The game asked for one of the service's own pages (0 gold, 1 cash, 2 first coins), main thread.</summary>
    public event Action<int>? PageRequested;

    /// <summary>
    /// Tells whether the board in play has been cleared, asked (on the main thread) when the game asks for an
    /// incentive popup: the service offers its popups only at a level's end, never with tiles still to be
    /// taken. The game asks after every triple; null counts every question as a level's end.
    /// </summary>
    public Func<bool>? BoardCleared { get; set; }

    /// <summary>
    /// Tells whether one of the service's own pages is on screen (main thread). The withdraw level is announced
    /// only once the page is closed, so its popup never opens under the page; null counts as no page.
    /// </summary>
    public Func<bool>? PageShown { get; set; }

    /// <summary>Ads complete by themselves after their length; the ad card switches this off when it takes over.</summary>
    public bool AutoCompleteAds { get; set; }
    /// <summary>True when this data folder had no service state before this run.</summary>
    public bool IsNewUser { get; }
    public int Gold { get { lock (_gate) return _state.Gold; } }
    public int Cash { get { lock (_gate) return _state.Cash; } }
    public int SpecialProgress { get { lock (_gate) return _state.SpecialCurrent; } }
    public PendingAd? CurrentAd { get { lock (_gate) return _activeAd?.Ad; } }
    public int CallbackThreadId => _callbacks.ThreadId;

    /// <summary>The bridge holds an object of the class only to make static calls through it.</summary>
    public override IJavaInstance NewInstance(IReadOnlyList<object?> args)
        => args.Count == 0 ? new JavaFields(CLASS_NAME) : base.NewInstance(args);

    public override object? CallStatic(string method, IReadOnlyList<object?> args)
    {
        try
        {
            lock (_gate) return Dispatch(method, args);
        }
        finally { Flush(); }
    }

    private object? Dispatch(string method, IReadOnlyList<object?> args)
    {
        switch (method, args.Count)
        {
            case ("init", 2):
                var configListener = Arg<JavaProxy>(method, args, 1);
                _configListener = configListener;
                // The phone service asks its server first; here the answer is a setting that arrives a moment later,
                // on only for a player who has got far enough (otherwise it comes on later, after a won level).
                After(_settings.SwitchDelaySeconds, () =>
                {
                    bool on = SwitchDue;
                    if (on) _switchSentOn = true;
                    else _switchSentOff = true;
                    Post(configListener, "onQzConfig", SwitchConfig(on));
                });
                return null;
            case ("setDataChangeListener", 1):
                _dataListener = Arg<JavaProxy>(method, args, 0);
                // A newly attached listener learns the balances and progress at once, as the counters need them.
                ReportCoins();
                ReportProgress();
                return null;
            case ("isNewUser", 0):
                return IsNewUser;
            case ("getCurrentFragments", 0):
                return SwitchDue ? _random.Next(_settings.SpecialTriplesMin, _settings.SpecialTriplesMax + 1) : 0;
            case ("addFragments", 1):
                AddFragments(Arg<int>(method, args, 0));
                return null;
            case ("finishGameLevel", 1):
                FinishLevel(Arg<int>(method, args, 0));
                return null;
            case ("getCoinData", 0):
                return CoinData();
            case ("getRewardPopType", 0):
                return NextPopType();
            case ("showCashOutPage", 1):
                ShowCashOutPage(Arg<int>(method, args, 0));
                return null;
            case ("showRewardVideo", 2):
                QueueAd(AdKind.RewardedVideo, Arg<int>(method, args, 0), Arg<JavaProxy>(method, args, 1));
                return null;
            case ("showInterstitial", 1):
                QueueAd(AdKind.Interstitial, 0, Arg<JavaProxy>(method, args, 0));
                return null;
            case ("uploadLog", 2):
                var evt = Arg<string>(method, args, 0);
                // The parameters are copied into a kept list: an event costs nothing once the list has grown.
                lock (_logParams)
                {
                    bool isMap = JavaHashMap.CopyEntries(args[1] as JavaObject, _logParams);
                    if (args[1] != null && !isMap)
                        throw new JavaException("uploadLog: the parameters must be a java.util.HashMap or null");
                    _analytics.Append(evt, isMap ? _logParams : null);
                }
                return null;
            default:
                return base.CallStatic(method, args);
        }
    }

    /// <summary>The layer is meant to be on for this player: switched on, and far enough into the game.</summary>
    private bool SwitchDue => _settings.QzSwitch && (_settings.SwitchAfterLevel <= 0 || _state.MaxLevelWon >= _settings.SwitchAfterLevel);

    /// <summary>The switch as delivered so far (the bridge hears nothing of it before the first answer).</summary>
    public bool SwitchDelivered { get { lock (_gate) return _switchSentOn; } }

    private static JavaFields SwitchConfig(bool on) => new(ConfigClass, ("qzSwitch", (object?)on));

    private void FinishLevel(int level)
    {
        _state.LevelsFinished++;
        _state.LastLevel = level;
        _state.MaxLevelWon = Math.Max(_state.MaxLevelWon, level);
        _state.PopupsThisLevel = 0;
        Save();
        // The level that lets the layer in: the switch, answered off at start, comes on now through the same
        // listener (an answer still on its way goes out as it stands now).
        if (_switchSentOff && !_switchSentOn && SwitchDue && _configListener is { } l)
        {
            _switchSentOn = true;
            _state.LetInAt = _state.LevelsFinished;
            Save();
            Post(l, "onQzConfig", SwitchConfig(true));
        }
        // Cash reached while tiles remained is announced now that the board is cleared.
        CheckWithdrawLevel();
    }

    private void AddFragments(int count)
    {
        if (count <= 0) return;
        long next = _state.SpecialCurrent + (long)count * _settings.FragmentProgress;
        _state.SpecialCurrent = (int)Math.Min(next, _settings.SpecialTarget);
        Save();
        ReportProgress();
    }

    /// <summary>The withdrawals the cash page offers, in cash (100 cash = $1), smallest first.</summary>
    public static readonly int[] WithdrawOptions = [100, 500, 1000, 5000];
    public const int CASH_PER_DOLLAR = 100;
    /// <summary>The smallest withdrawal: a cash balance that reaches it has reached the withdraw level.</summary>
    public static int MinWithdraw => WithdrawOptions[0];

    /// <summary>"$1" for 100 cash.</summary>
    public static string DollarLabel(int cash) => "$" + (cash / CASH_PER_DOLLAR).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Once, when the cash first covers the smallest withdrawal, the player is told it can be withdrawn: at a
    /// level's end and with no page of the service open. Cash reached in the middle of a level (the gold page's
    /// exchange) is announced when the level is won or the page is closed, whichever lets it through first.
    /// </summary>
    private void CheckWithdrawLevel()
    {
        if (_state.ReachedWithdrawLevel || _state.Cash < MinWithdraw) return;
        if (!AtLevelEnd() || PageOpen()) return;
        _state.ReachedWithdrawLevel = true;
        Save();
        if (_dataListener is { } l) Post(l, "onReachWithdrawLevel");
    }

    private JavaFields NextPopType()
    {
        int type = -1;
        var schedule = _settings.RewardPopup;
        // Outside the schedule's pacing (before the first levels are done, or with this level's popups used up)
        // a query is not counted at all, so the schedule resumes where it stood. The welcome offer of first coins
        // is the exception to the first rule: it is what the cash-out guide leads a new player to, in level 1.
        // First coins already on the first-coins page (where the cash-out guide leads) need no offer of their own.
        bool welcomeDone = _state.FirstCoinsOffered || _state.FirstCoinsClaimed;
        bool welcomeDue = !welcomeDone && _state.PopupQueries + 1 >= schedule.FirstCoinsAtQuery;
        bool paced = (_state.LevelsFinished < schedule.FromLevelsFinished && !welcomeDue) ||
                     (schedule.MaxPerLevel > 0 && _state.PopupsThisLevel >= schedule.MaxPerLevel) ||
                     (schedule.LevelsApart > 0 && _state.LastPopupAt is int last && _state.LevelsFinished - last < schedule.LevelsApart) ||
                     !AtLevelEnd();
        if (_switchSentOn && !paced)
        {
            int query = ++_state.PopupQueries;
            if (!welcomeDone && query >= schedule.FirstCoinsAtQuery)
            {
                type = 3;
                _state.FirstCoinsOffered = true;
            }
            else if (welcomeDone && schedule.EveryNthQuery > 0 && (query - schedule.FirstCoinsAtQuery) % schedule.EveryNthQuery == 0)
            {
                type = _random.NextDouble() < schedule.CashChance ? 2 : 1;
            }
            if (type != -1)
            {
                _state.PopupsThisLevel++;
                _state.LastPopupAt = _state.LevelsFinished;
            }
            Save();
        }
        return new JavaFields(PopTypeClass, ("type", (object?)type), ("coins", _settings.FirstCoins));
    }

    private bool PageOpen()
    {
        try { return PageShown?.Invoke() ?? false; }
        catch (Exception e)
        {
            _runtime.Log.Warning($"cash service: the page could not be looked at ({e.Message})");
            return true;
        }
    }

    /// <summary>The service's page was closed: what waited for it (the withdraw level's news) goes out now.</summary>
    public void PageClosed()
    {
        lock (_gate) CheckWithdrawLevel();
        Flush();
    }

    private bool AtLevelEnd()
    {
        try { return BoardCleared?.Invoke() ?? true; }
        catch (Exception e)
        {
            // A probe that fails offers nothing: a popup too few is better than one over the board.
            _runtime.Log.Warning($"cash service: the board could not be looked at ({e.Message})");
            return false;
        }
    }

    private void ShowCashOutPage(int page)
    {
        if (page is < 0 or > 2) throw new JavaException($"showCashOutPage: no page {page}");
        // Opening the first-coins page is where the first coins land in the balance, once: offered by a popup
        // or met through the cash-out guide, so the page never greets a player with nothing.
        if (page == 2 && !_state.FirstCoinsClaimed)
        {
            _state.FirstCoinsClaimed = true;
            // The welcome is this level's offer: the next incentive popup keeps its distance from it.
            _state.LastPopupAt = _state.LevelsFinished;
            Credit(gold: _settings.FirstCoins, cash: 0);
        }
        Raise(PageRequested, page);
    }

    private void QueueAd(AdKind kind, int videoType, JavaProxy listener)
    {
        if (kind == AdKind.RewardedVideo && videoType is < 1 or > 5)
            throw new JavaException($"showRewardVideo: no video kind {videoType}");
        _adQueue.Enqueue(new AdRequest(kind, videoType, listener));
        if (_activeAd == null) StartNextAd();
    }

    private void StartNextAd()
    {
        while (_activeAd == null && _adQueue.TryDequeue(out var request))
        {
            bool rewarded = request.Kind == AdKind.RewardedVideo;
            // No full-screen ads while the layer is still waiting for the player to get far enough, nor on the
            // way out of the level that let it in or of the level after, where the layer is first met.
            bool capped = !rewarded && ((_settings.QzSwitch && !SwitchDue) ||
                          (_state.LetInAt is int letIn && _state.LevelsFinished <= letIn + 1) ||
                          (_settings.InterstitialLevelsApart > 0 && _state.LastInterstitialAt is int last &&
                           _state.LevelsFinished - last < _settings.InterstitialLevelsApart));
            if (capped || _random.NextDouble() < _settings.NoFillRate)
            {
                Post(request.Listener, rewarded ? "onRewardedVideoAdFailed" : "onInterstitialAdLoadFail");
                continue;
            }
            double length = rewarded ? _settings.RewardedVideoSeconds : _settings.InterstitialSeconds;
            request.Ad = new PendingAd(++_nextAdId, request.Kind, request.VideoType, length);
            request.Started = Now;
            _activeAd = request;
            if (rewarded)
            {
                Post(request.Listener, "onRewardedVideoAdLoaded");
                Post(request.Listener, "onRewardedVideoAdPlayStart");
            }
            else
            {
                _state.LastInterstitialAt = _state.LevelsFinished;
                Save();
                Post(request.Listener, "onInterstitialAdLoaded");
                Post(request.Listener, "onInterstitialAdShow");
                Post(request.Listener, "onInterstitialAdVideoStart");
            }
            Raise(AdRequested, request.Ad);
        }
    }

    private void FinishAd(AdRequest request, bool completed)
    {
        _activeAd = null;
        if (request.Kind == AdKind.RewardedVideo)
        {
            if (completed)
            {
                Post(request.Listener, "onRewardedVideoAdPlayEnd");
                Post(request.Listener, "onReward");
                var r = _settings.VideoRewards;
                switch (request.VideoType)
                {
                    case 1: Credit(r.Gold, 0); break;
                    case 2: Credit(0, r.Cash); break;
                    case 3: Credit(r.Balloon, 0); break;
                    case 4: Credit(r.LevelClear, 0); break;
                    case 5: Credit(r.GetItem, 0); break;
                }
                Post(request.Listener, "onRewardedVideoAdClosed");
            }
            else Post(request.Listener, "onRewardedVideoAdPlayFailed");
        }
        else
        {
            if (completed)
            {
                Post(request.Listener, "onInterstitialAdVideoEnd");
                Post(request.Listener, "onInterstitialAdClose");
            }
            else Post(request.Listener, "onInterstitialAdVideoError");
        }
        StartNextAd();
    }

    private void Credit(int gold, int cash)
    {
        if (gold == 0 && cash == 0) return;
        _state.Gold = (int)Math.Clamp((long)_state.Gold + gold, 0, int.MaxValue);
        _state.Cash = (int)Math.Clamp((long)_state.Cash + cash, 0, int.MaxValue);
        Save();
        ReportCoins();
        CheckWithdrawLevel();
    }

    /// <summary>
    /// A withdrawal from the cash-out page: pays <paramref name="cash"/> out of the balance (simulated, no money
    /// moves) and reports the new balance to the data listener, or refuses when the balance does not cover it.
    /// <paramref name="balance"/> is the cash left afterwards.
    /// </summary>
    public bool Withdraw(int cash, out int balance)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cash);
        bool paid;
        lock (_gate)
        {
            paid = _state.Cash >= cash;
            if (paid)
            {
                _state.Cash -= cash;
                Save();
                ReportCoins();
            }
            balance = _state.Cash;
        }
        Flush();
        return paid;
    }

    /// <summary>Gold that buys one cash on the gold page.</summary>
    public int GoldPerCash => _settings.Exchange.GoldPerCash;

    /// <summary>
    /// The gold page's exchange: all the gold that makes whole cash becomes cash at <see cref="GoldPerCash"/>,
    /// reported to the data listener like any other change (and reaching the withdraw level when it does).
    /// False, changing nothing, when the gold does not make one cash.
    /// </summary>
    public bool Exchange(out int goldSpent, out int cashGot)
    {
        lock (_gate)
        {
            cashGot = _state.Gold / GoldPerCash;
            goldSpent = cashGot * GoldPerCash;
            if (cashGot > 0)
            {
                _state.Gold -= goldSpent;
                Credit(0, cashGot);
            }
        }
        Flush();
        return cashGot > 0;
    }

    private JavaFields CoinData() => new(CoinDataClass, ("coin", (object?)_state.Gold), ("currency", _state.Cash));

    private void ReportCoins()
    {
        if (_dataListener is { } l) Post(l, "onCoinChange", CoinData());
    }

    private void ReportProgress()
    {
        if (_dataListener is { } l) Post(l, "onSpecialProgressChange", _state.SpecialCurrent, _settings.SpecialTarget);
    }

    /// <summary>A broken ad card or page view is logged; it must not stop the service's frame work.</summary>
    private void Raise<T>(Action<T>? handlers, T value)
    {
        try { handlers?.Invoke(value); }
        catch (Exception e) { _runtime.Log.Exception(e); }
    }

    private double Now => _runtime.Time.UnscaledTimeAsDouble;

    private void After(double seconds, Action action) => _timers.Add((Now + seconds, action));

    private void Tick()
    {
        lock (_gate)
        {
            double now = Now;
            for (int i = 0; i < _timers.Count; i++)
            {
                if (_timers[i].Due > now) continue;
                var action = _timers[i].Action;
                _timers.RemoveAt(i--);
                action();
            }
            if (_activeAd is { Ad: { } ad } active)
            {
                if (!ad.IsResolved && AutoCompleteAds && now - active.Started >= ad.LengthSeconds - 1e-9) ad.Complete();
                if (ad.IsResolved) FinishAd(active, ad.Completed);
            }
        }
        Flush();
    }

    private void Post(JavaProxy listener, string method, params object?[] args)
    {
        var converted = args.Select(a => a is IJavaInstance i ? (object?)new JavaObject(i) : a).ToArray();
        _batch.Add(() => listener.Invoke(method, converted));
    }

    /// <summary>Hands the callbacks gathered under the lock to the callback thread, outside the lock.</summary>
    private void Flush()
    {
        // Inside a nested call (an ad card that calls the service from AdRequested) the outer call flushes:
        // waiting for the callback thread while holding the lock could wait on a listener that wants it.
        if (Monitor.IsEntered(_gate)) return;
        List<Action> batch;
        lock (_gate)
        {
            if (_batch.Count == 0) return;
            batch = new List<Action>(_batch);
            _batch.Clear();
        }
        _callbacks.Run(batch);
    }

    private void Save()
    {
        if (_statePath == null) return;
        try { _state.Save(_statePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailedReported) _runtime.Log.Warning($"cash service: state could not be saved ({e.GetType().Name}: {e.Message})");
            _saveFailedReported = true;
        }
    }

    private static T Arg<T>(string method, IReadOnlyList<object?> args, int index)
        => args[index] is T t ? t : throw new JavaException($"{method}: argument {index + 1} must be {typeof(T).Name}, got {args[index]?.GetType().Name ?? "null"}");

    public void Dispose()
    {
        _frames.Dispose();
        _callbacks.Dispose();
        _analytics.Dispose();
    }

    private sealed class AdRequest(AdKind kind, int videoType, JavaProxy listener)
    {
        public AdKind Kind { get; } = kind;
        public int VideoType { get; } = videoType;
        public JavaProxy Listener { get; } = listener;
        public PendingAd? Ad { get; set; }
        public double Started { get; set; }
    }
}
