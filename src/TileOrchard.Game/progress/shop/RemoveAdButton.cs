using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>A remove-ads offer wherever it is placed: shown while remove-ads has not been bought.</summary>
public sealed class RemoveAdButton : Component
{
    public QKUIButton btnRemoveAd = null!;
    public GameObject? lockGroup;

    private bool _wired;

    protected override void Start()
    {
        if (!_wired)
        {
            _wired = true;
            btnRemoveAd.OnPointerClickCallBack_Completed.AddListener(TouchRemoveAd);
            PurchaseFlow.FlagsChanged += Init_Button;
        }
        Init_Button();
    }

    protected override void OnEnable()
    {
        if (_wired) Init_Button();
    }

    protected override void OnDestroy()
    {
        if (!_wired) return;
        btnRemoveAd.OnPointerClickCallBack_Completed.RemoveAllListeners();
        PurchaseFlow.FlagsChanged -= Init_Button;
    }

    public void Init_Button() => btnRemoveAd.GameObject.SetActive(!GetRemoveAd());

    public void TouchRemoveAd()
    {
        if (GetRemoveAd()) { Init_Button(); return; }
        lockGroup?.SetActive(true);
        BuyRemoveAd(Runtime, () => { if (!IsDestroyed) lockGroup?.SetActive(false); });
    }

    /// <summary>
    /// The store purchase of the remove-ads offer, for every button that sells it. <paramref name="done"/> runs
    /// once it ended either way (to release a lock group); the flags follow through <see cref="PurchaseFlow.FlagsChanged"/>.
    /// </summary>
    public static void BuyRemoveAd(EngineRuntime rt, Action done)
    {
        StorePurchase.Buy(rt, IAP_ID.removead,
            () =>
            {
                var rewards = PurchaseFlow.PackConfirmed(ShopContent.Of(rt).Pack(IAP_ID.removead));
                done();
                ShopToasts.Add(ItemShop.BUY_SUCCESS);
                PurchaseFlow.HandOut(rt, rewards);
            },
            done);
    }
}
