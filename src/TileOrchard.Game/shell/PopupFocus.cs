using TileOrchard.Engine;

namespace TileOrchard.Game.Shell;

/// <summary>
/// The seam between every popup and the keyboard's and controller's focus above them: a popup tells it at
/// each opening, so the focus starts again from that popup's buttons. The input focus sets it when installed.
/// </summary>
public static class PopupFocus
{
    public static Action<EngineRuntime>? Reset;
}
