using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace TileOrchard.Engine;

/// <summary>
/// The line protocol: one command per input line, exactly one JSON object per answer line.
/// Blank lines are skipped and get no answer. The end of the input means quit.
///
/// Headless, <see cref="RunHeadless"/> reads and answers in turn, stepping frames as fast as it can.
/// With a window, lines are queued from a reader thread (<see cref="ReadInBackground"/>) and the
/// game loop calls <see cref="BeforeFrame"/> once per frame, so every command runs on the main thread
/// between frames and waits span frames that were really drawn.
/// </summary>
public sealed class AutomationSession
{
    private readonly TextWriter _output;
    private readonly object _outputGate = new();
    private readonly ConcurrentQueue<string> _lines = new();
    private volatile bool _inputEnded;
    private AutomationResult? _pending;
    private int _framesLeft;
    private int _exceptionMark;

    public AutomationSession(EngineRuntime runtime, TextWriter output, AutomationCommands? commands = null)
    {
        Runtime = runtime;
        _output = output;
        Commands = commands ?? AutomationCommands.Of(runtime);
        Context = new AutomationContext(runtime, this);
    }

    public EngineRuntime Runtime { get; }
    public AutomationCommands Commands { get; }
    public AutomationContext Context { get; }

    /// <summary>Set by "quit" or the end of the input once every queued command has answered.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Answer lines written so far.</summary>
    public int Answers { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Queues a command line; safe from any thread.</summary>
    public void Enqueue(string line) => _lines.Enqueue(line);

    /// <summary>No more lines will come; the session quits when the queue is drained.</summary>
    public void CompleteInput() => _inputEnded = true;

    /// <summary>Feeds every line of <paramref name="input"/> from a background thread, then ends the input.</summary>
    public Thread ReadInBackground(TextReader input)
    {
        var t = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = input.ReadLine()) != null) Enqueue(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            finally { CompleteInput(); }
        })
        { IsBackground = true, Name = "automation input" };
        t.Start();
        return t;
    }

    /// <summary>Windowed driver: runs queued commands until one needs frames to pass. Call before each frame's tick.</summary>
    public void BeforeFrame()
    {
        while (!QuitRequested)
        {
            if (_pending != null)
            {
                if (Advance()) return;
                continue;
            }
            if (_lines.TryDequeue(out var line)) { Start(line); continue; }
            if (_inputEnded && _lines.IsEmpty) QuitRequested = true;
            return;
        }
    }

    /// <summary>Headless driver: reads, runs and answers until quit or the end of the input. Returns the exit code.</summary>
    public int RunHeadless(TextReader input, HeadlessHost host)
    {
        while (!QuitRequested)
        {
            var line = input.ReadLine();
            if (line == null) break;
            Start(line);
            while (!QuitRequested && _pending != null && Advance()) RunFrame(host);
        }
        QuitRequested = true;
        return 0;
    }

    /// <summary>Runs one line to completion on a headless host (tests and tools that hold a host).</summary>
    public void Execute(string line, HeadlessHost host)
    {
        Start(line);
        while (_pending != null && Advance()) RunFrame(host);
    }

    private void RunFrame(HeadlessHost host)
    {
        try { host.Frame(); }
        catch (Exception e)
        {
            // The game threw inside a frame: the waiting command answers with it instead of the session dying.
            _pending = AutomationResult.Error($"game error: {Flatten(e)}");
        }
    }

    private void Start(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;
        var name = words[0];
        if (!Commands.TryGet(name, out var handler))
        {
            Write(AutomationResult.Error($"unknown command '{AutomationException.Echo(name)}'").Value!);
            return;
        }
        var args = new AutomationArgs(name, words[1..]);
        _words = words;
        _exceptionMark = Runtime.Exceptions.Count;
        Settle(() => handler(Context, args));
    }

    /// <summary>Resolves a result as far as it goes without frames; returns with <see cref="_pending"/> set if it must wait.</summary>
    private void Settle(Func<AutomationResult> step)
    {
        AutomationResult r;
        try { r = step(); }
        catch (AutomationException e) { r = AutomationResult.Error(e.Message); }
        catch (Exception e) { r = AutomationResult.Error($"command failed: {Flatten(e)}"); }

        if (r.IsDone)
        {
            _pending = null;
            Write(r.Value!);
            return;
        }
        _pending = r;
        _framesLeft = r.Frames;
    }

    /// <summary>Moves the pending command on. True when a frame has to run before it can go further.</summary>
    private bool Advance()
    {
        var p = _pending;
        if (p == null) return false;
        if (p.IsDone) { _pending = null; Write(p.Value!); return false; }
        if (NewGameError() is { } error) { _pending = null; Write(AutomationResult.Error(error).Value!); return false; }
        bool met;
        try { met = _framesLeft <= 0 || (p.Until?.Invoke() ?? false); }
        catch (Exception e) { _pending = null; Write(AutomationResult.Error($"command failed: {Flatten(e)}").Value!); return false; }
        if (met)
        {
            Settle(p.Then!);
            return _pending != null && Advance();
        }
        _framesLeft--;
        return true;
    }

    /// <summary>
    /// A callback exception the runtime caught and recorded during the command's frames (a host that does
    /// not throw them, as the executable's): the command answers with it, as it would with a throwing host.
    /// </summary>
    private string? NewGameError()
    {
        var all = Runtime.Exceptions;
        if (all.Count < _exceptionMark) _exceptionMark = all.Count; // cleared by a host that threw them
        if (all.Count == _exceptionMark) return null;
        var first = all[_exceptionMark];
        _exceptionMark = all.Count;
        return $"game error: {Flatten(first)}";
    }

    // The words of the command being answered: an error never repeats more than the echo limit of any of them.
    private string[]? _words;

    private void Write(JsonObject value)
    {
        if (!value.ContainsKey("ok")) value.Insert(0, "ok", true);
        else if (_words != null && value["error"] is JsonValue v && v.TryGetValue<string>(out var error))
        {
            // The arguments together first (a message may repeat them all), then each word.
            foreach (var w in _words.Length > 2 ? _words.Skip(1).Prepend(string.Join(' ', _words[1..])) : _words)
                if (w.Length > AutomationException.EchoLimit && error.Contains(w, StringComparison.Ordinal))
                    error = error.Replace(w, AutomationException.Echo(w), StringComparison.Ordinal);
            value["error"] = error;
        }
        var text = value.ToJsonString();
        lock (_outputGate)
        {
            try
            {
                _output.WriteLine(text);
                _output.Flush();
                Answers++;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Whoever read the answers has gone (a closed pipe): nobody is left to drive the game.
                QuitRequested = true;
            }
        }
    }

    private static string Flatten(Exception e)
    {
        if (e is AggregateException a && a.InnerExceptions.Count > 0) e = a.InnerExceptions[0];
        // One answer is one line: a message with line breaks is folded.
        return $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
    }
}
