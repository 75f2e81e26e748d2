namespace TileOrchard.Engine;

/// <summary>Size of the game viewport in pixels, set by the host.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1080;
    public int Height { get; internal set; } = 1920;
    public float Aspect => Height == 0 ? 1 : Width / (float)Height;
    public bool FullScreen { get; set; }

    /// <summary>Whether the host waits for the display's refresh to show a frame (a setting; the host keeps it in step).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Where the window lies on the desktop while it is a window, as the host last reported it; null without one.</summary>
    public WindowPlacement? Window { get; private set; }

    /// <summary>A placement for the host to give its window (one kept from an earlier run); the host takes it once.</summary>
    public WindowPlacement? RequestedWindow { get; set; }

    /// <summary>The host tells where its window is now (called while windowed, on the main thread).</summary>
    public void ReportWindow(WindowPlacement placement) => Window = placement;

    /// <summary>Raised on the main thread when the host gives the viewport a new size (not when it stays the same).</summary>
    public event Action<Screen>? Changed;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Changed?.Invoke(this);
    }
}
