using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Runs a runtime with no window and no audio on a manual clock: every frame is exactly
/// <see cref="FrameSeconds"/> of real time. Tests and the automation mode drive the game through it.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly List<LogEntry> _log = new();
    private readonly object _logGate = new();

    public HeadlessHost(EngineOptions? options = null, int width = 1080, int height = 1920)
    {
        options ??= new EngineOptions();
        Audio = options.Audio as RecordingAudioDevice ?? new RecordingAudioDevice();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed ?? 12345,
            Audio = Audio,
            Graphics = options.Graphics ?? new NullGraphics(),
            Preferences = options.Preferences ?? new InMemoryPreferences(),
            Browser = options.Browser ?? new RecordingBrowser(),
            AssetRoot = options.AssetRoot,
        });
        Runtime.Screen.SetSize(width, height);
        Runtime.Log.Listener += e => { lock (_logGate) _log.Add(e); };
        Renderer = new NullRenderer(width, height);
    }

    public EngineRuntime Runtime { get; }
    public RecordingAudioDevice Audio { get; }
    public NullRenderer Renderer { get; }
    /// <summary>When set (the default), a callback exception fails the step that saw it.</summary>
    public bool ThrowOnException { get; set; } = true;
    /// <summary>Draw every frame into the null renderer (exercises the drawing path).</summary>
    public bool RenderFrames { get; set; }

    public IReadOnlyList<string> Sounds => Audio.Played;

    public IReadOnlyList<LogEntry> LogEntries { get { lock (_logGate) return _log.ToArray(); } }
    public IEnumerable<string> LogLines => LogEntries.Select(e => e.Message);
    public void ClearLog() { lock (_logGate) _log.Clear(); }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Runtime.Tick(FrameSeconds);
        if (RenderFrames) Runtime.Render(Renderer);
        if (ThrowOnException && Runtime.Exceptions.Count > 0)
        {
            var all = Runtime.Exceptions.ToArray();
            Runtime.ClearExceptions();
            throw new AggregateException("A component callback threw.", all);
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs the frames of <paramref name="seconds"/> of time (rounded to whole frames, at least one).</summary>
    public void Step(double seconds) => Frames(Math.Max(1, (int)Math.Round(seconds / FrameSeconds)));

    /// <summary>Steps frame by frame until the condition holds; false if it did not within the timeout.</summary>
    public bool WaitUntil(Func<bool> condition, double timeoutSeconds)
    {
        int frames = (int)Math.Ceiling(timeoutSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses and releases at a viewport pixel (origin bottom-left), one frame apart.</summary>
    public void TapScreen(Vector2 screenPixel, int finger = 0)
    {
        Runtime.Input.Feed(new PointerSample(finger, PointerPhase.Down, screenPixel));
        Frame();
        Runtime.Input.Feed(new PointerSample(finger, PointerPhase.Up, screenPixel));
        Frame();
    }

    public void PointerDown(Vector2 screenPixel, int finger = 0) => Runtime.Input.Feed(new PointerSample(finger, PointerPhase.Down, screenPixel));
    public void PointerMove(Vector2 screenPixel, int finger = 0) => Runtime.Input.Feed(new PointerSample(finger, PointerPhase.Move, screenPixel));
    public void PointerUp(Vector2 screenPixel, int finger = 0) => Runtime.Input.Feed(new PointerSample(finger, PointerPhase.Up, screenPixel));

    public void Dispose() { }
}
