/*
 * Checks what SqlitePreferences does when its database cannot be used as it stands: the damaged
 * file is moved aside and a new store begun, values are held in memory where no file can be made,
 * and single unreadable rows are copied to another key. Each test makes the damage itself, with
 * raw bytes or with a second SQLite connection, then opens or saves the store and reads its
 * values, its log and the files on disk. Stores and connections are closed before their files are
 * read or reopened, except where a test needs the file open.
 */
using Microsoft.Data.Sqlite;

namespace TileOrchard.Engine.Tests.Storage;

public class DamagedStoreTests
{
    /// <summary>
    /// The kinds fail at different depths: no SQLite header at all, a sound start with noise after
    /// it, a header with nothing behind it, and a sound database with the wrong columns.
    /// </summary>
    public enum Damage { RandomBytes, GarbageInsideValidFile, HeaderOnly, ForeignTable }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.GarbageInsideValidFile)]
    [InlineData(Damage.HeaderOnly)]
    [InlineData(Damage.ForeignTable)]
    public void A_damaged_file_is_set_aside_and_the_game_starts_with_defaults(Damage damage)
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        // The fixed seed gives the same noise in every run, so a failure can be repeated.
        var rng = new Random(1234);
        switch (damage)
        {
            case Damage.RandomBytes:
                var bytes = new byte[64 * 1024];
                rng.NextBytes(bytes);
                File.WriteAllBytes(db, bytes);
                break;
            case Damage.GarbageInsideValidFile:
                using (var prefs = new SqlitePreferences(db))
                {
                    // 400 values of 200 characters make at least 80,000 bytes, far more than the
                    // 8,192 left whole below. They include key1, so the later check that key1 is
                    // missing shows that the store really started afresh.
                    for (var i = 0; i < 400; i++) prefs.SetString($"key{i}", new string('x', 200));
                    prefs.Save();
                }
                Assert.False(File.Exists(db + "-wal")); // checkpointed at close, so the damage below is all there is
                var content = File.ReadAllBytes(db);
                // Keeps the first 8,192 bytes, two pages at SQLite's default size, and overwrites
                // the rest, so the header still looks right.
                var garbage = new byte[content.Length - 4096 * 2];
                rng.NextBytes(garbage);
                garbage.CopyTo(content, 4096 * 2);
                File.WriteAllBytes(db, content);
                break;
            case Damage.HeaderOnly:
                // The \0 is the 16th byte of SQLite's file signature; with 100 zero bytes after it
                // the file is 116 bytes long.
                File.WriteAllBytes(db, "SQLite format 3\0"u8.ToArray().Concat(new byte[100]).ToArray());
                break;
            // Pooling is off so that disposing the connection really closes the file; a pooled
            // connection could hold it open while the store tries to move it.
            case Damage.ForeignTable:
                // A sound database, but its prefs table is not one we can read progress from.
                using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    other.Open();
                    using var cmd = other.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (k TEXT, v TEXT); INSERT INTO prefs VALUES ('key1', 'x')";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        // Read before the store opens, since opening it moves the file away.
        var damagedBytes = File.ReadAllBytes(db);

        var log = new List<string>();
        using (var prefs = new SqlitePreferences(db, log.Add))
        {
            Assert.True(prefs.IsPersistent);
            Assert.False(prefs.HasKey("key1"));
            Assert.Equal(100, prefs.GetInt("coin", 100));

            var line = Assert.Single(log);
            Assert.Contains("progress store damaged", line);
            Assert.DoesNotContain("\n", line);
            Assert.Contains("starting with default progress", line);
            Assert.NotNull(prefs.QuarantinedPath);
            Assert.Contains(Path.GetFileName(prefs.QuarantinedPath!), line);
            // The name ends in eight and six digits; the $ also rules out a number added after
            // them, as no earlier file has taken the name.
            Assert.Matches(@"progress\.db\.damaged-\d{8}-\d{6}$", prefs.QuarantinedPath);
            if (damage == Damage.ForeignTable) Assert.Equal("x", ForeignValue(prefs.QuarantinedPath!)); // opened, so its header may differ
            else Assert.Equal(damagedBytes, File.ReadAllBytes(prefs.QuarantinedPath!));
            prefs.SetInt("coin", 7);
            prefs.Save();
        }

        // The fresh file is a working store.
        using var again = new SqlitePreferences(db, log.Add);
        Assert.Equal(7, again.GetInt("coin"));
        // The second open writes to the same log, so a single line still there means it found
        // nothing to report.
        Assert.Single(log);
    }

    /// <summary>
    /// Opens the set-aside file read-only, so that looking at it cannot alter it. Returns null if
    /// the row is missing.
    /// </summary>
    private static string? ForeignValue(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT v FROM prefs WHERE k = 'key1'";
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>
    /// A SQLite database can be up to three files: the main one, -wal and -shm. Each row occupies
    /// one of these names, and each time the store must move on to the name ending in "-2" and
    /// leave the existing file as it was.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void The_file_set_aside_takes_a_name_none_of_whose_three_parts_is_taken(string takenPart)
    {
        // A journal left under the name would be replayed into the set-aside file by whoever opens it.
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var junk = new byte[8192];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(db, junk);
        // The fixed clock makes the stamp in the name predictable, so the test can occupy that
        // name beforehand.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 20, 8, 30, 15, TimeSpan.Zero));
        var earlier = db + ".damaged-20261220-083015";
        File.WriteAllText(earlier + takenPart, "set aside before");

        var log = new List<string>();
        using var prefs = new SqlitePreferences(db, log.Add, clock);
        Assert.Equal(earlier + "-2", prefs.QuarantinedPath);
        Assert.Equal(junk, File.ReadAllBytes(earlier + "-2"));
        Assert.Equal("set aside before", File.ReadAllText(earlier + takenPart));
        Assert.Contains("moved to", Assert.Single(log));
        Assert.True(prefs.IsPersistent);
    }

    /// <summary>
    /// Overrides only the UTC time, so the expected name does not depend on the machine's time
    /// zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void A_copy_whose_journal_still_holds_the_pages_is_read_not_set_aside()
    {
        // A backup taken while the game had the file open: the latest pages live in the -wal, and SQLite
        // reads them from there even though the main file is junk. That is not damage.
        using var dir = new TempFolder();
        var live = dir.File("live.db");
        var db = dir.File("progress.db");
        using (var prefs = new SqlitePreferences(live))
        {
            prefs.SetInt("coin", 321);
            prefs.Save();
            // Copied while the store is still open, because closing it checkpoints the -wal into
            // the main file and removes it. SQLite finds a journal by the database's name, so the
            // copies are named after db.
            File.Copy(live + "-wal", db + "-wal");
            File.Copy(live + "-shm", db + "-shm");
        }
        var junk = new byte[8192];
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(db, junk);

        var log = new List<string>();
        using var copy = new SqlitePreferences(db, log.Add);
        Assert.Equal(321, copy.GetInt("coin"));
        Assert.Null(copy.QuarantinedPath);
        Assert.Empty(log);
    }

    [Fact]
    public void A_store_that_cannot_be_created_runs_on_memory_and_says_so()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new List<string>();
        // The path runs through an ordinary file, so the folder the database needs can be neither
        // found nor created.
        using var prefs = new SqlitePreferences(Path.Combine(blocker, "progress.db"), log.Add);
        Assert.False(prefs.IsPersistent);
        prefs.SetInt("coin", 3);
        prefs.Save();
        Assert.Equal(3, prefs.GetInt("coin"));
        // Saving has been tried by now as well, and there is still only one line.
        Assert.Contains("will not be kept", Assert.Single(log));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker)); // nothing moved
    }

    [Fact]
    public void A_file_that_goes_bad_while_open_is_set_aside_and_rewritten_from_memory()
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        var log = new List<string>();
        using var prefs = new SqlitePreferences(db, log.Add);
        prefs.SetInt("coin", 10);
        prefs.SetString("levelStar", "[\"1_3\"]");
        prefs.Save();

        // Something else mangles the schema under the open store.
        using (var vandal = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            vandal.Open();
            using var cmd = vandal.CreateCommand();
            // writable_schema allows the edit of sqlite_schema, which leaves a CREATE TABLE that
            // cannot be parsed. The new schema_version makes other connections read the schema
            // again, so the open store meets the damage at its next use of the file.
            cmd.CommandText =
                "PRAGMA writable_schema = ON;" +
                "UPDATE sqlite_schema SET sql = 'CREATE TABLE prefs (garbage' WHERE name = 'prefs';" +
                "PRAGMA schema_version = 999;";
            cmd.ExecuteNonQuery();
        }

        // Only coin changes here. If the rewrite took just the changed keys, levelStar would be
        // lost, which the last check would show.
        prefs.SetInt("coin", 11);
        prefs.Save();

        Assert.Contains(log, l => l.Contains("damaged while saving"));
        Assert.NotNull(prefs.QuarantinedPath);
        // Closes the store before the file is opened again. The using declaration disposes it a
        // second time at the end of the method, so Dispose must bear being called twice.
        prefs.Dispose();
        using var again = new SqlitePreferences(db);
        Assert.Equal(11, again.GetInt("coin"));
        Assert.Equal("[\"1_3\"]", again.GetString("levelStar")); // unchanged keys came along too
    }

    /// <summary>
    /// The values do not fit an int or a text: 99,999,999,999 is above the int limit of
    /// 2,147,483,647, -3,000,000,000 is below the lower one, 2.5 is not whole, and the blob is kept
    /// as hex, bytes 0xAB 0x01 becoming "AB01".
    /// </summary>
    [Theory]
    [InlineData(99_999_999_999L, null, "99999999999")]
    [InlineData(-3_000_000_000L, null, "-3000000000")]
    [InlineData(2.5, null, "2.5")]
    [InlineData(null, new byte[] { 0xAB, 0x01 }, "AB01")]
    public void A_row_that_cannot_be_read_is_kept_aside_under_its_key_and_logged_once(object? intValue, object? textValue, string kept)
    {
        using var dir = new TempFolder();
        var db = dir.File("progress.db");
        // This first open creates the table that the raw INSERT below needs, along with a good row
        // that must survive beside the bad one.
        using (var prefs = new SqlitePreferences(db))
        {
            prefs.SetInt("fine", 7);
            prefs.Save();
        }
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, int_value, text_value) VALUES ('coin', $i, $t)";
            // A parameter takes DBNull.Value for SQL NULL; a plain null would count as a value not
            // set.
            cmd.Parameters.AddWithValue("$i", intValue ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$t", textValue ?? DBNull.Value);
            cmd.ExecuteNonQuery();
        }

        var log = new List<string>();
        // Save is not called in this block, so the copy found by the next open was written by the
        // store on its own.
        using (var prefs = new SqlitePreferences(db, log.Add))
        {
            Assert.False(prefs.HasKey("coin"));
            Assert.Equal(100, prefs.GetInt("coin", 100));
            Assert.Equal(kept, prefs.GetString("coin.damaged"));
            Assert.Equal(7, prefs.GetInt("fine"));
            Assert.Equal(["coin"], prefs.DamagedRows);
            Assert.Contains(log, l => l.Contains("\"coin\"") && l.Contains("kept aside as \"coin.damaged\""));
        }
        // Written at once: the next open finds the copy and nothing more to say.
        log.Clear();
        using var again = new SqlitePreferences(db, log.Add);
        Assert.Equal(kept, again.GetString("coin.damaged"));
        Assert.Empty(log);
    }
}
