using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// What the progress features (the shop, the chest, the wheel, rewards and offers) ask of the screen they were
/// opened over. The screens sit above these folders, so they hand themselves in through <see cref="Screens"/>.
/// </summary>
public interface IProgressScreen
{
    bool IsDestroyed { get; }
    GameObject GameObject { get; }
    void OpenShopPopup();
    void CloseShopSucces();
    void OpenRewardPopup(List<ConfigItemShopData> listDatas, bool showCollectx2);
}
