/*
 * Plants bad rows in the real SQLite progress file and then starts the game on it, to check what
 * is loaded, logged, stored and told to the player. A test first writes its row through a plain
 * connection, past the store's own checks, and only then starts the process, since the rows are
 * judged during the start. Unreadable rows give way to defaults and leave a copy, while readable
 * numbers outside their limits are pulled to the nearest one. The loaded values live in statics,
 * which is why the class belongs to the static-state collection.
 */
using Microsoft.Data.Sqlite;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress;

/// <summary>
/// Save rows that cannot be read, or hold a value out of range, on the real progress file: the game starts
/// cleanly, the row is copied aside under its key with ".damaged" and logged once, and the default is used.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class DamagedRowsTests : SavedFolderTest
{
    /// <summary>
    /// Null until Start runs. A restart puts a new host here, so its log lines are those of the
    /// latest start alone.
    /// </summary>
    private HeadlessHost _host = null!;

    /// <summary>Writes one row as something other than the game would have, straight into the file.</summary>
    private void WriteRow(string key, object? intValue, object? textValue)
    {
        // Opening and saving the real store creates the file and its prefs table, without which
        // the INSERT would fail. It is disposed before the second connection opens.
        using (var first = new SqlitePreferences(Folder.File(SqlitePreferences.DefaultFileName))) first.Save();
        // With pooling on, the file could stay open after the dispose and get in the way of the
        // store that opens it next.
        using var c = new SqliteConnection($"Data Source={Folder.File(SqlitePreferences.DefaultFileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // SQLite columns take values of other types, so a text, a real or a blob can be put where
        // the game would write an integer. REPLACE also overwrites a row that is already there
        // under the key.
        cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES ($k, $i, $t)";
        cmd.Parameters.AddWithValue("$k", key);
        // A parameter with a C# null is refused by the SQLite provider; DBNull writes a real NULL.
        cmd.Parameters.AddWithValue("$i", intValue ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$t", textValue ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the returned store and must dispose it before starting again on the same
    /// folder.
    /// </summary>
    private SqlitePreferences Start() => StartProcess(_host = new HeadlessHost());

    /// <summary>
    /// Columns are the key, the integer column and the text column. The plain integers for the spin
    /// time, the stars and the owed purchases are unreadable because those values are kept as text.
    /// Well-formed JSON can be refused too, when its shape or content does not fit.
    /// </summary>
    public static TheoryData<string, object?, object?> Unreadable => new()
    {
        { KEY_COIN, null, "lots" },                       // a text where a count belongs
        { KEY_COIN, 99_999_999_999L, null },              // an integer no count can hold
        { KEY_COIN, 3.5, null },                          // a real number
        { "UNDO", new byte[] { 1, 2, 3 }, null },         // bytes
        { KEY_SPIN_LASTTIME, null, "soon" },              // a time stamp that is no number
        { KEY_SPIN_LASTTIME, 5, null },
        { KEY_LEVELSTAR, 12, null },
        { PendingPurchases.KEY, 7, null },
        { PendingPurchases.KEY, null, "[{\"serial\":1,\"pack\":\"coin_1000\",\"li" },   // half written
        { PendingPurchases.KEY, null, "[{\"serial\":\"1\",\"pack\":\"coin_1000\",\"lines\":[[0,\"x\"]]}]" }, // the wrong shape
        { PendingPurchases.KEY, null, "{\"what\":true}" },
        { SpinLedger.KEY, null, "[{\"serial\":1,\"spin\":\"wheel\",\"lines\":[[9,50]]}]" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_row_starts_cleanly_with_its_copy_kept_aside_its_line_logged_and_the_default(string key, object? intValue, object? textValue)
    {
        // The same defaults are checked whichever row is bad, so one damaged row must neither stop
        // the start nor disturb the other values.
        WriteRow(key, intValue, textValue);
        var store = Start();
        Assert.Equal(100, currCoin);
        Assert.Equal(3, GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
        Assert.Equal(0, GetSpinLastTime());
        Assert.Empty(currDic_LevelStars);
        Assert.Equal(0, PendingPurchases.Count);
        Assert.Single(_host.LogLines, l => l.Contains($"\"{key}\"") && l.Contains("kept aside"));
        Assert.True(store.HasKey(key + ".damaged"), "no copy kept aside");
        // A lost record of purchases matters to the player, so it must also queue a notice and not
        // only a log line.
        if (key == PendingPurchases.KEY) Assert.Contains(PendingPurchases.DAMAGED_NOTICE, NotificationPopup.Waiting);
        store.Dispose();

        // Kept aside once: the next start finds nothing to say.
        var again = Start();
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("kept aside"));
        Assert.True(again.HasKey(key + ".damaged"));
        again.Dispose();
    }

    [Fact]
    public void A_record_with_some_unreadable_stars_keeps_the_readable_ones_and_a_copy_of_the_whole()
    {
        // "two" lacks the level_star form and is dropped; the others load as level 1 with 3 stars
        // and level 4 with 1. The row is rewritten without the bad entry, while the copy keeps the
        // text exactly as it was.
        WriteRow(KEY_LEVELSTAR, null, "[\"1_3\",\"two\",\"4_1\"]");
        using var store = Start();
        Assert.Equal([(1, 3), (4, 1)], currDic_LevelStars.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("[\"1_3\",\"two\",\"4_1\"]", store.GetString(KEY_LEVELSTAR + ".damaged"));
        Assert.Equal("[\"1_3\",\"4_1\"]", store.GetString(KEY_LEVELSTAR));
    }

    /// <summary>
    /// Columns are the key, the stored number and the number expected after the start. Level 5000
    /// falls back to the last level here because no row says the first pass is over.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { KEY_COIN, -5000, 0 },
        { "SHUFFLE", -3, 0 },
        { KEY_PIGGYBANK, -1, 0 },
        { KEY_CURR_LEVEL, 0, 1 },
        { KEY_CURR_LEVEL, -7, 1 },
        { KEY_CURR_LEVEL, 5000, GameData.MAX_LEVEL },
        { KEY_DAILY_VIDEOCOIN_COUNT, 99, DAILY_VIDEOCOIN_MAX },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_brought_into_range_with_a_line(string key, int stored, int used)
    {
        WriteRow(key, stored, null);
        using var store = Start();
        // The store is read back to show that the corrected number was written, not just used in
        // memory. The int.MinValue fallback makes a missing row fail instead of passing for a 0.
        Assert.Equal(used, store.GetInt(key, int.MinValue));
        Assert.Single(_host.LogLines, l => l.Contains($"\"{key}\"") && l.Contains("out of range"));
        if (key == KEY_COIN) Assert.Equal(0, currCoin);
        if (key == KEY_CURR_LEVEL) Assert.Equal(used, currLevel);
    }

    [Fact]
    public void After_the_last_level_was_passed_the_next_level_counts_on()
    {
        // This flag lifts the upper limit on the level. Without it the row below would be cut to
        // MAX_LEVEL, as in the cases above.
        WriteRow(KEY_GAME_PASS, 1, null);
        WriteRow(KEY_CURR_LEVEL, GameData.MAX_LEVEL + 40, null);
        using var store = Start();
        Assert.Equal(GameData.MAX_LEVEL + 40, currLevel);
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("out of range"));
    }

    [Fact]
    public void An_owed_purchase_kept_aside_is_said_on_the_first_toasts_that_come_up_and_only_there()
    {
        WriteRow(PendingPurchases.KEY, null, "[{\"serial\":\"1\"");
        // No toasts exist yet at this point, so the notice has to wait in the static queue until a
        // popup is built and a frame runs.
        using var store = Start();
        var toasts = NotificationPopup.Build(_host.Runtime);
        _host.Frame();
        Assert.Equal([PendingPurchases.DAMAGED_NOTICE], toasts.Toasts.Select(t => t.Content));
        // Showing the notice takes it out of the queue, so toasts built later do not repeat it.
        Assert.Empty(NotificationPopup.Waiting);
    }
}
