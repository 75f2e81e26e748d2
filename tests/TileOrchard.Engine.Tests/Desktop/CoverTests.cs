using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Engine.Tests.Desktop;

/// <summary>Quads left out only where opaque quads drawn later cover them whole, half a pixel around included.</summary>
public class CoverTests
{
    [Theory]
    [InlineData(10, 10, 50, 50, true)]     // well inside one solid
    [InlineData(-1, 0, 50, 40, false)]     // its edge on the solid's: the half pixel around is not covered
    [InlineData(60, 20, 140, 60, true)]    // across two solids that meet
    [InlineData(60, 20, 140, 90, false)]   // past their bottom
    [InlineData(150, 20, 190, 60, false)]  // in the gap between the second and third
    public void A_quad_is_covered_only_by_solids_that_leave_nothing_of_it(float x0, float y0, float x1, float y1, bool covered)
    {
        var cover = new Cover();
        cover.Add((-1, -1, 101, 80), call: 7);
        cover.Add((100, -1, 149, 80), call: 8);
        cover.Add((151, -1, 300, 80), call: 9);
        Assert.Equal(covered, cover.Covered(x0, y0, x1, y1, cover.Count, out _));
    }

    [Fact]
    public void Only_the_solids_gathered_before_count_and_the_calls_that_met_the_quad_are_named()
    {
        var cover = new Cover();
        cover.Add((0, 0, 100, 100), call: 3);
        cover.Add((0, 0, 40, 40), call: 4);
        cover.Add((200, 200, 300, 300), call: 5);
        Assert.True(cover.Covered(10, 10, 30, 30, cover.Count, out int touched));
        // The nearest solid that meets it covers it alone.
        Assert.Equal(1, touched);
        Assert.Equal(4, cover.TouchedCall(0));
        Assert.True(cover.Covered(10, 10, 60, 60, cover.Count, out touched));
        Assert.Equal(new[] { 4, 3 }, Enumerable.Range(0, touched).Select(cover.TouchedCall));
        Assert.False(cover.Covered(10, 10, 30, 30, solids: 0, out _));
    }
}
