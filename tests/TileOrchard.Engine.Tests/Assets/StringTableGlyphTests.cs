using System.Globalization;
using System.Text.Json;

namespace TileOrchard.Engine.Tests.Assets;

/// <summary>
/// Every character of every string table is drawn by a shipped font of the chain (display.ttf, then the
/// cjk.ttf subset behind it): a translation added without rebuilding the fonts (tools/assets, `--only fonts`)
/// fails here instead of showing an empty box.
/// </summary>
public class StringTableGlyphTests
{
    private static readonly string[] Chain = ["display.ttf", "cjk.ttf"];

    private static HashSet<int> ShippedGlyphs()
    {
        var mapped = new HashSet<int>();
        foreach (var file in Chain) mapped.UnionWith(TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(CommittedAssetsTests.AssetsDir, "fonts", file))));
        return mapped;
    }

    /// <summary>One line per character no font draws: language, key, character.</summary>
    internal static List<string> Undrawn(string tablesDir, HashSet<int> mapped)
    {
        var missing = new List<string>();
        if (!Directory.Exists(tablesDir)) return missing;
        foreach (var file in Directory.EnumerateFiles(tablesDir, "*.json").Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileNameWithoutExtension(file);
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))
                ?? throw new InvalidDataException(file + " is empty");
            foreach (var (key, text) in table.OrderBy(e => e.Key, StringComparer.Ordinal))
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value is not ('\n' or '\r') && !mapped.Contains(rune.Value))
                        missing.Add($"{code}: \"{key}\" has '{rune}' (U+{rune.Value:X4})");
        }
        return missing.Distinct().ToList();
    }

    [Fact]
    public void Every_character_of_the_shipped_string_tables_has_a_glyph()
    {
        var missing = Undrawn(Path.Combine(CommittedAssetsTests.AssetsDir, "content", "strings"), ShippedGlyphs());
        Assert.True(missing.Count == 0, "rebuild the fonts (tools/assets: node build.mjs --only fonts); no glyph for\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Numbers_written_the_way_each_language_writes_them_have_glyphs()
    {
        var mapped = ShippedGlyphs();
        var tables = Path.Combine(CommittedAssetsTests.AssetsDir, "content", "strings");
        var codes = new[] { "en", "zh-Hans", "es", "pt-BR", "de", "fr" }
            .Concat(Directory.Exists(tables) ? Directory.EnumerateFiles(tables, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!) : [])
            .Distinct();
        var missing = new List<string>();
        foreach (var code in codes)
        {
            var culture = CultureInfo.GetCultureInfo(code);
            // French groups digits with a narrow no-break space, which the subset draws as a no-break space.
            var written = 1234567.89.ToString("N2", culture) + " " + 0.25.ToString("P0", culture) + " " + 1234567.ToString("N0", culture);
            foreach (var rune in written.EnumerateRunes())
                if (!mapped.Contains(rune.Value)) missing.Add($"{code}: '{rune}' (U+{rune.Value:X4}) in {written}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_chain_draws_accented_latin_punctuation_and_chinese_and_names_what_it_cannot()
    {
        var mapped = ShippedGlyphs();
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures");
        Assert.Empty(Undrawn(Path.Combine(fixtures, "strings"), mapped));
        Assert.Equal(
            ["th: \"win.title\" has 'ผ' (U+0E1C)", "th: \"win.title\" has '่' (U+0E48)", "th: \"win.title\" has 'า' (U+0E32)", "th: \"win.title\" has 'น' (U+0E19)",
             "th: \"win.title\" has 'ด' (U+0E14)"],
            Undrawn(Path.Combine(fixtures, "strings-uncovered"), mapped));
        // The display face itself holds the letters of the Latin languages; the subset only what it lacks.
        var display = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(CommittedAssetsTests.AssetsDir, "fonts", "display.ttf")));
        Assert.All("äöüßÄÖÜéèêëàâçîïôûùœñãõáíóú¿¡«»…–“”„", c => Assert.Contains((int)c, display));
    }
}
