using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Pointer routing: every sample goes to the UI first; what the UI does not take goes to the nearest
/// enabled <see cref="TouchArea2D"/> under the pointer, seen through the main camera.
///
/// Presses are tracked per finger, so each finger's release reaches the area it pressed. Hover (enter and
/// leave) is a single pointer that follows the latest sample of any finger, the mouse hovering included,
/// and is checked again every frame so an area that moves away from a still pointer, or is switched off
/// under it, gets its leave. For a press the area hears the press before the enter; for a release over the
/// pressed area it hears the release, then the release-over-same.
/// </summary>
public sealed partial class InputSystem
{
    // Room for a few fingers from the start: the first press on the board grows nothing.
    private readonly List<TouchPress> _presses = new(4);
    private TouchArea2D? _hover;
    private int _hoverFinger;
    private bool _pointerSeen;

    private readonly record struct TouchPress(int FingerId, TouchArea2D Area);

    private enum TouchKind { Down, Up, UpAsButton, Enter, Exit, Cancel }

    /// <summary>The touch area under the pointer as of the last routing (null over the UI or over nothing).</summary>
    public TouchArea2D? HoveredArea => _hover;

    /// <summary>The area a finger's current press began on, if it is still held.</summary>
    public TouchArea2D? PressedArea(int fingerId)
    {
        int i = PressIndex(fingerId);
        return i < 0 ? null : _presses[i].Area;
    }

    partial void RouteSampleCore(in PointerSample s)
    {
        _pointerSeen = true;
        bool overUi = AskUi(s);
        Vector2? world = ToWorld(s.Position);
        var under = overUi || world == null ? null : _rt.Physics.PickTouchArea(world.Value);
        var worldPos = world ?? default;

        switch (s.Phase)
        {
            case PointerPhase.Down:
            {
                int old = PressIndex(s.FingerId);
                if (old >= 0) _presses.RemoveAt(old);
                if (under != null)
                {
                    _presses.Add(new TouchPress(s.FingerId, under));
                    Send(under, TouchKind.Down, s.FingerId, s.Position, worldPos);
                }
                break;
            }
            case PointerPhase.Up:
            case PointerPhase.Cancel:
            {
                int i = PressIndex(s.FingerId);
                if (i < 0) break;
                var area = _presses[i].Area;
                _presses.RemoveAt(i);
                // An area switched off or destroyed while held hears nothing of the release.
                if (!area.IsActiveAndEnabled) break;
                if (s.Phase == PointerPhase.Cancel)
                {
                    Send(area, TouchKind.Cancel, s.FingerId, s.Position, worldPos);
                    break;
                }
                Send(area, TouchKind.Up, s.FingerId, s.Position, worldPos);
                if (under == area && area.IsActiveAndEnabled) Send(area, TouchKind.UpAsButton, s.FingerId, s.Position, worldPos);
                break;
            }
        }
        SetHover(under, s.FingerId, s.Position, worldPos);
    }

    partial void RouteFrameCore()
    {
        if (!_pointerSeen) return;
        var pos = PointerPosition;
        bool overUi = false;
        var ui = UiRouter;
        if (ui != null)
        {
            try { overUi = ui.IsOverUi(pos); }
            catch (Exception e) { _rt.ReportException(e, null); overUi = true; }
        }
        Vector2? world = ToWorld(pos);
        var under = overUi || world == null ? null : _rt.Physics.PickTouchArea(world.Value);
        SetHover(under, _hoverFinger, pos, world ?? default);
        bool hand;
        try { hand = overUi ? ui!.IsOverClickable(pos) : ShowsHand(_hover); }
        catch (Exception e) { _rt.ReportException(e, null); hand = false; }
        ShowPointer(hand ? PointerShape.Hand : PointerShape.Arrow);
    }

    private PointerShape _pointerShape;

    /// <summary>The shape the mouse pointer was given last: a hand over a button that takes clicks or a piece that can be taken.</summary>
    public PointerShape PointerShape => _pointerShape;

    private static bool ShowsHand(TouchArea2D? area)
    {
        var go = area?.GameObjectOrNull;
        if (go == null || go.IsDestroyed) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHand hand && comps[i].IsActiveAndEnabled) return hand.ShowsHand;
        return false;
    }

    private void ShowPointer(PointerShape shape)
    {
        if (shape == _pointerShape) return;
        _pointerShape = shape;
        try { _rt.PointerCursor.Show(shape); }
        catch (Exception e) { _rt.ReportException(e, null); }
    }

    /// <summary>A UI router that throws is treated as covering the pointer: a broken panel should not let
    /// the tap fall through to the board under it.</summary>
    private bool AskUi(in PointerSample s)
    {
        var ui = UiRouter;
        if (ui == null) return false;
        try { return ui.Route(s); }
        catch (Exception e) { _rt.ReportException(e, null); return true; }
    }

    private Vector2? ToWorld(Vector2 screen)
    {
        var cam = _rt.MainCamera;
        if (cam == null || !cam.IsActiveAndEnabled) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        if (!float.IsFinite(w.X) || !float.IsFinite(w.Y)) return null;
        return new Vector2(w.X, w.Y);
    }

    private void SetHover(TouchArea2D? under, int finger, Vector2 screen, Vector2 world)
    {
        _hoverFinger = finger;
        if (under != null && !under.IsActiveAndEnabled) under = null; // switched off by a handler a moment ago
        if (under == _hover) return;
        var old = _hover;
        _hover = under;
        // A leave still reaches an area that was merely disabled under the pointer; an inactive or destroyed
        // object's handlers are not running, so they hear nothing.
        if (old != null && !old.IsDestroyed) Send(old, TouchKind.Exit, finger, screen, world);
        if (under != null && _hover == under) Send(under, TouchKind.Enter, finger, screen, world);
    }

    private int PressIndex(int fingerId)
    {
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].FingerId == fingerId) return i;
        return -1;
    }

    private void Send(TouchArea2D area, TouchKind kind, int finger, Vector2 screen, Vector2 world)
    {
        var go = area.GameObjectOrNull;
        if (go == null || go.IsDestroyed) return;
        var e = new TouchEvent2D(area, finger, screen, world);
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITouchHandler2D h || !c.AwakeCalled || !c.IsActiveAndEnabled) continue;
            var probe = _rt.Probe;
            probe?.Enter(FramePhase.Input, c);
            try
            {
                switch (kind)
                {
                    case TouchKind.Down: h.OnTouchDown(e); break;
                    case TouchKind.Up: h.OnTouchUp(e); break;
                    case TouchKind.UpAsButton: h.OnTouchUpAsButton(e); break;
                    case TouchKind.Enter: h.OnTouchEnter(e); break;
                    case TouchKind.Exit: h.OnTouchExit(e); break;
                    case TouchKind.Cancel: h.OnTouchCancel(e); break;
                }
            }
            catch (Exception ex) { _rt.ReportException(ex, c); }
            probe?.Enter(FramePhase.Input, null);
        }
    }
}
