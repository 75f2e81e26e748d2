using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace TileOrchard.Engine;

/// <summary>A command's refusal: becomes <c>{"ok":false,"error":message}</c>.</summary>
public sealed class AutomationException : Exception
{
    public AutomationException(string message) : base(message) { }

    /// <summary>Longest piece of the caller's input an answer repeats.</summary>
    public const int EchoLimit = 120;

    /// <summary>
    /// The caller's input as an error repeats it: whole when short, else its first <see cref="EchoLimit"/>
    /// characters and its length, so a runaway line does not come back as a runaway answer.
    /// </summary>
    public static string Echo(string input) =>
        input.Length <= EchoLimit ? input : $"{input[..EchoLimit]}... ({input.Length.ToString(CultureInfo.InvariantCulture)} characters)";
}

/// <summary>
/// What a command answers: a JSON object now, or "let frames run, then continue". Waiting is a value
/// rather than a blocking call so the same command works headless (frames are stepped at once) and
/// in a window (the answer comes after the game loop has drawn those frames).
/// </summary>
public sealed class AutomationResult
{
    private AutomationResult() { }

    internal JsonObject? Value { get; private init; }
    internal int Frames { get; private init; }
    internal Func<bool>? Until { get; private init; }
    internal Func<AutomationResult>? Then { get; private init; }

    /// <summary>Answers at once; "ok": true is added unless the object sets "ok" itself.</summary>
    public static AutomationResult Done(JsonObject? value = null) => new() { Value = value ?? new JsonObject() };

    public static AutomationResult Error(string message) => new() { Value = new JsonObject { ["ok"] = false, ["error"] = message } };

    /// <summary>Lets <paramref name="frames"/> frames run (0 is allowed), then continues with <paramref name="then"/>.</summary>
    public static AutomationResult AfterFrames(int frames, Func<AutomationResult> then) =>
        new() { Frames = Math.Max(0, frames), Then = then };

    /// <summary>Lets frames run until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxFrames"/> have run, then continues with <paramref name="then"/>.</summary>
    public static AutomationResult WhenOrAfter(Func<bool> condition, int maxFrames, Func<AutomationResult> then) =>
        new() { Frames = Math.Max(0, maxFrames), Until = condition, Then = then };

    internal bool IsDone => Value != null;
}

/// <summary>The words of one command line after its name.</summary>
public sealed class AutomationArgs
{
    private readonly string[] _words;

    public AutomationArgs(string name, string[] words) { Name = name; _words = words; }

    public string Name { get; }
    public int Count => _words.Length;
    public string this[int index] => _words[index];

    public void ExpectCount(int min, int max, string usage)
    {
        if (_words.Length < min || _words.Length > max) throw new AutomationException($"usage: {usage}");
    }

    public string String(int index, string what)
    {
        if (index >= _words.Length) throw new AutomationException($"{Name}: missing {what}");
        return _words[index];
    }

    public double Number(int index, string what)
    {
        var s = String(index, what);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new AutomationException($"{Name}: {what} must be a number, not '{AutomationException.Echo(s)}'");
        return v;
    }

    public int Integer(int index, string what)
    {
        var s = String(index, what);
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new AutomationException($"{Name}: {what} must be an integer, not '{AutomationException.Echo(s)}'");
        return v;
    }
}

/// <summary>What a command handler can reach.</summary>
public sealed class AutomationContext
{
    internal AutomationContext(EngineRuntime runtime, AutomationSession session) { Runtime = runtime; Session = session; }

    public EngineRuntime Runtime { get; }
    public AutomationSession Session { get; }

    /// <summary>Frames in <paramref name="seconds"/> at the target step of 1/60 s (rounded).</summary>
    public static int FramesIn(double seconds) => (int)Math.Round(seconds / HeadlessHost.FrameSeconds);

    /// <summary>
    /// Maps a point on the 1080 x 1920 reference canvas (origin top-left, y down) to viewport pixels
    /// (origin bottom-left, y up), each axis scaled on its own (headless runs use the 9:16 reference size).
    /// </summary>
    public Vector2 ReferenceToScreen(double x, double y) => AutomationCoordinates.ReferenceToScreen(x, y, Runtime.Screen.Width, Runtime.Screen.Height);
}

public static class AutomationCoordinates
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceToScreen(double x, double y, int screenWidth, int screenHeight) =>
        new((float)(x * screenWidth / ReferenceWidth), (float)(screenHeight - y * screenHeight / ReferenceHeight));
}

public delegate AutomationResult AutomationHandler(AutomationContext context, AutomationArgs args);

/// <summary>Command name to handler. The built-ins are registered here; game code adds its own (board, bar, take, press ...).</summary>
public sealed class AutomationCommands
{
    private readonly Dictionary<string, (AutomationHandler Handler, string Usage)> _commands = new(StringComparer.Ordinal);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, AutomationCommands> PerRuntime = new();

    public AutomationCommands() => AutomationBuiltins.Register(this);

    /// <summary>The registry of one runtime, made on first use. Game code registers its commands here at start;
    /// an automation session on that runtime answers them.</summary>
    public static AutomationCommands Of(EngineRuntime runtime) => PerRuntime.GetValue(runtime, _ => new AutomationCommands());

    /// <summary>Adds or replaces a command. Names are single lower-case words.</summary>
    public void Register(string name, string usage, AutomationHandler handler)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace)) throw new ArgumentException("A command name is one word.", nameof(name));
        _commands[name] = (handler, usage);
    }

    public bool TryGet(string name, out AutomationHandler handler)
    {
        if (_commands.TryGetValue(name, out var c)) { handler = c.Handler; return true; }
        handler = null!;
        return false;
    }

    public IEnumerable<string> Names => _commands.Keys.Order(StringComparer.Ordinal);
    public string UsageOf(string name) => _commands.TryGetValue(name, out var c) ? c.Usage : name;
}
