using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>A shop line that sells a pack through the store; the shop runs the purchase.</summary>
public class ItemShopIAP : Component
{
    public ConfigPackData configPackData = new();
    public QKUIButton btnBuy = null!;
    /// <summary>The store's price text.</summary>
    public Text? txtPrice;

    private bool _wired;

    protected override void Start() => Wire();

    protected void Wire()
    {
        if (_wired) return;
        _wired = true;
        btnBuy.OnPointerClickCallBack_Completed.AddListener(TouchBuy);
    }

    protected override void OnDestroy() => btnBuy?.OnPointerClickCallBack_Completed.RemoveListener(TouchBuy);

    public void TouchBuy()
    {
        if (ShopPopup2.instance is { IsDestroyed: false } shop && shop.GameObject.ActiveInHierarchy)
            shop.TouchBuy_ShopItem(configPackData);
    }
}
