/*
 * Plays small levels on a simulated clock and checks what the bar does with the tiles taken from
 * them. A test builds a board with Play, takes tiles by item letter or by touching them, then
 * moves time on with Step, or with Run until a condition holds, and reads back the bar's letters,
 * the places, the sounds and the log. GameState, CurrLevel and TileSpecCount are static, so the
 * class sits in the StaticGameState collection and disposes its fixture after each case. Times are
 * compared with a slack of one frame, because the game notices a finished delay on the next frame.
 */
using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>The seven-place bar: where a tile goes, triples, the loss and the win.</summary>
[Collection(StaticGameState.Name)]
public sealed class BarRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the board or bar
    /// of another.
    /// </summary>
    private readonly BoardFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// With AAB in the bar, C has no equal there and goes to the end; with AABC, A goes in at index
    /// 2 and pushes B and C one place right.
    /// </summary>
    [Theory]
    [InlineData("AB", "A", "AAB")]
    [InlineData("AAB", "C", "AABC")]
    [InlineData("AABC", "A", "AAABC")]
    public void A_taken_tile_stands_right_after_the_last_tile_of_its_item(string before, string take, string bar)
    {
        _g.Play(7, Flat(3));
        _g.TakeQuick(before);
        _g.Step(0.5);

        // The letters are read before any time passes: the order in the bar is settled by the tap,
        // not by the landing.
        _g.TakeQuick(take);
        Assert.Equal(bar, _g.BarLetters);
        _g.Step(0.25); // the others have slid aside, the new tile is still on its way

        var places = _g.Board.listItemSlots;
        for (int k = 0; k < places.Count; k++)
        {
            Assert.Equal(ItemTileSlot.PlacePosition(k).X, places[k].Transform.LocalPosition.X, 3);
            // Draw order follows the place, not the order of taking: after A joins AABC, C moves
            // from index 3 to 4 and its sorting order from 30 to 40.
            Assert.Equal(10 * k, places[k].itemTile.SortingOrder);
            Assert.Equal("Move", places[k].itemTile.SortingLayerName);
        }
    }

    [Fact]
    public void The_seven_places_lie_1_47_apart_around_the_middle()
    {
        // Place i lies at (i - 3) * 1.47, so place 0 is at -4.41 and place 3 at 0. Rounding to
        // three digits takes out the float error of the product.
        var xs = Enumerable.Range(0, 7).Select(i => ItemTileSlot.PlacePosition(i).X).ToArray();
        Assert.Equal(new[] { -4.41f, -2.94f, -1.47f, 0f, 1.47f, 2.94f, 4.41f }, xs.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void The_seven_places_are_made_with_the_board_and_serve_again_after_a_triple_and_an_undo()
    {
        // The places are collected before any tile is taken, so the comparison below proves that
        // the same seven objects are still in use at the end.
        _g.Play(7, Flat(3));
        var bar = _g.Board.slotParentTranform;
        var places = bar.Children.Select(c => c.GameObject.GetComponent<ItemTileSlot>()).ToList();
        Assert.Equal(ItemTileSlot.CAPACITY, places.Count);

        _g.TakeQuick("AAAB");
        _g.Step(1); // the triple has popped, B slid to the front
        // With the triple gone, the list's first entry is B, the tile that the undo must send back
        // to the floor. That leaves the bar empty for BBCC.
        var undone = _g.Board.listItemSlots[0].itemTile;
        _g.Board.SetUndo();
        _g.Step(0.5);
        Assert.Equal(ITEMTILE_STATE.FLOOR, undone.itemTileState);
        _g.TakeQuick("BBCC");
        _g.Step(1);

        Assert.Equal("BBCC", _g.BarLetters);
        // The sequences are compared in order, so a place that was destroyed, replaced or moved
        // among its siblings would fail here.
        Assert.Equal(places, bar.Children.Select(c => c.GameObject.GetComponent<ItemTileSlot>()));
        Assert.All(_g.Board.listItemSlots, p => Assert.Contains(p, places));
        for (int k = 0; k < 4; k++)
        {
            var place = _g.Board.listItemSlots[k];
            Assert.Equal(ItemTileSlot.PlacePosition(k), place.Transform.LocalPosition);
            // The tile sits in the middle of its place, upright and at the bar's size.
            Assert.Equal(0f, place.itemTile.Transform.LocalPosition.X, 3);
            Assert.Equal(0f, place.itemTile.Transform.LocalPosition.Y, 3);
            Assert.Equal(1f, place.itemTile.objGroup.LocalScale.X, 3);
            Assert.Equal(0f, place.itemTile.objGroup.LocalRotation, 3);
        }
    }

    [Theory]
    [InlineData(3, "")]
    [InlineData(4, "A")]
    public void Quick_taps_on_one_item_clear_the_three_leftmost_when_the_first_lands(int taps, string left)
    {
        // One kind on six cells gives two triples of A, so a fourth A is there to be tapped while
        // the first three are still flying.
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "######")));
        var taken = new List<ItemTile>();
        for (int i = 0; i < taps; i++)
        {
            var tile = _g.Free(1);
            taken.Add(tile);
            _g.Tap(tile);
        }
        // No time has passed since the first tap, so nothing has landed or cleared yet, and the
        // bar may hold four of one item for a moment.
        Assert.Equal(taps, _g.Board.listItemSlots.Count);
        _g.Step(2);

        Assert.Equal(left, _g.BarLetters);
        // An equal tile goes in after the last of its item, so the order of tapping is also the
        // order from the left, and the first three taken are the leftmost.
        Assert.All(taken.Take(3), t => Assert.True(t.IsDestroyed));
        // With four taps the survivor must be the very tile tapped last, moved up from index 3 to
        // 0, not just any A.
        if (taps == 4) Assert.Same(taken[3], _g.Board.listItemSlots[0].itemTile);
        // The cleared places have left the undo history too.
        Assert.Equal(_g.Board.listItemSlots, _g.Board.listCheckUndo_ItemTileSlots);
        // Every tile still lands (the two cleared on their way too); none of those arrivals ends the level.
        Assert.Equal(taps, _g.CountSound("blockMoveFinish"));
        Assert.Equal(taps, _g.CountSound("block_click"));
        Assert.Equal(1, _g.CountSound("free_block"));
        Assert.Equal(0, _g.CountSound("no_more_move"));
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    [Fact]
    public void A_seventh_tile_without_a_triple_loses_1_2_s_after_it_lands()
    {
        _g.Play(7, Flat(8));
        _g.TakeQuick("AABBCC");
        // The wait must be longer than the 1.2 s of a loss check; otherwise a check from the first
        // six tiles could end the level and spoil the timing measured below.
        _g.Step(1.5); // the checks their landings started have passed
        Assert.Equal(0, _g.CountSound("no_more_move"));

        _g.TakeQuick("D");
        // Run stops on the frame of the seventh landing, so the clock read next is the landing
        // time.
        Assert.True(_g.Run(() => _g.CountSound("blockMoveFinish") == 7, 1));
        double landed = _g.Now;
        // The warning sound comes with the landing itself; the state turns to LOSE only 1.2 s
        // later.
        Assert.Equal(landed, _g.FirstSound("no_more_move"));

        Assert.True(_g.Run(() => GameState.Value == GAME_STATE.LOSE, 2));
        // The upper bound allows one frame for noticing the end of the delay, and 1e-6 covers
        // rounding in the summed clock.
        Assert.InRange(_g.Now - landed, 1.2 - 1e-6, 1.2 + Frame + 1e-6);
        Assert.Equal(1, _g.CountSound("no_more_move"));

        // The lose popup pictures this bar, not some other one.
        var popup = LosePopup2.instance!;
        Assert.True(popup.IsOpen);
        Assert.All(popup.barTiles, t => Assert.True(t.ActiveSelf));
        var shown = popup.barFruit.Select(f => f.Sprite).ToArray();
        var bar = _g.Board.listItemSlots.Select(p => GameSprites.TileSprite(p.itemTile.itemData.itemType)).ToArray();
        Assert.Equal(bar, shown);
        Assert.Equal("AABBCCD", _g.BarLetters);
        // Two empty or uniform rows of sprites would also compare equal, so the first picture must
        // exist and A's must differ from D's.
        Assert.NotNull(shown[0]);
        Assert.NotEqual(shown[0], shown[6]);
    }

    /// <summary>
    /// A joins the two A's as AAABCDE, clears and leaves BCDE. F completes nothing, so the full bar
    /// AABCDEF loses.
    /// </summary>
    [Theory]
    [InlineData("A", "BCDE", false)]
    [InlineData("F", "AABCDEF", true)]
    public void A_loss_check_that_ends_while_the_seventh_tile_flies_spares_a_triple_on_its_way(string seventh, string bar, bool lost)
    {
        _g.Play(7, Flat(8));
        _g.TakeQuick("AABCDE");
        Assert.True(_g.Run(() => _g.CountSound("blockMoveFinish") == 6, 1));

        // The checks those landings started end 1.2 s later, while the seventh tile is still on its way.
        _g.Step(1.0);
        // Taken 1.0 s after the sixth landing, the tile has about 0.2 s of flight behind it when
        // the older checks end. They find seven places filled and must tell a coming triple from a
        // real loss.
        _g.TakeQuick(seventh);
        Assert.True(_g.Run(() => _g.CountSound("blockMoveFinish") == 7, 1));
        // The state is read at the moment of landing. F has lost by then, through the earlier
        // checks, without a fresh 1.2 s wait.
        Assert.Equal(lost, GameState.Value == GAME_STATE.LOSE);
        _g.Step(2);

        Assert.Equal(bar, _g.BarLetters);
        Assert.Equal(lost ? GAME_STATE.LOSE : GAME_STATE.PLAYING, GameState.Value);
    }

    [Fact]
    public void A_seventh_tile_that_completes_a_triple_clears_and_the_bar_closes_up()
    {
        _g.Play(7, Flat(8));
        _g.TakeQuick("AABBCC");
        _g.Step(0.5);

        _g.TakeQuick("A");
        // All seven places are taken for the length of the flight, which on its own must not count
        // as a loss.
        Assert.Equal("AAABBCC", _g.BarLetters);
        _g.Step(2);

        Assert.Equal("BBCC", _g.BarLetters);
        for (int k = 0; k < 4; k++) Assert.Equal(ItemTileSlot.PlacePosition(k).X, _g.Board.listItemSlots[k].Transform.LocalPosition.X, 3);
        Assert.Equal(0, _g.CountSound("no_more_move"));
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        // One cleared triple causes one check for the end of the level, and it reports False
        // because tiles are left on the board.
        Assert.Equal(new[] { "CheckGameFinished:False" }, _g.Host.LogLines.Where(l => l.StartsWith("CheckGameFinished", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bar_closes_up_only_after_the_triple_has_popped()
    {
        _g.Play(7, Flat(3));
        _g.TakeQuick("AAAB");
        Assert.True(_g.Run(() => _g.CountSound("free_block") == 1, 1));

        _g.Step(0.25);
        // The list closes up before the picture does: B is already entry 0, yet 0.25 s after the
        // pop it still stands at place 3, x = 0. By 0.55 s it has slid to place 0, x = -4.41.
        Assert.Equal(ItemTileSlot.PlacePosition(3).X, _g.Board.listItemSlots[0].Transform.LocalPosition.X, 3);
        _g.Step(0.3);
        Assert.Equal(ItemTileSlot.PlacePosition(0).X, _g.Board.listItemSlots[0].Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData("###", true)]
    [InlineData("######", false)]
    public void Clearing_the_last_triple_sounds_the_clear_0_1_s_later_and_wins_0_1_s_after_that(string row, bool last)
    {
        _g.Play(7, Level(new[] { 1, 2 }, Floor(0, 0, row)));
        // With two kinds and a single triple, either kind may be dealt, so the letter is worked
        // out from the board: type 1 gives A, type 2 gives B.
        int item = (int)_g.OnBoard.First().itemData.itemType;
        _g.TakeQuick(new string((char)('A' + item - 1), 3));

        double? wonAt = null;
        // The null-coalescing assignment keeps the time of the first WIN, so a later repeat could
        // not shift the measurement.
        using var watch = GameState.Subscribe(s => { if (s == GAME_STATE.WIN) wonAt ??= _g.Now; });
        Assert.True(_g.Run(() => _g.CountSound("free_block") == 1, 1));
        double cleared = _g.Now;
        _g.Step(1);

        // Single also proves that one triple starts one check, whether or not it was the last.
        var check = _g.TimedLog.Single(l => l.Line.StartsWith("CheckGameFinished", StringComparison.Ordinal));
        Assert.Equal(last ? "CheckGameFinished:True" : "CheckGameFinished:False", check.Line);
        Assert.InRange(check.Time - cleared, 0.1 - 1e-6, 0.1 + Frame + 1e-6);
        if (!last)
        {
            Assert.Null(wonAt);
            Assert.Equal(0, _g.CountSound("blockClear"));
            Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
            // The saved level moves on with a win, from 7 to 8 below; clearing a triple with tiles
            // left must not touch it.
            Assert.Equal(7, CurrLevel);
            return;
        }
        Assert.Equal(check.Time, _g.FirstSound("blockClear"));
        Assert.NotNull(wonAt);
        Assert.InRange(wonAt.Value - check.Time, 0.1 - 1e-6, 0.1 + Frame + 1e-6);
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
        Assert.Equal(8, CurrLevel);
    }

    [Fact]
    public void Special_triples_clear_by_type_and_each_lowers_the_count_and_reports_once()
    {
        // The service asks for two special triples on this board and hears of each one collected.
        var sdk = new TileOrchard.Game.Tests.sdk.ScriptedCoinSdk();
        // The scripted answer has to be installed before the board is built, since the deal
        // depends on the number of special triples.
        sdk.Answers["getCurrentFragments"] = () => 2;
        var java = TileOrchard.Engine.Interop.JavaBridge.Of(_g.Rt);
        java.Install(new TileOrchard.Platform.Desktop.JavaHashMap());
        java.Install(sdk);
        AndroidInvoker.Instance.Init(_g.Rt);
        int Collected() => sdk.Calls.Count(c => c.Method == "uploadLog" && (string?)c.Args[0] == "special_collect");
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "######")));
        var records = _g.OnBoard.Select(t => t.itemData).Distinct().ToList();
        // Six tiles share two records, three tiles to each, which is what makes a mixed triple
        // possible below.
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Equal(ITEM_TYPE.ITEM_SPEC, r.itemType));

        // One tile of the first triple and two of the second still clear together.
        var mixed = new[] { _g.OnBoard.First(t => t.itemData == records[0]) }
            .Concat(_g.OnBoard.Where(t => t.itemData == records[1]).Take(2)).ToList();
        // One tile of one record and two of the other are touched, so a match by record would
        // leave them in the bar; matching by item type clears them.
        foreach (var t in mixed) t.SetTouchItemTile();
        _g.Step(1);

        Assert.Empty(_g.Board.listItemSlots);
        Assert.Equal(1, TileSpecCount.Value);
        Assert.Equal(1, Collected());

        // The three left are two of the first record and one of the second, again a mixed triple.
        // The list is copied first because touching tiles changes what is on the board.
        foreach (var t in _g.OnBoard.ToList()) t.SetTouchItemTile();
        _g.Step(1);
        Assert.Equal(0, TileSpecCount.Value);
        Assert.Equal(2, Collected());
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
    }

    [Fact]
    public void A_second_win_report_is_ignored()
    {
        _g.Play(7, Flat(2));
        GamePlayManager.instance!.SetGameWin();
        GamePlayManager.instance!.SetGameWin();

        Assert.Equal(GAME_STATE.WIN, GameState.Value);
        // One win takes the level from 7 to 8; a second one that counted would make it 9.
        Assert.Equal(8, CurrLevel);
    }
}
