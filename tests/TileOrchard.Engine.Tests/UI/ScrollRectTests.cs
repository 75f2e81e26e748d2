/*
 * Checks scrolling by drag, fling and wheel, the behaviour at both ends, and the clipping of a
 * long list. List builds a view with a column of button cells and runs one frame before handing
 * everything over. Content.AnchoredPosition.Y measures the scroll in canvas units, from 0 at the
 * top to content height minus view height at the bottom, while VerticalNormalizedPosition runs the
 * other way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class ScrollRectTests
{
    private const float CellHeight = 100f;
    private const float ViewHeight = 1000f;

    /// <summary>A 800 x 1000 list centred on the screen with <paramref name="rows"/> button cells.</summary>
    private static (UiKit kit, ScrollRect scroll, RectTransform content, List<string> clicks) List(int rows, ScrollMovementType type = ScrollMovementType.Elastic)
    {
        var kit = new UiKit();
        var clicks = new List<string>();
        var view = kit.Element("List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, ViewHeight));
        view.GameObject.AddComponent<Image>().Color = Color.Clear; // catches the pointer between cells
        var content = view.GameObject.CreateChild("Content").AddComponent<RectTransform>();
        // Anchored and pivoted at the top edge, so the content grows downwards and an offset of 0
        // shows row 0 at the top of the view.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, rows * CellHeight);
        for (int i = 0; i < rows; i++)
        {
            var cell = kit.Element(content.GameObject, $"Cell{i}", new Vector2(0.5f, 1), new Vector2(0, -i * CellHeight), new Vector2(780, CellHeight - 4));
            cell.GameObject.AddComponent<Image>();
            // A for loop has one variable shared by all its closures; without this copy each click
            // would report the final value of i.
            int n = i;
            cell.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add($"Cell{n}"));
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = type;
        kit.Host.Frame();
        return (kit, scroll, content, clicks);
    }

    // Screen y of the list's top edge: 960 + 500.
    private static Vector2 RowPoint(int row) => new(540, 1460 - row * CellHeight - CellHeight / 2);

    [Fact]
    public void A_tap_clicks_a_cell_but_a_drag_that_starts_on_it_scrolls_instead_and_then_glides()
    {
        var (kit, scroll, content, clicks) = List(40);
        kit.Host.TapScreen(RowPoint(2));
        Assert.Equal(new[] { "Cell2" }, clicks);

        clicks.Clear();
        kit.Drag(RowPoint(5), RowPoint(5) + new Vector2(0, 300));
        Assert.Empty(clicks);
        float atRelease = content.AnchoredPosition.Y;
        Assert.InRange(atRelease, 240f, 320f); // the drag starts where it crossed the threshold
        kit.Host.Step(0.5);
        Assert.True(content.AnchoredPosition.Y > atRelease, "content keeps gliding after a fling");
        kit.Host.Step(5);
        // Compared exactly, so the glide has to come to a full stop and not merely fade towards
        // zero.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic, true)]
    [InlineData(ScrollMovementType.Clamped, false)]
    public void Pulling_past_either_end_comes_back_to_the_end(ScrollMovementType type, bool overshootsWhileHeld)
    {
        var (kit, scroll, content, _) = List(40, type);
        // The largest offset: 40 * 100 - 1000 = 3000.
        float bottom = 40 * CellHeight - ViewHeight;

        // Past the top: drag the content down.
        kit.Host.PointerDown(RowPoint(3)); kit.Host.Frame();
        // Six steps of 60 pull 360 pixels in separate frames, so the drag begins and is then
        // followed. The elastic list may give way by at most 300 of them, the clamped one by none.
        for (int i = 1; i <= 6; i++) { kit.Host.PointerMove(RowPoint(3) - new Vector2(0, 60 * i)); kit.Host.Frame(); }
        float held = content.AnchoredPosition.Y;
        if (overshootsWhileHeld) Assert.InRange(held, -300f, -1f); else Assert.Equal(0f, held);
        kit.Host.PointerUp(RowPoint(3) - new Vector2(0, 360)); kit.Host.Frame();
        kit.Host.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);

        // Past the bottom.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(bottom, content.AnchoredPosition.Y, 0.01f);
        // Drags 600 pixels upwards from the end, the direction in which no content is left.
        kit.Drag(RowPoint(8), RowPoint(2));
        kit.Host.Step(2);
        Assert.Equal(bottom, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void The_wheel_scrolls_under_the_pointer_and_stops_at_the_ends()
    {
        var (kit, _, content, _) = List(40);
        kit.Host.PointerMove(UiKit.Center); kit.Host.Frame();
        kit.Rt.Input.FeedScroll(-2); kit.Host.Frame();
        // A feed of -2 moves the content by 160, or 80 units for each unit of wheel.
        Assert.Equal(160f, content.AnchoredPosition.Y, 0.01f);
        kit.Rt.Input.FeedScroll(-1000); kit.Host.Frame();
        Assert.Equal(40 * CellHeight - ViewHeight, content.AnchoredPosition.Y, 0.01f);
        kit.Rt.Input.FeedScroll(1000); kit.Host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);

        kit.Host.PointerMove(new Vector2(20, 20)); kit.Host.Frame(); // off the list
        // Scrolls down because the list is at its top: an upward turn would be stopped at 0 anyway
        // and prove nothing.
        kit.Rt.Input.FeedScroll(-2); kit.Host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_long_list_draws_only_the_cells_in_view_and_clips_them()
    {
        var (kit, scroll, content, _) = List(1000);
        var r = kit.Render();
        // The viewport's own image is transparent and draws nothing: only the 10 visible cells do.
        Assert.Equal(10, r.Triangles.Count);
        Assert.Single(r.Clips);
        Assert.Equal(new RectF(140, 460, 800, 1000), r.Clips[0]);

        scroll.VerticalNormalizedPosition = 0.5f;
        r = kit.Render();
        // Half of the 100000 - 1000 range is 49500, on a row boundary, so 10 rows fit; 11 allows
        // for rounding to either side.
        Assert.InRange(r.Triangles.Count, 10, 11);
        // Every clip pushed while drawing has been popped again, so nothing drawn later is cut by
        // the list.
        Assert.Equal(0, r.ClipDepth);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 0.001f);
        Assert.InRange(content.AnchoredPosition.Y, 49000f, 50000f);
    }
}
