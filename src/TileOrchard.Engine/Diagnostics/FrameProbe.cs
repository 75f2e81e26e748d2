namespace TileOrchard.Engine;

/// <summary>The parts of a frame, in the order <see cref="EngineRuntime.Tick"/> runs them, and the drawing after.</summary>
public enum FramePhase
{
    Clock,
    Scenes,
    Input,
    Dispatcher,
    Physics,
    Start,
    Update,
    FrameWork,
    GameTimers,
    RealTimers,
    Tweens,
    LateUpdate,
    Destroys,
    SceneLoads,
    Render,
    /// <summary>Outside the runtime: the host's own work between frames.</summary>
    Outside,
}

/// <summary>
/// Told where the frame is, for measuring tools (what allocates, what takes the time). The runtime calls
/// <see cref="Enter"/> as it begins each phase and around each callback it makes within one: a component's
/// Start, Update or LateUpdate, a UI pointer handler or a touch-area handler, a trigger or collision
/// handler, a timer, an R3 frame item, a tween, work posted from another thread; <paramref name="owner"/>
/// is that component, delegate, tween or item, and null for the phase's own work. Everything up to the
/// next call belongs to that owner (what that callback switches on or builds included).
/// Set through <see cref="EngineRuntime.Probe"/>; with none set, the frame asks one field and goes on.
/// </summary>
public interface IFrameProbe
{
    void Enter(FramePhase phase, object? owner);
}
