/*
 * Drives the boosters by calling the board's own methods, without buttons or counts, and checks
 * where the tiles end up. Each test gets a new BoosterBoard, moves tiles to the bar with
 * TakeIntoBar or SetItemTileSuggest, calls an undo, shuffle or revive, and steps the host by game
 * time before it reads positions that are animated. The bar list (grouped by item) and the history
 * list (in order of taking) are checked separately, since undo follows the history.
 */
using System.Numerics;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>Undo, undo all, shuffle and revive on the fixture board (see <see cref="BoosterBoard"/>).</summary>
[Collection(StaticGameState.Name)]
public class BoosterTests : StaticGameStateTest
{
    private readonly BoosterBoard _b;

    // Built in the body: field initialisers would run before the base class resets the statics.
    public BoosterTests() => _b = new BoosterBoard();

    /// <summary>
    /// Stays null except in the scaled-board test, so Dispose has to use the null-conditional call.
    /// </summary>
    private BoosterBoard _scaled = null!;

    /// <summary>
    /// Releases the boards before the base class cleans up, the reverse of the order of
    /// construction.
    /// </summary>
    public override void Dispose()
    {
        _b.Dispose();
        _scaled?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Compares exactly, so any return flight must have ended before the call. Position and scale
    /// are local, which keeps the board's own scale out of it. Layer names count from one: a tile
    /// with floorIndex 0 belongs on "Floor1".
    /// </summary>
    private void AssertLyingAtItsCell(int i)
    {
        var tile = _b.Tiles[i];
        Assert.True(_b.OnBoard(i), $"tile {i} is not on its floor");
        Assert.Equal(ITEMTILE_STATE.FLOOR, tile.itemTileState);
        Assert.Equal(tile.CellPosition, tile.Transform.LocalPosition);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale);
        Assert.Equal("Floor" + (tile.floorIndex + 1), tile.SortingLayerName);
    }

    [Fact]
    public void Undo_returns_the_most_recent_tile_first_and_the_bar_closes_up()
    {
        // 4 and 6 share an item, so the bar reads 4 6 5 while the history reads 4 5 6.
        _b.SetItems("4:1 5:2 6:1");
        _b.TakeIntoBar(4, 5, 6);
        Assert.Equal(new[] { 4, 6, 5 }, _b.Bar);
        Assert.Equal(new[] { 4, 5, 6 }, _b.History);

        _b.Board.SetUndo();
        Assert.Equal(new[] { 4, 5 }, _b.Bar);
        Assert.Equal(new[] { 4, 5 }, _b.History);
        // Filtering to indices below 18 leaves floor 0 only. A returned tile is added as the last
        // child of its floor, not at its old place among its siblings.
        Assert.Equal(6, _b.BoardOrder().Where(i => i < 18).Last()); // last of its floor in board order
        _b.Host.Step(0.3);
        AssertLyingAtItsCell(6);
        Assert.True(_b.Tiles[6].GetTouch_Avaiable());
        // Tile 5 stood third in the bar; with 6 gone from the middle, its place must have slid to
        // position 1.
        Assert.Equal(ItemTileSlot.PlacePosition(1), _b.Board.listItemSlots[1].Transform.LocalPosition);

        _b.Board.SetUndo();
        _b.Host.Step(0.3);
        Assert.Equal(new[] { 4 }, _b.Bar);
        AssertLyingAtItsCell(5);

        _b.Board.SetUndo();
        _b.Host.Step(0.3);
        Assert.False(_b.Board.CheckUndoAvaiable());
        Assert.Equal(new[] { 6, 5, 4 }, _b.BoardOrder().Where(i => i < 18).TakeLast(3));
        _b.Board.SetUndo(); // nothing left to undo
        Assert.Empty(_b.Bar);
    }

    [Fact]
    public void An_undone_tile_covers_again_what_it_covered()
    {
        // 18 alone covers 0 and 9; 1 and 10 lie also under 19.
        _b.TakeIntoBar(18);
        Assert.True(_b.Tiles[0].GetTouch_Avaiable() && _b.Tiles[9].GetTouch_Avaiable());
        Assert.False(_b.Tiles[1].GetTouch_Avaiable());

        _b.Board.SetUndo();
        _b.Host.Step(0.3);

        AssertLyingAtItsCell(18);
        Assert.True(_b.Tiles[18].GetTouch_Avaiable());
        foreach (var i in new[] { 0, 9 })
        {
            Assert.False(_b.Tiles[i].GetTouch_Avaiable());
            Assert.True(_b.Tiles[i].shadow.GameObject.ActiveSelf);
            // Exactly 1 means the cover was taken off when 18 left and counted once on its return;
            // a stale or doubled contact would give 2.
            Assert.Equal(1, _b.Tiles[i].itemTileCheckCollision.countCollision);
        }
    }

    [Fact]
    public void A_covered_tile_that_comes_back_is_recounted_and_uncovers_when_both_covers_leave()
    {
        _b.TakeIntoBar(1); // the suggest may take a covered tile
        _b.Board.SetUndo();
        _b.Host.Step(0.3);
        AssertLyingAtItsCell(1);
        // Tiles 18 and 19 both lie over tile 1, so its count is rebuilt to 2. Taking 18 leaves one
        // cover, and only taking 19 frees the tile and hides its shadow.
        Assert.Equal(2, _b.Tiles[1].itemTileCheckCollision.countCollision);
        Assert.False(_b.Tiles[1].GetTouch_Avaiable());

        _b.TakeIntoBar(18);
        Assert.False(_b.Tiles[1].GetTouch_Avaiable());
        _b.TakeIntoBar(19);
        Assert.True(_b.Tiles[1].GetTouch_Avaiable());
        Assert.False(_b.Tiles[1].shadow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At 0.1 s the tile is still in flight, yet it can already be undone. The one-second wait
    /// afterwards would expose a flight left running, because it would pull the tile off its cell.
    /// </summary>
    [Fact]
    public void Undo_of_a_tile_still_flying_to_the_bar_stops_the_flight()
    {
        _b.Tiles[4].SetItemTileSuggest();
        _b.Host.Step(0.1);

        _b.Board.SetUndo();
        _b.Host.Step(1);

        Assert.Empty(_b.Bar);
        AssertLyingAtItsCell(4);
        Assert.True(_b.Tiles[4].GetTouch_Avaiable());
    }

    [Fact]
    public void Undo_all_puts_every_bar_tile_back_at_once()
    {
        _b.SetItems("4:1 5:2 6:1 13:3 14:4");
        _b.TakeIntoBar(4, 5, 6, 18);
        _b.Tiles[14].SetItemTileSuggest(); // one still in flight
        _b.Host.Step(0.1);

        _b.Board.SetUndoAll();

        Assert.Empty(_b.Bar);
        Assert.Empty(_b.History);
        // Checked with no step after SetUndoAll: unlike SetUndo, the tiles are at their cells
        // immediately, including 14, which was in mid-flight.
        foreach (var i in new[] { 4, 5, 6, 18, 14 }) AssertLyingAtItsCell(i);
        // The floor 0 tiles come back latest first. Tile 18 is filtered out because it returns to
        // floor 1.
        Assert.Equal(new[] { 14, 6, 5, 4 }, _b.BoardOrder().Where(i => i < 18).TakeLast(4));
        _b.Host.Step(1);
        foreach (var i in new[] { 0, 9 }) Assert.False(_b.Tiles[i].GetTouch_Avaiable());
        Assert.Equal(21, _b.Board.listFloors.Sum(f => f.ChildCount));
    }

    /// <summary>
    /// A bar tile has world size 1. Put back under a parent scaled 1.25 with that size kept, it
    /// would have local scale 0.8; it must return to local 1, which is 1.25 in the world.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_scaled_board_a_returned_tile_takes_its_cell_size_again(bool all)
    {
        _scaled = new BoosterBoard(1.25f);
        var tile = _scaled.Tiles[4];
        _scaled.TakeIntoBar(4);
        Assert.Equal(1f, tile.Transform.LossyScale.X, 3); // the bar's size

        if (all) _scaled.Board.SetUndoAll(); else _scaled.Board.SetUndo();
        _scaled.Host.Step(0.3);

        Assert.Equal(tile.CellPosition, tile.Transform.LocalPosition);
        Assert.Equal(1f, tile.Transform.LocalScale.X, 3);
        Assert.Equal(1.25f, tile.Transform.LossyScale.X, 3);
        Assert.Equal(ITEMTILE_STATE.FLOOR, tile.itemTileState);
    }

    [Fact]
    public void A_cleared_triple_cannot_be_undone()
    {
        _b.SetItems("4:1 5:1 6:1 7:2");
        _b.TakeIntoBar(7, 4, 5, 6);
        Assert.Equal(new[] { 7 }, _b.Bar);

        // The first undo returns 7, the only tile left in the history. The second finds nothing,
        // and must not bring back the cleared 4, 5 or 6.
        _b.Board.SetUndo();
        _b.Board.SetUndo();
        _b.Host.Step(0.5);

        Assert.Empty(_b.Bar);
        Assert.True(_b.OnBoard(7));
        Assert.False(_b.OnBoard(4) || _b.OnBoard(5) || _b.OnBoard(6));
    }

    [Fact]
    public void Shuffle_deals_the_board_items_anew_and_changes_only_the_pictures()
    {
        _b.TakeIntoBar(4, 5);
        var barItems = _b.Board.listItemSlots.Select(p => p.itemTile.itemData).ToList();
        var onBoard = _b.BoardOrder();
        // Sorted type numbers joined as text, so types 2, 1, 2 give "1,2,2" whichever tiles hold
        // them.
        string Multiset(IEnumerable<int> tiles) => string.Join(",", tiles.Select(i => (int)_b.Tiles[i].itemData.itemType).Order());
        var before = Multiset(onBoard);
        var items = onBoard.Select(i => _b.Tiles[i].itemData).ToList();
        var touch = onBoard.Select(i => _b.Tiles[i].GetTouch_Avaiable()).ToList();

        _b.Board.SetShuffle();
        _b.Host.Step(0.4);

        Assert.Equal(onBoard, _b.Board.listShuffle_ItemTiles.Select(_b.IndexOf));
        Assert.Equal(before, Multiset(onBoard));
        // The same items in a different arrangement: at least one tile must have changed its item,
        // while touch state, shadows and cells stay put.
        Assert.NotEqual(items, onBoard.Select(i => _b.Tiles[i].itemData));
        Assert.Equal(touch, onBoard.Select(i => _b.Tiles[i].GetTouch_Avaiable()));
        Assert.All(BoosterBoard.CoveredAtStart, i => Assert.True(_b.Tiles[i].shadow.GameObject.ActiveSelf));
        foreach (var i in onBoard)
        {
            AssertLyingAtItsCell(i);
            // The icon must follow the new item data, or the player would see one item and take
            // another.
            Assert.Same(GameSprites.TileSprite(_b.Tiles[i].itemData.itemType), _b.Tiles[i].icon.Sprite);
            Assert.NotNull(_b.Tiles[i].icon.Sprite);
        }
        Assert.Equal(barItems, _b.Board.listItemSlots.Select(p => p.itemTile.itemData));
    }

    /// <summary>
    /// Times add up from the Revive call: at 0.05 s the bar is still full, at 0.15 s the tiles are
    /// back but not shuffled, at 0.25 s the shuffle has begun. Four different items keep the bar
    /// from clearing a triple.
    /// </summary>
    [Fact]
    public void Revive_returns_the_bar_after_a_tenth_and_shuffles_a_tenth_later()
    {
        _b.SetItems("4:1 5:2 6:3 7:4");
        _b.TakeIntoBar(4, 5, 6, 7);
        var items = _b.Tiles.Select(t => t.itemData).ToList();

        _b.Board.Revive();
        _b.Host.Step(0.05);
        Assert.Equal(4, _b.Bar.Count);

        _b.Host.Step(0.1); // 0.15 s
        Assert.Empty(_b.Bar);
        foreach (var i in new[] { 4, 5, 6, 7 }) AssertLyingAtItsCell(i);
        // A null moveShuffle_Sequence shows that a tile's shuffle has not started; later it must
        // be set on all tiles, the four returned ones included.
        Assert.All(_b.Tiles, t => Assert.Null(t.moveShuffle_Sequence));
        Assert.Equal(items, _b.Tiles.Select(t => t.itemData));

        _b.Host.Step(0.1); // 0.25 s
        Assert.All(_b.Tiles, t => Assert.NotNull(t.moveShuffle_Sequence));
        Assert.NotEqual(items, _b.Tiles.Select(t => t.itemData));
    }
}
