using System.Text;
using System.Text.Json;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;

namespace TileOrchard.LevelGen;

/// <summary>
/// Writes assets/content/chapters.json beside the levels: every chapter's name, theme, levels and announced big
/// board, the tint of each theme, and the picture each level's board draws (its family is the name's first word or two).
/// </summary>
public static class ChapterFile
{
    public const string ADDRESS = ChapterTable.ADDRESS;

    /// <summary>The tint of each theme: the level list's chapter headers are drawn in it.</summary>
    public static readonly IReadOnlyList<(string name, string tint)> Themes = new[]
    {
        ("spring", "#CDEBB0"), ("summer", "#FFE28A"), ("autumn", "#F3C08B"), ("winter", "#BFE3F5"),
        ("blossom", "#F6C1D4"), ("harvest", "#F7B98B"), ("night", "#B9B3E6"), ("meadow", "#C5E6A6"),
    };

    /// <summary>The big board a chapter announces: its finale, when the level came out big enough to be one.</summary>
    public static int? BigBoardOf(int chapter, IReadOnlyList<GeneratedLevel> levels)
    {
        var last = Chapters.LastOf(chapter);
        return Chapters.IsBigFinale(last) && levels[last - 1].tiles >= Chapters.BIG_TILES ? last : null;
    }

    public static string Write(IReadOnlyList<GeneratedLevel> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"chapterSize\": ").Append(Chapters.SIZE).Append(",\n");
        sb.Append("  \"themes\": [\n");
        for (var i = 0; i < Themes.Count; i++)
            sb.Append("    { \"name\": ").Append(Quote(Themes[i].name)).Append(", \"tint\": ").Append(Quote(Themes[i].tint)).Append(" }")
              .Append(i + 1 < Themes.Count ? ",\n" : "\n");
        sb.Append("  ],\n");
        sb.Append("  \"chapters\": [\n");
        for (var c = 1; c <= Chapters.COUNT; c++)
        {
            var (name, theme) = Chapters.Table[c - 1];
            var big = BigBoardOf(c, levels);
            var first = Chapters.FirstOf(c);
            var pictures = Enumerable.Range(first, Chapters.SIZE).Select(n => Quote(levels[n - 1].shapeName));
            sb.Append("    { \"chapter\": ").Append(c)
              .Append(", \"name\": ").Append(Quote(name))
              .Append(", \"theme\": ").Append(Quote(theme))
              .Append(", \"first\": ").Append(first)
              .Append(", \"last\": ").Append(Chapters.LastOf(c))
              .Append(", \"bigBoard\": ").Append(big?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null")
              .Append(",\n      \"pictures\": [").Append(string.Join(", ", pictures)).Append("] }")
              .Append(c < Chapters.COUNT ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The picture of every level, in level order, as the table names them.</summary>
    public static List<string> ReadPictures(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("chapters").EnumerateArray()
            .SelectMany(c => c.GetProperty("pictures").EnumerateArray().Select(p => p.GetString()!)).ToList();
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s);
}

/// <summary>
/// The rules the shipped levels keep together with their chapter table: fifty chapters of twenty, named and
/// themed; the size rule between neighbouring ordinary levels; big boards only where a chapter announces one; and
/// the picture rules (<see cref="PictureRules"/>).
/// </summary>
public static class LevelSetRules
{
    public static List<string> Check(string assetRoot)
    {
        var problems = new List<string>();
        var tablePath = Path.Combine(assetRoot, ChapterFile.ADDRESS);
        if (!File.Exists(tablePath)) return new List<string> { $"{ChapterFile.ADDRESS} is missing" };
        var json = File.ReadAllText(tablePath);
        ChapterTable table;
        List<string> pictures;
        try
        {
            table = ChapterTable.Parse(json);
            pictures = ChapterFile.ReadPictures(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return new List<string> { $"{ChapterFile.ADDRESS} is unreadable: {e.Message}" };
        }
        var files = new List<LevelFile>();
        for (var n = 1; n <= LevelValidator.LEVEL_COUNT; n++)
        {
            try
            {
                files.Add(LevelFile.Load(LevelFile.GetPath(assetRoot, n)));
            }
            catch (LevelFileException e)
            {
                problems.Add(e.Message);
            }
        }
        if (problems.Count > 0) return problems;
        problems.AddRange(CheckChapters(table, pictures.Count));
        problems.AddRange(CheckSizes(files, table));
        problems.AddRange(PictureRules.Check(files, pictures.Select(PictureRules.FamilyOf).ToList()));
        return problems;
    }

    public static List<string> CheckChapters(ChapterTable table, int pictures)
    {
        var problems = new List<string>();
        if (table.Chapters.Count != Chapters.COUNT) problems.Add($"the chapter table holds {table.Chapters.Count} chapters, not {Chapters.COUNT}");
        if (pictures != LevelValidator.LEVEL_COUNT) problems.Add($"the chapter table names the pictures of {pictures} levels, not {LevelValidator.LEVEL_COUNT}");
        foreach (var c in table.Chapters)
        {
            if (c.last - c.first + 1 != Chapters.SIZE || c.first != Chapters.FirstOf(c.number))
                problems.Add($"chapter {c.number} runs from level {c.first} to {c.last}, not {Chapters.FirstOf(c.number)} to {Chapters.LastOf(c.number)}");
            if (string.IsNullOrWhiteSpace(c.name)) problems.Add($"chapter {c.number} has no name");
            if (!table.HasTheme(c.theme)) problems.Add($"chapter {c.number}'s theme \"{c.theme}\" has no tint");
            if (c.bigBoard is { } big && big != c.last) problems.Add($"chapter {c.number} announces its big board at level {big}, not at its finale {c.last}");
        }
        foreach (var name in table.Chapters.GroupBy(c => c.name).Where(g => g.Count() > 1))
            problems.Add($"{name.Count()} chapters are named \"{name.Key}\"");
        return problems;
    }

    /// <summary>Neighbouring ordinary levels keep the size rule; only an announced big board deals more than an ordinary level may.</summary>
    public static List<string> CheckSizes(IReadOnlyList<LevelFile> files, ChapterTable table)
    {
        var problems = new List<string>();
        var bySize = files.OrderBy(f => f.level).ToList();
        var announced = table.Chapters.Where(c => c.bigBoard != null).Select(c => c.bigBoard!.Value).ToHashSet();
        for (var i = 0; i < bySize.Count; i++)
        {
            var file = bySize[i];
            var tiles = file.CountCells();
            if (announced.Contains(file.level) ? tiles < Chapters.BIG_TILES : tiles > Chapters.MOST_TILES)
                problems.Add(announced.Contains(file.level)
                    ? $"{LevelFile.GetFileName(file.level)}: an announced big board of only {tiles} tiles"
                    : $"{LevelFile.GetFileName(file.level)}: {tiles} tiles, more than {Chapters.MOST_TILES}, and no chapter announces it as a big board");
            if (i == 0 || bySize[i - 1].level != file.level - 1 || Chapters.MayJump(file.level) || Chapters.MayJump(file.level - 1)) continue;
            var before = bySize[i - 1].CountCells();
            if (!Chapters.IsSmoothStep(before, tiles))
                problems.Add($"{LevelFile.GetFileName(file.level)}: {tiles} tiles after {before} on level {file.level - 1}, more than {Chapters.MAX_GROWTH:P0} or {Chapters.MIN_STEP} tiles apart");
        }
        return problems;
    }
}
