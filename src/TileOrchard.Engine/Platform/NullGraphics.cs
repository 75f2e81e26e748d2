/*
 * Lets the engine run without a display: textures get handles and text gets sizes by arithmetic
 * alone, with image dimensions read through PngInfo. NullRenderer tallies the calls it receives
 * instead of drawing. Its tallies build up until Clear resets them, so read them before the next
 * Clear.
 */
using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>Graphics stand-in for headless runs: textures only know their size, text is measured roughly.</summary>
public sealed class NullGraphics : IGraphics, ITextMeasurer
{
    /// <summary>
    /// Id 1 belongs to WhiteTexture, so created textures count up from 2.
    /// </summary>
    private int _next = 2;

    public TextureHandle WhiteTexture { get; } = new(1, 1, 1);
    public ITextMeasurer Text => this;

    public TextureHandle CreateTexture(string debugName, byte[] encodedImage)
    {
        var (w, h) = PngInfo.Size(encodedImage);
        return new TextureHandle(_next++, w, h);
    }

    public void DestroyTexture(TextureHandle texture) { }
    public void RegisterFont(string name, byte[] ttf) { }

    /// <summary>
    /// Line breaks are ignored: 10 characters at size 20 measure 110 by 24.
    /// </summary>
    public Vector2 Measure(string font, string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize * 1.2f);
    public float LineHeight(string font, float pixelSize) => pixelSize * 1.2f;
}

/// <summary>Reads width and height from a PNG header.</summary>
public static class PngInfo
{
    public static (int Width, int Height) Size(byte[] png)
    {
        // The last byte read below is index 23, hence the minimum of 24; shorter or non-PNG data
        // gives 0 by 0.
        if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P') return (0, 0);
        // PNG stores integers big-endian: bytes 0, 0, 4, 56 give 1080.
        int w = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        int h = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        return (w, h);
    }
}

/// <summary>A renderer that draws nothing and counts calls.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(int width = 1080, int height = 1920) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public int Triangles { get; private set; }
    public int TextCalls { get; private set; }
    public List<string> Texts { get; } = new();
    public void Clear(Color color) { Triangles = 0; TextCalls = 0; Texts.Clear(); }
    /// <summary>
    /// Integer division drops an incomplete triangle: 7 vertices add 2.
    /// </summary>
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Triangles += vertices.Length / 3;
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) { TextCalls++; Texts.Add(text); }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
