/*
 * Sells one shop line for coins: Start hooks the buy button to TouchBuy and writes the labels, and
 * each completed click then checks the balance, trades coins for the goods and raises a toast.
 */
using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>A shop line that sells boosters (or coins) for coins.</summary>
public class ItemShop : Component
{
    /// <summary>
    /// Doubles as a lookup key: ItemNotification maps it to a text, and NotificationPopup compares
    /// against it to hold the toast longer and make it tappable.
    /// </summary>
    public const string NOT_ENOUGH_COIN = "Not enough Coin!";
    public const string BUY_SUCCESS = "Buy Success!";

    public ConfigItemShopData itemShopData = new();
    public Text? txtCounItem;
    public Text? txtPrice;
    public QKUIButton btnBuy = null!;

    private bool _wired;

    protected override void Start()
    {
        Wire();
        // Written once here, so itemShopData must be set before Start.
        if (txtCounItem != null) txtCounItem.Value = "x" + itemShopData.countItem.ToString(CultureInfo.InvariantCulture);
        if (txtPrice != null) txtPrice.Value = itemShopData.price.ToString(CultureInfo.InvariantCulture);
    }

    private void Wire()
    {
        // A second listener would charge twice for one click.
        if (_wired) return;
        _wired = true;
        btnBuy.OnPointerClickCallBack_Completed.AddListener(TouchBuy);
    }

    protected override void OnDestroy() => btnBuy?.OnPointerClickCallBack_Completed.RemoveListener(TouchBuy);

    public void TouchBuy()
    {
        // An exact balance is enough: 100 coins at price 100 buys and leaves 0.
        if (currCoin < itemShopData.price)
        {
            ShopToasts.Add(NOT_ENOUGH_COIN);
            Runtime.Log.Info(NOT_ENOUGH_COIN);
            return;
        }
        SoundManager.instance?.PlaySound_Cash();
        // The price and what it buys reach the disk together.
        SaveTogether(() =>
        {
            SetCoin(currCoin - itemShopData.price);
            BuySucces_ItemShop(itemShopData);
        });
        Screens.Play?.SetUpdate_CountItem();
        ShopToasts.Add(BUY_SUCCESS);
    }
}
