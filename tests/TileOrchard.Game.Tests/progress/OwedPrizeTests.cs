using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress;

/// <summary>
/// Wheel prizes and the chest's claim under a kill: what a spin pays, stamps and wins reaches the saves in
/// one write when it starts, and a run that dies before the collect leaves the prize owed to the next start.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class OwedPrizeTests : SavedFolderTest
{
    private void Start() => StartProcess(new HeadlessHost());

    public static TheoryData<int, SHOPITEM, int, bool> Spins => new()
    {
        { SPIN_PRICE, SHOPITEM.COIN, 300, false },   // paid, killed with the wheel turning or the prize on screen
        { SPIN_PRICE, SHOPITEM.UNDO, 2, true },      // paid, collected before the kill
        { 0, SHOPITEM.SHUFFLE, 1, false },           // free
        { 0, SHOPITEM.COIN, 50, true },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_spin_killed_before_or_after_its_collect_pays_once_and_grants_its_prize_once(int price, SHOPITEM kind, int count, bool collect)
    {
        Start();
        SetCoin(500);
        int undo = GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), shuffle = GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE);
        long spunAt = GetTimeStamp();
        var owed = SpinLedger.Start(new ConfigItemShopData(kind, count), price)!;
        Assert.Equal(500 - price, currCoin);
        Assert.Equal(spunAt, GetSpinLastTime());
        if (collect) OwedRewards.Grant(owed);

        for (int run = 0; run < 2; run++)
        {
            Clock.UtcNow += TimeSpan.FromMinutes(1);
            Start();
            Assert.Equal(500 - price + (kind == SHOPITEM.COIN ? count : 0), currCoin);
            Assert.Equal(undo + (kind == SHOPITEM.UNDO ? count : 0), GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
            Assert.Equal(shuffle + (kind == SHOPITEM.SHUFFLE ? count : 0), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
            Assert.Equal(spunAt, GetSpinLastTime()); // the spin's stamp stays: no free spin for a day
            Assert.Equal(0, SpinLedger.Count);
        }
        // The prize screen of the killed run, collected late (or doubled by its video), adds nothing.
        OwedRewards.Grant(owed, 2);
        Assert.Equal(500 - price + (kind == SHOPITEM.COIN ? count : 0), currCoin);
    }

    [Fact]
    public void The_doubled_claim_grants_an_owed_prize_twice_over_and_settles_it()
    {
        LoadSavedState();
        var owed = SpinLedger.Start(new ConfigItemShopData(SHOPITEM.COIN, 80), 0)!;
        OwedRewards.Grant(owed, 2);
        OwedRewards.Grant(owed); // the plain collect after it finds nothing owed
        Assert.Equal(100 + 160, currCoin);
        Assert.Equal(0, SpinLedger.Count);
    }

    [Fact]
    public void A_spin_and_a_chest_claim_each_reach_the_store_in_one_save()
    {
        LoadSavedState();
        SetCoin(400);
        int saves = Store.SaveCount;
        SpinLedger.Start(new ConfigItemShopData(SHOPITEM.COIN, 100), SPIN_PRICE);
        Assert.Equal(saves + 1, Store.SaveCount);

        saves = Store.SaveCount;
        int suggest = GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST);
        ChestClaim.Grant([new(SHOPITEM.COIN, 73), new(SHOPITEM.SUGGEST, 2), new(SHOPITEM.UNDO, 1)]);
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal(250 + 73, currCoin);
        Assert.Equal(suggest + 2, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
    }

    [Fact]
    public void No_run_of_clock_changes_and_restarts_gives_a_second_free_spin_gift_or_video_allowance_within_a_day()
    {
        Start();
        // The day's free spin, gift and a video claim, on the true clock.
        SpinLedger.Start(new ConfigItemShopData(SHOPITEM.COIN, 10), 0);
        long spunAt = GetSpinLastTime();
        SetDaily_FreeCoin();
        SetDaily_VideoCoin();
        SetDaily_VideoCoin_Count(DAILY_VIDEOCOIN_MAX - 1);

        // Back a day, look at everything (and claim a video on the set-back day), restart, forward again.
        foreach (long offset in new long[] { -TIME_SPIN, -2 * TIME_SPIN, -3600, 0, 3600 })
        {
            SetClockOffset(offset);
            CheckSpin_ClockBack();
            if (CheckDaily_VideoCoin()) { SetDaily_VideoCoin(); SetDaily_VideoCoin_Count(DAILY_VIDEOCOIN_MAX); }
            if (offset < 0) SetDaily_FreeCoin(); // a video claim uses up the gift of the day it is made on
            Start();
            SetClockOffset(offset);
            Assert.False(GetTimeStamp() >= GetSpinNextFreeTime(), $"free spin at offset {offset}");
            Assert.False(CheckDaily_FreeCoin(), $"gift at offset {offset}");
            Assert.False(CheckDaily_VideoCoin(), $"video allowance at offset {offset}");
            Assert.Equal(spunAt, GetSpinLastTime());
        }
        // A day on, on the same clock: each once more.
        SetClockOffset(TIME_SPIN);
        Assert.True(GetTimeStamp() >= GetSpinNextFreeTime());
        Assert.True(CheckDaily_FreeCoin());
        Assert.True(CheckDaily_VideoCoin());
    }

    public static TheoryData<int, long, int> Additions => new()
    {
        { int.MaxValue - 5, 2147483647L, int.MaxValue },
        { 100, int.MaxValue, int.MaxValue },
        { 100, -500, 0 },
        { 7, 3, 10 },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Coins_boosters_and_the_piggy_bank_saturate_at_the_top_and_never_go_negative(int had, long added, int expected)
    {
        LoadSavedState();
        Assert.Equal(expected, Saturated(had, added));
        SetCoin(had);
        BuySucces_ItemShop(new ConfigItemShopData(SHOPITEM.COIN, (int)Math.Clamp(added, 0, int.MaxValue)));
        Assert.Equal(Saturated(had, Math.Max(0, added)), currCoin);
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, had);
        BuySucces_ItemShop(new ConfigItemShopData(SHOPITEM.UNDO, (int)Math.Clamp(added, 0, int.MaxValue)));
        Assert.Equal(Saturated(had, Math.Max(0, added)), GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
        SetPiggyBank(-had);
        Assert.Equal(0, currPiggyBankCoin);
        SetCoin(-had);
        Assert.Equal(0, GetCoin());
    }

    [Fact]
    public void The_biggest_reward_collected_leaves_the_most_coins_there_can_be()
    {
        LoadSavedState();
        OwedRewards.Grant([new ConfigItemShopData(SHOPITEM.COIN, int.MaxValue)], 2);
        Assert.Equal(int.MaxValue, currCoin);
        OwedRewards.Grant([new ConfigItemShopData(SHOPITEM.COIN, int.MaxValue)]);
        Assert.Equal(int.MaxValue, GetCoin());
        SetPiggyBank(int.MaxValue);
        AddPiggyBank_Coin();
        Assert.Equal(int.MaxValue, currPiggyBankCoin);
        Assert.Equal(int.MaxValue, PurchaseFlow.PiggyBankConfirmed().Single().countItem);
    }
}
