using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// The shop: a scrolling list of lines (free coins, video coins, boosters for coins, store packs), part of it
/// behind a load-more button that every opening hides again. One per scene; the screen that owns it opens it.
/// </summary>
public sealed class ShopPopup2 : GamePopup<ShopPopup2>
{
    public QKUIView popup = null!;
    public QKUIButton btnClose = null!;
    public ScrollRect? scrollView;
    public QKUIButton? btnLoadMores;
    public GameObject? loadMoreObj;
    public List<GameObject> listLoadMore_ItemShops = new();
    public ItemShopIAP? iapRemoveAd;
    public List<ItemShopIAP> listItemShopIAPs = new();

    /// <summary>The other lines that sell remove-ads (a bundle with it); hidden with <see cref="iapRemoveAd"/>.</summary>
    public List<ItemShopIAP> listRemoveAdLines = new();
    /// <summary>The lines of packs the store sells once; each goes once it is bought.</summary>
    public List<ItemShopIAP> listOneTimeLines = new();
    /// <summary>The row that leads to the starter pack; gone once the pack is bought.</summary>
    public GameObject? starterPackRow;
    public QKUIButton? btnStarterPack;
    /// <summary>Lays the list out again when lines come and go.</summary>
    public Action? relayout;

    /// <summary>Runs when the shop has closed (not after a pack bought: the reward popup takes over then).</summary>
    public event Action? Closed;

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc closes as the close button does, once the panel is up and no purchase is waiting.</summary>
    protected override QKUIButton EscapeButton => btnClose;
    protected override bool OpensLocked => true;

    protected override void BindButtons()
    {
        Listen(popup, HideView_Finished, (btnClose, TouchClose), (btnLoadMores, TouchLoadMore), (btnStarterPack, TouchStarterPack));
        Listen(popup.ShowBehavior.onCallback_Completed, ShowView_Finished);
        PurchaseFlow.FlagsChanged += HideBoughtOffers;
        _watchingFlags = true;
    }

    private bool _watchingFlags;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_watchingFlags) PurchaseFlow.FlagsChanged -= HideBoughtOffers;
    }

    // Only hides: lines behind load-more must not come out before the player asks for them.
    private void HideBoughtOffers()
    {
        if (GetRemoveAd())
        {
            iapRemoveAd?.GameObject.SetActive(false);
            foreach (var line in listRemoveAdLines) line.GameObject.SetActive(false);
        }
        if (GetBuyIAP(IAP_ID.brenquist_starter_pack)) starterPackRow?.SetActive(false);
        // A pack the store sells once is gone from the list once it is bought.
        foreach (var line in listOneTimeLines)
            if (GetBuyIAP(line.configPackData.idPack)) line.GameObject.SetActive(false);
        relayout?.Invoke();
    }

    public void OpenPopup()
    {
        BeginOpening();
        loadMoreObj?.SetActive(true);
        foreach (var line in listLoadMore_ItemShops) line.SetActive(false);
        starterPackRow?.SetActive(!GetBuyIAP(IAP_ID.brenquist_starter_pack));
        HideBoughtOffers();
        if (scrollView != null)
        {
            scrollView.StopMovement();
            scrollView.VerticalNormalizedPosition = 1f;
        }

        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnClose);
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .AppendInterval(0.1f)
        .AppendCallback(() => popup.ShowView())
        .AppendInterval(0.1f)
        .AppendCallback(() =>
        {
            btnClose.GameObject.SetActive(true);
            btnClose.GetComponent<QKUIView>()?.ShowView();
        });

    private void ShowView_Finished() => lockGroup.SetActive(false);

    public void TouchClose()
    {
        lockGroup.SetActive(true);
        popup.HideView();
        if (btnClose.GameObject.ActiveSelf) btnClose.GetComponent<QKUIView>()?.HideView();
    }

    private void HideView_Finished()
    {
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void TouchLoadMore()
    {
        foreach (var line in listLoadMore_ItemShops) line.SetActive(true);
        loadMoreObj?.SetActive(false);
        InitIAP_RemoveAd();
        HideBoughtOffers();
    }

    /// <summary>The remove-ads offers show exactly while remove-ads has not been bought.</summary>
    public void InitIAP_RemoveAd()
    {
        bool show = !GetRemoveAd();
        iapRemoveAd?.GameObject.SetActive(show);
        foreach (var line in listRemoveAdLines) line.GameObject.SetActive(show);
        relayout?.Invoke();
    }

    public void TouchBuy_ShopItem(ConfigPackData pack)
    {
        Runtime.Log.Info("TouchBuy_ShopItem" + pack.idPack);
        var rt = Runtime;
        StorePurchase.BuyFor(this, lockGroup, pack.idPack, () => BuyPackSuccess(pack),
            () => PurchaseFlow.PackConfirmed(ShopContent.Of(rt).Pack(pack.idPack)));
    }

    /// <summary>The store confirmed <paramref name="pack"/>: its contents go to the reward popup, the shop closes at once.</summary>
    public void BuyPackSuccess(ConfigPackData pack)
    {
        var info = ShopContent.Of(Runtime).Pack(pack.idPack);
        var rewards = PurchaseFlow.PackConfirmed(info);
        lockGroup.SetActive(false);
        GameObject.SetActive(false);
        if (rewards.Count == 0) ShopToasts.Add(ItemShop.BUY_SUCCESS);
        if (!PurchaseFlow.HandOut(Runtime, rewards)) Closed?.Invoke();
    }

    /// <summary>
    /// Gone at once, without its hide, for a purchase made over it (the starter pack): the reward screen takes
    /// over, or, when <paramref name="rewardShown"/> is false, the shop counts as closed.
    /// </summary>
    public void CloseAtOnce(bool rewardShown)
    {
        if (!IsOpen) return;
        lockGroup.SetActive(false);
        GameObject.SetActive(false);
        if (!rewardShown) Closed?.Invoke();
    }

    /// <summary>Scrolls the list so that <paramref name="row"/> stands in the middle of the view (as far as the ends allow).</summary>
    public void ScrollIntoView(GameObject row)
    {
        if (scrollView?.Content is not { } list || row.GetComponent<RectTransform>() is not { } r) return;
        float view = scrollView.ViewRect.SizeDelta.Y;
        float top = -r.AnchoredPosition.Y;
        float wanted = top + r.SizeDelta.Y / 2 - view / 2;
        float y = Math.Clamp(wanted, 0, Math.Max(0, list.SizeDelta.Y - view));
        scrollView.StopMovement();
        list.AnchoredPosition = new System.Numerics.Vector2(list.AnchoredPosition.X, y);
    }

    public void TouchStarterPack()
    {
        if (StartPackPopup.instance is { IsDestroyed: false } pack) pack.ShowStartPack();
    }
}
