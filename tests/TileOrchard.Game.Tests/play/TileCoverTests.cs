using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>Covering, touches through the pointer, and tiles that come back or change while they move.</summary>
[Collection(StaticGameState.Name)]
public sealed class TileCoverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// board and disposes it afterwards.
    /// </summary>
    private readonly BoardFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>One tile of floor 0 under two tiles of floor 1 that sit half a cell to either side of it.</summary>
    private static LevelFile Bridge(float scale = 1f)
    {
        // The upper row fills cells -1 and 0, and the 0.6 shift moves both half a cell right.
        // Their seam therefore lies over the middle of the lower tile, and both overlap it.
        var level = Level(new[] { 1 }, Floor(0, 0, "#"), Floor(-1, 0, new Vector2(0.6f, 0), "##"));
        level.board.scale = scale;
        return level;
    }

    /// <summary>
    /// These look the tile up by floor and home cell on each use, so they need a level in play.
    /// They still find a tile that has gone to the bar, which the undo tests rely on.
    /// </summary>
    private ItemTile Lower => _g.At(0, 0, 0);
    private ItemTile UpperLeft => _g.At(1, -1, 0);
    private ItemTile UpperRight => _g.At(1, 0, 0);

    /// <summary>
    /// Count, touch and shade are checked together, because a tile that looks shaded but answers a
    /// tap, or the reverse, would mislead the player.
    /// </summary>
    private static void AssertCovered(ItemTile tile, int count)
    {
        Assert.Equal(count, tile.itemTileCheckCollision.countCollision);
        Assert.False(tile.GetTouch_Avaiable());
        Assert.True(tile.shadow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The collision count is not checked here; tests that care about it assert it separately.
    /// </summary>
    private static void AssertUncovered(ItemTile tile)
    {
        Assert.True(tile.GetTouch_Avaiable());
        Assert.False(tile.shadow.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tile_under_two_stays_covered_until_both_leave_and_wakes_0_1_s_after_the_second()
    {
        // Level 7 is outside the tutorial levels 1 to 4, so no tutorial holds the takes back.
        _g.Play(7, Bridge());
        AssertCovered(Lower, 2);
        AssertUncovered(UpperLeft);
        AssertUncovered(UpperRight);
        // Two top floor tiles side by side never cover each other.
        Assert.Equal(0, UpperLeft.itemTileCheckCollision.countCollision);

        // Takes the tile without the pointer. Half a second is well past the 0.1 s wait, so a
        // lower tile that woke after losing only one of its two covers would be caught.
        UpperLeft.SetTouchItemTile();
        _g.Step(0.5);
        AssertCovered(Lower, 1);

        UpperRight.SetTouchItemTile();
        // Time is measured from the second take. At 0.05 s the tile must still be shut; it may
        // open from 0.1 s, with up to two frames allowed for the physics step and the polling.
        double left = _g.Now;
        _g.Step(0.05);
        Assert.False(Lower.GetTouch_Avaiable());
        Assert.True(_g.Run(() => Lower.GetTouch_Avaiable(), 0.5));
        // The wait starts at the physics step after the take.
        Assert.InRange(_g.Now - left, 0.1, 0.1 + 2 * Frame + 1e-6);
        AssertUncovered(Lower);
        // The shade's strength was set for its floor: two floors down from the top adds one step.
        Assert.Equal(0.2f + 0.065f, Lower.shadow.Color.A, 3);
    }

    [Fact]
    public void A_cover_during_the_wait_stops_it_and_the_wait_given_back_wakes_only_its_next_tile()
    {
        // The waits are the board's and lent out: one stopped by a cover must not wake the tile it left.
        _g.Play(7, Bridge());
        // The order matters: the lower tile's wait is started and stopped first, so the upper
        // tile's wait can be the same one lent out again. A leftover link to the lower tile would
        // then wake it although two tiles still lie on it.
        Lower.StartUncover();
        Lower.OnCovered();
        UpperLeft.OnCovered();
        UpperLeft.StartUncover();
        _g.Step(0.05);
        Assert.False(UpperLeft.GetTouch_Avaiable());

        // 0.25 s have now passed since the wait began, so it is over for the upper left tile. The
        // lower count is still 2, so starting and stopping the wait has left it unchanged.
        _g.Step(0.2);
        AssertCovered(Lower, 2);
        AssertUncovered(UpperLeft);
        AssertUncovered(UpperRight);
    }

    /// <summary>
    /// Offsets are from the lower tile's middle, under the seam: x = 0.1 falls on the upper right
    /// tile and x = -0.1 on the upper left. A null lift point means the finger lifts where it went
    /// down.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, bool, string?> Touches => new()
    {
        // where the finger goes down (offset from the lower tile's middle), where it is lifted,
        // whether a mouse rested there before the press, which tile is taken
        { "on the overlap the higher tile answers", new Vector2(0.1f, 0), null, false, "upper right" },
        { "a covered tile gets nothing", new Vector2(-0.1f, 0.3f), null, false, "upper left" },
        { "sliding off a hovered tile drops the press", new Vector2(0.6f, 0), new Vector2(4f, 4f), false, null },
        // A pointer that arrived with no button held never lifted the tile, so leaving it keeps the press.
        { "released elsewhere, never hovered, still takes", new Vector2(0.6f, 0), new Vector2(4f, 4f), true, "upper right" },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Touches_go_through_the_camera_to_the_nearest_uncovered_tile(string why, Vector2 down, Vector2? up, bool mouseOverFirst, string? taken)
    {
        _g.Play(7, Bridge());
        var names = new Dictionary<string, ItemTile> { ["upper left"] = UpperLeft, ["upper right"] = UpperRight };
        if (mouseOverFirst)
        {
            _g.Host.PointerMove(_g.ScreenPoint(Lower, down));
            _g.Step(Frame);
            // Still being in the floor layer shows that a pointer moving without a button has not
            // started a hover, which the last row depends on.
            Assert.True(names.Values.All(t => t.SortingLayerName == "Floor2"), why);
        }

        _g.Tap(_g.ScreenPoint(Lower, down), up is Vector2 u ? _g.ScreenPoint(Lower, u) : null);

        var inBar = _g.Board.listItemSlots.Select(p => p.itemTile).ToList();
        if (taken == null) Assert.True(inBar.Count == 0, why);
        else Assert.True(inBar.SequenceEqual(new[] { names[taken] }), why);
        Assert.Equal(ITEMTILE_STATE.FLOOR, Lower.itemTileState);
        Assert.Equal(0, _g.Host.Runtime.Input.TouchCount);
    }

    [Fact]
    public void A_finger_sliding_onto_a_tile_lifts_it_and_lifting_the_finger_there_puts_it_back_untaken()
    {
        _g.Play(7, Bridge());
        var tile = UpperRight;

        _g.Host.PointerDown(_g.ScreenPoint(Lower, new Vector2(3f, -1.5f)));
        _g.Step(Frame);
        _g.Host.PointerMove(_g.ScreenPoint(tile));
        _g.Step(0.2);
        Assert.Equal("Hover", tile.SortingLayerName);
        Assert.Equal(400, tile.SortingOrder); // hovering keeps the floor order
        Assert.Equal(1.1f, tile.objGroup.LocalScale.X, 3);

        // The press began elsewhere: lifting the finger over the tile takes nothing and drops the hover.
        _g.Host.PointerUp(_g.ScreenPoint(tile));
        _g.Step(0.2);
        Assert.Empty(_g.Board.listItemSlots);
        Assert.Equal("Floor2", tile.SortingLayerName);
        // The pointer still rests on the free tile: it keeps the mouse's slight lift, not the held one.
        Assert.True(tile.IsPointerLifted);
        Assert.Equal(ItemTile.POINTER_LIFT, tile.objGroup.LocalScale.X, 3);
        _g.Host.PointerMove(_g.ScreenPoint(Lower, new Vector2(3f, -1.5f)));
        _g.Step(0.2);
        Assert.Equal(1f, tile.objGroup.LocalScale.X, 3);
    }

    [Theory]
    [InlineData("paused", 7, false)]
    [InlineData("undo tutorial on screen", 2, false)]
    [InlineData("suggest tutorial on screen", 3, false)]
    [InlineData("shuffle tutorial on screen", 4, false)]
    [InlineData("undo tutorial due, put aside for the cash-out guide", 2, true)]
    public void Takes_wait_for_play_and_for_the_booster_tutorials(string situation, int level, bool takes)
    {
        // Zero marks the tutorial as still due. It is stored before the level starts, so the level
        // begins with it unfinished.
        if (level is >= 2 and <= 4) Config.Preferences.SetInt("tut_" + level, 0);
        _g.Play(level, Flat(2));
        if (situation == "paused") GameData.GameState.Value = GameData.GAME_STATE.PAUSE;
        if (situation.EndsWith("on screen", StringComparison.Ordinal))
        {
            isShowTut2 = level == 2;
            isShowTut3 = level == 3;
            isShowTut4 = level == 4;
        }
        if (situation.EndsWith("cash-out guide", StringComparison.Ordinal)) GamePlayManager.instance!.HideTutsByWithdraw();
        var tile = _g.OnBoard.First();

        _g.Tap(tile);

        // A refused tap must be silent as well as leave the bar empty, so the click sound is
        // counted along with the tiles.
        Assert.Equal(takes ? 1 : 0, _g.Board.listItemSlots.Count);
        Assert.Equal(takes ? 1 : 0, _g.CountSound("block_click"));
    }

    [Fact]
    public void A_full_bar_refuses_a_tap_and_the_tile_stays_touchable()
    {
        _g.Play(7, Flat(8));
        // Three pairs and a single fill all seven places without making a triple, so nothing
        // clears and the bar stays full.
        _g.TakeQuick("AABBCCD");
        var e = _g.Free(5);

        _g.Tap(e);

        // The log line proves the tap reached the tile and was refused there; the checks below
        // would also pass if the tap had simply missed.
        Assert.Contains("Chua the chuyen xuong slot", _g.Host.LogLines);
        Assert.Equal(7, _g.Board.listItemSlots.Count);
        Assert.Equal(ITEMTILE_STATE.FLOOR, e.itemTileState);
        Assert.True(e.GetTouch_Avaiable());
        Assert.Same(_g.Board.listFloors[0], e.Transform.Parent);
        Assert.StartsWith("Floor", e.SortingLayerName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_covered_tile_brought_back_by_undo_counts_the_tiles_above_it_again(bool now)
    {
        _g.Play(7, Bridge());
        Lower.SetItemTileSuggest(); // the suggest booster may take a covered tile
        _g.Step(0.5);
        Assert.Equal(ITEMTILE_STATE.SLOT, Lower.itemTileState);

        _g.UndoByHand(Lower, now);
        _g.Step(0.5);

        Assert.Equal(ITEMTILE_STATE.FLOOR, Lower.itemTileState);
        Assert.Equal(Lower.CellPosition, Lower.Transform.LocalPosition);
        AssertCovered(Lower, 2);
        UpperLeft.SetTouchItemTile();
        UpperRight.SetTouchItemTile();
        Assert.True(_g.Run(() => Lower.GetTouch_Avaiable(), 0.5));
        // Were the old count of 2 kept and the two covers added again, 4 less 2 would leave 2 here
        // and the tile would never open.
        Assert.Equal(0, Lower.itemTileCheckCollision.countCollision);
    }

    [Fact]
    public void A_tile_that_comes_back_covers_the_tile_below_in_the_same_frame()
    {
        _g.Play(7, Bridge());
        UpperLeft.SetTouchItemTile();
        UpperRight.SetTouchItemTile();
        Assert.True(_g.Run(() => Lower.GetTouch_Avaiable(), 1));
        _g.Step(0.5);

        _g.UndoByHand(UpperRight, now: true);

        // No frame has run: a tap in the next frame's input must not reach the tile below.
        Assert.False(Lower.GetTouch_Avaiable());
        // Once physics has run, the returned tile must count once, not a second time on top of the
        // immediate cover.
        _g.Step(0.2);
        AssertCovered(Lower, 1);
        AssertUncovered(UpperRight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tiles_brought_back_together_in_one_frame_cover_each_other_at_once(bool lowerFirst)
    {
        _g.Play(7, Bridge());
        UpperLeft.SetTouchItemTile();
        UpperRight.SetTouchItemTile();
        // The lower tile is still covered at this moment, so it goes by the suggest take, which
        // covering does not stop.
        Lower.SetItemTileSuggest();
        _g.Step(5 * Frame);

        // What a revive does: every tile of the bar back to its cell at once.
        var order = lowerFirst ? new[] { Lower, UpperLeft, UpperRight } : new[] { UpperLeft, UpperRight, Lower };
        // No frame runs between the undos, so each returning tile has to take account of those
        // already back, whichever comes first.
        foreach (var t in order) _g.UndoByHand(t, now: true);

        Assert.False(Lower.GetTouch_Avaiable());
        Assert.True(UpperLeft.GetTouch_Avaiable() && UpperRight.GetTouch_Avaiable());
        _g.Step(0.5);
        AssertCovered(Lower, 2);
        AssertUncovered(UpperLeft);
        AssertUncovered(UpperRight);
        Assert.Empty(_g.Board.listItemSlots);
        // No landing sound means that all three were called back before they reached the bar.
        Assert.Equal(0, _g.CountSound("blockMoveFinish"));
    }

    /// <summary>
    /// The bar shows tiles at size 1, so on a 0.8 board a tile must change size both ways. At scale
    /// 1 a missed conversion would go unnoticed.
    /// </summary>
    public static TheoryData<string, float> InFlight => new()
    {
        { "undo", 1f }, { "undo now", 1f }, { "undo", 0.8f }, { "undo now", 0.8f }, { "shuffle then take", 0.8f },
    };

    [Theory]
    [MemberData(nameof(InFlight))]
    public void Changes_during_a_flight_leave_the_tile_whole(string change, float boardScale)
    {
        _g.Play(7, Bridge(boardScale));
        var tile = UpperLeft;
        var other = BoardTemplates.SharedItem(2);
        int landings = 0;

        if (change == "shuffle then take")
        {
            tile.SetItemTile_Shuffle(other);
            _g.Step(3 * Frame);
            tile.SetTouchItemTile();
            _g.Step(0.5);
            Assert.Equal(1f, tile.Transform.LossyScale.X, 3); // the bar's own size
            Assert.Equal(ITEMTILE_STATE.SLOT, tile.itemTileState);
            Assert.Equal("Move", tile.SortingLayerName);
            Assert.Same(GameSprites.TileSprite(ITEM_TYPE.ITEM_2), tile.icon.Sprite);
            landings = 1;
        }
        else
        {
            tile.SetTouchItemTile();
            _g.Step(5 * Frame);
            _g.UndoByHand(tile, now: change == "undo now");
            _g.Step(0.5);
            Assert.Equal(ITEMTILE_STATE.FLOOR, tile.itemTileState);
            Assert.Same(_g.Board.listFloors[1], tile.Transform.Parent);
            Assert.Equal(tile.CellPosition, tile.Transform.LocalPosition);
            // Back to the board's own size (a small board like this one has grown to fill its room).
            Assert.Equal(_g.Board.board.LossyScale.X, tile.Transform.LossyScale.X, 3);
            Assert.Equal("Floor2", tile.SortingLayerName);
            Assert.Equal(400 - 1, tile.SortingOrder);
            AssertUncovered(tile);
            Assert.True(tile.itemTileCheckCollision.GameObject.ActiveSelf);
            Assert.Empty(_g.Board.listItemSlots);
            AssertCovered(Lower, 2);
        }
        Assert.Equal(Vector3.One, tile.objGroup.LocalScale);
        Assert.Equal(0f, tile.objGroup.LocalRotation, 3);
        Assert.Equal(landings, _g.CountSound("blockMoveFinish"));
    }

    [Fact]
    public void Shuffle_changes_only_the_picture_of_a_covered_tile()
    {
        _g.Play(7, Bridge());
        Lower.SetItemTile_Shuffle(BoardTemplates.SharedItem(3));
        _g.Step(0.5);

        AssertCovered(Lower, 2);
        Assert.Equal(ITEMTILE_STATE.FLOOR, Lower.itemTileState);
        Assert.Equal("Floor1", Lower.SortingLayerName);
        Assert.Same(GameSprites.TileSprite(ITEM_TYPE.ITEM_3), Lower.icon.Sprite);
        Assert.Equal(Vector3.One, Lower.objGroup.LocalScale);
    }
}
