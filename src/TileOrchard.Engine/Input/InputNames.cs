/*
 * Turns a typed name into a Key or a PadButton, ignoring case; both lookups share one parser,
 * which tries the short aliases first and then the enum's own member names.
 */
namespace TileOrchard.Engine;

/// <summary>Keys and controller buttons by name, as scripts and tests write them ("enter", "esc", "lb", "dpadup").</summary>
public static class InputNames
{
    private static readonly (string Name, Key Key)[] KeyAliases =
    {
        ("esc", Key.Escape), ("return", Key.Enter), ("back", Key.Backspace),
    };

    /// <summary>
    /// "up" gives DPadUp here but Key.Up through TryKey, because each enum has its own aliases.
    /// </summary>
    private static readonly (string Name, PadButton Button)[] PadAliases =
    {
        ("lb", PadButton.LeftShoulder), ("rb", PadButton.RightShoulder), ("select", PadButton.Back),
        ("up", PadButton.DPadUp), ("down", PadButton.DPadDown), ("left", PadButton.DPadLeft), ("right", PadButton.DPadRight),
    };

    public static bool TryKey(string name, out Key key) => TryParse(name, KeyAliases, out key);

    public static bool TryPad(string name, out PadButton button) => TryParse(name, PadAliases, out button);

    public static string KeyNames => string.Join(", ", Enum.GetNames<Key>());
    /// <summary>
    /// The button names follow the enum, but the aliases are written out by hand, so a new one does
    /// not show up here by itself.
    /// </summary>
    public static string PadNames => string.Join(", ", Enum.GetNames<PadButton>()) + " (or lb, rb, up, down, left, right)";

    private static bool TryParse<T>(string name, (string Name, T Value)[] aliases, out T value) where T : struct, Enum
    {
        foreach (var (alias, v) in aliases)
            if (string.Equals(alias, name, StringComparison.OrdinalIgnoreCase)) { value = v; return true; }
        // Names only: a number would parse as any value of the enum.
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value)) return true;
        // The default is a real member (Escape or A), so only the returned bool tells a failure.
        value = default;
        return false;
    }
}
