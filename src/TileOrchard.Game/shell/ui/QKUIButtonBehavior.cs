using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The click animation of one <see cref="QKUIButton"/>: a punch or state record taken fresh from
/// <see cref="uiAnimationData"/> each time, or nothing (<see cref="ButtonAnimationType.Animator"/>).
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

    /// <summary>The click window in seconds: the record's total duration; 0 for the animator kind.</summary>
    public float GetTotalDuration()
    {
        switch (ButtonAnimationType)
        {
            case ButtonAnimationType.Punch:
                PunchAnimation = uiAnimationData?.GetAnimation();
                return PunchAnimation?.TotalDuration ?? 0f;
            case ButtonAnimationType.State:
                StateAnimation = uiAnimationData?.GetAnimation();
                return StateAnimation?.TotalDuration ?? 0f;
            default:
                return 0f;
        }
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
                StateAnimation = uiAnimationData?.GetAnimation();
                UIAnimator.StopAnimations(target, AnimationType.State, complete: true);
                if (StateAnimation != null) UIAnimator.PlayState(target, StateAnimation);
                return StateAnimation;
            }
            case ButtonAnimationType.Punch:
            {
                var r = PunchAnimation = uiAnimationData?.GetAnimation();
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
