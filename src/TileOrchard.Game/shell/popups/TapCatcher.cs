using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>Takes a tap on its element (a popup's lock, say) and tells <see cref="onTap"/>.</summary>
public sealed class TapCatcher : Component, IPointerClickHandler
{
    public Action? onTap;

    public void OnPointerClick(PointerEventData e) => onTap?.Invoke();
}
