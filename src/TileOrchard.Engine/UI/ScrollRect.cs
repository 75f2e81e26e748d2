using System.Numerics;

namespace TileOrchard.Engine;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it) when
/// dragged or turned by the mouse wheel. After a drag the content keeps gliding (inertia) and springs
/// back if it was pulled past an end (elastic). A press that turns into a drag does not click the
/// button it started on. Content shorter than the viewport rests at its top.
/// Runs on unscaled time, so a paused game can still scroll its menus.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The clipping area; the scroll rect's own rect when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Spring time (seconds) back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The viewport in use (the scroll rect's own rect when none is set).</summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()!;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void Start()
    {
        var view = ViewRect.GameObject;
        if (view.GetComponent<RectMask>() == null) view.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Bounds of content and view in the viewport's local space.</summary>
    private (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) Bounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        var vMin = new Vector2(vr.X, vr.Y);
        var vMax = new Vector2(vr.XMax, vr.YMax);
        if (Content == null) return (vMin, vMax, vMin, vMax);
        var cr = Content.Rect;
        Matrix3x2.Invert(view.LocalToScreen, out var inv);
        var m = Content.LocalToScreen * inv;
        var a = Vector2.Transform(new Vector2(cr.X, cr.Y), m);
        var b = Vector2.Transform(new Vector2(cr.XMax, cr.YMax), m);
        var cMin = Vector2.Min(a, b);
        var cMax = Vector2.Max(a, b);
        // Content smaller than the view behaves as if it were view-sized around its pivot.
        var size = cMax - cMin;
        var viewSize = vMax - vMin;
        var pivot = Content.Pivot;
        if (size.X < viewSize.X) { float ex = viewSize.X - size.X; cMin.X -= ex * pivot.X; cMax.X += ex * (1 - pivot.X); }
        if (size.Y < viewSize.Y) { float ey = viewSize.Y - size.Y; cMin.Y -= ey * pivot.Y; cMax.Y += ey * (1 - pivot.Y); }
        return (cMin, cMax, vMin, vMax);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would sit past its ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content == null) return Vector2.Zero;
        var (cMin, cMax, vMin, vMax) = Bounds();
        cMin += delta; cMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (cMin.X > vMin.X) offset.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) offset.X = vMax.X - cMax.X;
        }
        if (Vertical)
        {
            if (cMax.Y < vMax.Y) offset.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) offset.Y = vMin.Y - cMin.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretch);

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(e.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        var delta = local - _pointerStart;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var (_, _, vMin, vMax) = Bounds();
            var viewSize = vMax - vMin;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        // Wheel up shows what is above, so the content moves down. The wheel never overshoots.
        var d = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical) d = new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        var position = Content.AnchoredPosition + d;
        if (MovementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    if (Math.Abs(off) < 0.01f) { p += off; v = 0; }
                    else
                    {
                        p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                        if (Math.Abs(v) < 1) v = 0;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            Velocity = velocity;
            SetContentPosition(position);
        }
        var now = Content.AnchoredPosition;
        if (_dragging && Inertia && _hasPrev)
        {
            var fresh = (now - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10f));
        }
        _prevPosition = now;
        _hasPrev = true;
    }

    /// <summary>Critically damped spring towards a target (the usual game-engine smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0) == (output > target)) { output = target; velocity = 0; }
        return output;
    }

    /// <summary>0..1 on each axis: x 0 = left end, y 1 = top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (cMin, cMax, vMin, vMax) = Bounds();
            float Norm(float cmin, float cmax, float vmin, float vmax)
            {
                float range = (cmax - cmin) - (vmax - vmin);
                return range <= 0 ? (vmin > cmin ? 1 : 0) : (vmin - cmin) / range;
            }
            return new Vector2(Norm(cMin.X, cMax.X, vMin.X, vMax.X), Norm(cMin.Y, cMax.Y, vMin.Y, vMax.Y));
        }
    }

    /// <summary>1 shows the top end, 0 the bottom end.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set
        {
            if (Content == null) return;
            var (cMin, cMax, vMin, vMax) = Bounds();
            float range = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            if (range <= 0) return;
            float targetMin = vMin.Y - Math.Clamp(value, 0f, 1f) * range;
            Velocity = Vector2.Zero;
            var p = Content.AnchoredPosition;
            SetContentPosition(new Vector2(p.X, p.Y + (targetMin - cMin.Y)));
        }
    }

    /// <summary>Stops any glide and spring at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;
}
