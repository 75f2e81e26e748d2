using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class RecyclingGridTests
{
    [Fact]
    public void A_thousand_item_grid_keeps_only_the_rows_in_sight_and_taps_reach_the_item_shown()
    {
        var kit = new UiKit();
        var picked = new List<int>();
        var view = kit.Element("Levels", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1000));
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        var content = view.GameObject.CreateChild("Content").AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var grid = view.GameObject.AddComponent<RecyclingGrid>();
        grid.Columns = 4;
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(20, 0);
        grid.CreateCell = parent =>
        {
            var cell = parent.GameObject.CreateChild("Cell");
            cell.AddComponent<Image>();
            var label = cell.CreateChild("Num").AddComponent<Text>();
            label.RectTransform.Stretch();
            var button = cell.AddComponent<Button>();
            button.OnClick.AddListener(() => picked.Add(int.Parse(label.Value)));
            return cell;
        };
        grid.BindCell = (cell, index) => cell.Transform.Find("Num")!.GameObject.GetComponent<Text>()!.Value = (index + 1).ToString();
        grid.SetCount(1001);
        kit.Host.Frame();

        Assert.Equal(251 * 200f, content.Size.Y);               // ceil(1001 / 4) rows
        Assert.Equal(Enumerable.Range(0, 24), grid.VisibleCells.Keys.Order()); // rows 0..5 touch the 1000-high view
        int made = grid.CreatedCells;
        var firstShown = grid.VisibleCells.ToDictionary(kv => kv.Key, kv => kv.Value);

        scroll.VerticalNormalizedPosition = 0;                    // the far end
        kit.Host.Frame();
        Assert.Equal(1000, grid.VisibleCells.Keys.Max());
        Assert.Equal(made, grid.CreatedCells);                    // reused, not made anew
        Assert.InRange(kit.Render().Texts.Count, 17, 24);

        // The top-left cell in sight now: the view's top edge is at screen y 1460.
        int topLeft = grid.VisibleCells.Keys.Where(i => i % 4 == 0).Min();
        var point = grid.VisibleCells[topLeft].GetComponent<RectTransform>()!.ScreenCenter;
        if (point.Y > 1460) { topLeft += 4; point = grid.VisibleCells[topLeft].GetComponent<RectTransform>()!.ScreenCenter; }
        kit.Host.TapScreen(point);
        Assert.Equal(new[] { topLeft + 1 }, picked);

        // The view widens (a new screen shape): the rows already in sight are centred again, like those
        // that scroll in later, so the columns stay in line.
        view.SizeDelta = new Vector2(1000, 1000);
        kit.Host.Frame();
        float Left(int index) => grid.VisibleCells[index].GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal((1100 - 860) / 2f, Left(topLeft));   // the content is 100 wider than the view
        scroll.VerticalNormalizedPosition = 1;
        kit.Host.Frame();
        Assert.Equal((1100 - 860) / 2f, Left(0));
        // Back at the top, every item is in the cell that showed it first (its texts need no new layout).
        foreach (var (index, cell) in firstShown) Assert.Same(cell, grid.VisibleCells[index]);
    }
}
