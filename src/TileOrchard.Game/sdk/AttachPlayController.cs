using System.Globalization;
using System.Numerics;
using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The cash-reward layer over the play screen: gold and cash counters that count up, the special-item
/// progress bar, the head button, the loading mask while an ad is asked for, the balloon bonus on its timers,
/// and the incentive popups the service asks for after a triple or at the withdraw level. Everything shown
/// follows the shared game data; everything asked goes through the bridge. One lives in the play scene.
/// </summary>
public sealed class AttachPlayController : Component, ICashRewardOverlay
{
    private static AttachPlayController? instance;
    public static AttachPlayController? Instance => instance;

    public Text goldText = null!;
    public Text cashText = null!;
    public QKUIButton GoldAddBtn = null!;
    public QKUIButton GoldNodeBtn = null!;
    public QKUIButton CashAddBtn = null!;
    public QKUIButton CashNodeBtn = null!;
    public QKUIButton Head = null!;
    public GameObject progressRoot = null!;
    public Image progressValue = null!;
    public Text progressText = null!;
    public GameObject full = null!;
    public InspirePopup inspirePopup = null!;
    public Balloon balloon = null!;
    public GameObject LoadingPanel = null!;
    public GameObject? bgSwitchOn;
    public GameObject? bgSwitchOff;
    public Transform? StarRoot;
    public GameObject? tut1Obj;
    public GameObject? tut2Obj;
    public GameObject? tut3Obj;
    public GameObject? tut4Obj;
    public GameObject? withdrawGuide;
    public float firstAppearTime = 30f;
    public float timeInterval = 40f;
    public float autoStopTime = 18f;
    public Vector3 starRootPosOn = new(73, -180, 0);
    public Vector3 starRootPosOff = new(73, -180, 0);

    // The balloon's two waits (the next flight, the end of this one) are each one timer of game time,
    // made when the layer starts and armed again for every wait, so scheduling a flight during play builds nothing.
    private ITimer? balloonTimer;
    private ITimer? balloonStopTimer;
    private bool balloonWaiting;

    /// <summary>A next-balloon wait is running.</summary>
    public bool BalloonPending => balloonWaiting;

    protected override void Awake()
    {
        instance = this;
        AndroidInvoker.Instance.Overlay = this;
    }

    protected override void Start()
    {
        // Both waits and the balloon's first switch-on are made here, with the screen, not at the first flight.
        MakeBalloonTimers();
        balloon.WarmUp();
        Bind();
        balloon.Stop();
        balloon.OnClick(OnBalloonClick);
        balloon.OutOfCamera(OnOutOfCamera);
        GoldAddBtn.OnPointerClickCallBack_Completed.AddListener(OnGoldAddBtnClick);
        GoldNodeBtn.OnPointerClickCallBack_Completed.AddListener(OnGoldAddBtnClick);
        CashAddBtn.OnPointerClickCallBack_Completed.AddListener(OnCashAddBtnClick);
        CashNodeBtn.OnPointerClickCallBack_Completed.AddListener(OnCashAddBtnClick);
        Head.OnPointerClickCallBack_Completed.AddListener(OnHeadBtnClick);
    }

    protected override void OnDestroy()
    {
        CancelBalloonHandler();
        CancelStopHandler();
        balloonTimer?.Dispose();
        balloonStopTimer?.Dispose();
        if (instance == this) instance = null;
        if (AndroidInvoker.Instance.Overlay == this) AndroidInvoker.Instance.Overlay = null;
    }

    private void Bind()
    {
        // The first report of a level is the balance as it stands; later rises were just won and fly in.
        Gold.Subscribe(g => { CountTo(goldText, g, _goldSeen); _goldSeen = true; }).AddTo(this);
        Cash.Subscribe(c => { CountTo(cashText, c, _cashSeen); _cashSeen = true; }).AddTo(this);
        SignCurrent.Subscribe(_ => ShowProgress()).AddTo(this);
        SignTarget.Subscribe(_ => ShowProgress()).AddTo(this);
        GameState.Subscribe(s =>
        {
            if (s == GAME_STATE.PLAYING) balloon.Resume();
            else balloon.Pause();
        }).AddTo(this);
        QzSwitch.Subscribe(OnSwitch).AddTo(this);
    }

    private bool _goldSeen, _cashSeen;

    private void CountTo(Text label, int target, bool won)
    {
        var flight = label.GameObject.GetComponentInParent<CounterFlight>();
        if (flight is { IsBusy: true })
        {
            // A change during a flight: the flight's total is already the latest, or the count goes on from here.
            if (target == flight.Target) return;
            flight.Show(flight.Shown);
        }
        // A label that does not hold a number is someone else's text: leave it alone.
        if (!int.TryParse(label.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int current)) return;
        // What the player won from a button of the game's (the incentive popup's) flies in from there.
        if (won && target > current && flight is { CanFly: true } && CoinFlight.TakeSource(Runtime) is { } from)
        {
            flight.Show(current);
            if (flight.Fly(from, target, flight.LandingSprite)) return;
        }
        SetTextByTween(label, current, target);
    }

    /// <summary>Pops the label up, counts its number from <paramref name="current"/> to <paramref name="target"/> and settles it.</summary>
    public void SetTextByTween(Text label, int current, int target)
    {
        CountUp.Of(_countUps, this, label, null).Play(current, target);
    }

    // One kept count-up per counter.
    private readonly List<CountUp> _countUps = new(2);

    private void ShowProgress()
    {
        int c = SignCurrent.Value, t = SignTarget.Value;
        if (c < t)
        {
            progressText.Value = ProgressTexts.Of(c, t);
            progressValue.FillAmount = (float)c / t;
            full.SetActive(false);
            progressRoot.SetActive(true);
        }
        else
        {
            progressRoot.SetActive(false);
            full.SetActive(true);
        }
    }

    /// <summary>
    /// The progress bar's "current/target" texts, all made when a target is first shown (up to a room), so a special
    /// triple moves the label on without making a string. Main thread only.
    /// </summary>
    private static class ProgressTexts
    {
        private const int Room = 1024;
        private static int _target = -1;
        private static string[]? _texts;

        public static string Of(int current, int target)
        {
            if (target != _target)
            {
                _target = target;
                _texts = target is > 0 and <= Room ? new string[target] : null;
                for (int i = 0; _texts != null && i < target; i++) _texts[i] = Make(i, target);
            }
            return _texts != null && (uint)current < (uint)_texts.Length ? _texts[current] : Make(current, target);
        }

        private static string Make(int current, int target)
            => current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
    }

    private void OnSwitch(bool on)
    {
        GoldAddBtn.Transform.Parent?.GameObject.SetActive(on);
        CashAddBtn.Transform.Parent?.GameObject.SetActive(on);
        Head.GameObject.SetActive(on);
        bgSwitchOn?.SetActive(on);
        bgSwitchOff?.SetActive(!on);
        if (StarRoot != null) MoveStarRoot(on ? starRootPosOn : starRootPosOff);
        CancelBalloonHandler();
        // A switch that comes on at a level's end (its win lets the layer in) leaves the balloon to the next level.
        if (on && !LevelOver) WaitForBalloon(firstAppearTime);
        else if (!on) balloon.Stop();
    }

    private static bool LevelOver => GameState.Value is GAME_STATE.WIN or GAME_STATE.LOSE or GAME_STATE.END;

    private void MoveStarRoot(Vector3 position)
    {
        StarRoot!.LocalPosition = position;
        // The star bar's own animations play around where it rests: the new place becomes its rest, the
        // rest of its rest values (turn, size, alpha) stay what they were even if an animation is under way.
        foreach (var c in StarRoot.GameObject.Components)
        {
            if (c is not UIComponent u) continue;
            var (rot, scale, alpha) = (u.Rotation, u.Scale, u.Alpha);
            (u.Rotation, u.Scale, u.Alpha) = (u.StartRotation, u.StartScale, u.StartAlpha);
            u.RecordStartValues();
            (u.Rotation, u.Scale, u.Alpha) = (rot, scale, alpha);
        }
    }

    /// <summary>A level is loaded: the first balloon comes after its wait, while the cash layer is on.</summary>
    public void StartBalloon()
    {
        if (!QzSwitch.Value) return;
        // The switch may have started the wait already; two waits would launch the balloon twice.
        CancelBalloonHandler();
        WaitForBalloon(firstAppearTime);
    }

    private void BalloonPlayAndAutoStop()
    {
        PlanBalloonLane();
        balloon.Play();
        CancelBalloonHandler();
        // A stop left over from an earlier flight must not cut this one short.
        CancelStopHandler();
        MakeBalloonTimers();
        balloonStopTimer!.Change(TimeSpan.FromSeconds(autoStopTime), Timeout.InfiniteTimeSpan);
    }

    /// <summary>Play begins, the board has landed: the balloon is switched on and off once more (the drawing's
    /// lists have their size for this board now) and its flights get their physics cells, so none is made
    /// during play.</summary>
    public void PrepareBalloonFlights()
    {
        balloon.WarmUp();
        balloon.ReserveFlightCells();
    }

    /// <summary>Room between the balloon's tap area and the highest tile, in world units.</summary>
    public const float LANE_MARGIN = 0.15f;

    // Flights alternate their direction; the lane's points are written into the balloon's own list.
    private bool _laneLeftToRight = true;

    /// <summary>
    /// Lays the next curve flight in the lane above the board: from beyond one side of the view to beyond the
    /// other, every control point high enough that the balloon's tap area stays clear of the highest tile (a
    /// curve never leaves the hull of its points), so a tap on a tile always takes the tile. Without a board
    /// (or in bounce mode) the balloon keeps the points it was given.
    /// </summary>
    public void PlanBalloonLane()
    {
        if (balloon.isKinematics || Runtime.MainCamera is not { } cam) return;
        if (!BoardTop(out float top)) return;
        var view = cam.WorldBounds;
        var (below, above, half) = BalloonReach();
        float y0 = top + below + LANE_MARGIN;
        // Some rise and fall where the view has room for it above the lane, kept under the top controls: the
        // UI takes taps first, so a balloon passing over the counters could not be caught there.
        float ceiling = Math.Min(view.YMax, PlayAreaFit.Room(cam, 0f, cashLayer: true).Ceiling);
        float room = Math.Clamp(ceiling - above - y0, 0f, 1.2f);
        float left = view.X - half - 0.2f, right = view.XMax + half + 0.2f;
        if (!_laneLeftToRight) (left, right) = (right, left);
        _laneLeftToRight = !_laneLeftToRight;
        var pts = balloon.screenPointList;
        pts.Clear();
        float w = right - left;
        pts.Add(ToScreen(cam, left, y0 + room * 0.3f));
        pts.Add(ToScreen(cam, left + w / 3, y0 + room));
        pts.Add(ToScreen(cam, left + 2 * w / 3, y0));
        pts.Add(ToScreen(cam, right, y0 + room * 0.6f));
    }

    private static Vector3 ToScreen(Camera cam, float x, float y)
    {
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>How far the balloon's tap area and picture reach below and above its centre, and half its width.</summary>
    public (float Below, float Above, float Half) BalloonReach()
    {
        float below = balloon.extents.Y, above = balloon.extents.Y, half = balloon.extents.X;
        if (balloon.GetComponent<TouchArea2D>() is { } touch)
        {
            below = Math.Max(below, touch.Size.Y / 2 - touch.Offset.Y);
            above = Math.Max(above, touch.Size.Y / 2 + touch.Offset.Y);
            half = Math.Max(half, touch.Size.X / 2);
        }
        return (below, above, half);
    }

    /// <summary>The top edge of the highest cell of the board in play, in world units; false without a board.</summary>
    private static bool BoardTop(out float top)
    {
        top = float.NegativeInfinity;
        if (GameLevelManager.instance is not { IsDestroyed: false } board) return false;
        float reach = LevelFile.CELL_SIZE / 2 * board.board.LossyScale.Y;
        foreach (var tile in board.AllTiles)
        {
            if (tile.IsDestroyed || tile.floorIndex >= board.listFloors.Count) continue;
            // Where the tile lies on its floor, wherever it is now (in the bar, on its way back by undo).
            var home = board.listFloors[tile.floorIndex].TransformPoint(tile.CellPosition);
            top = Math.Max(top, home.Y + reach);
        }
        return !float.IsNegativeInfinity(top);
    }

    public bool BalloonClickable()
    {
        if (inspirePopup.IsOpen) return false;
        if (Showing(withdrawGuide)) return false;
        // The tutorial overlays are the play controller's and built only when one is first due,
        // so they are looked up there each time unless the layer was given its own.
        var gpm = GamePlayManager.instance;
        if (Showing(tut1Obj ?? gpm?.tut1Obj) || Showing(tut2Obj ?? gpm?.tut2Obj)
            || Showing(tut3Obj ?? gpm?.tut3Obj) || Showing(tut4Obj ?? gpm?.tut4Obj)) return false;
        return GameState.Value == GAME_STATE.PLAYING;
    }

    private static bool Showing(GameObject? go) => go != null && go.ActiveInHierarchy;

    private void OnBalloonClick()
    {
        if (!BalloonClickable()) return;
        AndroidInvoker.Instance.UploadLog(GameEventEnum.FLOW_GIFT_CLICK);
        balloon.Stop();
        CancelBalloonHandler();
        if (QzSwitch.Value)
        {
            inspirePopup.OpenInspirePopup(INSPIRE_POPUP_TYPE.BALLOON, OnPopupClosed);
        }
        else
        {
            ScheduleNextBalloon();
        }
    }

    private void OnOutOfCamera()
    {
        balloon.Stop();
        ScheduleNextBalloon();
    }

    // A popup asked for while another showed opens when that one has gone, and its own close starts the
    // wait; starting it now would send a balloon over the popup still to come.
    private void OnPopupClosed()
    {
        if (inspirePopup.WaitingCount > 0) return;
        ScheduleNextBalloon();
    }

    private void ScheduleNextBalloon()
    {
        CancelBalloonHandler();
        WaitForBalloon(timeInterval);
    }

    private void OnGoldAddBtnClick()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GOLD_ENTRY_CLICK);
        AndroidInvoker.Instance.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.GOLD);
    }

    private void OnCashAddBtnClick()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.CASH_ENTRY_CLICK);
        AndroidInvoker.Instance.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.CASH);
    }

    private void OnHeadBtnClick()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.TASK_ENTRY_CLICK);
        AndroidInvoker.Instance.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.CASH);
    }

    /// <summary>
    /// After a cleared triple (or the first tap on the cash-out guide): opens the incentive popup the service
    /// asks for, and runs <paramref name="onCompleted"/> when it closes; with no popup, at once.
    /// </summary>
    public void OpenInspirePopup(Action? onCompleted)
    {
        var type = AndroidInvoker.Instance.GetRewardPopType();
        Runtime.Log.Write(InspireLogLine(type));
        INSPIRE_POPUP_TYPE? popupType = type switch
        {
            QZCoinSDK.REWARD_POPUP_TYPE.GOLD => INSPIRE_POPUP_TYPE.GOLD,
            QZCoinSDK.REWARD_POPUP_TYPE.CASH => INSPIRE_POPUP_TYPE.CASH,
            QZCoinSDK.REWARD_POPUP_TYPE.FIRST_COINS => INSPIRE_POPUP_TYPE.FIRST_COINS,
            _ => null,
        };
        if (popupType is { } p && QzSwitch.Value)
        {
            balloon.Stop();
            CancelBalloonHandler();
            inspirePopup.OpenInspirePopup(p, ClosedThen(onCompleted));
            return;
        }
        onCompleted?.Invoke();
    }

    // The close actions handed to the popup, one per opener's action (a board passes the same one at every
    // triple); forgotten when there are many, as after many boards.
    private readonly List<(Action? Then, Action Closed)> _closedThen = new(2);

    private Action ClosedThen(Action? onCompleted)
    {
        foreach (var (then, closed) in _closedThen) if (ReferenceEquals(then, onCompleted)) return closed;
        if (_closedThen.Count >= 8) _closedThen.Clear();
        Action made = () =>
        {
            onCompleted?.Invoke();
            OnPopupClosed();
        };
        _closedThen.Add((onCompleted, made));
        return made;
    }

    // Made for every known type up front: the first "no popup" can come at any triple.
    private static readonly Dictionary<QZCoinSDK.REWARD_POPUP_TYPE, string> InspireLogLines =
        Enum.GetValues<QZCoinSDK.REWARD_POPUP_TYPE>().ToDictionary(t => t, MakeInspireLogLine);

    private static string InspireLogLine(QZCoinSDK.REWARD_POPUP_TYPE type)
    {
        if (!InspireLogLines.TryGetValue(type, out var line))
            InspireLogLines[type] = line = MakeInspireLogLine(type);
        return line;
    }

    private static string MakeInspireLogLine(QZCoinSDK.REWARD_POPUP_TYPE type) =>
        "显示激励弹窗，弹窗类型=" + ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>The service says the player reached the withdraw level.</summary>
    public void OpenFirstWithdraw()
    {
        balloon.Stop();
        CancelBalloonHandler();
        inspirePopup.OpenInspirePopup(INSPIRE_POPUP_TYPE.FIRST_WITHDRAW, OnPopupClosed);
    }

    public void OnFragmentsGet(int num, Action? onCompleted)
    {
        AndroidInvoker.Instance.OnFragmentsGet(num);
        onCompleted?.Invoke();
    }

    /// <summary>The cash-out guide is due: the switch is on and the guide not passed yet.</summary>
    public bool NeedShowWithdrawGuide() => QzSwitch.Value && !IsWithdrawGuidePassed();

    /// <summary>The cash-out guide is due on the current screen; false where there is no cash layer.</summary>
    public static bool WithdrawGuideDue => instance?.NeedShowWithdrawGuide() == true;

    public void Loading()
    {
        Runtime.Log.Write("Loading......");
        LoadingPanel.SetActive(true);
    }

    public void CloseLoading()
    {
        Runtime.Log.Write("CloseLoading");
        LoadingPanel.SetActive(false);
    }

    private void WaitForBalloon(float seconds)
    {
        MakeBalloonTimers();
        balloonTimer!.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        balloonWaiting = true;
    }

    private void MakeBalloonTimers()
    {
        balloonTimer ??= Runtime.GameTime.CreateTimer(static c => ((AttachPlayController)c!).OnBalloonWaitOver(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        balloonStopTimer ??= Runtime.GameTime.CreateTimer(static c => ((AttachPlayController)c!).OnBalloonTimeUp(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void OnBalloonWaitOver()
    {
        balloonWaiting = false;
        BalloonPlayAndAutoStop();
    }

    private void OnBalloonTimeUp()
    {
        balloon.Stop();
        CancelStopHandler();
    }

    private void CancelBalloonHandler()
    {
        balloonTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        balloonWaiting = false;
    }

    private void CancelStopHandler() => balloonStopTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
}
