using TileOrchard.Engine;
using TileOrchard.LevelGen;
using TileOrchard.Game.Play;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The level generator tunes the levels with a fast simulator of the rules; here sampled games of it are played
/// again, take for take, on the game's own board (the real play scene, headless, on the manual clock). Before
/// every take the tiles the game lets a finger take must be the ones the simulator thinks free, and the game
/// must end the way the simulator said.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class SimulatorAgreementTests
{
    private static LevelFile Shipped(int n) => LevelFile.Load(LevelFile.GetPath(AssetPaths.FindAssetRoot(), n));

    [Theory]
    // Small and large boards, symmetric and lopsided, with and without side piles, hard levels that are often lost.
    [InlineData(5, 1)]
    [InlineData(30, 2)]
    [InlineData(30, 5)]
    [InlineData(47, 3)]
    [InlineData(120, 4)]
    [InlineData(333, 6)]
    [InlineData(250, 8)]
    [InlineData(512, 9)]
    [InlineData(777, 10)]
    [InlineData(900, 7)]
    [InlineData(1000, 11)]
    public void ASimulatedGameEndsTheSameOnTheGamesBoard(int level, int seed)
    {
        using var g = new BoardFixture(seed);
        var file = Shipped(level);
        g.Play(level, file);
        g.Step(0.2); // the top floor's cover events

        var geometry = BoardGeometry.From(file);
        var dealt = ReportedDeal.Read(geometry, g.Board.AllTiles.Select(t => (t.floorIndex, t.posTile.x, t.posTile.y, (int)t.itemData.itemType)));
        var sim = new Simulator(geometry);
        var expected = sim.Play(dealt);

        var taken = new bool[geometry.count];
        foreach (var t in sim.moves)
        {
            var free = Enumerable.Range(0, geometry.count).Where(i => !taken[i] && geometry.above[i].All(a => taken[a])).ToHashSet();
            var touchable = g.Board.AllTiles.Where(x => !x.IsDestroyed && x.itemTileState == ITEMTILE_STATE.FLOOR && x.GetTouch_Avaiable())
                .Select(x => IndexOf(geometry, x)).ToHashSet();
            Assert.True(free.SetEquals(touchable), $"level {level}, take {taken.Count(b => b)}: the game lets {touchable.Count} tiles be taken, the simulator {free.Count}");
            g.At(geometry.floor[t], geometry.cell[t].x, geometry.cell[t].y).SetTouchItemTile();
            taken[t] = true;
            g.Step(0.4);
        }
        Assert.True(g.Run(() => GameState.Value is GAME_STATE.WIN or GAME_STATE.LOSE, 5), "the game did not end");
        Assert.Equal(expected.won ? GAME_STATE.WIN : GAME_STATE.LOSE, GameState.Value);
    }

    private static int IndexOf(BoardGeometry geometry, ItemTile tile)
    {
        for (var i = 0; i < geometry.count; i++)
        {
            if (geometry.floor[i] == tile.floorIndex && geometry.cell[i] == tile.posTile) return i;
        }
        return -1;
    }

    [Fact]
    public void TheSpecialTilesTypePlaysLikeAnyOtherKind()
    {
        // With the cash layer up the board reports special tiles as item 999; renaming a kind so must change nothing.
        var file = Shipped(30);
        var geometry = BoardGeometry.From(file);
        var sim = new Simulator(geometry);
        var rng = new Rng(7);
        for (var d = 0; d < 20; d++)
        {
            var dealt = Dealer.Deal(file, geometry, rng);
            var plain = sim.Play(dealt);
            var moves = sim.moves.ToList();
            var special = dealt.Select(k => k == dealt[0] ? (int)ITEM_TYPE.ITEM_SPEC : k).ToArray();
            Assert.Equal(plain, sim.Play(special));
            Assert.Equal(moves, sim.moves);
        }
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 4)] // shuffles only: after each one the player looks at the new board and may shuffle again
    [InlineData(5, 5)]
    [InlineData(4, 4)] // the stock of a new save, which the levels are made for
    public void TheBoosterPlayerWinsWhereTheGreedyOneLosesAndSpendsOnlyWhatItHas(int suggests, int shuffles)
    {
        // Many kinds on a small deep board lose the plain player often; the suggest clears a triple from anywhere.
        var file = Shipped(30);
        var geometry = BoardGeometry.From(file);
        var sim = new Simulator(geometry);
        var rng = new Rng(42);
        int plainWins = 0, boostedWins = 0;
        for (var d = 0; d < 200; d++)
        {
            var dealt = Dealer.Deal(file, geometry, rng);
            plainWins += sim.Play(dealt).won ? 1 : 0;
            var boosted = sim.Play(dealt, new BoosterStock(suggests, shuffles), new Rng((ulong)d));
            boostedWins += boosted.won ? 1 : 0;
            Assert.InRange(boosted.suggestsUsed, 0, suggests);
            Assert.InRange(boosted.shufflesUsed, 0, shuffles);
        }
        Assert.True(boostedWins > plainWins, $"boosters won {boostedWins} of 200, the plain player {plainWins}");
    }
}
