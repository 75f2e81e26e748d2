using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Fit;

namespace TileOrchard.Game.Tests;

public class ExtendImageTests
{
    // 100 x 40 pixels at (0, 0) of a 100 x 40 page; borders 20 left, 10 bottom, (right), 10 top.
    private static Sprite Bar(float right) => new("bar", new TextureHandle(3, 100, 40), new RectF(0, 0, 100, 40),
        new Vector2(0.5f, 0.5f), new Vector4(20, 10, right, 10), 100);

    private static ExtendImage Make(float fill, float rightBorder = 20, FillMethod method = FillMethod.Horizontal, bool fillCenter = true, Color? color = null)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        ExtendImage image = null!;
        rt.Build(() =>
        {
            var ui = rt.CreateObject("Canvas");
            ui.AddComponent<CanvasScaler>();
            ui.AddComponent<Canvas>();
            image = RectTransform.Create(ui, "Fill").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40))
                .GameObject.AddComponent<ExtendImage>();
            image.Sprite = Bar(rightBorder);
            image.Type = ImageType.Filled;
            image.FillMethod = method;
            image.FillAmount = fill;
            image.FillCenter = fillCenter;
            image.m_SlicedClipMode = true;
            if (color != null) image.Color = color.Value;
        });
        image.Rebuild();
        return image;
    }

    private static float MaxX(UiMesh mesh) => mesh.Vertices.ToArray().Max(v => v.Position.X);

    [Theory]
    // The rect is x -100..100: left border to -80, centre to 80 (or 100 with no right border).
    [InlineData(1f, 20f, 9, 100f)]     // all of it
    [InlineData(0.95f, 20f, 9, 90f)]   // half of the right border
    [InlineData(0.5f, 20f, 6, 0f)]     // into the centre: the right column is not drawn
    [InlineData(0.05f, 20f, 3, -90f)]  // half of the left border
    [InlineData(0f, 20f, 3, -100f)]    // a first slice of no length
    [InlineData(1f, 0f, 9, 100f)]      // no right border still draws the whole bar
    public void Horizontal_fill_clips_the_slices_at_the_amount(float fill, float rightBorder, int quads, float maxX)
    {
        var mesh = Make(fill, rightBorder).Mesh;
        Assert.Equal(quads * 4, mesh.VertexCount);
        Assert.Equal(quads * 6, mesh.IndexCount);
        Assert.Equal(maxX, MaxX(mesh), 0.001f);
        Assert.Equal(-100f, mesh.Vertices.ToArray().Min(v => v.Position.X), 0.001f);
        Assert.All(mesh.Vertices.ToArray(), v => Assert.False(float.IsNaN(v.Position.X) || float.IsNaN(v.UV.X)));
    }

    [Fact]
    public void A_cut_border_takes_its_texture_with_it()
    {
        // Fill 0.05 cuts the left border (u 0 .. 0.2) in half: the slice ends at x -90 and u 0.1.
        var v = Make(0.05f).Mesh.Vertices.ToArray();
        var right = v.Where(x => Math.Abs(x.Position.X - -90f) < 0.001f).ToArray();
        Assert.NotEmpty(right);
        Assert.All(right, x => Assert.Equal(0.1f, x.UV.X, 0.0001f));

        // Fill 0.95 cuts the right border (u 0.8 .. 1) in half.
        var far = Make(0.95f).Mesh.Vertices.ToArray().Where(x => Math.Abs(x.Position.X - 90f) < 0.001f).ToArray();
        Assert.NotEmpty(far);
        Assert.All(far, x => Assert.Equal(0.9f, x.UV.X, 0.0001f));
    }

    [Fact]
    public void Quads_run_corner_by_corner_without_the_centre_when_it_is_not_filled_and_colours_are_bytes()
    {
        var mesh = Make(1f, fillCenter: false, color: new Color(0.5f, 1.2f, -0.1f, 0.25f)).Mesh;
        Assert.Equal(8 * 4, mesh.VertexCount);
        var v = mesh.Vertices.ToArray();
        // First quad: the bottom-left corner cell, (min, min) (min, max) (max, max) (max, min).
        Assert.Equal(new Vector2(-100, -20), v[0].Position);
        Assert.Equal(new Vector2(-100, -10), v[1].Position);
        Assert.Equal(new Vector2(-80, -10), v[2].Position);
        Assert.Equal(new Vector2(-80, -20), v[3].Position);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, mesh.Indices[..6].ToArray());
        // 0.5 x 255 = 127.5 rounds to the even 128; out-of-range channels are clamped.
        Assert.Equal(new Color(128 / 255f, 1f, 0f, 64 / 255f), v[0].Color);
    }

    [Fact]
    public void Vertical_fill_clips_from_the_bottom_and_other_kinds_draw_as_a_plain_image()
    {
        var vertical = Make(0.5f, method: FillMethod.Vertical).Mesh.Vertices.ToArray();
        Assert.Equal(6 * 4, vertical.Length);
        Assert.Equal(0f, vertical.Max(v => v.Position.Y), 0.001f);

        var radial = Make(1f, method: FillMethod.Radial360);
        radial.Rebuild();
        Assert.NotEqual(9 * 4, radial.Mesh.VertexCount);
    }
}
