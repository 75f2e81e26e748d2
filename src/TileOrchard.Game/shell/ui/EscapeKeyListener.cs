using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// Hands the Esc key to whatever is on top (<see cref="EscapeStack"/>) once per frame. It reads the key in
/// LateUpdate, so layers that read Esc in Update themselves (the service's own screens) go first.
/// </summary>
public sealed class EscapeKeyListener : Component
{
    protected override void LateUpdate() => EscapeStack.Of(Runtime).HandleKey();
}
