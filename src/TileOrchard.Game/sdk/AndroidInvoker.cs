using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The one gateway from the game to the cash-reward service. Every operation is a static call on the service
/// class through the runtime's Java seam; answers come back as mirrors or through the four listeners. A call
/// that fails on the Java side ends the operation it belongs to with an error line and the operation's
/// default; the game goes on. Main thread only, apart from the creation of the instance.
/// </summary>
public sealed class AndroidInvoker
{
    private const string TAG = "[VELTA_ANDROID]";

    private static readonly object _lock = new();
    private static AndroidInvoker? instance;

    private EngineRuntime? runtime;
    private JavaObject? androidJavaObject;
    private DataChangeListener? dataChangeListener;
    private RewardVideoListener? rewardVideoListener;
    private InterstitialListener? interstitialListener;
    private QZConfigListener? qZConfigListener;
    // The callback log: kept from start-up until the debug menu writes it out, with room made up front for
    // what a long session hears, so a callback during play adds to it without growing it.
    private const int CALLBACK_LOG_ROOM = 256;
    private List<QZCoinSDKDebugMsg> callBackMsg = new(CALLBACK_LOG_ROOM);

    private AndroidInvoker() { }

    public static AndroidInvoker Instance
    {
        get
        {
            if (instance == null)
            {
                lock (_lock) instance ??= new AndroidInvoker();
            }
            return instance;
        }
    }

    /// <summary>The play scene's overlay while it exists (loading mask, first-withdraw popup).</summary>
    public ICashRewardOverlay? Overlay { get; set; }

    /// <summary>Every message the listeners reported, oldest first, until <see cref="DisplayDebugMsg"/> empties it.</summary>
    public IReadOnlyList<string> CallBackMsg => new CallbackLog(callBackMsg);

    public bool IsInitialized => androidJavaObject != null;

    // The listeners as the service sees them; the debug menu and tests play callbacks through these.
    internal DataChangeListener? DataChange => dataChangeListener;
    internal RewardVideoListener? RewardVideo => rewardVideoListener;
    internal InterstitialListener? Interstitial => interstitialListener;
    internal QZConfigListener? QZConfig => qZConfigListener;

    private Log? Log => runtime?.Log;
    private string Stamp() => SdkTime.Stamp(runtime);

    /// <summary>Makes the service object and the four listeners and starts the service; once, at start-up.</summary>
    public void Init(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        runtime = engine;
        callBackMsg = new List<QZCoinSDKDebugMsg>(CALLBACK_LOG_ROOM);
        // Kept event arguments hold HashMaps of the bridge they were made on. The event of a special triple is
        // made up front, so the first one of a level sends it without making anything.
        lock (_eventArgs)
        {
            _eventArgs.Clear();
            _eventArgs[(GameEventEnum.SPECIAL_COLLECT, null)] = [GameEventEnum.SPECIAL_COLLECT, null];
        }
        var java = JavaBridge.Of(engine);
        try
        {
            androidJavaObject = new JavaObject(java, QZCoinSDK.CLASS_NAME);
        }
        catch (JavaException e)
        {
            Fail("Init", e);
            return;
        }
        dataChangeListener = new DataChangeListener(engine);
        rewardVideoListener = new RewardVideoListener(engine);
        interstitialListener = new InterstitialListener(engine);
        qZConfigListener = new QZConfigListener(engine);
        dataChangeListener.OnDebug += AddCallBackMsg;
        rewardVideoListener.OnDebug += AddCallBackMsg;
        interstitialListener.OnDebug += AddCallBackMsg;
        qZConfigListener.OnDebug += AddCallBackMsg;

        Log?.Write($"[{Stamp()}]SDK初始化start");
        Run("Init", () =>
        {
            var activity = new JavaClass(java, JavaBridge.PlayerClass).GetStatic<JavaObject?>("currentActivity");
            SDKInit(activity, qZConfigListener);
            SetDataChangeListener();
            Log?.Write($"[{Stamp()}]SDK初始化end");
        });
    }

    public void SDKInit(JavaObject? activity, QZConfigListener listener)
        => Sdk().CallStatic("init", activity, listener);

    public void SetDataChangeListener()
    {
        var listener = dataChangeListener ?? throw new JavaException("the service is not started");
        listener.OnReachWithdrawHandle += OnOpenWithdrawPopup;
        Sdk().CallStatic("setDataChangeListener", listener);
    }

    public bool IsNewUser() => Run("IsNewUser", () => Sdk().CallStatic<bool>("isNewUser"), false);

    /// <summary>Asks how many special-tile triples the coming level holds, into <see cref="GameData.TileSpecCount"/>.</summary>
    public void GetCurrentFragments() => Run("GetCurrentFragments", () =>
    {
        int n = Sdk().CallStatic<int>("getCurrentFragments");
        GameData.TileSpecCount.Value = n;
        Log?.Write($"[{Stamp()}]获取当前特殊元素个数:{n}");
    });

    // At every special triple: no closure, the log line only for a log that writes it, and the call's
    // arguments kept per number (the service may hold on to them; they never change).
    public void OnFragmentsGet(int number)
    {
        if (Log is { Enabled: true } log) log.Write($"{TAG}特殊碎片收集 + {number}");
        try { Sdk().CallStatic("addFragments", FragmentArgs(number)); }
        catch (JavaException e) { Fail("OnFragmentsGet", e); }
    }

    // The one fragment a special triple brings is made up front, so even the level's first costs nothing.
    private const int KEEP_FRAGMENT_ARGS = 8;
    private readonly Dictionary<int, object?[]> _fragmentArgs = new() { [1] = [1] };

    private object?[] FragmentArgs(int number)
    {
        lock (_fragmentArgs)
        {
            if (_fragmentArgs.TryGetValue(number, out var args)) return args;
            args = [number];
            if (_fragmentArgs.Count < KEEP_FRAGMENT_ARGS) _fragmentArgs[number] = args;
            return args;
        }
    }

    public void FinishGameLevel(int level) => Run("FinishGameLevel", () =>
    {
        Log?.Write($"{TAG}关卡{level}通关");
        Sdk().CallStatic("finishGameLevel", level);
    });

    public void GetCoinData()
    {
        if (!GameData.QzSwitch.Value)
        {
            GameData.Gold.Value = 0;
            GameData.Cash.Value = 0;
            return;
        }
        Run("GetCoinData", () =>
        {
            var data = Reflection.Reflect<CoinDataModel>(Sdk().CallStatic<JavaObject?>("getCoinData"), Log);
            if (data == null)
            {
                Log?.Error("Get Coin Data Failed");
                return;
            }
            int coin = data.Coin, currency = data.Currency;
            GameData.Gold.Value = coin;
            GameData.Cash.Value = currency;
            Log?.Write($"{TAG}获取当前金币:{coin}，当前纸币：{currency}");
        });
    }

    /// <summary>
    /// Which incentive popup the service wants now. A number outside 1 to 3 passes through unchanged and means
    /// no popup; <see cref="GameData.FirstGold"/> takes the first-coins amount whatever the type.
    /// </summary>
    public QZCoinSDK.REWARD_POPUP_TYPE GetRewardPopType()
    {
        if (!GameData.QzSwitch.Value) return QZCoinSDK.REWARD_POPUP_TYPE.NOP;
        // Asked at every cleared triple: the answer is read where it lies (no closure, no mirror made for it)
        // and the log line comes from a cache.
        try
        {
            var pop = Sdk().CallStaticObject("getRewardPopType");
            if (pop == null)
            {
                Log?.Error($"{TAG}GetRewardPopType Failed");
                return QZCoinSDK.REWARD_POPUP_TYPE.NOP;
            }
            int coins = JavaValues.Field<int>(pop, "coins"), type = JavaValues.Field<int>(pop, "type");
            GameData.FirstGold.Value = coins;
            if (Log is { Enabled: true } log) log.Write(PopTypeLine(type));
            return (QZCoinSDK.REWARD_POPUP_TYPE)type;
        }
        catch (JavaException e)
        {
            Fail("GetRewardPopType", e);
            return QZCoinSDK.REWARD_POPUP_TYPE.NOP;
        }
    }

    // The known types' lines are made up front; another number the service answers gets its line made each time.
    private static readonly Dictionary<int, string> PopTypeLines =
        Enum.GetValues<QZCoinSDK.REWARD_POPUP_TYPE>().ToDictionary(t => (int)t, t => MakePopTypeLine((int)t));

    private static string PopTypeLine(int type) => PopTypeLines.TryGetValue(type, out var line) ? line : MakePopTypeLine(type);

    private static string MakePopTypeLine(int type) => $"{TAG}获取当前激励弹窗类型: {type}";

    public void ShowCashOutPage(QZCoinSDK.PAGE_TYPE page_type)
    {
        if (!GameData.QzSwitch.Value) return;
        Run("ShowCashOutPage", () =>
        {
            Log?.Write($"{TAG}打开提现页面:{page_type}");
            Sdk().CallStatic("showCashOutPage", (int)page_type);
        });
    }

    /// <summary>
    /// Shows a rewarded video. Exactly one of the two actions runs for this request, on the main thread, when
    /// the service reports an outcome; a later video never fires an earlier request's actions. The service
    /// credits any gold or cash itself and reports the balances through the data listener.
    /// </summary>
    public void ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE popup_type, Action? onCompleted, Action? onFailed)
    {
        Overlay?.Loading();
        Log?.Write($"{TAG}观看激励弹窗广告:{popup_type}");
        var listener = rewardVideoListener;
        if (listener == null)
        {
            // Without a started service nobody would ever answer: the request fails now instead of waiting forever.
            Fail("ShowRewardVideo", new JavaException("the service is not started"));
            Overlay?.CloseLoading();
            onFailed?.Invoke();
            return;
        }
        var request = new VideoRequest(this, listener, onCompleted, onFailed);
        listener.OnRewardedVideoCompleted += request.OnCompleted;
        listener.OnFailed += request.OnFailedHandler;
        if (!Run("ShowRewardVideo", () => Sdk().CallStatic("showRewardVideo", (int)popup_type, listener)))
            request.OnFailedHandler();
    }

    /// <summary>Shows an interstitial; the same one-outcome promise as <see cref="ShowRewardVideo"/>.</summary>
    public void ShowInterstitial(Action? onCompleted, Action? onFailed)
    {
        // A player who bought remove-ads sees none: the request is answered at once, as if it had been shown.
        if (Config.GetRemoveAd())
        {
            Log?.Write($"{TAG}remove-ads bought: no interstitial");
            onCompleted?.Invoke();
            return;
        }
        Overlay?.Loading();
        Log?.Write($"{TAG}打开插屏广告");
        var listener = interstitialListener;
        if (listener == null)
        {
            Fail("ShowInterstitial", new JavaException("the service is not started"));
            Overlay?.CloseLoading();
            onFailed?.Invoke();
            return;
        }
        var request = new InterstitialRequest(this, listener, onCompleted, onFailed);
        listener.OnInterstitialVideoCompleted += request.OnCompleted;
        listener.OnFailed += request.OnFailedHandler;
        if (!Run("ShowInterstitial", () => Sdk().CallStatic("showInterstitial", listener)))
            request.OnFailedHandler();
    }

    /// <summary>Sends an analytics event; with parameters they go as a HashMap (an empty one included), without as null.</summary>
    public void UploadLog(string evt, Dictionary<string, string>? _params = null)
    {
        if (_params == null) { Send(evt, null); return; }
        LogEvent(evt);
        try
        {
            var sdk = Sdk(); // before Init this fails as a logged miss, not a crash
            var map = new JavaHashMapWrapper(JavaBridge.Of(runtime!));
            map.CopyFromDictionary(_params);
            sdk.CallStatic("uploadLog", evt, map.GetJavaHashMap());
        }
        catch (JavaException e)
        {
            Fail("UploadLog", e);
        }
    }

    /// <summary>An event with its one "ext" parameter.</summary>
    public void UploadLog(string evt, string ext) => Send(evt, ext ?? "");

    // Events come with button presses during play, and most are the same few over and over: the log line is
    // only put together for a log that writes it, and the arguments of an event (its name, then null or its
    // HashMap of "ext") are made the first time it is sent and kept. They are never changed afterwards, so
    // the service may hold on to them as it likes.
    private const int KEEP_EVENT_ARGS = 64;
    private readonly Dictionary<(string Evt, string? Ext), object?[]> _eventArgs = new();

    private void Send(string evt, string? ext)
    {
        LogEvent(evt);
        try
        {
            var sdk = Sdk(); // before Init this fails as a logged miss, not a crash
            object?[]? args;
            lock (_eventArgs) _eventArgs.TryGetValue((evt, ext), out args);
            if (args == null)
            {
                object? map = null;
                if (ext != null)
                {
                    var wrapper = new JavaHashMapWrapper(JavaBridge.Of(runtime!));
                    wrapper.CopyFromDictionary([new KeyValuePair<string, string>(GameEventEnum.EXT, ext)]);
                    map = wrapper.GetJavaHashMap();
                }
                args = [evt, map];
                lock (_eventArgs)
                    if (_eventArgs.Count < KEEP_EVENT_ARGS) _eventArgs[(evt, ext)] = args;
            }
            sdk.CallStatic("uploadLog", args);
        }
        catch (JavaException e)
        {
            Fail("UploadLog", e);
        }
    }

    private void LogEvent(string evt)
    {
        if (Log is { Enabled: true } log) log.Write($"{TAG}游戏打点:" + evt);
    }

    /// <summary>Writes the callback log to the log stream, oldest first, and empties it.</summary>
    public void DisplayDebugMsg()
    {
        foreach (var msg in callBackMsg) Log?.Write(msg.ToString());
        callBackMsg.Clear();
    }

    public void OnOpenWithdrawPopup() => Overlay?.OpenFirstWithdraw();

    private void AddCallBackMsg(QZCoinSDKDebugMsg msg) => callBackMsg.Add(msg);

    /// <summary>The callback log as texts, each put into words as it is read.</summary>
    private sealed class CallbackLog(List<QZCoinSDKDebugMsg> messages) : IReadOnlyList<string>
    {
        public string this[int index] => messages[index].ToString();
        public int Count => messages.Count;

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var m in messages) yield return m.ToString();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private JavaObject Sdk() => androidJavaObject ?? throw new JavaException("the service is not started (AndroidInvoker.Init has not run)");

    private bool Run(string operation, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (JavaException e)
        {
            Fail(operation, e);
            return false;
        }
    }

    private T Run<T>(string operation, Func<T> call, T fallback)
    {
        try { return call(); }
        catch (JavaException e)
        {
            Fail(operation, e);
            return fallback;
        }
    }

    private void Fail(string operation, JavaException e) => Log?.Error($"{TAG}{operation} failed: {e.Message}");

    /// <summary>A fresh, unstarted bridge, as in a new process (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (_lock) instance = null;
    }

    /// <summary>
    /// One video or interstitial request: whichever outcome comes first removes both handlers, hides the mask
    /// and runs its action; anything after that (a late callback, a broken call after the service already
    /// answered) finds the request answered and adds nothing.
    /// </summary>
    private abstract class AdRequest(AndroidInvoker bridge, Action? onCompleted, Action? onFailed)
    {
        private bool answered;

        public void OnCompleted() { if (Answer()) onCompleted?.Invoke(); }
        public void OnFailedHandler() { if (Answer()) onFailed?.Invoke(); }

        protected abstract void Unsubscribe();

        private bool Answer()
        {
            if (answered) return false;
            answered = true;
            Unsubscribe();
            bridge.Overlay?.CloseLoading();
            return true;
        }
    }

    private sealed class VideoRequest(AndroidInvoker bridge, RewardVideoListener listener, Action? onCompleted, Action? onFailed)
        : AdRequest(bridge, onCompleted, onFailed)
    {
        protected override void Unsubscribe()
        {
            listener.OnRewardedVideoCompleted -= OnCompleted;
            listener.OnFailed -= OnFailedHandler;
        }
    }

    private sealed class InterstitialRequest(AndroidInvoker bridge, InterstitialListener listener, Action? onCompleted, Action? onFailed)
        : AdRequest(bridge, onCompleted, onFailed)
    {
        protected override void Unsubscribe()
        {
            listener.OnInterstitialVideoCompleted -= OnCompleted;
            listener.OnFailed -= OnFailedHandler;
        }
    }
}
