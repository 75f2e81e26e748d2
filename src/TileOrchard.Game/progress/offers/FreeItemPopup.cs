using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// A free booster gift claimed with a rewarded video. The play controller opens it
/// (<see cref="GamePlayManager.OpenFreeItemPopup"/>); the popup is locked while the video runs and unlocked
/// again when it does not complete, so the player can try again or close.
/// </summary>
public sealed class FreeItemPopup : ItemOfferPopup<FreeItemPopup>
{
    /// <summary>The booster was granted during this opening.</summary>
    public bool isSuccess;

    public void OpenFreeItemPopup(Config.ITEMHELP_TYPE itemType)
    {
        isSuccess = false;
        SetOffer(itemType, "{0}");
        icon.SetNativeSize();
        ShowOffer();
    }

    protected override void TouchWatch() => TouchWatchAds();

    public void TouchWatchAds() => RewardedVideo.WatchLocked(this, lockGroup, WatchAds_Finished);

    public void WatchAds_Finished()
    {
        SoundManager.instance?.PlaySound_Cash();
        isSuccess = true;
        Runtime.Log.Info("WatchAds_FinishedWatchAds_Finished");
        Runtime.Log.Info(configItemShop.countItem.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Runtime.Log.Info(configItemShop.shopItemType.ToString());
        CoinFlight.From(btnWatchAds.GameObject, () => Config.BuySucces_ItemShop(configItemShop));
        btnWatchAds.Interactable = true;
        LockAndHide();
    }

    public override void TouchClose() => LockAndHide();

    protected override void HidePopup_Finished()
    {
        if (isSuccess) Screens.Play?.SetFreeItem_Success();
        Screens.Play?.SetUnPause();
        GameObject.SetActive(false);
    }
}
