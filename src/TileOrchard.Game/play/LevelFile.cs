/*
 * Turns a level's JSON text into a level object and back, and maps asset names to level numbers
 * and level numbers to file paths. Load reads the text and hands it to Parse, which builds a JSON
 * document and lets the nested Reader walk it from the root down. Reading stops at the first
 * problem with a LevelFileException that names the file and the field. Only the shape is checked
 * here: field names, value types and rectangular grids; rules of play, such as a tile count
 * divisible by 3, are left to LevelValidator. ToJson writes text in the form that Parse accepts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace TileOrchard.Game.Play;

/// <summary>
/// One level as stored in assets/levels/Level{n}.json: the floor grids with their offsets, the board's
/// placement, the item kinds to deal and the level's tuning.
/// </summary>
public sealed class LevelFile
{
    /// <summary>
    /// These two characters are the whole alphabet of a floor row: ReadFloor refuses any other, and
    /// CountCells and LevelFloor look only for the marker.
    /// </summary>
    public const char MARKER = '#';
    public const char EMPTY = '.';

    /// <summary>Distance between neighbouring cells of a floor, in board units.</summary>
    public const float CELL_SIZE = 1.2f;

    /// <summary>Level 1 gets an extra triple on this floor at <see cref="TutorialCells"/>, added by the board builder.</summary>
    public const int TUTORIAL_FLOOR = 1;

    /// <summary>
    /// Cells in the tutorial floor's own grid coordinates. CountCells and GetItemTileDatas leave
    /// them out; being three, they keep a total that is a multiple of 3 so. LevelValidator adds
    /// them in for level 1 and reports a stored tile on one of them, or a higher floor covering
    /// one.
    /// </summary>
    public static readonly IReadOnlyList<(int x, int y)> TutorialCells = new[] { (0, 0), (-1, 0), (-2, 0) };

    /// <summary>
    /// The number the file states about itself. Load does not compare it with the file name;
    /// LevelValidator.Validate does, against the level it expects.
    /// </summary>
    public int level;
    public LevelBoard board = new();
    /// <summary>
    /// Parse takes any whole numbers, even repeated or none; LevelValidator wants 3 to 20 different
    /// kinds, each from 1 to 20.
    /// </summary>
    public List<int> itemKinds = new();
    public ConfigLevelGame config = new();
    /// <summary>
    /// Lowest floor first. The index serves as the floor number in the tile records, and a tile can
    /// be covered only by floors with a higher index.
    /// </summary>
    public List<LevelFloor> floors = new();

    /// <summary>The name the play controller asks for, "QV_Level/Level" followed by the number.</summary>
    public const string ASSET_PREFIX = "QV_Level/Level";

    public static string GetFileName(int level) => $"Level{level}.json";

    /// <summary>
    /// Inverse of GetLevelOfAsset for positive levels of up to nine digits.
    /// </summary>
    public static string GetAssetName(int level) => ASSET_PREFIX + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The level number in an asset name such as "QV_Level/Level12", or null for anything else. Only plain
    /// digits are taken, so an asset name can never reach a file outside assets/levels.
    /// </summary>
    public static int? GetLevelOfAsset(string assetName)
    {
        // Ordinal comparison makes the prefix match exact in case and independent of the culture.
        if (!assetName.StartsWith(ASSET_PREFIX, StringComparison.Ordinal)) return null;
        var digits = assetName.AsSpan(ASSET_PREFIX.Length);
        // Nine digits give at most 999,999,999, which fits an int, so the parse below cannot
        // overflow. A bare prefix has no digits and gives null.
        if (digits.Length == 0 || digits.Length > 9) return null;
        foreach (var c in digits)
        {
            if (c < '0' || c > '9') return null;
        }
        var level = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        // Level numbers start at 1, so "QV_Level/Level0" gives null. Leading zeros are accepted:
        // "QV_Level/Level007" gives 7.
        return level > 0 ? level : null;
    }

    public static string GetPath(string assetRoot, int level) => Path.Combine(assetRoot, "levels", GetFileName(level));

    /// <summary>
    /// A missing or locked file and a malformed one both surface as LevelFileException, so
    /// ValidateFolder can report either with a single catch and go on to the next level.
    /// </summary>
    public static LevelFile Load(string path)
    {
        // Error messages carry only the file's name, not its folder.
        var fileName = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(fileName, $"cannot be read ({e.Message})", e);
        }
        return Parse(text, fileName);
    }

    /// <summary>
    /// Counts the stored markers over all floors; an empty level gives 0. Validate tests this
    /// number for divisibility by 3.
    /// </summary>
    public int CountCells()
    {
        var count = 0;
        foreach (var floor in floors)
        {
            foreach (var row in floor.rows)
            {
                foreach (var c in row)
                {
                    if (c == MARKER) count++;
                }
            }
        }
        return count;
    }

    /// <summary>Every occupied cell, one list per floor (lowest first), each in reading order.</summary>
    public List<List<(int x, int y)>> GetOccupiedCells() => floors.Select(f => f.GetOccupiedCells()).ToList();

    /// <summary>
    /// The tile records the board builder starts from: floor by floor, bottom row first, left to right,
    /// with indexOnMap running from 1 over the whole level and no item dealt yet.
    /// </summary>
    public List<ItemTileData> GetItemTileDatas()
    {
        var records = new List<ItemTileData>();
        // Declared outside the floor loop so that numbering continues across floors: with 3 tiles
        // on floor 0, the first tile of floor 1 gets 4.
        var counter = 0;
        for (var i = 0; i < floors.Count; i++)
        {
            foreach (var cell in floors[i].GetOccupiedCells())
            {
                counter++;
                records.Add(new ItemTileData(i, counter, cell));
            }
        }
        return records;
    }

    // ---- reading ----

    public static LevelFile Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            // Comments in the file are skipped rather than refused, but ToJson does not write them
            // back.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The exception counts lines from zero, so 1 is added to match what an editor shows.
            throw new LevelFileException(fileName, $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // The JSON elements are valid only while the document is open. Reader copies everything
        // into numbers, strings and lists, so the returned level outlives it.
        using (doc)
        {
            var reader = new Reader(fileName);
            return reader.ReadLevel(doc.RootElement);
        }
    }

    /// <summary>
    /// Carries the file name through the recursive reading. Each method also takes a path such as
    /// "floors[2].rows[0]", which grows on the way down and tells the level author where the
    /// problem is.
    /// </summary>
    private sealed class Reader
    {
        private readonly string fileName;

        public Reader(string fileName)
        {
            this.fileName = fileName;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows that the path ends there.
        /// </summary>
        private LevelFileException Fail(string problem) => new(fileName, problem);

        public LevelFile ReadLevel(JsonElement root)
        {
            // The kind check has to come first here and in the other object readers: listing or
            // looking up the fields of something that is not an object throws
            // InvalidOperationException, which would escape as something other than a
            // LevelFileException.
            RequireKind(root, JsonValueKind.Object, "the file");
            CheckNames(root, "the file", "level", "board", "itemKinds", "config", "floors");
            var file = new LevelFile
            {
                level = ReadInt(Required(root, "level", "the file"), "level"),
                board = ReadBoard(Required(root, "board", "the file")),
                itemKinds = ReadIntList(Required(root, "itemKinds", "the file"), "itemKinds"),
            };
            // The only optional block at this level; without it the level keeps the defaults of a
            // new ConfigLevelGame.
            if (root.TryGetProperty("config", out var config)) file.config = ReadConfig(config);
            var floors = Required(root, "floors", "the file");
            RequireKind(floors, JsonValueKind.Array, "floors");
            var index = 0;
            foreach (var floor in floors.EnumerateArray())
            {
                file.floors.Add(ReadFloor(floor, $"floors[{index}]"));
                index++;
            }
            return file;
        }

        private LevelBoard ReadBoard(JsonElement e)
        {
            RequireKind(e, JsonValueKind.Object, "board");
            CheckNames(e, "board", "scale", "position");
            return new LevelBoard
            {
                scale = ReadFloat(Required(e, "scale", "board"), "board.scale"),
                position = ReadPoint(Required(e, "position", "board"), "board.position"),
            };
        }

        private ConfigLevelGame ReadConfig(JsonElement e)
        {
            RequireKind(e, JsonValueKind.Object, "config");
            CheckNames(e, "config", "timeA", "scoreInterval_Decrease", "scoreInterval_Increase", "listScrore_Stars",
                "listRewards_CoinValue", "listXReward_Value", "listXReward_Percent");
            // Starts from the defaults and overwrites only the fields present, so a file may tune
            // a single value.
            var config = new ConfigLevelGame();
            if (e.TryGetProperty("timeA", out var v)) config.timeA = ReadFloat(v, "config.timeA");
            // The two score steps are fixed for every level; a file that says otherwise would be silently ignored, so refuse it.
            if (e.TryGetProperty("scoreInterval_Decrease", out v))
                RequireFixed(ReadFloat(v, "config.scoreInterval_Decrease"), ConfigLevelGame.scoreInterval_Decrease, "config.scoreInterval_Decrease");
            if (e.TryGetProperty("scoreInterval_Increase", out v))
                RequireFixed(ReadFloat(v, "config.scoreInterval_Increase"), ConfigLevelGame.scoreInterval_Increase, "config.scoreInterval_Increase");
            if (e.TryGetProperty("listScrore_Stars", out v)) config.listScrore_Stars = ReadFloatList(v, "config.listScrore_Stars");
            if (e.TryGetProperty("listRewards_CoinValue", out v)) config.listRewards_CoinValue = ReadIntList(v, "config.listRewards_CoinValue");
            if (e.TryGetProperty("listXReward_Value", out v)) config.listXReward_Value = ReadIntList(v, "config.listXReward_Value");
            if (e.TryGetProperty("listXReward_Percent", out v)) config.listXReward_Percent = ReadIntList(v, "config.listXReward_Percent");
            return config;
        }

        /// <summary>
        /// Exact comparison works because both sides are floats and Format writes text that reads
        /// back as the same float, so a file written by ToJson passes.
        /// </summary>
        private void RequireFixed(float value, float expected, string what)
        {
            if (value != expected) throw Fail($"{what} is {Format(value)} but is fixed at {Format(expected)} for every level");
        }

        private LevelFloor ReadFloor(JsonElement e, string what)
        {
            RequireKind(e, JsonValueKind.Object, what);
            CheckNames(e, what, "xMin", "yMin", "offset", "rows");
            var floor = new LevelFloor
            {
                xMin = ReadInt(Required(e, "xMin", what), what + ".xMin"),
                yMin = ReadInt(Required(e, "yMin", what), what + ".yMin"),
                offset = ReadPoint(Required(e, "offset", what), what + ".offset"),
            };
            // The list may be empty, which gives a floor of width and height 0. Rows are kept in
            // file order, top row first, as LevelFloor's index arithmetic expects.
            var rows = Required(e, "rows", what);
            RequireKind(rows, JsonValueKind.Array, what + ".rows");
            var r = 0;
            foreach (var rowElement in rows.EnumerateArray())
            {
                var rowWhat = $"{what}.rows[{r}]";
                RequireKind(rowElement, JsonValueKind.String, rowWhat);
                var row = rowElement.GetString()!;
                for (var i = 0; i < row.Length; i++)
                {
                    if (row[i] != MARKER && row[i] != EMPTY)
                        throw Fail($"{rowWhat} has '{row[i]}' at column {i}; a row holds only '{MARKER}' (tile) and '{EMPTY}' (empty)");
                }
                // LevelFloor takes its width from the first row and indexes every row by it, so a
                // shorter row would make HasMarker run past the end of the string.
                if (floor.rows.Count > 0 && row.Length != floor.rows[0].Length)
                    throw Fail($"{rowWhat} is {row.Length} cells wide but the first row is {floor.rows[0].Length}; a floor grid is rectangular");
                floor.rows.Add(row);
                r++;
            }
            return floor;
        }

        private Vector2 ReadPoint(JsonElement e, string what)
        {
            RequireKind(e, JsonValueKind.Object, what);
            CheckNames(e, what, "x", "y");
            return new Vector2(ReadFloat(Required(e, "x", what), what + ".x"), ReadFloat(Required(e, "y", what), what + ".y"));
        }

        private List<int> ReadIntList(JsonElement e, string what)
        {
            RequireKind(e, JsonValueKind.Array, what);
            var list = new List<int>();
            var i = 0;
            // The index goes into the path, so a bad third entry of itemKinds is reported as
            // "itemKinds[2]".
            foreach (var item in e.EnumerateArray()) list.Add(ReadInt(item, $"{what}[{i++}]"));
            return list;
        }

        private List<float> ReadFloatList(JsonElement e, string what)
        {
            RequireKind(e, JsonValueKind.Array, what);
            var list = new List<float>();
            var i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadFloat(item, $"{what}[{i++}]"));
            return list;
        }

        private int ReadInt(JsonElement e, string what)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for a fraction or a value beyond the int range, so 1.5 and 3000000000
            // are both refused.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
                throw Fail($"{what} must be a whole number, found {Describe(e)}");
            return value;
        }

        private float ReadFloat(JsonElement e, string what)
        {
            // A number too large for a float, such as 1e400, can parse as infinity, so the finite
            // check is needed to keep it out of positions and scales.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var value) || !float.IsFinite(value))
                throw Fail($"{what} must be a number, found {Describe(e)}");
            return value;
        }

        /// <summary>
        /// Tests presence only: a field set to null passes here and is refused by the type check
        /// that follows.
        /// </summary>
        private JsonElement Required(JsonElement parent, string name, string what)
        {
            if (!parent.TryGetProperty(name, out var value)) throw Fail($"{what} has no \"{name}\"");
            return value;
        }

        private void RequireKind(JsonElement e, JsonValueKind kind, string what)
        {
            if (e.ValueKind != kind) throw Fail($"{what} must be {KindName(kind)}, found {Describe(e)}");
        }

        // A misspelt field would otherwise fall back to its default without a word.
        private void CheckNames(JsonElement e, string what, params string[] known)
        {
            foreach (var property in e.EnumerateObject())
            {
                if (Array.IndexOf(known, property.Name) < 0)
                    throw Fail($"{what} has an unknown field \"{property.Name}\" (known: {string.Join(", ", known)})");
            }
        }

        private static string KindName(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            _ => kind.ToString(),
        };

        private static string Describe(JsonElement e)
        {
            var raw = e.GetRawText();
            // Keeps the message short when the wrong value is a whole object or a long list.
            if (raw.Length > 40) raw = raw[..40] + "…";
            return $"{KindName(e.ValueKind)} {raw}";
        }
    }

    // ---- writing ----

    /// <summary>
    /// The file's text: compact but readable, one floor in two lines, rows as a list of texts. Always the
    /// same bytes for the same level, so regenerating the levels changes nothing that did not change.
    /// </summary>
    public string ToJson()
    {
        // Line ends are written as "\n" and numbers in the invariant culture, so the text does not
        // depend on the machine it is made on.
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"level\": ").Append(level.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"board\": { \"scale\": ").Append(Format(board.scale)).Append(", \"position\": ").Append(Point(board.position)).Append(" },\n");
        sb.Append("  \"itemKinds\": ").Append(List(itemKinds.Select(k => k.ToString(CultureInfo.InvariantCulture)))).Append(",\n");
        // Written in full even if the loaded file left fields out. The two score steps come from
        // the fixed values, not from this level, so ReadConfig accepts them again.
        sb.Append("  \"config\": { \"timeA\": ").Append(Format(config.timeA))
            .Append(", \"scoreInterval_Decrease\": ").Append(Format(ConfigLevelGame.scoreInterval_Decrease))
            .Append(", \"scoreInterval_Increase\": ").Append(Format(ConfigLevelGame.scoreInterval_Increase))
            .Append(",\n    \"listScrore_Stars\": ").Append(List(config.listScrore_Stars.Select(Format)))
            .Append(", \"listRewards_CoinValue\": ").Append(List(config.listRewards_CoinValue.Select(Int)))
            .Append(", \"listXReward_Value\": ").Append(List(config.listXReward_Value.Select(Int)))
            .Append(", \"listXReward_Percent\": ").Append(List(config.listXReward_Percent.Select(Int))).Append(" },\n");
        sb.Append("  \"floors\": [");
        for (var i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            // The comma goes before each floor except the first, since JSON parsing here refuses a
            // trailing one.
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    { \"xMin\": ").Append(Int(f.xMin)).Append(", \"yMin\": ").Append(Int(f.yMin))
                .Append(", \"offset\": ").Append(Point(f.offset)).Append(",\n");
            // Rows are quoted without escaping, which relies on their holding only the marker and
            // the empty character.
            sb.Append("      \"rows\": ").Append(List(f.rows.Select(r => "\"" + r + "\""))).Append(" }");
        }
        // A level without floors closes the bracket on the same line, giving "floors": [].
        sb.Append(floors.Count == 0 ? "]\n" : "\n  ]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An empty sequence gives "[]", which the list readers take back as an empty list.
    /// </summary>
    private static string List(IEnumerable<string> items) => "[" + string.Join(", ", items) + "]";

    private static string Point(Vector2 p) => "{ \"x\": " + Format(p.X) + ", \"y\": " + Format(p.Y) + " }";

    /// <summary>Shortest text that reads back as the same float, never "-0".</summary>
    internal static string Format(float v) => v == 0f ? "0" : v.ToString("R", CultureInfo.InvariantCulture);
}
