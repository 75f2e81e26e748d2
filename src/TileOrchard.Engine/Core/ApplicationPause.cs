namespace TileOrchard.Engine;

/// <summary>
/// The application pause: what the phone does when something covers the game (a system sheet, another app's
/// page). While any hold is out, game time stands still from the next frame on: <see cref="Clock.DeltaTime"/> is
/// 0, and with it everything that runs on game time (updates that count it, <c>Timers.After</c>, game-time tweens,
/// physics) holds. Unscaled and real time go on, so the screen that covers the game keeps animating.
///
/// Several covers can be up at once (an ad card over a cash-out page); each takes its own hold and the game
/// resumes when the last is given back. Holds are independent of <see cref="Clock.TimeScale"/>, which the game
/// sets for its own pauses.
/// </summary>
public sealed class ApplicationPause
{
    private readonly EngineRuntime _rt;
    private readonly List<Hold> _holds = new();

    internal ApplicationPause(EngineRuntime rt) { _rt = rt; }

    /// <summary>Whether anything holds the game now.</summary>
    public bool IsPaused => _holds.Count > 0;

    /// <summary>Who holds it, oldest first (for the log and the automation).</summary>
    public IReadOnlyList<string> Holders
    {
        get
        {
            var names = new string[_holds.Count];
            for (int i = 0; i < names.Length; i++) names[i] = _holds[i].Name;
            return names;
        }
    }

    /// <summary>Raised with true when the first hold is taken and with false when the last is given back.</summary>
    public event Action<bool>? Changed;

    /// <summary>Pauses the game until the returned hold is disposed (disposing twice gives it back once).</summary>
    public IDisposable Take(string holder)
    {
        ArgumentException.ThrowIfNullOrEmpty(holder);
        var hold = new Hold(this, holder);
        _holds.Add(hold);
        if (_holds.Count == 1)
        {
            _rt.Log.Info($"application paused ({holder})");
            Changed?.Invoke(true);
        }
        return hold;
    }

    private void Release(Hold hold)
    {
        if (!_holds.Remove(hold) || _holds.Count > 0) return;
        _rt.Log.Info($"application resumed ({hold.Name})");
        Changed?.Invoke(false);
    }

    private sealed class Hold(ApplicationPause owner, string name) : IDisposable
    {
        public string Name { get; } = name;
        public void Dispose() => owner.Release(this);
    }
}
