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
        /// <summary>The same renderable when it is a canvas (its picture is kept while its tree stands still).</summary>
        public Canvas? KeptCanvas;
        public long Sequence;
        /// <summary>Drawn this frame: a kept renderer whose picture changed, or one that is not kept.</summary>
        public bool Fresh;
        // Where its calls stand in the frame's list, and where this frame's fresh calls of a renderable
        // that is not kept were written.
        public int Cmd, CmdCount;
        /// <summary>It was visible when the list was last put together, so <see cref="Cmd"/> is its place.</summary>
        public bool HasSpan;
        public int FreshCmd, FreshCmdCount;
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
    // The frame's list as the backend last got it, the one put together anew when it cannot be patched,
    // and this frame's fresh calls of the renderables that are not kept.
    private DrawList _frame = new(), _build = new(), _fresh = new();
    private readonly List<Renderer> _changedKept = new();
    // Registrations came or went; kept renderers must learn their places again; the list's places are
    // those of the items.
    private bool _layoutChanged = true, _indexStale = true, _spansValid;
    private readonly DrawListRecorder _recorder = new();
    // The backend that drew _last, when it keeps frames: the next list is compared with _last for it.
    private IRenderer? _lastBackend;
    private long _lastStamp;
    private static long s_stamps;
    // What the kept pictures were drawn for.
    private Matrix3x2 _keptWorldToScreen;
    private int _keptWidth = -1, _keptHeight = -1;
    private Camera? _keptCamera;
    // Registration order sticks to an object for its lifetime, so switching a sprite off and on again
    // does not move it in front of its neighbours. Components keep it in a field; for other renderables
    // the weak table holds it and lets dead ones go.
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
    /// compare the kept frame with a fresh one). Such a frame reaches its backend with every call new,
    /// and the next kept frame is compared with the last kept one's backend as before.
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
        long sequence;
        if (renderable is Component component)
        {
            // Components carry their order themselves, so a first registration during play allocates nothing.
            if (component.RenderSequence < 0) component.RenderSequence = _nextSequence++;
            sequence = component.RenderSequence;
        }
        else
        {
            if (!_sequences.TryGetValue(renderable, out var seq))
            {
                seq = new StrongBox<long>(_nextSequence++);
                _sequences.Add(renderable, seq);
            }
            sequence = seq.Value;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var kept = renderable is Renderer { KeepsPicture: true } k ? k : null;
        if (kept != null)
        {
            kept.PictureChanged = true;
            _changedKept.Add(kept);
        }
        _items[_count++] = new Item { Renderable = renderable, Kept = kept, KeptCanvas = renderable as Canvas, Sequence = sequence };
        _layoutChanged = true;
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
        _layoutChanged = true;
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

    /// <summary>
    /// Makes room ahead, while a screen settles, for what may come on top of it: the registry, the change
    /// list and the frame's lists get <paramref name="factor"/> times what the last frame used, so a popup
    /// opening over the board later does not grow them in the middle of play.
    /// </summary>
    public void ReserveHeadroom(int factor = 2)
    {
        factor = Math.Max(1, factor);
        int items = _count * factor;
        if (_items.Length < items) Array.Resize(ref _items, items);
        _members.EnsureCapacity(items);
        if (_changedKept.Capacity < items) _changedKept.Capacity = items;
        if (_deferred.Capacity < 64) _deferred.Capacity = 64;
        int commands = _frame.CommandCount * factor, vertices = _frame.VertexCount * factor, copies = _frame.CopyCount * factor;
        _frame.Reserve(commands, vertices, copies);
        _build.Reserve(commands, vertices, copies);
        _fresh.Reserve(commands, vertices, copies);
    }

    /// <summary>A kept renderer's picture changed: it is drawn again next frame.</summary>
    internal void NoteChanged(Renderer renderer) => _changedKept.Add(renderer);

    /// <summary>
    /// One frame: what the kept pictures were drawn for, which of them changed, the sort, the fresh
    /// draws, the frame's list (patched in place or put together anew), and the hand-over to the backend.
    /// </summary>
    internal void Render(IRenderer renderer)
    {
        bool fresh = KeepNothing;
        bool redrawAll = BeginFrame(renderer);
        FindChanged();
        bool visibilityChanged = ReadSortKeys(fresh);
        if (Sort()) _indexStale = true;

        _rendering = true;
        _visibleCount = 0;
        _drawn = 0;
        try
        {
            DrawFresh(fresh, redrawAll);
            AssembleFrame(fresh, visibilityChanged);
            Submit(renderer);
        }
        finally
        {
            _rendering = false;
            VisibleCount = _visibleCount;
            DrawnCount = _drawn;
            FramesRendered++;
            ApplyDeferred();
        }
    }

    private int _visibleCount, _drawn;

    /// <summary>Sets the frame's context up; true when the view changed and every kept picture draws again.</summary>
    private bool BeginFrame(IRenderer renderer)
    {
        var camera = _rt.MainCamera;
        _context.Renderer = _recorder;
        _context.Runtime = _rt;
        _context.Camera = camera;
        _context.WorldToScreen = camera != null ? camera.WorldToScreenMatrix : Matrix3x2.Identity;
        _recorder.Width = renderer.Width;
        _recorder.Height = renderer.Height;

        // Kept pictures are in screen pixels: a new camera placement or screen size draws them all again.
        bool redrawAll = _context.WorldToScreen != _keptWorldToScreen || renderer.Width != _keptWidth || renderer.Height != _keptHeight
                         || !ReferenceEquals(camera, _keptCamera);
        if (!redrawAll) return false;
        for (int i = 0; i < _count; i++)
            if (_items[i].Kept is { } k) k.PictureChanged = true;
        _keptWorldToScreen = _context.WorldToScreen;
        _keptWidth = renderer.Width;
        _keptHeight = renderer.Height;
        _keptCamera = camera;
        _indexStale = true;
        return true;
    }

    /// <summary>Marks the kept renderers whose picture changed as fresh: from the change list, or by a full pass when places moved.</summary>
    private void FindChanged()
    {
        if (_layoutChanged) _indexStale = true;
        if (_indexStale)
        {
            // Every kept renderer learns its place again and the changed ones are found by a full pass.
            for (int i = 0; i < _count; i++)
            {
                ref var it = ref _items[i];
                if (it.Kept == null) continue;
                it.Kept.RenderIndex = i;
                it.Fresh = it.Kept.PictureChanged;
            }
            _indexStale = false;
        }
        else
        {
            for (int c = 0; c < _changedKept.Count; c++)
            {
                var k = _changedKept[c];
                int i = k.RenderIndex;
                if (k.PictureChanged && i >= 0 && i < _count && ReferenceEquals(_items[i].Renderable, k)) _items[i].Fresh = true;
            }
        }
        _changedKept.Clear();
    }

    /// <summary>Reads visibility and sort keys of what draws afresh (a kept picture that did not change keeps its place); true when a visibility changed.</summary>
    private bool ReadSortKeys(bool fresh)
    {
        bool visibilityChanged = false;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (it.Kept != null && !it.Fresh && !fresh) continue;
            var r = it.Renderable;
            bool visible = r.IsVisible;
            if (visible != it.Visible) visibilityChanged = true;
            it.Visible = visible;
            if (!visible) continue;
            it.Layer = r.SortingLayerId;
            it.Order = r.SortingOrder;
            it.Depth = r.SortDepth;
        }
        return visibilityChanged;
    }

    /// <summary>Draws what is not kept, or kept and changed: kept renderers into their own lists, the others into one.</summary>
    private void DrawFresh(bool fresh, bool redrawAll)
    {
        _fresh.Clear();
        _recorder.Into = _fresh;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (!fresh && it.KeptCanvas is { } canvas) DrawCanvas(ref it, canvas, redrawAll);
            else if (!fresh && it.Kept is { } kept) DrawKept(ref it, kept);
            else DrawUnkept(ref it);
        }
    }

    private void DrawCanvas(ref Item it, Canvas canvas, bool redrawAll)
    {
        if (!it.Visible) return;
        _visibleCount++;
        // A picture that stands is where it stood in the last frame's list.
        if (!redrawAll && _spansValid && it.HasSpan && canvas.PictureStands()) return;
        canvas.BeginKeptDraw();
        it.Fresh = true;
        _drawn++;
        it.FreshCmd = _fresh.CommandCount;
        try { canvas.Draw(_context); }
        catch (Exception e)
        {
            canvas.MarkPictureChanged();
            _rt.ReportException(e, canvas);
        }
        it.FreshCmdCount = _fresh.CommandCount - it.FreshCmd;
    }

    private void DrawKept(ref Item it, Renderer kept)
    {
        if (!it.Fresh) { if (it.Visible) _visibleCount++; return; }
        // The transform is brought up to date even when the picture is hidden, so that its
        // next move marks the renderer again.
        _ = kept.Transform.WorldMatrix;
        kept.Kept ??= new DrawList(1, 6);
        kept.Kept.Clear();
        kept.PictureChanged = false;
        if (!it.Visible) { it.Fresh = false; return; }
        _visibleCount++;
        _drawn++;
        _recorder.Into = kept.Kept;
        try { kept.Draw(_context); }
        catch (Exception e)
        {
            kept.PictureChanged = true;
            _changedKept.Add(kept);
            _rt.ReportException(e, kept);
        }
        finally { _recorder.Into = _fresh; }
    }

    private void DrawUnkept(ref Item it)
    {
        if (!it.Visible) return;
        _visibleCount++;
        _drawn++;
        it.Fresh = true;
        it.FreshCmd = _fresh.CommandCount;
        try { it.Renderable.Draw(_context); }
        catch (Exception e) { _rt.ReportException(e, it.Renderable as Component); }
        it.FreshCmdCount = _fresh.CommandCount - it.FreshCmd;
    }

    /// <summary>The frame's list: the last one with the fresh calls written over their places when it can be, else put together anew.</summary>
    private void AssembleFrame(bool fresh, bool visibilityChanged)
    {
        bool inPlace = !fresh && _spansValid && !visibilityChanged && !_layoutChanged && !_indexStale && TryInPlace();
        if (!inPlace) Rebuild(fresh);
        for (int i = 0; i < _count; i++) _items[i].Fresh = false;
        _layoutChanged = false;
        // After a fresh frame the list holds fresh calls: the next one is put together from what is kept.
        _spansValid = !fresh;
        // The changes noted while it drew afresh are found again by a full pass next frame.
        if (fresh) _indexStale = true;
    }

    /// <summary>
    /// Writes the calls of what drew afresh over their places in the last frame's list, when each is the
    /// same shape as before (same kinds, textures, strings and counts); the rest of the list stands.
    /// </summary>
    private bool TryInPlace()
    {
        var list = _frame;
        if (list.CommandCount == 0 || list[0].Color != (_rt.MainCamera != null ? _rt.MainCamera.BackgroundColor : Color.Black)) return false;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var it = ref _items[i];
            if (!it.Fresh || !it.Visible) continue;
            var src = SourceOf(in it, out int from, out int n);
            if (!list.SameShapeAt(it.Cmd, it.CmdCount, src, from, n)) return false;
        }
        list.BeginPatch();
        for (int i = 0; i < _count; i++)
        {
            ref readonly var it = ref _items[i];
            if (!it.Fresh || !it.Visible) continue;
            list.Patch(it.Cmd, SourceOf(in it, out int from, out _), from, it.CmdCount);
        }
        list.EndPatch();
        return true;
    }

    /// <summary>Where an item's calls of this frame are: its kept list, or its stretch of the fresh list.</summary>
    private DrawList SourceOf(in Item it, out int first, out int count)
    {
        if (!KeepNothing)
        {
            if (it.Kept?.Kept is { } kept) { first = 0; count = kept.CommandCount; return kept; }
            // A canvas whose picture stands: its calls in the last frame's list.
            if (it.KeptCanvas != null && !it.Fresh) { first = it.Cmd; count = it.CmdCount; return _frame; }
        }
        first = it.FreshCmd;
        count = it.FreshCmdCount;
        return _fresh;
    }

    /// <summary>Puts the frame's list together anew, from the kept lists and what drew afresh, and compares it with the last.</summary>
    private void Rebuild(bool fresh)
    {
        var build = _build;
        build.Clear();
        build.AddClear(_rt.MainCamera != null ? _rt.MainCamera.BackgroundColor : Color.Black);
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            it.HasSpan = it.Visible;
            if (!it.Visible) continue;
            var src = SourceOf(in it, out int from, out int n);
            it.Cmd = build.CommandCount;
            build.AddRange(src, from, n);
            it.CmdCount = build.CommandCount - it.Cmd;
        }
        build.CompareWith(_frame);
        (_frame, _build) = (_build, _frame);
        // The list that takes turns with this one, and the fresh calls of a frame, get its room as it grows:
        // a busiest frame met once is met again without growing either.
        _build.ReserveLike(_frame);
        _fresh.ReserveLike(_frame);
    }

    /// <summary>
    /// Hands the frame to the backend: whole, to one that keeps what it built (after marking what changed
    /// since the last frame it drew), or call by call, back-to-back triangle runs on one texture merged.
    /// </summary>
    private void Submit(IRenderer renderer)
    {
        var list = _frame;
        var whole = renderer as IDrawListRenderer;
        list.Stamp = Interlocked.Increment(ref s_stamps);
        list.BasedOn = 0;
        if (KeepNothing)
        {
            // A fresh frame for a comparison: all new to whoever draws it, and the backend that drew the
            // kept frames still compares with them.
            list.MarkAllChanged();
        }
        else if (whole != null)
        {
            if (!ReferenceEquals(renderer, _lastBackend)) list.MarkAllChanged();
            else list.BasedOn = _lastStamp;
            _lastBackend = renderer;
            _lastStamp = list.Stamp;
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
    /// <summary>Sorts the items; true when any moved.</summary>
    private bool Sort()
    {
        int descents = 0;
        for (int i = 1; i < _count; i++)
            if (Compare(in _items[i - 1], in _items[i]) > 0) descents++;
        if (descents == 0) return false;
        if (descents > 32 && descents * 8 > _count)
        {
            Array.Sort(_items, 0, _count, ItemComparer.Instance);
            return true;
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
        return true;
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
