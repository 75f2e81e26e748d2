namespace TileOrchard.Engine;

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
