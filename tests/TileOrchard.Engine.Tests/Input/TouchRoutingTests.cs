using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Input;

public class TouchRoutingTests
{
    [Theory]
    [InlineData(5f, 3f, "B")]   // smaller z is nearer the camera
    [InlineData(-1f, 3f, "A")]
    [InlineData(2f, 2f, "B")]   // same depth: the later one is on top
    public void The_nearest_area_under_the_finger_gets_the_press(float zA, float zB, string winner)
    {
        var w = new TouchWorld();
        w.Area("A", 0, 0, zA);
        w.Area("B", 0.3f, 0.3f, zB);
        w.Take();
        Assert.Equal(new[] { $"{winner}:down", $"{winner}:enter" }, w.Down(0.1f, 0.1f));
    }

    [Fact]
    public void A_tile_on_a_higher_floor_wins_by_depth_even_when_created_first()
    {
        // Depth is 800 minus the tile's index on the map, so later records lie nearer.
        var w = new TouchWorld();
        w.Area("top", 0, 0, 800 - 40);
        w.Area("bottom", 0.4f, 0, 800 - 3);
        Assert.Equal(new[] { "top:down", "top:enter" }, w.Down(0.2f, 0));
    }

    [Fact]
    public void A_disabled_area_gets_nothing_and_lets_the_one_below_through()
    {
        var w = new TouchWorld();
        var below = w.Area("below", 0, 0, 5);
        var covered = w.Area("covered", 0, 0, 1);
        covered.Enabled = false;
        Assert.Equal(new[] { "below:down", "below:enter" }, w.Down(0, 0));
        Assert.Equal(new[] { "below:up", "below:upSame" }, w.Up(0, 0));

        below.Enabled = false;
        Assert.Equal(new[] { "below:exit" }, w.Frame()); // switched off under the pointer
        Assert.Empty(w.Down(0, 0));
        Assert.Empty(w.Up(0, 0));

        // Switched off while held: no release either.
        below.Enabled = true;
        Assert.Equal(new[] { "below:enter" }, w.Frame());
        Assert.Equal(new[] { "below:down" }, w.Down(0, 0));
        below.Enabled = false;
        Assert.Equal(new[] { "below:exit" }, w.Up(0, 0));
    }

    [Theory]
    [InlineData(0f, new[] { "A:up", "A:upSame" })]                          // lifted over A
    [InlineData(3f, new[] { "A:up", "A:exit", "B:enter" })]                 // lifted over B, never pressed there
    [InlineData(6f, new[] { "A:up", "A:exit" })]                            // lifted over nothing
    public void A_release_reaches_the_pressed_area_wherever_the_finger_is_lifted(float liftX, string[] expected)
    {
        var w = new TouchWorld();
        w.Area("A", 0, 0);
        w.Area("B", 3, 0);
        Assert.Equal(new[] { "A:down", "A:enter" }, w.Down(0, 0));
        Assert.Equal(expected, w.Up(liftX, 0));
        Assert.Null(w.Rt.Input.PressedArea(0));
    }

    [Theory]
    // What A's handler does to its own area, and when: the events of the press and of the release.
    // A take switches the area off on the first release event, so one press takes at most once.
    [InlineData("nothing", new[] { "A:down", "A:enter" }, new[] { "A:up", "A:upSame" })]
    [InlineData("off on up", new[] { "A:down", "A:enter" }, new[] { "A:up", "A:exit" })]
    [InlineData("off on down", new[] { "A:down" }, new string[0])]
    public void An_area_switched_off_by_its_own_handler_hears_no_more_of_that_touch(string what, string[] press, string[] release)
    {
        var w = new TouchWorld();
        var a = w.Area("A", 0, 0);
        a.GetComponent<TouchLog>()!.OnEvent = kind =>
        {
            if ((what == "off on up" && kind == "up") || (what == "off on down" && kind == "down")) a.Enabled = false;
        };
        Assert.Equal(press, w.Down(0, 0));
        Assert.Equal(release, w.Up(0, 0));
        Assert.Empty(w.Frame());
    }

    [Fact]
    public void Sliding_off_and_back_before_lifting_still_counts_as_over_the_same_area()
    {
        var w = new TouchWorld();
        w.Area("A", 0, 0);
        w.Down(0, 0);
        Assert.Equal(new[] { "A:exit" }, w.Move(4, 0));
        Assert.Equal(new[] { "A:enter" }, w.Move(0.2f, 0));
        Assert.Equal(new[] { "A:up", "A:upSame" }, w.Up(0.2f, 0));
    }

    private sealed class FakeUi : IUiPointerRouter
    {
        public float BlockAboveY = float.MaxValue;
        public readonly List<PointerPhase> Seen = new();
        public bool Route(in PointerSample sample) { Seen.Add(sample.Phase); return IsOverUi(sample.Position); }
        public bool IsOverUi(Vector2 screenPosition) => screenPosition.Y > BlockAboveY;
    }

    [Fact]
    public void The_ui_is_asked_first_and_blocks_what_lies_under_it()
    {
        var w = new TouchWorld();
        var ui = new FakeUi { BlockAboveY = TouchWorld.Px(0, 2).Y }; // a panel over the top of the screen
        w.Rt.Input.UiRouter = ui;
        w.Area("underPanel", 0, 3);
        w.Area("free", 0, 0);

        Assert.Empty(w.Down(0, 3));
        Assert.Empty(w.Up(0, 3));
        Assert.Equal(new[] { PointerPhase.Down, PointerPhase.Up }, ui.Seen);

        // A press that began on the board still hears its release over the panel, but not as a click.
        Assert.Equal(new[] { "free:down", "free:enter" }, w.Down(0, 0));
        Assert.Equal(new[] { "free:exit" }, w.Move(0, 3));
        Assert.Equal(new[] { "free:up" }, w.Up(0, 3));

        // The panel closes: the still pointer is now over the area and the frame check notices.
        ui.BlockAboveY = float.MaxValue;
        Assert.Equal(new[] { "underPanel:enter" }, w.Frame());
    }

    [Fact]
    public void Hover_follows_the_mouse_without_a_press_and_is_checked_every_frame()
    {
        var w = new TouchWorld();
        var a = w.Area("A", 0, 0);
        Assert.Equal(new[] { "A:enter" }, w.Move(0, 0));
        Assert.Equal(0, w.Rt.Input.TouchCount);
        Assert.Empty(w.Frame());
        Assert.Equal(new[] { "A:exit" }, w.Move(2, 0));

        a.Transform.LocalPosition = new Vector3(2, 0, 0); // moves under the still pointer
        Assert.Equal(new[] { "A:enter" }, w.Frame());
        a.Transform.LocalPosition = new Vector3(-2, 0, 0);
        Assert.Equal(new[] { "A:exit" }, w.Frame());
        a.Transform.LocalPosition = new Vector3(2, 0, 0);
        w.Frame();
        a.GameObject.SetActive(false);
        Assert.Empty(w.Frame()); // an inactive object's handlers are not running
        Assert.Null(w.Rt.Input.HoveredArea);
        a.GameObject.SetActive(true);
        Assert.Equal(new[] { "A:enter" }, w.Frame());
    }

    [Fact]
    public void Each_finger_keeps_its_own_press()
    {
        var w = new TouchWorld();
        w.Area("A", -2, 0);
        w.Area("B", 2, 0);
        Assert.Equal(new[] { "A:down", "A:enter" }, w.Down(-2, 0, finger: 0));
        Assert.Equal(new[] { "B:down", "A:exit", "B:enter" }, w.Down(2, 0, finger: 1));
        Assert.Equal(2, w.Rt.Input.TouchCount);
        Assert.Equal(new[] { "B:up", "B:upSame" }, w.Up(2, 0, finger: 1));
        Assert.Equal(1, w.Rt.Input.TouchCount);
        // Hover follows the latest pointer, so it comes back to A only with A's own release.
        Assert.Equal(new[] { "A:up", "A:upSame", "B:exit", "A:enter" }, w.Up(-2, 0, finger: 0));
    }

    [Fact]
    public void A_cancelled_press_is_not_a_release()
    {
        var w = new TouchWorld();
        w.Area("A", 0, 0);
        w.Down(0, 0);
        w.Rt.Input.Enabled = false; // the window lost focus
        Assert.Equal(new[] { "A:cancel" }, w.Frame());
        Assert.Equal(0, w.Rt.Input.TouchCount);
    }

    [Fact]
    public void Without_a_camera_nothing_is_hit_until_one_appears()
    {
        var w = new TouchWorld(camera: false);
        w.Area("A", 0, 0);
        Assert.Empty(w.Down(0, 0));
        Assert.Empty(w.Up(0, 0));
        w.AddCamera();
        Assert.Equal(new[] { "A:enter" }, w.Frame()); // the pointer was left over A
        Assert.Equal(new[] { "A:down" }, w.Down(0, 0));
    }

    [Fact]
    public void Picking_on_a_crowded_board_agrees_with_a_plain_scan()
    {
        var w = new TouchWorld();
        var rnd = new Random(3);
        var areas = new List<TouchArea2D>();
        for (int i = 0; i < 400; i++)
        {
            var a = w.Area("t" + i, (float)rnd.NextDouble() * 12 - 6, (float)rnd.NextDouble() * 14 - 7, rnd.Next(0, 8), 0.6f + (float)rnd.NextDouble());
            if (i % 7 == 0) a.Enabled = false;
            areas.Add(a);
        }
        for (int round = 0; round < 5; round++)
        {
            foreach (var a in areas.Where(_ => rnd.Next(4) == 0))
                a.Transform.LocalPosition = new Vector3((float)rnd.NextDouble() * 12 - 6, (float)rnd.NextDouble() * 14 - 7, a.Transform.LocalPosition.Z);
            for (int k = 0; k < 200; k++)
            {
                var p = new Vector2((float)rnd.NextDouble() * 14 - 7, (float)rnd.NextDouble() * 16 - 8);
                TouchArea2D? expected = null;
                for (int i = 0; i < areas.Count; i++)
                {
                    var a = areas[i];
                    var box = a.ComputeWorldBox();
                    if (!a.Enabled || p.X < box.X || p.X > box.XMax || p.Y < box.Y || p.Y > box.YMax) continue;
                    if (expected == null || a.Transform.Position.Z <= expected.Transform.Position.Z) expected = a;
                }
                Assert.Same(expected, w.Rt.Physics.PickTouchArea(p));
            }
        }
    }
}
