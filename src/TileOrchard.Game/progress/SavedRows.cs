using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress;

/// <summary>
/// The start-up check of the saved rows, before anything reads them. A row that cannot be read as what it
/// holds (a text where a count belongs, a time stamp that is no number) is copied aside under its key with
/// ".damaged" after it, logged once with its key, and dropped, so the default is used; a count out of its
/// range (negative coins or boosters, a level outside the game) is brought into range with a log line.
/// Nothing here ever throws: a damaged save must never stop the game from starting.
/// </summary>
public static class SavedRows
{
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>Rows that hold an integer.</summary>
    public static IEnumerable<string> IntKeys =>
    [
        KEY_COIN, KEY_SOUND, KEY_MUSIC, KEY_REDUCE_MOTION, KEY_PIGGYBANK, KEY_CHEST_COUNTSTAR, KEY_CURR_LEVEL, KEY_GAME_PASS, KEY_IS_ROOKIE,
        KEY_WITHDRAW_GUIDE, KEY_RATE, KEY_REMOVE_AD, KEY_DAILY_FREECOIN, KEY_DAILY_VIDEOCOIN, KEY_DAILY_VIDEOCOIN_COUNT,
        "tut_1", "tut_2", "tut_3", "tut_4",
        .. Enum.GetNames<TUT>(), .. Enum.GetNames<ITEMHELP_TYPE>(), .. Enum.GetNames<IAP_ID>().Select(n => KEY_IAP_PREFIX + n),
    ];

    /// <summary>Rows that hold a text. The owed ledgers check their own entries when they are settled.</summary>
    public static IEnumerable<string> TextKeys => [KEY_SPIN_LASTTIME, KEY_LEVELSTAR, PendingPurchases.KEY, PendingPurchases.KEY_RECORDED, SpinLedger.KEY];

    /// <summary>Sets aside every row of the wrong kind, and the texts that do not parse. Returns the keys set aside.</summary>
    public static List<string> SetAsideUnreadable(IPreferences prefs, Log? log)
    {
        var aside = new List<string>();
        foreach (var key in IntKeys)
            if (prefs.HasKey(key) && !HoldsInt(prefs, key)) aside.Add(key);
        foreach (var key in TextKeys)
        {
            if (!prefs.HasKey(key)) continue;
            if (!HoldsText(prefs, key)) aside.Add(key);
            else if (key == KEY_SPIN_LASTTIME
                && !long.TryParse(prefs.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) aside.Add(key);
            else if (key == KEY_LEVELSTAR && ReadLevelStarsRecord(prefs.GetString(key, "[]"), new OrderedDictionary<int, int>()) is > 0)
            {
                // The whole record is copied aside; the readable stars stay, rewritten without what was not.
                KeepCopy(prefs, key, log, "has entries that cannot be read", drop: false);
                var readable = new OrderedDictionary<int, int>();
                ReadLevelStarsRecord(prefs.GetString(key, "[]"), readable);
                prefs.SetString(key, WriteLevelStarsRecord(readable));
                prefs.Save();
            }
        }
        foreach (var key in aside) KeepCopy(prefs, key, log, "cannot be read", drop: true);
        if (aside.Contains(PendingPurchases.KEY)) NotificationPopup.ShowWhenUp(PendingPurchases.DAMAGED_NOTICE);
        if (aside.Count > 0) prefs.Save();
        return aside;
    }

    /// <summary>Brings counts outside their range back into it, with a log line each.</summary>
    public static void ClampOutOfRange(IPreferences prefs, Log? log)
    {
        bool changed = false;
        void Clamp(string key, int min, int max)
        {
            if (!prefs.HasKey(key)) return;
            int v = prefs.GetInt(key, min);
            if (v >= min && v <= max) return;
            int to = Math.Clamp(v, min, max);
            log?.Warning($"save row \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, out of range: {to.ToString(CultureInfo.InvariantCulture)} used");
            prefs.SetInt(key, to);
            changed = true;
        }
        Clamp(KEY_COIN, 0, int.MaxValue);
        Clamp(KEY_PIGGYBANK, 0, int.MaxValue);
        foreach (var booster in Enum.GetNames<ITEMHELP_TYPE>()) Clamp(booster, 0, int.MaxValue);
        Clamp(KEY_DAILY_VIDEOCOIN_COUNT, 0, DAILY_VIDEOCOIN_MAX);
        // After the first pass the next level counts on past the last one; before it, it is one of the levels.
        bool passed = prefs.GetInt(KEY_GAME_PASS, 0) == 1;
        Clamp(KEY_CURR_LEVEL, 1, passed ? int.MaxValue : GameData.MAX_LEVEL);
        if (changed) prefs.Save();
    }

    // A stored int cannot read as both defaults, whatever the store; any other kind reads as the default.
    private static bool HoldsInt(IPreferences prefs, string key) =>
        prefs.GetInt(key, int.MinValue) != int.MinValue || prefs.GetInt(key, int.MaxValue) != int.MaxValue;

    private static bool HoldsText(IPreferences prefs, string key) =>
        prefs.GetString(key, "\0a") != "\0a" || prefs.GetString(key, "\0b") != "\0b";

    private static void KeepCopy(IPreferences prefs, string key, Log? log, string why, bool drop)
    {
        string raw = HoldsText(prefs, key) ? prefs.GetString(key, "")
            : HoldsInt(prefs, key) ? prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture) : "";
        var aside = key + DAMAGED_SUFFIX;
        var earlier = prefs.GetString(aside, "");
        prefs.SetString(aside, earlier.Length == 0 ? raw : earlier + "\n" + raw);
        if (drop) prefs.DeleteKey(key);
        log?.Warning($"save row \"{key}\" {why} ({Shown(raw)}): kept aside as \"{aside}\"{(drop ? ", the default is used" : "")}");
    }

    private static string Shown(string raw) => raw.Length <= 60 ? raw : raw[..60] + "...";
}
