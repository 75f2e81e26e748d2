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
