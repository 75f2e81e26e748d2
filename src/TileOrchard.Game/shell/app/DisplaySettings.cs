using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// The window's settings, saved with the player's other settings: fullscreen or a window, vsync, and the
/// window's size and place on the desktop. Read at start (<see cref="Install"/>), they go to the runtime's
/// <see cref="Screen"/>, which the desktop host follows; whatever changes later (the settings popup, F11, the
/// player dragging or resizing the window) is saved once it has settled.
/// </summary>
public sealed class DisplaySettings : Component
{
    public const string KEY_FULLSCREEN = "DISPLAY_FULLSCREEN";
    public const string KEY_VSYNC = "DISPLAY_VSYNC";
    public const string KEY_WINDOW = "DISPLAY_WINDOW";
    /// <summary>Frames a moved or resized window must stay where it is before its place is saved (a drag saves once).</summary>
    public const int SETTLE_FRAMES = 30;

    private bool _fullScreen, _vsync;
    private WindowPlacement? _savedWindow, _seenWindow;
    private int _stillFrames;

    /// <summary>Applies the saved settings to the screen and keeps them saved from then on. With
    /// <paramref name="restoreWindow"/> false (a window size asked for at start) the saved place is left alone.</summary>
    public static DisplaySettings Install(EngineRuntime rt, bool restoreWindow)
    {
        var prefs = Config.Preferences;
        var screen = rt.Screen;
        screen.FullScreen = prefs.GetInt(KEY_FULLSCREEN, 0) == 1;
        screen.VSync = prefs.GetInt(KEY_VSYNC, 1) == 1;
        var saved = Parse(prefs.GetString(KEY_WINDOW, ""));
        if (restoreWindow && saved != null) screen.RequestedWindow = saved;
        var go = rt.CreateObject("DisplaySettings");
        rt.DontDestroyOnLoad(go);
        var settings = go.AddComponent<DisplaySettings>();
        settings._fullScreen = screen.FullScreen;
        settings._vsync = screen.VSync;
        settings._savedWindow = saved;
        return settings;
    }

    public static void SetFullScreen(EngineRuntime rt, bool on) => rt.Screen.FullScreen = on;

    public static void SetVSync(EngineRuntime rt, bool on) => rt.Screen.VSync = on;

    /// <summary>"X,Y,WIDTH,HEIGHT"; null for anything else or a placement no window could have.</summary>
    public static WindowPlacement? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        var p = new WindowPlacement(n[0], n[1], n[2], n[3]);
        return p.IsPlausible ? p : null;
    }

    public static string Format(WindowPlacement p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Width},{p.Height}");

    protected override void Update()
    {
        var screen = Runtime.Screen;
        bool changed = false;
        var prefs = Config.Preferences;
        if (screen.FullScreen != _fullScreen)
        {
            _fullScreen = screen.FullScreen;
            prefs.SetInt(KEY_FULLSCREEN, _fullScreen ? 1 : 0);
            changed = true;
        }
        if (screen.VSync != _vsync)
        {
            _vsync = screen.VSync;
            prefs.SetInt(KEY_VSYNC, _vsync ? 1 : 0);
            changed = true;
        }
        // A window being dragged or resized reports a new place every frame: it is saved once it stays.
        var window = screen.Window;
        if (window != _seenWindow) { _seenWindow = window; _stillFrames = 0; }
        else if (_stillFrames < SETTLE_FRAMES && ++_stillFrames == SETTLE_FRAMES && window is { IsPlausible: true } w && w != _savedWindow)
        {
            _savedWindow = w;
            prefs.SetString(KEY_WINDOW, Format(w));
            changed = true;
        }
        if (changed) prefs.Save();
    }
}
