using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Engine.Tests.Desktop;

public class LetterboxTests
{
    // Window size -> viewport (x, y, w, h) in back-buffer pixels.
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // 9:16 filled whole
    [InlineData(900, 1950, 0, 0, 900, 1950)]     // exactly 9:19.5
    [InlineData(750, 1000, 0, 0, 750, 1000)]     // exactly 3:4
    [InlineData(1200, 700, 337, 0, 525, 700)]    // landscape: side bars at 3:4
    [InlineData(1000, 1000, 125, 0, 750, 1000)]  // square: side bars
    [InlineData(400, 2000, 0, 566, 400, 867)]    // taller than 9:19.5: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]               // a minimised window still gives a usable viewport
    [InlineData(300, 0, 149, 0, 1, 1)]
    public void Fit_fills_the_allowed_shapes_and_bars_the_rest(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Rectangle(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    // Back-buffer point (y down) in a 1200x700 window (viewport 337,0 525x700) -> viewport point (y up), on the game?
    [Theory]
    [InlineData(337f, 700f, 0f, 0f, true)]          // bottom-left corner of the game
    [InlineData(861.9f, 0.1f, 524.9f, 699.9f, true)] // just inside the top-right corner
    [InlineData(600f, 350f, 263f, 350f, true)]
    [InlineData(100f, 350f, -237f, 350f, false)]    // left bar
    [InlineData(862f, 350f, 525f, 350f, false)]     // right bar starts at the viewport's width
    [InlineData(1199f, 10f, 862f, 690f, false)]
    public void Window_points_map_to_the_viewport_with_the_bars_outside(float bx, float by, float vx, float vy, bool inside)
    {
        var viewport = Letterbox.Fit(1200, 700);
        var p = Letterbox.ToViewport(viewport, bx, by);
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        Assert.Equal(inside, Letterbox.Contains(viewport, p));
    }

    [Fact]
    public void Bars_above_and_below_a_tall_window_are_outside()
    {
        var viewport = Letterbox.Fit(400, 2000); // 0,566 400x867
        Assert.False(Letterbox.Contains(viewport, Letterbox.ToViewport(viewport, 200f, 30f)));   // top bar
        Assert.False(Letterbox.Contains(viewport, Letterbox.ToViewport(viewport, 200f, 1990f))); // bottom bar
        Assert.Equal(new Vector2(200f, 866f), Letterbox.ToViewport(viewport, 200f, 567f));
    }
}
