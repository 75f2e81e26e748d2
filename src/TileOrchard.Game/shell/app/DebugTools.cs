using TileOrchard.Engine;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// The debug tools of a debug build or a run with --debug: the log console, the debug menu and the frame-time
/// line on one immediate-mode surface above everything, on an object that lives for the whole run. The GUI
/// is laid out in the pixels of a 1080 x 1920 phone and scaled to the window, so every control stays on it.
/// </summary>
public sealed class DebugTools : Component
{
    public const string OBJECT = "DebugTools";
    /// <summary>The phone screen the GUI is laid out for.</summary>
    public const float GUI_WIDTH = 1080, GUI_HEIGHT = 1920;
    /// <summary>Above the service's own screens (its ad card and cash-out pages).</summary>
    public const int SORTING_ORDER = 2000;

    public ImGuiSurface Surface { get; private set; } = null!;
    public ConsoleLogOutput Console { get; private set; } = null!;
    public GameDebugGUI Menu { get; private set; } = null!;
    public FPSDisplay Fps { get; private set; } = null!;

    public static DebugTools? Of(EngineRuntime runtime) => runtime.Find(OBJECT)?.GetComponent<DebugTools>();

    /// <summary>Puts the tools up; the console keeps what is logged from here on.</summary>
    public static DebugTools Install(EngineRuntime runtime)
    {
        if (Of(runtime) is { } existing) return existing;
        DebugTools tools = null!;
        runtime.Build(() =>
        {
            var go = runtime.CreateObject(OBJECT);
            runtime.DontDestroyOnLoad(go);
            var surface = go.AddComponent<ImGuiSurface>();
            surface.SortingOrder = SORTING_ORDER;
            tools = go.AddComponent<DebugTools>();
            tools.Surface = surface;
            // The menu's controls come first in every pass: the console's list grows with every line logged,
            // and controls after it would change their places in the pass between a press and its release.
            tools.Menu = go.AddComponent<GameDebugGUI>();
            tools.Console = go.AddComponent<ConsoleLogOutput>();
            tools.Fps = go.AddComponent<FPSDisplay>();
            tools.FitToScreen();
        });
        return tools;
    }

    protected override void Update() => FitToScreen();

    private void FitToScreen()
    {
        var screen = Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        Surface.Scale = Math.Min(screen.Width / GUI_WIDTH, screen.Height / GUI_HEIGHT);
    }

    /// <summary>Opens or closes the console and the menu together, as a double tap does.</summary>
    public void SetOpen(bool open)
    {
        Console.isDrawGui = open;
        Menu.isDrawGui = open;
    }
}
