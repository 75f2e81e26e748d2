using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>The free coin gift: one claim per local calendar day.</summary>
public class ItemShop_FreeCoin : Component
{
    public ConfigItemShopData itemShopData = new();
    public Text? txtCounItem;
    public QKUIButton btnBuy = null!;

    private bool _wired;

    protected override void Start()
    {
        Wire();
        if (txtCounItem != null) txtCounItem.Value = itemShopData.countItem.ToString(CultureInfo.InvariantCulture);
    }

    // The day is read again every time the line comes on screen, so a new day shows at the next opening.
    protected override void OnEnable()
    {
        Wire();
        Init_ItemShop();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        btnBuy.OnPointerClickCallBack_Completed.AddListener(TouchBuy);
    }

    protected override void OnDestroy() => btnBuy?.OnPointerClickCallBack_Completed.RemoveListener(TouchBuy);

    public void Init_ItemShop() => OfferLook.Set(btnBuy, CheckDaily_FreeCoin());

    public void TouchBuy()
    {
        // The button may have been pressed before the day's claim greyed it (two taps in one frame).
        if (!CheckDaily_FreeCoin()) { OfferLook.Set(btnBuy, false); return; }
        OfferLook.Set(btnBuy, false);
        SoundManager.instance?.PlaySound_Cash();
        CoinFlight.From(btnBuy.GameObject, () => SaveTogether(() =>
        {
            SetDaily_FreeCoin();
            BuySucces_ItemShop(itemShopData);
        }));
    }
}
