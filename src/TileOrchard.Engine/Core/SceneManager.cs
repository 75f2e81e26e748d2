namespace TileOrchard.Engine;

/// <summary>
/// Scenes are builders registered by name. Loads are applied at the end of the frame, after the
/// deferred destroys: the old scene's objects (all but those moved to the persistent scene) are
/// destroyed, the new scene is built with Awake held until the build is complete, and
/// <see cref="ActiveSceneChanged"/> is raised. A background load spreads over a few frames and
/// reports progress; it too becomes active at an end of frame. With a <see cref="Curtain"/>, a load waits
/// until the curtain says the screen is covered, so the old scene is never seen giving way.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Queue<(string Name, SceneLoadOperation? Op)> _requests = new();
    private readonly List<(SceneLoadOperation Op, int ReadyFrame)> _background = new();
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime rt)
    {
        _rt = rt;
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
    }

    /// <summary>Frames a background load takes before it activates.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>What covers the screen before a load is applied; none: loads apply at the end of their frame.</summary>
    public ISceneCurtain? Curtain { get; set; }

    /// <summary>Raised after a load with (previous scene, new scene).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public bool IsLoadPending => _requests.Count > 0 || _background.Count > 0;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        RequireBuilder(name);
        _requests.Enqueue((name, null));
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        RequireBuilder(name);
        var op = new SceneLoadOperation(name);
        _background.Add((op, _rt.Time.FrameCount + BackgroundLoadFrames));
        return op;
    }

    private void RequireBuilder(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    /// <summary>Moves a root object (and its children) into the persistent scene.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null, true);
        if (go.SceneInternal == Persistent) return;
        go.DetachRoot();
        go.AttachRoot(Persistent);
    }

    internal void Tick()
    {
        for (int i = 0; i < _background.Count; i++)
        {
            var (op, ready) = _background[i];
            if (op.IsCancelled) { _background.RemoveAt(i--); continue; }
            int left = ready - _rt.Time.FrameCount;
            op.Progress = Math.Clamp(1f - left / (float)Math.Max(1, BackgroundLoadFrames), 0f, 0.9f);
            if (left <= 0) { _background.RemoveAt(i--); _requests.Enqueue((op.SceneName, op)); }
        }
    }

    /// <summary>Applies queued loads; called at the end of the frame. Whether a scene was built.</summary>
    internal bool ApplyLoads()
    {
        bool built = false;
        while (_requests.Count > 0)
        {
            var (name, op) = _requests.Peek();
            if (op is { IsCancelled: true }) { _requests.Dequeue(); continue; }
            // The load waits (still pending) until the screen is covered.
            if (Curtain != null && !Curtain.ReadyFor(ActiveScene, name)) return built;
            _requests.Dequeue();
            var old = ActiveScene;
            foreach (var root in old.RootObjects.ToArray()) _rt.Lifecycle.DestroyObjectNow(root);
            old.IsLoaded = false;
            _rt.Lifecycle.FlushDestroys();

            var scene = new Scene(name, _nextHandle++);
            ActiveScene = scene;
            _rt.Lifecycle.HoldAwake();
            try { _builders[name](scene); }
            catch (Exception e) { _rt.ReportException(e, null); }
            finally { _rt.Lifecycle.ReleaseAwake(); }
            scene.IsLoaded = true;
            built = true;
            _rt.Log.Debug($"Scene loaded: {name}");
            ActiveSceneChanged?.Invoke(old, scene);
            if (op != null) { op.Progress = 1f; op.IsDone = true; op.RaiseCompleted(); }
        }
        return built;
    }
}
