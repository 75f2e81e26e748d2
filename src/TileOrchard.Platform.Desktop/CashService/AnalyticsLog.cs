using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// Analytics events as JSON lines: {"utc":…,"event":…,"params":{…}|null}. Names and values are written
/// through the JSON writer, so quotes, newlines or markup in a parameter cannot break a line or forge one.
/// </summary>
internal sealed class AnalyticsLog : IDisposable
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

    // One line is put together in a kept buffer and written through a file kept open, so an event costs
    // no allocation once the first one has been written.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _writer;
    private FileStream? _file;
    private static readonly JsonEncodedText Utc = JsonEncodedText.Encode("utc");
    private static readonly JsonEncodedText Event = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText Params = JsonEncodedText.Encode("params");

    public void Append(string evt, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        if (path == null) return;
        lock (_gate)
        {
            _line.ResetWrittenCount();
            var w = _writer ??= new Utf8JsonWriter(_line);
            w.Reset(_line);
            w.WriteStartObject();
            Span<char> stamp = stackalloc char[40];
            clock.GetUtcNow().UtcDateTime.TryFormat(stamp, out int written, "O", CultureInfo.InvariantCulture);
            w.WriteString(Utc, stamp[..written]);
            w.WriteString(Event, evt);
            if (parameters == null) w.WriteNull(Params);
            else
            {
                w.WriteStartObject(Params);
                Span<char> value = stackalloc char[64];
                for (int i = 0; i < parameters.Count; i++)
                {
                    var (k, v) = parameters[i];
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case int n: w.WriteNumber(k, n); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        case string text: w.WriteString(k, text); break;
                        // Other numbers and enums are written as their text, as ToString() would give it.
                        case ISpanFormattable f when f.TryFormat(value, out int length, default, null):
                            w.WriteString(k, value[..length]);
                            break;
                        default: w.WriteString(k, v.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.Flush();
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            try
            {
                // Unbuffered: each line reaches the file as it is written, so a run that ends loses nothing.
                _file ??= new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                _file.Write(_line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics must never stop the game; say it once and keep playing (the file is opened
                // again for the next line).
                _file?.Dispose();
                _file = null;
                if (!_warned) warn($"cash service: analytics could not be written ({e.GetType().Name}: {e.Message})");
                _warned = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
