using System.Text.Json;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// One language's texts: a flat JSON object of dotted keys to texts ("win.next": "Next"), read from
/// assets/content/strings/CODE.json. Placeholders are {0}, {1}... as string.Format takes them; \n breaks a line.
/// </summary>
public sealed class StringTable
{
    public const string FOLDER = PlayerTexts.TABLES;

    private readonly Dictionary<string, string> _texts;

    private StringTable(string code, Dictionary<string, string> texts)
    {
        Code = code;
        _texts = texts;
    }

    public string Code { get; }
    public IReadOnlyDictionary<string, string> Texts => _texts;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    public static string PathOf(string assetRoot, string code) => PlayerTexts.TablePath(assetRoot, code);

    /// <summary>Reads a table; throws (JsonException, FormatException) on a file that is not a flat object of texts.</summary>
    public static StringTable Parse(string code, string json) => new(code, PlayerTexts.ParseTable(code, json));

    /// <summary>The table of <paramref name="code"/> under <paramref name="assetRoot"/>; null when it is missing or unreadable
    /// (<paramref name="problem"/> says why).</summary>
    public static StringTable? Load(string assetRoot, string code, out string? problem)
    {
        problem = null;
        var path = PathOf(assetRoot, code);
        try
        {
            return Parse(code, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            problem = $"string table {code} unreadable ({e.Message})";
            return null;
        }
    }
}
