using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// The offer of one booster for a rewarded video, opened by the play controller when the player taps a
/// booster that has none left. Only a completed video grants it; a video that does not complete leaves
/// the offer open to try again or close.
/// </summary>
public sealed class BuyItemPopup : ItemOfferPopup<BuyItemPopup>
{
    /// <summary>The three name labels; only the offered booster's is on.</summary>
    public GameObject? UndoText, SuggestText, ShuffleText;

    public void OpenBuyItemPopup(Config.ITEMHELP_TYPE itemType)
    {
        SetOffer(itemType, "x{0} ");
        ShuffleText?.SetActive(configItemShop.shopItemType == Config.SHOPITEM.SHUFFLE);
        SuggestText?.SetActive(configItemShop.shopItemType == Config.SHOPITEM.SUGGEST);
        UndoText?.SetActive(configItemShop.shopItemType == Config.SHOPITEM.UNDO);
        ShowOffer();
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_POP_SHOW, ((int)itemType + 1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void TouchWatch() => TouchBuyItem();

    /// <summary>The video button. The popup stays usable while the video runs: it may be closed instead.</summary>
    public void TouchBuyItem()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_POP_ACTION);
        var offered = configItemShop;
        AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM, () => BuyItem_Finished(offered), null);
    }

    /// <summary>The video was watched to the end: the booster it was asked for is the player's.</summary>
    private void BuyItem_Finished(ConfigItemShopData offered)
    {
        CoinFlight.From(btnWatchAds?.GameObject, () => Config.BuySucces_ItemShop(offered));
        Screens.Play?.SetFreeItem_Success();
        LockAndHide();
    }

    public override void TouchClose()
    {
        LockAndHide();
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_POP_CLOSE, ((int)configItemShop.shopItemType).ToString(CultureInfo.InvariantCulture));
    }

    protected override void HidePopup_Finished()
    {
        Screens.Play?.SetUnPause();
        GameObject.SetActive(false);
    }
}
