using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Engine.Tests.Desktop;

/// <summary>Quads cut to a clip on the CPU: corners on the clip's edges, texture coordinates following them.</summary>
public class QuadWriterTests
{
    private sealed class Sink : IPieceSink
    {
        public readonly List<(float MinX, float MinY, float MaxX, float MaxY, int Vertex, int Count)> Pieces = new();
        public void Piece(Texture2D texture, float minX, float minY, float maxX, float maxY, int vertex, int vertexCount, int index, int indexCount) =>
            Pieces.Add((minX, minY, maxX, maxY, vertex, vertexCount));
        public void StretchFull() { }
    }

    // The writer only carries the texture along: an object that stands for one, no device needed.
    private static readonly Texture2D Page = Token();

    private static Texture2D Token()
    {
        var t = (Texture2D)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(Texture2D));
        GC.SuppressFinalize(t); // never made on a device: nothing to release
        return t;
    }

    // A quad from (x0, y0) to (x1, y1) as the engine sends it: (bl, tl, tr), (bl, tr, br), uv (0, 1) at bl to (1, 0) at tr.
    private static Vertex[] Quad(float x0, float y0, float x1, float y1, Color? color = null)
    {
        var c = color ?? Color.White;
        var bl = new Vertex(new(x0, y0), new(0, 1), c);
        var tl = new Vertex(new(x0, y1), new(0, 0), c);
        var tr = new Vertex(new(x1, y1), new(1, 0), c);
        var br = new Vertex(new(x1, y0), new(1, 1), c);
        return new[] { bl, tl, tr, bl, tr, br };
    }

    private static (QuadWriter Writer, Sink Sink) Clipped(float x0, float y0, float x1, float y1)
    {
        var sink = new Sink();
        var w = new QuadWriter(sink) { Clipping = true, ClipMinX = x0, ClipMinY = y0, ClipMaxX = x1, ClipMaxY = y1 };
        return (w, sink);
    }

    [Fact]
    public void A_quad_across_the_clip_is_cut_to_it_and_its_texture_follows()
    {
        var (w, sink) = Clipped(0, 0, 50, 100);
        w.Triangles(Page, Quad(-50, 20, 50, 60));
        Assert.Equal(4, w.Count);
        Assert.Equal((0f, 20f, 50f, 60f), (sink.Pieces[0].MinX, sink.Pieces[0].MinY, sink.Pieces[0].MaxX, sink.Pieces[0].MaxY));
        // Half of the quad is left: u runs from 0.5 at the clip's left edge to 1 at the right.
        var bl = w.Vertices[0];
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(0, 20, 0), bl.Position);
        Assert.Equal(0.5f, bl.TextureCoordinate.X, 5);
        Assert.Equal(1f, bl.TextureCoordinate.Y, 5);
        var tr = w.Vertices[2];
        Assert.Equal(1f, tr.TextureCoordinate.X, 5);
        Assert.Equal(0f, tr.TextureCoordinate.Y, 5);
    }

    [Fact]
    public void A_quad_inside_stays_and_one_outside_collapses_in_its_place()
    {
        var (w, sink) = Clipped(0, 0, 100, 100);
        w.Triangles(Page, Quad(10, 10, 40, 40));
        w.Triangles(Page, Quad(10, 150, 40, 190));
        Assert.Equal(8, w.Count);
        Assert.Equal((10f, 10f, 40f, 40f), (sink.Pieces[0].MinX, sink.Pieces[0].MinY, sink.Pieces[0].MaxX, sink.Pieces[0].MaxY));
        // Outside: every corner on the clip's top edge, so it keeps its vertices and covers no pixel.
        for (int v = 4; v < 8; v++) Assert.Equal(100f, w.Vertices[v].Position.Y);
    }

    [Fact]
    public void Only_axis_aligned_quads_in_one_colour_and_lines_not_turned_can_be_cut()
    {
        Assert.True(QuadWriter.CanCut(Quad(0, 0, 10, 10)));
        var turned = Quad(0, 0, 10, 10);
        for (int i = 0; i < 6; i++) turned[i].Position = Vector2.Transform(turned[i].Position, Matrix3x2.CreateRotation(0.3f));
        Assert.False(QuadWriter.CanCut(turned));
        var shaded = Quad(0, 0, 10, 10);
        shaded[1].Color = Color.Black;
        Assert.False(QuadWriter.CanCut(shaded));
        Assert.False(QuadWriter.CanCut(Quad(0, 0, 10, 10).AsSpan(0, 3)));
        Assert.True(QuadWriter.CanCut(Matrix3x2.CreateScale(2, -2) * Matrix3x2.CreateTranslation(5, 5)));
        Assert.False(QuadWriter.CanCut(Matrix3x2.CreateRotation(0.1f)));
    }

    // A 16 x 16 texture whose texels show only within [x0, x1) x [y0, y1).
    private static Texture2D Covered(int x0, int y0, int x1, int y1)
    {
        var px = new byte[16 * 16 * 4];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                px.AsSpan((y * 16 + x) * 4, 4).Fill(128);
        var t = Token();
        t.Tag = TexelCoverage.Of(px, 16, 16);
        return t;
    }

    private static (float, float, float, float) Bounds(Sink sink, int piece) =>
        (sink.Pieces[piece].MinX, sink.Pieces[piece].MinY, sink.Pieces[piece].MaxX, sink.Pieces[piece].MaxY);

    [Fact]
    public void A_quad_is_cut_to_the_texels_that_show_and_one_more_on_every_side()
    {
        var sink = new Sink();
        var w = new QuadWriter(sink);
        // Ten pixels a texel; texels 4 to 11 show, so 3 to 12 are kept: pixels 30 to 130 on both axes (v runs down from the top).
        w.Triangles(Covered(4, 4, 12, 12), Quad(0, 0, 160, 160));
        Assert.Equal(4, w.Count);
        Assert.Equal((30f, 30f, 130f, 130f), Bounds(sink, 0));
        var bl = w.Vertices[0];
        Assert.Equal(3f / 16, bl.TextureCoordinate.X, 5);
        Assert.Equal(13f / 16, bl.TextureCoordinate.Y, 5);
        var tr = w.Vertices[2];
        Assert.Equal(13f / 16, tr.TextureCoordinate.X, 5);
        Assert.Equal(3f / 16, tr.TextureCoordinate.Y, 5);
    }

    [Fact]
    public void A_quad_that_shows_to_its_edges_or_is_turned_is_left_whole()
    {
        var sink = new Sink();
        var w = new QuadWriter(sink);
        w.Triangles(Covered(1, 0, 16, 16), Quad(0, 0, 160, 160));
        var turned = Quad(0, 0, 160, 160);
        for (int i = 0; i < 6; i++) turned[i].Position = Vector2.Transform(turned[i].Position, Matrix3x2.CreateRotation(0.3f));
        w.Triangles(Covered(4, 4, 12, 12), turned);
        Assert.Equal((0f, 0f, 160f, 160f), Bounds(sink, 0));
        var (minX, minY, maxX, maxY) = Bounds(sink, 1);
        Assert.True(maxX - minX > 160 && maxY - minY > 160);
    }

    [Fact]
    public void Quads_that_show_nothing_collapse_to_a_point_in_their_place_but_a_clear_does_not()
    {
        var sink = new Sink();
        var w = new QuadWriter(sink);
        w.Triangles(Covered(0, 0, 0, 0), Quad(0, 0, 160, 160));
        w.Triangles(Page, Quad(10, 10, 50, 50, new Color(1, 1, 1, 0)));
        w.Fill(Page, 100, 100, Microsoft.Xna.Framework.Color.Transparent);
        Assert.Equal(12, w.Count);
        Assert.Equal(18, w.IndexCount);
        Assert.Equal((0f, 0f, 0f, 0f), Bounds(sink, 0));
        Assert.Equal((10f, 10f, 10f, 10f), Bounds(sink, 1));
        Assert.Equal((0f, 0f, 100f, 100f), Bounds(sink, 2));
    }

    [Theory]
    [InlineData(0, 0, 130, 4, 0, 0, 0, 0)]       // nothing shows
    [InlineData(0, 0, 130, 4, 63, 1, 66, 3)]     // across a word's edge
    [InlineData(64, 0, 130, 4, 64, 1, 66, 3)]    // asked from inside
    [InlineData(0, 0, 130, 4, 129, 3, 130, 4)]   // the last texel
    public void Coverage_finds_the_smallest_rectangle_that_holds_what_shows(int x0, int y0, int x1, int y1, int sx0, int sy0, int sx1, int sy1)
    {
        var px = new byte[130 * 4 * 4];
        for (int y = sy0; y < sy1; y++)
            for (int x = sx0; x < sx1; x++) px[(y * 130 + x) * 4 + 3] = 255;
        var coverage = TexelCoverage.Of(px, 130, 4);
        var (rx0, ry0, rx1, ry1) = coverage.Shown(x0, y0, x1, y1);
        if (sx1 == sx0) Assert.True(rx1 <= rx0);
        else Assert.Equal((sx0, sy0, sx1, sy1), (rx0, ry0, rx1, ry1));
        Assert.Equal((rx0, ry0, rx1, ry1), coverage.Shown(x0, y0, x1, y1));
    }

    // A 16 x 16 texture that shows over [2, 14) and is opaque over [3, 13) but for its four corner texels.
    private static Texture2D Tile()
    {
        var px = new byte[16 * 16 * 4];
        for (int y = 2; y < 14; y++)
            for (int x = 2; x < 14; x++)
            {
                bool solid = x is >= 3 and < 13 && y is >= 3 and < 13 && !(x is 3 or 12 && y is 3 or 12);
                px.AsSpan((y * 16 + x) * 4, 4).Fill(solid ? (byte)255 : (byte)100);
            }
        var t = Token();
        t.Tag = TexelCoverage.Of(px, 16, 16);
        return t;
    }

    [Fact]
    public void Coverage_answers_stay_right_for_more_rectangles_than_it_remembers()
    {
        var c = (TexelCoverage)Tile().Tag!;
        // Every rectangle from the corner, asked twice over: the second round meets places taken by others.
        for (int round = 0; round < 2; round++)
            for (int x1 = 1; x1 <= 16; x1++)
                for (int y1 = 1; y1 <= 16; y1++)
                {
                    int sx1 = Math.Min(x1, 14), sy1 = Math.Min(y1, 14);
                    var shown = c.Shown(0, 0, x1, y1);
                    if (x1 <= 2 || y1 <= 2) Assert.True(shown.X1 <= shown.X0);
                    else Assert.Equal((2, 2, sx1, sy1), shown);
                    // Where it is solid, as a coverage asked nothing before finds it.
                    Assert.Equal(((TexelCoverage)Tile().Tag!).Solid(0, 0, x1, y1), c.Solid(0, 0, x1, y1));
                }
    }

    [Fact]
    public void Coverage_finds_where_a_rounded_shape_is_solid_as_the_two_bars_of_a_cross()
    {
        var c = (TexelCoverage)Tile().Tag!;
        var solids = c.Solid(0, 0, 16, 16);
        Assert.Equal(2, solids.Count);
        Assert.Equal((3, 4, 13, 12), solids.First);
        Assert.Equal((4, 3, 12, 13), solids.Second);
        Assert.Equal(0, c.Solid(0, 0, 2, 2).Count);
    }

    [Fact]
    public void An_opaque_quad_notes_where_it_hides_a_texel_in_from_its_solid_texels_and_a_translucent_or_clipped_one_nowhere()
    {
        var sink = new Sink();
        var w = new QuadWriter(sink) { Noting = true };
        w.CurrentCall = 5;
        // Ten pixels a texel; y runs up while v runs down, so texel rows 4 to 12 are pixels 120 down to 40.
        w.Triangles(Tile(), Quad(0, 0, 160, 160));
        w.Triangles(Tile(), Quad(0, 0, 160, 160, new Color(1, 1, 1, 0.5f)));
        w.MayHide = false;
        w.Triangles(Tile(), Quad(0, 0, 160, 160));
        Assert.Equal(3, w.QuadCount);
        var q = w.Quads[0];
        Assert.Equal((0, 5, 2), (q.Vertex, q.Call, q.SolidCount));
        Assert.Equal((40f, 50f, 120f, 110f), q.Solid0);
        Assert.Equal((50f, 40f, 110f, 120f), q.Solid1);
        // Its bounds are the trimmed quad's: texels 1 to 15.
        Assert.Equal((10f, 10f, 150f, 150f), (q.MinX, q.MinY, q.MaxX, q.MaxY));
        Assert.Equal(0, w.Quads[1].SolidCount);
        Assert.Equal(0, w.Quads[2].SolidCount);
    }
}
