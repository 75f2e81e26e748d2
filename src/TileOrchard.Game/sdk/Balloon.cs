using System.Numerics;
using R3;
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The bonus balloon that drifts over the play screen. It either flies as a body pushed once that bounces off
/// the four screen edges (<see cref="isKinematics"/>), or follows a Bezier curve through screen points. It tells
/// the overlay about taps and about leaving the view; the overlay decides what they mean.
/// Set the fields inside a runtime build so they are in place when the balloon wakes.
/// </summary>
public sealed class Balloon : Component, ITriggerHandler2D, ITouchHandler2D
{
    public const string EDGE_TAG = "Edge";
    /// <summary>The trigger layer of the balloon and its four edges, set apart from the tiles' layer 0: the
    /// balloon only ever answers the edges, and the tiles only each other.</summary>
    public const int PHYSICS_LAYER = 1;

    /// <summary>Screen pixels (x, y); the first is the start, the last the end, all are the curve's control points.</summary>
    public List<Vector3> screenPointList = new();
    /// <summary>World units per second along the straight line from start to end; sets how long a curve flight takes.</summary>
    public float speed = 1.5f;
    /// <summary>Factor of the one push of a physics flight.</summary>
    public float StartForce = 10f;
    /// <summary>Speed after every bounce.</summary>
    public float Resilience = 1.6f;
    /// <summary>True: a physics flight; false: the Bezier path.</summary>
    public bool isKinematics;
    // Room for a curve of four points, so the first flight fills it without growing it.
    public List<Vector3> worldPointList = new(4);
    public Rigidbody2D? rig2d;
    public float deltaTime;
    public float totalTime;
    public Vector3 startPoint;
    public Vector3 endPoint;

    // Subscribed once when the balloon wakes and kept: a curve flight only switches the stepping on, so
    // setting off during play builds nothing.
    private IDisposable? handler;
    private bool curveFlying;
    private Action? onClick;
    private Action? outOfCamera;
    private bool visible;
    private bool arrived;

    /// <summary>Half the balloon's size in world units, for telling whether any of it is in view.</summary>
    public Vector2 extents = new(0.6f, 0.8f);

    /// <summary>The balloon counts as seen since the last flight began (what leaving the view is measured against).</summary>
    public bool IsVisible => visible;
    public bool IsFlying => GameObject.ActiveSelf;

    protected override void Awake()
    {
        rig2d = GetComponent<Rigidbody2D>();
        if (screenPointList.Count == 0) throw new InvalidOperationException("The balloon needs at least one screen point.");
        startPoint = ToWorld(screenPointList[0]);
        endPoint = ToWorld(screenPointList[^1]);
        Transform.Position = new Vector3(startPoint.X, startPoint.Y, 0);
        deltaTime = 0;
        totalTime = 0;
        handler = Observable.EveryUpdate(Runtime.FrameProvider).Subscribe(this, static (_, b) => b.FlyStep());
    }

    /// <summary>
    /// Switches the balloon on and off once while the screen is being built, before any physics step sees
    /// it: its pictures, body and areas join drawing, physics and touch for the first time there, so the
    /// first flight during play makes nothing new. Nothing is told: no flight, no overlap, no frame.
    /// </summary>
    public void WarmUp()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        GameObject.SetActive(false);
        // A bounce touches two edges at most (in a corner).
        GetComponent<BoxTrigger2D>()?.ReserveOverlaps(2);
    }

    /// <summary>
    /// Files the physics cells over the view, a margin of the balloon's size beyond the edges, with room for
    /// the balloon in each: flights then grow nothing on their way. Called when play begins, once the board
    /// has landed in its cells and the camera has its final view.
    /// </summary>
    public void ReserveFlightCells()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        var view = cam.WorldBounds;
        const float margin = 3f;
        Runtime.Physics.ReserveArea(new RectF(view.X - margin, view.Y - margin, view.Width + 2 * margin, view.Height + 2 * margin));
    }

    public void Play()
    {
        GameObject.SetActive(true);
        visible = false;
        // A curve's points may have been laid anew for this flight (the lane above the board): it starts at its first.
        if (!isKinematics && screenPointList.Count > 0)
        {
            startPoint = ToWorld(screenPointList[0]);
            endPoint = ToWorld(screenPointList[^1]);
        }
        Transform.Position = new Vector3(startPoint.X, startPoint.Y, 0);
        if (isKinematics)
        {
            if (rig2d != null)
            {
                rig2d.Simulated = true;
                // Each flight starts from rest, so the push alone sets its speed.
                rig2d.Stop();
                var d = endPoint - startPoint;
                rig2d.AddForce(new Vector2(d.X, d.Y) * StartForce, ForceMode2D.Force);
            }
            return;
        }
        if (rig2d != null) rig2d.Simulated = false;
        // The path is worked out again for each flight (the screen may have changed size) into the same list.
        totalTime = GetTotalTime();
        FillWorldPoints(worldPointList);
        deltaTime = 0;
        arrived = false;
        curveFlying = true;
    }

    private void FlyStep()
    {
        if (!curveFlying) return;
        deltaTime += Runtime.Time.DeltaTime;
        float t = deltaTime / totalTime;
        // A flight of no length gives no finite t: it stays at the start.
        if (t <= 1) Transform.Position = BezierCurve.Bezier(t, worldPointList);
        else if (!arrived && float.IsFinite(t))
        {
            // The last frame of a flight rarely lands on t = 1 exactly; finish the path once, then stay.
            Transform.Position = worldPointList[^1];
            arrived = true;
        }
    }

    public void Stop()
    {
        curveFlying = false;
        GameObject.SetActive(false);
        // Hiding a balloon that was in view is leaving the view, and the overlay hears it before Stop returns.
        NoticeHidden();
    }

    public void Pause()
    {
        if (rig2d != null) rig2d.Simulated = false;
    }

    public void Resume()
    {
        if (rig2d != null) rig2d.Simulated = true;
    }

    public void OnClick(Action action) => onClick = action;
    public void OutOfCamera(Action action) => outOfCamera = action;

    public float GetTotalTime()
    {
        var a = ToWorld(screenPointList[0]);
        var b = ToWorld(screenPointList[^1]);
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return speed == 0 ? 0 : d / speed;
    }

    public List<Vector3> GetWorldPointList()
    {
        var list = new List<Vector3>(screenPointList.Count);
        FillWorldPoints(list);
        return list;
    }

    private void FillWorldPoints(List<Vector3> list)
    {
        list.Clear();
        foreach (var p in screenPointList)
        {
            var w = ToWorld(p);
            list.Add(new Vector3(w.X, w.Y, 0));
        }
    }

    /// <summary>Bounces off a screen edge: the velocity is mirrored about the edge's inward normal and set to the bounce speed.</summary>
    public void OnTriggerEnter2D(BoxTrigger2D other)
    {
        if (other.Tag != EDGE_TAG || rig2d == null) return;
        Vector2 n;
        switch (other.GameObject.Name)
        {
            case "LeftEdge": n = new Vector2(1, 0); break;
            case "RightEdge": n = new Vector2(-1, 0); break;
            case "TopEdge": n = new Vector2(0, -1); break;
            case "BottomEdge": n = new Vector2(0, 1); break;
            default: return;
        }
        rig2d.Velocity = Reflect(rig2d.Velocity, n, Resilience);
    }

    public void OnTriggerExit2D(BoxTrigger2D other) { }

    /// <summary>The mirrored direction of <paramref name="v"/> about <paramref name="n"/>, at <paramref name="resilience"/>; no direction stays still.</summary>
    public static Vector2 Reflect(Vector2 v, Vector2 n, float resilience)
    {
        var r = v - 2 * Vector2.Dot(v, n) * n;
        float len = r.Length();
        r = len > 0.00001f ? r / len : Vector2.Zero;
        return r * resilience;
    }

    public void OnTouchDown(in TouchEvent2D e) => onClick?.Invoke();

    protected override void LateUpdate()
    {
        bool inView = InView();
        if (inView) visible = true;
        else if (visible) NoticeHidden();
    }

    private bool InView()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return false;
        var view = cam.WorldBounds;
        var p = Transform.Position;
        return p.X + extents.X > view.X && p.X - extents.X < view.X + view.Width
            && p.Y + extents.Y > view.Y && p.Y - extents.Y < view.Y + view.Height;
    }

    private void NoticeHidden()
    {
        if (!visible) return;
        visible = false;
        outOfCamera?.Invoke();
    }

    private Vector3 ToWorld(Vector3 screen)
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return new Vector3(screen.X, screen.Y, 0);
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    protected override void OnDestroy()
    {
        handler?.Dispose();
        handler = null;
    }
}
