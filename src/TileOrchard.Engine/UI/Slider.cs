/*
 * Turns a press or drag along a track into a number and shows that number by moving the anchors of
 * a fill and a handle. A pointer position becomes a 0..1 fraction in FromPointer, then a value
 * through NormalizedValue, and ends in Set, which code assigning a value or a range end reaches
 * too. Set stores the value, redraws and then raises the event, so listeners already see the new
 * state.
 */
using System.Numerics;

namespace TileOrchard.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// its track. The fill rect is stretched from the start to the value and the handle's anchors follow the
/// value, both inside their parent (the track area).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving one end re-clamps the value against the other end as it stands. From range 0..1 and
    /// value 0, setting the minimum to 10 gives 1, and then setting the maximum to 20 gives 10,
    /// with an event each time.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A minimum above the maximum still
        // works: from 10 to 0, the value 2.5 gives 0.75.
        get => Math.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, because a new range end shifts its fraction.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        // Places rects that were assigned after the value was last set.
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            // Reversed fills grow from the far end: 0.25 spans anchors 0.75 to 1, with the handle
            // at 0.75.
            if (Reversed) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float h = Reversed ? 1f - n : n;
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            SetAxis(ref min, axis, h); SetAxis(ref max, axis, h);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// Checked on every press and drag event, so disabling the slider mid-drag freezes its value.
    /// </summary>
    private bool CanDrag => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData e) { if (CanDrag) FromPointer(e.Position); }
    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { if (CanDrag) FromPointer(e.Position); }

    private void FromPointer(Vector2 screen)
    {
        // The track is the area the handle (or the fill) moves in.
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GetComponent<RectTransform>()!;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.Rect;
        // With r.X at -100 and a width of 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        float n = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
