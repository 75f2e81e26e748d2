using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Delivers pointer samples to UI handlers. Hit testing starts at the top-most canvas (debug surfaces
/// first, then canvases from the highest sorting down) and, inside a canvas, at the last-drawn raycast
/// target; the first hit wins and hides everything under it, whether or not anything on it takes input.
/// Events bubble: each goes to the nearest object, from the hit upwards, that has a handler for it.
/// A click is a press and a release on the same handler with no drag in between.
/// </summary>
public sealed class UiRouter : IUiPointerRouter
{
    private readonly EngineRuntime _rt;
    private readonly UiRegistry _registry;
    private readonly Dictionary<int, FingerState> _fingers = new();
    private readonly List<GameObject> _hoverScratch = new();
    private readonly PointerEventData _scrollEvent = new();
    private int _lastFrameTick = -1;

    internal UiRouter(EngineRuntime rt, UiRegistry registry) { _rt = rt; _registry = registry; }

    /// <summary>How far (viewport pixels) a press moves before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Two presses closer than this in time (unscaled seconds) and space count as a double tap.</summary>
    public float DoubleTapTime { get; set; } = 0.3f;

    private sealed class FingerState
    {
        public readonly PointerEventData Data = new();
        public readonly List<GameObject> Hovered = new();
        public bool Pressed;
        public ImGuiSurface? Captured;
        public double LastDownTime = double.NegativeInfinity;
        public Vector2 LastDownPosition;
    }

    private FingerState StateOf(int finger)
    {
        if (!_fingers.TryGetValue(finger, out var s)) { s = new FingerState(); s.Data.FingerId = finger; _fingers[finger] = s; }
        return s;
    }

    public bool IsOverUi(Vector2 screenPosition) => Raycast(screenPosition) != null || SurfaceAt(screenPosition) != null;

    /// <summary>A click here would reach a handler: a button that is interactable now, or any other click handler.</summary>
    public bool IsOverClickable(Vector2 screenPosition)
    {
        if (Find<IPointerClickHandler>(Raycast(screenPosition)) is not { } target) return false;
        return target.GetComponent<Button>() is not { } button || button.IsInteractable;
    }

    /// <summary>The raycast target under a viewport pixel, if any.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var list = _registry.Sorted;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Canvas canvas || !canvas.IsVisible) continue;
            canvas.UpdateLayout();
            var hit = RaycastNode(canvas.GameObject, screen, canvas.InheritedBlocked(), isRoot: true, cull: null, canvas.WorldToScreenFix);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(GameObject go, Vector2 p, bool blocked, bool isRoot, RectF? cull, in Matrix3x2 fix)
    {
        if (!isRoot && !go.ActiveSelf) return null;
        var comps = go.Components;
        RectTransform? rt = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!isRoot && c is Canvas nested && nested.Enabled) return null; // hit-tested in its own turn
            if (c is RectTransform r) rt = r;
            else if (c is CanvasGroup g && g.Enabled) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
            else if (c is RectMask m && m.Enabled) mask = m;
        }
        if (rt != null && !isRoot)
        {
            rt.SyncSelf();
            // Culled exactly as drawing culls, so long lists stay cheap to hit-test too.
            if (cull is { } cr && !rt.ScreenBoundsUnsynced(fix).Overlaps(cr)) return null;
        }
        if (mask != null && rt != null)
        {
            // Outside a mask nothing below it can be hit (it is not drawn there either).
            if (!rt.ContainsScreenPointUnsynced(p, fix)) return null;
            var clip = rt.ScreenBoundsUnsynced(fix);
            cull = mask.CullOutside ? (cull is { } outer ? clip.Intersect(outer) : clip) : null;
        }
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i].GameObject, p, blocked, false, cull, fix);
            if (hit != null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && g.Raycast(p)) return go;
        return null;
    }

    private ImGuiSurface? SurfaceAt(Vector2 screen)
    {
        var list = _registry.Sorted;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is ImGuiSurface s && s.IsVisible && s.IsOver(screen)) return s;
        return null;
    }

    public bool Route(in PointerSample sample)
    {
        var st = StateOf(sample.FingerId);
        ObserveSurfaces(sample);
        if (st.Captured != null)
        {
            if (sample.Phase is PointerPhase.Up or PointerPhase.Cancel) st.Captured = null;
            return true;
        }
        if (sample.Phase == PointerPhase.Down)
        {
            var surface = SurfaceAt(sample.Position);
            if (surface != null) { st.Captured = surface; return true; }
        }
        return sample.Phase switch
        {
            PointerPhase.Down => Down(st, sample.Position),
            PointerPhase.Move => Move(st, sample.Position),
            _ => Up(st, sample.Position, sample.Phase == PointerPhase.Cancel),
        };
    }

    private void ObserveSurfaces(in PointerSample sample)
    {
        var list = _registry.Sorted;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ImGuiSurface s && s.IsActiveAndEnabled) s.Observe(sample);
    }

    private bool Down(FingerState st, Vector2 p)
    {
        var e = st.Data;
        var hit = Raycast(p);
        double now = _rt.Time.UnscaledTimeAsDouble;
        bool quick = now - st.LastDownTime <= DoubleTapTime && Vector2.Distance(p, st.LastDownPosition) <= DragThreshold * 4;
        e.ClickCount = quick ? e.ClickCount + 1 : 1;
        st.LastDownTime = now;
        st.LastDownPosition = p;

        e.Position = p; e.PressPosition = p; e.Delta = Vector2.Zero; e.Used = false;
        e.PointerCurrentRaycast = hit; e.PressRaycast = hit;
        e.EligibleForClick = true; e.Dragging = false;
        st.Pressed = true;
        UpdateHover(st, hit);

        var press = Find<IPointerDownHandler>(hit);
        if (press != null) Send<IPointerDownHandler>(press, e, static (h, ev) => h.OnPointerDown(ev));
        else press = Find<IPointerClickHandler>(hit);
        e.PointerPress = press;
        e.PointerDrag = Find<IDragHandler>(hit);
        if (e.PointerDrag != null) Send<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
        return hit != null;
    }

    private bool Move(FingerState st, Vector2 p)
    {
        var e = st.Data;
        var hit = Raycast(p);
        UpdateHover(st, hit);
        e.PointerCurrentRaycast = hit;
        if (!st.Pressed) { e.Position = p; return hit != null; }
        e.Delta = p - e.Position;
        e.Position = p;
        if (e.PointerDrag != null && !e.Dragging && Vector2.Distance(p, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
            // The press now belongs to the drag: whatever took it (a button in a list) is released unclicked.
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
                Send<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
            if (e.PointerPress != e.PointerDrag) e.PointerPress = null;
            e.EligibleForClick = false;
        }
        if (e.Dragging && e.PointerDrag != null) Send<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
        return true;
    }

    private bool Up(FingerState st, Vector2 p, bool cancel)
    {
        var e = st.Data;
        if (!st.Pressed)
        {
            if (cancel) UpdateHover(st, null);
            return false;
        }
        var hit = cancel ? null : Raycast(p);
        e.Delta = p - e.Position;
        e.Position = p;
        e.PointerCurrentRaycast = hit;
        var press = e.PointerPress;
        if (press != null) Send<IPointerUpHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
        if (!cancel && press != null && e.EligibleForClick)
        {
            var target = Find<IPointerClickHandler>(hit);
            // A button that shrank while held is back to its size after the release: a tap near its edge
            // missed it a moment ago but lands on it now.
            if (target != press) target = Find<IPointerClickHandler>(e.PointerCurrentRaycast = Raycast(p));
            if (target == press) Send<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.Dragging && e.PointerDrag != null) Send<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        e.Dragging = false;
        e.PointerPress = null;
        e.PointerDrag = null;
        st.Pressed = false;
        if (cancel) UpdateHover(st, null);
        return true;
    }

    /// <summary>Once per frame: the mouse wheel goes to the scroll handler under the pointer.</summary>
    internal void FrameTick()
    {
        int frame = _rt.Time.FrameCount;
        if (frame == _lastFrameTick) return;
        _lastFrameTick = frame;
        float wheel = _rt.Input.ScrollDelta;
        if (wheel == 0f) return;
        var pos = _rt.Input.PointerPosition;
        if (SurfaceAt(pos) != null) return;
        var target = Find<IScrollHandler>(Raycast(pos));
        if (target == null) return;
        _scrollEvent.Position = pos;
        _scrollEvent.ScrollDelta = wheel;
        Send<IScrollHandler>(target, _scrollEvent, static (h, ev) => h.OnScroll(ev));
    }

    private void UpdateHover(FingerState st, GameObject? hit)
    {
        _hoverScratch.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _hoverScratch.Add(t.GameObject);
        var old = st.Hovered;
        for (int i = 0; i < old.Count; i++)
            if (!_hoverScratch.Contains(old[i]) && !old[i].IsDestroyed)
                Send<IPointerExitHandler>(old[i], st.Data, static (h, ev) => h.OnPointerExit(ev));
        for (int i = _hoverScratch.Count - 1; i >= 0; i--)
            if (!old.Contains(_hoverScratch[i]))
                Send<IPointerEnterHandler>(_hoverScratch[i], st.Data, static (h, ev) => h.OnPointerEnter(ev));
        old.Clear();
        old.AddRange(_hoverScratch);
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active handler of type T.</summary>
    public static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of type T on the object, in component order.</summary>
    private void Send<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            var probe = _rt.Probe;
            probe?.Enter(FramePhase.Input, c);
            try { call(handler, e); }
            catch (Exception ex) { _rt.ReportException(ex, c); }
            probe?.Enter(FramePhase.Input, null);
        }
    }
}
