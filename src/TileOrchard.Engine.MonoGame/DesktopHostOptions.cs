namespace TileOrchard.Engine.MonoGame;

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "TileOrchard";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Quit after this much real time; with <see cref="ScreenshotPath"/> the last drawn frame is saved first.</summary>
    public double? ExitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>No fixed step and no vsync: frames as fast as the machine allows (benchmarks only).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Keep routing input while the window is not focused (automation drives a window nobody clicks).</summary>
    public bool InputWhileInactive { get; init; }
    /// <summary>Hold the game while the window is in the background (unfocused after having had the focus, or
    /// minimised), as the phone holds an app it sends to the background; off, it runs on (benchmarks).</summary>
    public bool PauseInBackground { get; init; } = true;
    public Microsoft.Xna.Framework.Color BarColor { get; init; } = new(18, 16, 24);
    /// <summary>The window's (and task bar's) icon, made while the window opens and set once it is ready; null, or a
    /// task ending in null, keeps the system's.</summary>
    public Task<WindowIcon?>? Icon { get; init; }
}
