using System.Runtime.CompilerServices;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The UI animation settings of one runtime. With <see cref="IgnoreTimeScale"/> on (the default) UI
/// animations and button waits keep going while the game's time scale is 0, so a pause popup still
/// animates; off, they follow game time and stand still with it.
/// </summary>
public sealed class UIAnimatorSettings
{
    private static readonly ConditionalWeakTable<EngineRuntime, UIAnimatorSettings> s_all = new();

    // A wait of 0 s must still let a frame go by: callers rely on "completed" arriving after "start".
    internal const float NextFrame = 0.0001f;

    public static UIAnimatorSettings Of(EngineRuntime runtime) => s_all.GetValue(runtime, static _ => new UIAnimatorSettings());

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>The clock animations follow: frame time without the time scale, or game time.</summary>
    public TweenTime AnimationTime => IgnoreTimeScale ? TweenTime.Unscaled : TweenTime.Game;

    /// <summary>The clock waits count: real seconds, or game seconds.</summary>
    public TweenTime WaitTime => IgnoreTimeScale ? TweenTime.Realtime : TweenTime.Game;

    /// <summary>The timer pass the buttons' kept waits end in: real time, or game time (see <see cref="WaitTime"/>).
    /// Being engine timers, they end ahead of the frame's tweens: a click's "completed" runs before the tweens
    /// of the frame it ends on.</summary>
    public FramePhase WaitPhase => IgnoreTimeScale ? FramePhase.RealTimers : FramePhase.GameTimers;

    /// <summary>A wait's length as waits take it: 0 s (or less) is the next frame, for ever is the disabled delay.</summary>
    internal static float WaitSeconds(float seconds) =>
        seconds > NextFrame && !float.IsInfinity(seconds) ? seconds : float.IsPositiveInfinity(seconds) ? UIAnimation.DisabledDelay : NextFrame;

    /// <summary>Runs <paramref name="then"/> after <paramref name="seconds"/> on the wait clock; a wait of 0 s
    /// (or less) ends on the next frame. Without a target the wait belongs to nobody and always ends.</summary>
    public static Sequence Wait(EngineRuntime runtime, float seconds, Action then, object? target = null, object? id = null)
    {
        var wait = runtime.Tweens.DelayedCall(WaitSeconds(seconds), then).SetUpdate(Of(runtime).WaitTime);
        if (target != null) wait.SetTarget(target);
        if (id != null) wait.SetId(id);
        return wait;
    }
}
