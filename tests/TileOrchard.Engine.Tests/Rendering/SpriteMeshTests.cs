using System.Numerics;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Rendering;

public class SpriteMeshTests
{
    // The test sprite is 1 x 0.5 world units. Vertex 0 is the sprite's bottom-left corner, vertex 2 its
    // top-right (in the sprite's own frame, before flips), whatever the transform does to them.
    [Theory]
    [InlineData(0.5f, 0.5f, false, false, 0f, 1f, 0f, 0f, -0.5f, -0.25f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, false, false, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0.5f)]
    [InlineData(1f, 1f, false, false, 0f, 1f, 0f, 0f, -1f, -0.5f, 0f, 0f)]
    [InlineData(0f, 0f, true, false, 0f, 1f, 0f, 0f, 0f, 0f, -1f, 0.5f)]     // flips mirror about the pivot
    [InlineData(0f, 0f, false, true, 0f, 1f, 0f, 0f, 0f, 0f, 1f, -0.5f)]
    [InlineData(0f, 0f, false, false, 90f, 1f, 0f, 0f, 0f, 0f, -0.5f, 1f)]    // counter-clockwise
    [InlineData(0.5f, 0.5f, false, false, 0f, 2f, 3f, 4f, 2f, 3.5f, 4f, 4.5f)] // scale and position
    public void Quad_follows_pivot_flips_and_transform(float px, float py, bool flipX, bool flipY, float rotation, float scale,
        float x, float y, float blX, float blY, float trX, float trY)
    {
        var host = new HeadlessHost();
        var sr = AddSprite(host.Runtime, "s", Sprite(new(px, py)));
        sr.FlipX = flipX;
        sr.FlipY = flipY;
        sr.Transform.LocalRotation = rotation;
        sr.Transform.LocalScale = new Vector3(scale, scale, 1);
        sr.Transform.LocalPosition = new Vector3(x, y, 0);

        var v = new Vertex[6];
        Assert.Equal(6, sr.BuildVertices(v, Matrix3x2.Identity));
        AssertClose(new(blX, blY), v[0].Position);
        AssertClose(new(trX, trY), v[2].Position);
        // Picture coordinates never flip with the geometry: rect (10, 20, 100, 50) of a 200 x 100 page, v down.
        AssertClose(new(0.05f, 0.7f), v[0].UV);
        AssertClose(new(0.55f, 0.2f), v[2].UV);
        Assert.Equal(v[0], v[3]);
        Assert.Equal(v[2], v[4]);
    }

    [Fact]
    public void Drawn_through_the_main_camera_in_screen_pixels_with_the_tint()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("cam").AddComponent<Camera>().OrthographicSize = 5; // 1920 px tall: 192 px per unit
        var sr = AddSprite(rt, "s", Sprite(new(0.5f, 0.5f)));
        sr.Color = new Color(1, 0, 0, 0.5f);
        var r = new RecordingRenderer();
        rt.Render(r);

        var v = Assert.Single(r.Calls).Vertices;
        AssertClose(new(540 - 96, 960 - 48), v[0].Position, 1e-2f);
        AssertClose(new(540 + 96, 960 + 48), v[2].Position, 1e-2f);
        Assert.All(v, x => Assert.Equal(new Color(1, 0, 0, 0.5f), x.Color));

        // Just inside the left edge it still draws; wholly past it, nothing goes to the backend.
        sr.Transform.LocalPosition = new Vector3(-540 / 192f - 0.49f, 0, 0);
        rt.Render(r);
        Assert.Single(r.Calls);
        sr.Transform.LocalPosition = new Vector3(-540 / 192f - 0.51f, 0, 0);
        rt.Render(r);
        Assert.Empty(r.Calls);
    }

    // Sprite 40 x 40 px at 10 px per unit (4 x 4 units) in a 200 x 100 page at (10, 20), stretched to `size`.
    // Expect the column edges xs and row edges ys (local, centre pivot) of the nine cells.
    [Theory]
    [InlineData(10, 10, 10, 10, 8f, 6f, new[] { -4f, -3f, 3f, 4f }, new[] { -3f, -2f, 2f, 3f })]
    [InlineData(5, 10, 15, 20, 8f, 6f, new[] { -4f, -3.5f, 2.5f, 4f }, new[] { -3f, -2f, 1f, 3f })]
    [InlineData(10, 10, 10, 10, 1f, 20f, new[] { -0.5f, 0f, 0f, 0.5f }, new[] { -10f, -9f, 9f, 10f })] // too narrow: corners shrink
    public void Nine_slice_keeps_corner_sizes(int l, int b, int r, int t, float w, float h, float[] xs, float[] ys)
    {
        var sprite = Sprite(new(0.5f, 0.5f), border: new(l, b, r, t), w: 40, h: 40, ppu: 10);
        var v = new Vertex[SpriteMesh.SlicedVertexCount];
        Assert.Equal(54, SpriteMesh.WriteSliced(v, sprite, new Vector2(w, h), Matrix3x2.Identity, Color.White));

        // Cells run bottom row first, left to right; 6 vertices each, vertex 0 bottom-left, vertex 2 top-right.
        float[] us = { 10 / 200f, (10 + l) / 200f, (50 - r) / 200f, 50 / 200f };
        float[] vs = { 60 / 100f, (60 - b) / 100f, (20 + t) / 100f, 20 / 100f };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            int i = (row * 3 + col) * 6;
            AssertClose(new(xs[col], ys[row]), v[i].Position);
            AssertClose(new(xs[col + 1], ys[row + 1]), v[i + 2].Position);
            AssertClose(new(us[col], vs[row]), v[i].UV);
            AssertClose(new(us[col + 1], vs[row + 1]), v[i + 2].UV);
        }
    }

    [Fact]
    public void Sliced_renderer_without_borders_is_one_stretched_quad()
    {
        var host = new HeadlessHost();
        var sr = AddSprite(host.Runtime, "s", Sprite(new(0f, 0f)));
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(3, 2);
        var v = new Vertex[54];
        Assert.Equal(6, sr.BuildVertices(v, Matrix3x2.Identity));
        AssertClose(new(3, 2), v[2].Position);
    }

    [Fact]
    public void World_text_is_centred_on_its_object_and_sized_in_world_units()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("cam").AddComponent<Camera>().OrthographicSize = 5; // 192 px per unit
        var text = rt.CreateObject("score").AddComponent<WorldText>();
        text.Text = "+100";
        text.Size = 0.5f;
        var r = new RecordingRenderer();
        rt.Render(r);

        var call = Assert.Single(r.Calls);
        Assert.Equal("+100", call.Text);
        Assert.Equal(96f, call.PixelSize, 3);
        // NullGraphics measures 4 chars x 96 x 0.55 wide and 96 x 1.2 tall; the box's centre lands on screen centre.
        var centre = Vector2.Transform(new Vector2(4 * 96 * 0.55f / 2, 96 * 1.2f / 2), call.Transform);
        AssertClose(new(540, 960), centre, 1e-2f);
        // Text space is y down, the screen y up.
        var below = Vector2.Transform(new Vector2(0, 10), call.Transform) - Vector2.Transform(Vector2.Zero, call.Transform);
        AssertClose(new(0, -10), below, 1e-3f);
    }
}
