using TileOrchard.Game.Progress.Chest;

namespace TileOrchard.Game.Play;

// The star chest on the play screen.
public sealed partial class GamePlayManager
{
    public ChestPopup? chestPopup;

    public void OpenChestPopup(bool isFullStar) => chestPopup?.OpenChestPopup(isFullStar);

    /// <summary>The chest has closed. (The win popup on the desktop carries no native ad to switch back on.)</summary>
    public void CloseChestPopup() { }
}
