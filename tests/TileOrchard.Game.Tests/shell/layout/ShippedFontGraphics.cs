using System.Numerics;
using FontStashSharp;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Game.Tests.Shell.Layout;

/// <summary>
/// Headless graphics that measure text with the shipped fonts, the way the desktop backend does: the same
/// FontStashSharp font systems, the same fallback chain (<see cref="DesktopFonts"/>), whole-pixel sizes scaled.
/// No device: glyphs are measured, never rasterised. Textures only know their size.
/// </summary>
internal sealed class ShippedFontGraphics : IGraphics, ITextMeasurer
{
    private readonly NullGraphics _textures = new();
    private readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);

    /// <summary>Registers the shipped fonts as the desktop start-up does; before the runtime's first frame.</summary>
    public static void Install(EngineRuntime rt)
    {
        var used = DesktopFonts.RegisterDefaults(rt.Graphics, rt.AssetRoot, rt.Log);
        if (used.Count == 0 || !used[0].EndsWith("display.ttf", StringComparison.Ordinal))
            throw new InvalidOperationException("the shipped display font was not found under " + rt.AssetRoot);
    }

    public TextureHandle WhiteTexture => _textures.WhiteTexture;
    public ITextMeasurer Text => this;
    public TextureHandle CreateTexture(string debugName, byte[] encodedImage) => _textures.CreateTexture(debugName, encodedImage);
    public void DestroyTexture(TextureHandle texture) { }

    public void RegisterFont(string name, byte[] ttf)
    {
        if (!_fonts.TryGetValue(name, out var fs))
            _fonts[name] = fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        fs.AddFont(ttf);
    }

    private (SpriteFontBase Font, float Scale)? Font(string name, float pixelSize)
    {
        if (!_fonts.TryGetValue(name, out var fs) && !_fonts.TryGetValue(DesktopFonts.Display, out fs)) return null;
        if (!(pixelSize > 0) || !float.IsFinite(pixelSize)) return null;
        float size = Math.Clamp(MathF.Round(pixelSize), 1f, 512f);
        return (fs.GetFont(size), pixelSize / size);
    }

    public Vector2 Measure(string font, string text, float pixelSize)
    {
        if (Font(font, pixelSize) is not var (f, k)) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, f.LineHeight * k);
        var size = f.MeasureString(text);
        return new Vector2(size.X * k, Math.Max(size.Y, f.LineHeight) * k);
    }

    public float LineHeight(string font, float pixelSize) => Font(font, pixelSize) is var (f, k) ? f.LineHeight * k : 0;
}
