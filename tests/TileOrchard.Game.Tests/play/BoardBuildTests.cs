/*
 * Loads hand-written levels and checks the board made from them: first the records in
 * listItemTileDatas, then the tiles in AllTiles, then their flight to the floors and the start of
 * play. Play returns with the level running, which suits the tests of the finished board; AddLevel
 * followed by LoadLevel stops right after loading, for the tests that watch the fly-in or a board
 * that does not start. The deal reads the static TileSpecCount and the tutorial reads the
 * preferences, so both must be set before the level is loaded.
 */
using System.Numerics;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>Building a board: reading the floors, dealing, creating the tiles and the fly-in.</summary>
[Collection(StaticGameState.Name)]
public sealed class BoardBuildTests : IDisposable
{
    private readonly BoardFixture _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void Records_run_floor_by_floor_bottom_row_first_and_number_the_whole_level()
    {
        // Floor 0: (1, 0), (0, 0), (0, 1); floor 1: (0, 0), (-1, 1) and (5, -2).
        var level = Level(new[] { 1, 2 },
            Floor(0, 0, "#.", "##"),
            Floor(-1, -2, "#......", ".#.....", ".......", "......#"));
        // The last string of a floor is its bottom row, and the two numbers give the cell of its
        // left end. On floor 1 the bottom row "......#" has its tile in column 6, so x = -1 + 6 =
        // 5 and y = -2; the top row is three higher, so its tile is at (-1, 1).
        _g.Play(7, level);

        var records = _g.Board.listItemTileDatas.Select(r => (r.floorIndex, r.indexOnMap, r.posTile)).ToArray();
        // The second number starts at 1 and runs on across floors: floor 0 ends with 3 and floor 1
        // begins with 4.
        Assert.Equal(new[]
        {
            (0, 1, (0, 0)), (0, 2, (1, 0)), (0, 3, (0, 1)),
            (1, 4, (5, -2)), (1, 5, (0, 0)), (1, 6, (-1, 1)),
        }, records);
        // Creation follows the records: the tile's name is its record index, its depth 800 - indexOnMap.
        var tiles = _g.Board.AllTiles;
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, tiles.Select(t => t.GameObject.Name));
        Assert.Equal(new[] { 799f, 798f, 797f, 796f, 795f, 794f }, tiles.Select(t => t.pZ));
        Assert.All(tiles, t => Assert.Same(_g.Board.listFloors[t.floorIndex], t.Transform.Parent));
    }

    /// <summary>
    /// 36 cells make 12 triples. Over 5 kinds that is two rounds and two triples more, so two kinds
    /// get 9 tiles and three get 6. With 2 special triples, 10 ordinary ones remain, one each for
    /// 10 of the 12 kinds.
    /// </summary>
    public static TheoryData<int, int, int[]> Deals => new()
    {
        // kinds, special triples, tiles per item kind (descending) with the special tiles left out
        { 12, 0, Enumerable.Repeat(3, 12).ToArray() },
        { 5, 0, new[] { 9, 9, 6, 6, 6 } },
        { 12, 2, Enumerable.Repeat(3, 10).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void A_36_cell_board_deals_triples_cycling_through_the_shuffled_kinds(int kinds, int special, int[] perKind)
    {
        // Set before Play, because the special triples are dealt while the board is being built.
        TileSpecCount.Value = special;
        var level = Level(Enumerable.Range(1, kinds).ToArray(),
            Floor(0, 0, "###", "###", "###"), Floor(0, 0, new Vector2(0.6f, 0.6f), "###", "###", "###"),
            Floor(0, 0, "###", "###", "###"), Floor(0, 0, new Vector2(0.6f, 0.6f), "###", "###", "###"));
        _g.Play(7, level);

        var items = _g.Board.listItemTileDatas.Select(r => r.itemData!).ToList();
        Assert.Equal(36, items.Count);
        var ordinary = items.Where(i => i.itemType != ITEM_TYPE.ITEM_SPEC).ToList();
        // Which kinds get the extra triple depends on the shuffle, so the group sizes are sorted
        // and compared without naming the kinds.
        Assert.Equal(perKind, ordinary.GroupBy(i => i).Select(g => g.Count()).OrderByDescending(n => n));
        // Every ordinary tile of a kind shares the one record of that kind.
        Assert.Equal(ordinary.Select(i => i.itemType).Distinct().Count(), ordinary.Distinct().Count());
        // Each special triple has a record of its own.
        var specials = items.Where(i => i.itemType == ITEM_TYPE.ITEM_SPEC).GroupBy(i => i).Select(g => g.Count()).ToArray();
        Assert.Equal(Enumerable.Repeat(3, special), specials);
        Assert.Equal(36, _g.Board.AllTiles.Count);
    }

    [Fact]
    public void A_board_of_35_cells_logs_the_error_and_never_starts()
    {
        // Five rows of seven make 35 cells, which is 11 triples and 2 cells over.
        var level = Level(new[] { 1, 2, 3 }, Floor(0, 0, "#######", "#######", "#######", "#######", "#######"));
        _g.AddLevel(7, level);
        _g.LoadLevel(7);
        // Three seconds is well past the 1.25 s that even a board of five floors needs to start,
        // so a start that was merely late would show.
        _g.Step(3);

        // The message says that the number of tiles must be a multiple of 3 and that 35 were
        // generated.
        Assert.Contains("方块总数必须是3的倍数！当前生成的方块数量是:35", _g.Host.LogLines);
        Assert.Empty(_g.Board.AllTiles);
        // The floors themselves are made before the count is refused; they just stay empty.
        Assert.All(_g.Board.listFloors, f => Assert.Equal(0, f.ChildCount));
        Assert.Equal(GAME_STATE.START, GameState.Value);
        Assert.DoesNotContain(_g.TimedSounds, s => s.Sound == "showBoard");
    }

    [Fact]
    public void Five_floors_fly_in_with_one_sound_per_floor_and_play_starts_after_1_25_s()
    {
        var level = Level(new[] { 1, 2, 3, 4, 5 },
            Floor(0, 0, "###"), Floor(0, 0, "###"), Floor(0, 0, "###"), Floor(0, 0, "###"), Floor(0, 0, "###"));
        _g.AddLevel(7, level);
        _g.LoadLevel(7);
        // LoadLevel returns with the tiles created and the clock not yet moved on, so the times
        // below are measured from here.
        double created = _g.Now;
        Assert.True(_g.Run(() => GameState.Value == GAME_STATE.PLAYING, 3));
        double started = _g.Now;
        _g.Step(1);

        var moves = listStartMoveType;
        Assert.Equal(5, moves.Count);
        // The floors go through four different ways of flying in, and the fifth floor starts again
        // with the first one.
        Assert.Equal(4, moves.Take(4).Distinct().Count());
        Assert.Equal(moves[0], moves[4]);

        var times = _g.TimedSounds.Where(s => s.Sound == "showBoard").Select(s => s.Time - created).ToArray();
        Assert.Equal(5, times.Length);
        // Floor i sounds at 0.18 + 0.2 * i seconds, so the last of five is heard at 0.98, and play
        // begins 0.27 s after it.
        var expected = new[] { 0.18, 0.38, 0.58, 0.78, 0.98 };
        for (int i = 0; i < 5; i++) Assert.InRange(times[i], expected[i], expected[i] + Frame + 1e-6);
        Assert.InRange(started - created, 1.25, 1.25 + Frame + 1e-6);
        // Every tile has landed by then, at its cell, with its probe listening.
        Assert.All(_g.Board.AllTiles, t =>
        {
            Assert.Equal(ITEMTILE_STATE.FLOOR, t.itemTileState);
            Assert.Equal(t.CellPosition, t.Transform.LocalPosition);
            Assert.True(t.itemTileCheckCollision.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void Nothing_can_be_taken_during_the_fly_in_nor_after_landing_until_play_begins()
    {
        _g.AddLevel(7, Flat(2));
        _g.LoadLevel(7);
        var tile = _g.Board.AllTiles[0];
        tile.SetTouchItemTile();
        _g.Step(0.5);
        tile.SetTouchItemTile();
        // Both touches, one at creation and one half a second into the flight, must leave the tile
        // flying to its floor.
        Assert.Equal(ITEMTILE_STATE.START_TO_FLOOR, tile.itemTileState);

        // Landed and touchable, but the play controller has not said go yet.
        Assert.True(_g.Run(() => tile.itemTileState == ITEMTILE_STATE.FLOOR, 1));
        Assert.NotEqual(GAME_STATE.PLAYING, GameState.Value);
        tile.SetTouchItemTile();
        Assert.Empty(_g.Board.listItemSlots);

        Assert.True(_g.Run(() => GameState.Value == GAME_STATE.PLAYING, 1));
        tile.SetTouchItemTile();
        Assert.Single(_g.Board.listItemSlots);
    }

    [Fact]
    public void More_special_triples_than_the_board_holds_make_every_tile_special_and_the_board_still_clears()
    {
        // Three special triples are nine entries for six cells, so no room is left for ordinary
        // tiles.
        TileSpecCount.Value = 3;
        _g.Play(7, Level(new[] { 1, 2 }, Floor(0, 0, "######")));

        Assert.Equal(6, _g.Board.AllTiles.Count);
        Assert.All(_g.Board.AllTiles, t => Assert.Equal(ITEM_TYPE.ITEM_SPEC, t.itemData.itemType));
        // Six of the nine dealt entries land on the board; they may come from any of the three records.
        Assert.InRange(_g.Board.AllTiles.Select(t => t.itemData).Distinct().Count(), 2, 3);

        // The six tiles are touched at once and fill six of the seven places. They clear even when
        // no record has three tiles on the board, because special tiles match by type.
        foreach (var t in _g.OnBoard.ToList()) t.SetTouchItemTile();
        Assert.True(_g.Run(() => GameState.Value == GAME_STATE.WIN, 3));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void The_play_test_fit_shows_boards_taller_than_8_rows_at_scale_1_lowered_by_half_a_unit(int rows, bool fitted)
    {
        // One column of the given height; the bottom row gets one or two more cells to make whole triples.
        int extra = (3 - rows % 3) % 3;
        // Nine rows need no extra cell. Eight rows need one: the padding turns it into ".#" and
        // the bottom row into "#.#", which makes 9 cells.
        var grid = Enumerable.Repeat("#..", rows - 1).Append("#" + new string('#', extra).PadLeft(2, '.')).ToArray();
        var level = Level(new[] { 1, 2, 3 }, Floor(0, 0, grid));
        // The level's own scale and height differ from the fitted values, so the result shows
        // which of the two was applied.
        level.board.scale = 0.9f;
        level.board.position = new Vector2(0, 0.3f);
        // The play controller exists only once its scene is loaded, so the flag is set from the
        // scene change, and the handler must be in place before Play. The null check covers scenes
        // without a controller.
        _g.Rt.Scenes.ActiveSceneChanged += (_, _) => { if (GamePlayManager.instance != null) GamePlayManager.instance.isPlayTest = true; };
        _g.Play(7, level);

        var board = _g.Board.board;
        Assert.Equal(fitted ? 1f : 0.9f, board.LocalScale.X, 3);
        Assert.Equal(fitted ? -0.5f : 0.3f, board.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_1_adds_the_tutorial_triple_and_marks_it_only_while_the_tutorial_is_due(bool tutorialDone)
    {
        // Zero marks the tutorial as still due, and it must be stored before level 1 is built,
        // since the tiles are marked during the build.
        if (!tutorialDone) Config.Preferences.SetInt("tut_1", 0);
        _g.Play(1);
        Assert.Equal(!tutorialDone, CheckTutorial_1());

        var records = _g.Board.listItemTileDatas;
        // The three extra records come last, on floor 1 with numbers from 100, and are there
        // whether or not the tutorial is due.
        var extra = records.TakeLast(3).Select(r => (r.floorIndex, r.indexOnMap, r.posTile)).ToArray();
        Assert.Equal(new[] { (1, 100, (0, 0)), (1, 101, (-1, 0)), (1, 102, (-2, 0)) }, extra);
        // One shared record makes the three tiles a triple.
        Assert.Single(records.TakeLast(3).Select(r => r.itemData).Distinct());

        var marked = _g.Board.AllTiles.Where(t => t.isTileTutorial).ToList();
        Assert.Equal(tutorialDone ? 0 : 3, marked.Count);
        if (tutorialDone) return;
        Assert.All(marked, t => Assert.Equal("Tut", t.SortingLayerName));
        Assert.Equal("TutUI", _g.Board.slotBG.SortingLayerName);

        // While it is due only the tutorial tiles answer; taking all three ends it.
        var other = _g.OnBoard.First(t => !t.isTileTutorial && t.GetTouch_Avaiable());
        // The tile chosen reports itself as touchable, so it is the tutorial that refuses it, not
        // a tile lying on top.
        other.SetTouchItemTile();
        Assert.Empty(_g.Board.listItemSlots);
        foreach (var t in marked) t.SetTouchItemTile();
        // No time has passed, so the triple has not cleared yet. The tutorial ends and the bar's
        // background returns to its usual layer with the third take, before any tile lands.
        Assert.Equal(3, _g.Board.listItemSlots.Count);
        Assert.False(CheckTutorial_1());
        Assert.Equal(GameLevelManager.SLOT_BG_LAYER, _g.Board.slotBG.SortingLayerName);
    }
}
