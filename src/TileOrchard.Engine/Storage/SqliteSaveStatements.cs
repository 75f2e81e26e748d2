using System.Buffers;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TileOrchard.Engine;

/// <summary>
/// The statements a save runs, prepared once on a connection and stepped through SQLite's own calls: the progress
/// is saved at every cleared triple, and a command with its parameters per save (as <see cref="SqliteCommand"/>
/// makes them) costs a few kilobytes each time. Keys and texts are encoded into a kept buffer and ints bound as
/// they are, so a save of keys written before allocates nothing. Failures come out as the same
/// <see cref="SqliteException"/> (code and SQLite's own message) a command would have thrown.
/// Not thread-safe: the store calls it under its lock.
/// </summary>
internal sealed class SqliteSaveStatements : IDisposable
{
    // A text longer than this is encoded into a buffer of its own rather than keeping one that size for good.
    private const int KeptBufferLimit = 64 * 1024;

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin, _commit, _rollback, _clear, _upsert, _delete;
    private byte[] _utf8 = new byte[256];

    /// <summary>Prepares every statement on <paramref name="connection"/> (open, with the prefs table made).</summary>
    public SqliteSaveStatements(SqliteConnection connection)
    {
        Connection = connection;
        _db = connection.Handle ?? throw new InvalidOperationException("the progress store's connection is not open");
        var made = new List<sqlite3_stmt>(6);
        try
        {
            // BEGIN IMMEDIATE: take the write lock up front so two copies of the game queue on the busy timeout
            // instead of failing on a read-to-write upgrade.
            _begin = Prepare("BEGIN IMMEDIATE"u8, made);
            _commit = Prepare("COMMIT"u8, made);
            _rollback = Prepare("ROLLBACK"u8, made);
            _clear = Prepare("DELETE FROM prefs"u8, made);
            _upsert = Prepare(
                "INSERT INTO prefs (key, int_value, text_value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value"u8,
                made);
            _delete = Prepare("DELETE FROM prefs WHERE key = ?1"u8, made);
        }
        catch
        {
            foreach (var s in made) s.Dispose();
            throw;
        }
    }

    /// <summary>The connection the statements belong to.</summary>
    public SqliteConnection Connection { get; }

    public void Begin() => Run(_begin);

    public void Commit() => Run(_commit);

    /// <summary>Undoes a transaction a failure left open; quiet when there is none (SQLite may have ended it itself).</summary>
    public void RollBackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(_db) != 0) return;
        raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    public void DeleteAll() => Run(_clear);

    public void Delete(string key)
    {
        BindText(_delete, 1, key);
        Run(_delete);
    }

    public void Upsert(string key, int value)
    {
        BindText(_upsert, 1, key);
        Check(raw.sqlite3_bind_int64(_upsert, 2, value));
        Check(raw.sqlite3_bind_null(_upsert, 3));
        Run(_upsert);
    }

    public void Upsert(string key, string value)
    {
        BindText(_upsert, 1, key);
        Check(raw.sqlite3_bind_null(_upsert, 2));
        BindText(_upsert, 3, value);
        Run(_upsert);
    }

    public void Dispose()
    {
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _clear.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
    }

    private sqlite3_stmt Prepare(ReadOnlySpan<byte> sql, List<sqlite3_stmt> made)
    {
        Check(raw.sqlite3_prepare_v3(_db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement));
        made.Add(statement);
        return statement;
    }

    // SQLite copies a bound text at once (the span calls bind it as transient), so the one buffer serves the key
    // and then the value.
    private void BindText(sqlite3_stmt statement, int index, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[] buffer = _utf8;
        if (max > buffer.Length)
        {
            int needed = Encoding.UTF8.GetByteCount(text);
            if (needed > buffer.Length)
            {
                if (needed <= KeptBufferLimit) _utf8 = buffer = new byte[Math.Max(needed, Math.Min(buffer.Length * 2, KeptBufferLimit))];
                else
                {
                    var rented = ArrayPool<byte>.Shared.Rent(needed);
                    try { Check(raw.sqlite3_bind_text(statement, index, rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented)))); }
                    finally { ArrayPool<byte>.Shared.Return(rented); }
                    return;
                }
            }
        }
        Check(raw.sqlite3_bind_text(statement, index, buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer))));
    }

    // One step of a statement that returns no rows; the error is read before the reset, as a command reads it.
    private void Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        try
        {
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, _db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
        }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }
}
