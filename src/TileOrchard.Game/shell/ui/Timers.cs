using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>Timed steps in game time that end with the component that starts them.</summary>
public static class Timers
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the owner is destroyed first.
    /// Dispose the result to cancel.</summary>
    public static IDisposable After(Component owner, float seconds, Action action) =>
        owner.Runtime.Tweens.DelayedCall(Math.Max(0, seconds), action).SetLink(owner);
}
