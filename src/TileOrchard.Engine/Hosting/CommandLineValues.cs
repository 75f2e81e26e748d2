namespace TileOrchard.Engine;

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
