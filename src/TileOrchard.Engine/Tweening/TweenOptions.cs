namespace TileOrchard.Engine;

/// <summary>What happens when a looping tween finishes one pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards on every second pass (start, end, start, ...).</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>Which clock a tween follows.</summary>
public enum TweenTime
{
    /// <summary>Scaled game time: stands still at time scale 0. The default.</summary>
    Game,
    /// <summary>Frame time that ignores the time scale (still capped per frame, so a stall does not skip an animation).</summary>
    Unscaled,
    /// <summary>Real seconds since start-up, uncapped, the clock the engine's real-time timers use.</summary>
    Realtime,
}

/// <summary>How a tween follows the component it is linked to (<see cref="TweenSettings.SetLink{T}"/>).</summary>
public enum LinkBehaviour
{
    /// <summary>Dies silently when the component is destroyed; keeps playing while it is disabled.</summary>
    KillOnDestroy,
    /// <summary>Killed (OnKill fires) as soon as the component is disabled or its object inactive; silently when destroyed.</summary>
    KillOnDisable,
    /// <summary>Stands still while the component is disabled and carries on where it was when it comes back.</summary>
    PauseOnDisable,
}
