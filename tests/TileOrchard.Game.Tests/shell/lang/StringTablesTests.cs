/*
 * Holds the translation tables to the English one, the English table to the names in the shipped
 * content files, and the C# sources to their use of keys. The source checks read files as plain
 * text through Sources and match them with regular expressions, so they see only the shapes those
 * patterns describe. What they find is gathered in a list and asserted once, so that one run
 * reports it all. The repository must be on disk, with src beside the asset folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Tests.Shell.Lang;

/// <summary>The six string tables against each other, the content they name, and the sources that use them.</summary>
public sealed partial class StringTablesTests
{
    private static readonly string Assets = AssetPaths.FindAssetRoot();
    private static readonly string Repo = Path.GetDirectoryName(Assets)!;

    private static StringTable Table(string code) => StringTable.Parse(code, File.ReadAllText(StringTable.PathOf(Assets, code)));

    /// <summary>
    /// Reads and parses the file on each access, so tests that look keys up inside a loop keep it
    /// in a local first.
    /// </summary>
    private static IReadOnlyDictionary<string, string> English => Table(Texts.ENGLISH).Texts;

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Reduces a text to its distinct placeholders in sorted order, so a translation may reorder or
    /// repeat them: "{1} of {0}" and "{0}: {1}, {0}" both give "{0},{1}".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", Placeholder().Matches(text).Select(m => m.Value).Distinct().Order());

    public static TheoryData<string> Translations => new(Texts.Codes.Where(c => c != Texts.ENGLISH));

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_language_has_every_English_key_with_the_same_placeholders_and_no_other(string code)
    {
        var texts = Table(code).Texts;
        // Missing keys must fail here, before the loop below indexes the translation by each
        // English key.
        Assert.Empty(English.Keys.Except(texts.Keys));
        Assert.Empty(texts.Keys.Except(English.Keys));
        foreach (var (key, english) in English)
        {
            Assert.True(Placeholders(english) == Placeholders(texts[key]), $"{code} {key}: \"{texts[key]}\" against \"{english}\"");
            Assert.False(string.IsNullOrWhiteSpace(texts[key]), $"{code} {key} is empty");
        }
    }

    [Fact]
    public void The_tables_name_every_shipped_chapter_pack_and_shop_line_in_the_content_s_own_English()
    {
        var en = English;
        using var chapters = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, ChapterTable.ADDRESS)));
        foreach (var c in chapters.RootElement.GetProperty("chapters").EnumerateArray())
            Assert.Equal(c.GetProperty("name").GetString(), en[Chapter.NameKey(c.GetProperty("chapter").GetInt32())]);
        // The pack and shop files may hold comments and trailing commas, which the default options
        // used for the chapters reject.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var packs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "content", "packs.json")), options);
        foreach (var p in packs.RootElement.GetProperty("packs").EnumerateArray())
            Assert.Equal(p.GetProperty("title").GetString(), en["pack." + p.GetProperty("id").GetString()]);
        using var shop = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "content", "shop.json")), options);
        // Lines of kind "pack" are passed over; the others are looked up by name, and a missing
        // key fails in the indexer.
        foreach (var l in shop.RootElement.GetProperty("lines").EnumerateArray())
            if (l.GetProperty("kind").GetString() != "pack")
                Assert.Equal(l.GetProperty("title").GetString(), en["shop.line." + l.GetProperty("name").GetString()]);
    }

    /// <summary>The sources that build what the player reads: the game and the platform's own screens.</summary>
    private static IEnumerable<(string File, string Text)> Sources()
    {
        // Separators on both sides make only whole folder names match, so build output is skipped
        // but a folder such as "cabin" is not.
        var sep = Path.DirectorySeparatorChar;
        foreach (var dir in new[] { Path.Combine(Repo, "src", "TileOrchard.Game"), Path.Combine(Repo, "src", "TileOrchard.Platform.Desktop", "Screens") })
            foreach (var f in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
                if (!f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
                    yield return (Path.GetRelativePath(Repo, f), File.ReadAllText(f));
    }

    /// <summary>
    /// Takes a whole quoted literal of lower-case parts joined by dots, with the key in group 1. A
    /// prefix such as "pack." does not match, because a character must follow the dot, so keys
    /// joined at run time are not checked.
    /// </summary>
    [GeneratedRegex(@"""([a-z][a-z0-9_]*(?:\.[a-z0-9_]+)+)""")]
    private static partial Regex KeyLiteral();

    [Fact]
    public void Every_key_the_sources_name_is_in_the_English_table()
    {
        var en = English;
        // The part before the first dot tells keys from other dotted literals: a file name such as
        // "packs.json" fits the pattern but counts only if some English key starts with "packs.".
        // Each English key must contain a dot, or the slice throws.
        var groups = en.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        var missing = new List<string>();
        foreach (var (file, text) in Sources())
            foreach (Match m in KeyLiteral().Matches(text))
            {
                var key = m.Groups[1].Value;
                if (groups.Contains(key[..key.IndexOf('.')]) && !en.ContainsKey(key)) missing.Add($"{file}: {key}");
            }
        Assert.True(missing.Count == 0, "keys no table has:\n" + string.Join("\n", missing));
    }

    // A string literal, plain or interpolated.
    private const string Literal = @"(\$?""(?:[^""\\]|\\.)*"")";

    /// <summary>Where the screens' builders and setters take the words a caption shows.</summary>
    private static readonly Regex[] TextSinks =
    [
        // UiKit.Text / ScreenKit.Text / PopupKit.Caption, Ribbon, Banner (parent, name or sprite, TEXT, ...)
        new(@"\b(?:Text|Caption|Ribbon|Banner)\(\s*[\w.!]+(?:\([^()]*\))?,\s*""[^""]*"",\s*" + Literal),
        // the cash layer's caption (parent, TEXT[, y])
        new(@"\bCaption\(\s*[\w.]+,\s*" + Literal + @"\s*(?:,\s*-?\d+\s*)?\)"),
        // PopupKit.Button's label, after its position and size
        new(@"\bButton\([^;]*?new Vector2\([^()]*\),\s*new Vector2\([^()]*\),\s*" + Literal),
        // the cash layer's and the pages' big buttons (parent, name, sprite, LABEL, ...)
        new(@"\bBigButton\(\s*[\w.]+,\s*""[^""]*"",\s*""[^""]*"",\s*" + Literal),
        // a caption set in code
        new(@"\.Value\s*=\s*([^;]*);"),
    ];

    [GeneratedRegex(@"\$?""(?:[^""\\]|\\.)*""")]
    private static partial Regex AnyLiteral();

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Hole();

    /// <summary>
    /// Two letters in a row, of any script, make a word, so the "x" of "x0" does not.
    /// </summary>
    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex Word();

    /// <summary>What may stand as it is: nothing, a key, or no word at all ("+3", "x0", "0/15", "00:00:00", "：1").</summary>
    private static bool MayStand(string literal)
    {
        // Strips the quotes, and for an interpolated literal also the dollar sign and the holes,
        // so names in code do not count as words: $"{level}/{max}" leaves "/", which may stand.
        var body = literal.StartsWith('$') ? Hole().Replace(literal[2..^1], "") : literal[1..^1];
        return body.Length == 0 || LangTexts.IsKey(body) || !Word().IsMatch(body);
    }

    [Fact]
    public void No_word_the_player_reads_is_left_as_a_literal_where_the_screens_are_built()
    {
        // The developer tools are not translated: the debug console and menu, the UI gallery, the automation.
        string[] tools = ["GameDebugGUI.cs", "DebugTools.cs", "UiGallery.cs", "Automation.cs", "FPSDisplay.cs"];
        var left = new List<string>();
        foreach (var (file, text) in Sources())
        {
            if (tools.Any(t => file.EndsWith(t, StringComparison.Ordinal))) continue;
            foreach (var sink in TextSinks)
                foreach (Match m in sink.Matches(text))
                {
                    // The last sink captures the whole right side of an assignment, which may hold
                    // several literals, as in a conditional; the others capture exactly one. The
                    // assignment pattern must therefore stay last in TextSinks.
                    var found = m.Groups[1].Value;
                    var literals = sink == TextSinks[^1] ? AnyLiteral().Matches(found).Select(l => l.Value).ToArray() : [found];
                    foreach (var literal in literals)
                        if (!MayStand(literal)) left.Add($"{file}: {literal}");
                }
        }
        Assert.True(left.Count == 0, "words left in the code:\n" + string.Join("\n", left));
    }
}
