/*
 * Buys things from the menu and checks what the menu does with the outcome. A press on a buy
 * button leaves the purchase waiting, and the test then settles it through Answer, as bought or
 * cancelled. Only after that are the popups, the buttons and the stored flags checked. The shop
 * tests begin with OpenShop, which returns once the shop takes taps.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>The menu's shop, its reward screen and its remove-ads button.</summary>
[Collection(StaticGameState.Name)]
public sealed class MenuShopTests : MenuTest
{
    private IPurchaseStoreControl Purchases => (IPurchaseStoreControl)Rt.PurchaseStore;

    /// <summary>
    /// Settles the purchase that the press before it started, then runs two frames so that the
    /// outcome has reached the menu before the caller checks it.
    /// </summary>
    private void Answer(bool buy)
    {
        Assert.True(Purchases.Answer(buy));
        Host.Frames(2);
    }

    private void OpenShop()
    {
        EnterMenu();
        RunUntil(1.2);
        Press(M.btnShop);
        var shop = M.shopPopup!;
        // The shop counts as open while its lock group is still on, so both are waited for before
        // anything in it is pressed.
        Assert.True(Host.WaitUntil(() => shop.IsOpen && !shop.lockGroup.ActiveSelf, 2));
    }

    [Fact]
    public void A_pack_bought_in_the_menus_shop_opens_the_menus_reward_screen()
    {
        LoadSavedState();
        OpenShop();
        var shop = M.shopPopup!;
        var row = shop.scrollView!.Content!.Transform.Find("Line_coin_2000")!.GameObject;
        // Press taps at the button's place on the screen, so the row has to be scrolled into view
        // first.
        shop.ScrollIntoView(row);
        Press(row.Transform.Find("BtnBuy")!.GameObject.GetComponent<QKUIButton>());
        Answer(buy: true);

        Assert.False(shop.IsOpen);
        var reward = M.rewardPopup!;
        Assert.True(reward.IsOpen);
        Assert.Equal((SHOPITEM.COIN, 2000), (reward.listDatas[0].shopItemType, reward.listDatas[0].countItem));
        Assert.Equal(GameData.GAME_STATE.WIN, GameData.GameState.Value);
        Assert.True(Host.WaitUntil(() => reward.btnClose.GameObject.ActiveInHierarchy, 2));
        Host.Step(0.6);
        Press(reward.btnClose);
        Assert.True(Host.WaitUntil(() => !reward.IsOpen, 2));
        // The pack gives 2000, so 100 coins were held before it.
        Assert.Equal(2100, GetCoin());
        // The gift button has nothing to open: a purchase does not bring it up.
        Assert.False(M.btnGift.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_menus_remove_ads_button_buys_it_and_goes_at_once_and_a_cancel_gives_the_menu_back()
    {
        EnterMenu();
        RunUntil(1.2);
        Assert.True(M.btnRemoveAd.GameObject.ActiveSelf);
        Press(M.btnRemoveAd);
        Assert.True(M.lockGroup.ActiveSelf);
        Answer(buy: false);
        // A cancel must take the lock off again, or the second press below could not start a new
        // purchase.
        Assert.False(M.lockGroup.ActiveSelf);
        Assert.False(GetRemoveAd());

        Press(M.btnRemoveAd);
        Answer(buy: true);
        Assert.False(M.lockGroup.ActiveSelf);
        Assert.True(GetRemoveAd());
        Assert.False(M.btnRemoveAd.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_starter_pack_bought_from_the_menus_shop_hides_the_menus_remove_ads_and_gift_buttons()
    {
        OpenShop();
        var shop = M.shopPopup!;
        Press(shop.btnStarterPack);
        var pack = StartPackPopup.instance!;
        Assert.True(Host.WaitUntil(() => pack.btnBuy.GameObject.ActiveSelf, 1));
        Host.Step(0.6);
        Press(pack.btnBuy);
        Answer(buy: true);
        // The one purchase sets two flags, its own and the remove-ads one, which is why both menu
        // buttons are gone below.
        Assert.True(GetBuyIAP(IAP_ID.brenquist_starter_pack) && GetRemoveAd());
        Assert.False(M.btnRemoveAd.GameObject.ActiveSelf);
        Assert.False(M.btnGift.GameObject.ActiveSelf);
        Assert.True(M.rewardPopup!.IsOpen);
        Assert.False(shop.IsOpen);
        // The expected count comes from the pack table, so the test still holds when the pack's
        // contents change.
        Assert.Equal(PackTable.Of(Rt).Get(IAP_ID.brenquist_starter_pack).contents.Count, M.rewardPopup.listDatas.Count);
    }
}
