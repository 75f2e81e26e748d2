namespace TileOrchard.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Realtime, int Frame);

/// <summary>
/// The engine log stream. While <see cref="Enabled"/> is off nothing is written and listeners
/// hear nothing, as on the phone build; errors from the engine itself (<see cref="Exception"/>)
/// always go to <see cref="ErrorSink"/> so a crash is never silent.
/// </summary>
public sealed class Log
{
    private readonly EngineRuntime? _rt;
    private readonly object _gate = new();

    internal Log(EngineRuntime? rt) { _rt = rt; }

    public bool Enabled { get; set; } = true;

    /// <summary>Listeners of every line written (the debug console, log files, tests). Called on the writing thread.</summary>
    public event Action<LogEntry>? Listener;

    /// <summary>Receives engine-level exceptions even when the log is off.</summary>
    public Action<string>? ErrorSink { get; set; }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The game's plain log line.</summary>
    public void Write(string message) => Write(LogLevel.Info, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message, _rt?.Time.RealtimeAsDouble ?? 0, _rt?.Time.FrameCount ?? 0);
        Action<LogEntry>? l;
        lock (_gate) l = Listener;
        l?.Invoke(entry);
    }

    public void Exception(Exception e)
    {
        ErrorSink?.Invoke(e.ToString());
        Write(LogLevel.Error, e.ToString());
    }
}
