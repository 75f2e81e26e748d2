/*
 * Checks how tiles on the board answer the pointer: a covered tile shakes and clicks, a free one
 * goes to the bar, and under the mouse only a free one lifts. Each test plays the same small board
 * through BoardFixture, feeds taps or pointer samples at screen points, steps the time, and reads
 * the tile's state, its rotation or scale, the slots and the sound count. The component that
 * answers covered taps is looked up by name on the running board, so Play must come before the
 * lookup.
 */
using System.Numerics;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>A tap on a covered tile answers with a shake and a soft click; a free tile is taken as ever.</summary>
[Collection(StaticGameState.Name)]
public sealed class CoveredTileTapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own fixture and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly BoardFixture _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_covered_tile_under_the_finger_shakes_with_a_soft_click_and_stays_while_a_free_one_is_taken()
    {
        // Three tiles, and half a cell above each another three that cover their upper halves.
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "###"), Floor(0, 0, new Vector2(0, 0.6f), "###")));
        var lower = _g.At(0, 1, 0);
        Assert.False(lower.GetTouch_Avaiable());
        var taps = _g.Rt.Find(CoveredTileTaps.NAME)!.GetComponent<CoveredTileTaps>()!;
        // Taken before the tap, so that the test counts only the clicks it causes itself.
        int clicks = _g.CountSound("click3");

        // Its lower half shows below the tile over it: that is where a player taps it.
        _g.Tap(_g.ScreenPoint(lower, new Vector2(0, -0.4f)));
        Assert.Equal(ITEMTILE_STATE.FLOOR, lower.itemTileState);
        Assert.Empty(_g.Board.listItemSlots);
        Assert.Same(lower, taps.LastShaken);
        Assert.Equal(1, taps.Shakes);
        Assert.True(taps.IsShaking(lower));
        Assert.Equal(clicks + 1, _g.CountSound("click3"));
        _g.Step(0.1);
        Assert.NotEqual(0f, lower.objGroup.LocalRotation);
        // With the 0.1 already stepped, this ends just past the shake, and the tile must stand
        // straight again.
        _g.Step(CoveredTileTaps.SHAKE_SECONDS);
        Assert.False(taps.IsShaking(lower));
        Assert.Equal(0f, lower.objGroup.LocalRotation, 3);

        // A tile nothing covers still goes to the bar, and nothing shakes.
        var upper = _g.At(1, 1, 0);
        _g.Tap(upper);
        _g.Step(0.4);
        Assert.Single(_g.Board.listItemSlots);
        Assert.False(taps.IsShaking(lower));
        Assert.Equal(clicks + 1, _g.CountSound("click3"));
    }

    [Fact]
    public void With_motion_reduced_a_covered_tile_answers_with_the_click_alone()
    {
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "###"), Floor(0, 0, new Vector2(0, 0.6f), "###")));
        // Set after the board is up and before the tap, so the tap is the first thing it can
        // affect.
        _g.Rt.Effects.ReduceMotion = true;
        var lower = _g.At(0, 1, 0);
        var taps = _g.Rt.Find(CoveredTileTaps.NAME)!.GetComponent<CoveredTileTaps>()!;
        int clicks = _g.CountSound("click3");

        _g.Tap(_g.ScreenPoint(lower, new Vector2(0, -0.4f)));
        Assert.Same(lower, taps.LastShaken);
        Assert.Equal(clicks + 1, _g.CountSound("click3"));
        // LastShaken names the tile that answered even when it does not move, so IsShaking and the
        // rotation are what show that the motion is left out.
        Assert.False(taps.IsShaking(lower));
        for (int i = 0; i < 20; i++)
        {
            _g.Step(1.0 / 60);
            Assert.Equal(0f, lower.objGroup.LocalRotation);
        }
    }

    [Fact]
    public void Under_the_mouse_a_free_tile_lifts_a_little_and_a_covered_one_stays_put()
    {
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "###"), Floor(0, 0, new Vector2(0, 0.6f), "###")));
        var lower = _g.At(0, 1, 0);
        var upper = _g.At(1, 1, 0);
        // Moves the pointer without pressing, then gives the lift 0.2 s to reach its final scale.
        void MoveTo(Vector2 screen)
        {
            _g.Rt.Input.Feed(new Engine.PointerSample(0, Engine.PointerPhase.Move, screen));
            _g.Step(0.2);
        }

        MoveTo(_g.ScreenPoint(upper, Vector2.Zero));
        Assert.True(upper.IsPointerLifted);
        Assert.Equal(ItemTile.POINTER_LIFT, upper.objGroup.LocalScale.X, 3);
        Assert.Equal(Engine.PointerShape.Hand, _g.Rt.Input.PointerShape);

        MoveTo(_g.ScreenPoint(lower, new Vector2(0, -0.4f)));
        Assert.False(upper.IsPointerLifted);
        Assert.Equal(1f, upper.objGroup.LocalScale.X, 3);
        Assert.False(lower.IsPointerLifted);
        Assert.Equal(1f, lower.objGroup.LocalScale.X, 3);
        Assert.Equal(Engine.PointerShape.Arrow, _g.Rt.Input.PointerShape);

        // Pressed, the lifted tile sits down at once and is taken as ever.
        var at = _g.ScreenPoint(upper, Vector2.Zero);
        MoveTo(at);
        _g.Rt.Input.Feed(new Engine.PointerSample(0, Engine.PointerPhase.Down, at));
        // One frame only: the press must drop the lift at once, not ease it down over the 0.2 s
        // that MoveTo allows.
        _g.Step(1.0 / 60);
        Assert.False(upper.IsPointerLifted);
        Assert.Equal(1f, upper.objGroup.LocalScale.X, 3);
        _g.Rt.Input.Feed(new Engine.PointerSample(0, Engine.PointerPhase.Up, at));
        _g.Step(0.5);
        Assert.Single(_g.Board.listItemSlots);
    }

    [Fact]
    public void Outside_play_a_covered_tile_does_not_answer()
    {
        _g.Play(7, Level(new[] { 1 }, Floor(0, 0, "###"), Floor(0, 0, new Vector2(0, 0.6f), "###")));
        var taps = _g.Rt.Find(CoveredTileTaps.NAME)!.GetComponent<CoveredTileTaps>()!;
        // Changed only once the board is in play, so the game state alone keeps the tap from being
        // answered.
        GameData.GameState.Value = GameData.GAME_STATE.PAUSE;
        _g.Tap(_g.ScreenPoint(_g.At(0, 1, 0), new Vector2(0, -0.4f)));
        Assert.Null(taps.LastShaken);
    }
}
