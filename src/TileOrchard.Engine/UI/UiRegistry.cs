using System.Runtime.CompilerServices;

namespace TileOrchard.Engine;

/// <summary>
/// The UI's per-runtime bookkeeping: live canvases and debug surfaces (in creation order) and the one
/// pointer router. <see cref="Add"/>/<see cref="Remove"/> also hand each renderable to the render system,
/// which draws it among the world sprites by sorting layer; <see cref="HeadlessHost.RenderUi"/> draws the UI
/// alone from here for tests.
/// </summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, UiRegistry> Table = new();
    private readonly List<IRenderable> _renderables = new();
    private readonly List<IRenderable> _sorted = new();
    private readonly Comparison<IRenderable> _compare;
    private long _sequence;
    private readonly HashSet<IRenderable> _members = new(ReferenceEqualityComparer.Instance);
    // Creation order sticks to a renderable for its lifetime, as it does in the render system: a canvas
    // switched off and on again keeps its place, so hit order and draw order agree on ties.
    private readonly ConditionalWeakTable<IRenderable, StrongBox<long>> _order = new();

    private UiRegistry(EngineRuntime rt)
    {
        Runtime = rt;
        Router = new UiRouter(rt, this);
        _compare = Compare;
    }

    public static UiRegistry Of(EngineRuntime rt) => Table.GetValue(rt, static r => new UiRegistry(r));

    public EngineRuntime Runtime { get; }
    /// <summary>Bumped by layout, group and scaler changes, which can reach any canvas.</summary>
    internal long LayoutVersion;
    public UiRouter Router { get; }

    public void Add(IRenderable r)
    {
        if (!_members.Add(r)) return;
        if (!_order.TryGetValue(r, out _)) _order.Add(r, new StrongBox<long>(_sequence++));
        _renderables.Add(r);
        Runtime.Rendering.Register(r);
        InstallRouter();
    }

    /// <summary>Puts the UI router in front of world touch areas (once; a router set by someone else stays).</summary>
    public void InstallRouter()
    {
        if (Runtime.Input.UiRouter == null) Runtime.Input.UiRouter = Router;
    }

    public void Remove(IRenderable r)
    {
        if (!_members.Remove(r)) return;
        _renderables.Remove(r);
        Runtime.Rendering.Unregister(r);
    }

    /// <summary>Back to front: layer, order, larger depth first, then creation order.</summary>
    public IReadOnlyList<IRenderable> Sorted
    {
        get
        {
            // A handful of canvases: sorting on every ask is cheaper than tracking every order change.
            _sorted.Clear();
            _sorted.AddRange(_renderables);
            _sorted.Sort(_compare);
            return _sorted;
        }
    }

    private int Compare(IRenderable a, IRenderable b)
    {
        int c = a.SortingLayerId.CompareTo(b.SortingLayerId);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.SortDepth.CompareTo(a.SortDepth);
        if (c != 0) return c;
        return SequenceOf(a).CompareTo(SequenceOf(b));
    }

    private long SequenceOf(IRenderable r) => _order.TryGetValue(r, out var box) ? box.Value : long.MaxValue;

    /// <summary>Draws every visible UI renderable back to front.</summary>
    public void DrawAll(RenderContext context)
    {
        var list = Sorted;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsVisible) list[i].Draw(context);
    }
}
