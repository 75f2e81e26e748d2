using System.Numerics;
using FontStashSharp;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Game.Tests.Shell.Layout;

/// <summary>
/// Headless graphics that measure text with the shipped fonts, the way the desktop backend does: the same
/// FontStashSharp font systems, the same fallback chain (<see cref="DesktopFonts"/>), the same sizes and measuring
/// (<see cref="FontSizes"/>).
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
        => FontSizes.At(_fonts.TryGetValue(name, out var fs) || _fonts.TryGetValue(DesktopFonts.Display, out fs) ? fs : null, pixelSize);

    public Vector2 Measure(string font, string text, float pixelSize) => FontSizes.Measure(Font(font, pixelSize), text);

    public float LineHeight(string font, float pixelSize) => FontSizes.LineHeight(Font(font, pixelSize));
}
