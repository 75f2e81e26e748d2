using System.Globalization;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// Numbers and prices as the current language writes them: digit groups from 10 000 up (four digits stay
/// whole, as most of the languages write them), decimal commas where the language has them, and a store's
/// price in the language's style with the store's own currency ("$1.99" is "1,99 $" in German).
/// </summary>
public static class LocalNumbers
{
    public const int GROUPED_FROM = 10000;

    private static readonly Dictionary<string, string> Prices = new(StringComparer.Ordinal);
    private static int s_pricesVersion = -1;

    /// <summary>A whole number; made anew each call (cache it where it shows every frame).</summary>
    public static string Format(long n)
    {
        if (n > -GROUPED_FROM && n < GROUPED_FROM) return n.ToString(CultureInfo.InvariantCulture);
        return Spaces(n.ToString("#,0", Texts.Culture));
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
        shown = FormatPrice(storeText, Texts.Culture);
        if (Prices.Count < 256) Prices[storeText] = shown;
        return shown;
    }

    public static string FormatPrice(string storeText, CultureInfo culture)
    {
        var text = storeText.Trim();
        int start = 0, end = text.Length;
        while (start < end && !char.IsAsciiDigit(text[start])) start++;
        while (end > start && !char.IsAsciiDigit(text[end - 1])) end--;
        if (start == end) return storeText;
        var symbol = (text[..start] + text[end..]).Trim();
        var amount = text[start..end];
        if (symbol.Length == 0 || amount.Contains(',')
            || !decimal.TryParse(amount, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
            return storeText;
        int dot = amount.IndexOf('.');
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.CurrencySymbol = symbol;
        format.CurrencyDecimalDigits = dot < 0 ? 0 : amount.Length - dot - 1;
        return Spaces(value.ToString("C", format));
    }

    // A number or a price never breaks across lines; and the fonts have the no-break space, not the narrow one
    // some cultures group digits with.
    private static string Spaces(string s) => s.Replace('\u202F', '\u00A0').Replace(' ', '\u00A0');
}
