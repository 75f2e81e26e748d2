using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace TileOrchard.Engine;

/// <summary>
/// The texts the player reads, by key, in the player's language. The game fills it in from its string
/// tables (<see cref="PlayerTexts.Use"/>); screens built outside the game, such as the platform's own pages,
/// read their texts through it and listen to <see cref="Changed"/> to follow a change of language.
/// </summary>
public interface IPlayerTexts
{
    /// <summary>How numbers are written in the current language.</summary>
    CultureInfo Culture { get; }

    /// <summary>The text of <paramref name="key"/>; never null.</summary>
    string Get(string key);

    /// <summary>Raised on the main thread right after the language changed.</summary>
    event Action? Changed;
}

/// <summary>
/// Where a runtime's <see cref="IPlayerTexts"/> is found. Until the game sets one, the texts are the English
/// ones of the assets' content/strings/en.json (a key no table has reads as itself).
/// </summary>
public static class PlayerTexts
{
    /// <summary>The folder under the assets that holds one table per language, CODE.json.</summary>
    public const string TABLES = "content/strings";

    /// <summary>A table's file under <paramref name="assetRoot"/>.</summary>
    public static string TablePath(string assetRoot, string code) => Path.Combine(assetRoot, TABLES, code + ".json");

    /// <summary>
    /// Reads one language's table: a flat JSON object of dotted keys to texts ("win.next": "Next"); throws
    /// (JsonException, FormatException) on a file that is anything else.
    /// </summary>
    public static Dictionary<string, string> ParseTable(string code, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{code}: not a JSON object");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{code}: \"{p.Name}\" is not a text");
            texts[p.Name] = p.Value.GetString()!;
        }
        return texts;
    }

    private static readonly ConditionalWeakTable<EngineRuntime, IPlayerTexts> PerRuntime = new();

    public static IPlayerTexts Of(EngineRuntime runtime) => PerRuntime.GetValue(runtime, static rt => new English(rt.AssetRoot));

    public static void Use(EngineRuntime runtime, IPlayerTexts texts) => PerRuntime.AddOrUpdate(runtime, texts);

    /// <summary><see cref="string.Format(IFormatProvider, string, object?[])"/> of a key's text in the texts' culture.</summary>
    public static string Format(this IPlayerTexts texts, string key, params object?[] args)
    {
        var template = texts.Get(key);
        try { return string.Format(texts.Culture, template, args); }
        catch (FormatException) { return template; }
    }

    /// <summary>Whole numbers from which digits are grouped; four digits stay whole, as most languages write them.</summary>
    public const int GROUPED_FROM = 10000;

    /// <summary>A whole number as <paramref name="culture"/> writes it (digit groups from <see cref="GROUPED_FROM"/> up).</summary>
    public static string FormatNumber(long n, CultureInfo culture)
    {
        if (n > -GROUPED_FROM && n < GROUPED_FROM) return n.ToString(CultureInfo.InvariantCulture);
        return Unbroken(n.ToString("#,0", culture));
    }

    /// <summary>
    /// A store's price text ("$1.99") in <paramref name="culture"/>'s style, keeping the store's currency ("1,99 $"
    /// in German); a text that is not a plain amount with a currency sign ("Free", "1,99 €") is kept as it stands.
    /// </summary>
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
        return Unbroken(value.ToString("C", format));
    }

    /// <summary>A number or a price that never breaks across lines: its spaces made no-break spaces (the fonts have
    /// those, not the narrow ones some cultures group digits with).</summary>
    public static string Unbroken(string s) => s.Replace('\u202F', '\u00A0').Replace(' ', '\u00A0');

    private sealed class English(string assetRoot) : IPlayerTexts
    {
        private Dictionary<string, string>? _texts;

        public CultureInfo Culture => CultureInfo.InvariantCulture;

        public string Get(string key) => (_texts ??= Read(assetRoot)).TryGetValue(key, out var text) ? text : key;

        public event Action? Changed { add { } remove { } }

        private static Dictionary<string, string> Read(string assetRoot)
        {
            try { return ParseTable("en", File.ReadAllText(TablePath(assetRoot, "en"))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                return new Dictionary<string, string>();
            }
        }
    }
}
