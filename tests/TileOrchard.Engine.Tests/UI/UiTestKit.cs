/*
 * Lets UI tests run without a window and inspect what was drawn. UiKit creates a headless host
 * with one canvas, adds elements and buttons to it and plays pointer drags. RecordingRenderer
 * stands in for a real renderer and stores each draw call in the order it arrives. A test builds
 * its elements, sends input through Host or Drag, then calls Render and asserts on the recorded
 * lists, where a later entry was drawn on top of an earlier one.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

/// <summary>Records what the UI draws.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public record TextCall(string Font, string Text, float PixelSize, Matrix3x2 Transform, Color Color);
    public record TriangleCall(TextureHandle Texture, Vertex[] Vertices);

    public RecordingRenderer(int width = 1080, int height = 1920) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public List<TextCall> Texts { get; } = new();
    public List<TriangleCall> Triangles { get; } = new();
    public List<RectF> Clips { get; } = new();
    public int ClipDepth { get; private set; }

    /// <summary>
    /// ClipDepth is left alone, so clips still open at a clear stay counted.
    /// </summary>
    public void Clear(Color color) { Texts.Clear(); Triangles.Clear(); Clips.Clear(); }
    /// <summary>
    /// A span cannot be kept in a record, so the vertices are copied into an array that outlives
    /// the call.
    /// </summary>
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Triangles.Add(new TriangleCall(texture, vertices.ToArray()));
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) => Texts.Add(new TextCall(font, text, pixelSize, transform, color));
    /// <summary>
    /// Clips keeps a rectangle after it is popped; only ClipDepth tells how many are still open.
    /// </summary>
    public void PushClip(RectF rect) { Clips.Add(rect); ClipDepth++; }
    public void PopClip() => ClipDepth--;
}

/// <summary>A headless host with one canvas and quick element builders.</summary>
internal sealed class UiKit
{
    public UiKit(int width = 1080, int height = 1920, float match = 0f)
    {
        // Host has to be set before MakeCanvas runs, because Rt reads it.
        Host = new HeadlessHost(width: width, height: height);
        Canvas = MakeCanvas("Canvas", "UI", 0, match);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EngineRuntime Rt => Host.Runtime;

    public Canvas MakeCanvas(string name, string layer, int order, float match = 0f)
    {
        // Filled in by the Build callback, so the return value depends on Build having run it.
        Canvas canvas = null!;
        Rt.Build(() =>
        {
            var go = Rt.CreateObject(name);
            go.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
            canvas = go.AddComponent<Canvas>();
            canvas.SortingLayerName = layer;
            canvas.SortingOrder = order;
        });
        return canvas;
    }

    /// <summary>A child element anchored (and pivoted) at one point of its parent.</summary>
    public RectTransform Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    public RectTransform Element(string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(Canvas.GameObject, name, anchor, position, size);

    public (Button button, Image image) MakeButton(GameObject parent, string name, Vector2 position, Vector2 size, List<string>? log = null)
    {
        var rt = Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        if (log != null) button.OnClick.AddListener(() => log.Add(name));
        return (button, image);
    }

    /// <summary>
    /// Middle of the default 1080 x 1920 screen; it does not follow a kit made with another size.
    /// </summary>
    public static Vector2 Center => new(540, 960);

    public RecordingRenderer Render()
    {
        var r = new RecordingRenderer(Rt.Screen.Width, Rt.Screen.Height);
        Host.RenderUi(r);
        return r;
    }

    /// <summary>Press, move in steps of one frame each, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.PointerDown(from);
        Host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being an integer one, which would give 0 until the
            // last step. With 6 steps the moves land at 1/6, 2/6 and so on, the last exactly on
            // the target.
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame();
        }
        Host.PointerUp(to);
        Host.Frame();
    }
}
