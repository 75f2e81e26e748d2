using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>What a UI handler learns about the pointer. One instance per finger, reused between events.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    /// <summary>Viewport pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this finger, in viewport pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel steps for scroll events (positive scrolls up).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that took the press (handler of down or click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The raycast target that was hit when the press began.</summary>
    public GameObject? PressRaycast { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>Raycast target under the pointer at this event.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still a click: the pointer has not moved past the drag threshold since the press.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Presses in quick succession at about the same place (2 for a double tap).</summary>
    public int ClickCount { get; internal set; }
    /// <summary>Set by a handler to stop the event bubbling further (drag handover).</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called when a press may turn into a drag (before the threshold is crossed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
