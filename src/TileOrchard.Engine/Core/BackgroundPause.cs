namespace TileOrchard.Engine;

/// <summary>
/// The desktop's side of the phone's "app in the background": while the window is not in front (another
/// window has the focus, or it is minimised) the game holds the <see cref="ApplicationPause"/>, as the phone
/// pauses an app that goes to the background, and it gives the hold back when the window is in front again.
/// The hold is one among the others, so a cover that is already up (an ad card, a cash-out page) keeps the
/// game held after the window comes back, and the pause's edges are raised once.
///
/// The host tells it the window's state every frame, before the frame runs. A window that has never had the
/// focus holds nothing for want of it: a game started behind another window, or on a display without a window
/// manager where nobody ever gives the focus, plays on until it is once in front. A minimised window is in the
/// background either way.
/// </summary>
public sealed class BackgroundPause
{
    /// <summary>The holder's name in <see cref="ApplicationPause.Holders"/> and the log.</summary>
    public const string Holder = "window in the background";

    private readonly ApplicationPause _pause;
    private IDisposable? _hold;
    private bool _focusedOnce;

    internal BackgroundPause(ApplicationPause pause) { _pause = pause; }

    /// <summary>Off, the game runs on behind other windows (benchmarks, recordings); switching it off gives a
    /// hold that is out back at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; Apply(); }
    }
    private bool _enabled = true;

    /// <summary>Whether the window being in the background holds the game now. What covers the game and runs
    /// on real time (an ad's countdown) stands still too then, as the phone's does behind another app.</summary>
    public bool IsHolding => _hold != null;

    private bool _focused, _minimised;

    /// <summary>The window's state as the host sees it this frame.</summary>
    public void Observe(bool focused, bool minimised)
    {
        _focused = focused;
        _minimised = minimised;
        if (focused) _focusedOnce = true;
        Apply();
    }

    private void Apply()
    {
        bool background = _enabled && (_minimised || (_focusedOnce && !_focused));
        if (background == (_hold != null)) return;
        if (background) _hold = _pause.Take(Holder);
        else
        {
            _hold!.Dispose();
            _hold = null;
        }
    }
}
