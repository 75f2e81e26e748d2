using System.Globalization;
using System.Text;
using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Progress;

/// <summary>
/// The player's saved progress and the economy's tuning. Hot values (coins, piggy bank, level, stars, sound,
/// music) also sit in static fields that screens read directly; every write goes to the store and is saved
/// at once. All calls come from the main thread.
/// </summary>
public static partial class Config
{
    // ---- store keys: these strings are the save format, never rename them ----
    public const string KEY_COIN = "coin";
    public const string KEY_SOUND = "sound";
    public const string KEY_MUSIC = "music";
    public const string KEY_REDUCE_MOTION = "reduce_motion";
    public const string KEY_SPIN_LASTTIME = "spin_lastTime";
    public const string KEY_PIGGYBANK = "piggyBank";
    public const string KEY_CHEST_COUNTSTAR = "chest_countStar";
    public const string KEY_LEVELSTAR = "levelStar";
    public const string KEY_CURR_LEVEL = "CURR_LEVEL";
    public const string KEY_GAME_PASS = "GAME_PASS";
    public const string KEY_IS_ROOKIE = "is_rookie";
    public const string KEY_WITHDRAW_GUIDE = "WithdrawGuide_1";
    public const string KEY_RATE = "rate";
    public const string KEY_REMOVE_AD = "remove_Ad";
    public const string KEY_DAILY_FREECOIN = "daily_freecoin";
    public const string KEY_DAILY_VIDEOCOIN = "daily_videocoin";
    public const string KEY_DAILY_VIDEOCOIN_COUNT = "daily_videocoin_count";
    public const string KEY_IAP_PREFIX = "iap_";

    private static readonly DateTimeOffset TimeStampEpoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // ---- tuning ----
    // Every value is written once. The constants are fixed here; the others can be changed while the game
    // runs (a test does), and both a new process and ResetForTests take them from ShippedTuning.
    public const int TIME_SPIN = 86400;
    public const int DAILY_VIDEOCOIN_MAX = 10;
    public const int interstitialAd_levelShowAd = 2;
    public const int interstitialAd_SHOW_WIN_INTERVAL = 2;
    public const int interstitialAd_SHOW_LOSE_INTERVAL = 2;
    public const int interstitialAd_SHOW_PAUSE_INTERVAL = 1;

    public static int SPIN_PRICE;
    public static int ADD_PIGGYBANK_COIN;
    public static int PIGGYBANK_COIN_MAX;
    public static int PIGGYBANK_COIN_MIN;
    public static int PIGGYBANK_COIN_xVALUE;
    public static int CHEST_STAR_MAX;
    public static float AUTO_TIME_TO_SUGGEST_SHUFFLE;
    public static int INTERVAL_SHOW_FREEITEM_POPUP;

    static Config() => ShippedTuning();

    /// <summary>The economy as it ships: the one place the changeable tuning values are written.</summary>
    private static void ShippedTuning()
    {
        SPIN_PRICE = 150;                       // coins for a paid wheel spin
        ADD_PIGGYBANK_COIN = 5;                 // coins of one piggy-bank deposit
        PIGGYBANK_COIN_MAX = 2000;              // the piggy bank's capacity
        PIGGYBANK_COIN_MIN = 1000;              // least content before the piggy bank can be bought
        PIGGYBANK_COIN_xVALUE = 1;              // coins paid out per coin in the piggy bank
        CHEST_STAR_MAX = 15;                    // stars that fill the star chest
        AUTO_TIME_TO_SUGGEST_SHUFFLE = 10.0f;   // seconds of play before the idle hint points to a booster
        INTERVAL_SHOW_FREEITEM_POPUP = 3;       // interval of the free-item offer
    }

    // ---- in-memory copies and session state ----
    public static int currCoin;
    public static bool isSound = true;
    public static bool isMusic = true;
    /// <summary>Less motion on screen: no particles and no shakes (off unless the player asks for it).</summary>
    public static bool isReduceMotion;
    public static int currPiggyBankCoin;
    /// <summary>Best stars per level, in the order the levels first got stars (that order is saved).</summary>
    public static OrderedDictionary<int, int> currDic_LevelStars = new();
    public static int currLevel = 1;
    public static bool isHackMode = true;
    public static bool isSelectLevel;
    public static int currSelectLevel = 1;
    public static bool isShowTut2;
    public static bool isShowTut3;
    public static bool isShowTut4;
    public static List<START_MOVE_TYPE> listStartMoveType = new();
    public static int countShowFreeItem;
    public static int interstitialAd_countWin;
    public static int interstitialAd_countLose;
    public static int interstitialAd_countRestart;
    public static int interstitialAd_countPause;

    // ---- change events; each starts with a do-nothing subscriber so raising is always safe ----
    public static event Action<int> OnChangeCoin = delegate { };
    /// <summary>A booster's count was saved: its type, the count before and the count now.</summary>
    public static event Action<ITEMHELP_TYPE, int, int> OnChangeItemHelp = delegate { };
    public static event Action OnChangeSpin_LastTime = delegate { };
    public static event Action OnChange_PiggyBank_Coin = delegate { };

    private static IPreferences _prefs = new InMemoryPreferences();
    private static Log? _log;
    private static TimeProvider _clock = TimeProvider.System;

    /// <summary>The store behind every saved value (the shared game data reads it too).</summary>
    public static IPreferences Preferences => _prefs;

    /// <summary>"Now" for day and time stamps: local date for the daily grants, UTC for the spin time.</summary>
    public static TimeProvider Clock => _clock;

    /// <summary>The level the play controller is playing; it sets this when it starts. 0 when none.</summary>
    public static Func<int> PlayLevelProvider { get; set; } = () => 0;

    /// <summary>Hands Config the store and the log before anything reads progress.</summary>
    public static void Init(IPreferences preferences, Log? log = null, TimeProvider? clock = null)
    {
        _prefs = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public static void Init(EngineRuntime runtime)
    {
        Init(runtime.Preferences, runtime.Log);
        PendingPurchases.Store = () => runtime.PurchaseStore;
        _packs = id => ShopContent.Of(runtime).Pack(id);
    }

    // What a pack holds, for a purchase the store hands over again at start; null without a runtime (tests).
    private static Func<IAP_ID, PackInfo>? _packs;

    /// <summary>
    /// Start-up wiring for a real run: opens the SQLite store in the data folder (the override is --data-dir),
    /// makes it the runtime's preferences and hands it to Config. A damaged file is reported on the runtime's
    /// log, so call this after the log has its listeners. Dispose the store at shutdown to flush anything pending.
    /// </summary>
    public static SqlitePreferences OpenSavedProgress(EngineRuntime runtime, string? dataDirectory)
    {
        var store = SqlitePreferences.OpenInDataDirectory(dataDirectory, runtime.Log.Warning);
        runtime.Preferences = store;
        Init(runtime);
        return store;
    }

    /// <summary>
    /// The start-up load, in its fixed order. Nothing may show or spend coins, stars or piggy-bank coins before
    /// it ran. The caller starts the music afterwards when <see cref="isMusic"/> is on.
    /// </summary>
    public static void LoadSavedState()
    {
        SavedStateLoaded = true;
        SavedRows.SetAsideUnreadable(_prefs, _log);
        SavedRows.ClampOutOfRange(_prefs, _log);
        GetSound();
        GetMusic();
        GetReduceMotion();
        Texts.Start(_prefs, _log);
        currCoin = GetCoin();
        GetCurrLevel();
        currPiggyBankCoin = GetPiggyBank();
        GetLevelStar();
        // A purchase the store confirmed in an earlier run whose reward was never collected is owed now.
        PendingPurchases.SettleAtStart(_log, _packs);
        // So is a wheel prize a killed run had won.
        foreach (var prize in SpinLedger.Ledger.SettleAll(_log).Granted)
            _log?.Info($"a wheel prize ({string.Join(", ", prize.Lines.Select(l => $"{l.shopItemType} {l.countItem}"))}) was won but not collected: granted now");
    }

    /// <summary>Whether <see cref="LoadSavedState"/> ran in this process. Until it has, the stars and coins in
    /// memory are not the player's, and writing any of them back would overwrite the saved ones.</summary>
    public static bool SavedStateLoaded { get; private set; }

    /// <summary>The start-up load unless it already ran (the game reads the saves before its first frame; the
    /// loading screen asks again and must not re-read over what was played since).</summary>
    public static void EnsureSavedStateLoaded()
    {
        if (!SavedStateLoaded) LoadSavedState();
    }

    /// <summary>Back to the state of a fresh process (tests only).</summary>
    internal static void ResetForTests(IPreferences? preferences = null, TimeProvider? clock = null, Log? log = null)
    {
        SavedStateLoaded = false;
        _prefs = preferences ?? new InMemoryPreferences();
        _clock = clock ?? TimeProvider.System;
        _log = log;
        _packs = null;
        PendingPurchases.Store = () => null;
        PlayLevelProvider = () => 0;

        ShippedTuning();

        currCoin = 0;
        isSound = true;
        isMusic = true;
        isReduceMotion = false;
        currPiggyBankCoin = 0;
        currDic_LevelStars = new();
        currLevel = 1;
        isHackMode = true;
        isSelectLevel = false;
        currSelectLevel = 1;
        isShowTut2 = isShowTut3 = isShowTut4 = false;
        listStartMoveType = new();
        countShowFreeItem = 0;
        interstitialAd_countWin = interstitialAd_countLose = interstitialAd_countRestart = interstitialAd_countPause = 0;

        OnChangeCoin = delegate { };
        OnChangeItemHelp = delegate { };
        CoinFlight.ResetForTests();
        OnChangeSpin_LastTime = delegate { };
        OnChange_PiggyBank_Coin = delegate { };
        PurchaseFlow.ResetForTests();
        NotificationPopup.ResetForTests();
        Texts.ResetForTests();
    }

    // ---- coins and boosters ----

    /// <summary>Never below 0: a price is checked against the coins before it is taken.</summary>
    public static void SetCoin(int coinValue)
    {
        coinValue = Math.Max(0, coinValue);
        _prefs.SetInt(KEY_COIN, coinValue);
        _prefs.Save();
        currCoin = coinValue;
        OnChangeCoin(coinValue);
    }

    public static int GetCoin() => _prefs.GetInt(KEY_COIN, 100);

    public static void SetCount_ItemHelp(ITEMHELP_TYPE type, int count)
    {
        int before = GetCount_ItemHelp(type);
        count = Math.Max(0, count);
        _prefs.SetInt(ItemHelpKey(type), count);
        _prefs.Save();
        OnChangeItemHelp(type, before, count);
    }

    // The booster counts are stored under the type's name; the names are spelled out so that reading a
    // count (the idle hint does, during play) does not box the type to get them.
    private static string ItemHelpKey(ITEMHELP_TYPE type) => type switch
    {
        ITEMHELP_TYPE.UNDO => nameof(ITEMHELP_TYPE.UNDO),
        ITEMHELP_TYPE.SUGGEST => nameof(ITEMHELP_TYPE.SUGGEST),
        ITEMHELP_TYPE.SHUFFLE => nameof(ITEMHELP_TYPE.SHUFFLE),
        _ => type.ToString(),
    };

    /// <summary>A player who never owned a booster starts with 3 undo, 4 suggest and 4 shuffle.</summary>
    public static int GetCount_ItemHelp(ITEMHELP_TYPE type)
        => _prefs.GetInt(ItemHelpKey(type), type == ITEMHELP_TYPE.UNDO ? 3 : 4);

    /// <summary>The one way a reward adds coins or boosters. It never takes coins: sellers deduct the price first.</summary>
    public static void BuySucces_ItemShop(ConfigItemShopData data)
    {
        if (data == null) return;
        switch (data.shopItemType)
        {
            case SHOPITEM.COIN:
                SetCoin(Saturated(currCoin, data.countItem));
                break;
            case SHOPITEM.UNDO:
                SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, Saturated(GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), data.countItem));
                break;
            case SHOPITEM.SUGGEST:
                SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, Saturated(GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), data.countItem));
                break;
            case SHOPITEM.SHUFFLE:
                SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, Saturated(GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE), data.countItem));
                break;
        }
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/> held to 0 .. int.MaxValue: a count never wraps round or goes negative.</summary>
    public static int Saturated(int a, long b) => (int)Math.Clamp(a + b, 0, int.MaxValue);

    public static SHOPITEM ConvertItemHelpTypeToShopItem(ITEMHELP_TYPE type) => type switch
    {
        ITEMHELP_TYPE.UNDO => SHOPITEM.UNDO,
        ITEMHELP_TYPE.SUGGEST => SHOPITEM.SUGGEST,
        _ => SHOPITEM.SHUFFLE,
    };

    public static int GetCountItem_Pack_ItemType(SHOPITEM kind, ConfigPackData pack)
    {
        if (pack?.configItemShopDatas == null) return 0;
        foreach (var line in pack.configItemShopDatas)
            if (line != null && line.shopItemType == kind) return line.countItem;
        return 0;
    }

    // ---- settings ----

    public static void SetSound(bool on)
    {
        isSound = on;
        _prefs.SetInt(KEY_SOUND, on ? 1 : 0);
        _prefs.Save();
    }

    public static void SetMusic(bool on)
    {
        isMusic = on;
        _prefs.SetInt(KEY_MUSIC, on ? 1 : 0);
        _prefs.Save();
    }

    public static void GetSound() => isSound = _prefs.GetInt(KEY_SOUND, 1) == 1;

    public static void GetMusic() => isMusic = _prefs.GetInt(KEY_MUSIC, 1) == 1;

    public static void SetReduceMotion(bool on)
    {
        isReduceMotion = on;
        _prefs.SetInt(KEY_REDUCE_MOTION, on ? 1 : 0);
        _prefs.Save();
    }

    public static void GetReduceMotion() => isReduceMotion = _prefs.GetInt(KEY_REDUCE_MOTION, 0) == 1;

    // ---- spin time ----

    /// <summary>Whole seconds since 2020-01-01 00:00:00 UTC, fraction dropped.</summary>
    public static long GetTimeStamp()
        => (_clock.GetUtcNow().UtcTicks - TimeStampEpoch.UtcTicks) / TimeSpan.TicksPerSecond;

    public static void SetSpin_LastTime()
    {
        _prefs.SetString(KEY_SPIN_LASTTIME, GetTimeStamp().ToString(CultureInfo.InvariantCulture));
        _prefs.Save();
        OnChangeSpin_LastTime();
    }

    /// <summary>The last spin's time stamp; text that is not a number counts as never spun.</summary>
    public static long GetSpinLastTime()
    {
        var text = _prefs.GetString(KEY_SPIN_LASTTIME, "0");
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;
    }

    // ---- piggy bank ----

    public static void SetPiggyBank(int coins)
    {
        coins = Math.Max(0, coins);
        currPiggyBankCoin = coins;
        _prefs.SetInt(KEY_PIGGYBANK, coins);
        _prefs.Save();
        OnChange_PiggyBank_Coin();
    }

    public static int GetPiggyBank() => _prefs.GetInt(KEY_PIGGYBANK, 0);

    /// <summary>One deposit. The test comes before the addition, so a full bank can end up to one deposit over.</summary>
    public static void AddPiggyBank_Coin()
    {
        if (currPiggyBankCoin <= PIGGYBANK_COIN_MAX) SetPiggyBank(Saturated(currPiggyBankCoin, ADD_PIGGYBANK_COIN));
    }

    // ---- stars ----

    /// <summary>Clamped from above only.</summary>
    public static void SetChestCountStar(int count)
    {
        _prefs.SetInt(KEY_CHEST_COUNTSTAR, Math.Min(count, CHEST_STAR_MAX));
        _prefs.Save();
    }

    public static int GetChestCountStar() => _prefs.GetInt(KEY_CHEST_COUNTSTAR, 0);

    /// <summary>Keeps the better result and rewrites the whole record, also when nothing changed.</summary>
    public static void SetLevelStar(int level, int star)
    {
        if (!currDic_LevelStars.TryGetValue(level, out var had)) currDic_LevelStars.Add(level, star);
        else if (had < star) currDic_LevelStars[level] = star;

        var record = WriteLevelStarsRecord(currDic_LevelStars);
        _log?.Write(record);
        _prefs.SetString(KEY_LEVELSTAR, record);
        _prefs.Save();
    }

    /// <summary>Loads the record into <see cref="currDic_LevelStars"/>; unreadable elements count as absent.</summary>
    public static void GetLevelStar()
    {
        currDic_LevelStars.Clear();
        if (!_prefs.HasKey(KEY_LEVELSTAR)) return;
        var skipped = ReadLevelStarsRecord(_prefs.GetString(KEY_LEVELSTAR, "[]"), currDic_LevelStars);
        if (skipped > 0) _log?.Warning($"levelStar: {skipped} unreadable entries ignored");
    }

    public static int LevelStar(int level) => currDic_LevelStars.TryGetValue(level, out var s) ? s : 0;

    public static int GetCountStars()
    {
        var sum = 0;
        foreach (var (_, stars) in currDic_LevelStars) sum += stars;
        return sum;
    }

    /// <summary>A JSON array of "level_stars" strings in map order, no spaces: ["3_3","1_2"].</summary>
    internal static string WriteLevelStarsRecord(OrderedDictionary<int, int> stars)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartArray();
            foreach (var (level, star) in stars)
                w.WriteStringValue(level.ToString(CultureInfo.InvariantCulture) + "_" + star.ToString(CultureInfo.InvariantCulture));
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Adds the record's pairs to <paramref name="into"/> in order; returns how many elements were unreadable.</summary>
    internal static int ReadLevelStarsRecord(string json, OrderedDictionary<int, int> into)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return 1; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return 1;
            var skipped = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.String || !TryParseLevelStar(element.GetString()!, out var level, out var star))
                {
                    skipped++;
                    continue;
                }
                // We never write a level twice; if a record somehow has it, keep the better result, not a crash.
                if (!into.TryGetValue(level, out var had)) into.Add(level, star);
                else if (had < star) into[level] = star;
            }
            return skipped;
        }
    }

    private static bool TryParseLevelStar(string text, out int level, out int star)
    {
        level = star = 0;
        var cut = text.IndexOf('_');
        if (cut < 0 || text.IndexOf('_', cut + 1) >= 0) return false;
        return int.TryParse(text.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level)
            && int.TryParse(text.AsSpan(cut + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out star);
    }

    // ---- level ----

    public static void GetCurrLevel() => currLevel = _prefs.GetInt(KEY_CURR_LEVEL, 1);

    // ---- tutorials ----

    public static void SetTut_1_Finished() => SetFlag("tut_1");
    public static void SetTut_2_Finished() => SetFlag("tut_2");
    public static void SetTut_3_Finished() => SetFlag("tut_3");
    public static void SetTut_4_Finished() => SetFlag("tut_4");
    public static bool GetTut_1_Finished() => GetFlag("tut_1");
    public static bool GetTut_2_Finished() => GetFlag("tut_2");
    public static bool GetTut_3_Finished() => GetFlag("tut_3");
    public static bool GetTut_4_Finished() => GetFlag("tut_4");

    /// <summary>Tutorial N runs on level N until it has been finished once.</summary>
    public static bool CheckTutorial_1() => PlayLevelProvider() == 1 && !GetTut_1_Finished();
    public static bool CheckTutorial_2() => PlayLevelProvider() == 2 && !GetTut_2_Finished();
    public static bool CheckTutorial_3() => PlayLevelProvider() == 3 && !GetTut_3_Finished();
    public static bool CheckTutorial_4() => PlayLevelProvider() == 4 && !GetTut_4_Finished();

    public static void SetTut_Finished(TUT tut) => SetFlag(tut.ToString());
    public static bool GetTut_Finished(TUT tut) => GetFlag(tut.ToString());

    // ---- purchases and flags ----

    public static void SetBuyIAP(IAP_ID id) => SetFlag(IapKey(id));
    public static bool GetBuyIAP(IAP_ID id) => GetFlag(IapKey(id));

    // "iap_" and the pack's name, made once per pack: the shop asks at every opening.
    private static readonly Dictionary<IAP_ID, string> s_iapKeys = new();

    private static string IapKey(IAP_ID id)
    {
        if (!s_iapKeys.TryGetValue(id, out var key)) s_iapKeys[id] = key = KEY_IAP_PREFIX + id;
        return key;
    }
    public static void SetRemoveAd() => SetFlag(KEY_REMOVE_AD);
    public static bool GetRemoveAd() => GetFlag(KEY_REMOVE_AD);
    public static void SetRate() => SetFlag(KEY_RATE);

    // ---- daily grants ----

    /// <summary>Local year × 10000 + day of the year: the day turns over at local midnight and a new year compares greater.</summary>
    public static int GetCurrDayTime()
    {
        var local = TimeZoneInfo.ConvertTime(_clock.GetUtcNow(), _clock.LocalTimeZone);
        return local.Year * 10000 + local.DayOfYear;
    }

    // A day stamp never moves back: a claim made with the clock set back must not reopen a later day's claim.
    public static void SetDaily_FreeCoin()
    {
        _prefs.SetInt(KEY_DAILY_FREECOIN, Math.Max(GetDaily_FreeCoin(), GetCurrDayTime()));
        _prefs.Save();
    }

    public static int GetDaily_FreeCoin() => _prefs.GetInt(KEY_DAILY_FREECOIN, 0);
    public static bool CheckDaily_FreeCoin() => GetDaily_FreeCoin() < GetCurrDayTime();

    public static void SetDaily_VideoCoin()
    {
        _prefs.SetInt(KEY_DAILY_VIDEOCOIN, Math.Max(GetDaily_VideoCoin(), GetCurrDayTime()));
        _prefs.Save();
    }

    public static int GetDaily_VideoCoin() => _prefs.GetInt(KEY_DAILY_VIDEOCOIN, 0);
    public static bool CheckDaily_VideoCoin() => GetDaily_VideoCoin() < GetCurrDayTime();

    public static int GetDaily_VideoCoin_Count() => _prefs.GetInt(KEY_DAILY_VIDEOCOIN_COUNT, DAILY_VIDEOCOIN_MAX);

    public static void SetDaily_VideoCoin_Count(int count)
    {
        _prefs.SetInt(KEY_DAILY_VIDEOCOIN_COUNT, count);
        _prefs.Save();
    }

    /// <summary>Counts one video-coin claim; at 0 left nothing changes.</summary>
    public static void SetDaily_VideoCoin_AddCount()
    {
        var left = GetDaily_VideoCoin_Count();
        if (left > 0) SetDaily_VideoCoin_Count(left - 1);
    }

    // ---- formatting ----

    /// <summary>hh:mm:ss with hours not limited to two digits (171600 gives 47:40:00).</summary>
    public static string FormatTime(int seconds)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    // ---- helpers ----

    private static void SetFlag(string key)
    {
        _prefs.SetInt(key, 1);
        _prefs.Save();
    }

    private static bool GetFlag(string key) => _prefs.GetInt(key, 0) == 1;
}
