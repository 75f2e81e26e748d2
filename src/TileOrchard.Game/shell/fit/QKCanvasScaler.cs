using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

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

    private int _width, _height;

    /// <summary>The match for a screen of this shape: 1 (height) when wider than 9:16, else 0 (width).</summary>
    public static float MatchFor(Screen screen) => screen.Width / (float)screen.Height > REFERENCE_ASPECT ? 1f : 0f;

    protected override void Start() => Apply();

    // A desktop window can change its shape at any time; the layout follows when it does.
    protected override void OnEnable()
    {
        Runtime.Screen.Changed += OnScreenChanged;
        var screen = Runtime.Screen;
        if (State == LifeState.Started && (screen.Width != _width || screen.Height != _height)) Apply();
    }

    protected override void OnDisable() => Runtime.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Screen _) => Apply();

    private void Apply()
    {
        var screen = Runtime.Screen;
        (_width, _height) = (screen.Width, screen.Height);
        if (canvasScaler == null) return;
        canvasScaler.MatchWidthOrHeight = MatchFor(screen);
    }
}
