using System.Numerics;
using System.Text.Json;

namespace TileOrchard.Engine;

/// <summary>A set of sprites cut from one page texture, looked up by name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Log? _log;

    public SpriteAtlas(string name, TextureHandle texture, IEnumerable<Sprite> sprites, Log? log = null)
    {
        Name = name;
        Texture = texture;
        _log = log;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public TextureHandle Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null (with a log line) when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (name != null && _sprites.TryGetValue(name, out var s)) return s;
        _log?.Warning($"Sprite '{name}' not found in atlas '{Name}'");
        return null;
    }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    public override string ToString() => $"SpriteAtlas({Name}, {_sprites.Count} sprites)";

    /// <summary>
    /// Reads an atlas index. Bad entries are skipped with a warning rather than failing the whole atlas,
    /// so one broken picture does not blank every tile. Throws <see cref="FormatException"/> when the index
    /// itself is unusable (not JSON, no page).
    /// </summary>
    public static AtlasIndex ParseIndex(string json, Action<string>? warn = null, string debugName = "atlas")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"Atlas '{debugName}' is not valid JSON: {e.Message}", e); }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"Atlas '{debugName}' is not a JSON object");
            string page = root.TryGetProperty("page", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
            if (page.Length == 0) throw new FormatException($"Atlas '{debugName}' names no page");
            int width = ReadInt(root, "width", 0), height = ReadInt(root, "height", 0);
            float ppu = ReadFloat(root, "pixelsPerUnit", 100f);
            if (!(ppu > 0)) { warn?.Invoke($"Atlas '{debugName}': pixelsPerUnit {ppu} is not positive, using 100"); ppu = 100f; }

            var entries = new List<AtlasIndex.Entry>();
            if (root.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Object)
            {
                foreach (var prop in sprites.EnumerateObject())
                {
                    var s = prop.Value;
                    if (s.ValueKind != JsonValueKind.Object) { warn?.Invoke($"Atlas '{debugName}': sprite '{prop.Name}' is not an object"); continue; }
                    var rect = new RectF(ReadFloat(s, "x", 0), ReadFloat(s, "y", 0), ReadFloat(s, "w", 0), ReadFloat(s, "h", 0));
                    if (!(rect.Width > 0 && rect.Height > 0) || rect.X < 0 || rect.Y < 0
                        || (width > 0 && rect.XMax > width) || (height > 0 && rect.YMax > height))
                    {
                        warn?.Invoke($"Atlas '{debugName}': sprite '{prop.Name}' has a rect outside its page, skipped");
                        continue;
                    }
                    var pivot = new Vector2(Clamp01(ReadFloat(s, "pivotX", 0.5f), 0.5f), Clamp01(ReadFloat(s, "pivotY", 0.5f), 0.5f));
                    var border = Vector4.Zero;
                    if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                    {
                        float B(int i) => b[i].ValueKind == JsonValueKind.Number ? Math.Max(0f, b[i].GetSingle()) : 0f;
                        border = new Vector4(B(0), B(1), B(2), B(3));
                        // Insets wider than the picture would fold the middle over itself.
                        if (border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
                        {
                            warn?.Invoke($"Atlas '{debugName}': sprite '{prop.Name}' has a border larger than itself, ignored");
                            border = Vector4.Zero;
                        }
                    }
                    entries.Add(new AtlasIndex.Entry(prop.Name, rect, pivot, border));
                }
            }
            return new AtlasIndex(page, width, height, ppu, entries);
        }
    }

    /// <summary>Builds the atlas from its index and the page's PNG bytes; the texture is made through <paramref name="graphics"/>.</summary>
    public static SpriteAtlas Create(string name, AtlasIndex index, byte[] pagePng, IGraphics graphics, Log? log = null)
    {
        var texture = graphics.CreateTexture(name, pagePng);
        if (index.Width > 0 && texture.Width > 0 && (texture.Width != index.Width || texture.Height != index.Height))
            log?.Warning($"Atlas '{name}': page is {texture.Width}x{texture.Height}, index says {index.Width}x{index.Height}");
        var sprites = new List<Sprite>(index.Sprites.Count);
        foreach (var e in index.Sprites)
            sprites.Add(new Sprite(e.Name, texture, e.Rect, e.Pivot, e.Border, index.PixelsPerUnit, index.Width, index.Height));
        return new SpriteAtlas(name, texture, sprites, log);
    }

    private static int ReadInt(JsonElement e, string name, int fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    private static float ReadFloat(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    private static float Clamp01(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}

/// <summary>What an atlas index file says, before its page is decoded.</summary>
public sealed class AtlasIndex
{
    public readonly record struct Entry(string Name, RectF Rect, Vector2 Pivot, Vector4 Border);

    public AtlasIndex(string page, int width, int height, float pixelsPerUnit, IReadOnlyList<Entry> sprites)
    {
        Page = page; Width = width; Height = height; PixelsPerUnit = pixelsPerUnit; Sprites = sprites;
    }

    /// <summary>File name of the page PNG, relative to the index file's folder.</summary>
    public string Page { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public IReadOnlyList<Entry> Sprites { get; }
}
