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
}
