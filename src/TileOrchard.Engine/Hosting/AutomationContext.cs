using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>What a command handler can reach.</summary>
public sealed class AutomationContext
{
    internal AutomationContext(EngineRuntime runtime, AutomationSession session) { Runtime = runtime; Session = session; }

    public EngineRuntime Runtime { get; }
    public AutomationSession Session { get; }

    /// <summary>Frames in <paramref name="seconds"/> at the target step of 1/60 s (rounded).</summary>
    public static int FramesIn(double seconds) => (int)Math.Round(seconds / HeadlessHost.FrameSeconds);

    /// <summary>
    /// Maps a point on the 1080 x 1920 reference canvas (origin top-left, y down) to viewport pixels
    /// (origin bottom-left, y up), each axis scaled on its own (headless runs use the 9:16 reference size).
    /// </summary>
    public Vector2 ReferenceToScreen(double x, double y) => AutomationCoordinates.ReferenceToScreen(x, y, Runtime.Screen.Width, Runtime.Screen.Height);
}
