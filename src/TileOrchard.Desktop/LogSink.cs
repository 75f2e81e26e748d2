using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Desktop;

/// <summary>
/// With --log the engine log goes to stderr and is appended to TileOrchard.log in the data directory.
/// Standard output is never used: in automation mode it carries the answers and nothing else.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const string FileName = "TileOrchard.log";
    private readonly object _gate = new();
    private StreamWriter? _file;

    public static LogSink Attach(Log log, bool enabled, string dataDirectory)
    {
        var sink = new LogSink();
        log.ErrorSink = message => Console.Error.WriteLine($"[error] {message}");
        log.Enabled = enabled;
        if (!enabled) return sink;
        try
        {
            var fs = new FileStream(Path.Combine(dataDirectory, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            sink._file = new StreamWriter(fs) { AutoFlush = true };
            sink._file.WriteLine($"---- TileOrchard started {DateTime.Now.ToString("O", CultureInfo.InvariantCulture)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"TileOrchard: log file not writable ({e.Message}); logging to stderr only");
        }
        log.Listener += sink.Write;
        return sink;
    }

    private void Write(LogEntry e)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"[{e.Realtime,8:0.000}] {e.Level,-7} {e.Message}");
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
