using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The texts of counts as labels show them ("+50", "x3", "1000"), each made once and kept, so a popup that
/// shows the same counts again builds no string; in the current language's way (<see cref="LocalNumbers"/>),
/// made again after a change of language. A counter counting through its values (a score rising) shows them
/// without a new string each frame; when one kind holds too many, it forgets them and starts again.
/// </summary>
public static class CountTexts
{
    private const int MaxKept = 4096;

    private static readonly Dictionary<int, string> s_plus = new(), s_times = new(), s_plain = new();
    private static int s_version = -1;

    /// <summary>"+N", a reward's count.</summary>
    public static string Plus(int n) => Of(s_plus, "+", n);

    /// <summary>"xN", a pack line's count.</summary>
    public static string Times(int n) => Of(s_times, "x", n);

    /// <summary>"N".</summary>
    public static string Plain(int n) => Of(s_plain, "", n);

    private static string Of(Dictionary<int, string> kept, string prefix, int n)
    {
        if (s_version != Texts.Version)
        {
            s_plus.Clear();
            s_times.Clear();
            s_plain.Clear();
            s_version = Texts.Version;
        }
        if (kept.TryGetValue(n, out var text)) return text;
        if (kept.Count >= MaxKept) kept.Clear();
        text = prefix + LocalNumbers.Format(n);
        kept[n] = text;
        return text;
    }
}
