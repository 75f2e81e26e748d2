/*
 * Plays levels in the whole game scene and checks where the board, the controls, the bar and the
 * edges end up on three window shapes. The first test feeds numbers straight to PlayAreaFit.Solve;
 * the others call Start, which sets up a fixture with the cash layer on or off, and then Play.
 * Screen and Bounds turn a control's rectangle into screen pixels, and world positions go through
 * the camera to be compared with them. Start writes static game state, so it has to run before
 * Play, and the class belongs to the collection for static state.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>The real play screen, with the cash layer up, on the window shapes the game fills whole.</summary>
[Collection(StaticGameState.Name)]
public sealed class ScreenShapeTests
{
    [Theory]
    // tiles' bottom and top, the room's floor and ceiling, the scale's pivot -> shift and scale
    [InlineData(-3f, 5f, -4f, 6f, 1f, 0f, 1f)]          // fits: left where the level puts it
    [InlineData(-3f, 7f, -4f, 6f, 2f, -1f, 1f)]         // reaches under the controls: moved down
    [InlineData(-5f, 4f, -4f, 6f, 0f, 1f, 1f)]          // reaches into the bar: moved up
    [InlineData(-6f, 8f, -4f, 6f, 1f, 0f, 10f / 14f)]   // taller than the room: scaled about its centre
    [InlineData(-2f, 10f, -4f, 6f, 0f, -7f / 3f, 10f / 12f)] // taller and off-centre: scaled, then centred
    public void The_board_is_moved_before_it_is_scaled_and_only_when_it_does_not_fit(
        float bottom, float top, float floor, float ceiling, float pivot, float shift, float scale)
    {
        // In the second case the tiles span 10 and so does the room, so a shift of -1 is enough to
        // turn -3..7 into -4..6. In the last they span 12: a scale of 10/12 about 0 gives
        // -1.667..8.333, and the shift of -7/3 then lands on -4..6.
        var (s, k) = PlayAreaFit.Solve(bottom, top, floor, ceiling, pivot);
        Assert.Equal(scale, k, 4);
        Assert.Equal(shift, s, 4);
        // The result is applied as a caller must apply it: scale about the pivot first, then add
        // the shift. The other order would scale the shift as well.
        float b = pivot + k * (bottom - pivot) + s, t = pivot + k * (top - pivot) + s;
        Assert.True(b >= floor - 1e-4f && t <= ceiling + 1e-4f);
    }

    [Theory]
    [InlineData(1080, 1920)] // 9:16
    [InlineData(1080, 2340)] // 9:19.5
    [InlineData(1440, 1920)] // 3:4
    public void On_every_shape_the_tallest_board_lies_between_the_controls_and_the_bar_and_nothing_leaves_the_screen(int width, int height)
    {
        using var g = Start(width, height, cashLayer: true);
        g.Play(112);
        var camera = g.Rt.MainCamera!;
        var screen = new RectF(0, 0, width, height);

        var hud = Screen(g, PlayHud.CANVAS + "/Top/StarGroup");
        var head = AttachPlayController.Instance!.Head.GetComponent<RectTransform>()!;
        // The star group and the head may hang down to different heights, so the lower of the two
        // bottoms is the limit for the tiles.
        float hudBottom = MathF.Min(hud.Y, Bounds(head).Y);
        var undo = Screen(g, PlayHud.PATH_UNDO);
        var shuffle = Screen(g, PlayHud.PATH_SHUFFLE);
        var bar = g.Board.slotBG;
        var (barMin, barMax) = bar.LocalBounds;
        // The bar's bounds are in its own space. Going through its transform brings in its scale
        // and position before the camera turns the point into pixels; only the height of the point
        // is used.
        float barTop = camera.WorldToScreenPoint(bar.Transform.TransformPoint(new Vector3(0, barMax.Y, 0))).Y;
        float barBottom = camera.WorldToScreenPoint(bar.Transform.TransformPoint(new Vector3(0, barMin.Y, 0))).Y;

        // Half a cell in world units. LossyScale includes the scale of the parents, so a board
        // shrunk to fit is measured at the size it is drawn.
        float reach = LevelFile.CELL_SIZE / 2 * g.Board.board.LossyScale.X;
        foreach (var tile in g.Board.AllTiles)
        {
            var p = tile.Transform.Position;
            var lo = camera.WorldToScreenPoint(p - new Vector3(reach, reach, 0));
            var hi = camera.WorldToScreenPoint(p + new Vector3(reach, reach, 0));
            Assert.True(hi.Y <= hudBottom, $"{tile.GameObject.Name} reaches under the controls on {width}x{height}");
            Assert.True(lo.Y >= barTop, $"{tile.GameObject.Name} reaches into the bar on {width}x{height}");
            Assert.True(lo.X >= 0 && hi.X <= width, $"{tile.GameObject.Name} is cut off at a side on {width}x{height}");
        }

        // The booster row stands under the bar, on the screen.
        Assert.True(undo.YMax <= barBottom && undo.Y >= 0 && undo.X >= 0 && shuffle.XMax <= width);
        // The shop and the piggy bank stand at the row's ends with their counters: under the bar, on the
        // screen, clear of the boosters and of each other.
        var side = new[] { "BtnShop", "ShopCoins", "BtnPiggyBank", "PiggyCoins" }.Select(n => Screen(g, PlayHud.CANVAS + "/Bottom/Boosters/" + n)).ToList();
        var boosters = new[] { undo, Screen(g, PlayHud.PATH_SUGGEST), shuffle };
        for (int i = 0; i < side.Count; i++)
        {
            var r = side[i];
            Assert.True(r.X >= 0 && r.XMax <= width && r.Y >= 0 && r.YMax <= barBottom, $"side control {i} leaves its place on {width}x{height}");
            Assert.All(boosters, b => Assert.False(r.Overlaps(b), $"side control {i} lies over a booster on {width}x{height}"));
        }
        // Button is compared with button and counter with counter: the shop with the piggy bank,
        // then their coin counts. A button and its own counter are not compared.
        Assert.False(side[0].Overlaps(side[2]) || side[1].Overlaps(side[3]));
        // The counters stay on the screen and clear of the level ribbon.
        var ribbon = Screen(g, PlayHud.CANVAS + "/Top/LevelRibbon");
        foreach (var counter in new[] { AttachPlayController.Instance.GoldNodeBtn, AttachPlayController.Instance.CashNodeBtn })
        {
            var r = Bounds(counter.GetComponent<RectTransform>()!);
            // The rectangle is axis-aligned, so two opposite corners inside the screen mean that
            // the whole of it is inside.
            Assert.True(screen.Contains(new Vector2(r.X, r.Y)) && screen.Contains(new Vector2(r.XMax, r.YMax)));
            Assert.False(r.Overlaps(ribbon), $"a counter lies over the level ribbon on {width}x{height}");
        }
        // Nothing is stretched: the canvas has one scale for both axes.
        var canvas = g.Rt.Find(PlayHud.CANVAS)!.Transform.LocalScale;
        // Exact equality is meant: both axes must come from the same factor, not from two that
        // happen to be close.
        Assert.Equal(canvas.X, canvas.Y);
    }

    [Theory]
    [InlineData(1, 1080, 1920)]
    [InlineData(1, 1080, 2340)]
    [InlineData(1, 1440, 1920)]
    [InlineData(3, 1080, 1920)]
    [InlineData(3, 1080, 2340)]
    [InlineData(3, 1440, 1920)]
    [InlineData(10, 1080, 1920)]
    [InlineData(10, 1080, 2340)]
    [InlineData(10, 1440, 1920)]
    public void A_small_board_grows_to_fill_its_room_but_no_further_than_a_comfortable_size_and_the_screen(int level, int width, int height)
    {
        using var g = Start(width, height, cashLayer: false);
        g.Play(level);
        var camera = g.Rt.MainCamera!;
        var file = LevelFile.Load(LevelFile.GetPath(AssetPaths.FindAssetRoot(), level));
        float cell = LevelFile.CELL_SIZE * g.Board.board.LossyScale.X;
        // The growth is measured against the scale in the level's own file, so a level saved with
        // another scale is judged by its own start. The small slack on both bounds absorbs float
        // rounding.
        Assert.True(cell > LevelFile.CELL_SIZE * file.board.scale * PlayAreaFit.MIN_GROWTH - 1e-3f, "the board grew");
        Assert.True(cell <= PlayAreaFit.MAX_CELL + 1e-3f, "no bigger than the comfortable size");
        // A tile stays a good target: at least a tenth of the screen's shorter side.
        Assert.True(cell * camera.PixelsPerUnit >= 0.1f * Math.Min(width, height));

        // Asks for the same room the board was fitted to. The cashLayer argument has to agree with
        // the one given to Start, or the limits would belong to another layout.
        var (floor, ceiling) = PlayAreaFit.Room(camera, GamePlayManager.instance!.slotBGTranform.Position.Y, cashLayer: false);
        // The reach of a tile comes from PlayAreaFit here, not from half a cell as in the test
        // above, and it grows with the board. The side limit is half the view's width less the
        // margin.
        float reach = PlayAreaFit.TILE_REACH * g.Board.board.LossyScale.X, side = camera.HalfWidth - PlayAreaFit.SIDE_MARGIN + 1e-3f;
        // The tray under the board holds every tile.
        var tray = g.Board.Transform.Find(PlayAreaFit.TRAY)!.GameObject.GetComponent<SpriteRenderer>()!;
        // The tray's corners are its position plus and minus half its size, so Size is read as
        // world units and the position as its centre; a scale on its transform would not be seen
        // here.
        var (trayMin, trayMax) = (new Vector2(tray.Transform.Position.X, tray.Transform.Position.Y) - tray.Size / 2,
            new Vector2(tray.Transform.Position.X, tray.Transform.Position.Y) + tray.Size / 2);
        foreach (var tile in g.Board.AllTiles)
        {
            var p = tile.Transform.Position;
            Assert.InRange(p.Y - reach, floor - 1e-3f, ceiling);
            Assert.InRange(p.Y + reach, floor, ceiling + 1e-3f);
            // Distance from the camera's centre line plus the tile's reach covers the left and the
            // right side with one check.
            Assert.InRange(MathF.Abs(p.X - camera.Transform.Position.X) + reach, 0f, side);
            Assert.True(p.X - reach >= trayMin.X && p.X + reach <= trayMax.X && p.Y - reach >= trayMin.Y && p.Y + reach <= trayMax.Y,
                $"{tile.GameObject.Name} at {p} reach {reach} outside the tray {trayMin}..{trayMax}");
        }
    }

    [Fact]
    public void A_board_that_fits_keeps_the_place_its_level_gives_it()
    {
        using var g = Start(1080, 1920, cashLayer: false);
        g.Play(100);
        var file = LevelFile.Load(LevelFile.GetPath(AssetPaths.FindAssetRoot(), 100));
        Assert.Equal(new Vector3(file.board.position.X, file.board.position.Y, 0), g.Board.board.LocalPosition);
        // The position alone could match by luck; the absent log line shows that the fit reported
        // no change.
        Assert.DoesNotContain(g.TimedLog, l => l.Line.StartsWith("PlayAreaFit", StringComparison.Ordinal));
        Assert.Null(g.Board.Transform.Find(PlayAreaFit.TRAY)); // a board that is not small has no tray
    }

    [Fact]
    public void When_the_window_changes_shape_the_camera_the_canvases_and_the_edges_follow()
    {
        using var g = Start(1080, 1920, cashLayer: true);
        g.Play(7, BoardFixture.Flat(2));
        var camera = g.Rt.MainCamera!;
        var scaler = g.Rt.Find(PlayHud.CANVAS)!.GetComponent<CanvasScaler>()!;
        Assert.Equal(PlayScene.CAMERA_SIZE, camera.OrthographicSize, 4);

        // The size changes while a level is already in play, and the step that follows gives the
        // scene frames in which to notice it.
        g.Rt.Screen.SetSize(1080, 2340);
        g.Step(0.1);
        // 0.5625 is the reference aspect, 1080 / 1920, so the expected size is the one that keeps
        // the same width in view: 0.5625 x 2340 / 1080 = 1.21875 times the reference.
        Assert.Equal(PlayScene.CAMERA_SIZE * 0.5625f * 2340 / 1080, camera.OrthographicSize, 3);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        var right = g.Rt.Find("EdgeManager/RightEdge")!.Transform.Position;
        Assert.Equal(camera.WorldBounds.XMax, right.X, 3);

        g.Rt.Screen.SetSize(1440, 1920);
        g.Step(0.1);
        // Keeping the width would give 0.75 of the reference size at 3:4. The play scene holds the
        // full size instead, so its height in view stays and the extra width shows at the sides.
        Assert.Equal(PlayScene.CAMERA_SIZE, camera.OrthographicSize, 4);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        var top = g.Rt.Find("EdgeManager/TopEdge")!.Transform.Position;
        Assert.Equal(camera.WorldBounds.YMax, top.Y, 3);
    }

    /// <summary>
    /// Builds a fixture with the scripted Java side installed before the invoker is initialised on
    /// the same runtime. The caller owns the fixture and must dispose it.
    /// </summary>
    private static BoardFixture Start(int width, int height, bool cashLayer)
    {
        var g = new BoardFixture(width: width, height: height);
        var java = JavaBridge.Of(g.Rt);
        java.Install(new JavaHashMap());
        java.Install(new sdk.ScriptedCoinSdk());
        AndroidInvoker.Instance.Init(g.Rt);
        if (cashLayer) WithdrawGuidePassed(); // the layer as it stands once its guide was seen
        // Written for both values, not just for true, because static state would otherwise carry
        // over from the test that ran before.
        QzSwitch.Value = cashLayer;
        return g;
    }

    private static RectF Screen(BoardFixture g, string path) => Bounds(g.Rt.Find(path)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Gives the upright box around a control in screen pixels. The canvas is laid out first, since
    /// corners read from an old layout would belong to an earlier window size. Taking the minimum
    /// and maximum over the four corners makes the result independent of their order and valid for
    /// a rotated control as well.
    /// </summary>
    private static RectF Bounds(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.Canvas?.UpdateLayout();
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return RectF.FromMinMax(min, max);
    }
}
