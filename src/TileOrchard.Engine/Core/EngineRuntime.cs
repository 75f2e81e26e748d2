using R3;

namespace TileOrchard.Engine;

/// <summary>
/// One running engine: the scene graph, the clock and every service the game's components use.
/// The host calls <see cref="Tick"/> once per frame and then <see cref="Render"/>.
///
/// Order of one frame:
/// <list type="number">
/// <item>clock advance; background scene loads make progress;</item>
/// <item>input: queued pointer samples are applied and routed (UI first, then touch areas);</item>
/// <item>main-thread dispatcher drained (work posted from other threads);</item>
/// <item>physics: bodies move, trigger enter/leave events are delivered;</item>
/// <item>Start of components that have not started; Update;</item>
/// <item>R3 frame work (EveryUpdate), then timers of game time and of real time;</item>
/// <item>tweens advance;</item>
/// <item>LateUpdate;</item>
/// <item>deferred destroys, then scene loads.</item>
/// </list>
/// </summary>
public sealed class EngineRuntime
{
    private readonly List<Exception> _exceptions = new();
    private bool _claimedThread;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new Clock();
        Log = new Log(this);
        Pause = new ApplicationPause(this);
        Background = new BackgroundPause(Pause);
        Random = new EngineRandom(options.Seed);
        Lifecycle = new Lifecycle(this);
        Dispatcher = new MainThreadDispatcher(this);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        Screen = new Screen();
        FrameProvider = new EngineFrameProvider(this);
        GameTime = new EngineTimeProvider(this, realTime: false);
        RealTime = new EngineTimeProvider(this, realTime: true);
        Input = new InputSystem(this);
        Audio = options.Audio ?? new RecordingAudioDevice();
        Graphics = options.Graphics ?? new NullGraphics();
        Preferences = options.Preferences ?? new InMemoryPreferences();
        Browser = options.Browser ?? new RecordingBrowser();
        PurchaseStore = new ScriptedPurchaseStore(this);
        AssetRoot = options.AssetRoot ?? AssetPaths.FindAssetRoot();
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderSystem(this);
        Effects = new ParticleEffects();
    }

    public Clock Time { get; }
    /// <summary>Holds game time while something covers the game (see <see cref="ApplicationPause"/>).</summary>
    public ApplicationPause Pause { get; }
    /// <summary>The window in the background holds the game as the phone's background does; the host feeds it
    /// (see <see cref="BackgroundPause"/>).</summary>
    public BackgroundPause Background { get; }
    public Log Log { get; }
    public EngineRandom Random { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SceneManager Scenes { get; }
    public Templates Templates { get; }
    public Screen Screen { get; }
    public InputSystem Input { get; }
    public IAudioDevice Audio { get; }
    public IGraphics Graphics { get; }
    public IPreferences Preferences { get; set; }
    public IBrowser Browser { get; }
    /// <summary>The in-app purchase store; a scripted one until the platform installs its own.</summary>
    public IPurchaseStore PurchaseStore { get; set; }
    /// <summary>The mouse pointer's shape (a hand over what can be clicked); a recording one until a window installs its own.</summary>
    public IPointerCursor PointerCursor { get; set; } = new RecordingPointerCursor();
    public string AssetRoot { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public RenderSystem Rendering { get; }
    /// <summary>The particle emitters switched on now.</summary>
    public ParticleEffects Effects { get; }
    /// <summary>Goes up whenever an object is switched on or off, gets another parent or is destroyed (kept answers of <see cref="GameObject.ActiveInHierarchy"/> go stale).</summary>
    internal long HierarchyVersion;
    internal Lifecycle Lifecycle { get; }
    /// <summary>The enabled main camera, if any.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>R3 frame provider of this runtime (EveryUpdate and frame operators).</summary>
    public EngineFrameProvider FrameProvider { get; }
    /// <summary>R3 time provider in game time (scaled; stops at time scale 0).</summary>
    public EngineTimeProvider GameTime { get; }
    /// <summary>R3 time provider in real time since start-up.</summary>
    public EngineTimeProvider RealTime { get; }

    /// <summary>Exceptions thrown by component callbacks, timers and dispatched work, in order.</summary>
    public IReadOnlyList<Exception> Exceptions => _exceptions;
    public event Action<Exception>? UnhandledException;

    /// <summary>Makes this runtime's providers R3's defaults, so plain <c>Observable.Timer(t)</c> and
    /// <c>Observable.EveryUpdate()</c> run in this frame loop. The host does this once.</summary>
    public void UseAsR3Default()
    {
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = GameTime;
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        go.AttachRoot(Scenes.ActiveScene);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject go) => Lifecycle.QueueDestroy(go);
    public void Destroy(Component component) => Lifecycle.QueueDestroy(component);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject go, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(go); return; }
        // The timer is spent once it fires; dispose it then, or it stays on the provider's list for good.
        ITimer? timer = null;
        timer = GameTime.CreateTimer(_ =>
        {
            timer?.Dispose();
            if (!go.IsDestroyed) Destroy(go);
        }, null, TimeSpan.FromSeconds(delaySeconds), Timeout.InfiniteTimeSpan);
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);

    /// <summary>Builds objects with Awake held until the outermost call returns.</summary>
    public void Build(Action build)
    {
        Lifecycle.HoldAwake();
        try { build(); }
        finally { Lifecycle.ReleaseAwake(); }
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent scene.</summary>
    public GameObject? Find(string path) => Scenes.ActiveScene.Find(path) ?? Scenes.Persistent.Find(path);

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the real time since the last frame.</summary>
    public void Tick(double realDeltaSeconds)
    {
        if (!_claimedThread) { Dispatcher.ClaimCurrentThread(); _claimedThread = true; }
        Mark(FramePhase.Clock); Time.Advance(realDeltaSeconds, Pause.IsPaused);
        Mark(FramePhase.Scenes); Scenes.Tick();
        Mark(FramePhase.Input); Input.ProcessFrame();
        Mark(FramePhase.Dispatcher); Dispatcher.Drain();
        Mark(FramePhase.Physics); Physics.Step();
        Mark(FramePhase.Start); Lifecycle.RunStarts();
        Mark(FramePhase.Update); Lifecycle.RunUpdates();
        Mark(FramePhase.FrameWork); FrameProvider.Tick();
        Mark(FramePhase.GameTimers); GameTime.Tick();
        Mark(FramePhase.RealTimers); RealTime.Tick();
        Mark(FramePhase.Tweens); Tweens.Tick();
        Mark(FramePhase.LateUpdate); Lifecycle.RunLateUpdates();
        Mark(FramePhase.Destroys); Lifecycle.FlushDestroys();
        // A scene built at the end of the frame starts before it is first drawn, as a scene does that is
        // there from the frame's start: its first picture is the started one, and what its Start sets going
        // (the board dealt, its timers) begins in the frame it was asked for rather than one frame later.
        Mark(FramePhase.SceneLoads);
        if (Scenes.ApplyLoads()) { Mark(FramePhase.Start); Lifecycle.RunStarts(); }
        Mark(FramePhase.Outside);
    }

    /// <summary>Draws the current state; the host calls this after <see cref="Tick"/> when it has a window.</summary>
    public void Render(IRenderer renderer)
    {
        Mark(FramePhase.Render);
        Rendering.Render(renderer);
        Mark(FramePhase.Outside);
    }

    /// <summary>Told where the frame is, for measuring tools; null (the default) in the game.</summary>
    public IFrameProbe? Probe { get; set; }

    private void Mark(FramePhase phase) => Probe?.Enter(phase, null);

    internal void ReportException(Exception e, Component? source)
    {
        _exceptions.Add(e);
        Log.ErrorSink?.Invoke($"{(source != null ? source + ": " : "")}{e}");
        Log.Write(LogLevel.Error, $"{(source != null ? source + ": " : "")}{e}");
        UnhandledException?.Invoke(e);
    }

    public void ClearExceptions() => _exceptions.Clear();
}
