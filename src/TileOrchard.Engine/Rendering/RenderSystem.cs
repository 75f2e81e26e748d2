using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileOrchard.Engine;

/// <summary>
/// Collects every registered renderable and draws the visible ones back to front: by sorting layer,
/// then order in layer, then larger z first, then the order in which they were first registered.
/// The sort key is total, so the result never depends on the sort algorithm and is the same every run.
///
/// Steady-state frames allocate nothing: the registry is an array reused in last frame's sorted order,
/// re-sorted by insertion (draw order rarely changes much between frames), and consecutive triangle
/// draws with the same texture are merged into one call to the backend.
/// </summary>
public sealed partial class RenderSystem
{
    private struct Item
    {
        public IRenderable Renderable;
        /// <summary>The same renderable when the render system keeps its picture.</summary>
        public Renderer? Kept;
        public long Sequence;
        public int Layer;
        public int Order;
        public float Depth;
        public bool Visible;
    }

    private sealed class ItemComparer : IComparer<Item>
    {
        public static readonly ItemComparer Instance = new();
        public int Compare(Item a, Item b) => RenderSystem.Compare(in a, in b);
    }

    private readonly EngineRuntime _rt;
    private readonly RenderContext _context = new();
    private DrawList _frame = new(), _last = new();
    private readonly DrawListRecorder _recorder = new();
    // The backend that drew _last, when it keeps frames: the next list is compared with _last for it.
    private IRenderer? _lastBackend;
    // What the kept pictures were drawn for.
    private Matrix3x2 _keptWorldToScreen;
    private int _keptWidth = -1, _keptHeight = -1;
    private Camera? _keptCamera;
    // Registration order sticks to an object for its lifetime, so switching a sprite off and on again
    // does not move it in front of its neighbours; the weak table lets dead renderables go.
    private readonly ConditionalWeakTable<IRenderable, StrongBox<long>> _sequences = new();
    private readonly List<(IRenderable Renderable, bool Add)> _deferred = new();
    private Item[] _items = new Item[64];
    // Membership without a scan: building a big board registers hundreds of sprites in one frame.
    private readonly HashSet<IRenderable> _members = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private long _nextSequence;
    private bool _rendering;

    internal RenderSystem(EngineRuntime rt) { _rt = rt; }

    /// <summary>Renderables registered now (visible or not).</summary>
    public int RegisteredCount => _count;
    /// <summary>Renderables drawn in the last frame.</summary>
    public int VisibleCount { get; private set; }
    /// <summary>
    /// Draws every renderable afresh, keeping nothing and leaving what is kept alone (for tests that
    /// compare the kept frame with a fresh one).
    /// </summary>
    public bool KeepNothing { get; set; }
    /// <summary>Renderables whose picture was drawn in the last frame; the others were kept from before.</summary>
    public int DrawnCount { get; private set; }
    /// <summary>Calls that reached the backend in the last frame (triangle batches and text lines).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent to the backend in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>Frames drawn so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>Adds a renderable; registering twice has no effect. Safe to call from inside a draw (applies after the frame).</summary>
    public void Register(IRenderable renderable)
    {
        ArgumentNullException.ThrowIfNull(renderable);
        if (_rendering) { _deferred.Add((renderable, true)); return; }
        if (!_members.Add(renderable)) return;
        if (!_sequences.TryGetValue(renderable, out var seq))
        {
            seq = new StrongBox<long>(_nextSequence++);
            _sequences.Add(renderable, seq);
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var kept = renderable is Renderer { KeepsPicture: true } k ? k : null;
        if (kept != null) kept.PictureChanged = true;
        _items[_count++] = new Item { Renderable = renderable, Kept = kept, Sequence = seq.Value };
    }

    public void Unregister(IRenderable renderable)
    {
        if (renderable == null) return;
        if (_rendering) { _deferred.Add((renderable, false)); return; }
        if (!_members.Remove(renderable)) return;
        int i = IndexOf(renderable);
        if (i < 0) return;
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = default;
    }

    public bool IsRegistered(IRenderable renderable) => _members.Contains(renderable);

    /// <summary>
    /// The visible renderables of the last frame in draw order, written into <paramref name="into"/>
    /// (cleared first). For tests and debug views.
    /// </summary>
    public void GetDrawOrder(List<IRenderable> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++)
            if (_items[i].Visible) into.Add(_items[i].Renderable);
    }

    internal void Render(IRenderer renderer)
    {
        var camera = _rt.MainCamera;
        // Two lists take turns: this frame's is compared with the last one the same backend drew.
        (_frame, _last) = (_last, _frame);
        _frame.Clear();
        _recorder.Into = _frame;
        _recorder.Width = renderer.Width;
        _recorder.Height = renderer.Height;
        _context.Renderer = _recorder;
        _context.Runtime = _rt;
        _context.Camera = camera;
        _context.WorldToScreen = camera != null ? camera.WorldToScreenMatrix : Matrix3x2.Identity;
        _frame.AddClear(camera != null ? camera.BackgroundColor : Color.Black);

        // Kept pictures are in screen pixels: a new camera placement or screen size draws them all again.
        bool redrawAll = _context.WorldToScreen != _keptWorldToScreen || renderer.Width != _keptWidth || renderer.Height != _keptHeight
                         || !ReferenceEquals(camera, _keptCamera);
        _keptWorldToScreen = _context.WorldToScreen;
        _keptWidth = renderer.Width;
        _keptHeight = renderer.Height;
        _keptCamera = camera;

        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            var r = it.Renderable;
            if (!KeepNothing && it.Kept is { } kept)
            {
                if (redrawAll) kept.PictureChanged = true;
                // Nothing it depends on changed: its place in the order and its calls stand.
                if (!kept.PictureChanged) continue;
            }
            it.Visible = r.IsVisible;
            if (!it.Visible) continue;
            it.Layer = r.SortingLayerId;
            it.Order = r.SortingOrder;
            it.Depth = r.SortDepth;
        }
        Sort();

        _rendering = true;
        int visible = 0, drawn = 0;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                ref var it = ref _items[i];
                var kept = KeepNothing ? null : it.Kept;
                if (kept != null && kept.PictureChanged)
                {
                    // Drawn afresh into its own list; the transform is brought up to date even when the
                    // picture is hidden, so its next move marks the renderer again.
                    _ = kept.Transform.WorldMatrix;
                    kept.Kept ??= new DrawList();
                    kept.Kept.Clear();
                    if (it.Visible)
                    {
                        drawn++;
                        _recorder.Into = kept.Kept;
                        try
                        {
                            kept.Draw(_context);
                            kept.PictureChanged = false;
                        }
                        catch (Exception e) { _rt.ReportException(e, kept); }
                        finally { _recorder.Into = _frame; }
                    }
                    else kept.PictureChanged = false;
                }
                if (!it.Visible) continue;
                visible++;
                if (kept != null)
                {
                    _frame.AddRange(kept.Kept!);
                    continue;
                }
                drawn++;
                try { it.Renderable.Draw(_context); }
                catch (Exception e) { _rt.ReportException(e, it.Renderable as Component); }
            }
            Submit(renderer);
        }
        finally
        {
            _rendering = false;
            VisibleCount = visible;
            DrawnCount = drawn;
            FramesRendered++;
            ApplyDeferred();
        }
    }

    /// <summary>
    /// Hands the frame to the backend: whole, to one that keeps what it built (after marking what changed
    /// since the last frame it drew), or call by call, back-to-back triangle runs on one texture merged.
    /// </summary>
    private void Submit(IRenderer renderer)
    {
        var list = _frame;
        var whole = renderer as IDrawListRenderer;
        if (whole != null)
        {
            if (ReferenceEquals(renderer, _lastBackend)) list.CompareWith(_last);
            else list.MarkAllChanged();
            _lastBackend = renderer;
        }
        else _lastBackend = null;
        int calls = 0, triangles = 0;
        for (int i = 0; i < list.CommandCount; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles:
                {
                    // The run goes on while the next calls are triangles on the same texture.
                    int first = c.First, count = c.Count;
                    while (i + 1 < list.CommandCount && list[i + 1].Kind == DrawCommandKind.Triangles && list[i + 1].Texture == c.Texture)
                        count += list[++i].Count;
                    calls++;
                    triangles += count / 3;
                    if (whole == null) renderer.DrawTriangles(c.Texture, list.Vertices.Slice(first, count));
                    break;
                }
                case DrawCommandKind.Text:
                    calls++;
                    if (whole == null) renderer.DrawText(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, list.CopiesOf(c));
                    break;
                case DrawCommandKind.PushClip:
                    if (whole == null) renderer.PushClip(c.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (whole == null) renderer.PopClip();
                    break;
                default:
                    if (whole == null) renderer.Clear(c.Color);
                    break;
            }
        }
        DrawCalls = calls;
        Triangles = triangles;
        whole?.Draw(list);
    }

    /// <summary>The calls of the last frame, in draw order (for tests and debug views).</summary>
    public DrawList LastFrame => _frame;

    // Hidden items keep their place: they sort as they last sorted, so the pass stays near-linear.
    private void Sort()
    {
        int descents = 0;
        for (int i = 1; i < _count; i++)
            if (Compare(in _items[i - 1], in _items[i]) > 0) descents++;
        if (descents == 0) return;
        if (descents > 32 && descents * 8 > _count)
        {
            Array.Sort(_items, 0, _count, ItemComparer.Instance);
            return;
        }
        for (int i = 1; i < _count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && Compare(in _items[j], in x) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = x;
        }
    }

    private static int Compare(in Item a, in Item b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        if (a.Depth != b.Depth) return a.Depth > b.Depth ? -1 : 1; // farther first
        return a.Sequence.CompareTo(b.Sequence);
    }

    private int IndexOf(IRenderable r)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i].Renderable, r)) return i;
        return -1;
    }

    private void ApplyDeferred()
    {
        if (_deferred.Count == 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var (r, add) = _deferred[i];
            if (add) Register(r); else Unregister(r);
        }
        _deferred.Clear();
    }
}
