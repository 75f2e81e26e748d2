using System.Numerics;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Rendering;

/// <summary>
/// A screen that has settled makes room for what may open over it: a panel of sprites coming up for
/// the first time then draws without growing any of the frame's lists.
/// </summary>
public class HeadroomTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_panel_over_a_settled_board_draws_without_allocating_after_the_reserve(bool reserve)
    {
        var host = new HeadlessHost(width: 400, height: 300) { RenderFrames = true };
        var rt = host.Runtime;
        rt.CreateObject("Camera").AddComponent<Camera>();
        for (int i = 0; i < 200; i++)
            AddSprite(rt, $"tile{i}", Sprite(new(0.5f, 0.5f))).Transform.LocalPosition = new Vector3(i % 20 * 0.1f, i / 20 * 0.1f, 0);
        // The panel is made with the screen but shown only later, as a popup is.
        var panel = rt.CreateObject("Panel");
        for (int i = 0; i < 150; i++)
        {
            var part = panel.CreateChild($"part{i}").AddComponent<SpriteRenderer>();
            part.Sprite = Sprite(new(0.5f, 0.5f), textureId: 9 + i % 3);
            part.SortingOrder = 5;
        }
        panel.SetActive(false);
        host.Frames(3);
        if (reserve) rt.Rendering.ReserveHeadroom();

        panel.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(350, rt.Rendering.VisibleCount);
        if (reserve) Assert.Equal(0, spent);
        else Assert.True(spent > 0, "without the reserve the frame's lists grow for the panel");
    }
}
