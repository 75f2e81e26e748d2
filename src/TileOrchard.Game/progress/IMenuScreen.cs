namespace TileOrchard.Game.Progress;

/// <summary>The home menu, as the progress features see it.</summary>
public interface IMenuScreen : IProgressScreen
{
    void OpenShopCoin();
    void OpenChestPopup(bool isFullStar);
}
