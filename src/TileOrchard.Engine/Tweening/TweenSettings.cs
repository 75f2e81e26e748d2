namespace TileOrchard.Engine;

/// <summary>
/// Chained settings for any tween; each returns the tween with its own type, so
/// <c>transform.MoveTo(p, 0.3f).SetEase(Ease.OutQuad).OnComplete(Land)</c> stays a <see cref="Tweener{T}"/>.
/// Set them in the frame the tween is made; timing (delay, loops) is fixed once a tween joins a sequence.
/// Callbacks replace an earlier callback of the same kind.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease, float.NaN, 0f);
        return tween;
    }

    /// <param name="overshootOrAmplitude">Back: the overshoot (default 1.70158). Elastic: the amplitude (default 1).</param>
    /// <param name="period">Elastic: the period as a fraction of the duration (0: default).</param>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        tween.SetEaseCore(ease, overshootOrAmplitude, period);
        return tween;
    }

    /// <summary>Waits this long before starting; start values are read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <param name="loops">Number of passes; -1 for ever.</param>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>Chooses the clock (game time by default).</summary>
    public static T SetUpdate<T>(this T tween, TweenTime time) where T : Tween
    {
        tween.SetUpdateCore(time);
        return tween;
    }

    /// <summary>Ignore the time scale (plays on while the game is paused at time scale 0), or follow it again.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUpdateCore(unscaled ? TweenTime.Unscaled : TweenTime.Game);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Ties the tween to a component: it never outlives it (see <see cref="LinkBehaviour"/>).
    /// Unlike <c>AddTo</c> this keeps no list on the component, so it suits a component that makes many short tweens.</summary>
    public static T SetLink<T>(this T tween, Component link, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(link);
        tween.SetLinkCore(link, behaviour);
        return tween;
    }

    /// <summary>With false the tween is kept: at its end it completes and waits to be played again with
    /// <see cref="Tween.Restart"/> instead of dying (see <see cref="Tween"/>). Not for a tween inside a sequence.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.SetAutoKillCore(autoKill);
        return tween;
    }

    /// <summary>Fires once, when the delay is over and the first value is about to be shown.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.SetOnStart(callback);
        return tween;
    }

    /// <summary>Fires every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Fires at the end of every pass, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.SetOnStepComplete(callback);
        return tween;
    }

    /// <summary>Fires when the tween reaches its end, or is killed with completion.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Fires when the tween dies by completion or by a kill, but never into a destroyed target or link,
    /// and not on <see cref="Tween.Dispose"/>.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.SetOnKill(callback);
        return tween;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Starts from <paramref name="from"/> (an offset from the current value when <paramref name="relative"/>)
    /// instead of the value read at the start; the property jumps there at once, so nothing shows the old value
    /// while a delay runs. A relative end is then an offset from this start.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, TValue from, bool relative = false) where TValue : struct
    {
        tween.SetFromCore(from, relative);
        return tween;
    }
}
