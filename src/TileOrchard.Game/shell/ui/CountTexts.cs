using System.Globalization;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The texts of counts as labels show them ("+50", "x3", "1000"), each made once and kept, so a popup that
/// shows the same counts again builds no string. Counts past the kept number are made each time.
/// </summary>
public static class CountTexts
{
    private const int MaxKept = 4096;

    private static readonly Dictionary<int, string> s_plus = new(), s_times = new(), s_plain = new();

    /// <summary>"+N", a reward's count.</summary>
    public static string Plus(int n) => Of(s_plus, "+", n);

    /// <summary>"xN", a pack line's count.</summary>
    public static string Times(int n) => Of(s_times, "x", n);

    /// <summary>"N" in the invariant culture.</summary>
    public static string Plain(int n) => Of(s_plain, "", n);

    private static string Of(Dictionary<int, string> kept, string prefix, int n)
    {
        if (kept.TryGetValue(n, out var text)) return text;
        text = prefix + n.ToString(CultureInfo.InvariantCulture);
        if (kept.Count < MaxKept) kept[n] = text;
        return text;
    }
}
