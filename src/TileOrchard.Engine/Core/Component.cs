using System.Diagnostics.CodeAnalysis;

namespace TileOrchard.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in this order for one component:
/// <list type="number">
/// <item><c>Awake</c> as soon as the component is added (inside a template or scene build: once the build
///   has finished, in the order the components were added), whether or not the object is active.</item>
/// <item><c>OnEnable</c> right after Awake when the component is enabled and its object active in the hierarchy,
///   and again on every later activation.</item>
/// <item><c>Start</c> once, at the start of the first frame's update phase in which it is enabled and active,
///   before any <c>Update</c> of that frame; a component of a scene loaded at the end of a frame starts right
///   after the load, before that frame is drawn.</item>
/// <item><c>Update</c> then <c>LateUpdate</c> every frame while enabled and active, in the order the components were added.</item>
/// <item><c>OnDisable</c> when it is disabled, its object (or an ancestor) deactivated, or before destruction.</item>
/// <item><c>OnDestroy</c> at the end of the frame in which Destroy was asked for (only if Awake ran);
///   everything the component owns (<see cref="Own"/>: subscriptions, timers, tweens) is disposed right after.</item>
/// </list>
/// </summary>
[DynamicallyAccessedMembers(LookedUpMethods)]
public abstract class Component
{
    /// <summary>The lifecycle looks up by reflection whether a type overrides the per-frame calls; a trimmed or
    /// ahead-compiled copy keeps these members on every component type for it.</summary>
    internal const DynamicallyAccessedMemberTypes LookedUpMethods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private GameObject? _gameObject;
    private bool _enabled = true;
    private List<IDisposable>? _owned;

    internal GameObject? GameObjectOrNull => _gameObject;
    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnableCalled; // OnEnable delivered and not yet matched by OnDisable
    internal bool InUpdateList;
    internal bool DestroyQueued;
    // The render system's registration order for a component that draws (-1 until it first registers).
    internal long RenderSequence = -1;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public EngineRuntime Runtime => GameObject.Runtime;
    public LifeState State { get; internal set; } = LifeState.Created;
    public bool IsDestroyed => State == LifeState.Destroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject != null && !IsDestroyed && _gameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_gameObject != null) Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Registers something that ends with this component (disposed after OnDestroy).</summary>
    public void Own(IDisposable disposable)
    {
        if (IsDestroyed) { disposable.Dispose(); return; }
        (_owned ??= new List<IDisposable>()).Add(disposable);
    }

    internal void DisposeOwned()
    {
        if (_owned == null) return;
        // Disposing may own-register or remove; walk a snapshot.
        var list = _owned;
        _owned = null;
        foreach (var d in list)
        {
            try { d.Dispose(); }
            catch (Exception e) { Runtime.Log.Exception(e); }
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}
