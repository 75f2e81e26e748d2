namespace TileOrchard.Engine.Tests.Storage;

public class SqlitePreferencesTests
{
    /// <summary>
    /// Keys and values that break careless text handling: an empty key, quotes, control characters,
    /// characters outside the basic plane, and very long text. The embedded NULs would cut a value
    /// short if it were passed as a zero-terminated string. One test writes the whole list and
    /// reads it back.
    /// </summary>
    private static readonly (string Key, string Value)[] OddKeys =
    [
        ("", "empty key"),
        ("\"double\" and 'single' quotes", "q"),
        ("nul\0inside", "value with \0 too"),
        ("tab\tnew\nline", "t"),
        ("emoji \U0001F34E", "\U0001F34F"),
        (new string('k', 100_000), "a very long key"),
        ("long value", new string('\u00e9', 5_000_000)), // 10 MB of UTF-8
    ];

    [Fact]
    public void Saved_values_survive_a_reopen_with_their_types()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var log = new List<string>();
        using (var prefs = new SqlitePreferences(db, log.Add))
        {
            prefs.SetInt("coin", 250);
            prefs.SetInt("negative", int.MinValue);
            prefs.SetString("levelStar", "[\"3_3\",\"1_2\"]");
            prefs.SetString("empty", "");
            prefs.SetString("unicode", "ti\u1ebfng Vi\u1ec7t \u91d1\u5e01");
            // Keys are data, never SQL.
            prefs.SetString("x'); DROP TABLE prefs; --", "still here");
            foreach (var (key, value) in OddKeys) prefs.SetString(key, value);
            // Both sets happen before the one Save, so the later string has to replace the pending
            // int instead of standing beside it.
            prefs.SetInt("switched", 1);
            prefs.SetString("switched", "now text");
            prefs.Save();
        }

        using var again = new SqlitePreferences(db, log.Add);
        Assert.True(again.IsPersistent);
        Assert.Equal(250, again.GetInt("coin"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("[\"3_3\",\"1_2\"]", again.GetString("levelStar"));
        Assert.True(again.HasKey("empty"));
        // The fallback differs from the stored value, so a stored empty string cannot be mistaken
        // for a missing key.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("ti\u1ebfng Vi\u1ec7t \u91d1\u5e01", again.GetString("unicode"));
        Assert.Equal("still here", again.GetString("x'); DROP TABLE prefs; --"));
        foreach (var (key, value) in OddKeys) Assert.Equal(value, again.GetString(key, "lost"));
        // A key holds one type: the string replaced the int, and a get of the other type gives the default.
        Assert.Equal("now text", again.GetString("switched"));
        Assert.Equal(-7, again.GetInt("switched", -7));
        Assert.Equal(-7, again.GetInt("levelStar", -7));
        Assert.False(again.HasKey("missing"));
        Assert.Empty(log);
    }

    [Fact]
    public void Sets_are_visible_at_once_but_reach_the_file_only_on_save()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        using var writer = new SqlitePreferences(db);
        writer.SetInt("coin", 5);
        Assert.Equal(5, writer.GetInt("coin"));
        // The reader has its own connection and loads from the file, so it shows what is committed
        // while the writer already answers 5 from memory.
        using (var reader = new SqlitePreferences(db)) Assert.False(reader.HasKey("coin"));

        writer.Save();
        using (var reader = new SqlitePreferences(db)) Assert.Equal(5, reader.GetInt("coin"));
    }

    [Fact]
    public void Deletes_are_saved_like_sets()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        using (var prefs = new SqlitePreferences(db))
        {
            prefs.SetInt("a", 1); prefs.SetInt("b", 2); prefs.SetString("c", "3");
            prefs.Save();
            // The key was written by the save before, so this delete has to remove a row from the
            // file, not just cancel a pending set.
            prefs.DeleteKey("a");
            prefs.Save();
        }
        using (var prefs = new SqlitePreferences(db))
        {
            Assert.False(prefs.HasKey("a"));
            Assert.Equal(2, prefs.GetInt("b"));
            // Clears b and c, which came from the file. Order matters within the pending changes:
            // were the clear applied last, the set that follows would be lost.
            prefs.DeleteAll();
            prefs.SetInt("after", 9); // a set after DeleteAll in the same save survives it
            prefs.Save();
        }
        using (var prefs = new SqlitePreferences(db))
        {
            Assert.False(prefs.HasKey("b"));
            Assert.False(prefs.HasKey("c"));
            Assert.Equal(9, prefs.GetInt("after"));
        }
    }

    [Fact]
    public void Dispose_saves_what_is_still_pending()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        // No Save is called. The using statement disposes the store as it ends, before the next
        // line opens the file again.
        using (var prefs = new SqlitePreferences(db)) prefs.SetInt("coin", 42);
        using var again = new SqlitePreferences(db);
        Assert.Equal(42, again.GetInt("coin"));
    }

    [Fact]
    public void The_file_is_kept_in_wal_mode_with_full_sync()
    {
        using var dir = new TempFolder();
        using var prefs = new SqlitePreferences(dir.File("progress.db"));
        Assert.Equal("wal", prefs.QueryPragma("journal_mode"));
        Assert.Equal("2", prefs.QueryPragma("synchronous")); // FULL
        Assert.Equal("5000", prefs.QueryPragma("busy_timeout"));
    }

    [Fact]
    public void The_data_directory_override_is_where_the_file_goes()
    {
        using var dir = new TempFolder();
        // Neither of the two folder levels exists yet, so opening the store has to create both.
        var nested = Path.Combine(dir.Path, "custom", "place");
        using var prefs = SqlitePreferences.OpenInDataDirectory(nested);
        Assert.Equal(Path.Combine(Path.GetFullPath(nested), SqlitePreferences.DefaultFileName), prefs.FilePath);
        Assert.True(File.Exists(prefs.FilePath));
    }

    [Fact]
    public void A_save_that_fails_keeps_its_changes_for_the_next_save()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var log = new List<string>();
        using var prefs = new SqlitePreferences(db, log.Add);
        prefs.SetInt("coin", 1);
        prefs.Save();

        // A full disk: the file may not grow by a single page.
        var pages = prefs.QueryPragma("page_count");
        // The limit is set to the present size, so a write that needs one more page fails with
        // SQLite's full error. It holds for this connection only, which is why other stores can
        // still open the file below.
        prefs.QueryPragma($"max_page_count = {pages}");
        // 64 KB of text cannot fit in the few pages the file has. The small change to coin might
        // fit alone, but it shares a save with this text and must fail with it.
        var big = new string('s', 64 * 1024);
        prefs.SetInt("coin", 2);
        prefs.SetString("levelStar", big);
        prefs.Save();
        // The long text is still pending from the failed save, so this save fails as well, and
        // coin now waits as 3 instead of 2.
        prefs.SetInt("coin", 3);
        prefs.Save();
        Assert.Single(log); // one line for a run of failures, not one per save
        Assert.Contains("not saved", log[0]);
        Assert.Equal(3, prefs.GetInt("coin"));
        using (var meanwhile = new SqlitePreferences(db)) Assert.Equal(1, meanwhile.GetInt("coin")); // nothing half-written

        prefs.QueryPragma("max_page_count = 1000000");
        // Nothing is set between raising the limit and this save. What it writes, coin 3 and the
        // long text, can come only from changes kept after the failures.
        prefs.Save();
        Assert.Null(prefs.QuarantinedPath); // a failed write is not damage
        using var again = new SqlitePreferences(db);
        Assert.Equal(3, again.GetInt("coin"));
        Assert.Equal(big, again.GetString("levelStar"));
    }

    [Fact]
    public void Saves_over_and_over_on_one_connection_write_each_change_and_say_why_one_failed()
    {
        // The save's statements are prepared once and bound again at every save, texts through one kept buffer:
        // every round must land exactly, whatever the previous round left bound.
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        // Long and short texts alternate so that leftovers in a reused buffer would show: the
        // empty string follows "short", and a short text follows the 40,000 two-byte characters
        // (80,000 bytes of UTF-8).
        string[] texts = ["short", "", new string('\u00e9', 40_000), "\u91d1\u5e01 \U0001F34E", "nul\0inside", "after the long ones"];
        using var prefs = new SqlitePreferences(db);
        // Six texts twice give 12 rounds, so the first text also gets written after the last one.
        for (var round = 0; round < texts.Length * 2; round++)
        {
            prefs.SetInt("piggy", round * 10);
            prefs.SetString("note", texts[round % texts.Length]);
            // The key changes type in each round, int on even and string on odd, so a value left
            // bound from the round before would come back with the wrong type.
            if (round % 2 == 0) prefs.SetInt("switch", round); else prefs.SetString("switch", $"text {round}");
            // Set in rounds 0, 3, 6 and 9 and deleted in the others. Rounds such as 2 delete a key
            // that is already gone, which must do no harm to the save.
            if (round % 3 == 0) prefs.SetString("gone", "here"); else prefs.DeleteKey("gone");
            prefs.Save();

            // A new reader in each round checks the file itself; the writer would answer from its
            // memory even if the save had failed.
            using var reader = new SqlitePreferences(db);
            Assert.Equal(round * 10, reader.GetInt("piggy"));
            Assert.Equal(texts[round % texts.Length], reader.GetString("note", "lost"));
            if (round % 2 == 0) Assert.Equal(round, reader.GetInt("switch", -1));
            else Assert.Equal($"text {round}", reader.GetString("switch"));
            Assert.Equal(round % 3 == 0, reader.HasKey("gone"));
        }

        // A full disk: the whole save is undone, the reason is SQLite's own words (what the banner shows), and
        // the next save after room is made writes it.
        prefs.QueryPragma($"max_page_count = {prefs.QueryPragma("page_count")}");
        // This small change would need no new page, but it is saved together with the long note
        // and has to be undone with it.
        prefs.SetInt("piggy", 999);
        prefs.SetString("note", new string('x', 100_000));
        prefs.Save();
        Assert.Equal("database or disk is full", prefs.SaveProblem);
        // The last good round was number 11, so the file must still hold 11 * 10 = 110 and not
        // 999.
        using (var reader = new SqlitePreferences(db)) Assert.Equal((texts.Length * 2 - 1) * 10, reader.GetInt("piggy"));
        prefs.QueryPragma("max_page_count = 1000000");
        // Replaces the pending 999. The note is not set again, so its 100,000 characters checked
        // below must come from the failed save.
        prefs.SetInt("piggy", 1000);
        prefs.Save();
        Assert.Null(prefs.SaveProblem);
        using (var reader = new SqlitePreferences(db))
        {
            Assert.Equal(1000, reader.GetInt("piggy"));
            Assert.Equal(100_000, reader.GetString("note").Length);
        }
    }

    /// <summary>
    /// Which files the test deletes. In WAL mode SQLite keeps -wal and -shm files beside the
    /// database, and the store has to recover whether or not they are left behind.
    /// </summary>
    public enum Removed { FileOnly, FileAndJournal }

    [Theory]
    [InlineData(Removed.FileOnly, true)]
    [InlineData(Removed.FileAndJournal, true)]
    [InlineData(Removed.FileOnly, false)] // nothing pending: the save at exit still puts the file back
    public void A_file_removed_while_open_is_written_again_from_memory(Removed removed, bool changeAfter)
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var log = new List<string>();
        using (var prefs = new SqlitePreferences(db, log.Add))
        {
            prefs.SetInt("coin", 1);
            prefs.SetString("levelStar", "[\"1_3\"]");
            prefs.Save();

            // The store still holds its connection to the deleted file. Writing on through it
            // would leave nothing at this path, so Save has to notice the loss and build a new
            // file from the values in memory.
            File.Delete(db);
            if (removed == Removed.FileAndJournal) { File.Delete(db + "-wal"); File.Delete(db + "-shm"); }
            if (changeAfter) prefs.SetInt("coin", 2);
            // With changeAfter false there is nothing new to write, yet this call must still look
            // for the file and restore it.
            prefs.Save();
            Assert.True(File.Exists(db));
            Assert.Contains("removed while the game ran", Assert.Single(log));
            Assert.True(prefs.IsPersistent);
        }

        using var again = new SqlitePreferences(db, log.Add);
        Assert.Equal(changeAfter ? 2 : 1, again.GetInt("coin"));
        Assert.Equal("[\"1_3\"]", again.GetString("levelStar")); // keys not changed since came back too
        // The list is shared with the reopened store, so a count of one also shows that the
        // rebuilt file opened without complaint.
        Assert.Single(log);
    }
}
