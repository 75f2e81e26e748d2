using TileOrchard.Engine;

namespace TileOrchard.Game;

// The menu's doors to the offers. Each popup replaces its line here when it joins the menu scene
// (a field for the popup on MenuManager, built by MenuScene, opened from here).
public sealed partial class MenuManager
{
    private void OnOpenShopPopup() => NotYet("OpenShopPopup");

    private void OnOpenSpinPopup() => NotYet("OpenSpinPopup");

    private void OnOpenChestPopup(bool isFullStar) => NotYet("OpenChestPopup " + (isFullStar ? "full" : "not full"));

    private void OnOpenRemoveAdPopup() => NotYet("OpenRemoveAdPopup");

    private void OnOpenRewardPopup(List<ConfigItemShopData> listDatas, bool isShowCollectx2) =>
        NotYet("OpenRewardPopup " + listDatas.Count + (isShowCollectx2 ? " x2" : ""));

    private void NotYet(string what) => Runtime.Log.Info("menu: " + what + " (not in this build yet)");
}
