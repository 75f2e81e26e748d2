/*
 * Checks which UI element receives a pointer event and which events it then gets. The tests place
 * overlapping elements around the screen centre at (540, 960), drive the pointer through kit.Host,
 * and compare a log filled by click listeners or by Probe. Host.TapScreen aims at a pixel and
 * Host.TapUi at an element named by its path, and both are subject to raycasting. PointerMove,
 * PointerDown and PointerUp are each followed by a Frame, so that every step is routed separately
 * and leaves its own events.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class RoutingTests
{
    /// <summary>
    /// Implements the pointer interfaces only to record the order of calls, so a test can compare
    /// the whole sequence and notice missing as well as surplus events.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void The_last_drawn_target_of_the_top_most_canvas_takes_the_tap()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var panel = kit.Element("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        // Under spans x 390..690 and Over 490..790, so x = 440 hits Under alone and x = 590 hits
        // both.
        kit.MakeButton(panel.GameObject, "Under", Vector2.Zero, new Vector2(300, 300), log);
        kit.MakeButton(panel.GameObject, "Over", new Vector2(100, 0), new Vector2(300, 300), log);
        var popup = kit.MakeCanvas("Popup", "Popup", 0);
        kit.MakeButton(popup.GameObject, "Top", new Vector2(0, 400), new Vector2(200, 200), log);
        // Shares its spot with Top and has the higher order, 5 against 0, so the tap reaches Top
        // only if the layer is compared before the order.
        var behind = kit.MakeCanvas("Behind", "Default", 5);
        kit.MakeButton(behind.GameObject, "Back", new Vector2(0, 400), new Vector2(200, 200), log);

        kit.Host.TapScreen(new Vector2(540 - 100, 960));  // only Under is here
        kit.Host.TapScreen(new Vector2(540 + 50, 960));   // both: the later sibling is drawn on top
        kit.Host.TapScreen(new Vector2(540, 960 + 400));  // Popup layer beats Default
        kit.Host.TapUi("Canvas/Panel/Over");
        Assert.Equal(new[] { "Under", "Over", "Top", "Over" }, log);
    }

    [Theory]
    [InlineData("blocker")]
    [InlineData("image-overlay")]
    [InlineData("disabled-button")]
    public void Anything_on_top_swallows_the_tap_even_when_it_takes_no_input_itself(string cover)
    {
        // The cover is created after Play and is larger, 400 against 300, so it lies on top of the
        // whole button.
        var kit = new UiKit();
        var log = new List<string>();
        kit.MakeButton(kit.Canvas.GameObject, "Play", Vector2.Zero, new Vector2(300, 300), log);
        var coverGo = kit.Element("Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)).GameObject;
        switch (cover)
        {
            case "blocker": coverGo.AddComponent<InputBlocker>(); break;
            // Fully transparent, yet still a raycast target: alpha does not decide who takes the
            // pointer.
            case "image-overlay": coverGo.AddComponent<Image>().Color = new Color(0, 0, 0, 0); break;
            default:
                coverGo.AddComponent<Image>();
                coverGo.AddComponent<Button>().Interactable = false;
                // Logs as well, so the empty log below shows that neither the covered button nor
                // the disabled one clicked.
                coverGo.GetComponent<Button>()!.OnClick.AddListener(() => log.Add("Cover"));
                break;
        }

        kit.Host.TapScreen(UiKit.Center);
        Assert.Empty(log);
        Assert.True(kit.Host.IsOverUi(UiKit.Center));

        // The same tap now reaches Play, which shows that the cover stopped it earlier and not a
        // badly placed button.
        coverGo.SetActive(false);
        kit.Host.TapScreen(UiKit.Center);
        Assert.Equal(new[] { "Play" }, log);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_do_not_click_and_raycast_free_groups_pass_the_pointer()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var (button, _) = kit.MakeButton(kit.Canvas.GameObject, "B", Vector2.Zero, new Vector2(300, 300), log);
        button.Interactable = false;
        kit.Host.TapUi("Canvas/B");
        Assert.Empty(log);

        // Each switch is turned back on before the next one goes off, so every silent tap has a
        // single cause.
        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        kit.Host.TapUi("Canvas/B");
        Assert.Empty(log);

        group.Interactable = true;
        group.BlocksRaycasts = false;
        // Interactable keeps the element in the way of the pointer, while BlocksRaycasts = false
        // takes it out of raycasting, so nothing is found here at all.
        Assert.False(kit.Host.IsOverUi(UiKit.Center));
        kit.Host.TapUi("Canvas/B");
        Assert.Empty(log);

        group.BlocksRaycasts = true;
        kit.Host.TapUi("Canvas/B");
        // The log is never cleared, so a single entry also proves that none of the earlier taps
        // counted.
        Assert.Equal(new[] { "B" }, log);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_element_and_hover_enters_and_exits()
    {
        var kit = new UiKit();
        var a = kit.Element("A", new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(200, 200));
        a.GameObject.AddComponent<Image>();
        var probe = a.GameObject.AddComponent<Probe>();
        // The label child is the raycast hit; events bubble up to the handler on A.
        var label = kit.Element(a.GameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        // Set so that the label, not A's image, is the hit in the middle of A and the events have
        // to bubble.
        label.RaycastTarget = true;
        kit.Element("B", new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(200, 200)).GameObject.AddComponent<Image>();
        // The centres of A and B: 540 - 200 and 540 + 200.
        var pa = new Vector2(340, 960);
        var pb = new Vector2(740, 960);

        kit.Host.PointerMove(pa); kit.Host.Frame();           // hover in
        kit.Host.PointerDown(pa); kit.Host.Frame();
        kit.Host.PointerMove(pb); kit.Host.Frame();           // leaves A while held
        kit.Host.PointerUp(pb); kit.Host.Frame();             // released over B: no click
        // The up goes to A, where the press began, although the pointer is over B by then.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, probe.Events);

        probe.Events.Clear();
        kit.Host.TapScreen(pa);
        // Enter comes again because the pointer was last over B.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_routing_goes_on()
    {
        var kit = new UiKit();
        // Lets the host collect exceptions in Rt.Exceptions, where the last assertion counts them,
        // instead of passing them on to the test.
        kit.Host.ThrowOnException = false;
        var log = new List<string>();
        var (button, _) = kit.MakeButton(kit.Canvas.GameObject, "B", Vector2.Zero, new Vector2(300, 300), log);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        kit.Host.TapUi("Canvas/B");
        kit.Host.TapUi("Canvas/B");
        // Both taps are logged, so the first exception neither removed the listeners nor left the
        // pointer stuck in a pressed state.
        Assert.Equal(new[] { "B", "B" }, log);
        Assert.Equal(2, kit.Rt.Exceptions.Count);
    }
}
