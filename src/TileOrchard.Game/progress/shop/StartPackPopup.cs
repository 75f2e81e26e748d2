using System.Globalization;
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

/// <summary>One label of the starter pack: the count of one content line, popping in with its view.</summary>
public sealed class ItemPack : Component
{
    public Text? txtCountItem;
    public GameObject? itemPackView;

    public void SetItemPack(ConfigItemShopData line)
    {
        if (txtCountItem != null) txtCountItem.Value = CountTexts.Times(line.countItem);
    }

    public void ShowItemPack()
    {
        if (itemPackView == null) return;
        itemPackView.SetActive(true);
        itemPackView.GetComponent<QKUIView>()?.ShowView();
    }
}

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
