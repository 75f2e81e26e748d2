using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// Picks the canvas scaler's match from the screen's shape: screens at or taller than 9:16 match width
/// (the layout keeps its full width and gains height), wider ones match height (it keeps its full height
/// and gains width), so the 1080x1920 layout is always entirely on screen.
/// </summary>
public sealed class QKCanvasScaler : Component
{
    public const float REFERENCE_ASPECT = 0.5625f;

    public CanvasScaler? canvasScaler;

    protected override void Awake() => canvasScaler = GetComponent<CanvasScaler>();

    protected override void Start()
    {
        if (canvasScaler == null) return;
        var screen = Runtime.Screen;
        canvasScaler.MatchWidthOrHeight = screen.Width / (float)screen.Height > REFERENCE_ASPECT ? 1f : 0f;
    }
}
