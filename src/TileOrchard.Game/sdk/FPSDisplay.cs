using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>A line at the top of the screen with the smoothed frame time and frame rate.</summary>
public sealed class FPSDisplay : Component
{
    public static readonly Color TextColor = new(0, 0, 0.5f, 1);

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    private ImGuiSurface? _surface;

    protected override void Awake()
    {
        _surface = GameObject.GetComponent<ImGuiSurface>() ?? GameObject.AddComponent<ImGuiSurface>();
        _surface.OnGui += OnGUI;
    }

    protected override void OnDestroy()
    {
        if (_surface != null) _surface.OnGui -= OnGUI;
    }

    protected override void Update() => deltaTime += (Runtime.Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    public string Line => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    private void OnGUI(DebugGui gui)
    {
        // Called in every pass, so the controls of the other tools on the surface keep their places in it;
        // the text is only made for the pass that paints.
        int h = gui.ScreenHeight * 2 / 100;
        gui.Label(new RectF(0, 0, gui.ScreenWidth, h), gui.IsRepaint ? Line : "", h, TextColor);
    }
}
