using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// 2D trigger areas, edge colliders, the minimal body and the touch-area index of one runtime.
///
/// The frame loop calls the step after input and the dispatcher, before Start/Update. One step:
/// bodies integrate with game time and bounce off edges (collision handlers hear each bounce), then the
/// trigger areas that changed since the last step (switched on or off, resized, moved, destroyed) are
/// re-filed in a uniform grid and compared with what the grid holds near them, and the resulting
/// enter/leave events are delivered. Areas that did not change cost one version check each, so a still
/// board costs next to nothing, and no step ever compares every pair.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Cell side of the broad-phase grids: two tiles of 1.2 units, so a tile's box sits in one to four cells.</summary>
    public const float DefaultCellSize = 2.4f;
    /// <summary>Rounds of event delivery in one step: areas a handler switches on or off during delivery
    /// are settled in the same step, up to this many rounds; the rest wait for the next step.</summary>
    private const int MaxDeliveryRounds = 4;
    /// <summary>Bounces worked out in one step; a body still bouncing after that many drops the rest of the
    /// step's travel rather than passing through an edge unchecked.</summary>
    private const int MaxBouncesPerStep = 16;
    private const float Skin = 1e-4f;

    private readonly EngineRuntime _rt;
    private readonly SpatialGrid _triggerGrid = new(DefaultCellSize);
    private readonly SpatialGrid _touchGrid = new(DefaultCellSize);
    private readonly List<BoxTrigger2D> _liveTriggers = new();
    private readonly List<BoxTrigger2D> _queue = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<GridProxy> _candidates = new();
    private readonly List<GridProxy> _touchCandidates = new();
    private readonly List<GridProxy> _queryCandidates = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<EdgeCollider2D> _edges = new();
    private readonly List<CollisionRecord> _collisions = new();
    private readonly List<TouchArea2D> _liveTouch = new();
    private long _nextOrder;
    private int _mark;
    private int _round;
    private float _cellSize = DefaultCellSize;

    internal PhysicsWorld(EngineRuntime rt) { _rt = rt; }

    /// <summary>Acceleration of bodies with a gravity scale of 1, in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Cell side of the broad phase, in world units. Changing it re-files every area.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(CellSize), value, "Cell size must be a positive number.");
            if (value == _cellSize) return;
            _cellSize = value;
            _triggerGrid.Rebuild(value);
            _touchGrid.Rebuild(value);
        }
    }

    /// <summary>
    /// Files the broad-phase cells of <paramref name="worldBox"/> ahead, for trigger and touch areas, keeps
    /// them while empty and makes room in each for one area more than it holds now: one area that moves
    /// anywhere inside later (a body crossing the screen) then allocates nothing on its way. Call it once
    /// what lies there has settled (a board that has landed); the cells stay for the runtime's life.
    /// </summary>
    public void ReserveArea(RectF worldBox)
    {
        _triggerGrid.Reserve(worldBox);
        _touchGrid.Reserve(worldBox);
        // The mover joins the live lists, and a step may find every filed area near it.
        _liveTriggers.EnsureCapacity(_liveTriggers.Count + 1);
        _liveTouch.EnsureCapacity(_liveTouch.Count + 1);
        _queue.EnsureCapacity(_triggerGrid.Count + 1);
        _candidates.EnsureCapacity(_triggerGrid.Count + 1);
        _touchCandidates.EnsureCapacity(_touchGrid.Count + 1);
    }

    // Bit b of entry a: trigger areas on layers a and b never overlap.
    private readonly uint[] _ignoredLayers = new uint[BoxTrigger2D.LayerCount];

    /// <summary>
    /// Sets trigger areas on layers <paramref name="a"/> and <paramref name="b"/> apart (or together again):
    /// apart, they hear no enters or leaves from each other and never list each other as overlapping. Pairs
    /// that overlap now are settled at the next step (a leave for each pair set apart).
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        BoxTrigger2D.CheckLayer(a, nameof(a));
        BoxTrigger2D.CheckLayer(b, nameof(b));
        if (GetIgnoreLayerCollision(a, b) == ignore) return;
        if (ignore) { _ignoredLayers[a] |= 1u << b; _ignoredLayers[b] |= 1u << a; }
        else { _ignoredLayers[a] &= ~(1u << b); _ignoredLayers[b] &= ~(1u << a); }
        for (int i = 0; i < _liveTriggers.Count; i++)
        {
            var t = _liveTriggers[i];
            if (t.Layer == a || t.Layer == b) MarkDirty(t);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        BoxTrigger2D.CheckLayer(a, nameof(a));
        BoxTrigger2D.CheckLayer(b, nameof(b));
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    private bool LayersMeet(BoxTrigger2D x, BoxTrigger2D y) => (_ignoredLayers[x.Layer] & (1u << y.Layer)) == 0;

    /// <summary>Trigger areas taking part in overlaps (switched on) as of the last step.</summary>
    public int ActiveTriggerCount => _liveTriggers.Count;
    public int ActiveTouchAreaCount => _liveTouch.Count;

    /// <summary>Exact box tests done by the last step; a measure of the broad phase's work.</summary>
    internal int PairTestsLastStep { get; private set; }

    internal void Step()
    {
        PairTestsLastStep = 0;
        StepBodies(_rt.Time.DeltaTime);
        DeliverCollisions();
        PollMovedTriggers();
        for (int round = 0; round < MaxDeliveryRounds && _queue.Count > 0; round++)
        {
            ResolveQueue();
            DeliverTriggerEvents();
        }
        StepCore();
    }

    partial void StepCore();

    // ---------------------------------------------------------------- trigger areas

    private readonly struct TriggerEvent
    {
        public TriggerEvent(BoxTrigger2D a, BoxTrigger2D b, bool enter) { A = a; B = b; Enter = enter; }
        public readonly BoxTrigger2D A, B;
        public readonly bool Enter;
    }

    private GridProxy ProxyOf(BoxTrigger2D t) => t.Proxy ??= new GridProxy(t, _nextOrder++);
    private GridProxy ProxyOf(TouchArea2D t) => t.Proxy ??= new GridProxy(t, _nextOrder++);

    /// <summary>Fixes the creation order at Awake, before any enable can race it.</summary>
    internal void Register(BoxTrigger2D t) => ProxyOf(t);
    internal void Register(TouchArea2D t) => ProxyOf(t);

    internal void MarkDirty(BoxTrigger2D t)
    {
        ProxyOf(t);
        if (t.Queued) return;
        t.Queued = true;
        _queue.Add(t);
    }

    private void PollMovedTriggers()
    {
        for (int i = 0; i < _liveTriggers.Count; i++)
        {
            var t = _liveTriggers[i];
            if (!t.Queued && t.Transform.Version != t.LastVersion) { t.Queued = true; _queue.Add(t); }
        }
    }

    private void ResolveQueue()
    {
        // Span sorts with cached delegates: List.Sort with a comparer would allocate a delegate every call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_queue).Sort(ByCreation);
        int round = ++_round;

        // Re-file every changed area first, so the pair checks below all see current boxes.
        for (int i = 0; i < _queue.Count; i++)
        {
            var t = _queue[i];
            var p = ProxyOf(t);
            bool wanted = t.IsActiveAndEnabled && !t.GameObject.IsDestroyed;
            if (wanted)
            {
                t.LastVersion = t.Transform.Version;
                _triggerGrid.Move(p, t.ComputeWorldBox());
                if (t.LiveIndex < 0) { t.LiveIndex = _liveTriggers.Count; _liveTriggers.Add(t); }
            }
            else
            {
                _triggerGrid.Remove(p);
                RemoveLive(t);
            }
        }

        for (int i = 0; i < _queue.Count; i++)
        {
            var t = _queue[i];
            t.Queued = false;
            t.ResolvedRound = round;
            int mark = ++_mark;
            var overlapping = t.Overlapping;
            for (int k = 0; k < overlapping.Count; k++) overlapping[k].MarkOld = mark;

            var p = t.Proxy!;
            if (p.InGrid)
            {
                _candidates.Clear();
                _triggerGrid.Query(p.Box, _candidates);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    var other = (BoxTrigger2D)_candidates[k].Owner;
                    // A partner settled earlier in this round already decided the pair against current boxes.
                    if (other == t || other.ResolvedRound == round || !LayersMeet(t, other)) continue;
                    PairTestsLastStep++;
                    if (AreaBox.Overlaps(p.Box, _candidates[k].Box)) other.MarkNew = mark;
                }
            }

            int exitsFrom = _events.Count;
            for (int k = overlapping.Count - 1; k >= 0; k--)
            {
                var o = overlapping[k];
                if (o.MarkNew == mark || o.ResolvedRound == round) continue;
                overlapping.RemoveAt(k);
                ListByReference.Remove(o.Overlapping, t);
                _events.Add(new TriggerEvent(t, o, false));
            }
            SortByPartner(exitsFrom);

            if (!p.InGrid) continue;
            int entersFrom = _events.Count;
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = (BoxTrigger2D)_candidates[k].Owner;
                if (o == t || o.MarkNew != mark || o.MarkOld == mark || o.ResolvedRound == round) continue;
                o.MarkOld = mark; // a candidate is listed once, but guard against pairing twice anyway
                overlapping.Add(o);
                o.Overlapping.Add(t);
                _events.Add(new TriggerEvent(t, o, true));
            }
            SortByPartner(entersFrom);
        }
        _queue.Clear();
    }

    private void RemoveLive(BoxTrigger2D t)
    {
        int i = t.LiveIndex;
        if (i < 0) return;
        int last = _liveTriggers.Count - 1;
        _liveTriggers[i] = _liveTriggers[last];
        _liveTriggers[i].LiveIndex = i;
        _liveTriggers.RemoveAt(last);
        t.LiveIndex = -1;
    }

    private void SortByPartner(int from)
    {
        int n = _events.Count - from;
        if (n > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Slice(from, n).Sort(ByPartner);
    }

    private void DeliverTriggerEvents()
    {
        // Handlers may switch areas on or off; that only queues them, so this list stays as it is.
        int n = _events.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _events[i];
            SendTrigger(e.A, e.B, e.Enter);
            SendTrigger(e.B, e.A, e.Enter);
        }
        _events.Clear();
    }

    /// <summary>
    /// To every enabled handler on <paramref name="self"/>'s object. The object's activity is not asked:
    /// an area whose object was just switched off still tells its own handlers about the leaves, so both
    /// sides of a pair always see an enter matched by a leave. Destroyed components hear nothing.
    /// </summary>
    private void SendTrigger(BoxTrigger2D self, BoxTrigger2D other, bool enter)
    {
        var go = self.GameObjectOrNull;
        if (go == null || go.IsDestroyed) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler2D h || !c.AwakeCalled || !c.Enabled || c.IsDestroyed) continue;
            var probe = _rt.Probe;
            probe?.Enter(FramePhase.Physics, c);
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex) { _rt.ReportException(ex, c); }
            probe?.Enter(FramePhase.Physics, null);
        }
    }

    private static readonly Comparison<BoxTrigger2D> ByCreation = static (x, y) => x.Proxy!.Order.CompareTo(y.Proxy!.Order);
    private static readonly Comparison<TriggerEvent> ByPartner = static (x, y) => x.B.Proxy!.Order.CompareTo(y.B.Proxy!.Order);

    /// <summary>
    /// Switched-on trigger areas whose box strictly overlaps <paramref name="box"/>, as of the last step,
    /// in creation order. Uses the grid, so asking about one tile's neighbourhood stays cheap.
    /// </summary>
    public void OverlapBox(RectF box, List<BoxTrigger2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int from = results.Count;
        _queryCandidates.Clear();
        _triggerGrid.Query(box, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
            if (AreaBox.Overlaps(box, _queryCandidates[i].Box)) results.Add((BoxTrigger2D)_queryCandidates[i].Owner);
        _queryCandidates.Clear();
        if (results.Count - from > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Slice(from).Sort(ByCreation);
    }

    // ---------------------------------------------------------------- bodies and edges

    private readonly struct CollisionRecord
    {
        public CollisionRecord(Rigidbody2D body, EdgeCollider2D edge, Vector2 point, Vector2 normal, Vector2 before)
        { Body = body; Edge = edge; Point = point; Normal = normal; Before = before; }
        public readonly Rigidbody2D Body;
        public readonly EdgeCollider2D Edge;
        public readonly Vector2 Point, Normal, Before;
    }

    internal void AddBody(Rigidbody2D b) { if (!ListByReference.Contains(_bodies, b)) _bodies.Add(b); }
    internal void RemoveBody(Rigidbody2D b) => ListByReference.Remove(_bodies, b);
    internal void AddEdge(EdgeCollider2D e) { if (!ListByReference.Contains(_edges, e)) _edges.Add(e); }
    internal void RemoveEdge(EdgeCollider2D e) => ListByReference.Remove(_edges, e);

    private void StepBodies(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Simulated || !b.IsActiveAndEnabled) continue;
            var v = b.Velocity + (Gravity * b.GravityScale + b.PendingForce / b.Mass) * dt;
            b.PendingForce = Vector2.Zero;
            if (b.LinearDrag > 0) v /= 1f + b.LinearDrag * dt;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
            MoveBody(b, v, dt);
        }
    }

    /// <summary>
    /// Moves along the step's straight line and, at the first edge the shape would cross, stops at the
    /// contact, mirrors the velocity and spends the rest of the step on the new heading. Sweeping rather
    /// than testing the end point is what keeps a fast body from slipping through an edge.
    /// </summary>
    private void MoveBody(Rigidbody2D b, Vector2 v, float dt)
    {
        var t = b.Transform;
        var pos3 = t.Position;
        var p = new Vector2(pos3.X, pos3.Y);
        var scale = t.LossyScale;
        float left = dt;
        for (int bounce = 0; bounce < MaxBouncesPerStep && left > 0; bounce++)
        {
            var d = v * left;
            if (!FirstHit(b, scale, p, d, out var hit))
            {
                p += d;
                break;
            }
            var contact = p + d * hit.Toi;
            var before = v;
            float vn = Vector2.Dot(v, hit.Normal);
            v -= (1f + hit.Edge.Restitution) * vn * hit.Normal;
            _collisions.Add(new CollisionRecord(b, hit.Edge, contact - hit.Normal * hit.Extent, hit.Normal, before));
            p = contact + hit.Normal * Skin;
            left *= 1f - hit.Toi;
        }
        b.Velocity = v;
        if (p.X != pos3.X || p.Y != pos3.Y) t.Position = new Vector3(p, pos3.Z);
    }

    private struct Hit
    {
        public float Toi, Extent;
        public Vector2 Normal;
        public EdgeCollider2D Edge;
    }

    private bool FirstHit(Rigidbody2D b, Vector3 scale, Vector2 p0, Vector2 d, out Hit best)
    {
        best = default;
        best.Toi = float.MaxValue;
        for (int e = 0; e < _edges.Count; e++)
        {
            var edge = _edges[e];
            if (!edge.IsActiveAndEnabled) continue;
            var pts = edge.WorldPoints;
            for (int s = 0; s + 1 < pts.Length; s++)
            {
                var a = pts[s];
                var ab = pts[s + 1] - a;
                float len = ab.Length();
                if (len < 1e-6f) continue;
                var tan = ab / len;
                var n = new Vector2(-tan.Y, tan.X);
                float s0 = Vector2.Dot(p0 - a, n);
                float dn = Vector2.Dot(d, n);
                // Face the side the body is on; a body exactly on the line faces where it came from.
                float side = s0 > 0 ? 1 : s0 < 0 ? -1 : (dn > 0 ? -1 : 1);
                float approach = dn * side;
                if (approach >= 0) continue;
                var nn = n * side;
                float ext = Extent(b, scale, nn), extT = Extent(b, scale, tan);
                float dist0 = s0 * side - ext;
                float dist1 = dist0 + approach;
                if (dist1 >= 0) continue;
                float toi = dist0 <= 0 ? 0 : dist0 / (dist0 - dist1);
                if (toi >= best.Toi) continue;
                float along = Vector2.Dot(p0 + d * toi - a, tan);
                if (along < -extT || along > len + extT) continue;
                best = new Hit { Toi = toi, Extent = ext, Normal = nn, Edge = edge };
            }
        }
        return best.Toi <= 1f;
    }

    /// <summary>How far the shape reaches from its centre along unit direction <paramref name="dir"/>.</summary>
    private static float Extent(Rigidbody2D b, Vector3 scale, Vector2 dir) => b.Shape switch
    {
        BodyShape2D.Circle => b.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
        BodyShape2D.Box => MathF.Abs(dir.X) * MathF.Abs(b.Size.X * scale.X) / 2 + MathF.Abs(dir.Y) * MathF.Abs(b.Size.Y * scale.Y) / 2,
        _ => 0f,
    };

    private void DeliverCollisions()
    {
        int n = _collisions.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _collisions[i];
            SendCollision(c.Body.GameObjectOrNull, new Collision2D(c.Edge.GameObject, c.Body, c.Edge, c.Point, c.Normal, c.Before));
            SendCollision(c.Edge.GameObjectOrNull, new Collision2D(c.Body.GameObject, c.Body, c.Edge, c.Point, c.Normal, c.Before));
        }
        _collisions.Clear();
    }

    private void SendCollision(GameObject? go, in Collision2D collision)
    {
        if (go == null || go.IsDestroyed) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICollisionHandler2D h || !c.AwakeCalled || !c.IsActiveAndEnabled) continue;
            var probe = _rt.Probe;
            probe?.Enter(FramePhase.Physics, c);
            try { h.OnCollisionEnter2D(collision); }
            catch (Exception ex) { _rt.ReportException(ex, c); }
            probe?.Enter(FramePhase.Physics, null);
        }
    }

    // ---------------------------------------------------------------- touch areas

    internal void AddTouchArea(TouchArea2D a)
    {
        var p = ProxyOf(a);
        if (a.LiveIndex < 0) { a.LiveIndex = _liveTouch.Count; _liveTouch.Add(a); }
        a.LastVersion = a.Transform.Version;
        a.Dirty = false;
        _touchGrid.Move(p, a.ComputeWorldBox());
    }

    internal void RemoveTouchArea(TouchArea2D a)
    {
        if (a.Proxy != null) _touchGrid.Remove(a.Proxy);
        int i = a.LiveIndex;
        if (i < 0) return;
        int last = _liveTouch.Count - 1;
        _liveTouch[i] = _liveTouch[last];
        _liveTouch[i].LiveIndex = i;
        _liveTouch.RemoveAt(last);
        a.LiveIndex = -1;
    }

    /// <summary>Brings the touch grid up to date with areas that moved or were resized.</summary>
    private void SyncTouchAreas()
    {
        for (int i = 0; i < _liveTouch.Count; i++)
        {
            var a = _liveTouch[i];
            int v = a.Transform.Version;
            if (!a.Dirty && v == a.LastVersion) continue;
            a.Dirty = false;
            a.LastVersion = v;
            _touchGrid.Move(a.Proxy!, a.ComputeWorldBox());
        }
    }

    /// <summary>The nearest enabled touch area whose box holds the world point: smallest world z, and at
    /// equal z the one created later (it is drawn over the other).</summary>
    public TouchArea2D? PickTouchArea(Vector2 worldPoint)
    {
        SyncTouchAreas();
        _touchCandidates.Clear();
        _touchGrid.QueryPoint(worldPoint, _touchCandidates);
        TouchArea2D? best = null;
        float bestZ = 0;
        long bestOrder = 0;
        for (int i = 0; i < _touchCandidates.Count; i++)
        {
            var proxy = _touchCandidates[i];
            if (!AreaBox.Contains(proxy.Box, worldPoint)) continue;
            var a = (TouchArea2D)proxy.Owner;
            if (!a.IsActiveAndEnabled) continue;
            float z = a.Transform.Position.Z;
            if (best == null || z < bestZ || (z == bestZ && proxy.Order > bestOrder))
            {
                best = a; bestZ = z; bestOrder = proxy.Order;
            }
        }
        _touchCandidates.Clear();
        return best;
    }
}
