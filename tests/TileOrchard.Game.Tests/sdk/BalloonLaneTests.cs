using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The balloon on the real play screen flies in a lane above the board, never over a tile.</summary>
[Collection(StaticGameState.Name)]
public sealed class BalloonLaneTests
{
    /// <summary>The level in play with the cash layer up, its guide long passed.</summary>
    private static BoardFixture Start(int level, int width, int height)
    {
        var g = new BoardFixture(width: width, height: height);
        var java = JavaBridge.Of(g.Rt);
        java.Install(new JavaHashMap());
        java.Install(new ScriptedCoinSdk());
        AndroidInvoker.Instance.Init(g.Rt);
        WithdrawGuidePassed();
        QzSwitch.Value = true;
        g.Play(level);
        return g;
    }

    [Theory]
    // the smallest board after the tutorials, the tallest, the one with the most tiles; on the shapes filled whole
    [InlineData(8, 1080, 1920)]
    [InlineData(8, 1080, 2340)]
    [InlineData(112, 1080, 1920)]
    [InlineData(112, 1440, 1920)]
    [InlineData(835, 1080, 2340)]
    [InlineData(835, 1440, 1920)]
    public void A_whole_flight_keeps_the_balloons_tap_area_off_every_tile_and_crosses_the_view(int level, int width, int height)
    {
        using var g = Start(level, width, height);
        var layer = AttachPlayController.Instance!;
        var balloon = layer.balloon;
        var touch = balloon.GetComponent<TouchArea2D>()!;
        var view = g.Rt.MainCamera!.WorldBounds;
        float reach = LevelFile.CELL_SIZE / 2 * g.Board.board.LossyScale.X;
        var tiles = g.Board.AllTiles.Select(t => t.Transform.Position).Select(p => new RectF(p.X - reach, p.Y - reach, 2 * reach, 2 * reach)).ToList();

        // Where the board leaves room under the top controls, the flight stays under them too: the UI takes
        // taps first, so a balloon over the counters could not be caught.
        float ceiling = PlayAreaFit.Room(g.Rt.MainCamera!, 0f, cashLayer: true).Ceiling;
        var (below, above, _) = layer.BalloonReach();
        bool roomUnderControls = tiles.Max(t => t.YMax) + AttachPlayController.LANE_MARGIN + below + above <= ceiling;

        Assert.True(g.Run(() => balloon.IsFlying, layer.firstAppearTime + 1), "the balloon never flew");
        int samples = 0;
        float minX = float.MaxValue, maxX = float.MinValue;
        while (balloon.IsFlying && samples < 60 * 30)
        {
            var p = balloon.Transform.Position;
            var box = new RectF(p.X + touch.Offset.X - touch.Size.X / 2, p.Y + touch.Offset.Y - touch.Size.Y / 2, touch.Size.X, touch.Size.Y);
            foreach (var tile in tiles)
                Assert.False(box.Overlaps(tile), $"frame {samples}: the balloon's tap area {box} lies over the tile at {tile} on level {level}, {width}x{height}");
            if (roomUnderControls)
                Assert.True(p.Y + above <= ceiling + 0.01f, $"frame {samples}: the balloon reaches {p.Y + above} over the controls' edge {ceiling} on level {level}, {width}x{height}");
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            samples++;
            g.Step(BoardFixture.Frame);
        }
        Assert.True(samples > 60, $"a flight of {samples} frames");
        // It came in from beyond one side and went out beyond the other, then its next flight was set.
        Assert.True(minX < view.X && maxX > view.XMax, $"the flight spanned {minX}..{maxX} of a view {view.X}..{view.XMax}");
        Assert.True(layer.BalloonPending);
    }

    [Fact]
    public void Flights_take_turns_in_their_direction_and_a_tap_on_a_tile_under_the_lane_takes_the_tile()
    {
        using var g = Start(112, 1080, 1920);
        var layer = AttachPlayController.Instance!;
        var balloon = layer.balloon;

        layer.PlanBalloonLane();
        var first = balloon.screenPointList.ToList();
        layer.PlanBalloonLane();
        var second = balloon.screenPointList.ToList();
        Assert.True(first[0].X < first[^1].X && second[0].X > second[^1].X, "the two flights went the same way");

        // The balloon in mid-flight over the highest tile's column: the tile still answers the tap.
        Assert.True(g.Run(() => balloon.IsFlying, layer.firstAppearTime + 1));
        var top = g.OnBoard.Where(t => t.GetTouch_Avaiable()).MaxBy(t => t.Transform.Position.Y)!;
        var p = balloon.Transform.Position;
        balloon.Transform.Position = new Vector3(top.Transform.Position.X, p.Y, p.Z);
        g.Tap(top);
        Assert.NotEqual(ITEMTILE_STATE.FLOOR, top.itemTileState);
        Assert.False(layer.inspirePopup.IsOpen);
    }
}

/// <summary>The switch that comes on with a level's win leaves the first balloon to the next level.</summary>
[Collection(StaticGameState.Name)]
public sealed class BalloonSwitchTests() : OverlayTest(switchOn: false)
{
    [Theory]
    [InlineData(GameData.GAME_STATE.WIN, false)]
    [InlineData(GameData.GAME_STATE.LOSE, false)]
    [InlineData(GameData.GAME_STATE.PLAYING, true)]
    [InlineData(GameData.GAME_STATE.PAUSE, true)]
    public void A_switch_coming_on_starts_the_first_balloons_wait_only_while_a_level_is_on(GameData.GAME_STATE state, bool waits)
    {
        Assert.False(Layer.BalloonPending);
        GameData.GameState.Value = state;
        GameData.QzSwitch.Value = true;
        Assert.Equal(waits, Layer.BalloonPending);
        Host.Step(Layer.firstAppearTime + 0.5);
        Assert.Equal(waits, Balloon.IsFlying);
    }
}
