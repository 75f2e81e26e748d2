using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>A texture owned by the graphics backend. Id 0 is "none".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// One vertex of a textured triangle, in screen pixels of the game viewport (origin bottom-left,
/// y up), with texture coordinates in 0..1 (v = 0 at the top row of the image) and a straight-alpha tint.
/// </summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public Vertex(Vector2 position, Vector2 uv, Color color) { Position = position; UV = uv; Color = color; }
}

/// <summary>Measures text the way the backend will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/>.</summary>
    Vector2 Measure(string font, string text, float pixelSize);
    float LineHeight(string font, float pixelSize);
}

/// <summary>Resource side of the graphics backend.</summary>
public interface IGraphics
{
    /// <summary>Decodes a PNG (or other encoded image) into a texture; alpha is handled so no dark fringes show.</summary>
    TextureHandle CreateTexture(string debugName, byte[] encodedImage);
    /// <summary>
    /// Starts decoding <paramref name="encodedImage"/> off the main thread, for a texture of that name that is
    /// about to be asked for; <see cref="CreateTexture"/> then takes the pixels instead of decoding them itself.
    /// A backend that decodes cheaply does nothing.
    /// </summary>
    void DecodeAhead(string debugName, byte[] encodedImage) { }
    void DestroyTexture(TextureHandle texture);
    /// <summary>A 1x1 opaque white texture for flat shapes.</summary>
    TextureHandle WhiteTexture { get; }
    ITextMeasurer Text { get; }
    /// <summary>Makes a font (TTF bytes) known by name; later fonts of the same name extend its fallback chain.</summary>
    void RegisterFont(string name, byte[] ttf);
}

/// <summary>
/// The draw side of the backend for one frame. Everything is in viewport pixels, origin bottom-left, y up.
/// Calls are drawn in call order (the engine sorts before it calls).
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }
    void Clear(Color color);
    /// <summary>A triangle list: three vertices per triangle.</summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices);
    /// <summary>
    /// Quads that move every frame anywhere in the view (particles; a quad of no area draws nothing). A backend
    /// that keeps its frame may treat them apart; this default draws them as any triangles.
    /// </summary>
    void DrawLooseTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => DrawTriangles(texture, vertices);
    /// <summary>
    /// One line of text laid out in its own space (origin at the top-left of the line box, y down,
    /// pixels at <paramref name="pixelSize"/>), mapped to the viewport by <paramref name="transform"/>.
    /// </summary>
    void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color);
    /// <summary>
    /// One line drawn over copies of itself (an outline, a drop shadow): the copies first, in their order,
    /// then the line. A backend lays the line out once for all of them; this default draws them one by one.
    /// </summary>
    void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color, ReadOnlySpan<TextCopy> copies)
    {
        foreach (var c in copies) DrawText(font, text, pixelSize, Matrix3x2.CreateTranslation(c.Offset) * transform, c.Color);
        DrawText(font, text, pixelSize, transform, color);
    }
    /// <summary>Restricts drawing to a viewport rectangle (intersected with the current clip).</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>A copy of a text line drawn under it, moved by <see cref="Offset"/> in the line's own space (pixels, y down).</summary>
public readonly record struct TextCopy(Vector2 Offset, Color Color);

/// <summary>Axis-aligned rectangle with float coordinates (x, y is the bottom-left corner in y-up spaces).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>A window's place on the desktop: its top-left corner and its inner size, in desktop pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinSize = 64, MaxSize = 16384;

    /// <summary>A size a window can have and a corner within reach of any desktop.</summary>
    public bool IsPlausible => Width is >= MinSize and <= MaxSize && Height is >= MinSize and <= MaxSize
        && Math.Abs(X) <= MaxSize && Math.Abs(Y) <= MaxSize;
}
