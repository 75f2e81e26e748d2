/*
 * Checks how SpriteAdapter scales a background sprite to the camera's view, and when it does so
 * again. Build makes a camera and one sprite with the given fill model and update kind; the first
 * test goes through the models, the second changes the window's shape and compares the update
 * kinds.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Fit;

namespace TileOrchard.Game.Tests;

public class SpriteAdapterTests
{
    // 2 x 1 units at 100 pixels per unit, packed in a much taller page: the page's shape must not matter.
    private static readonly Sprite Wide = new("wide", new TextureHandle(1, 256, 1024), new RectF(0, 0, 200, 100), new Vector2(0.5f, 0.5f), Vector4.Zero, 100);

    private static (HeadlessHost Host, SpriteAdapter Adapter, SpriteRenderer Renderer) Build(SpriteAdapter.EFillModel model, SpriteAdapter.EUpdateType tick)
    {
        var host = new HeadlessHost(width: 1080, height: 1920);
        var rt = host.Runtime;
        SpriteAdapter adapter = null!; SpriteRenderer renderer = null!;
        rt.Build(() =>
        {
            var cam = rt.CreateObject("Main Camera");
            cam.AddComponent<Camera>().OrthographicSize = 5;
            renderer = rt.CreateObject("Background").AddComponent<SpriteRenderer>();
            renderer.Sprite = Wide;
            adapter = cam.AddComponent<SpriteAdapter>();
            // These values are set inside the Build callback and the first test reads the scale
            // without running a frame, so the first fit must be done by the time Build returns.
            adapter.TickType = tick;
            adapter.Members = new[] { new SpriteAdapter.SpriteInfo(renderer, model) };
        });
        return (host, adapter, renderer);
    }

    [Theory]
    // The view is 5.625 x 10 (aspect 0.5625), the sprite 2 x 1 (aspect 2).
    [InlineData(SpriteAdapter.EFillModel.ShowAll, 2.8125f)]   // fitted to the width: all of it shows
    [InlineData(SpriteAdapter.EFillModel.Full, 10f)]          // fitted to the height: it covers the view
    [InlineData(SpriteAdapter.EFillModel.WithHeight, 10f)]
    [InlineData(SpriteAdapter.EFillModel.WithWidth, 2.8125f)]
    public void Each_model_fits_its_axis_and_a_fitted_sprite_stays_put(SpriteAdapter.EFillModel model, float scale)
    {
        var (host, adapter, renderer) = Build(model, SpriteAdapter.EUpdateType.UpdateOnAwake);
        using var _ = host;
        // Width fits give 5.625 / 2 = 2.8125 and height fits 10 / 1 = 10.
        Assert.Equal(new Vector3(scale), renderer.Transform.LocalScale, new Vector3Comparer(0.0001f));
        Assert.Equal(0.5625f, adapter.ScreenRatio, 0.0001f);

        // A second pass must start from the unscaled sprite: scales that built on each other would
        // give 2.8125 x 2.8125, about 7.91.
        adapter.AdaptAll();
        Assert.Equal(new Vector3(scale), renderer.Transform.LocalScale, new Vector3Comparer(0.0001f));
    }

    [Theory]
    [InlineData(SpriteAdapter.EUpdateType.UpdateOnAwake, 2.8125f)]
    [InlineData(SpriteAdapter.EUpdateType.UpdateOnViewportChanged, 3.75f)] // the 3:4 view is 7.5 wide
    public void Only_the_following_kind_adapts_again_when_the_window_changes_shape(SpriteAdapter.EUpdateType tick, float scaleAfter)
    {
        var (host, adapter, renderer) = Build(SpriteAdapter.EFillModel.ShowAll, tick);
        using var _ = host;
        host.Frame();
        host.Runtime.Screen.SetSize(1440, 1920);
        host.Frame();
        Assert.Equal(new Vector3(scaleAfter), renderer.Transform.LocalScale, new Vector3Comparer(0.0001f));
        // ScreenRatio is the aspect of the last fit, not of the present window, so the awake-only
        // kind still reports 0.5625 after the change to 3:4.
        Assert.Equal(tick == SpriteAdapter.EUpdateType.UpdateOnAwake ? 0.5625f : 0.75f, adapter.ScreenRatio, 0.0001f);
    }
}
