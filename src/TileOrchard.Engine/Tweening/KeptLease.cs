namespace TileOrchard.Engine;

/// <summary>
/// A few kept plays (tweens kept with <c>SetAutoKill(false)</c>, or timers) lent out one use at a time, so
/// something started over and over builds nothing once it has run as many times at once as it ever does:
/// a start takes the preferred one or a spare that fits, plays it again, and makes a new one only while none
/// fits; one that ended with its owner (killed, its link or target destroyed) is dropped and made again.
/// With a limit, making one past it lets the oldest go (it runs to its end and is never played again).
/// <code>
/// var lease = new KeptLease&lt;Tweener&lt;float&gt;, float&gt;(static (t, _) => t.IsComplete, static (t, _) => t.Restart());
/// var t = lease.Take(to, to => tweens.To(get, set, to, 0.2f).SetAutoKill(false));
/// </code>
/// The callbacks take the start's argument, so static lambdas serve and a start allocates nothing.
/// </summary>
/// <typeparam name="T">What is kept: a tween, or an object that holds one and what it is lent for.</typeparam>
/// <typeparam name="TArg">What a start passes to the callbacks.</typeparam>
public sealed class KeptLease<T, TArg> where T : class
{
    private readonly List<T> _kept;
    private readonly Func<T, TArg, bool> _fits;
    private readonly Func<T, TArg, bool> _replay;
    private readonly int _limit;

    /// <param name="fits">Whether a kept one may serve this start (free, and made for plays like it).</param>
    /// <param name="replay">Plays a kept one again from its start; false when it died and a new one is needed.</param>
    /// <param name="limit">How many are kept at most.</param>
    public KeptLease(Func<T, TArg, bool> fits, Func<T, TArg, bool> replay, int limit = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        _fits = fits ?? throw new ArgumentNullException(nameof(fits));
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
        _limit = limit;
        _kept = new List<T>(1);
    }

    public int Count => _kept.Count;

    public T this[int index] => _kept[index];

    /// <summary>Keeps one made ahead (paused, say) for a later start.</summary>
    public T Keep(T made)
    {
        if (_kept.Count >= _limit) _kept.RemoveAt(0);
        _kept.Add(made);
        return made;
    }

    /// <summary>
    /// The one to play for a start: <paramref name="preferred"/> (one of these, already lent to the same user)
    /// or the first that fits, played again; else one made by <paramref name="make"/>, which plays as made.
    /// </summary>
    public T Take(TArg arg, Func<TArg, T> make, T? preferred = null) =>
        TryReplay(arg, out var kept, preferred) ? kept : Keep(make(arg));

    /// <summary>
    /// Plays <paramref name="preferred"/> or the first kept one that fits again; false when none could (none
    /// fits, or the one that did had died and is dropped): the caller makes one and <see cref="Keep"/>s it.
    /// </summary>
    public bool TryReplay(TArg arg, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? kept, T? preferred = null)
    {
        kept = preferred;
        if (kept == null)
        {
            for (int i = 0; i < _kept.Count; i++)
            {
                if (!_fits(_kept[i], arg)) continue;
                kept = _kept[i];
                break;
            }
        }
        if (kept == null) return false;
        if (_replay(kept, arg)) return true;
        // Ended with its owner: nothing is left to play with but a new one.
        _kept.Remove(kept);
        kept = null;
        return false;
    }

    /// <summary>Lets <paramref name="item"/> go (it is not played again).</summary>
    public void Remove(T item) => _kept.Remove(item);

    /// <summary>Lets every kept one for which <paramref name="drop"/> holds go (they are not played again).</summary>
    public void RemoveWhere(Func<T, bool> drop) => _kept.RemoveAll(t => drop(t));
}
