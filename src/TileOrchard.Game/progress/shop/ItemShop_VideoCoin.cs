/*
 * Offers coins for watching a rewarded video while claims remain today. Each time the line is
 * enabled it renews the daily count if due and shows what is left. A tap raises the lock group and
 * requests the video; both answers end in CompleteMethod, which lowers the lock and, on success,
 * pays out through the coin flight. The count lives in the saved state, not in this component.
 */
using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>Coins for a rewarded video, up to <see cref="DAILY_VIDEOCOIN_MAX"/> claims per local calendar day.</summary>
public class ItemShop_VideoCoin : Component
{
    public const string CLAIM_FAIL = "Claim Reward Fail!";

    public ConfigItemShopData itemShopData = new();
    public Text? txtCounItem;
    public Text? txtCountVideo;
    public QKUIButton btnBuy = null!;
    public GameObject? lockGroup;

    private bool _wired;

    protected override void Start()
    {
        Wire();
        if (txtCounItem != null) txtCounItem.Value = "x" + itemShopData.countItem.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        Wire();
        Init_ItemShop();
    }

    private void Wire()
    {
        // OnEnable and Start both call this; a second listener would make one tap request two
        // videos.
        if (_wired) return;
        _wired = true;
        btnBuy.OnPointerClickCallBack_Completed.AddListener(TouchBuy);
    }

    protected override void OnDestroy() => btnBuy?.OnPointerClickCallBack_Completed.RemoveListener(TouchBuy);

    public void Init_ItemShop()
    {
        if (CheckDaily_VideoCoin())
        {
            // The day mark and the refilled count go into one save, so the day cannot be marked
            // without its claims.
            SaveTogether(() =>
            {
                SetDaily_VideoCoin();
                SetDaily_VideoCoin_Count(DAILY_VIDEOCOIN_MAX);
            });
            ShowLeft(GetDaily_VideoCoin_Count());
            return;
        }
        ShowLeft(GetDaily_VideoCoin_Count());
    }

    private void ShowLeft(int left)
    {
        // A count below zero, say -1, is shown as 0 and greys the button.
        if (txtCountVideo != null) txtCountVideo.Value = Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
        OfferLook.Set(btnBuy, left > 0);
    }

    public void TouchBuy()
    {
        // The count is read again at the tap, and returning before the lock is raised leaves
        // nothing to release.
        if (GetDaily_VideoCoin_Count() <= 0) { ShowLeft(0); return; }
        lockGroup?.SetActive(true);
        // Exactly one of the two answers comes; a line destroyed meanwhile (scene left) takes neither.
        AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM,
            () => { if (!IsDestroyed) CompleteMethod(true, "reward video"); },
            () => { if (!IsDestroyed) CompleteMethod(false, "reward video"); });
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Runtime.Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + completed);
        // Released before the result is checked, so a failed video also gives the screen back.
        lockGroup?.SetActive(false);
        if (!completed)
        {
            ShopToasts.Add(CLAIM_FAIL);
            return;
        }
        SoundManager.instance?.PlaySound_Cash();
        // A claimed video also uses up today's free coin gift.
        CoinFlight.From(btnBuy.GameObject, () => SaveTogether(() =>
        {
            // Spending the claim and granting the coins share one save, so neither is stored
            // without the other.
            SetDaily_FreeCoin();
            SetDaily_VideoCoin_AddCount();
            BuySucces_ItemShop(itemShopData);
        }));
        ShowLeft(GetDaily_VideoCoin_Count());
    }
}
