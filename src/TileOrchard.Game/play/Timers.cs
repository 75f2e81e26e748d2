using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>Timed steps in game time that end with the component that starts them.</summary>
public static class Timers
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the owner is destroyed first.
    /// Dispose the result to cancel.</summary>
    public static IDisposable After(Component owner, float seconds, Action action) =>
        owner.Runtime.Tweens.DelayedCall(Math.Max(0, seconds), action).SetLink(owner);
}

/// <summary>
/// A timed step of game time that is taken over and over, each start on its own clock (starts that overlap all
/// run, as separate <see cref="Timers.After"/> calls would): the waits are made the first time and played again,
/// a new one only while every one made is still running, so a step taken during play builds nothing once it
/// has been taken before. They end with the owner.
///
/// They are kept tweens, not timers as the buttons' <see cref="UiWaits"/> are, so they run in the frame's
/// tween pass: a wait as long as a tween started with it (the layout after a triple and the triple's pop,
/// 0.3 s each) ends in the same pass as that tween, as a plain delayed call would.
/// </summary>
public sealed class KeptWaits(Component owner, float seconds, Action action)
{
    private readonly List<Sequence> _waits = new(1);

    /// <summary>Makes <paramref name="count"/> waits ahead, paused until a start takes them.</summary>
    public KeptWaits Ready(int count)
    {
        for (int i = 0; i < count; i++) Make().Pause();
        return this;
    }

    public void Start()
    {
        for (int i = _waits.Count - 1; i >= 0; i--)
        {
            var w = _waits[i];
            if (!w.IsActive) { _waits.RemoveAt(i); continue; }
            // Spare: one that has ended, or one made ahead that no start has taken yet.
            bool spare = w.IsComplete || (!w.HasStarted && !w.IsPlaying);
            if (spare && w.Restart()) return;
        }
        Make();
    }

    private Sequence Make()
    {
        var wait = owner.Runtime.Tweens.DelayedCall(Math.Max(0, seconds), action).SetLink(owner).SetAutoKill(false);
        _waits.Add(wait);
        return wait;
    }
}

