using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>UI helpers: tests and automation press UI elements by their scene path.</summary>
public sealed partial class HeadlessHost
{
    /// <summary>The centre of the UI element at <paramref name="path"/> (e.g. "Canvas/Panel/Play") in viewport pixels.</summary>
    public Vector2 UiScreenPoint(string path)
    {
        var go = Runtime.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI element (no RectTransform).");
        rt.Canvas?.UpdateLayout();
        return rt.ScreenCenter;
    }

    /// <summary>Presses and releases at the centre of the UI element at <paramref name="path"/>, one frame apart.
    /// Whatever lies on top there (an overlay, another panel) gets the tap, as it would for a player.</summary>
    public void TapUi(string path, int finger = 0) => TapScreen(UiScreenPoint(path), finger);

    /// <summary>Whether a UI element that takes the pointer lies under a viewport pixel.</summary>
    public bool IsOverUi(Vector2 screenPixel) => UiRegistry.Of(Runtime).Router.IsOverUi(screenPixel);

    /// <summary>The raycast target under a viewport pixel.</summary>
    public GameObject? UiHit(Vector2 screenPixel) => UiRegistry.Of(Runtime).Router.Raycast(screenPixel);

    private RenderContext? _uiContext;

    /// <summary>Draws every canvas and debug surface, back to front, into <paramref name="renderer"/>.</summary>
    public void RenderUi(IRenderer renderer)
    {
        var ctx = _uiContext ??= new RenderContext();
        ctx.Renderer = renderer;
        ctx.Runtime = Runtime;
        ctx.Camera = Runtime.MainCamera;
        UiRegistry.Of(Runtime).DrawAll(ctx);
    }
}
