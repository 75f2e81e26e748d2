/*
 * Drives the shop popup on the play screen through its rows: coin lines, the daily free and video
 * coins, load-more and store packs. Most tests open the shop, press a row's buy button and compare
 * the coins and boosters held before and after. Store packs take a longer path: the shop locks,
 * AnswerStore settles the purchase, the reward screen opens, and Collect grants the contents. The
 * daily tests move the pinned clock and reopen the shop to see the rows change. Balances and game
 * state are static, so the class shares the collection that keeps such tests from running side by
 * side.
 */
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>The shop on the play screen: coin lines, the daily free and video coins, load-more and packs.</summary>
[Collection(StaticGameState.Name)]
public sealed class ShopPopupTests : ShopTest
{
    /// <summary>
    /// The price is 300 and having exactly that much is enough, leaving 0; at 299 nothing changes.
    /// The undo count starts at 3, so a sale of three ends at 6 and a refusal stays at 3.
    /// </summary>
    [Theory]
    // coins before, coins after, undo count after, toast
    [InlineData(300, 0, 6, ItemShop.BUY_SUCCESS)]
    [InlineData(299, 299, 3, ItemShop.NOT_ENOUGH_COIN)]
    public void A_coin_line_sells_only_to_a_player_who_has_the_price(int coins, int after, int undo, string toast)
    {
        SetCoin(coins);
        OpenShop();
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        var line = LineOf<ItemShop>("undo_3");
        Assert.Equal((SHOPITEM.UNDO, 3, 300), (line.itemShopData.shopItemType, line.itemShopData.countItem, line.itemShopData.price));
        Assert.Equal(("x3", "300"), (line.txtCounItem!.Value, line.txtPrice!.Value));

        Buy("undo_3");
        Assert.Equal(after, currCoin);
        Assert.Equal(after, GetCoin());
        Assert.Equal(undo, GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
        Assert.Equal(toast, Toasts().Last());
        // A player's message is not a fault: never logged as an error.
        Assert.DoesNotContain(Host.LogEntries, e => e.Level == Engine.LogLevel.Error);
        if (toast == ItemShop.NOT_ENOUGH_COIN) Assert.Contains(Host.LogEntries, e => e.Level == Engine.LogLevel.Info && e.Message == toast);
        // The booster badge follows at once; closing gives play back.
        Assert.Equal(undo.ToString(System.Globalization.CultureInfo.InvariantCulture), GamePlayManager.instance!.txtUndoCount.Value);
        CloseShop();
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    /// <summary>
    /// The same key press must not also open the pause popup, so both the game state and that popup
    /// are checked once the shop has closed.
    /// </summary>
    [Fact]
    public void Esc_closes_the_shop_and_play_goes_on()
    {
        OpenShop();
        Rt.Input.FeedKey(Engine.Key.Escape);
        Assert.True(Host.WaitUntil(() => !Shop.IsOpen, 2));
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.False(PausePopup2.instance!.IsOpen);
    }

    /// <summary>
    /// Price and goods are the same currency here, so one write could overwrite the other. The
    /// right end is 500 - 300 + 1000 = 1200; 1500 would mean a lost price and 200 a lost grant.
    /// </summary>
    [Fact]
    public void A_coin_line_of_coins_adds_its_count_after_taking_the_price()
    {
        SetCoin(500);
        OpenShop();
        var line = LineOf<ItemShop>("undo_3");
        // The row's data is swapped for a coin item, and TouchBuy is called directly so that the
        // sale runs on the swapped data.
        line.itemShopData = new ConfigItemShopData(SHOPITEM.COIN, 1000, 300);
        line.TouchBuy();
        Assert.Equal(1200, currCoin);
    }

    [Fact]
    public void The_free_coins_come_once_a_local_day_and_a_claimed_video_uses_up_the_day_too()
    {
        SetCoin(0);
        OpenShop();
        var free = BuyButton("free_coin");
        Assert.True(free.Interactable);
        Buy("free_coin");
        Assert.Equal(50, currCoin);
        Assert.False(free.Interactable);
        // Claimed, it looks it: the grey face until the next day.
        Assert.True(OfferLook.IsGrey(free));

        // Reopening must not hand the gift out again on the same day.
        CloseShop();
        OpenShop();
        Assert.False(free.Interactable);

        // Local midnight turns the day: 23:59 to 00:01 in a zone three hours ahead of UTC.
        Clock.Zone = PinnedClock.FixedZone(3);
        // Three hours ahead of UTC, 20:59 is 23:59 local and 21:01 is 00:01 on the next local day.
        // The UTC day is the same at both moments, so a day counted in UTC would leave the button
        // grey and fail the test.
        Clock.UtcNow = new DateTimeOffset(2026, 12, 20, 20, 59, 0, TimeSpan.Zero);
        CloseShop();
        OpenShop();
        Assert.False(free.Interactable);
        Clock.UtcNow = new DateTimeOffset(2026, 12, 20, 21, 1, 0, TimeSpan.Zero);
        CloseShop();
        OpenShop();
        Assert.True(free.Interactable);
        Assert.False(OfferLook.IsGrey(free));

        // A video coin claimed today also takes today's gift, seen at the next opening.
        LineOf<ItemShop_VideoCoin>("video_coin").CompleteMethod(true, "test");
        Assert.Equal(150, currCoin);
        CloseShop();
        OpenShop();
        Assert.False(free.Interactable);
    }

    /// <summary>
    /// Outcomes are fed straight into CompleteMethod, without the bridge. A failed video leaves the
    /// count at 10 and the coins at 0, the first watched one gives 9 and 100, and nine more give 0
    /// and 1000, where the button goes dead.
    /// </summary>
    [Fact]
    public void The_video_coins_count_down_from_ten_a_day_and_a_video_not_watched_grants_nothing()
    {
        SetCoin(0);
        OpenShop();
        var video = LineOf<ItemShop_VideoCoin>("video_coin");
        Assert.Equal(("10", true, "x100"), (video.txtCountVideo!.Value, video.btnBuy.Interactable, video.txtCounItem!.Value));

        video.CompleteMethod(false, "test");
        Assert.Equal(("10", 0), (video.txtCountVideo.Value, currCoin));
        Assert.Equal(ItemShop_VideoCoin.CLAIM_FAIL, Toasts().Last());

        video.CompleteMethod(true, "test");
        Assert.Equal(("9", 100), (video.txtCountVideo.Value, currCoin));
        for (int i = 0; i < 9; i++) video.CompleteMethod(true, "test");
        Assert.Equal(("0", false, 1000), (video.txtCountVideo.Value, video.btnBuy.Interactable, currCoin));

        // Still nothing at the next opening; the next day brings ten again.
        CloseShop();
        OpenShop();
        Assert.Equal(("0", false), (video.txtCountVideo.Value, video.btnBuy.Interactable));
        Clock.UtcNow = Clock.UtcNow.AddDays(1);
        CloseShop();
        OpenShop();
        Assert.Equal(("10", true), (video.txtCountVideo.Value, video.btnBuy.Interactable));
    }

    /// <summary>
    /// The bridge is given no answer here, so the test sees the line while the video is still
    /// pending: the request has gone out and the lock is up.
    /// </summary>
    [Fact]
    public void The_video_button_asks_the_bridge_for_a_video_and_holds_the_line_until_it_answers()
    {
        OpenShop();
        var video = LineOf<ItemShop_VideoCoin>("video_coin");
        Buy("video_coin");
        Assert.Contains("showRewardVideo", Sdk.Methods);
        Assert.True(video.lockGroup!.ActiveSelf);
    }

    [Fact]
    public void A_drag_or_the_wheel_over_a_line_scrolls_the_list()
    {
        OpenShop();
        var list = Shop.scrollView!.Content!;
        Assert.InRange(list.AnchoredPosition.Y, -1f, 1f);
        // Over the line's title, away from its buy button.
        var at = Row("undo_3").Transform.Find("Title")!.GameObject.GetComponent<Engine.RectTransform>()!.ScreenCenter;
        Host.PointerDown(at);
        Host.Frame();
        // Six moves of 50 make a drag of 300, with a frame after each so that the list sees a
        // movement and not one jump. The check asks for more than 100, which leaves room for a
        // drag threshold.
        for (int i = 1; i <= 6; i++)
        {
            Host.PointerMove(at + new System.Numerics.Vector2(0, 50 * i));
            Host.Frame();
        }
        Host.PointerUp(at + new System.Numerics.Vector2(0, 300));
        Host.Frame();
        Assert.True(list.AnchoredPosition.Y > 100f, $"the drag moved the list to {list.AnchoredPosition.Y}");

        // Motion left over from the drag is stopped first; otherwise the list could drift on and
        // pass the wheel check without the wheel doing anything.
        Shop.scrollView.StopMovement();
        float before = list.AnchoredPosition.Y;
        // The wheel acts on what lies under the pointer, so the pointer goes back over the line
        // before the scroll is fed.
        Host.PointerMove(at);
        Rt.Input.FeedScroll(-2);
        Host.Frame();
        Assert.True(list.AnchoredPosition.Y > before, "the wheel left the list where it was");
    }

    [Fact]
    public void Load_more_shows_the_rest_and_every_opening_hides_it_again()
    {
        OpenShop();
        var more = Shop.listLoadMore_ItemShops;
        Assert.NotEmpty(more);
        Assert.All(more, l => Assert.False(l.ActiveSelf));
        // The load-more row has to be in view before its button can be pressed.
        Shop.ScrollIntoView(Shop.loadMoreObj!);
        Press(Shop.btnLoadMores);
        Assert.All(more, l => Assert.True(l.ActiveSelf));
        Assert.False(Shop.loadMoreObj!.ActiveSelf);
        Assert.True(Shop.iapRemoveAd!.GameObject.ActiveSelf);
        // The list grew: its last row ends at the list's bottom.
        var last = Row("removead").GetComponent<Engine.RectTransform>()!;
        // Rows hang downwards, so their Y is negative: the negated Y is the row's top edge, and
        // adding its height gives its bottom edge, which must match the content's height to one
        // decimal.
        Assert.Equal(Shop.scrollView!.Content!.SizeDelta.Y, -last.AnchoredPosition.Y + last.SizeDelta.Y, 1);

        CloseShop();
        // Set while the shop is closed, so the next opening and load-more have to pick the flag
        // up. Both the plain remove-ads row and the combo pack that includes it must then stay
        // hidden.
        SetRemoveAd();
        OpenShop();
        Assert.All(more, l => Assert.False(l.ActiveSelf));
        Assert.True(Shop.loadMoreObj.ActiveSelf);
        // The remove-ads lines are looked at again by the next load-more.
        Shop.TouchLoadMore();
        Assert.False(Shop.iapRemoveAd.GameObject.ActiveSelf);
        Assert.False(Row("removead_and_combo10").ActiveSelf);
    }

    [Fact]
    public void A_pack_bought_in_the_store_goes_to_the_reward_screen_and_collect_adds_its_contents()
    {
        SetCoin(100);
        OpenShop();
        var bundle = LineOf<ItemShopIAP_Item>("growth_bundle");
        Assert.True(bundle.HasItemCoin && bundle.HasItemUndo && bundle.HasItemSuggest && bundle.HasItemShuffle);
        var contents = PackTable.Of(Rt).Get(IAP_ID.growth_bundle).contents;
        // The coin label is compared with the first entry of the contents, so this relies on the
        // pack listing its coins first.
        Assert.Equal("x" + contents[0].countItem, bundle.txtCount_ItemCoin!.Value);
        var before = Owned();

        Buy("growth_bundle");
        Assert.True(Shop.lockGroup.ActiveSelf);
        AnswerStore(buy: true);
        Assert.False(Shop.IsOpen);
        Assert.True(RewardPopup.instance!.IsOpen);
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
        // At this point the purchase is marked as bought and held as one pending record, but its
        // contents are not yet in the balances. Collect adds them and clears the record.
        Assert.True(GetBuyIAP(IAP_ID.growth_bundle));
        Assert.Equal(1, PendingPurchases.Count);
        Assert.Equal(before, Owned()); // granted on collect, not before

        Collect();
        // Summed by kind, so a pack that lists one kind in several entries is still counted in
        // full.
        int Count(SHOPITEM k) => contents.Where(c => c.shopItemType == k).Sum(c => c.countItem);
        Assert.Equal((before.Coin + Count(SHOPITEM.COIN), before.Undo + Count(SHOPITEM.UNDO), before.Suggest + Count(SHOPITEM.SUGGEST),
            before.Shuffle + Count(SHOPITEM.SHUFFLE)), Owned());
        Assert.Equal(0, PendingPurchases.Count);
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 2));
    }

    [Fact]
    public void A_pack_sold_once_leaves_the_list_once_bought()
    {
        // Guards the test's premise: with a pack that can be bought repeatedly, the row would have
        // no reason to disappear.
        Assert.True(PackTable.Of(Rt).Get(IAP_ID.tile_special_offer).oneTime);
        OpenShop();
        Shop.ScrollIntoView(Shop.loadMoreObj!);
        Press(Shop.btnLoadMores);
        Assert.True(Row("tile_special_offer").ActiveSelf);
        Buy("tile_special_offer");
        AnswerStore(buy: true);
        Collect();
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 2));
        OpenShop();
        Shop.TouchLoadMore();
        Assert.False(Row("tile_special_offer").ActiveSelf);
        // A row that was not bought still shows, which proves that load-more did run and that the
        // missing row is down to the purchase.
        Assert.True(Row("coin_5000").ActiveSelf);
    }

    /// <summary>
    /// The buy press locks the shop before the store answers. A refusal must lift that lock with
    /// the shop still open, and leave no bought flag, no pending record and no change in what the
    /// player owns.
    /// </summary>
    [Fact]
    public void A_purchase_that_does_not_complete_gives_the_shop_back_and_grants_nothing()
    {
        OpenShop();
        var before = Owned();
        Buy("coin_1000");
        Assert.True(Shop.lockGroup.ActiveSelf);
        AnswerStore(buy: false);
        Assert.False(Shop.lockGroup.ActiveSelf);
        Assert.True(Shop.IsOpen);
        Assert.False(GetBuyIAP(IAP_ID.coin_1000));
        Assert.Equal(0, PendingPurchases.Count);
        Assert.Equal(before, Owned());
    }
}
