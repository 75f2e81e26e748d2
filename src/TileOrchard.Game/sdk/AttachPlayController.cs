namespace TileOrchard.Game;

/// <summary>
/// The cash-reward overlay's entry points that the board calls. The overlay itself (counters, balloon,
/// incentive popups) is built on top of these; until it is on the play screen, nothing is guided and no
/// incentive popup opens.
/// </summary>
public static partial class AttachPlayController
{
    public static bool NeedShowWithdrawGuide => false;

    public static void OnFragmentsGet(int count, Action? callback) => callback?.Invoke();

    /// <summary>May show an incentive popup first; calls <paramref name="onClosed"/> when it closes, or at once.</summary>
    public static void OpenInspirePopup(Action onClosed) => onClosed();
}
