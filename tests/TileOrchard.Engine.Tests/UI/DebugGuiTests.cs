/*
 * Checks the debug GUI through a real surface: clicks, double taps, typing, scrolling, scaling and
 * draw order. Make puts a Menu on an ImGuiSurface and runs one frame; the tests then feed pointer,
 * wheel or text input through the host, step frames and read what Menu stored. The GUI is
 * immediate mode, so controls are declared anew in each pass and the caller keeps their state.
 * Input positions go through Screen, which flips y between the two coordinate systems.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class DebugGuiTests
{
    // GUI rects are top-left based, y down; the screen is 1080 x 1920 with y up.
    private static Vector2 Screen(float guiX, float guiY) => new(guiX, 1920 - guiY);

    /// <summary>
    /// Passes its field text and scroll offset in and stores what comes back, so the tests can read
    /// them. The double tap is looked at before the Open check, so a closed menu still counts it.
    /// </summary>
    private sealed class Menu
    {
        public int Clicks, DoubleTaps;
        public string Field = "";
        public Vector2 Scroll;
        public int ListClicks;
        public bool Open = true;

        public void OnGui(DebugGui gui)
        {
            if (gui.IsDoubleTap) DoubleTaps++;
            if (!Open) return;
            if (gui.Button(new RectF(10, 40, 220, 100), "切换网赚开关")) Clicks++;
            Field = gui.TextField(new RectF(10, 150, 250, 100), Field);
            // The view is 500 high and its content 2000, so the offset can reach 1500. The row at
            // content (0, 0) appears at GUI (300, 100) while the offset is 0.
            Scroll = gui.BeginScrollView(new RectF(300, 100, 400, 500), Scroll, new RectF(0, 0, 380, 2000));
            if (gui.Button(new RectF(0, 0, 380, 100), "row")) ListClicks++;
            gui.EndScrollView();
        }
    }

    private static (UiKit kit, Menu menu, ImGuiSurface surface) Make()
    {
        var kit = new UiKit();
        var menu = new Menu();
        var surface = kit.Rt.CreateObject("Debug").AddComponent<ImGuiSurface>();
        surface.OnGui += menu.OnGui;
        // Input sent before this frame would find no control to hit.
        kit.Host.Frame(); // first paint: controls exist from now on
        return (kit, menu, surface);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_keeps_the_tap_from_the_game_underneath()
    {
        var (kit, menu, _) = Make();
        var gameClicks = new List<string>();
        // The game button fills the whole screen, so a tap that the GUI lets through is bound to
        // be logged.
        var (gameButton, _) = kit.MakeButton(kit.Canvas.GameObject, "Under", Vector2.Zero, new Vector2(1080, 1920), gameClicks);

        kit.Host.TapScreen(Screen(100, 90));
        Assert.Equal(1, menu.Clicks);
        Assert.Empty(gameClicks);

        kit.Host.PointerDown(Screen(100, 90)); kit.Host.Frame();
        // The release is outside the button, so it is no click. The game gets nothing either: the
        // single "Under" expected below belongs to the later tap.
        kit.Host.PointerUp(Screen(900, 1500)); kit.Host.Frame();   // slid off before letting go
        Assert.Equal(1, menu.Clicks);

        kit.Host.TapScreen(Screen(900, 1500));                      // away from every control
        Assert.Equal(new[] { "Under" }, gameClicks);
        Assert.Equal(1, menu.Clicks);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.5, 0)]
    public void Two_quick_taps_anywhere_are_a_double_tap(double gap, int expected)
    {
        var (kit, menu, _) = Make();
        menu.Open = false; // hidden menus still see the double tap that opens them
        kit.Host.TapScreen(Screen(800, 1000));
        // Two frame lengths come off the gap, so 0.1 s becomes a wait of about 0.067 s; Math.Max
        // keeps a very short gap from giving a negative step.
        kit.Host.Step(Math.Max(0, gap - 2 * HeadlessHost.FrameSeconds));
        kit.Host.TapScreen(Screen(800, 1000));
        Assert.Equal(expected, menu.DoubleTaps);
    }

    [Fact]
    public void A_text_field_takes_typed_text_once_focused()
    {
        var (kit, menu, surface) = Make();
        // Typed while nothing has the focus, so it must be dropped and not kept: the final text
        // holds no 7.
        surface.TypeText("7");
        kit.Host.Frame();
        Assert.Equal("", menu.Field);
        kit.Host.TapScreen(Screen(100, 200));
        // The backspace removes the 2, which leaves 1 and then 3.
        surface.TypeText("12\b3");
        kit.Host.Frame();
        Assert.Equal("13", menu.Field);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_it_without_pressing_the_row_under_the_finger()
    {
        var (kit, menu, _) = Make();
        // A tap without movement does press the row, which shows that the later drags are what
        // hold the click back.
        kit.Host.TapScreen(Screen(400, 150));
        Assert.Equal(1, menu.ListClicks);

        kit.Drag(Screen(400, 500), Screen(400, 200));   // finger up the screen: content scrolls down
        // The offset follows the finger one to one: from 500 up to 200 is 300.
        Assert.Equal(300f, menu.Scroll.Y, 0.01f);
        kit.Drag(Screen(400, 150), Screen(400, 130));   // starts on the row, moves 20 px
        Assert.Equal(1, menu.ListClicks);

        kit.Drag(Screen(400, 150), Screen(400, -5000)); // far past the end: clamped
        // The limit is the content height less the view height, 2000 - 500.
        Assert.Equal(1500f, menu.Scroll.Y, 0.01f);
    }

    [Fact]
    public void A_log_area_lays_out_only_the_lines_in_sight_and_the_wheel_reaches_the_last()
    {
        var kit = new UiKit();
        var lines = Enumerable.Range(1, 200).Select(i => $"line {i}").ToList();
        float scroll = 0;
        var surface = kit.Rt.CreateObject("Console").AddComponent<ImGuiSurface>();
        // The returned offset is stored and passed in again on the next pass; without that the
        // area could not stay scrolled.
        surface.OnGui += gui => scroll = gui.LogArea(new RectF(0, 0, 600, 384), lines, scroll); // ten lines of 38.4
        kit.Host.Frame();
        var texts = kit.Render().Texts.Select(t => t.Text).ToList();
        // Ten lines fill the height, and the range leaves room for lines cut off at an edge.
        // Laying out the whole list would give 200.
        Assert.InRange(texts.Count, 10, 12);
        Assert.Equal("line 1", texts[0]);

        // The pointer is placed inside the area before the wheel turns.
        kit.Host.PointerMove(Screen(300, 200)); kit.Host.Frame();
        kit.Rt.Input.FeedScroll(-1000); kit.Host.Frame();
        // The wheel step is far larger than the list, so the offset stops at its limit: 7680 + 8 -
        // 384 = 7304.
        Assert.Equal(200 * 38.4f + 8 - 384, scroll, 0.01f);
        Assert.Contains("line 200", kit.Render().Texts.Select(t => t.Text));
    }

    [Fact]
    public void A_scaled_surface_lays_out_in_gui_pixels_and_draws_and_hits_in_screen_pixels()
    {
        var (kit, menu, surface) = Make();
        surface.Scale = 0.5f; // a phone layout on a window half its size
        int width = 0;
        surface.OnGui += gui => width = gui.ScreenWidth;
        kit.Host.Frame();
        // The layout width is the screen width divided by the scale, 1080 / 0.5.
        Assert.Equal(2160, width);

        kit.Host.TapScreen(new Vector2(60, 1920 - 45)); // GUI (120, 90): inside the button at 10, 40, 220, 100
        Assert.Equal(1, menu.Clicks);
        // At half scale this point is GUI (200, 180), below the button's lower edge at 140.
        kit.Host.TapScreen(Screen(100, 90));            // where the button stood unscaled: now outside it
        Assert.Equal(1, menu.Clicks);

        // The button is found by its left edge, GUI 10 * 0.5 = 5 on screen. Its right edge is 230
        // * 0.5 = 115, and its top and bottom lie 20 and 70 below the top of the screen.
        var button = kit.Render().Triangles.Select(t => t.Vertices.ToArray()).First(v => v.Any(p => p.Position.X == 5));
        Assert.Equal(new[] { 5f, 115f }, new[] { button.Min(p => p.Position.X), button.Max(p => p.Position.X) });
        Assert.Equal(new[] { 1920f - 70, 1920f - 20 }, new[] { button.Min(p => p.Position.Y), button.Max(p => p.Position.Y) });
        Assert.Equal(new Vector2(5, 1920 - 20), surface.GuiToScreen(new Vector2(10, 40)));
    }

    [Fact]
    public void The_surface_draws_above_every_canvas()
    {
        var (kit, _, _) = Make();
        kit.Element("Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>().Color = new Color(0, 1, 0);
        kit.MakeCanvas("Popups", "Popup", 99);
        var r = kit.Render();
        // The green image comes first in the draw list, so it lies at the back.
        Assert.Equal(new Color(0, 1, 0), r.Triangles[0].Vertices[0].Color);
        Assert.Contains(r.Texts, t => t.Text == "切换网赚开关");
        // A depth of 0 at the end means that the clip areas opened while drawing were closed
        // again.
        Assert.Equal(0, r.ClipDepth);
    }
}
