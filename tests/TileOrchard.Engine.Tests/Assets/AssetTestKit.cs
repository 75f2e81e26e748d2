/*
 * Builds the inputs asset tests load: a temp folder tree, small PNG and WAV files made byte by
 * byte, and a graphics double that records texture traffic. A test creates TempAssets, chains
 * Write or WriteAtlas, then calls Host for an engine rooted in that folder, passing a
 * CountingGraphics when it needs to see which textures exist. WriteAtlas takes its page image from
 * TestImages. The host should be disposed before the folder that holds its files.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace TileOrchard.Engine.Tests.Assets;

/// <summary>A throwaway asset folder under the temp directory, with an "outside" file next to it for escape tests.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        // The GUID gives each instance its own folder, so tests running at the same time don't
        // share files.
        Parent = Path.Combine(Path.GetTempPath(), "to-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "assets");
        Directory.CreateDirectory(Root);
        // An empty marker file, the same name CommittedAssetsTests.FindAssets looks for in the
        // real folder.
        File.WriteAllText(Path.Combine(Root, "ASSETS"), "");
        File.WriteAllText(Path.Combine(Parent, "secret.txt"), "outside");
    }

    public string Parent { get; }
    public string Root { get; }

    public TempAssets Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        // The relative path may name subfolders that don't exist yet, and WriteAllBytes would
        // throw without them. A file already there is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public TempAssets Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>A two-sprite atlas on a 4 x 4 page: "a" the top-left 2 x 2, "b" the bottom row with a 1 px side border.</summary>
    public TempAssets WriteAtlas(string relativeJson, string extraSprites = "")
    {
        // GetDirectoryName returns backslashes on Windows. "atlas/test.json" gives "atlas", so the
        // page lands beside its index; a bare file name gives "" and the page goes in Root.
        var dir = Path.GetDirectoryName(relativeJson)!.Replace('\\', '/');
        Write((dir.Length > 0 ? dir + "/" : "") + "page.png", TestImages.Png(4, 4));
        // The text of extraSprites follows "b" directly, so it must start with its own comma.
        return Write(relativeJson, $$"""
            { "page": "page.png", "width": 4, "height": 4, "pixelsPerUnit": 2,
              "sprites": {
                "a": { "x": 0, "y": 0, "w": 2, "h": 2, "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0] },
                "b": { "x": 0, "y": 3, "w": 4, "h": 1, "pivotX": 0, "pivotY": 1, "border": [1, 0, 1, 0] }{{extraSprites}}
              } }
            """);
    }

    public HeadlessHost Host(IGraphics? graphics = null) => new(new EngineOptions { AssetRoot = Root, Graphics = graphics });

    public void Dispose()
    {
        // An IOException, for instance from a file still open, must not fail a test that has
        // passed; the folder then stays behind.
        try { Directory.Delete(Parent, true); } catch (IOException) { }
    }
}

internal static class TestImages
{
    /// <summary>A real RGBA PNG of the given size (a checker), small enough to write in any test.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < width; x++)
            {
                byte c = (byte)(((x + y) & 1) == 0 ? 255 : 40);
                raw.Write(new byte[] { c, c, c, 255 });
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must finish before
        // z is read below.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width);
        BigEndian(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A silent 16-bit mono PCM WAV of the given length.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        // Whole samples are counted before doubling, so the length stays even: 0.5 s at 8000 Hz is
        // 4000 samples, 8000 bytes.
        int dataLen = (int)(seconds * rate) * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36.
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen); w.Write(new byte[dataLen]);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone while the CRC covers type and data, hence the joined body.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}

/// <summary>NullGraphics that also keeps which textures are alive.</summary>
internal sealed class CountingGraphics : IGraphics
{
    private readonly NullGraphics _inner = new();
    public HashSet<int> Alive { get; } = new();
    public int Created { get; private set; }
    public TextureHandle WhiteTexture => _inner.WhiteTexture;
    public ITextMeasurer Text => _inner.Text;
    public void RegisterFont(string name, byte[] ttf) { }

    /// <summary>Every texture asked for, and every decode asked for ahead, by name.</summary>
    public List<string> Names { get; } = new();
    public List<string> Ahead { get; } = new();
    public void DecodeAhead(string debugName, byte[] encodedImage) => Ahead.Add(debugName);

    public TextureHandle CreateTexture(string debugName, byte[] encodedImage)
    {
        // Recording comes after the inner call, so if that throws, nothing is counted as made.
        var t = _inner.CreateTexture(debugName, encodedImage);
        Names.Add(debugName);
        Created++;
        Alive.Add(t.Id);
        return t;
    }

    public void DestroyTexture(TextureHandle texture) => Alive.Remove(texture.Id);
}
