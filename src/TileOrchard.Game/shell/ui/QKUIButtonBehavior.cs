using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The click animation of one <see cref="QKUIButton"/>: a punch or state record, a working copy of
/// <see cref="uiAnimationData"/>'s taken when that preset is first played (again when the preset is changed),
/// or nothing (<see cref="ButtonAnimationType.Animator"/>).
/// </summary>
[Serializable]
public sealed class QKUIButtonBehavior
{
    public ButtonAnimationType ButtonAnimationType = ButtonAnimationType.Punch;
    /// <summary>After a state animation played with callbacks, put the button back at its start values.</summary>
    public bool isType_State_Reset;
    public UIAnimationData? uiAnimationData;
    public UIAnimation? PunchAnimation;
    public UIAnimation? StateAnimation;
    /// <summary>The button this behaviour last animated.</summary>
    public QKUIButton? button;
    private UIAnimationData? _copiedFrom;
    private UIAnimation? _copy;

    /// <summary>The click window in seconds: the record's total duration; 0 for the animator kind.</summary>
    public float GetTotalDuration()
    {
        switch (ButtonAnimationType)
        {
            case ButtonAnimationType.Punch:
                PunchAnimation = WorkingCopy();
                return PunchAnimation?.TotalDuration ?? 0f;
            case ButtonAnimationType.State:
                StateAnimation = WorkingCopy();
                return StateAnimation?.TotalDuration ?? 0f;
            default:
                return 0f;
        }
    }

    /// <summary>The copy of the preset's record that clicks play; the preset itself is shared and stays as it is.</summary>
    private UIAnimation? WorkingCopy()
    {
        var data = uiAnimationData;
        if (data == null) return null;
        if (_copy == null || !ReferenceEquals(_copiedFrom, data))
        {
            _copy = data.GetAnimation();
            _copiedFrom = data;
        }
        return _copy;
    }

    public void PlayAnimation(QKUIButton button) => Animate(button);

    /// <summary>Plays the click animation, then, on a runner that does not need the button to stay active,
    /// invokes <paramref name="onStartCallback"/> after the record's start delay and
    /// <paramref name="onCompleteCallback"/> 0.1 s after its end.</summary>
    public void PlayAnimation(QKUIButton button, UiEvent? onStartCallback, UiEvent? onCompleteCallback)
    {
        var record = Animate(button);
        if (record == null || !record.IsEnabled) return;
        var rt = button.Runtime;
        float delay = record.StartDelay;
        float rest = record.TotalDuration - delay + 0.1f;
        bool reset = ButtonAnimationType == ButtonAnimationType.State && isType_State_Reset;
        UIAnimatorSettings.Wait(rt, delay, () =>
        {
            onStartCallback?.Invoke();
            UIAnimatorSettings.Wait(rt, rest, () =>
            {
                rt.Log.Info("InvokeCallbacks:" + rest.ToString(CultureInfo.InvariantCulture));
                if (reset && !button.IsDestroyed) button.ResetAll();
                onCompleteCallback?.Invoke();
            });
        });
    }

    private UIAnimation? Animate(QKUIButton target)
    {
        button = target;
        switch (ButtonAnimationType)
        {
            case ButtonAnimationType.State:
            {
                StateAnimation = WorkingCopy();
                UIAnimator.StopAnimations(target, AnimationType.State, complete: true);
                if (StateAnimation != null) UIAnimator.PlayState(target, StateAnimation);
                return StateAnimation;
            }
            case ButtonAnimationType.Punch:
            {
                var r = PunchAnimation = WorkingCopy();
                UIAnimator.StopAnimations(target, AnimationType.Punch, complete: true);
                if (r == null) return null;
                if (r.move.enabled) target.ResetPosition();
                if (r.rotate.enabled) target.ResetRotation();
                if (r.scale.enabled) target.ResetScale();
                UIAnimator.PlayPunch(target, r);
                return r;
            }
            default:
                return null;
        }
    }
}
