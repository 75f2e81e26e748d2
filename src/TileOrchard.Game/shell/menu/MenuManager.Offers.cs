using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;

namespace TileOrchard.Game.Shell.Menu;

// The menu's doors to the offers. Each popup replaces its line here when it joins the menu scene
// (a field for the popup on MenuManager, built by MenuScene, opened from here).
public sealed partial class MenuManager
{
    /// <summary>The menu's shop (with the starter pack over it) and the reward popup its purchases open.</summary>
    public ShopPopup2? shopPopup;
    public RewardPopup? rewardPopup;

    private void OnOpenShopPopup()
    {
        if (shopPopup is { IsDestroyed: false } shop) shop.OpenPopup();
        else NotYet("OpenShopPopup");
    }

    // The menu's remove-ads button buys the offer straight away, as every remove-ads button does.
    private void OnOpenRemoveAdPopup()
    {
        lockGroup.SetActive(true);
        RemoveAdButton.BuyRemoveAd(Runtime, () => { if (!IsDestroyed) lockGroup.SetActive(false); });
    }

    private void OnOpenRewardPopup(List<ConfigItemShopData> listDatas, bool isShowCollectx2)
    {
        if (rewardPopup is { IsDestroyed: false } reward) reward.OpenRewardPopup(listDatas, isShowCollectx2);
        else NotYet("OpenRewardPopup " + listDatas.Count + (isShowCollectx2 ? " x2" : ""));
    }

    /// <summary>A purchase switched remove-ads off or bought the starter pack: the menu's buttons follow at once.</summary>
    private void WatchPurchases()
    {
        PurchaseFlow.FlagsChanged += SetBuyStarterPackSuccess;
        _watchingPurchases = true;
    }

    private void StopWatchingPurchases()
    {
        if (_watchingPurchases) PurchaseFlow.FlagsChanged -= SetBuyStarterPackSuccess;
        _watchingPurchases = false;
    }

    private bool _watchingPurchases;

    private void NotYet(string what) => Runtime.Log.Info("menu: " + what + " (not in this build yet)");
}
