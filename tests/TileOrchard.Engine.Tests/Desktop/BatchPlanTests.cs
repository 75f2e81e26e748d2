using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Engine.Tests.Desktop;

/// <summary>Which batch each piece of a frame is drawn in: texture by texture, overlaps kept in order.</summary>
public class BatchPlanTests
{
    private static readonly object A = "atlas", B = "glyphs", C = "tiles";

    private static object Tex(char c) => c switch { 'A' => A, 'B' => B, _ => C };

    /// <summary>
    /// Pieces as "texture x0 y0 x1 y1" (each its own stretch of the arrays, none adjacent), and the batches
    /// expected as "texture:pieces", the pieces numbered in arrival order.
    /// </summary>
    public static TheoryData<string, string, string> Frames => new()
    {
        // a panel, its caption, the next panel and its caption: two draws
        { "panels and captions apart", "A 0 0 100 40|B 10 10 90 30|A 0 60 100 100|B 10 70 90 90", "A:0 2|B:1 3" },
        // the second panel lies under the first caption: it must come after it
        { "a panel under a caption stays after it", "A 0 0 100 40|B 10 10 90 30|A 20 20 60 60", "A:0|B:1|A:2" },
        // a pixel apart counts as touching (rasterising rounds to pixels)
        { "neighbours a pixel apart keep their order", "A 0 0 10 10|B 10.5 0 20 10|A 21 0 30 10", "A:0|B:1|A:2" },
        // only the batches after the one it joins must be clear: earlier ones may overlap
        { "joins past several other textures", "A 0 0 10 10|B 20 0 30 10|C 40 0 50 10|A 5 5 15 15", "A:0 3|B:1|C:2" },
        // the walk stops at the first overlap even if an older batch on the texture lies beyond it
        { "the first overlap stops the walk", "A 0 0 10 10|B 20 0 30 10|C 0 20 10 30|A 22 2 28 8", "A:0|B:1|C:2|A:3" },
        // a piece on the same texture as the last batch simply joins it, overlapping or not
        { "the same texture as the last batch", "A 0 0 10 10|A 5 5 15 15", "A:0 1" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Pieces_go_to_the_batches_that_keep_the_picture(string name, string pieces, string expected)
    {
        var plan = new BatchPlan();
        int at = 0;
        foreach (var p in pieces.Split('|'))
        {
            var f = p.Split(' ');
            var r = f.Skip(1).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // A gap after every piece, so no two are adjacent in the arrays.
            plan.Add(Tex(f[0][0]), r[0], r[1], r[2], r[3], at, 4, at, 6);
            at += 10;
        }

        Assert.True(expected == Describe(plan), $"{name}: got {Describe(plan)}");
    }

    private static string Describe(BatchPlan plan)
    {
        var batches = new List<string>();
        for (int b = 0; b < plan.BatchCount; b++)
        {
            ref readonly var batch = ref plan.BatchAt(b);
            var pieces = new List<int>();
            for (int p = batch.First; p >= 0; p = plan.PieceAt(p).Next) pieces.Add(plan.PieceAt(p).Vertex / 10);
            batches.Add((ReferenceEquals(batch.Texture, A) ? "A" : ReferenceEquals(batch.Texture, B) ? "B" : "C") + ":" + string.Join(' ', pieces));
        }
        return string.Join('|', batches);
    }

    [Fact]
    public void A_piece_right_after_its_batch_last_one_lengthens_it()
    {
        var plan = new BatchPlan();
        plan.Add(A, 0, 0, 10, 10, 0, 4, 0, 6);
        plan.Add(A, 50, 0, 60, 10, 4, 4, 6, 6);

        Assert.Equal(1, plan.PieceCount);
        var piece = plan.PieceAt(plan.BatchAt(0).First);
        Assert.Equal((0, 8, 0, 12), (piece.Vertex, piece.VertexCount, piece.Index, piece.IndexCount));
    }

    [Fact]
    public void A_piece_that_is_not_a_number_stays_in_order_and_nothing_passes_it()
    {
        var plan = new BatchPlan();
        plan.Add(A, 0, 0, 10, 10, 0, 4, 0, 6);
        plan.Add(B, float.NaN, 0, float.NaN, 10, 10, 4, 10, 6);
        plan.Add(A, 500, 500, 510, 510, 20, 4, 20, 6);

        Assert.Equal(3, plan.BatchCount);
    }

    [Fact]
    public void A_batch_further_back_than_the_look_back_is_not_joined()
    {
        var plan = new BatchPlan();
        plan.Add(A, 0, 0, 1, 1, 0, 4, 0, 6);
        // A texture of its own each, far apart: every one opens a batch.
        for (int i = 0; i < BatchPlan.LookBack; i++)
            plan.Add(new object(), 100 + 10 * i, 0, 101 + 10 * i, 1, 10 * (i + 1), 4, 10 * (i + 1), 6);
        Assert.Equal(BatchPlan.LookBack + 1, plan.BatchCount);

        plan.Add(A, 0, 500, 1, 501, 1000, 4, 1000, 6);
        Assert.Equal(BatchPlan.LookBack + 2, plan.BatchCount);

        plan.Clear();
        Assert.Equal((0, 0), (plan.BatchCount, plan.PieceCount));
    }
}
