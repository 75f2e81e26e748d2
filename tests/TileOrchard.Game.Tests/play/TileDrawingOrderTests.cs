using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>
/// Which sorting layer and order a tile's pictures draw in as it lies, lifts, flies and comes back, the
/// strength of its shade per floor, and the layer list those names rely on.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class TileDrawingOrderTests : IDisposable
{
    private readonly BoardFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>Three floors side by side (nothing covers anything): three cells each, two cells apart in y.</summary>
    private static LevelFile Terraces() =>
        Level(new[] { 1, 2, 3 }, Floor(-1, 0, "###"), Floor(-1, 2, "###"), Floor(-1, 4, "###"));

    private static int FloorOrder(ItemTile t) => t.posTile.x - 20 * t.posTile.y + 400;

    /// <summary>Face, picture and shade always share one layer and one order.</summary>
    private static void AssertDrawnIn(ItemTile tile, string layer, int order, string when)
    {
        foreach (var sr in new[] { tile.bg, tile.icon, tile.shadow })
            Assert.True(sr.SortingLayerName == layer && sr.SortingOrder == order,
                $"{when}: {sr.GameObject.Name} in {sr.SortingLayerName}/{sr.SortingOrder}, expected {layer}/{order}");
    }

    [Theory]
    [InlineData(false, "Floor2", "Hover", "Move")]
    [InlineData(true, "Tut", "TutHover", "TutMove")]
    public void A_tile_draws_in_its_floor_lifts_into_hover_flies_in_move_and_lands_back(bool tutorial, string board, string hover, string move)
    {
        _g.Play(7, Terraces());
        var tile = _g.At(1, 1, 2);
        var first = _g.At(0, 0, 0);
        if (tutorial) tile.SetItemTileTut();
        AssertDrawnIn(tile, board, 361, "on the board");
        Assert.Equal(361, FloorOrder(tile));

        // A finger pressed beside the board slides onto the tile and off again.
        _g.Host.PointerDown(_g.ScreenPoint(tile, new Vector2(3f, -1f)));
        _g.Step(Frame);
        _g.Host.PointerMove(_g.ScreenPoint(tile));
        _g.Step(0.2);
        AssertDrawnIn(tile, hover, 361, "hovered");
        _g.Host.PointerMove(_g.ScreenPoint(tile, new Vector2(3f, -1f)));
        _g.Step(0.2);
        AssertDrawnIn(tile, board, 361, "after the finger left");
        _g.Host.PointerUp(_g.ScreenPoint(tile, new Vector2(3f, -1f)));
        _g.Step(0.2);

        // In the bar the order is ten times the place.
        first.SetTouchItemTile();
        tile.SetTouchItemTile();
        AssertDrawnIn(tile, move, 10, "flying to the second place");
        _g.Step(0.5);
        Assert.Equal(ITEMTILE_STATE.SLOT, tile.itemTileState);
        AssertDrawnIn(tile, move, 10, "in the second place");
        AssertDrawnIn(first, "Move", 0, "in the first place");

        _g.UndoByHand(tile, now: false);
        _g.Step(Frame);
        AssertDrawnIn(tile, move, 0, "flying back");
        _g.Step(0.4);
        Assert.Equal(ITEMTILE_STATE.FLOOR, tile.itemTileState);
        AssertDrawnIn(tile, board, 361, "landed");
        _g.UndoByHand(first, now: true);
        AssertDrawnIn(first, "Floor1", FloorOrder(first), "landed at once");
    }

    [Fact]
    public void The_shade_is_lightest_on_the_top_floor_and_darker_by_a_step_per_floor_down()
    {
        _g.Play(7, Terraces());
        float[] expected = { 0.2f + 2 * 0.065f, 0.2f + 0.065f, 0.2f };
        for (int f = 0; f < 3; f++)
            Assert.All(_g.Board.AllTiles.Where(t => t.floorIndex == f), t => Assert.Equal(expected[f], t.shadow.Color.A, 4));

        // Coming back and changing picture keep the floor's strength.
        var low = _g.At(0, -1, 0);
        low.SetTouchItemTile();
        _g.Step(0.5);
        _g.UndoByHand(low, now: false);
        low.SetItemTile_Shuffle(BoardTemplates.SharedItem(2));
        _g.Step(0.5);
        Assert.Equal(expected[0], low.shadow.Color.A, 4);
        AssertDrawnIn(low, "Floor1", FloorOrder(low), "after undo and shuffle");
    }

    [Fact]
    public void On_one_floor_a_tile_lower_and_further_right_is_drawn_over_its_neighbours()
    {
        _g.Play(7, Level(new[] { 1, 2, 3 }, Floor(-1, -1, "###", "###", "###")));
        _g.Rt.Render(_g.Host.Renderer);
        var drawn = new List<IRenderable>();
        _g.Rt.Rendering.GetDrawOrder(drawn);
        int Pos(int x, int y) => drawn.IndexOf(_g.At(0, x, y).icon);

        Assert.True(Pos(0, 0) < Pos(1, 0), "right over left");
        Assert.True(Pos(0, 1) < Pos(0, 0), "lower over higher");
        // One row further down outweighs any step to the side.
        Assert.True(Pos(1, 1) < Pos(-1, 0));
        // The face lies under the picture, and the shade over both.
        var t = _g.At(0, 0, 0);
        t.SetShadow_Avaiable(true);
        _g.Rt.Render(_g.Host.Renderer);
        _g.Rt.Rendering.GetDrawOrder(drawn);
        Assert.True(drawn.IndexOf(t.bg) < drawn.IndexOf(t.icon) && drawn.IndexOf(t.icon) < drawn.IndexOf(t.shadow));
    }

    [Fact]
    public void The_layer_list_stacks_floors_hover_bar_and_tutorial_layers_as_the_board_needs()
    {
        int Id(string name)
        {
            Assert.True(SortingLayers.Exists(name), $"no layer {name}");
            return SortingLayers.IdOf(name);
        }

        // Every floor a level may have, each over the one below.
        for (int n = 2; n <= LevelValidator.MAX_FLOORS; n++)
            Assert.True(Id("Floor" + n) > Id("Floor" + (n - 1)), $"Floor{n} over Floor{n - 1}");
        Assert.True(Id("Floor1") > Id("Background"));
        Assert.True(Id("Hover") > Id("Floor" + LevelValidator.MAX_FLOORS), "a lifted tile over every floor");
        // A flying or parked tile over the board and the bar, in and after the first tutorial.
        Assert.True(Id("Move") > Id("Hover") && Id("Move") > Id(GameLevelManager.SLOT_BG_LAYER));
        Assert.True(Id("TutMove") > Id("TutUI"), "a tutorial tile over the bar lifted for the tutorial");
        foreach (var tut in new[] { "Tut", "TutHover", "TutMove" })
            Assert.True(Id(tut) > Id("TutOverlay"), $"{tut} over the tutorial's veil");
        Assert.True(Id("TutHover") > Id("Tut"), "a lifted tutorial tile over its neighbours");
    }
}
