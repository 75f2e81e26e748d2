namespace TileOrchard.Engine;

/// <summary>
/// The frame clock. The host advances it once per frame with the real time that passed
/// (a fixed 1/60 s in the headless host, measured time on the desktop). Game time is real time
/// times <see cref="TimeScale"/>, with a single frame's step capped at <see cref="MaximumDeltaTime"/>
/// so a stall (a dragged window, a debugger) does not make everything jump.
/// </summary>
public sealed class Clock
{
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    /// <summary>Real seconds since start-up, uncapped and unaffected by the time scale.</summary>
    public double RealtimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float RealtimeSinceStartup => (float)RealtimeAsDouble;

    /// <summary>Whether the last frame stood still for the application pause.</summary>
    public bool IsPaused { get; private set; }

    internal void Advance(double realDelta, bool paused = false)
    {
        IsPaused = paused;
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        RealtimeAsDouble += realDelta;
        double capped = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = (float)capped;
        UnscaledTimeAsDouble += capped;
        double scaled = paused ? 0 : capped * Math.Max(0f, TimeScale);
        DeltaTime = (float)scaled;
        TimeAsDouble += scaled;
        FrameCount++;
    }
}
