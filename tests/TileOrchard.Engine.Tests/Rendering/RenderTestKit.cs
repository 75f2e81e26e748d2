/*
 * Gives the rendering tests a recording backend and builders for sprites whose sizes are easy to
 * check by hand. A test makes a sprite, attaches it to a new object with AddSprite, renders into a
 * RecordingRenderer and then inspects Calls and ClearedWith.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Rendering;

/// <summary>Keeps every call the render system makes, with copies of the vertices.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public sealed record Call(string Kind, TextureHandle Texture, Vertex[] Vertices, string? Text = null, float PixelSize = 0, Matrix3x2 Transform = default, Color Color = default);

    public RecordingRenderer(int width = 1080, int height = 1920) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public Color? ClearedWith { get; private set; }
    public List<Call> Calls { get; } = new();

    /// <summary>
    /// Dropping the old calls makes Calls describe what followed the latest clear, so a test can
    /// render repeatedly with one recorder and still count a single frame.
    /// </summary>
    public void Clear(Color color) { ClearedWith = color; Calls.Clear(); }
    /// <summary>
    /// A span cannot be stored in a list, and the memory behind it may be reused, so the copy has
    /// to be made before returning.
    /// </summary>
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Calls.Add(new Call("tri", texture, vertices.ToArray()));
    /// <summary>
    /// Text carries a default texture and no vertices, so it compares as id 0 and length 0.
    /// </summary>
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) =>
        Calls.Add(new Call("text", default, Array.Empty<Vertex>(), text, pixelSize, transform, color));
    public void PushClip(RectF rect) => Calls.Add(new Call("push", default, Array.Empty<Vertex>()));
    public void PopClip() => Calls.Add(new Call("pop", default, Array.Empty<Vertex>()));
}

internal static class RenderTestKit
{
    /// <summary>A 100 x 50 px sprite at (10, 20) of a 200 x 100 page, 100 px per unit: 1 x 0.5 world units.</summary>
    public static Sprite Sprite(Vector2 pivot, int textureId = 7, Vector4 border = default, float w = 100, float h = 50, float ppu = 100) =>
        new("s", new TextureHandle(textureId, 200, 100), new RectF(10, 20, w, h), pivot, border, ppu);

    public static SpriteRenderer AddSprite(EngineRuntime rt, string name, Sprite sprite, string layer = "Default", int order = 0, float z = 0)
    {
        var go = rt.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The limit is on the distance between the points, not on each coordinate. A NaN fails too,
    /// because the comparison is then false.
    /// </summary>
    public static void AssertClose(Vector2 expected, Vector2 actual, float eps = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
