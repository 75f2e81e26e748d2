/*
 * Checks that the camera, the canvas, the background and the edge triggers follow the window's
 * size on three screen shapes. Build puts them together in one small scene on a headless host and
 * runs a frame; the tests then compare world, canvas and screen values read from the Scene it
 * returns. The host in that Scene belongs to the test, which disposes it at its end.
 * Vector3Comparer, at the bottom, gives vector assertions a tolerance, in the sprite tests of this
 * namespace too.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.Fit;

namespace TileOrchard.Game.Tests;

public class ScreenFitTests
{
    private sealed record Scene(HeadlessHost Host, Camera Camera, GameObject Background, CanvasScaler Scaler, Canvas Canvas, EdgeManager Edges);

    private static Scene Build(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        var rt = host.Runtime;
        Camera camera = null!; GameObject bg = null!; CanvasScaler scaler = null!; Canvas canvas = null!;
        rt.Build(() =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -1000);
            camera = cam.AddComponent<Camera>();
            cam.AddComponent<CameraFitWidth>();

            bg = rt.CreateObject("Background");
            bg.AddComponent<BackgroundFitAll>().cameraBG = camera;

            var ui = rt.CreateObject("Canvas");
            scaler = ui.AddComponent<CanvasScaler>();
            ui.AddComponent<QKCanvasScaler>();
            canvas = ui.AddComponent<Canvas>();
        });
        var edges = EdgeManager.CreateEdges(rt);
        // A frame runs before the scene is handed out, so values the components set on their first
        // update are in place when a test reads them.
        host.Frame();
        return new Scene(host, camera, bg, scaler, canvas, edges);
    }

    [Theory]
    // screen, the scaler's match, the camera's half height, the background's scale
    [InlineData(1080, 1920, 0f, 11.04f, 1f)]       // 9:16, the reference
    [InlineData(1080, 2340, 0f, 13.455f, 1f)]      // 9:19.5, a tall phone
    [InlineData(1440, 1920, 1f, 8.28f, 1.383333f)] // 3:4, a tablet or a wide window
    public void Camera_canvas_and_background_follow_the_screen_shape(int width, int height, float match, float halfHeight, float bgScale)
    {
        var s = Build(width, height);
        using var _ = s.Host;

        // The camera keeps the reference width, so the widest board and the bar always fit across.
        Assert.Equal(halfHeight, s.Camera.OrthographicSize, 0.001f);
        // Half the width is the half height times the aspect: 11.04 x 0.5625 = 6.21 on the
        // reference and 8.28 x 0.75 = 6.21 at 3:4. A taller window therefore sees more world above
        // and below, never less across.
        Assert.Equal(12.42f, 2 * s.Camera.HalfWidth, 0.001f);
        Assert.True(2 * s.Camera.HalfWidth >= LevelValidator.MAX_SPAN_X + LevelFile.CELL_SIZE);

        Assert.Equal(new Vector3(bgScale), s.Background.Transform.LocalScale, new Vector3Comparer(0.0001f));
        // The scale is logged only when it differs from 1, so the two phone shapes must leave no
        // such line.
        Assert.Equal(bgScale != 1f, s.Host.LogLines.Any(l => l.StartsWith("BackgroundFitAll scale = ")));

        // The whole 1080x1920 layout is on screen, scaled the same both ways (as laid out for the next draw).
        s.Canvas.UpdateLayout();
        Assert.Equal(match, s.Scaler.MatchWidthOrHeight);
        Assert.Equal(1f, s.Canvas.ScaleFactor, 0.0001f);
        Assert.True(s.Canvas.Size.X >= 1080 - 0.01f && s.Canvas.Size.Y >= 1920 - 0.01f, $"canvas {s.Canvas.Size}");
        // One axis must match the layout exactly while the other may be larger: 1080x2340 keeps
        // the width, 1440x1920 keeps the height. Without this a canvas too big on both axes would
        // pass the check above.
        Assert.True(Math.Abs(s.Canvas.Size.X - 1080) < 0.01f || Math.Abs(s.Canvas.Size.Y - 1920) < 0.01f);
        Assert.Equal(s.Canvas.Transform.LocalScale.X, s.Canvas.Transform.LocalScale.Y);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1440, 1920)]
    public void Edges_stand_on_the_screen_borders_with_the_bottom_one_a_tenth_up(int width, int height)
    {
        var s = Build(width, height);
        using var _ = s.Host;
        var expected = new (GameObject? Edge, string Name, Vector2 Screen)[]
        {
            (s.Edges.LeftEdge, "LeftEdge", new Vector2(0, height / 2f)),
            (s.Edges.RightEdge, "RightEdge", new Vector2(width, height / 2f)),
            (s.Edges.TopEdge, "TopEdge", new Vector2(width / 2f, height)),
            (s.Edges.BottomEdge, "BottomEdge", new Vector2(width / 2f, height * 0.1f)),
        };
        var view = s.Camera.WorldBounds;
        foreach (var (edge, name, screen) in expected)
        {
            Assert.NotNull(edge);
            Assert.Equal(name, edge.Name);
            Assert.Equal("Edge", edge.Tag);
            // Screen points count upwards from the bottom left, so on a 1920 high screen the
            // bottom edge belongs at y 192 and the side edges at y 960.
            var at = s.Camera.WorldToScreenPoint(edge.Transform.Position);
            Assert.Equal(screen.X, at.X, 0.05f);
            Assert.Equal(screen.Y, at.Y, 0.05f);
            Assert.Equal(0f, edge.Transform.Position.Z);

            // Its trigger spans the whole side of this screen.
            var box = edge.GetComponent<BoxTrigger2D>()!.ComputeWorldBox();
            // The comparisons are strict: a side edge has to reach past the view at both its ends,
            // so an object cannot slip by at a corner.
            if (name is "LeftEdge" or "RightEdge") Assert.True(box.Y < view.Y && box.YMax > view.YMax);
            else Assert.True(box.X < view.X && box.XMax > view.XMax);
        }
    }

    /// <summary>
    /// Keeps the names of edges in the order they were entered; a list rather than a set, so a
    /// second entry would show up in the comparison.
    /// </summary>
    private sealed class Bouncer : Component, ITriggerHandler2D
    {
        public readonly List<string> Touched = new();
        public void OnTriggerEnter2D(BoxTrigger2D other) { if (other.Tag == "Edge") Touched.Add(other.GameObject.Name); }
        public void OnTriggerExit2D(BoxTrigger2D other) { }
    }

    [Fact]
    public void A_trigger_drifting_right_touches_the_right_edge_by_name()
    {
        var s = Build(1080, 2340);
        using var _ = s.Host;
        var rt = s.Host.Runtime;
        Bouncer bouncer = null!;
        GameObject ball = null!;
        rt.Build(() =>
        {
            ball = rt.CreateObject("Balloon");
            ball.AddComponent<BoxTrigger2D>().Size = new Vector2(1, 1);
            bouncer = ball.AddComponent<Bouncer>();
        });
        s.Host.Frame();
        Assert.Empty(bouncer.Touched);

        // The box is 1 wide, so with its centre 0.3 inside the border its right side lies 0.2
        // beyond it and overlaps the edge there. The earlier frame proved that nothing was touched
        // at the start position.
        ball.Transform.LocalPosition = new Vector3(s.Camera.HalfWidth - 0.3f, 0, 0);
        s.Host.Frame();
        Assert.Equal(new[] { "RightEdge" }, bouncer.Touched);
    }
}

/// <summary>
/// Equality here is a distance within the tolerance, which is not transitive: use it for
/// assertions, not as the key comparer of a set or dictionary.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal may differ in their bits, so a constant is the only simple
    /// hash that agrees with Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
