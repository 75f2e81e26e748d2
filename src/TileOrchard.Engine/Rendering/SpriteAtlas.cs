using System.Numerics;
using System.Text.Json;

namespace TileOrchard.Engine;

/// <summary>
/// A set of sprites cut from one or more page textures, looked up by name. The first page goes on the device
/// when the atlas is made; a further page only when one of its sprites is first asked for, so pages that
/// only some screens show cost nothing until such a screen is built. An index that says
/// <c>"pagesOnDemand": true</c> (pages that stand in for each other, one on screen at a time) puts its first
/// page on demand too.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;
    // Sprites whose page is not on the device yet, by name, with the page they are on.
    private readonly Dictionary<string, int> _waiting = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly object _gate = new();
    private readonly AtlasIndex? _index;
    private readonly TextureHandle[] _pages;
    private readonly bool[] _pageFailed;
    private readonly Func<string, byte[]>? _readPage;
    private readonly IGraphics? _graphics;
    // The first page that waits to be asked for: 1, or 0 when every page does.
    private readonly int _firstOnDemand = 1;

    public SpriteAtlas(string name, TextureHandle texture, IEnumerable<Sprite> sprites, Log? log = null)
    {
        Name = name;
        _log = log;
        _pages = [texture];
        _pageFailed = [false];
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    private SpriteAtlas(string name, AtlasIndex index, TextureHandle first, IGraphics graphics, Func<string, byte[]>? readPage, Log? log)
    {
        _firstOnDemand = first.IsValid ? 1 : 0;
        Name = name;
        _log = log;
        _index = index;
        _graphics = graphics;
        _readPage = readPage;
        _pages = new TextureHandle[index.Pages.Count];
        _pageFailed = new bool[index.Pages.Count];
        _pages[0] = first;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (first.IsValid) AddSprites(0);
        foreach (var e in index.Sprites)
            if (e.Page >= _firstOnDemand) _waiting[e.Name] = e.Page;
    }

    public string Name { get; }
    /// <summary>The first page's texture (none while a first page on demand waits).</summary>
    public TextureHandle Texture => _pages[0];
    public int PageCount => _pages.Length;
    /// <summary>Every sprite; this puts every page on the device.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites
    {
        get
        {
            lock (_gate)
            {
                for (int i = _firstOnDemand; i < _pages.Length; i++) LoadPage(i);
                return new Dictionary<string, Sprite>(_sprites, StringComparer.Ordinal);
            }
        }
    }
    public int SpriteCount { get { lock (_gate) return _sprites.Count + _waiting.Count; } }

    /// <summary>Whether that page's texture is on the device (the first always is, unless it is on demand).</summary>
    public bool IsPageLoaded(int page) { lock (_gate) return page >= 0 && page < _pages.Length && _pages[page].IsValid; }

    /// <summary>The textures of the pages on the device so far.</summary>
    public IReadOnlyList<TextureHandle> LoadedTextures
    {
        get { lock (_gate) return _pages.Where(t => t.IsValid).ToArray(); }
    }

    /// <summary>The sprite of that name, or null (with a log line) when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (name != null)
        {
            lock (_gate)
            {
                if (_sprites.TryGetValue(name, out var s)) return s;
                // The screen being built is the first to show this page: it goes on the device now.
                if (_waiting.TryGetValue(name, out int page) && LoadPage(page) && _sprites.TryGetValue(name, out s)) return s;
            }
        }
        _log?.Warning($"Sprite '{name}' not found in atlas '{Name}'");
        return null;
    }

    public bool HasSprite(string name) { lock (_gate) return _sprites.ContainsKey(name) || _waiting.ContainsKey(name); }

    /// <summary>
    /// Takes every page but the first (every page, when the first is on demand too) off the device again, for when the screens that showed them are gone: their
    /// sprites wait as at the start, and the next ask for one puts its page back (as new sprites). Sprites handed
    /// out before stay tied to the texture given back and draw nothing. Returns how many pages went.
    /// </summary>
    public int ReleaseLaterPages()
    {
        lock (_gate)
        {
            int released = 0;
            for (int page = _firstOnDemand; page < _pages.Length; page++)
            {
                if (!_pages[page].IsValid) continue;
                _graphics!.DestroyTexture(_pages[page]);
                _pages[page] = default;
                foreach (var e in _index!.Sprites)
                    if (e.Page == page && _sprites.Remove(e.Name)) _waiting[e.Name] = page;
                released++;
            }
            return released;
        }
    }

    /// <summary>
    /// For a screen about to be built that shows the later pages: reads every page that is not on the device and
    /// has the backend decode it on a worker, so the screen's build finds the pixels ready. Returns how many.
    /// </summary>
    public int DecodeLaterPagesAhead()
    {
        lock (_gate)
        {
            if (_index == null || _graphics == null || _readPage == null) return 0;
            int started = 0;
            for (int page = _firstOnDemand; page < _pages.Length; page++)
                if (DecodeAhead(page)) started++;
            return started;
        }
    }

    /// <summary>
    /// For a screen about to show one sprite: has the backend decode its page on a worker while the rest of the
    /// screen is built, when that page is not on the device yet. Returns whether a decode began.
    /// </summary>
    public bool DecodePageAhead(string sprite)
    {
        lock (_gate)
            return _graphics != null && _readPage != null && _waiting.TryGetValue(sprite, out int page) && DecodeAhead(page);
    }

    // Under _gate.
    private bool DecodeAhead(int page)
    {
        if (_pages[page].IsValid || _pageFailed[page]) return false;
        byte[] bytes;
        try { bytes = _readPage!(_index!.Pages[page].File); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; } // the load reports it
        _graphics!.DecodeAhead(PageName(page), bytes);
        return true;
    }

    // The texture's name: the atlas's own for the first page (as the start-up decodes it ahead), else with the file.
    private string PageName(int page) => page == 0 ? Name : $"{Name}/{_index!.Pages[page].File}";

    public override string ToString() => $"SpriteAtlas({Name}, {SpriteCount} sprites)";

    // Under _gate. A page that cannot be read or decoded is reported once; its sprites stay missing.
    private bool LoadPage(int page)
    {
        if (_pages[page].IsValid) return true;
        if (_pageFailed[page] || _index == null || _graphics == null) return false;
        var info = _index.Pages[page];
        try
        {
            if (_readPage == null) throw new InvalidOperationException("the atlas has no way to read its further pages");
            var texture = _graphics.CreateTexture(PageName(page), _readPage(info.File));
            if (!texture.IsValid || texture.Width <= 0 || texture.Height <= 0)
            {
                if (texture.IsValid) _graphics.DestroyTexture(texture);
                throw new InvalidDataException("the page decodes to no picture");
            }
            if (info.Width > 0 && (texture.Width != info.Width || texture.Height != info.Height))
                _log?.Warning($"Atlas '{Name}': page '{info.File}' is {texture.Width}x{texture.Height}, index says {info.Width}x{info.Height}");
            _pages[page] = texture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _pageFailed[page] = true;
            _log?.Error($"Atlas '{Name}': page '{info.File}' could not be loaded: {e.Message}");
            return false;
        }
        AddSprites(page);
        foreach (var e in _index.Sprites)
            if (e.Page == page) _waiting.Remove(e.Name);
        return true;
    }

    private void AddSprites(int page)
    {
        var info = _index!.Pages[page];
        foreach (var e in _index.Sprites)
            if (e.Page == page)
                _sprites[e.Name] = new Sprite(e.Name, _pages[page], e.Rect, e.Pivot, e.Border, _index.PixelsPerUnit, info.Width, info.Height);
    }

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
            // An atlas of several pages lists them all; the top-level page is the first of them.
            var pages = new List<AtlasIndex.PageInfo> { new(page, width, height) };
            if (root.TryGetProperty("pages", out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0)
            {
                pages.Clear();
                foreach (var pg in list.EnumerateArray())
                {
                    string file = pg.ValueKind == JsonValueKind.Object && pg.TryGetProperty("page", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
                    if (file.Length == 0) throw new FormatException($"Atlas '{debugName}': page {pages.Count} names no file");
                    pages.Add(new AtlasIndex.PageInfo(file, ReadInt(pg, "width", 0), ReadInt(pg, "height", 0)));
                }
                if (pages[0].File != page) throw new FormatException($"Atlas '{debugName}': its first page is '{pages[0].File}', not '{page}'");
            }
            float ppu = ReadFloat(root, "pixelsPerUnit", 100f);
            if (!(ppu > 0)) { warn?.Invoke($"Atlas '{debugName}': pixelsPerUnit {ppu} is not positive, using 100"); ppu = 100f; }

            var entries = new List<AtlasIndex.Entry>();
            if (root.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Object)
            {
                foreach (var prop in sprites.EnumerateObject())
                {
                    var s = prop.Value;
                    if (s.ValueKind != JsonValueKind.Object) { warn?.Invoke($"Atlas '{debugName}': sprite '{prop.Name}' is not an object"); continue; }
                    int on = ReadInt(s, "page", 0);
                    if (on < 0 || on >= pages.Count)
                    {
                        warn?.Invoke($"Atlas '{debugName}': sprite '{prop.Name}' is on page {on}, which the atlas lacks, skipped");
                        continue;
                    }
                    var (pw, ph) = (pages[on].Width, pages[on].Height);
                    var rect = new RectF(ReadFloat(s, "x", 0), ReadFloat(s, "y", 0), ReadFloat(s, "w", 0), ReadFloat(s, "h", 0));
                    if (!(rect.Width > 0 && rect.Height > 0) || rect.X < 0 || rect.Y < 0
                        || (pw > 0 && rect.XMax > pw) || (ph > 0 && rect.YMax > ph))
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
                    entries.Add(new AtlasIndex.Entry(prop.Name, rect, pivot, border, on));
                }
            }
            bool onDemand = root.TryGetProperty("pagesOnDemand", out var od) && od.ValueKind == JsonValueKind.True;
            return new AtlasIndex(page, width, height, ppu, entries, pages) { PagesOnDemand = onDemand };
        }
    }

    /// <summary>
    /// Builds the atlas from its index and the first page's PNG bytes; the textures are made through
    /// <paramref name="graphics"/>. <paramref name="readPage"/> reads a further page's file by name when one
    /// of its sprites is first asked for; without it those sprites are missing. With no first page's bytes
    /// (an index whose pages are on demand) the first page waits like the others.
    /// </summary>
    public static SpriteAtlas Create(string name, AtlasIndex index, byte[]? pagePng, IGraphics graphics, Log? log = null,
        Func<string, byte[]>? readPage = null)
    {
        if (pagePng == null) return new SpriteAtlas(name, index, default, graphics, readPage, log);
        var texture = graphics.CreateTexture(name, pagePng);
        if (index.Width > 0 && texture.Width > 0 && (texture.Width != index.Width || texture.Height != index.Height))
            log?.Warning($"Atlas '{name}': page is {texture.Width}x{texture.Height}, index says {index.Width}x{index.Height}");
        return new SpriteAtlas(name, index, texture, graphics, readPage, log);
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
    public readonly record struct Entry(string Name, RectF Rect, Vector2 Pivot, Vector4 Border, int Page = 0);

    /// <summary>One page: its PNG's file name (next to the index) and its size.</summary>
    public readonly record struct PageInfo(string File, int Width, int Height);

    public AtlasIndex(string page, int width, int height, float pixelsPerUnit, IReadOnlyList<Entry> sprites,
        IReadOnlyList<PageInfo>? pages = null)
    {
        Page = page; Width = width; Height = height; PixelsPerUnit = pixelsPerUnit; Sprites = sprites;
        Pages = pages is { Count: > 0 } ? pages : [new PageInfo(page, width, height)];
    }

    /// <summary>File name of the first page's PNG, relative to the index file's folder.</summary>
    public string Page { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public IReadOnlyList<Entry> Sprites { get; }
    /// <summary>Every page, the first (<see cref="Page"/>) included.</summary>
    public IReadOnlyList<PageInfo> Pages { get; }
    /// <summary>The first page too waits until one of its sprites is asked for.</summary>
    public bool PagesOnDemand { get; init; }
}
