using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress;

/// <summary>One chapter of twenty levels: its name, the theme it is dressed in, and its big board if it announces one.</summary>
public sealed record Chapter(int number, string name, string theme, int first, int last, int? bigBoard)
{
    /// <summary>The chapter's name in the current language: the string tables name the shipped chapters; a name they
    /// do not know (another chapter table) is shown as it stands.</summary>
    public string Name => Texts.EnglishOf(NameKey(number)) == name ? Texts.Get(NameKey(number)) : name;

    /// <summary>"Chapter 3 · Morning Dew", the line the level list's header and the win popup show.</summary>
    public string Title => Texts.Format("chapter.title", CountTexts.Plain(number), Name);

    /// <summary>The key of chapter <paramref name="n"/>'s name in the string tables.</summary>
    public static string NameKey(int n) => n >= 0 && n < NameKeys.Length ? NameKeys[n] : "chapter.name." + n.ToString(CultureInfo.InvariantCulture);

    // Made once: a list that binds its chapter headers as it scrolls names no new key each time.
    private static readonly string[] NameKeys = Enumerable.Range(0, 128).Select(n => "chapter.name." + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public bool Holds(int level) => level >= first && level <= last;
}

/// <summary>
/// The chapters of the levels, from assets/content/chapters.json (written by the level generator with the
/// levels): fifty chapters of twenty, each with a name, a theme and a tint for that theme. A missing or broken
/// table leaves plain numbered chapters of twenty, with a log line, so nothing that shows a chapter breaks.
/// </summary>
public sealed class ChapterTable
{
    public const string ADDRESS = "content/chapters.json";
    public const int DEFAULT_SIZE = 20;

    private static readonly ConditionalWeakTable<EngineRuntime, ChapterTable> Loaded = new();

    private readonly List<Chapter> _chapters = new();
    private readonly Dictionary<string, Color> _tints = new(StringComparer.Ordinal);

    public int ChapterSize { get; private set; } = DEFAULT_SIZE;
    public IReadOnlyList<Chapter> Chapters => _chapters;

    public static ChapterTable Of(EngineRuntime runtime) => Loaded.GetValue(runtime, Load);

    private static ChapterTable Load(EngineRuntime runtime)
    {
        var text = AssetStore.Of(runtime).Load<TextAsset>(ADDRESS);
        if (text == null)
        {
            runtime.Log.Warning($"chapter table missing: {ADDRESS}");
            return new ChapterTable();
        }
        try
        {
            return Parse(text.Text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            runtime.Log.Warning($"chapter table unreadable ({e.Message}); chapters are shown by number");
            return new ChapterTable();
        }
    }

    /// <summary>Reads the table; throws on a file that does not hold one.</summary>
    public static ChapterTable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var table = new ChapterTable { ChapterSize = root.GetProperty("chapterSize").GetInt32() };
        if (table.ChapterSize < 1) throw new FormatException($"chapterSize {table.ChapterSize} is not positive");
        foreach (var theme in root.GetProperty("themes").EnumerateArray())
            table._tints[theme.GetProperty("name").GetString()!] = Color.FromHex(theme.GetProperty("tint").GetString()!);
        var expectedFirst = 1;
        foreach (var c in root.GetProperty("chapters").EnumerateArray())
        {
            var big = c.GetProperty("bigBoard");
            var chapter = new Chapter(c.GetProperty("chapter").GetInt32(), c.GetProperty("name").GetString()!,
                c.GetProperty("theme").GetString()!, c.GetProperty("first").GetInt32(), c.GetProperty("last").GetInt32(),
                big.ValueKind == JsonValueKind.Null ? null : big.GetInt32());
            // Chapters run one after another with no gap, so every level has exactly one.
            if (chapter.first != expectedFirst || chapter.last < chapter.first)
                throw new FormatException($"chapter {chapter.number} runs {chapter.first} to {chapter.last}, expected to start at {expectedFirst}");
            table._chapters.Add(chapter);
            expectedFirst = chapter.last + 1;
        }
        return table;
    }

    /// <summary>The chapter of a level; past the table's end (the replays) chapters of the same size go on by number.</summary>
    public Chapter Of(int level)
    {
        level = Math.Max(1, level);
        if (_chapters.Count > 0 && level <= _chapters[^1].last)
        {
            var i = _chapters.BinarySearch(null!, Comparer<Chapter>.Create((a, _) => a.last < level ? -1 : a.first > level ? 1 : 0));
            if (i >= 0) return _chapters[i];
        }
        var start = _chapters.Count > 0 ? _chapters[^1].last + 1 : 1;
        var number = (_chapters.Count > 0 ? _chapters[^1].number : 0) + (level - start) / ChapterSize + 1;
        var first = start + (level - start) / ChapterSize * ChapterSize;
        var last = first + ChapterSize - 1;
        var name = _chapters.Count > 0
            ? Texts.Format("chapter.replay", CountTexts.Plain(number - _chapters.Count))
            : Texts.Format("chapter.levels", CountTexts.Plain(first), CountTexts.Plain(last));
        return new Chapter(number, name, "", first, last, null);
    }

    public bool HasTheme(string theme) => _tints.ContainsKey(theme);

    /// <summary>The tint of a chapter's theme; white for a theme the table does not name.</summary>
    public Color TintOf(Chapter chapter) => _tints.TryGetValue(chapter.theme, out var c) ? c : Color.White;
}
