/*
 * Pins down how player progress is saved, cached and announced by the static Config and GameData
 * members. Tests put raw values in Store or move Clock, call the static readers and writers, then
 * look at the cached fields, the stored text and the change events. LoadSavedState fills cached
 * fields such as currCoin from the store, while flags, booster counts and daily stamps can be read
 * without it. That state is static, so the class joins the StaticGameState collection, and a test
 * that needs another store or log passes it to ResetForTests before writing anything.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

[Collection(StaticGameState.Name)]
public class ConfigTests : StaticGameStateTest
{
    [Fact]
    public void A_first_start_on_an_empty_store_has_the_newcomer_defaults()
    {
        // Nothing is stored yet, so what follows are the defaults the readers supply. The 100
        // coins and the 3, 4 and 4 boosters are also the starting point of the shop line test.
        LoadSavedState();

        Assert.Equal(100, currCoin);
        Assert.True(isSound);
        Assert.True(isMusic);
        Assert.Equal(1, currLevel);
        Assert.Equal(0, currPiggyBankCoin);
        Assert.Empty(currDic_LevelStars);
        Assert.Equal(0, GetCountStars());
        Assert.Equal((3, 4, 4), (GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE)));
        Assert.Equal(0, GetChestCountStar());
        Assert.Equal(DAILY_VIDEOCOIN_MAX, GetDaily_VideoCoin_Count());
        Assert.Equal(0, GetSpinLastTime());
        Assert.True(GetTimeStamp() - GetSpinLastTime() >= TIME_SPIN); // a free spin is there at once
        Assert.True(CheckDaily_FreeCoin());
        Assert.True(CheckDaily_VideoCoin());
        Assert.False(GetTut_1_Finished() || GetTut_4_Finished() || GetTut_Finished(TUT.TUT_NEXTLEVEL_LEVEL1));
        Assert.False(GetBuyIAP(IAP_ID.brenquist_starter_pack));
        Assert.False(GetRemoveAd());
        Assert.Equal(0, Store.SaveCount); // reading never writes
    }

    [Fact]
    public void The_startup_load_replaces_the_initial_copies_with_the_saved_values()
    {
        // Before the load the cached coin is 0, not the newcomer's 100, because that default is
        // only applied by LoadSavedState. Code that reads currCoin earlier sees 0.
        Assert.Equal((0, true, true, 1, 0), (currCoin, isSound, isMusic, currLevel, currPiggyBankCoin));
        Store.SetInt("coin", 77);
        Store.SetInt("sound", 0);
        Store.SetInt("music", 2); // a flag is on only at exactly 1
        Store.SetInt("CURR_LEVEL", 12);
        Store.SetInt("piggyBank", 30);
        // Entries are level_stars pairs, and their stored order is kept: level 2 comes before
        // level 1 after the load as well.
        Store.SetString("levelStar", "[\"2_1\",\"1_3\"]");

        LoadSavedState();

        Assert.Equal((77, false, false, 12, 30), (currCoin, isSound, isMusic, currLevel, currPiggyBankCoin));
        Assert.Equal(new[] { KeyValuePair.Create(2, 1), KeyValuePair.Create(1, 3) }, currDic_LevelStars);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the write and the key it must touch. Some
    /// writes share a key: LevelClear and SetCurrLevel both own CURR_LEVEL, and both video count
    /// writers use daily_videocoin_count. Several keys contain an enum member's name, such as
    /// iap_removead_and_combo10, so renaming the member would lose what was saved under it.
    /// </summary>
    public static TheoryData<string, Action, string> Writes => new()
    {
        { "SetCoin", () => SetCoin(5), "coin" },
        { "SetSound", () => SetSound(false), "sound" },
        { "SetMusic", () => SetMusic(false), "music" },
        { "SetSpin_LastTime", SetSpin_LastTime, "spin_lastTime" },
        { "SetPiggyBank", () => SetPiggyBank(5), "piggyBank" },
        { "SetChestCountStar", () => SetChestCountStar(2), "chest_countStar" },
        { "SetLevelStar", () => SetLevelStar(1, 2), "levelStar" },
        { "SetCount_ItemHelp", () => SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 9), "SUGGEST" },
        { "SetTut_1_Finished", SetTut_1_Finished, "tut_1" },
        { "SetTut_2_Finished", SetTut_2_Finished, "tut_2" },
        { "SetTut_3_Finished", SetTut_3_Finished, "tut_3" },
        { "SetTut_4_Finished", SetTut_4_Finished, "tut_4" },
        { "SetTut_Finished", () => SetTut_Finished(TUT.TUT_TOUCHSPIN_LEVEL5), "TUT_TOUCHSPIN_LEVEL5" },
        { "SetBuyIAP", () => SetBuyIAP(IAP_ID.removead_and_combo10), "iap_removead_and_combo10" },
        { "SetRate", SetRate, "rate" },
        { "SetRemoveAd", SetRemoveAd, "remove_Ad" },
        { "SetDaily_FreeCoin", SetDaily_FreeCoin, "daily_freecoin" },
        { "SetDaily_VideoCoin", SetDaily_VideoCoin, "daily_videocoin" },
        { "SetDaily_VideoCoin_Count", () => SetDaily_VideoCoin_Count(4), "daily_videocoin_count" },
        { "SetDaily_VideoCoin_AddCount", SetDaily_VideoCoin_AddCount, "daily_videocoin_count" },
        { "LevelClear", GameData.LevelClear, "CURR_LEVEL" },
        { "SetCurrLevel", () => GameData.SetCurrLevel(7), "CURR_LEVEL" },
        { "SetIsRookie", () => GameData.SetIsRookie(false), "is_rookie" },
        { "WithdrawGuidePassed", GameData.WithdrawGuidePassed, "WithdrawGuide_1" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_lands_under_its_key_and_is_saved_at_once(string name, Action write, string key)
    {
        write();
        Assert.True(Store.HasKey(key), $"{name} wrote no \"{key}\"");
        // Exactly one save is allowed. A write that forgets to save gives 0, and one built from
        // two saving setters gives 2.
        Assert.Equal(1, Store.SaveCount);
    }

    /// <summary>
    /// The cap is applied before storing: 17 becomes 15 both through the getter and in the raw
    /// value.
    /// </summary>
    [Theory]
    [InlineData(17, 15)]
    [InlineData(15, 15)]
    [InlineData(3, 3)]
    [InlineData(-2, -2)] // clamped from above only
    public void Chest_stars_are_capped_at_the_chest_size(int set, int stored)
    {
        SetChestCountStar(set);
        Assert.Equal(stored, GetChestCountStar());
        Assert.Equal(stored, Store.GetInt("chest_countStar"));
    }

    [Fact]
    public void Level_stars_keep_the_best_result_in_first_finished_order()
    {
        var log = new HeadlessHost().Runtime.Log;
        var lines = new List<string>();
        log.Listener += e => lines.Add(e.Message);
        // Config has to receive this log before the first SetLevelStar, since the test reads the
        // record that each call logs as its last line.
        Config.ResetForTests(Store, Clock, log);

        SetLevelStar(3, 1);
        SetLevelStar(1, 2);
        // Level 3 improves from 1 star to 3 in its old place, ahead of level 1, so the record
        // lists levels by first finish and not by number or latest play.
        SetLevelStar(3, 3);
        Assert.Equal("[\"3_3\",\"1_2\"]", Store.GetString("levelStar"));

        var saves = Store.SaveCount;
        SetLevelStar(3, 2); // fewer stars: kept at 3, yet the record is written again
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal("[\"3_3\",\"1_2\"]", Store.GetString("levelStar"));
        Assert.Equal("[\"3_3\",\"1_2\"]", lines[^1]);

        Assert.Equal(3, LevelStar(3));
        Assert.Equal(0, LevelStar(2));
        // Only the best results are summed: 3 for level 3 and 2 for level 1.
        Assert.Equal(5, GetCountStars());
    }

    [Fact]
    public void Level_stars_round_trip_through_a_restart_on_the_real_store()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        // The inner block disposes the first store before the same file is opened again, so the
        // values checked below have to come from disk.
        using (var store = new SqlitePreferences(db))
        {
            Config.ResetForTests(store, Clock);
            SetLevelStar(3, 1);
            SetLevelStar(1, 2);
            SetLevelStar(3, 3);
            SetLevelStar(10, 1);
            SetCoin(345);
        }

        using var reopened = new SqlitePreferences(db);
        Config.ResetForTests(reopened, Clock);
        LoadSavedState();
        Assert.Equal("[\"3_3\",\"1_2\",\"10_1\"]", reopened.GetString("levelStar"));
        Assert.Equal(new[] { KeyValuePair.Create(3, 3), KeyValuePair.Create(1, 2), KeyValuePair.Create(10, 1) }, currDic_LevelStars);
        // Best results only: 3 + 2 + 1. The earlier single star for level 3 is not counted on top.
        Assert.Equal(6, GetCountStars());
        Assert.Equal(345, currCoin);
    }

    [Fact]
    public void An_empty_record_is_an_empty_array()
    {
        // Reader and writer agree on the empty form: "[]" loads as no entries, and no entries are
        // written as "[]".
        Store.SetString("levelStar", "[]");
        GetLevelStar();
        Assert.Empty(currDic_LevelStars);
        Assert.Equal("[]", WriteLevelStarsRecord(new()));
    }

    /// <summary>
    /// A text that is not a JSON array yields no stars at all, while a bad element inside an array
    /// costs only itself. In the long case "x_2" has no level number, "5" has one part, "2_2_1" has
    /// three, and 7 and null are not strings, which leaves 1_3 and 3_1.
    /// </summary>
    [Theory]
    [InlineData("not json", "")]
    [InlineData("{\"1\":3}", "")]
    [InlineData("[\"1_3\",\"x_2\",\"5\",\"2_2_1\",7,null,\"\",\"3_1\"]", "1_3,3_1")]
    [InlineData("[\"4_1\",\"4_3\",\"4_2\"]", "4_3")] // a repeated level keeps its best, never throws
    [InlineData("[ \"12_2\" , \"7_3\" ]", "12_2,7_3")]
    public void Unreadable_level_star_entries_count_as_absent(string stored, string expected)
    {
        Store.SetString("levelStar", stored);
        GetLevelStar();
        Assert.Equal(expected, string.Join(",", currDic_LevelStars.Select(p => $"{p.Key}_{p.Value}")));
    }

    /// <summary>
    /// The last value is too large for a long and reads as 0 like other unreadable text. An empty
    /// store gives the same 0, so a damaged record counts as never having spun.
    /// </summary>
    [Theory]
    [InlineData("12345", 12345)]
    [InlineData("0", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999999999999999", 0)]
    public void The_last_spin_time_reads_as_a_number_or_as_never(string stored, long expected)
    {
        Store.SetString("spin_lastTime", stored);
        Assert.Equal(expected, GetSpinLastTime());
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.999 seconds count as 59. Midnight on 2 January at
    /// +09:00 is 15:00 UTC on the 1st, hence 15 × 3600 = 54000. The last row is 2545 days of 86400
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData("2020-01-01T00:00:00Z", 0)]
    [InlineData("2020-01-01T00:00:59.999Z", 59)]
    [InlineData("2020-01-02T00:00:00+09:00", 54000)] // UTC counts, not the local clock
    [InlineData("2026-12-20T00:00:00Z", 219888000)]
    public void The_time_stamp_counts_whole_seconds_since_2020_in_utc(string now, long expected)
    {
        Clock.UtcNow = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, GetTimeStamp());
    }

    [Fact]
    public void Spinning_stores_the_time_stamp_as_text_and_tells_the_spin_button()
    {
        var told = 0;
        OnChangeSpin_LastTime += () => told++;
        // One hour past the start of 2020 gives 3600. It is stored as a string, so it has to be
        // read back with GetString and not GetInt.
        Clock.UtcNow = new DateTimeOffset(2020, 1, 1, 1, 0, 0, TimeSpan.Zero);
        SetSpin_LastTime();
        Assert.Equal("3600", Store.GetString("spin_lastTime"));
        Assert.Equal(3600, GetSpinLastTime());
        Assert.Equal(1, told);
    }

    /// <summary>
    /// The stamp is year × 10000 + day of the year: 20 December 2026 is day 354, giving 20260354.
    /// The zone is applied first, so 15:30 UTC at +9 is already 00:30 on 1 January and the year
    /// changes with the day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-20T12:00:00Z", 0, 20260354)]
    [InlineData("2026-12-31T23:59:59Z", 0, 20260365)]
    [InlineData("2027-01-01T00:00:00Z", 0, 20270001)]
    [InlineData("2024-12-31T12:00:00Z", 0, 20240366)] // leap year
    [InlineData("2026-12-31T15:30:00Z", 9, 20270001)] // already new year's day in Tokyo
    [InlineData("2027-01-01T03:00:00Z", -5, 20260365)] // still new year's eve in New York
    public void The_day_stamp_is_local_year_and_day_of_year(string utcNow, double zoneHours, int expected)
    {
        Clock.UtcNow = DateTimeOffset.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture);
        Clock.Zone = PinnedClock.FixedZone(zoneHours);
        Assert.Equal(expected, GetCurrDayTime());
    }

    [Fact]
    public void A_daily_claim_on_new_years_eve_comes_back_on_new_years_day()
    {
        Clock.Zone = PinnedClock.FixedZone(2);
        Clock.UtcNow = new DateTimeOffset(2026, 12, 31, 23, 59, 0, TimeSpan.FromHours(2));
        SetDaily_FreeCoin();
        SetDaily_VideoCoin();
        Assert.Equal(20260365, GetDaily_FreeCoin());
        Assert.False(CheckDaily_FreeCoin());
        Assert.False(CheckDaily_VideoCoin());

        // Only 90 seconds have passed, and in UTC it is still 31 December (22:00:30). The claims
        // reopen because the stamp of the local day differs from the stored one, not because a
        // full day has gone by.
        Clock.UtcNow = new DateTimeOffset(2027, 1, 1, 0, 0, 30, TimeSpan.FromHours(2));
        Assert.True(CheckDaily_FreeCoin());
        Assert.True(CheckDaily_VideoCoin());
    }

    /// <summary>
    /// Hours never roll over into days: 171600 seconds are 47 hours and 2400 seconds, so 47:40:00.
    /// Two digits are the minimum width for hours, not a limit.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3599, "00:59:59")]
    [InlineData(86400, "24:00:00")]
    [InlineData(171600, "47:40:00")]
    [InlineData(359999, "99:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(1234 * 3600 + 61, "1234:01:01")]
    public void FormatTime_gives_hours_minutes_seconds_with_hours_unbounded(int seconds, string expected)
        => Assert.Equal(expected, FormatTime(seconds));

    [Theory]
    [InlineData(SHOPITEM.COIN, 50, 150, 3, 4, 4)]
    [InlineData(SHOPITEM.UNDO, 2, 100, 5, 4, 4)]
    [InlineData(SHOPITEM.SUGGEST, 1, 100, 3, 5, 4)]
    [InlineData(SHOPITEM.SHUFFLE, 3, 100, 3, 4, 7)]
    [InlineData((SHOPITEM)9, 3, 100, 3, 4, 4)]
    public void A_shop_line_adds_its_coins_or_boosters(SHOPITEM kind, int count, int coins, int undo, int suggest, int shuffle)
    {
        // The load comes first because purchases add to the cached coins: without it the COIN row
        // would start from 0 instead of 100. The row with kind 9, which the enum does not define,
        // must leave coins and boosters as they were.
        LoadSavedState();
        var heard = new List<int>();
        OnChangeCoin += heard.Add;
        BuySucces_ItemShop(new ConfigItemShopData(kind, count, price: 999)); // the price is the seller's business
        Assert.Equal(coins, currCoin);
        Assert.Equal(coins, GetCoin());
        Assert.Equal((undo, suggest, shuffle), (GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE)));
        // Listeners receive the new total, 150, and not the 50 added. Booster purchases raise no
        // coin event.
        Assert.Equal(kind == SHOPITEM.COIN ? new[] { coins } : Array.Empty<int>(), heard);
    }

    [Fact]
    public void Pack_lookups_and_booster_kinds()
    {
        var pack = new ConfigPackData(IAP_ID.growth_bundle,
            new(SHOPITEM.COIN, 1000), new(SHOPITEM.UNDO, 5), new(SHOPITEM.UNDO, 9));
        Assert.Equal(5, GetCountItem_Pack_ItemType(SHOPITEM.UNDO, pack)); // first line of the kind
        Assert.Equal(1000, GetCountItem_Pack_ItemType(SHOPITEM.COIN, pack));
        Assert.Equal(0, GetCountItem_Pack_ItemType(SHOPITEM.SHUFFLE, pack));
        Assert.Equal(SHOPITEM.UNDO, ConvertItemHelpTypeToShopItem(ITEMHELP_TYPE.UNDO));
        Assert.Equal(SHOPITEM.SUGGEST, ConvertItemHelpTypeToShopItem(ITEMHELP_TYPE.SUGGEST));
        Assert.Equal(SHOPITEM.SHUFFLE, ConvertItemHelpTypeToShopItem(ITEMHELP_TYPE.SHUFFLE));
        // A booster value outside the enum falls through to SHUFFLE instead of throwing.
        Assert.Equal(SHOPITEM.SHUFFLE, ConvertItemHelpTypeToShopItem((ITEMHELP_TYPE)7));
    }

    [Theory]
    [InlineData(10, 9)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_video_coin_claim_counts_down_to_zero_and_stops(int left, int after)
    {
        SetDaily_VideoCoin_Count(left);
        // The counter holds the claims left, so despite its name this call takes one away, and it
        // stops at 0.
        SetDaily_VideoCoin_AddCount();
        Assert.Equal(after, GetDaily_VideoCoin_Count());
    }

    /// <summary>
    /// The capacity of 2000 is compared with the balance before the deposit of 5, and a balance
    /// equal to it still passes. The bank can therefore end above its maximum, as 2000 becomes
    /// 2005, while 2001 is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1998, 2003)]
    [InlineData(2000, 2005)]
    [InlineData(2001, 2001)]
    [InlineData(2003, 2003)]
    public void A_piggy_bank_deposit_checks_the_capacity_before_adding(int before, int after)
    {
        currPiggyBankCoin = before;
        var told = 0;
        OnChange_PiggyBank_Coin += () => told++;
        AddPiggyBank_Coin();
        Assert.Equal(after, currPiggyBankCoin);
        // A refused deposit must stay silent, so the event fires only when the balance has
        // changed.
        Assert.Equal(before == after ? 0 : 1, told);
    }

    [Fact]
    public void Change_events_are_safe_with_no_listener_and_stop_when_one_leaves()
    {
        SetCoin(1); // nobody but the built-in do-nothing subscriber
        SetPiggyBank(1);
        SetSpin_LastTime();

        var heard = new List<int>();
        Action<int> counter = heard.Add;
        OnChangeCoin += counter;
        SetCoin(-40); // never below 0: the listener hears what was stored
        OnChangeCoin -= counter;
        SetCoin(2);
        Assert.Equal(new[] { 0 }, heard);
        Assert.Equal(2, currCoin);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_set_only_at_exactly_one(int stored, bool set)
    {
        // One raw value goes under four differently formed keys: two fixed names, one with the
        // iap_ prefix and one that is a bare TUT member name. This holds all four readers to the
        // same rule.
        Store.SetInt("remove_Ad", stored);
        Store.SetInt("tut_3", stored);
        Store.SetInt("iap_piggy_bank", stored);
        Store.SetInt("TUT_NEXTLEVEL_LEVEL1", stored);
        Assert.Equal(set, GetRemoveAd());
        Assert.Equal(set, GetTut_3_Finished());
        Assert.Equal(set, GetBuyIAP(IAP_ID.piggy_bank));
        Assert.Equal(set, GetTut_Finished(TUT.TUT_NEXTLEVEL_LEVEL1));
    }

    [Theory]
    [InlineData(1, true, false, false, false)]
    [InlineData(2, false, true, false, false)]
    [InlineData(4, false, false, false, true)]
    [InlineData(5, false, false, false, false)]
    public void A_tutorial_runs_on_its_own_level_until_finished(int playing, bool t1, bool t2, bool t3, bool t4)
    {
        // The tutorial checks take the level being played from this provider. A tutorial is due
        // when that level is its own and its finished flag is unset, so level 5 has none.
        PlayLevelProvider = () => playing;
        Assert.Equal((t1, t2, t3, t4), (CheckTutorial_1(), CheckTutorial_2(), CheckTutorial_3(), CheckTutorial_4()));
        SetTut_1_Finished(); SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished();
        Assert.False(CheckTutorial_1() || CheckTutorial_2() || CheckTutorial_3() || CheckTutorial_4());
    }

    /// <summary>
    /// Expected members are written as Name=value with single spaces, in ascending value order.
    /// ITEM_TYPE is generated as ITEM_1=1 to ITEM_20=20, with ITEM_SPEC=999 last.
    /// </summary>
    public static TheoryData<Type, string> Enumerations => new()
    {
        { typeof(ITEMHELP_TYPE), "UNDO=0 SUGGEST=1 SHUFFLE=2" },
        { typeof(SHOPITEM), "COIN=0 UNDO=1 SUGGEST=2 SHUFFLE=3" },
        { typeof(IAP_ID), "brenquist_starter_pack=0 piggy_bank=1 removead=2 removead_and_combo10=3 combo_10=4 undo_10=5 suggest_10=6 shuffle_10=7 coin_1000=8 growth_bundle=9 deluxe_bundle=10 premium_bundle=11 coin_2000=12 coin_5000=13 tile_special_offer=14" },
        { typeof(COUNTDOWN_TIME_TYPE), "END=0" },
        { typeof(TUT), "TUT_NEXTLEVEL_LEVEL1=0 TUT_TOUCHSPIN_LEVEL5=1" },
        { typeof(ITEMTILE_STATE), "START=0 START_TO_FLOOR=1 FLOOR=2 HOVER=3 MOVE_TO_SLOT=4 SLOT=5" },
        { typeof(START_MOVE_TYPE), "TOP=0 LEFT=1 RIGHT=2 BOTTOM=3" },
        { typeof(ITEM_TYPE), string.Join(" ", Enumerable.Range(1, 20).Select(i => $"ITEM_{i}={i}")) + " ITEM_SPEC=999" },
        { typeof(GameData.GAME_STATE), "START=0 PLAYING=1 SHOP=2 PAUSE=3 END=4 WIN=5 LOSE=6 REWARD=7" },
        { typeof(GameData.INSPIRE_POPUP_TYPE), "GOLD=0 CASH=1 GIFT=2 BALLOON=3 FIRST_COINS=4 FIRST_WITHDRAW=5" },
    };

    // Saves store these by value and by name; a renamed or renumbered member would break old saves.
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void Enumerations_keep_their_fixed_names_and_values(Type type, string expected)
    {
        // Enum.GetValues sorts by value, so moving a member within its declaration does no harm if
        // its number stays the same. An added member changes the text too, and its row in
        // Enumerations must then be extended.
        var actual = string.Join(" ", Enum.GetValues(type).Cast<object>().Select(v => $"{Enum.GetName(type, v)}={Convert.ToInt32(v)}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Tuning_values_are_the_shipped_economy()
    {
        // The tuples are compared by position, so a new value has to go in the same place on both
        // sides. Other tests repeat some of these numbers as literals, such as the chest size 15
        // and the piggy bank's 5 and 2000, and must change along with them.
        Assert.Equal((150, 86400, 5, 2000, 1000, 1, 15, 10.0f, 10, 3),
            (SPIN_PRICE, TIME_SPIN, ADD_PIGGYBANK_COIN, PIGGYBANK_COIN_MAX, PIGGYBANK_COIN_MIN, PIGGYBANK_COIN_xVALUE,
             CHEST_STAR_MAX, AUTO_TIME_TO_SUGGEST_SHUFFLE, DAILY_VIDEOCOIN_MAX, INTERVAL_SHOW_FREEITEM_POPUP));
        Assert.Equal((2, 2, 2, 1), (interstitialAd_levelShowAd, interstitialAd_SHOW_WIN_INTERVAL, interstitialAd_SHOW_LOSE_INTERVAL, interstitialAd_SHOW_PAUSE_INTERVAL));
        Assert.Equal((true, false, 1, 0), (isHackMode, isSelectLevel, currSelectLevel, countShowFreeItem));
    }
}
