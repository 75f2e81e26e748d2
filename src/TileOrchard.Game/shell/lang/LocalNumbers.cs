using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// Numbers and prices as the current language writes them: digit groups from 10 000 up (four digits stay
/// whole, as most of the languages write them), decimal commas where the language has them, and a store's
/// price in the language's style with the store's own currency ("$1.99" is "1,99 $" in German).
/// </summary>
public static class LocalNumbers
{
    private static readonly Dictionary<string, string> Prices = new(StringComparer.Ordinal);
    private const int KeptInvariant = 4096;
    private static readonly string?[] Invariants = new string?[KeptInvariant];
    private static int s_pricesVersion = -1;

    /// <summary>A whole number; made anew each call (cache it where it shows every frame).</summary>
    public static string Format(long n) => PlayerTexts.FormatNumber(n, Texts.Culture);

    /// <summary>A whole number in plain digits whatever the language (a level in an event's log line, a level's cell):
    /// made once and kept from 0 to 4095, made each call past them.</summary>
    public static string Invariant(int n)
    {
        if ((uint)n >= KeptInvariant) return n.ToString(CultureInfo.InvariantCulture);
        return Invariants[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A store's price text in the current language's style, keeping its currency; a text that is not a plain
    /// amount with a currency sign ("Free", "1,99 €") is shown as it stands. Kept per text until the language changes.</summary>
    public static string Price(string storeText)
    {
        if (s_pricesVersion != Texts.Version)
        {
            Prices.Clear();
            s_pricesVersion = Texts.Version;
        }
        if (Prices.TryGetValue(storeText, out var shown)) return shown;
        shown = PlayerTexts.FormatPrice(storeText, Texts.Culture);
        if (Prices.Count < 256) Prices[storeText] = shown;
        return shown;
    }
}
