using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using EColor = TileOrchard.Engine.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace TileOrchard.Engine.MonoGame;

/// <summary>Where the writer hands what it wrote.</summary>
internal interface IPieceSink
{
    /// <summary>A finished piece: vertices [vertex, vertex + vertexCount) and indices [index, index + indexCount) on one texture, within the bounds.</summary>
    void Piece(Texture2D texture, float minX, float minY, float maxX, float maxY, int vertex, int vertexCount, int index, int indexCount);
    /// <summary>The stretch being written has no room for the next piece: it is drawn, and a new one starts.</summary>
    void StretchFull();
}

/// <summary>
/// Converts the engine's triangles and laid-out text lines into device vertices in arrival order,
/// premultiplied, with indices (a quad's two shared corners go once), and cuts them into pieces: a run
/// of geometry on one texture, handed to the sink with its bounds when the next one starts.
/// </summary>
internal sealed class QuadWriter
{
    /// <summary>One stretch between clip changes draws at most this many vertices, so a batch's indices fit in 16 bits.</summary>
    public const int MaxStretchVertices = 3 * 8192;

    private readonly IPieceSink _sink;
    private Texture2D? _pieceTexture;
    private int _pieceVertex, _pieceIndex;

    // The frame's geometry; indices count from the start of Vertices.
    public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
    public int[] Indices = new int[6144];
    public int Count, IndexCount;
    /// <summary>Where the stretch being written starts.</summary>
    public int StretchFirstVertex;
    /// <summary>Writing again over kept geometry: no stretch is ended for room.</summary>
    public bool Rewriting;
    /// <summary>Called when the vertex array grew to <c>n</c>, so arrays that follow it grow too.</summary>
    public Action<int>? Grown;

    /// <summary>
    /// While set, every quad is cut to the clip (viewport pixels, y up; whole pixels): its corners move to the
    /// clip's edges and their texture coordinates follow, so the clip costs no scissor and no flush. A quad
    /// wholly outside collapses to a point on the edge and keeps its place. Only what <see cref="CanCut"/>
    /// allows may be written while clipping.
    /// </summary>
    public bool Clipping;
    /// <summary>
    /// Writing loose quads (particles): a run is one piece, whatever its quads do, with the bounds of the
    /// whole viewport (<see cref="LooseWidth"/> by <see cref="LooseHeight"/>), so its batch stays put as they move.
    /// </summary>
    public bool Loose;
    public float LooseWidth, LooseHeight;
    public float ClipMinX, ClipMinY, ClipMaxX, ClipMaxY;

    /// <summary>While set, every quad written is noted with where it is solid, for leaving out what later quads hide.</summary>
    public bool Noting;
    /// <summary>Whether what is written now may hide what is under it: outside every clip.</summary>
    public bool MayHide = true;
    /// <summary>The draw-list call being written, noted with its quads.</summary>
    public int CurrentCall;

    /// <summary>A quad written while noting: its first vertex, its call, its bounds and up to two rectangles where it is opaque.</summary>
    public struct NotedQuad
    {
        public int Vertex, Call, SolidCount;
        public float MinX, MinY, MaxX, MaxY;
        public (float MinX, float MinY, float MaxX, float MaxY) Solid0, Solid1;
    }

    public NotedQuad[] Quads = new NotedQuad[512];
    public int QuadCount;
    private readonly (float, float, float, float)[] _solid = new (float, float, float, float)[2];
    private int _solidCount;

    /// <summary>Whether a triangle list can be cut on the CPU: quads only, each axis-aligned in one colour.</summary>
    public static bool CanCut(ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length % 6 != 0) return false;
        for (int i = 0; i < vertices.Length; i += 6)
        {
            ref readonly var v0 = ref vertices[i];
            ref readonly var v2 = ref vertices[i + 2];
            Vertex d;
            if (Same(vertices[i + 3], v0) && Same(vertices[i + 4], v2)) d = vertices[i + 5];
            else if (Same(vertices[i + 3], v2) && Same(vertices[i + 5], v0)) d = vertices[i + 4];
            else return false;
            ref readonly var v1 = ref vertices[i + 1];
            if (v1.Color != v0.Color || v2.Color != v0.Color || d.Color != v0.Color) return false;
            if (!AxisAligned(v0.Position, v1.Position, v2.Position, d.Position)) return false;
        }
        return true;
    }

    /// <summary>Whether a line of text drawn through <paramref name="m"/> stays axis-aligned (no turn, no shear).</summary>
    public static bool CanCut(in Matrix3x2 m) => m.M12 == 0 && m.M21 == 0;

    // Corners a, b, c, d around the edge of a rectangle whose sides run along the axes.
    private static bool AxisAligned(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        (a.X == b.X && b.Y == c.Y && c.X == d.X && d.Y == a.Y) || (a.Y == b.Y && b.X == c.X && c.Y == d.Y && d.X == a.X);

    private static bool AxisAligned(NVector2 a, NVector2 b, NVector2 c, NVector2 d) =>
        (a.X == b.X && b.Y == c.Y && c.X == d.X && d.Y == a.Y) || (a.Y == b.Y && b.X == c.X && c.Y == d.Y && d.X == a.X);

    /// <summary>Cuts an axis-aligned quad (corners around the edge) to the clip; the texture coordinates follow the corners.</summary>
    private void Cut(ref VertexPositionColorTexture a, ref VertexPositionColorTexture b, ref VertexPositionColorTexture c, ref VertexPositionColorTexture d) =>
        CutTo(ref a, ref b, ref c, ref d, ClipMinX, ClipMinY, ClipMaxX, ClipMaxY);

    private static void CutTo(ref VertexPositionColorTexture a, ref VertexPositionColorTexture b, ref VertexPositionColorTexture c, ref VertexPositionColorTexture d,
        float minX, float minY, float maxX, float maxY)
    {
        float x0 = Math.Min(a.Position.X, c.Position.X), x1 = Math.Max(a.Position.X, c.Position.X);
        float y0 = Math.Min(a.Position.Y, c.Position.Y), y1 = Math.Max(a.Position.Y, c.Position.Y);
        if (x0 >= minX && x1 <= maxX && y0 >= minY && y1 <= maxY) return;
        var ua = a.TextureCoordinate;
        Slopes(a, b, d, out var dx, out var dy);
        var origin = a.Position;
        CutCorner(ref a, origin, ua, dx, dy, minX, minY, maxX, maxY);
        CutCorner(ref b, origin, ua, dx, dy, minX, minY, maxX, maxY);
        CutCorner(ref c, origin, ua, dx, dy, minX, minY, maxX, maxY);
        CutCorner(ref d, origin, ua, dx, dy, minX, minY, maxX, maxY);
    }

    // Texture coordinates are affine in the position over an axis-aligned quad: how they change along x and
    // along y. a's and c's are opposite corners, b shares one axis with a, and d the other.
    private static void Slopes(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture d, out Vector2 dx, out Vector2 dy)
    {
        var ua = a.TextureCoordinate;
        dx = Vector2.Zero;
        dy = Vector2.Zero;
        if (a.Position.X == b.Position.X)
        {
            // b is a's neighbour along y, d along x.
            if (d.Position.X != a.Position.X) dx = (d.TextureCoordinate - ua) / (d.Position.X - a.Position.X);
            if (b.Position.Y != a.Position.Y) dy = (b.TextureCoordinate - ua) / (b.Position.Y - a.Position.Y);
        }
        else
        {
            if (b.Position.X != a.Position.X) dx = (b.TextureCoordinate - ua) / (b.Position.X - a.Position.X);
            if (d.Position.Y != a.Position.Y) dy = (d.TextureCoordinate - ua) / (d.Position.Y - a.Position.Y);
        }
    }

    /// <summary>
    /// Leaves out what a quad would not show: one of no colour collapses to a point in its place, and an
    /// axis-aligned one on a texture with a known coverage is cut to the texels that show anything, a texel
    /// wider on every side so the filter's reach at the new edges still meets only texels of nothing.
    /// </summary>
    private void Trim(ref VertexPositionColorTexture a, ref VertexPositionColorTexture b, ref VertexPositionColorTexture c, ref VertexPositionColorTexture d)
    {
        if (a.Color.A == 0 && b.Color.A == 0 && c.Color.A == 0 && d.Color.A == 0)
        {
            Collapse(ref a, ref b, ref c, ref d);
            return;
        }
        if (_pieceTexture?.Tag is not TexelCoverage coverage) return;
        if (!AxisAligned(a.Position, b.Position, c.Position, d.Position)) return;
        var (ta, tb, tc, td) = (a.TextureCoordinate, b.TextureCoordinate, c.TextureCoordinate, d.TextureCoordinate);
        if (!((ta.X == tb.X && tb.Y == tc.Y && tc.X == td.X && td.Y == ta.Y) || (ta.Y == tb.Y && tb.X == tc.X && tc.Y == td.Y && td.X == ta.X))) return;
        float u0 = Math.Min(ta.X, tc.X), u1 = Math.Max(ta.X, tc.X), v0 = Math.Min(ta.Y, tc.Y), v1 = Math.Max(ta.Y, tc.Y);
        int w = coverage.Width, h = coverage.Height;
        int tx0 = (int)MathF.Floor(u0 * w), tx1 = (int)MathF.Ceiling(u1 * w), ty0 = (int)MathF.Floor(v0 * h), ty1 = (int)MathF.Ceiling(v1 * h);
        if (tx0 < 0 || ty0 < 0 || tx1 > w || ty1 > h || tx1 <= tx0 || ty1 <= ty0) return;
        var (sx0, sy0, sx1, sy1) = coverage.Shown(tx0, ty0, tx1, ty1);
        if (sx1 <= sx0)
        {
            Collapse(ref a, ref b, ref c, ref d);
            return;
        }
        // Back to positions: along each axis one texture coordinate changes.
        Slopes(a, b, d, out var dx, out var dy);
        if (Noting && MayHide && !Clipping && a.Color.A == 255 && b.Color.A == 255 && c.Color.A == 255 && d.Color.A == 255)
            NoteSolids(coverage, tx0, ty0, tx1, ty1, a, c, dx, dy);
        sx0--; sy0--; sx1++; sy1++;
        if (sx0 <= tx0 && sy0 <= ty0 && sx1 >= tx1 && sy1 >= ty1) return;
        float ku0 = Math.Max(u0, (float)sx0 / w), ku1 = Math.Min(u1, (float)sx1 / w);
        float kv0 = Math.Max(v0, (float)sy0 / h), kv1 = Math.Min(v1, (float)sy1 / h);
        var (minX, maxX) = Span(a.Position.X, c.Position.X, ta, dx, ku0, ku1, kv0, kv1);
        var (minY, maxY) = Span(a.Position.Y, c.Position.Y, ta, dy, ku0, ku1, kv0, kv1);
        CutTo(ref a, ref b, ref c, ref d, minX, minY, maxX, maxY);
    }

    // Where an opaque quad hides what is under it: its solid texels a texel in from every side (the filter
    // reaches half a texel), in positions. Along an axis of one texel the clamped filter reads that texel
    // alone and nothing is taken in; a texture coordinate that does not change along an axis of more
    // texels could stand anywhere, so such a quad hides nothing.
    private void NoteSolids(TexelCoverage coverage, int tx0, int ty0, int tx1, int ty1, in VertexPositionColorTexture a, in VertexPositionColorTexture c, Vector2 dx, Vector2 dy)
    {
        int w = coverage.Width, h = coverage.Height;
        bool alongX = dx.X != 0 || dy.X != 0, alongY = dx.Y != 0 || dy.Y != 0;
        if ((w > 1 && !alongX) || (h > 1 && !alongY)) return;
        var solids = coverage.Solid(tx0, ty0, tx1, ty1);
        int inX = w > 1 ? 1 : 0, inY = h > 1 ? 1 : 0;
        for (int k = 0; k < solids.Count; k++)
        {
            var (x0, y0, x1, y1) = k == 0 ? solids.First : solids.Second;
            x0 += inX; x1 -= inX; y0 += inY; y1 -= inY;
            if (x1 <= x0 || y1 <= y0) continue;
            float ku0 = (float)x0 / w, ku1 = (float)x1 / w, kv0 = (float)y0 / h, kv1 = (float)y1 / h;
            var (minX, maxX) = Span(a.Position.X, c.Position.X, a.TextureCoordinate, dx, ku0, ku1, kv0, kv1);
            var (minY, maxY) = Span(a.Position.Y, c.Position.Y, a.TextureCoordinate, dy, ku0, ku1, kv0, kv1);
            if (maxX > minX && maxY > minY) _solid[_solidCount++] = (minX, minY, maxX, maxY);
        }
    }

    // The positions along one axis (from p0 at texture coordinate t0) whose coordinate, changing by slope,
    // stays within the kept texture rectangle; the whole span when nothing changes along it.
    private static (float Min, float Max) Span(float p0, float p1, Vector2 t0, Vector2 slope, float ku0, float ku1, float kv0, float kv1)
    {
        float lo = Math.Min(p0, p1), hi = Math.Max(p0, p1);
        float e0, e1;
        if (slope.X != 0) { e0 = p0 + (ku0 - t0.X) / slope.X; e1 = p0 + (ku1 - t0.X) / slope.X; }
        else if (slope.Y != 0) { e0 = p0 + (kv0 - t0.Y) / slope.Y; e1 = p0 + (kv1 - t0.Y) / slope.Y; }
        else return (lo, hi);
        float min = Math.Max(lo, Math.Min(e0, e1));
        return (min, Math.Max(min, Math.Min(hi, Math.Max(e0, e1))));
    }

    private static void Collapse(ref VertexPositionColorTexture a, ref VertexPositionColorTexture b, ref VertexPositionColorTexture c, ref VertexPositionColorTexture d)
    {
        b.Position = a.Position;
        c.Position = a.Position;
        d.Position = a.Position;
    }

    private static void CutCorner(ref VertexPositionColorTexture v, Vector3 origin, Vector2 uvOrigin, Vector2 dx, Vector2 dy,
        float minX, float minY, float maxX, float maxY)
    {
        float x = Math.Clamp(v.Position.X, minX, maxX), y = Math.Clamp(v.Position.Y, minY, maxY);
        if (x == v.Position.X && y == v.Position.Y) return;
        v.Position = new Vector3(x, y, 0);
        v.TextureCoordinate = uvOrigin + dx * (x - origin.X) + dy * (y - origin.Y);
    }

    public QuadWriter(IPieceSink sink) { _sink = sink; }

    public void Clear()
    {
        Count = 0;
        IndexCount = 0;
        StretchFirstVertex = 0;
        QuadCount = 0;
        _pieceTexture = null;
    }

    /// <summary>Goes back to write over [vertex, ...) and [index, ...) again.</summary>
    public void Rewind(int vertex, int index)
    {
        Count = vertex;
        IndexCount = index;
        _pieceTexture = null;
    }

    /// <summary>A triangle list; a run longer than a stretch goes in pieces that each fit (whole quads).</summary>
    public void Triangles(Texture2D tex, ReadOnlySpan<Vertex> vertices)
    {
        int n = vertices.Length - vertices.Length % 3;
        const int Chunk = MaxStretchVertices / 2;
        for (int at = 0; at < n; at += Chunk)
        {
            var part = vertices.Slice(at, Math.Min(Chunk, n - at));
            StartPiece(tex, part.Length);
            AddTriangles(tex, part);
        }
    }

    // The engine's run is all the sprites in a row on one texture, spread over the screen: each quad
    // finds its batch on its own (neighbours that go to the same batch stay one piece).
    private void AddTriangles(Texture2D tex, ReadOnlySpan<Vertex> vertices)
    {
        int n = vertices.Length;
        int i = 0;
        // The engine sends quads as two triangles of six vertices; the two corners they share go to the
        // device once, with indices, so the driver transforms four vertices a quad instead of six.
        for (; i + 6 <= n; i += 6)
        {
            if (!Loose) NextPiece(tex);
            ref readonly var v0 = ref vertices[i];
            ref readonly var v2 = ref vertices[i + 2];
            if (Same(vertices[i + 3], v0) && Same(vertices[i + 4], v2))
                AddQuad(Convert(v0), Convert(vertices[i + 1]), Convert(v2), Convert(vertices[i + 5])); // (0, 1, 2), (0, 2, 5)
            else if (Same(vertices[i + 3], v2) && Same(vertices[i + 5], v0))
                AddQuad(Convert(v0), Convert(vertices[i + 1]), Convert(v2), Convert(vertices[i + 4])); // (0, 1, 2), (2, 4, 0)
            else
                for (int k = 0; k < 6; k += 3) AddTriangle(Convert(vertices[i + k]), Convert(vertices[i + k + 1]), Convert(vertices[i + k + 2]));
        }
        for (; i < n; i += 3)
        {
            if (!Loose) NextPiece(tex);
            AddTriangle(Convert(vertices[i]), Convert(vertices[i + 1]), Convert(vertices[i + 2]));
        }
        EndPiece();
    }

    /// <summary>A flat rectangle over (0, 0)..(w, h) in one colour (a clear inside a clip).</summary>
    public void Fill(Texture2D white, float w, float h, XColor c)
    {
        var uv = new Vector2(0.5f, 0.5f);
        StartPiece(white, 4);
        // A clear replaces what is there: even one of no colour is drawn whole.
        AddQuad(new(new Vector3(0, 0, 0), c, uv), new(new Vector3(w, 0, 0), c, uv), new(new Vector3(w, h, 0), c, uv), new(new Vector3(0, h, 0), c, uv), trim: false);
        EndPiece();
    }

    // The glyph quads of a line, laid out by FontStashSharp from its top-left with y down, mapped through
    // the caller's transform; they join the same batch as the sprites.
    public void Glyphs(GlyphRun run, in Matrix3x2 m, XColor color)
    {
        for (int g = 0; g < run.Count; g++)
        {
            // Glyphs on one page make one piece; a line spread over two pages makes more.
            var page = run.Textures[g];
            if (!ReferenceEquals(page, _pieceTexture))
            {
                EndPiece();
                StartPiece(page, 4 * (run.Count - g));
            }
            int c = g * 4;
            // Triangles (tl, tr, bl) and (tr, br, bl), as FontStashSharp draws them.
            AddQuad(Map(run.Corners[c + 1], m, color), Map(run.Corners[c + 3], m, color), Map(run.Corners[c + 2], m, color), Map(run.Corners[c], m, color));
        }
        EndPiece();
    }

    private static VertexPositionColorTexture Map(in VertexPositionColorTexture v, in Matrix3x2 m, XColor color)
    {
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), m);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), color, v.TextureCoordinate);
    }

    private static bool Same(in Vertex a, in Vertex b) => a.Position == b.Position && a.UV == b.UV && a.Color == b.Color;

    private VertexPositionColorTexture Convert(in Vertex v) =>
        new(new Vector3(v.Position.X, v.Position.Y, 0), PremultipliedCached(v.Color), new Vector2(v.UV.X, v.UV.Y));

    /// <summary>A quad from its corners a, b, c, d around the edge: triangles (a, b, c) and (a, c, d).</summary>
    private void AddQuad(VertexPositionColorTexture a, VertexPositionColorTexture b, VertexPositionColorTexture c, VertexPositionColorTexture d, bool trim = true)
    {
        _solidCount = 0;
        if (trim) Trim(ref a, ref b, ref c, ref d);
        if (Clipping) Cut(ref a, ref b, ref c, ref d);
        if (Noting && trim && !Rewriting) Note(a.Position, b.Position, c.Position, d.Position);
        int v = Count;
        Vertices[v] = a; Vertices[v + 1] = b; Vertices[v + 2] = c; Vertices[v + 3] = d;
        int x = IndexCount;
        Indices[x] = v; Indices[x + 1] = v + 1; Indices[x + 2] = v + 2;
        Indices[x + 3] = v; Indices[x + 4] = v + 2; Indices[x + 5] = v + 3;
        Count = v + 4;
        IndexCount = x + 6;
    }

    private void Note(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (QuadCount == Quads.Length) Array.Resize(ref Quads, Quads.Length * 2);
        ref var q = ref Quads[QuadCount++];
        q.Vertex = Count;
        q.Call = CurrentCall;
        q.MinX = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)); q.MaxX = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        q.MinY = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)); q.MaxY = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        q.SolidCount = _solidCount;
        q.Solid0 = _solid[0];
        q.Solid1 = _solid[1];
    }

    private void AddTriangle(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        int v = Count;
        Vertices[v] = a; Vertices[v + 1] = b; Vertices[v + 2] = c;
        int x = IndexCount;
        Indices[x] = v; Indices[x + 1] = v + 1; Indices[x + 2] = v + 2;
        Count = v + 3;
        IndexCount = x + 3;
    }

    /// <summary>Begins a piece on <paramref name="texture"/> of at most <paramref name="vertices"/> vertices (and 1.5 times as many indices).</summary>
    private void StartPiece(Texture2D texture, int vertices)
    {
        if (!Rewriting && Count - StretchFirstVertex + vertices > MaxStretchVertices) _sink.StretchFull();
        EnsureRoom(vertices);
        _pieceTexture = texture;
        _pieceVertex = Count;
        _pieceIndex = IndexCount;
    }

    /// <summary>Ends the piece being written and begins the next one right after it (room was made already).</summary>
    private void NextPiece(Texture2D texture)
    {
        EndPiece();
        _pieceTexture = texture;
        _pieceVertex = Count;
        _pieceIndex = IndexCount;
    }

    private void EnsureRoom(int vertices)
    {
        int need = Count + vertices;
        if (need > Vertices.Length)
        {
            int n = Math.Max(need, Vertices.Length * 2);
            Array.Resize(ref Vertices, n);
            Grown?.Invoke(n);
        }
        int needIndices = IndexCount + vertices * 3 / 2 + 3;
        if (needIndices > Indices.Length) Array.Resize(ref Indices, Math.Max(needIndices, Indices.Length * 2));
    }

    /// <summary>Ends the piece being written and hands it over with its bounds.</summary>
    public void EndPiece()
    {
        var texture = _pieceTexture;
        _pieceTexture = null;
        if (texture == null || IndexCount == _pieceIndex) return;
        if (Loose)
        {
            _sink.Piece(texture, 0, 0, LooseWidth, LooseHeight, _pieceVertex, Count - _pieceVertex, _pieceIndex, IndexCount - _pieceIndex);
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int v = _pieceVertex; v < Count; v++)
        {
            var p = Vertices[v].Position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        _sink.Piece(texture, minX, minY, maxX, maxY, _pieceVertex, Count - _pieceVertex, _pieceIndex, IndexCount - _pieceIndex);
    }

    // Consecutive vertices mostly share one colour: the last conversion is kept.
    private EColor _lastColor = EColor.White;
    private XColor _lastPremultiplied = XColor.White;

    private XColor PremultipliedCached(in EColor c)
    {
        if (c != _lastColor)
        {
            _lastColor = c;
            _lastPremultiplied = Premultiplied(c);
        }
        return _lastPremultiplied;
    }

    public static XColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
