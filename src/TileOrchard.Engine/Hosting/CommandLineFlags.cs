namespace TileOrchard.Engine;

/// <summary>
/// A flag of the game's own that takes a value: its name, the syntax of its value and its line in the usage,
/// and how its value is read. A value that cannot be read is a usage error, "NAME needs NEEDS" (status 2).
/// </summary>
public abstract class CommandLineFlag
{
    private protected CommandLineFlag(string name, string valueSyntax, string help, string needs)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3 || name.Contains('='))
            throw new ArgumentException($"a flag is named --NAME, not '{name}'", nameof(name));
        ArgumentException.ThrowIfNullOrWhiteSpace(valueSyntax);
        ArgumentException.ThrowIfNullOrWhiteSpace(help);
        ArgumentException.ThrowIfNullOrWhiteSpace(needs);
        Name = name;
        ValueSyntax = valueSyntax;
        Help = help;
        Needs = needs;
    }

    /// <summary>The flag as typed, e.g. "--cash-layer".</summary>
    public string Name { get; }
    /// <summary>How its value is written in the usage, e.g. "on|off".</summary>
    public string ValueSyntax { get; }
    /// <summary>What it does, as the usage says it.</summary>
    public string Help { get; }
    /// <summary>What the value must be, as the error says it: "NAME needs NEEDS".</summary>
    public string Needs { get; }

    /// <summary>The value read from <paramref name="text"/> (null when the flag was given without one), or null when it is not one.</summary>
    internal abstract object? Read(string? text);
}

/// <summary>A game flag whose value is a <typeparamref name="T"/>.</summary>
public sealed class CommandLineFlag<T> : CommandLineFlag where T : struct
{
    private readonly Func<string, T?> _read;

    /// <param name="read">The value of the text, or null when the text is not a value of this flag.</param>
    public CommandLineFlag(string name, string valueSyntax, string help, string needs, Func<string, T?> read)
        : base(name, valueSyntax, help, needs)
        => _read = read ?? throw new ArgumentNullException(nameof(read));

    internal override object? Read(string? text) => text == null ? null : _read(text);
}

/// <summary>
/// What the game adds to the executable's command line: its own flags, and a short list of its automation
/// commands for the usage. The engine parses them with its own and lists them in the usage.
/// </summary>
public sealed class CommandLineFlags
{
    /// <summary>No flags and no commands of a game.</summary>
    public static readonly CommandLineFlags None = new(null);

    private readonly CommandLineFlag[] _flags;

    /// <param name="commands">The game's automation commands as the usage lists them, e.g. "board | bar | ...";
    /// null when the game has none.</param>
    public CommandLineFlags(string? commands, params CommandLineFlag[] flags)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in flags)
        {
            ArgumentNullException.ThrowIfNull(f, nameof(flags));
            if (CommandLine.IsKnown(f.Name)) throw new ArgumentException($"{f.Name} is a flag of the engine", nameof(flags));
            if (!names.Add(f.Name)) throw new ArgumentException($"{f.Name} is registered twice", nameof(flags));
        }
        Commands = commands;
        _flags = flags.ToArray();
    }

    public string? Commands { get; }
    public IReadOnlyList<CommandLineFlag> Flags => _flags;

    internal CommandLineFlag? Find(string name) => Array.Find(_flags, f => f.Name == name);
}

/// <summary>The values given for the game's flags; equal when the same flags have equal values.</summary>
public sealed class CommandLineValues : IEquatable<CommandLineValues>
{
    public static readonly CommandLineValues None = new(new Dictionary<CommandLineFlag, object>());

    private readonly Dictionary<CommandLineFlag, object> _values;

    private CommandLineValues(Dictionary<CommandLineFlag, object> values) => _values = values;

    internal CommandLineValues With(CommandLineFlag flag, object value) => new(new Dictionary<CommandLineFlag, object>(_values) { [flag] = value });

    public int Count => _values.Count;

    /// <summary>The value given for <paramref name="flag"/>; null when it was not given.</summary>
    public T? Get<T>(CommandLineFlag<T> flag) where T : struct => _values.TryGetValue(flag, out var v) ? (T)v : null;

    public bool Equals(CommandLineValues? other) => other != null && other._values.Count == _values.Count
        && _values.All(kv => other._values.TryGetValue(kv.Key, out var v) && kv.Value.Equals(v));

    public override bool Equals(object? obj) => Equals(obj as CommandLineValues);
    public override int GetHashCode() => _values.Count;
}
