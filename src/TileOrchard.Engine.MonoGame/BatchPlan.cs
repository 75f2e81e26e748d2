namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Sorts the pieces of geometry that arrive in a frame into batches, one device draw each. A piece (a
/// stretch of the vertex array on one texture) joins the latest batch on its texture when it overlaps
/// nothing in the batches after that one; otherwise it opens a batch of its own at the end. Drawing the
/// batches in order then gives exactly the picture of drawing the pieces in arrival order, because the
/// only pieces that change places cover different pixels.
/// </summary>
public sealed class BatchPlan
{
    /// <summary>How many batches back a piece may look for one on its texture.</summary>
    public const int LookBack = 16;

    /// <summary>A stretch of the vertex and index arrays.</summary>
    public struct Piece
    {
        public int Vertex, VertexCount, Index, IndexCount;
        /// <summary>The batch's next piece; -1 after its last.</summary>
        public int Next;
    }

    public struct Batch
    {
        public object Texture;
        public int First, Last;
        /// <summary>What the batch covers, a pixel wider on every side than its vertices.</summary>
        public float MinX, MinY, MaxX, MaxY;
    }

    private Piece[] _pieces = new Piece[256];
    private Batch[] _batches = new Batch[64];

    public int BatchCount { get; private set; }
    public int PieceCount { get; private set; }

    public ref readonly Batch BatchAt(int index) => ref _batches[index];
    public ref readonly Piece PieceAt(int index) => ref _pieces[index];

    public void Clear()
    {
        BatchCount = 0;
        PieceCount = 0;
    }

    /// <summary>
    /// Puts a piece whose vertices lie within (minX, minY)..(maxX, maxY) into its batch and answers the
    /// batch's index. A piece that follows the last piece of its batch in the arrays lengthens that piece
    /// instead of adding one.
    /// </summary>
    public int Add(object texture, float minX, float minY, float maxX, float maxY, int vertex, int vertexCount, int index, int indexCount)
    {
        // Rasterising rounds to pixels: a pixel of margin keeps neighbours that share an edge in order.
        minX -= 1; minY -= 1; maxX += 1; maxY += 1;
        int target = -1;
        if (minX <= maxX && minY <= maxY)
        {
            for (int b = BatchCount - 1; b >= 0 && b >= BatchCount - LookBack; b--)
            {
                ref var batch = ref _batches[b];
                if (ReferenceEquals(batch.Texture, texture)) { target = b; break; }
                if (minX < batch.MaxX && batch.MinX < maxX && minY < batch.MaxY && batch.MinY < maxY) break;
            }
        }
        else
        {
            // Not a number somewhere: the piece could be anywhere, so it stays in arrival order and
            // nothing later passes it.
            minX = float.NegativeInfinity; minY = float.NegativeInfinity;
            maxX = float.PositiveInfinity; maxY = float.PositiveInfinity;
        }

        if (target >= 0)
        {
            ref var into = ref _batches[target];
            into.MinX = Math.Min(into.MinX, minX); into.MinY = Math.Min(into.MinY, minY);
            into.MaxX = Math.Max(into.MaxX, maxX); into.MaxY = Math.Max(into.MaxY, maxY);
            ref var last = ref _pieces[into.Last];
            if (last.Vertex + last.VertexCount == vertex && last.Index + last.IndexCount == index)
            {
                last.VertexCount += vertexCount;
                last.IndexCount += indexCount;
                return target;
            }
            int joined = NewPiece(vertex, vertexCount, index, indexCount);
            _pieces[into.Last].Next = joined;
            into.Last = joined;
            return target;
        }

        int piece = NewPiece(vertex, vertexCount, index, indexCount);
        if (BatchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        target = BatchCount++;
        _batches[target] = new Batch { Texture = texture, First = piece, Last = piece, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY };
        return target;
    }

    private int NewPiece(int vertex, int vertexCount, int index, int indexCount)
    {
        if (PieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[PieceCount] = new Piece { Vertex = vertex, VertexCount = vertexCount, Index = index, IndexCount = indexCount, Next = -1 };
        return PieceCount++;
    }
}
