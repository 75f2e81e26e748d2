/*
 * Checks the triangle mesh that an Image builds when it is filled, sliced or fitted to its
 * sprite's aspect. MakeImage sets up one element and rebuilds it, and the tests then read Mesh,
 * whose positions are relative to the centre of the rect. A property changed afterwards needs
 * another Rebuild before the mesh is read again. Area, Bounds and Covers reduce a mesh to facts
 * that do not depend on the order of its triangles, so shapes can be compared without fixing a
 * vertex layout.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class ImageMeshTests
{
    // A 64 x 32 sprite at (16, 8) in a 128 x 64 page, 9-slice border 10 left, 4 bottom, 6 right, 8 top.
    private static readonly Sprite Bar = new()
    {
        Name = "bar", Texture = new TextureHandle(7, 128, 64), Rect = new RectF(16, 8, 64, 32),
        Border = new Vector4(10, 4, 6, 8), PixelsPerUnit = 100,
    };

    /// <summary>
    /// The centre anchor puts the origin in the middle of the rect, so a width of 200 gives x from
    /// -100 to 100. The setup has to run before Rebuild, which builds the mesh from the properties
    /// as they stand.
    /// </summary>
    private static Image MakeImage(Vector2 size, Action<Image> setup)
    {
        var kit = new UiKit();
        var image = kit.Element("Img", new Vector2(0.5f, 0.5f), Vector2.Zero, size).GameObject.AddComponent<Image>();
        setup(image);
        image.Rebuild();
        return image;
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter.
    /// Overlapping triangles count twice, which is why a sum equal to the rect's area also speaks
    /// against overlap.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices; var idx = mesh.Indices;
        float sum = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var c = v[idx[i + 2]].Position;
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    private static (Vector2 min, Vector2 max) Bounds(UiMesh mesh)
    {
        // The extremes start inverted so that the first vertex replaces both; a mesh without
        // vertices would return them unchanged.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return (min, max);
    }

    /// <summary>
    /// Vertex 0 is the bottom-left corner and vertex 2 the top-right. For Left at 0.25 the right
    /// edge is -100 + 0.25 * 200 = -50, with u = (16 + 50 / 200 * 64) / 128 = 0.25: the texture is
    /// cut, not squeezed into the smaller quad.
    /// </summary>
    [Theory]
    // origin, amount, expected x range of the filled quad (rect is x -100..100)
    [InlineData(FillOrigins.Left, 0.25f, -100f, -50f)]
    [InlineData(FillOrigins.Left, 1f, -100f, 100f)]
    [InlineData(FillOrigins.Right, 0.25f, 50f, 100f)]
    public void Horizontal_fill_cuts_the_quad_and_its_texture_together(int origin, float amount, float x0, float x1)
    {
        var img = MakeImage(new Vector2(200, 50), i => { i.Sprite = Bar; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillOrigin = origin; i.FillAmount = amount; });
        var v = img.Mesh.Vertices;
        Assert.Equal(4, v.Length);
        Assert.Equal(new Vector2(x0, -25), v[0].Position);
        Assert.Equal(new Vector2(x1, 25), v[2].Position);
        // u runs 16/128 .. 80/128 over the full width.
        float U(float x) => (16 + (x + 100) / 200 * 64) / 128f;
        Assert.Equal(U(x0), v[0].UV.X, 0.0001f);
        Assert.Equal(U(x1), v[2].UV.X, 0.0001f);
        Assert.Equal(40 / 64f, v[0].UV.Y, 0.0001f); // bottom edge is the sprite's lowest row
        Assert.Equal(8 / 64f, v[2].UV.Y, 0.0001f);
    }

    [Fact]
    public void Vertical_fill_from_the_bottom_and_nothing_at_zero()
    {
        var img = MakeImage(new Vector2(100, 200), i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.5f; });
        // Half of the 200 height, measured up from -100, ends at y = 0.
        Assert.Equal((new Vector2(-50, -100), new Vector2(50, 0)), Bounds(img.Mesh));
        img.FillAmount = 0; img.Rebuild();
        Assert.Equal(0, img.Mesh.VertexCount);
    }

    /// <summary>
    /// The triangles fan out from the centre, with one more for each rect corner the sweep passes.
    /// Top to right passes one corner and needs 2, bottom to top passes two and needs 3, a full
    /// turn passes four and needs 5. One eighth from the right ends exactly on a corner, so 1 is
    /// enough.
    /// </summary>
    [Theory]
    // origin, clockwise, amount, triangles, a point that must be covered, a point that must not
    [InlineData(FillOrigins.RadialTop, true, 0.25f, 2, 40f, 40f, -40f, 40f)]      // top to right, clockwise: upper-right quarter
    [InlineData(FillOrigins.RadialTop, false, 0.25f, 2, -40f, 40f, 40f, 40f)]     // counter-clockwise: upper-left
    [InlineData(FillOrigins.RadialBottom, true, 0.5f, 3, -40f, 0f, 40f, 0f)]      // bottom through left to top
    [InlineData(FillOrigins.RadialRight, true, 0.125f, 1, 40f, -10f, 40f, 10f)]   // one eighth below the right origin
    [InlineData(FillOrigins.RadialTop, true, 1f, 5, -40f, -40f, 999f, 999f)]
    public void Radial_fill_covers_its_share_of_the_rect_from_its_origin(int origin, bool clockwise, float amount, int triangles,
        float inX, float inY, float outX, float outY)
    {
        // A non-square rect: the sweep is measured on the rect, so the share of area is exact anyway.
        var img = MakeImage(new Vector2(100, 200), i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillOrigin = origin; i.FillClockwise = clockwise; i.FillAmount = amount; });
        Assert.Equal(triangles, img.Mesh.IndexCount / 3);
        Assert.Equal(100 * 200 * amount, Area(img.Mesh), 0.5f);
        // The points are written for a square and y is doubled to suit the 100 x 200 rect. In the
        // full-turn case 999 lies outside the rect, as no point inside is left uncovered.
        Assert.True(Covers(img.Mesh, new Vector2(inX, inY * 2)));
        Assert.False(Covers(img.Mesh, new Vector2(outX, outY * 2)));
    }

    private static bool Covers(UiMesh mesh, Vector2 p)
    {
        var v = mesh.Vertices; var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var c = v[idx[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            // The point is outside when the three cross products have mixed signs. Zero counts as
            // neither sign, so a point on an edge is covered, whichever way the triangle winds.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
        static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
    }

    [Fact]
    public void Sliced_keeps_the_borders_and_stretches_the_centre()
    {
        var img = MakeImage(new Vector2(300, 100), i => { i.Sprite = Bar; i.Type = ImageType.Sliced; });
        Assert.Equal(9 * 4, img.Mesh.VertexCount);
        // Distinct compares floats exactly, so neighbouring patches must share identical edge
        // coordinates or extra values would turn up here.
        var xs = img.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = img.Mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order().ToArray();
        // Borders keep their size: -150 + 10 on the left and 150 - 6 on the right; below, -50 + 4
        // and 50 - 8.
        Assert.Equal(new[] { -150f, -140f, 144f, 150f }, xs);
        Assert.Equal(new[] { -50f, -46f, 42f, 50f }, ys);
        Assert.Equal(300 * 100, Area(img.Mesh), 0.5f);

        img.FillCenter = false; img.Rebuild();
        Assert.Equal(8 * 4, img.Mesh.VertexCount);

        // Smaller than its borders: they shrink in proportion instead of overlapping.
        img.RectTransform.SizeDelta = new Vector2(8, 6); img.FillCenter = true; img.Rebuild();
        // The borders need 10 + 6 = 16 across and 4 + 8 = 12 up, twice the 8 x 6 rect, so they are
        // halved. Unshrunk, they would cross and push the summed area above 48.
        Assert.Equal(8 * 6, Area(img.Mesh), 0.01f);
        Assert.Equal((new Vector2(-4, -3), new Vector2(4, 3)), Bounds(img.Mesh));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_and_no_sprite_draws_a_flat_colour()
    {
        var img = MakeImage(new Vector2(200, 200), i => { i.Sprite = Bar; i.PreserveAspect = true; });
        Assert.Equal((new Vector2(-100, -50), new Vector2(100, 50)), Bounds(img.Mesh)); // 2:1 sprite

        var kit = new UiKit();
        var flat = kit.Element("Flat", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>();
        flat.Color = new Color(1, 0, 0, 0.5f);
        var draw = Assert.Single(kit.Render().Triangles);
        Assert.Equal(kit.Rt.Graphics.WhiteTexture, draw.Texture);
        // One quad arrives as two triangles with their vertices written out, hence 6 and not 4.
        Assert.Equal(6, draw.Vertices.Length);
        Assert.All(draw.Vertices, v => Assert.Equal(new Color(1, 0, 0, 0.5f), v.Color));
    }
}
