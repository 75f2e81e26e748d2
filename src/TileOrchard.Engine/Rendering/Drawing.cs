using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// The named sorting layers, back to front. Within a layer, lower order is drawn first; at equal order,
/// larger z (farther) first, then creation order. A canvas (the whole UI tree under it) sorts like one item.
/// </summary>
public static class SortingLayers
{
    private static readonly string[] Names =
    {
        "Background", "Default",
        "Floor1", "Floor2", "Floor3", "Floor4", "Floor5", "Floor6", "Floor7", "Floor8", "Floor9", "Floor10",
        "Hover", "Slot", "Move", "UI", "Effect", "TutOverlay", "TutUI", "Tut", "TutHover", "TutMove", "Popup", "Top",
    };

    private static readonly Dictionary<string, int> Index = Names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);

    public static IReadOnlyList<string> All => Names;
    public static int Default => Index["Default"];

    /// <summary>Index of a layer; unknown names fall back to "Default".</summary>
    public static int IdOf(string name) => Index.TryGetValue(name, out var i) ? i : Default;
    public static bool Exists(string name) => Index.ContainsKey(name);
    public static string NameOf(int id) => id >= 0 && id < Names.Length ? Names[id] : "Default";
}

/// <summary>Anything the render system draws: sprites, world text, canvases.</summary>
public interface IRenderable
{
    int SortingLayerId { get; }
    int SortingOrder { get; }
    /// <summary>World z used to break ties inside one order (larger is drawn first).</summary>
    float SortDepth { get; }
    /// <summary>Visible this frame (active, enabled, something to draw).</summary>
    bool IsVisible { get; }
    void Draw(RenderContext context);
}

/// <summary>What a renderable needs to draw itself in one frame.</summary>
public sealed class RenderContext
{
    private Vertex[] _scratch = new Vertex[256];

    internal RenderContext() { }

    public IRenderer Renderer { get; internal set; } = null!;
    public EngineRuntime Runtime { get; internal set; } = null!;
    public Camera? Camera { get; internal set; }
    /// <summary>World to screen pixels through the main camera (identity without one).</summary>
    public Matrix3x2 WorldToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>A reusable vertex buffer of at least <paramref name="count"/> vertices (no per-frame allocation once grown).</summary>
    public Span<Vertex> Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch.AsSpan(0, count);
    }
}

/// <summary>UI side of pointer routing: asked first for every sample; world touch areas get what it does not take.</summary>
public interface IUiPointerRouter
{
    /// <summary>Delivers the sample to UI elements. Returns true when a UI element (or a blocking overlay)
    /// lies under the pointer, so touch areas underneath must not receive a press.</summary>
    bool Route(in PointerSample sample);
    /// <summary>Whether a UI element that blocks input lies under this viewport pixel.</summary>
    bool IsOverUi(Vector2 screenPosition);
    /// <summary>Whether what lies under this viewport pixel takes clicks now (the pointer shows a hand there).</summary>
    bool IsOverClickable(Vector2 screenPosition) => false;
}
