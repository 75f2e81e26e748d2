using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The game's button: an engine <see cref="Engine.Button"/> with a click animation, debouncing and two
/// click events. Screens react through <see cref="OnPointerClickCallBack_Completed"/>, which fires once
/// the click animation has played, so the press is seen before a popup closes:
/// <code>
/// var btn = QKUIButton.Create(rect, UIAnimationPresets.Of(runtime)["ButtonPunch"]);  // rect has an Image
/// btn.OnPointerClickCallBack_Completed.AddListener(TouchClose);
/// btn.Interactable = canAfford;
/// </code>
/// An accepted click plays the click sound, makes this button refuse taps for the click window (unless
/// <see cref="AllowMultipleClicks"/>) and, by default, every other button too (<see cref="BlockAllButtonClicks"/>).
/// Built by hand, <see cref="UseOnPointerClick"/> starts off, as in scene data; <see cref="Create"/> switches it on.
/// </summary>
public class QKUIButton : UIComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>The click sound every accepted click plays; the sound manager hands it in.</summary>
    public static Action? ClickSound;

    // One listener for every button: the click sound.
    private static readonly Action s_clickSound = static () => ClickSound?.Invoke();

    public bool AllowMultipleClicks;
    public bool BlockAllButtonClicks = true;
    public bool UseOnPointerClick;
    public QKUIButtonBehavior OnPointerClick_QKUIButtonBehavior = new();
    public UiEvent OnPointerClickCallBack_Start = new();
    public UiEvent OnPointerClickCallBack_Completed = new();
    public bool UseOnPointerDown;
    public UiEvent OnPointerDownCallBack = new();
    public bool UseOnPointerUp;
    public UiEvent OnPointerUpCallBack = new();
    /// <summary>Raw clicks: no debouncing, animation or sound, and also the clicks the button refused.</summary>
    public bool UseNormalPointerClick;
    public UiEvent OnNormalPointerClick = new();

    // The click window's three waits, each made on the first click and armed again for every click after it.
    // Kept waits on the UI wait clock, armed again at every press (see UIAnimatorSettings.WaitPhase).
    private WaitLease? _disableButtonWait;
    private WaitLease? _disableAllWait;
    private WaitLease? _completedWait;
    private Button? _button;

    /// <summary>Adds a button (and the engine button under it) to a placed rect, taking clicks, with the
    /// given click animation. The rect needs a graphic (an Image) to be hit.</summary>
    public static QKUIButton Create(RectTransform rect, UIAnimationData? clickAnimation, ButtonAnimationType type = ButtonAnimationType.Punch)
    {
        var go = rect.GameObject;
        if (go.GetComponent<Button>() == null) go.AddComponent<Button>();
        var b = go.AddComponent<QKUIButton>();
        b.UseOnPointerClick = true;
        b.OnPointerClick_QKUIButtonBehavior.ButtonAnimationType = type;
        b.OnPointerClick_QKUIButtonBehavior.uiAnimationData = clickAnimation;
        return b;
    }

    /// <summary>The engine button on the same object (added if there is none).</summary>
    public Button Button => _button ??= GetComponent<Button>() ?? GameObject.AddComponent<Button>();

    public bool Interactable { get => Button.Interactable; set => Button.Interactable = value; }

    /// <summary>The all-buttons wait is pending (this button's click closed the gate and it has not opened yet).</summary>
    public bool IsBlockingAllButtons => _disableAllWait is { LatestPending: true };

    protected override void Awake()
    {
        base.Awake();
        _ = Button;
    }

    protected override void Start()
    {
        base.Start();
        OnPointerClickCallBack_Start.AddListener(s_clickSound);
    }

    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable()
    {
        base.OnDisable();
        UIAnimator.StopAnimations(this, AnimationType.Punch, complete: true);
        UIAnimator.StopAnimations(this, AnimationType.State, complete: true);
        Settle();
        Shade(false);
        ResetAll();
        if (_disableButtonWait is { LatestPending: true })
        {
            _disableButtonWait.CancelAll();
            Interactable = true;
        }
        // A click whose window was cut short never completes. The all-buttons wait runs on regardless
        // (it belongs to nobody), or every other button would stay blocked.
        _completedWait?.CancelAll();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _disableButtonWait?.Retire(finishRunning: false);
        _completedWait?.Retire(finishRunning: false);
        // Even a destroyed button opens the gate it closed.
        _disableAllWait?.Retire(finishRunning: true);
    }

    /// <summary>How far a button under the mouse lifts (as a scale), and the shade of its face while held down.</summary>
    public const float HOVER_LIFT = 1.04f;
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f);

    private bool _lifted;
    private Vector3 _liftedFrom, _liftedTo;
    private bool _shaded;

    /// <summary>The mouse rests on the button and it lifts.</summary>
    public bool IsLifted => _lifted;
    /// <summary>The button is held down and its face is shaded.</summary>
    public bool IsShaded => _shaded;

    public virtual void OnPointerEnter(PointerEventData e)
    {
        if (_lifted || !Interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        _lifted = true;
        _liftedFrom = Transform.LocalScale;
        _liftedTo = new Vector3(_liftedFrom.X * HOVER_LIFT, _liftedFrom.Y * HOVER_LIFT, _liftedFrom.Z);
        Transform.LocalScale = _liftedTo;
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        Settle();
        Shade(false);
    }

    /// <summary>Lets the lift go; a scale an animation has set since is left as the animation put it.</summary>
    private void Settle()
    {
        if (!_lifted) return;
        _lifted = false;
        if (Transform.LocalScale == _liftedTo) Transform.LocalScale = _liftedFrom;
    }

    private void Shade(bool down)
    {
        if (_shaded == down) return;
        _shaded = down;
        if (GetComponent<Graphic>() is { } face) face.TintColor = down ? PressedTint : Color.White;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(GameObject)) Shade(true);
        if (UseOnPointerDown) OnPointerDownCallBack.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        Shade(false);
        if (UseOnPointerUp) OnPointerUpCallBack.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        // The click animation plays from the button's own size.
        Settle();
        OnPointerClick();
        if (UseNormalPointerClick) OnNormalPointerClick.Invoke();
    }

    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
    public void TouchClick() { }

    /// <summary>The accepted-click path: refused silently unless clicks are on, the gate is open and the
    /// button (and every canvas group above it) is interactable.</summary>
    public void OnPointerClick()
    {
        if (!UseOnPointerClick || !SettingQKUIButton.isClickAvaiable || !Interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        var behavior = OnPointerClick_QKUIButtonBehavior;
        if (!AllowMultipleClicks) DisableButton(behavior.GetTotalDuration());
        if (BlockAllButtonClicks) DisableAllQKUIButton(behavior.GetTotalDuration());
        OnPointerClickCallBack_Start.Invoke();
        behavior.PlayAnimation(this);
        if (OnPointerClickCallBack_Completed != null) CallBack_OnPointerClick_Completed(behavior.GetTotalDuration());
    }

    public void DisableButton() => Interactable = false;
    public void EnableButton() => Interactable = true;

    /// <summary>Non-interactable for <paramref name="duration"/> seconds; a button that is already
    /// non-interactable is left as it is, with no wait that would switch it on behind its owner's back.</summary>
    public void DisableButton(float duration)
    {
        if (!Interactable) return;
        Interactable = false;
        _disableButtonWait ??= UiWait(_ => Interactable = true);
        _disableButtonWait.CancelAll();
        StartWait(_disableButtonWait, duration);
    }

    /// <summary>Closes the click gate of every button for <paramref name="duration"/> seconds. The wait is
    /// nobody's, so it ends even if this button is switched off or destroyed in the meantime.</summary>
    public void DisableAllQKUIButton(float duration)
    {
        SettingQKUIButton.isClickAvaiable = false;
        _disableAllWait ??= UiWait(static _ => SettingQKUIButton.isClickAvaiable = true);
        StartWait(_disableAllWait, duration);
    }

    public void CallBack_OnPointerClick_Completed(float duration)
    {
        _completedWait ??= UiWait(_ => { if (!IsDestroyed) OnPointerClickCallBack_Completed.Invoke(); });
        StartWait(_completedWait, duration);
    }

    // The owner decides how they end (Retire): the all-buttons wait still opens the gate after its button is gone.
    private WaitLease UiWait(Action<WaitLease.Wait> then) => new(Runtime, null, then, phase: FramePhase.GameTimers);

    private void StartWait(WaitLease waits, float seconds) =>
        waits.Start(UIAnimatorSettings.WaitSeconds(seconds), UIAnimatorSettings.Of(Runtime).WaitPhase);
}
