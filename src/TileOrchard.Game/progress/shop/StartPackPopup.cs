using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// The one-time starter pack: one label per content line, bought in the store. Buying it switches ads off,
/// marks the pack bought and hands its contents to the reward popup of the screen that is up.
/// </summary>
public sealed class StartPackPopup : GamePopup<StartPackPopup>
{
    public ConfigPackData configPackData = new(IAP_ID.brenquist_starter_pack);
    public List<ItemPack> listItemPack = new();
    public QKUIButton btnClose = null!, btnBuy = null!;
    public QKUIView popup = null!;
    /// <summary>The store's price text.</summary>
    public Text? txtPrice;

    /// <summary>Runs when the popup has gone, closed or bought.</summary>
    public event Action? Closed;

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc closes as the close button does, once that button is there and no purchase is waiting.</summary>
    protected override QKUIButton EscapeButton => btnClose;

    protected override void Start()
    {
        base.Start();
        Runtime.Log.Info("Config.IAP_ID.starter_pack.ToString()): " + (IAP_ID)0);
    }

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnBuy, TouchBuy));

    public void ShowStartPack()
    {
        BeginOpening();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnBuy, btnClose);
        foreach (var label in listItemPack) label.itemPackView?.SetActive(false);

        // The labels are filled at every opening and pop in one after another once the panel is up.
        InitPacks();
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening)
    {
        opening.InsertCallback(0.01f, () => popup.ShowView())
            .InsertCallback(0.2f, () => PopupKit.Show(btnBuy))
            .InsertCallback(1.0f, () => PopupKit.Show(btnClose));
        for (int i = 0; i < listItemPack.Count; i++) opening.InsertCallback(0.3f + 0.1f * i, listItemPack[i].ShowItemPack);
    }

    public void InitPacks()
    {
        var lines = configPackData.configItemShopDatas;
        for (int i = 0; i < lines.Count && i < listItemPack.Count; i++) listItemPack[i].SetItemPack(lines[i]);
    }

    public void TouchClose()
    {
        lockGroup.SetActive(true);
        popup.HideView();
        if (btnClose.GameObject.ActiveSelf) btnClose.GetComponent<QKUIView>()?.HideView();
    }

    private void HidePopup_Finished()
    {
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void TouchBuy()
    {
        // Bought a moment ago (two taps): the one-time pack is not sold twice.
        if (GetBuyIAP(configPackData.idPack)) return;
        var rt = Runtime;
        var id = configPackData.idPack;
        StorePurchase.BuyFor(this, lockGroup, id, BuyStartPackSuccess,
            () => PurchaseFlow.PackConfirmed(ShopContent.Of(rt).Pack(id)));
    }

    public void BuyStartPackSuccess()
    {
        // The flags and the record of what is owed go in one save.
        var rewards = PendingPurchases.Record(configPackData.idPack, configPackData.configItemShopDatas, () =>
        {
            SetRemoveAd();
            SetBuyIAP(configPackData.idPack);
        });
        ShopToasts.Add(ItemShop.BUY_SUCCESS);
        PurchaseFlow.RaiseFlagsChanged();
        lockGroup.SetActive(false);
        GameObject.SetActive(false);
        // Granted through the reward popup of whichever screen is up: the menu's, else the play screen's. The
        // shop it was opened from goes too, as it does for a pack bought in it.
        bool shown = PurchaseFlow.HandOut(Runtime, rewards);
        if (ShopPopup2.instance is { IsDestroyed: false } shop) shop.CloseAtOnce(shown);
        Closed?.Invoke();
    }
}
