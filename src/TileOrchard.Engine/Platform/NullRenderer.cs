/*
 * Accumulates triangle and text tallies until Clear resets them, so read them before the next
 * Clear.
 */
using System.Numerics;

namespace TileOrchard.Engine;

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
    /// <summary>
    /// The interface's overload with copies ends up here once per copy and once for the line: two
    /// copies add 3.
    /// </summary>
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) { TextCalls++; Texts.Add(text); }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
