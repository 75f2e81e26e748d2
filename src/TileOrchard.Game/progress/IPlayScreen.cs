namespace TileOrchard.Game.Progress;

/// <summary>The play screen, as the progress features see it.</summary>
public interface IPlayScreen : IProgressScreen
{
    void SetUpdate_CountItem();
    void SetFreeItem_Success();
    void SetUnPause();
    void SetRewardPpopup_Finished();
    void CloseChestPopup();
}
