using TileOrchard.Engine;

namespace TileOrchard.Game;

// The menu's doors to the offers. Each popup replaces its line here when it joins the menu scene
// (a field for the popup on MenuManager, built by MenuScene, opened from here).
public sealed partial class MenuManager
{
    private void OnOpenShopPopup() => NotYet("OpenShopPopup");

    private void OnOpenRemoveAdPopup() => NotYet("OpenRemoveAdPopup");

    public RewardPopup? rewardPopup;

    private void OnOpenRewardPopup(List<ConfigItemShopData> listDatas, bool isShowCollectx2)
    {
        if (rewardPopup is { IsDestroyed: false } reward) reward.OpenRewardPopup(listDatas, isShowCollectx2);
        else NotYet("OpenRewardPopup " + listDatas.Count + (isShowCollectx2 ? " x2" : ""));
    }

    private void NotYet(string what) => Runtime.Log.Info("menu: " + what + " (not in this build yet)");
}
