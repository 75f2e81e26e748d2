using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TileOrchard.Engine;

/// <summary>
/// The player's preferences in one SQLite file. Every value is held in memory too: gets never touch the disk,
/// sets are buffered until <see cref="Save"/>, which writes the changed keys in one committed transaction
/// (WAL journal, synchronous=FULL, so a saved purchase survives a power cut).
/// A damaged file is moved aside and the game carries on with defaults; a file that is merely busy or
/// unreachable is never moved, the game then runs on memory only and says so once.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string DefaultFileName = "progress.db";

    // A second copy of the game may hold the write lock for a moment; wait for it rather than fail a save.
    private const int BusyTimeoutMs = 5000;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        " key TEXT PRIMARY KEY NOT NULL," +
        " int_value INTEGER," +
        " text_value TEXT," +
        " CHECK ((int_value IS NULL) <> (text_value IS NULL))" +
        ") WITHOUT ROWID";

    private readonly object _gate = new();
    private readonly Action<string> _log;
    // Values as structs, not boxed: counts change during play (the piggy bank at every triple).
    private readonly Dictionary<string, Stored> _values = new(StringComparer.Ordinal);
    // Keys changed since the last save, with a delete as a value of its own kind.
    private readonly Dictionary<string, Stored> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private SqliteConnection? _connection;
    // The save's statements, prepared on the first save over the connection they belong to.
    private SqliteSaveStatements? _statements;
    private bool _saveFailureLogged;
    private bool _disposed;
    private readonly TimeProvider _clock;

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/>. Never throws for a bad file.</summary>
    public SqlitePreferences(string filePath, Action<string>? log = null) : this(filePath, log, TimeProvider.System) { }

    /// <summary>As above, with the clock that stamps the name of a file set aside.</summary>
    internal SqlitePreferences(string filePath, Action<string>? log, TimeProvider clock)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? (_ => { });
        _clock = clock;
        Open();
    }

    /// <summary>The store in the player's data folder (<see cref="DataDirectory.Resolve"/>, <c>--data-dir</c> overrides it).</summary>
    public static SqlitePreferences OpenInDataDirectory(string? dataDirectoryOverride, Action<string>? log = null)
        => new(Path.Combine(DataDirectory.Resolve(dataDirectoryOverride), DefaultFileName), log);

    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all and values live for this run only.</summary>
    public bool IsPersistent { get { lock (_gate) return _connection != null; } }

    /// <summary>Where the damaged file went when it was set aside at open, else null.</summary>
    public string? QuarantinedPath { get; private set; }

    private volatile string? _saveProblem;
    /// <summary>Why the last save (or the opening) failed; null once a save has gone through.</summary>
    public string? SaveProblem => _saveProblem;

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text! : defaultValue;
    }

    // A value that is already stored is not written again: flags and counts are set over and over during
    // play (a booster button finishes its tutorial on every press), and each write is a row to save.
    public void SetInt(string key, int value) => Set(key, Stored.Of(value));

    public void SetString(string key, string value) => Set(key, Stored.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
            _pending[key] = Stored.Deleted;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
        }
    }

    /// <summary>
    /// Writes every change since the last save in one transaction. A failed save keeps the changes
    /// pending (the next save tries again) and logs once; it never throws into the game.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_disposed || _connection == null) return;
            if (!File.Exists(FilePath))
            {
                // Deleted while we had it open: our connection would go on writing to a file nobody will
                // ever read again. Everything is in memory, so write all of it to a new file at the path.
                RewriteFromMemory("progress file was removed while the game ran, writing it again from memory");
                return;
            }
            if (_pending.Count == 0 && !_pendingDeleteAll) return;
            try
            {
                Write(_connection);
                _pending.Clear();
                _pendingDeleteAll = false;
                _saveFailureLogged = false;
                _saveProblem = null;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                // The file went bad under us: everything we know is in memory, so set the file aside
                // and write all of it to a fresh one.
                SetAside($"progress store damaged while saving ({Describe(e)})");
                WriteAllToFreshFile();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                _saveProblem = Reason(e);
                if (!_saveFailureLogged)
                {
                    _saveFailureLogged = true;
                    _log($"progress not saved, will retry at next save: {Describe(e)}");
                }
            }
        }
    }

    /// <summary>Saves what is still pending and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Save();
            _disposed = true;
            CloseConnection();
        }
    }

    private void Set(string key, Stored value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var held) && held.SameAs(value)) return;
            _values[key] = value;
            _pending[key] = value;
        }
    }

    private void RewriteFromMemory(string reason)
    {
        CloseConnection();
        // What the old connection left beside the path belongs to the removed file; a new file must not
        // replay its journal.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            try { File.Delete(FilePath + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _log(reason);
        WriteAllToFreshFile();
    }

    private void WriteAllToFreshFile()
    {
        if (OpenConnection() is not { } fresh) return;
        _connection = fresh;
        _pendingDeleteAll = true;
        foreach (var (k, v) in _values) _pending[k] = v;
        TryWriteLogged(fresh);
    }

    private void TryWriteLogged(SqliteConnection connection)
    {
        try
        {
            Write(connection);
            _pending.Clear();
            _pendingDeleteAll = false;
            _saveProblem = null;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            _saveProblem = Reason(e);
            _log($"progress not saved, will retry at next save: {Describe(e)}");
        }
    }

    private void Write(SqliteConnection connection)
    {
        if (!ReferenceEquals(_statements?.Connection, connection))
        {
            _statements?.Dispose();
            _statements = null;
            _statements = new SqliteSaveStatements(connection);
        }
        var s = _statements;
        s.Begin();
        try
        {
            if (_pendingDeleteAll) s.DeleteAll();
            foreach (var (key, value) in _pending)
            {
                switch (value.Kind)
                {
                    case Kind.Deleted: s.Delete(key); break;
                    case Kind.Int: s.Upsert(key, value.Number); break;
                    default: s.Upsert(key, value.Text!); break;
                }
            }
            s.Commit();
        }
        catch
        {
            s.RollBackIfOpen();
            throw;
        }
    }

    private void Open()
    {
        var dir = Path.GetDirectoryName(FilePath);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveProblem = Reason(e);
            _log($"progress store unavailable, progress of this run will not be kept: {e.Message}");
            return;
        }

        var damage = TryOpenAndLoad(out var connection);
        if (connection != null)
        {
            _connection = connection;
            // Rows kept aside at load go to the disk now, not at whatever save comes first.
            if (_pending.Count > 0) Save();
            return;
        }
        if (damage == null) return; // unreachable but not damaged: never move a file we merely could not lock

        SetAside($"progress store damaged ({damage})");
        _values.Clear();
        var again = TryOpenAndLoad(out connection);
        if (connection != null) _connection = connection;
        else if (again != null) _log($"progress store unavailable, progress of this run will not be kept: {again}");
    }

    /// <summary>Null with a connection on success; a reason when the file is damaged; null without a connection when it is unreachable.</summary>
    private string? TryOpenAndLoad(out SqliteConnection? connection)
    {
        connection = null;
        SqliteConnection? c = null;
        try
        {
            c = OpenRaw();
            var integrity = Scalar(c, "PRAGMA integrity_check");
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
            {
                CloseAndRelease(c);
                return $"integrity check: {OneLine(integrity)}";
            }
            try
            {
                Exec(c, Schema);
                Load(c);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1 /* SQLITE_ERROR */)
            {
                // A sound database whose prefs table is not ours (no such column...): it can never be
                // read as the player's progress, and leaving it would lose every run's progress.
                CloseAndRelease(c);
                _values.Clear();
                return $"unreadable progress table: {Describe(e)}";
            }
            connection = c;
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            if (c != null) CloseAndRelease(c);
            _values.Clear();
            return Describe(e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (c != null) CloseAndRelease(c);
            _values.Clear();
            _saveProblem = Reason(e);
            _log($"progress store unavailable, progress of this run will not be kept: {Describe(e)}");
            return null;
        }
    }

    private SqliteConnection? OpenConnection()
    {
        try
        {
            var c = OpenRaw();
            Exec(c, Schema);
            return c;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            _saveProblem = Reason(e);
            _log($"progress store unavailable, progress of this run will not be kept: {Describe(e)}");
            return null;
        }
    }

    private SqliteConnection OpenRaw()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; pooling would only keep a handle on a file we may need to move.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, $"PRAGMA busy_timeout = {BusyTimeoutMs.ToString(CultureInfo.InvariantCulture)}");
            var mode = Scalar(c, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                _log($"progress store journal mode is {mode}, not wal");
            Exec(c, "PRAGMA synchronous = FULL");
            return c;
        }
        catch
        {
            CloseAndRelease(c);
            throw;
        }
    }

    private void Load(SqliteConnection c)
    {
        _values.Clear();
        // Only what this load kept aside is pending: an earlier attempt's belongs to a file given up on.
        _pending.Clear();
        _damagedRows.Clear();
        var damaged = new List<(string Key, string Raw, string Why)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT key, int_value, text_value, typeof(int_value), typeof(text_value) FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                string intType = r.GetString(3), textType = r.GetString(4);
                if (intType == "integer")
                {
                    // A value outside int range cannot come from us: kept aside rather than wrapped.
                    var l = r.GetInt64(1);
                    if (l is >= int.MinValue and <= int.MaxValue) _values[key] = Stored.Of((int)l);
                    else damaged.Add((key, l.ToString(CultureInfo.InvariantCulture), "an integer outside the range of a count"));
                }
                else if (intType != "null") damaged.Add((key, RawText(r, 1, intType), $"a {intType} where an integer belongs"));
                else if (textType == "text") _values[key] = Stored.Of(r.GetString(2));
                else damaged.Add((key, RawText(r, 2, textType), $"a {textType} where a text belongs"));
            }
        }
        foreach (var (key, raw, why) in damaged) KeepRowAside(key, raw, why);
    }

    /// <summary>Row names of the rows kept aside at open, in the order found.</summary>
    public IReadOnlyList<string> DamagedRows => _damagedRows;
    private readonly List<string> _damagedRows = new();

    // A row we cannot read is copied under "<key>.damaged" as text (never over an earlier copy) and dropped,
    // so the game uses the default; the next save writes both changes.
    private void KeepRowAside(string key, string raw, string why)
    {
        var aside = key + ".damaged";
        for (var n = 2; _values.ContainsKey(aside); n++) aside = $"{key}.damaged-{n.ToString(CultureInfo.InvariantCulture)}";
        _values.Remove(key);
        _pending[key] = Stored.Deleted;
        _values[aside] = Stored.Of(raw);
        _pending[aside] = Stored.Of(raw);
        _damagedRows.Add(key);
        _log($"progress row \"{key}\" could not be read ({why}): kept aside as \"{aside}\", the default is used");
    }

    private static string RawText(SqliteDataReader r, int column, string type) => type switch
    {
        "blob" => Convert.ToHexString((byte[])r.GetValue(column)),
        "null" => "",
        _ => Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "",
    };

    private void SetAside(string reason)
    {
        CloseConnection();
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        // The file and its journal go together, so none of the three names may be taken.
        for (var n = 2; AnyExists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            QuarantinedPath = target;
            _log($"{reason}: moved to {target}, starting with default progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"{reason}: could not move it aside ({e.Message}), starting with default progress");
        }
    }

    private static bool AnyExists(string path)
        => File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm") || Directory.Exists(path);

    private void CloseConnection()
    {
        // Statements left unfinalized would keep the file open after its connection closed.
        _statements?.Dispose();
        _statements = null;
        if (_connection == null) return;
        CloseAndRelease(_connection);
        _connection = null;
    }

    private static void CloseAndRelease(SqliteConnection c)
    {
        try { c.Close(); } catch (SqliteException) { }
        SqliteConnection.ClearPool(c);
        c.Dispose();
    }

    /// <summary>Runs a pragma on the open connection (tests read the durability settings and simulate a full disk).</summary>
    internal string? QueryPragma(string name)
    {
        lock (_gate) return _connection == null ? null : Scalar(_connection, $"PRAGMA {name}");
    }

    private static bool IsDamage(SqliteException e)
        => (e.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static string Describe(Exception e) => OneLine(e.Message);

    /// <summary>A failure as the player reads it: SQLite's own words without its error number ("attempt to write a readonly database").</summary>
    private static string Reason(Exception e)
    {
        var text = Describe(e);
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^SQLite Error \d+: '(.+)'\.?$");
        return m.Success ? m.Groups[1].Value : text;
    }

    // The damage report is one log line, however much SQLite has to say.
    private static string OneLine(string? text)
    {
        var flat = string.Join(' ', (text ?? "").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return flat.Length <= 200 ? flat : flat[..200] + "...";
    }

    private enum Kind : byte { Int, Text, Deleted }

    /// <summary>A value as held and as saved: an int, a text, or (pending only) a delete.</summary>
    private readonly struct Stored
    {
        public readonly Kind Kind;
        public readonly int Number;
        public readonly string? Text;

        private Stored(Kind kind, int number, string? text) { Kind = kind; Number = number; Text = text; }

        public static Stored Of(int number) => new(Kind.Int, number, null);
        public static Stored Of(string text) => new(Kind.Text, 0, text);
        public static readonly Stored Deleted = new(Kind.Deleted, 0, null);

        // A key holds one type: an int and a text are never the same value, whatever they read.
        public bool SameAs(Stored other) => Kind == other.Kind && Number == other.Number && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
