namespace TileOrchard.Engine;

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
