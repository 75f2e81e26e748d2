using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// The piggy bank: its content between the minimum it can be bought at and its capacity, and a store purchase
/// that pays the content out as coins. Opened by the play controller while a level is played.
/// </summary>
public sealed class PiggyBankPopup : GamePopup<PiggyBankPopup>
{
    public QKUIButton btnClose = null!, btnBuy = null!;
    public QKUIView popup = null!;
    public Text? txtMinBankCoin, txtMaxBankCoin, txtCurrBankCoin;
    /// <summary>The store's price text.</summary>
    public Text? txtPrice;
    public Image? imgBankCoinProgress;

    private Tweener<float>? _fill;

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc closes as the close button does, once that button is there and no purchase is waiting.</summary>
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnBuy, TouchBuy));

    public void OpenPiggyBank()
    {
        BeginOpening();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnBuy, btnClose);

        OfferLook.Set(btnBuy, currPiggyBankCoin >= PIGGYBANK_COIN_MIN);
        if (txtMaxBankCoin != null) txtMaxBankCoin.Value = CountTexts.Plain(PIGGYBANK_COIN_MAX);
        if (txtMinBankCoin != null) txtMinBankCoin.Value = CountTexts.Plain(PIGGYBANK_COIN_MIN);
        if (txtCurrBankCoin != null) txtCurrBankCoin.Value = CountTexts.Plain(currPiggyBankCoin);

        if (imgBankCoinProgress != null)
        {
            imgBankCoinProgress.FillAmount = 0;
            // The fill is kept and played again towards the content of this opening.
            if (_fill?.Restart() == true) _fill.ChangeEndValue(Fill(currPiggyBankCoin));
            else _fill = FillTween(imgBankCoinProgress, Fill(currPiggyBankCoin));
        }

        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.1f, () => popup.ShowView())
        .InsertCallback(0.4f, () => PopupKit.Show(btnBuy))
        .InsertCallback(1.2f, () => PopupKit.Show(btnClose));

    private Tweener<float> FillTween(Image bar, float to) =>
        Runtime.Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, to, 0.2f).SetEase(Ease.OutQuad).SetLink(this).SetAutoKill(false);

    /// <summary>The bar's fill for a content: content over the capacity (a bank a deposit over shows full).</summary>
    public static float Fill(int content) => PIGGYBANK_COIN_MAX <= 0 ? 0 : Math.Clamp((float)content / PIGGYBANK_COIN_MAX, 0f, 1f);

    public void TouchClose()
    {
        lockGroup.SetActive(true);
        popup.HideView();
        if (btnClose.GameObject.ActiveSelf) btnClose.GetComponent<QKUIView>()?.HideView();
    }

    private void HidePopup_Finished()
    {
        Screens.Play?.CloseShopSucces();
        GameObject.SetActive(false);
    }

    public void TouchBuy()
    {
        // The bank may have been bought a moment ago (two taps): below the minimum there is nothing to sell.
        if (currPiggyBankCoin < PIGGYBANK_COIN_MIN) { OfferLook.Set(btnBuy, false); return; }
        StorePurchase.BuyFor(this, lockGroup, IAP_ID.piggy_bank, BuyPiggyBankCoin_Success, PurchaseFlow.PiggyBankConfirmed);
    }

    public void BuyPiggyBankCoin_Success()
    {
        var rewards = PurchaseFlow.PiggyBankConfirmed();
        lockGroup.SetActive(false);
        GameObject.SetActive(false);
        if (!PurchaseFlow.HandOut(Runtime, rewards)) Screens.Play?.CloseShopSucces();
    }
}
