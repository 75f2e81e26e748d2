/*
 * Hands out numbered texture handles sized from the PNG header without decoding pixels, and
 * computes text size by arithmetic alone.
 */
using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>Graphics stand-in for headless runs: textures only know their size, text is measured roughly.</summary>
public sealed class NullGraphics : IGraphics, ITextMeasurer
{
    /// <summary>
    /// Starts at 2 because 0 means none and WhiteTexture holds 1.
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
    /// The font is ignored: 4 characters at 10 pixels measure 22 by 12.
    /// </summary>
    public Vector2 Measure(string font, string text, float pixelSize) => new(text.Length * pixelSize * 0.55f, pixelSize * 1.2f);
    public float LineHeight(string font, float pixelSize) => pixelSize * 1.2f;
}
