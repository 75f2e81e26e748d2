/*
 * Checks the behaviour of UI events, buttons, toggles, canvases and scroll views through a
 * headless host. Each test builds its own UiKit, except the event test, which needs no host, and
 * sends taps or drags at screen points. Results are read from component properties, from a shared
 * log of clicked button names, or from recorded triangles. On the default 1080 x 1920 screen the
 * expected positions equal canvas units, with the origin at the bottom left.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Ui_events_call_listeners_in_order_and_a_listener_may_remove_itself()
    {
        var ev = new UiEvent();
        var calls = new List<string>();
        Action? once = null;
        // The lambda removes itself through the variable, which is why that is declared first. "b"
        // must still run in the pass where the removal happens, so two passes give 3 + 2 = 5
        // calls.
        once = () => { calls.Add("once"); ev.RemoveListener(once!); };
        ev.AddListener(() => calls.Add("a"));
        ev.AddListener(once);
        ev.AddListener(() => calls.Add("b"));
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "a", "once", "b", "a", "b" }, calls);
        ev.RemoveAllListeners();
        ev.Invoke();
        // Still 5: the third Invoke found no listeners.
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void Button_transitions_tint_while_pressed_or_disabled_and_scale_back_on_release()
    {
        var kit = new UiKit();
        var (button, image) = kit.MakeButton(kit.Canvas.GameObject, "B", Vector2.Zero, new Vector2(300, 300));
        button.Transition = ButtonTransition.ColorTint;
        kit.Host.PointerDown(UiKit.Center); kit.Host.Frame();
        Assert.Equal(button.PressedColor, image.TintColor);
        kit.Host.PointerUp(UiKit.Center); kit.Host.Frame();
        Assert.NotEqual(button.PressedColor, image.TintColor);
        button.Interactable = false;
        // No frame runs between the change and this check, so setting Interactable has to apply
        // the tint at once.
        Assert.Equal(button.DisabledColor, image.TintColor);

        button.Interactable = true;
        button.Transition = ButtonTransition.Scale;
        // A resting scale other than 1 shows whether the press multiplies the element's own scale
        // or overwrites it.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        kit.Host.PointerDown(UiKit.Center); kit.Host.Frame();
        // 2 x 0.95 = 1.9 in x and y, while z stays 1. The release below has to bring back 2, not
        // 1.
        Assert.Equal(new Vector3(1.9f, 1.9f, 1), button.Transform.LocalScale);
        kit.Host.PointerUp(UiKit.Center); kit.Host.Frame();
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);

        // Near the edge: inside the button at rest (300 px either side), outside it while held (285).
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.TapScreen(UiKit.Center + new Vector2(292, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var kit = new UiKit();
        var rt = kit.Element("Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        rt.GameObject.AddComponent<Image>();
        var check = rt.GameObject.CreateChild("Check");
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // Starts switched on, so the first tap reports false and the second true, leaving the
        // checkmark active again.
        toggle.SetIsOnWithoutNotify(true);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        kit.Host.TapUi("Canvas/Sound");
        kit.Host.TapUi("Canvas/Sound");
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(check.ActiveSelf);
    }

    [Fact]
    public void A_nested_canvas_sorts_on_its_own_layer_and_is_drawn_and_hit_once()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var panel = kit.Element("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        Canvas nested = null!;
        kit.Rt.Build(() =>
        {
            nested = panel.GameObject.CreateChild("Badge").AddComponent<Canvas>();
            nested.SortingLayerName = "Popup";
        });
        // Anchored and pivoted at the panel's top-right corner, the badge lies inside the panel,
        // covering 740 to 840 across and 1160 to 1260 up.
        nested.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        kit.MakeButton(nested.GameObject, "Go", Vector2.Zero, new Vector2(100, 100), log);
        var other = kit.MakeCanvas("Hud", "Effect", 0);
        // Covers the whole screen, so it would take the tap on "Go" if its canvas were sorted
        // above the badge's.
        kit.MakeButton(other.GameObject, "Cover", Vector2.Zero, new Vector2(1080, 1920), log);

        // The badge's corner sits at the panel's top-right (840, 1260) and its button at the badge centre.
        Assert.Equal(new Vector2(790, 1210), kit.Host.UiScreenPoint("Canvas/Panel/Badge/Go"));
        kit.Host.TapUi("Canvas/Panel/Badge/Go");   // Popup sorts above the full-screen Effect canvas
        Assert.Equal(new[] { "Go" }, log);
        // The panel and the badge have no Image of their own, so only the two buttons produce
        // triangles.
        var drawn = kit.Render().Triangles;
        Assert.Equal(2, drawn.Count); // the cover and the badge's button, each once, the badge last
        Assert.Equal(Vector2.Zero, drawn[0].Vertices[0].Position);
        // The first vertex is the bottom-left corner: the centre (790, 1210) less half the size,
        // 50 each way.
        Assert.Equal(new Vector2(740, 1160), drawn[1].Vertices[0].Position);
    }

    [Fact]
    public void Canvases_on_one_sorting_keep_their_hit_order_with_their_draw_order_when_one_is_switched_off_and_on()
    {
        var kit = new UiKit();
        var log = new List<string>();
        // Both canvases share layer and order, and their buttons cover the same area, so only the
        // tie-break between equals decides which one gets the tap.
        var first = kit.MakeCanvas("First", "Popup", 0);
        kit.MakeButton(first.GameObject, "A", Vector2.Zero, new Vector2(400, 400), log);
        var second = kit.MakeCanvas("Second", "Popup", 0);
        kit.MakeButton(second.GameObject, "B", Vector2.Zero, new Vector2(400, 400), log);

        // A frame runs in each state so that the switch off and the switch on are both processed.
        // Coming back must not move the first canvas above the second in one order but not in the
        // other.
        first.GameObject.SetActive(false);
        kit.Host.Frame();
        first.GameObject.SetActive(true);
        kit.Host.Frame();

        var order = new List<IRenderable>();
        // Rendering comes before the order is read, so the list describes a frame that was really
        // drawn.
        kit.Rt.Render(kit.Host.Renderer);
        kit.Rt.Rendering.GetDrawOrder(order);
        Assert.True(order.IndexOf(second) > order.IndexOf(first)); // the second still draws on top...
        kit.Host.TapScreen(UiKit.Center);
        Assert.Equal(new[] { "B" }, log);                            // ...so it takes the tap
    }

    [Fact]
    public void A_list_shorter_than_its_view_rests_at_the_top()
    {
        var kit = new UiKit();
        var view = kit.Element("List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 1000));
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        var content = view.GameObject.CreateChild("Content").AddComponent<RectTransform>();
        // Stretched over the view's width and hung from its top edge. With the pivot at the top as
        // well, an anchored y of 0 means the content's top meets the view's top.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        // The width is relative to the stretched anchors, so 0 means the full 800; the height of
        // 300 is well short of the view's 1000.
        content.SizeDelta = new Vector2(0, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        kit.Drag(UiKit.Center, UiKit.Center + new Vector2(0, 400));
        // Runs on after the release, so the check sees where the content settles and not where the
        // drag left it. The second drag repeats this in the other direction.
        kit.Host.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
        kit.Drag(UiKit.Center, UiKit.Center - new Vector2(0, 400));
        kit.Host.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
    }
}
