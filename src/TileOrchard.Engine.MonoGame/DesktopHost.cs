using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using TileOrchard.Engine;
using EKey = TileOrchard.Engine.Key;
using NVector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.MonoGame;

/// <summary>Services the host made once the device exists; the caller builds its runtime from them.</summary>
public sealed record DesktopServices(MonoGameGraphics Graphics, MonoGameAudioDevice Audio, GraphicsDevice Device);

/// <summary>
/// The MonoGame window: a portrait, resizable window filled whole from 9:19.5 to 3:4 (bars outside that range), a fixed
/// 60 fps step with vsync, input mapped into viewport pixels (origin bottom-left) and optional
/// screenshot-and-exit for smoke runs.
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    private static readonly (Keys From, EKey To)[] KeyMap =
    {
        (Keys.Escape, EKey.Escape), (Keys.Enter, EKey.Enter), (Keys.Space, EKey.Space), (Keys.Back, EKey.Backspace),
        (Keys.Tab, EKey.Tab), (Keys.Left, EKey.Left), (Keys.Right, EKey.Right), (Keys.Up, EKey.Up), (Keys.Down, EKey.Down),
        (Keys.F1, EKey.F1), (Keys.F2, EKey.F2), (Keys.F3, EKey.F3), (Keys.F4, EKey.F4), (Keys.F5, EKey.F5),
        (Keys.F6, EKey.F6), (Keys.F7, EKey.F7), (Keys.F8, EKey.F8), (Keys.F9, EKey.F9), (Keys.F10, EKey.F10), (Keys.F12, EKey.F12),
        (Keys.W, EKey.W), (Keys.A, EKey.A), (Keys.S, EKey.S), (Keys.D, EKey.D), (Keys.U, EKey.U), (Keys.H, EKey.H), (Keys.R, EKey.R),
    };

    private readonly DesktopHostOptions _options;
    private readonly Func<DesktopServices, EngineRuntime> _createRuntime;
    private readonly GraphicsDeviceManager _gdm;
    private MonoGameGraphics? _graphics;
    private MonoGameAudioDevice? _audio;
    private readonly Task<MonoGameAudioDevice> _audioOpening;
    private BatchRenderer? _renderer;
    private EngineRuntime? _runtime;
    private Rectangle _viewport;
    private long _lastTick;
    private int _windowedWidth, _windowedHeight;
    private bool _resizing;
    private KeyboardState _prevKeys;
    private MouseState _prevMouse;
    private bool _mouseInit;
    private bool _mouseDownInBar;
    private readonly DesktopInputQueue _events = new();
    private SdlInputWatch? _watch;
    private readonly DesktopGamepad _pads = new();
    private readonly Func<float, float, NVector2> _toViewport;
    private readonly Func<EKey, bool> _hostKey;
    private RealWindowSize? _realSize;
    private int _checkRealSizeFrames;
    /// <summary>How long after going fullscreen the host keeps comparing the back buffer with the window's real size
    /// (a window manager may take a few frames to grant it; without one it never does).</summary>
    private const int RealSizeCheckFrames = 120;
    private bool _exitRequested;
    private long _firstDrawTicks;
    private readonly WindowFlags? _windowFlags = SdlLibrary.Function<WindowFlags>("SDL_GetWindowFlags");
    private const uint SDL_WINDOW_MINIMIZED = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WindowFlags(IntPtr window);

    public DesktopHost(DesktopHostOptions options, Func<DesktopServices, EngineRuntime> createRuntime)
    {
        _options = options;
        _createRuntime = createRuntime;
        _toViewport = ToViewport;
        _hostKey = HostKey;
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Everything is drawn in order without a depth or stencil test, so the back buffer has neither.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // OpenAL opens its device on a worker while MonoGame makes the window and the GL device; nothing else
        // touches audio until the runtime is made, which waits for it.
        _audioOpening = Task.Run(MonoGameAudioDevice.Open);
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
        // Until the first frame is drawn the step is free: the start-up's long first ticks would leave the fixed
        // step behind, and MonoGame would run the ticks it missed (or sleep to the next step) before drawing
        // anything. The engine's clock follows the real time between ticks either way.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
    }

    public EngineRuntime? Runtime => _runtime;
    public BatchRenderer? Renderer => _renderer;
    /// <summary>The process exit code the run ended with (0, or 1 when the screenshot could not be written).</summary>
    public int ExitCode { get; private set; }
    /// <summary>Replaces the game's drawing (the renderer self-check); null = runtime.Render.</summary>
    public Action<BatchRenderer>? CustomDraw { get; set; }
    /// <summary>Called on the main thread before each tick (the automation session's pump).</summary>
    public Action? BeforeTick { get; set; }
    /// <summary>Checked after each tick; true ends the run.</summary>
    public Func<bool>? ShouldQuit { get; set; }

    public long FramesDrawn { get; private set; }
    private const int WarmUpFrames = 120;
    private long _allocAtWarmUp = -1;

    /// <summary>Bytes the main thread allocated per frame after the first <see cref="WarmUpFrames"/> frames (caches filled); -1 before that.</summary>
    public double SteadyBytesPerFrame { get; private set; } = -1;
    /// <summary>Frames per second drawn since the first frame.</summary>
    public double AverageFps
    {
        get
        {
            if (FramesDrawn < 2) return 0;
            double s = (Stopwatch.GetTimestamp() - _firstDrawTicks) / (double)Stopwatch.Frequency;
            return s > 0 ? (FramesDrawn - 1) / s : 0;
        }
    }

    protected override void Initialize()
    {
        StartupTrace.Mark("window made");
        Window.ClientSizeChanged += OnClientSizeChanged;
        base.Initialize();
        // Presses and releases as events, so a click within one frame is not lost between two polls.
        _watch = SdlInputWatch.TryStart(_events);
        _realSize = RealWindowSize.For(Window.Handle);
        _graphics = new MonoGameGraphics(GraphicsDevice);
        StartupTrace.Mark("device ready");
        _audio = _audioOpening.GetAwaiter().GetResult();
        StartupTrace.Mark("audio opened");
        _renderer = new BatchRenderer(GraphicsDevice, _graphics);
        StartupTrace.Mark("renderer made");
        UpdateViewport();
        _runtime = _createRuntime(new DesktopServices(_graphics, _audio, GraphicsDevice));
        _runtime.Screen.SetSize(_viewport.Width, _viewport.Height);
        _runtime.Background.Enabled = _options.PauseInBackground;
        _runtime.PointerCursor = new MonoGamePointerCursor();
        ApplyTargetFrameRate();
        _lastTick = Stopwatch.GetTimestamp();
    }

    /// <summary>Minimised, as SDL knows it (a window manager does it; without one a window never is).</summary>
    private bool IsMinimised() => _windowFlags != null && (_windowFlags(Window.Handle) & SDL_WINDOW_MINIMIZED) != 0;

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _gdm.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        try
        {
            _windowedWidth = b.Width;
            _windowedHeight = b.Height;
            _gdm.PreferredBackBufferWidth = b.Width;
            _gdm.PreferredBackBufferHeight = b.Height;
            _gdm.ApplyChanges();
        }
        finally { _resizing = false; }
        UpdateViewport();
    }

    private void ToggleFullScreen()
    {
        _resizing = true;
        try
        {
            if (!_gdm.IsFullScreen)
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _gdm.PreferredBackBufferWidth = mode.Width;
                _gdm.PreferredBackBufferHeight = mode.Height;
                _gdm.IsFullScreen = true;
            }
            else
            {
                _gdm.IsFullScreen = false;
                _gdm.PreferredBackBufferWidth = _windowedWidth;
                _gdm.PreferredBackBufferHeight = _windowedHeight;
            }
            _gdm.ApplyChanges();
        }
        finally { _resizing = false; }
        if (_runtime != null) _runtime.Screen.FullScreen = _gdm.IsFullScreen;
        UpdateViewport();
        _checkRealSizeFrames = _gdm.IsFullScreen ? RealSizeCheckFrames : 0;
    }

    /// <summary>The game's window settings kept in step: vsync, a placement kept from an earlier run (once), and
    /// where the window is now, reported back while it is a window.</summary>
    private void KeepWindowSettings(EngineRuntime rt)
    {
        bool vsync = rt.Screen.VSync && !_options.Uncapped;
        if (_gdm.SynchronizeWithVerticalRetrace != vsync)
        {
            _gdm.SynchronizeWithVerticalRetrace = vsync;
            _gdm.ApplyChanges();
        }
        if (rt.Screen.RequestedWindow is { } want)
        {
            rt.Screen.RequestedWindow = null;
            if (want.IsPlausible) PlaceWindow(want);
        }
        if (_gdm.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        var at = Window.Position;
        if (bounds.Width > 0 && bounds.Height > 0) rt.Screen.ReportWindow(new WindowPlacement(at.X, at.Y, bounds.Width, bounds.Height));
    }

    private void PlaceWindow(WindowPlacement p)
    {
        _windowedWidth = p.Width;
        _windowedHeight = p.Height;
        // In fullscreen the window takes the size when it leaves it.
        if (_gdm.IsFullScreen) return;
        _resizing = true;
        try
        {
            _gdm.PreferredBackBufferWidth = p.Width;
            _gdm.PreferredBackBufferHeight = p.Height;
            _gdm.ApplyChanges();
        }
        finally { _resizing = false; }
        Window.Position = new Point(p.X, p.Y);
        UpdateViewport();
    }

    /// <summary>
    /// Fullscreen asks for the whole screen, but only a window manager grants it; without one the window keeps its
    /// size and a screen-sized back buffer would be drawn cut off inside it. The back buffer follows what the
    /// window really got.
    /// </summary>
    private void FitBackBufferToRealSize()
    {
        if (_realSize == null || !_gdm.IsFullScreen || !_realSize.TryGet(out int w, out int h)) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == w && pp.BackBufferHeight == h) return;
        _resizing = true;
        try
        {
            _gdm.PreferredBackBufferWidth = w;
            _gdm.PreferredBackBufferHeight = h;
            _gdm.ApplyChanges();
        }
        finally { _resizing = false; }
        UpdateViewport();
        _runtime?.Log.Info($"fullscreen: the window got {w} x {h}, the back buffer follows");
    }

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _viewport = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        TouchPanel.DisplayWidth = pp.BackBufferWidth;
        TouchPanel.DisplayHeight = pp.BackBufferHeight;
        _runtime?.Screen.SetSize(_viewport.Width, _viewport.Height);
    }

    private void ApplyTargetFrameRate()
    {
        if (_runtime == null || _options.Uncapped) return;
        int fps = Math.Clamp(_runtime.Time.TargetFrameRate <= 0 ? 60 : _runtime.Time.TargetFrameRate, 10, 480);
        var target = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
        if (TargetElapsedTime != target) TargetElapsedTime = target;
    }

    protected override void Update(GameTime gameTime)
    {
        var rt = _runtime!;
        long now = Stopwatch.GetTimestamp();
        double real = (now - _lastTick) / (double)Stopwatch.Frequency;
        _lastTick = now;

        ReadInput(rt);
        // Before the frame runs, so the frame the window goes to the background on already stands still.
        rt.Background.Observe(IsActive, IsMinimised());
        ApplyIconWhenReady();
        BeforeTick?.Invoke();
        if (StartupTrace.Enabled && FramesDrawn < StartupTraceFrames) TraceTick(rt, real);
        else rt.Tick(real);
        ApplyTargetFrameRate();
        // The game may ask for fullscreen through Screen.FullScreen (a settings toggle); F11 keeps it in step.
        if (rt.Screen.FullScreen != _gdm.IsFullScreen) ToggleFullScreen();
        KeepWindowSettings(rt);
        if (_checkRealSizeFrames > 0) { _checkRealSizeFrames--; FitBackBufferToRealSize(); }
        if (ShouldQuit?.Invoke() == true) _exitRequested = true;
        if (_options.ExitAfterSeconds is double limit && rt.Time.RealtimeAsDouble >= limit) _exitRequested = true;
        base.Update(gameTime);
    }

    /// <summary>With the start-up trace on, the first frames' ticks are marked, and later ones that take long.</summary>
    private const int StartupTraceFrames = 600;

    private void TraceTick(EngineRuntime rt, double real)
    {
        long t0 = Stopwatch.GetTimestamp();
        rt.Tick(real);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (FramesDrawn < 3 || ms > 10) StartupTrace.Mark($"tick {FramesDrawn} took {ms:0.0} ms");
    }

    private bool _iconDone;

    private void ApplyIconWhenReady()
    {
        if (_iconDone || _options.Icon is not { IsCompleted: true } icon) return;
        _iconDone = true;
        if (icon.IsCompletedSuccessfully) icon.Result?.ApplyTo(Window.Handle);
    }

    private void ReadInput(EngineRuntime rt)
    {
        bool active = IsActive;
        rt.Input.Enabled = active || _options.InputWhileInactive;

        var keys = Keyboard.GetState();
        var mouse = Mouse.GetState(Window);
        if (!_mouseInit) { _prevMouse = mouse; _mouseInit = true; }
        if (_watch != null)
        {
            if (active) _events.Deliver(rt.Input, _toViewport, _viewport, _hostKey);
            else _events.Clear();
        }
        else if (active) PollKeysAndButton(rt, keys, mouse);
        _pads.Poll(rt.Input, active);

        if (active)
        {
            int wheel = mouse.ScrollWheelValue - _prevMouse.ScrollWheelValue;
            if (wheel != 0) rt.Input.FeedScroll(wheel / 120f);

            var touches = TouchPanel.GetState();
            foreach (var t in touches)
            {
                // Finger 0 is the mouse; touch fingers follow it.
                int id = 1 + (t.Id & 0x3fffffff);
                var tp = ToViewport(t.Position.X, t.Position.Y);
                switch (t.State)
                {
                    case TouchLocationState.Pressed:
                        if (Letterbox.Contains(_viewport, tp)) rt.Input.Feed(new PointerSample(id, PointerPhase.Down, tp));
                        break;
                    case TouchLocationState.Moved: rt.Input.Feed(new PointerSample(id, PointerPhase.Move, tp)); break;
                    case TouchLocationState.Released: rt.Input.Feed(new PointerSample(id, PointerPhase.Up, tp)); break;
                }
            }
        }
        _prevKeys = keys;
        _prevMouse = mouse;
    }

    /// <summary>Keys the host keeps for itself: F11 toggles fullscreen.</summary>
    private bool HostKey(EKey key)
    {
        if (key != EKey.F11) return false;
        ToggleFullScreen();
        return true;
    }

    /// <summary>Without the event watch: the state once a frame, compared with the last (a press and release
    /// within one frame is not seen this way).</summary>
    private void PollKeysAndButton(EngineRuntime rt, KeyboardState keys, MouseState mouse)
    {
        if (keys.IsKeyDown(Keys.F11) && !_prevKeys.IsKeyDown(Keys.F11)) ToggleFullScreen();
        foreach (var (from, to) in KeyMap)
            if (keys.IsKeyDown(from) && !_prevKeys.IsKeyDown(from)) rt.Input.FeedKey(to);

        var p = ToViewport(mouse.X, mouse.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed, wasDown = _prevMouse.LeftButton == ButtonState.Pressed;
        bool moved = mouse.X != _prevMouse.X || mouse.Y != _prevMouse.Y;
        // A press in the bars is not the game's: it is dropped with its release, and the mouse only hovers until then.
        if (down && !wasDown) _mouseDownInBar = !Letterbox.Contains(_viewport, p);
        if (down && !wasDown && !_mouseDownInBar) rt.Input.Feed(new PointerSample(0, PointerPhase.Down, p));
        else if (moved) rt.Input.Feed(new PointerSample(0, PointerPhase.Move, p));
        if (!down && wasDown && !_mouseDownInBar) rt.Input.Feed(new PointerSample(0, PointerPhase.Up, p));
    }

    /// <summary>Window pixels (origin top-left, y down) to viewport pixels (origin bottom-left, y up).</summary>
    private NVector2 ToViewport(float x, float y)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        // On high-density displays the back buffer can be larger than the window's logical size.
        float sx = client.Width > 0 ? pp.BackBufferWidth / (float)client.Width : 1f;
        float sy = client.Height > 0 ? pp.BackBufferHeight / (float)client.Height : 1f;
        if (_gdm.IsFullScreen) { sx = 1; sy = 1; }
        return Letterbox.ToViewport(_viewport, x * sx, y * sy);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        GraphicsDevice.RasterizerState = RasterizerState.CullNone; // no scissor left over from the last frame
        GraphicsDevice.Clear(_options.BarColor);
        var r = _renderer!;
        r.Begin(_viewport);
        if (CustomDraw != null) CustomDraw(r);
        else _runtime!.Render(r);
        r.End();
        if (FramesDrawn == 0) StartupTrace.Mark("first frame drawn");
        if (FramesDrawn++ == 0)
        {
            _firstDrawTicks = Stopwatch.GetTimestamp();
            IsFixedTimeStep = !_options.Uncapped;
        }
        if (FramesDrawn == WarmUpFrames) _allocAtWarmUp = GC.GetAllocatedBytesForCurrentThread();

        if (_allocAtWarmUp >= 0 && FramesDrawn > WarmUpFrames)
            SteadyBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocAtWarmUp) / (double)(FramesDrawn - WarmUpFrames);

        if (_exitRequested)
        {
            if (_options.ScreenshotPath != null) ExitCode = SaveScreenshot(_options.ScreenshotPath) ? 0 : 1;
            Exit();
            return;
        }
        base.Draw(gameTime);
    }

    /// <summary>Reads the finished frame back before it is presented and writes the whole window as PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new Microsoft.Xna.Framework.Color[w * h];
            GraphicsDevice.GetBackBufferData(data);
            // The frame is opaque; the read-back alpha can carry blend leftovers that would show as holes in a viewer.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var tex = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            tex.SetData(data);
            var tmp = full + ".tmp";
            using (var fs = File.Create(tmp)) tex.SaveAsPng(fs, w, h);
            File.Move(tmp, full, overwrite: true);
            _runtime?.Log.Info($"screenshot saved to {full} ({w} x {h})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Console.Error.WriteLine($"TileOrchard: could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    protected override void UnloadContent()
    {
        _realSize?.Dispose();
        _realSize = null;
        _watch?.Dispose();
        _watch = null;
        _renderer?.Dispose();
        _audio?.Dispose();
        _graphics?.Dispose();
        base.UnloadContent();
    }
}
