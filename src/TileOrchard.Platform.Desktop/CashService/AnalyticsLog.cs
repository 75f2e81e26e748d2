using System.Text.Json;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// Analytics events as JSON lines: {"utc":…,"event":…,"params":{…}|null}. Names and values are written
/// through the JSON writer, so quotes, newlines or markup in a parameter cannot break a line or forge one.
/// </summary>
internal sealed class AnalyticsLog
{
    private readonly string? path;
    private readonly TimeProvider clock;
    private readonly Action<string> warn;
    private readonly object _gate = new();
    private bool _warned;

    public AnalyticsLog(string? path, TimeProvider clock, Action<string> warn)
    {
        this.path = path;
        this.clock = clock;
        this.warn = warn;
        EndTornLine();
    }

    /// <summary>
    /// A run killed while writing can leave the last line without its line break; the next event would be
    /// appended onto it and both lines would be lost to a reader. Such a file gets its line break first.
    /// </summary>
    private void EndTornLine()
    {
        if (path == null) return;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            if (f.Length == 0) return;
            f.Seek(-1, SeekOrigin.End);
            if (f.ReadByte() == '\n') return;
            f.WriteByte((byte)'\n');
        }
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) warn($"cash service: analytics could not be repaired ({e.GetType().Name}: {e.Message})");
            _warned = true;
        }
    }

    public void Append(string evt, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        if (path == null) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("utc", clock.GetUtcNow().UtcDateTime.ToString("O"));
            w.WriteString("event", evt);
            if (parameters == null) w.WriteNull("params");
            else
            {
                w.WriteStartObject("params");
                foreach (var (k, v) in parameters)
                {
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case int i: w.WriteNumber(k, i); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, v.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.WriteTo(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics must never stop the game; say it once and keep playing.
                if (!_warned) warn($"cash service: analytics could not be written ({e.GetType().Name}: {e.Message})");
                _warned = true;
            }
        }
    }
}
