using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// The UI as a keyboard or controller sees it: what a tap would reach, and a press delivered as the router
/// delivers a tap's click. A focus moves over <see cref="Collect"/>'s objects and presses with <see cref="Click"/>.
/// </summary>
public static class UiPressTargets
{
    [ThreadStatic] private static List<IPointerClickHandler>? s_handlers;

    /// <summary>Whether a UI element that takes the pointer lies under a viewport pixel.</summary>
    public static bool IsOverUi(EngineRuntime rt, Vector2 screen) => UiRegistry.Of(rt).Router.IsOverUi(screen);

    /// <summary>Whether a tap at the middle of <paramref name="go"/> would reach its click handler (switched on, on screen, nothing over it).</summary>
    public static bool Reaches(EngineRuntime rt, GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<RectTransform>() is not { } rect) return false;
        var p = rect.ScreenCenter;
        if (p.X < 0 || p.Y < 0 || p.X >= rt.Screen.Width || p.Y >= rt.Screen.Height) return false;
        return UiRouter.Find<IPointerClickHandler>(UiRegistry.Of(rt).Router.Raycast(p)) == go;
    }

    /// <summary>Adds to <paramref name="results"/> every object with a click handler that a tap would reach now,
    /// on every visible root canvas but <paramref name="skip"/>.</summary>
    public static void Collect(EngineRuntime rt, List<GameObject> results, Canvas? skip = null)
    {
        var handlers = s_handlers ??= new List<IPointerClickHandler>();
        var list = UiRegistry.Of(rt).Sorted;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Canvas { IsVisible: true } canvas || canvas == skip || canvas.ParentCanvas != null) continue;
            handlers.Clear();
            canvas.GameObject.GetComponentsInChildren(handlers);
            foreach (var h in handlers)
            {
                var go = ((Component)h).GameObject;
                if (!results.Contains(go) && Reaches(rt, go)) results.Add(go);
            }
        }
    }

    /// <summary>What a tap's click does on <paramref name="go"/>: every active click handler on it, in component order.</summary>
    public static void Click(EngineRuntime rt, GameObject go)
    {
        if (go.IsDestroyed) return;
        var e = new PointerEventData { EligibleForClick = true, ClickCount = 1 };
        if (go.GetComponent<RectTransform>() is { } rect) e.Position = e.PressPosition = rect.ScreenCenter;
        e.PointerPress = e.PressRaycast = e.PointerCurrentRaycast = go;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerClickHandler handler || !c.IsActiveAndEnabled) continue;
            try { handler.OnPointerClick(e); }
            catch (Exception ex) { rt.ReportException(ex, c); }
        }
    }

    /// <summary>Turns the wheel over <paramref name="go"/>'s scroll view by <paramref name="steps"/> (positive shows what is
    /// above), as the mouse wheel would there; false when it lies in none.</summary>
    public static bool Scroll(EngineRuntime rt, GameObject go, float steps)
    {
        if (go.GetComponentInParent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll) return false;
        var e = new PointerEventData { ScrollDelta = steps };
        try { scroll.OnScroll(e); }
        catch (Exception ex) { rt.ReportException(ex, scroll); }
        return true;
    }

    /// <summary>The wheel steps of <paramref name="go"/>'s scroll view that move its content by <paramref name="units"/>.</summary>
    public static float StepsFor(GameObject go, float units) =>
        go.GetComponentInParent<ScrollRect>() is { ScrollSensitivity: > 0 } scroll ? units / scroll.ScrollSensitivity : 0;
}
