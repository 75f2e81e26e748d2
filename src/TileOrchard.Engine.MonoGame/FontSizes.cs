using FontStashSharp;
using EVector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// How a caption's pixel size becomes a FontStashSharp font, and how a line is measured with it. Glyphs are
/// rasterised at whole pixel sizes only: a size that animates (a counter swelling, a title growing in) would
/// otherwise fill the glyph atlas with a new cache per frame. Needs no device, so a headless measurer can
/// measure exactly as the window does.
/// </summary>
public static class FontSizes
{
    /// <summary>The font of <paramref name="fonts"/> for a pixel size and the scale to apply to its output; null without fonts or for a size that draws nothing.</summary>
    public static (SpriteFontBase Font, float Scale)? At(FontSystem? fonts, float pixelSize)
    {
        if (fonts == null || !(pixelSize > 0) || !float.IsFinite(pixelSize)) return null;
        float size = Math.Clamp(MathF.Round(pixelSize), 1f, 512f);
        return (fonts.GetFont(size), pixelSize / size);
    }

    /// <summary>A line's size: its width, and at least the font's line height.</summary>
    public static EVector2 Measure((SpriteFontBase Font, float Scale)? font, string text)
    {
        if (font is not var (f, k)) return EVector2.Zero;
        if (string.IsNullOrEmpty(text)) return new EVector2(0, f.LineHeight * k);
        var size = f.MeasureString(text);
        return new EVector2(size.X * k, Math.Max(size.Y, f.LineHeight) * k);
    }

    public static float LineHeight((SpriteFontBase Font, float Scale)? font) => font is var (f, k) ? f.LineHeight * k : 0;
}
