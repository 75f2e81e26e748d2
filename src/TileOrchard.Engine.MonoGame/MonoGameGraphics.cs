using System.Runtime;
using System.Collections.Concurrent;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using TileOrchard.Engine;
using EVector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Textures and fonts on the MonoGame device. Images are decoded with StbImageSharp and premultiplied
/// before upload, so filtering at sprite edges blends towards transparent instead of towards black.
/// CreateTexture may be called from a loading thread: the pixels are decoded there and uploaded on the
/// main thread before the next draw; the handle (and its size) is valid at once.
/// </summary>
public sealed class MonoGameGraphics : IGraphics, ITextMeasurer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly int _mainThread;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly ConcurrentQueue<(int Id, Decoded Image, string Name)> _uploads = new();
    private readonly ConcurrentQueue<int> _destroys = new();
    // Fonts are registered rarely (at start, from a loading thread) and looked up for every line drawn or
    // measured: a registration publishes a new table, and lookups read the current one without a lock.
    private volatile Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);
    private readonly object _fontGate = new();
    private int _nextId = 1;

    public MonoGameGraphics(GraphicsDevice device)
    {
        _device = device;
        _mainThread = Environment.CurrentManagedThreadId;
        var white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        // Flat shapes in an opaque colour hide what is under them.
        white.Tag = TexelCoverage.Of(new byte[] { 255, 255, 255, 255 }, 1, 1);
        WhiteTexture = Add(white);
    }

    public TextureHandle WhiteTexture { get; }
    public ITextMeasurer Text => this;
    public GraphicsDevice Device => _device;
    /// <summary>Name of the font used when a requested name was never registered.</summary>
    public string DefaultFont { get; set; } = "display";

    public TextureHandle CreateTexture(string debugName, byte[] encodedImage)
    {
        var img = TakeDecodedAhead(debugName, encodedImage)
            ?? StartupTrace.Time($"texture '{debugName}' decoded", () => Decode(debugName, encodedImage));
        var px = img.Image.Data;
        int id = Interlocked.Increment(ref _nextId);
        if (Environment.CurrentManagedThreadId == _mainThread) StartupTrace.Time($"texture '{debugName}' uploaded", () => { Upload(id, img, debugName); return 0; });
        else _uploads.Enqueue((id, img, debugName));
        var handle = new TextureHandle(id, img.Image.Width, img.Image.Height);
        // A page's buffers are given back by one collection a few frames on, out of the frame that builds the
        // screen. A further page on the device while an earlier one's still wait (the first screen after the
        // start-up's) collects at once instead: both pages' buffers go, before the rest of the build adds to
        // them, and the pages after it in that build wait for the one collection a few frames on.
        if (px.Length >= LargePixels)
        {
            if (Environment.CurrentManagedThreadId == _mainThread && Interlocked.Exchange(ref _collectIn, 0) > 0)
                StartupTrace.Time("collection after the upload", () => { ReleaseLargeBuffers(); return 0; });
            else Volatile.Write(ref _collectIn, CollectAfterFrames);
        }
        return handle;
    }

    // A page of 512² or more (the atlas pages are cropped to their sprites, so not a power of two high): its
    // pixels, and the decoder's working buffers, are large objects that only a full collection gives back; once
    // the page is on the device one such collection keeps them out of the peak, and the C heap gives back what
    // it holds free.
    private const int LargePixels = 512 * 512 * 4;

    // Frames from the last large page's upload to the collection: past the frame that built the screen and
    // the one that first draws it.
    private const int CollectAfterFrames = 3;
    private int _collectIn;

    private static void ReleaseLargeBuffers()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    private sealed record DecodedAhead(byte[] Encoded, Decoded Image);

    /// <summary>Premultiplied pixels, and which of them show (worked out where they were decoded, off the main thread when it can be).</summary>
    private sealed record Decoded(ImageResult Image, TexelCoverage? Coverage);

    private static readonly ConcurrentDictionary<string, Task<DecodedAhead?>> Ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and decoding an image file on a worker thread, before the window and the device exist,
    /// so the start-up's big pictures are ready by the time a texture of that name is asked for. The texture
    /// made later takes these pixels only when its bytes are the file's; otherwise it decodes its own.
    /// </summary>
    public static void DecodeAhead(string debugName, string path) => StartAhead(debugName, () => File.ReadAllBytes(path));

    /// <summary>The same for bytes already read, once the device exists: a page a screen is about to show.</summary>
    void IGraphics.DecodeAhead(string debugName, byte[] encodedImage) => StartAhead(debugName, () => encodedImage);

    private static readonly object DecodeGate = new();

    private static void StartAhead(string debugName, Func<byte[]> read)
    {
        // Asked for again while waiting: the first decode serves.
        if (Ahead.ContainsKey(debugName)) return;
        // One at a time: two page decodes at once would double the peak memory. Only the table holds a result,
        // so a page taken from it is gone once its texture is on the device.
        Ahead.TryAdd(debugName, Task.Run(() => { lock (DecodeGate) return DecodeNow(debugName, read); }));
    }

    // A picture that cannot be read or decoded is left to CreateTexture, which reports it as it always has.
    private static DecodedAhead? DecodeNow(string debugName, Func<byte[]> read)
    {
        try
        {
            var bytes = read();
            var img = StartupTrace.Time($"texture '{debugName}' decoded ahead", () => Decode(debugName, bytes));
            return new DecodedAhead(bytes, img);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    private static Decoded? TakeDecodedAhead(string debugName, byte[] encodedImage)
    {
        if (!Ahead.TryRemove(debugName, out var task)) return null;
        var ahead = task.Result;
        return ahead != null && ahead.Encoded.AsSpan().SequenceEqual(encodedImage) ? ahead.Image : null;
    }

    private static Decoded Decode(string debugName, byte[] encodedImage)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(encodedImage, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new InvalidDataException($"Texture '{debugName}' is not a readable image: {e.Message}", e); }
        Premultiply(img.Data);
        // What shows of each texel, for the renderer to leave out transparent margins and hidden quads.
        var coverage = img.Width > 0 && img.Height > 0 && img.Data.Length >= img.Width * img.Height * 4
            ? TexelCoverage.Of(img.Data, img.Width, img.Height) : null;
        return new Decoded(img, coverage);
    }

    public static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!texture.IsValid || texture.Id == WhiteTexture.Id) return;
        // A texture made on a loading thread may still wait for its upload; its release then waits behind it.
        if (Environment.CurrentManagedThreadId != _mainThread || !DestroyNow(texture.Id)) _destroys.Enqueue(texture.Id);
    }

    /// <summary>Applies uploads and releases queued from other threads; the renderer calls this at the start of a frame.</summary>
    public void ApplyPending()
    {
        while (_uploads.TryDequeue(out var u)) Upload(u.Id, u.Image, u.Name);
        while (_destroys.TryDequeue(out var id)) DestroyNow(id);
        if (_collectIn > 0 && Interlocked.Decrement(ref _collectIn) == 0)
            StartupTrace.Time("collection after the uploads", () => { ReleaseLargeBuffers(); return 0; });
    }

    public Texture2D? Resolve(TextureHandle handle) => _textures.TryGetValue(handle.Id, out var t) ? t : null;

    private void Upload(int id, Decoded img, string name)
    {
        var tex = new Texture2D(_device, Math.Max(1, img.Image.Width), Math.Max(1, img.Image.Height), false, SurfaceFormat.Color) { Name = name };
        tex.SetData(img.Image.Data);
        tex.Tag = img.Coverage;
        _textures[id] = tex;
    }

    private bool DestroyNow(int id)
    {
        if (!_textures.Remove(id, out var t)) return false;
        t.Dispose();
        return true;
    }

    private TextureHandle Add(Texture2D tex)
    {
        int id = Interlocked.Increment(ref _nextId);
        _textures[id] = tex;
        return new TextureHandle(id, tex.Width, tex.Height);
    }

    // ---- fonts ----

    public void RegisterFont(string name, byte[] ttf)
    {
        lock (_fontGate)
        {
            if (!_fonts.TryGetValue(name, out var fs))
            {
                fs = new FontSystem(new FontSystemSettings
                {
                    PremultiplyAlpha = true,
                    FontResolutionFactor = 1f,
                    KernelWidth = 0,
                    KernelHeight = 0,
                    // The glyphs of a screen fit one 512² page (1 MiB on the device against 4 MiB for the
                    // default 1024²); a screen with more text gets a second page, which the renderer handles.
                    TextureWidth = 512,
                    TextureHeight = 512,
                });
                // Later fonts of the same name become the fallback for glyphs the earlier ones lack.
                fs.AddFont(ttf);
                _firstFont ??= fs;
                _fonts = new Dictionary<string, FontSystem>(_fonts, StringComparer.Ordinal) { [name] = fs };
                return;
            }
            fs.AddFont(ttf);
        }
    }

    // The first font registered: what an unknown name falls back to when the default is missing too.
    private FontSystem? _firstFont;

    public bool HasFont(string name) => _fonts.ContainsKey(name);

    /// <summary>
    /// The font for a pixel size, and the scale to apply to its output (<see cref="FontSizes.At"/>). Unknown
    /// names fall back to <see cref="DefaultFont"/>, then to any font; null when none is registered.
    /// </summary>
    public (SpriteFontBase Font, float Scale)? GetFont(string name, float pixelSize)
    {
        var fonts = _fonts;
        if (!fonts.TryGetValue(name, out var fs) && !fonts.TryGetValue(DefaultFont, out fs)) fs = _firstFont;
        return FontSizes.At(fs, pixelSize);
    }

    public EVector2 Measure(string font, string text, float pixelSize) => FontSizes.Measure(GetFont(font, pixelSize), text);

    public float LineHeight(string font, float pixelSize) => FontSizes.LineHeight(GetFont(font, pixelSize));

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        lock (_fontGate)
        {
            foreach (var f in _fonts.Values) f.Dispose();
            _fonts.Clear();
        }
    }
}
