/*
 * Buys the starter pack and remove-ads through the shop on the play screen, then checks saved
 * flags, balances, toasts and which offers still show. StarterPackTests uses the inherited helpers
 * in a fixed order: open the shop, press a button, answer the scripted store, then collect if a
 * reward came, since AnswerStore asserts that a purchase is open. StarterPackRestartTests buys
 * nothing: it writes the two flags itself and starts another host over the same store.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>The starter pack and the remove-ads offers, bought on the play screen (no menu up).</summary>
[Collection(StaticGameState.Name)]
public sealed class StarterPackTests : ShopTest
{
    /// <summary>
    /// Inactive objects are searched too, because the tests also read this button while it is
    /// hidden or the shop is closed.
    /// </summary>
    private static RemoveAdButton ShopRemoveAd => Shop.GetComponentInChildren<RemoveAdButton>(includeInactive: true)!;

    private void OpenStarterPack()
    {
        // OpenShop returns only once the shop's lock is off. The pack's buy button is awaited
        // next, and a further 0.6 s passes before a test presses it.
        OpenShop();
        Press(Shop.btnStarterPack);
        Assert.True(Host.WaitUntil(() => Pack.btnBuy.GameObject.ActiveSelf, 1));
        Host.Step(0.6);
    }

    [Fact]
    public void Its_labels_show_each_content_line_in_order()
    {
        OpenStarterPack();
        var lines = PackTable.Of(Rt).Get(IAP_ID.brenquist_starter_pack).contents;
        Assert.True(lines.Count >= 3);
        // The rows are cut to the number of content lines, so a popup with more rows still
        // compares, while one with fewer fails on length. A count of 5 must read x5.
        Assert.Equal(lines.Select(l => "x" + l.countItem), Pack.listItemPack.Take(lines.Count).Select(l => l.txtCountItem!.Value));
        Assert.All(Pack.listItemPack, l => Assert.True(l.itemPackView!.ActiveSelf));
        Assert.Equal(PackTable.Of(Rt).Get(IAP_ID.brenquist_starter_pack).price, Pack.txtPrice!.Value);
    }

    [Fact]
    public void Bought_with_no_menu_up_it_grants_its_contents_through_the_reward_screen_and_hides_every_remove_ads_offer()
    {
        OpenStarterPack();
        Assert.True(ShopRemoveAd.btnRemoveAd.GameObject.ActiveSelf);
        var before = Owned();
        Press(Pack.btnBuy);
        Assert.True(Pack.lockGroup.ActiveSelf);
        AnswerStore(buy: true);

        Assert.True(GetRemoveAd());
        Assert.True(GetBuyIAP(IAP_ID.brenquist_starter_pack));
        Assert.False(Pack.IsOpen);
        Assert.Contains(ItemShop.BUY_SUCCESS, Toasts());
        // The shop it was opened from goes with it; the reward screen takes over.
        Assert.False(ShopRemoveAd.btnRemoveAd.GameObject.ActiveSelf);
        Assert.False(Shop.starterPackRow!.ActiveSelf);
        Assert.False(Shop.IsOpen);
        Assert.True(RewardPopup.instance!.IsOpen);
        Assert.Equal(GAME_STATE.WIN, GameState.Value);

        Collect();
        var lines = PackTable.Of(Rt).Get(IAP_ID.brenquist_starter_pack).contents;
        // Adds up the lines of one kind, so a kind listed twice counts in full and an absent one
        // adds 0: coin lines of 100 and 50 would give 150.
        int Count(SHOPITEM k) => lines.Where(c => c.shopItemType == k).Sum(c => c.countItem);
        Assert.Equal((before.Coin + Count(SHOPITEM.COIN), before.Undo + Count(SHOPITEM.UNDO), before.Suggest + Count(SHOPITEM.SUGGEST),
            before.Shuffle + Count(SHOPITEM.SHUFFLE)), Owned());
        Assert.Equal(0, PendingPurchases.Count);

        // The shop opened again: the remove-ads lines stay hidden after load-more too.
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 2));
        OpenShop();
        Assert.False(Shop.starterPackRow.ActiveSelf);
        Assert.False(ShopRemoveAd.btnRemoveAd.GameObject.ActiveSelf);
        Shop.TouchLoadMore();
        Assert.False(Shop.iapRemoveAd!.GameObject.ActiveSelf);
        Assert.All(Shop.listRemoveAdLines, l => Assert.False(l.GameObject.ActiveSelf));
    }

    /// <summary>
    /// A declined answer must release the lock and leave the pack open, so the player can press buy
    /// again, with both saved flags unset.
    /// </summary>
    [Fact]
    public void A_purchase_that_does_not_complete_unlocks_the_pack_and_sets_nothing()
    {
        OpenStarterPack();
        Press(Pack.btnBuy);
        AnswerStore(buy: false);
        Assert.False(Pack.lockGroup.ActiveSelf);
        Assert.True(Pack.IsOpen);
        Assert.False(GetRemoveAd());
        Assert.False(GetBuyIAP(IAP_ID.brenquist_starter_pack));
    }

    [Fact]
    public void The_remove_ads_button_buys_remove_ads_and_no_interstitial_is_shown_from_then_on()
    {
        OpenShop();
        Press(ShopRemoveAd.btnRemoveAd);
        AnswerStore(buy: true);
        Assert.True(GetRemoveAd());
        Assert.False(ShopRemoveAd.btnRemoveAd.GameObject.ActiveSelf);
        Assert.Equal(0, PendingPurchases.Count); // nothing to collect: remove-ads alone

        bool answered = false;
        // The result is checked with no frame run in between, so the first callback has to come
        // within the call itself. AdsAsked at 0 then shows that no ad was requested.
        AndroidInvoker.Instance.ShowInterstitial(() => answered = true, () => Assert.Fail("failed"));
        Assert.True(answered);
        Assert.Equal(0, AdsAsked);
    }
}

/// <summary>What a bought starter pack leaves behind for the next start.</summary>
[Collection(StaticGameState.Name)]
public sealed class StarterPackRestartTests : StaticGameStateTest
{
    [Fact]
    public void After_a_restart_every_remove_ads_offer_stays_hidden()
    {
        SetRemoveAd();
        SetBuyIAP(IAP_ID.brenquist_starter_pack);
        // A new process over the same store.
        ResetForTests(Store, Clock);
        // Static state outlives a host, so it is cleared before the new one is built; the offers
        // must then be hidden by what the store kept.
        GameData.ResetForTests();
        using var host = new HeadlessHost();
        AndroidInvoker.ResetForTests();
        GameBootstrap.Install(host.Runtime);
        LoadSavedState();
        host.Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        host.Frames(3);
        var shop = ShopPopup2.instance!;
        GamePlayManager.instance!.OpenShopPopup();
        host.Step(1);
        Assert.False(shop.GetComponentInChildren<RemoveAdButton>(includeInactive: true)!.btnRemoveAd.GameObject.ActiveSelf);
        Assert.False(shop.starterPackRow!.ActiveSelf);
        shop.TouchLoadMore();
        Assert.False(shop.iapRemoveAd!.GameObject.ActiveSelf);
        Assert.All(shop.listRemoveAdLines, l => Assert.False(l.GameObject.ActiveSelf));
        AndroidInvoker.ResetForTests();
    }
}
