/*
 * Checks that a screen reports a size only when it differs from the last one after clamping, so
 * (0, -5) is reported as 1 x 1 and a following (1, 1) is not reported.
 */
namespace TileOrchard.Engine.Tests.Core;

public class ScreenTests
{
    [Fact]
    public void Changed_is_raised_only_when_the_size_really_changes()
    {
        var screen = new Screen();
        var seen = new List<(int, int)>();
        screen.Changed += s => seen.Add((s.Width, s.Height));
        screen.SetSize(540, 960);
        screen.SetSize(540, 960);   // the same size again: nothing to follow
        screen.SetSize(0, -5);      // clamped to 1 x 1
        screen.SetSize(1, 1);
        Assert.Equal(new[] { (540, 960), (1, 1) }, seen);
    }
}
