using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>
/// The menu's spin button: an attention animation on its icon while the free spin is ready, otherwise a
/// countdown to it. The button stays tappable either way (a paid spin is always possible).
/// </summary>
public sealed class SpinButtonManager : Component
{
    /// <summary>How often the wall clock is compared with the countdown (a clock moved by hand shows at once).</summary>
    public const float CLOCK_CHECK_SECONDS = 1f;
    /// <summary>Drift between the countdown and the wall clock that is put right.</summary>
    public const float CLOCK_DRIFT_SECONDS = 2f;

    /// <summary>How far the icon turns and how big it swells while the free spin waits.</summary>
    public const float ATTENTION_DEGREES = 18f, ATTENTION_SCALE = 1.22f;

    public QKUIButton buttonSpin = null!;
    public Image icon = null!;
    public CountDownTimeGroup countDownTimeGroup = null!;
    public Sequence? sequence_SpinButton;

    private Vector3 _iconPosition;
    private bool _iconPositionKnown;
    private bool _subscribed;
    private float _sinceClockCheck;

    /// <summary>Whether the free spin is ready (the attention animation runs).</summary>
    public bool IsAvailable => sequence_SpinButton != null;

    protected override void Awake() => buttonSpin = GetComponent<QKUIButton>()!;

    protected override void Start()
    {
        countDownTimeGroup.InitCallBack(CountDownTimeGroup_CallBack);
        Config.OnChangeSpin_LastTime += OnChangeSpin_LastTime;
        _subscribed = true;
        ShowSpinButton();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Config.OnChangeSpin_LastTime -= OnChangeSpin_LastTime;
        _subscribed = false;
    }

    public void OnChangeSpin_LastTime() => ShowSpinButton();

    public void CountDownTimeGroup_CallBack(Config.COUNTDOWN_TIME_TYPE _) => ShowSpinButton();

    public void ShowSpinButton()
    {
        if (IsDestroyed) return;
        icon.Color = Color.White;
        countDownTimeGroup.GameObject.SetActive(false);
        buttonSpin.Interactable = true;
        Config.CheckSpin_ClockBack();
        long t = Config.GetSpinNextFreeTime();
        long now = Config.GetTimeStamp();
        if (now >= t)
        {
            ShowSpinButtonAvaiable();
            return;
        }
        StopAttention();
        countDownTimeGroup.GameObject.SetActive(true);
        countDownTimeGroup.InitCountDownTimeGroup(t - now);
        countDownTimeGroup.StartCountDownTime();
    }

    public void ShowSpinButtonAvaiable()
    {
        StopAttention();
        var it = icon.Transform;
        if (!_iconPositionKnown)
        {
            _iconPosition = it.LocalPosition;
            _iconPositionKnown = true;
        }
        // A wiggle and two swells, then a breath, over and over: big enough to catch the eye across the menu.
        var seq = Runtime.Tweens.Sequence()
            .Insert(0f, it.PunchRotation(ATTENTION_DEGREES, 0.8f, 6, 0.8f))
            .Insert(0f, it.PunchPosition(new Vector3(0f, 14f, 0f), 0.8f, 4, 0.6f))
            .Insert(0.8f, it.ScaleTo(ATTENTION_SCALE, 0.3f).SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo))
            .AppendInterval(0.8f);
        seq.SetLoops(-1, LoopType.Restart).SetLink(this);
        sequence_SpinButton = seq;
    }

    private void StopAttention()
    {
        if (sequence_SpinButton == null) return;
        sequence_SpinButton.Kill();
        sequence_SpinButton = null;
        var it = icon.Transform;
        it.LocalScale = Vector3.One;
        it.LocalRotation = 0f;
        if (_iconPositionKnown) it.LocalPosition = _iconPosition;
    }

    /// <summary>
    /// The countdown runs in game time; the wall clock may be moved under it (by the player or by the game's
    /// clock shift). Once a second the two are compared and the button set right when they part.
    /// </summary>
    protected override void Update()
    {
        _sinceClockCheck += Runtime.Time.UnscaledDeltaTime;
        if (_sinceClockCheck < CLOCK_CHECK_SECONDS) return;
        _sinceClockCheck = 0f;
        long left = Config.GetSpinNextFreeTime() - Config.GetTimeStamp();
        bool ready = left <= 0;
        if (ready != IsAvailable
            || (!ready && countDownTimeGroup.isStartCountTime && Math.Abs(countDownTimeGroup.countTime - left) > CLOCK_DRIFT_SECONDS))
            ShowSpinButton();
    }
}
