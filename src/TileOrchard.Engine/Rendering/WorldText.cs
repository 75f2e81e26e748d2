using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// One line of text standing in the world (floating score numbers, labels over tiles). The text is
/// laid out around the transform's origin by <see cref="Alignment"/> and follows its rotation and scale.
/// </summary>
public sealed class WorldText : Renderer
{
    public enum Anchor
    {
        UpperLeft, UpperCenter, UpperRight,
        MiddleLeft, MiddleCenter, MiddleRight,
        LowerLeft, LowerCenter, LowerRight,
    }

    private string _text = "";
    private string _font = "display";
    // Measuring can be costly in the backend, so keep the last layout until text, font or size change.
    private string? _measuredText;
    private string? _measuredFont;
    private float _measuredPixelSize;
    private Vector2 _measured;

    private float _size = 0.5f;
    private Color _color = Color.White;
    private Anchor _alignment = Anchor.MiddleCenter;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public string Font { get => _font; set => Set(ref _font, string.IsNullOrEmpty(value) ? "display" : value); }
    /// <summary>Line height in world units.</summary>
    public float Size { get => _size; set => Set(ref _size, value); }
    public Color Color { get => _color; set => Set(ref _color, value); }
    public Anchor Alignment { get => _alignment; set => Set(ref _alignment, value); }

    internal override bool KeepsPicture => true;

    public WorldText() { Kept = new DrawList(1, 1); }

    public override bool IsVisible => IsActiveAndEnabled && _text.Length > 0 && Size > 0 && Color.A > 0f;


    /// <summary>
    /// The font pixel size and the matrix from text space (top-left origin, y down, pixels) to the screen.
    /// The pixel size follows the on-screen height so the glyphs are rasterised sharp, not stretched.
    /// </summary>
    public (float PixelSize, Matrix3x2 Transform) Layout(in Matrix3x2 worldToScreen, ITextMeasurer measurer)
    {
        var world = Transform.WorldMatrix * worldToScreen;
        // Screen pixels per world unit along the text's up direction.
        float screenPerUnit = new Vector2(world.M21, world.M22).Length();
        float pixelSize = Math.Clamp(Size * screenPerUnit, 1f, 1024f);

        if (!ReferenceEquals(_measuredText, _text) || !ReferenceEquals(_measuredFont, _font) || _measuredPixelSize != pixelSize)
        {
            _measured = new Vector2(measurer.Measure(_font, _text, pixelSize).X, measurer.LineHeight(_font, pixelSize));
            _measuredText = _text;
            _measuredFont = _font;
            _measuredPixelSize = pixelSize;
        }

        int a = (int)Alignment;
        float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
        float k = Size / pixelSize; // world units per text pixel
        var textToLocal = Matrix3x2.CreateTranslation(-ax * _measured.X, -ay * _measured.Y) * Matrix3x2.CreateScale(k, -k);
        return (pixelSize, textToLocal * world);
    }

    public override void Draw(RenderContext context)
    {
        var (pixelSize, m) = Layout(context.WorldToScreen, context.Runtime.Graphics.Text);
        context.Renderer.DrawText(_font, _text, pixelSize, m, Color);
    }
}
