using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The frame as the device draws it, kept for the next one: the pieces the writer made, sorted into
/// batches (<see cref="BatchPlan"/>) stretch by stretch, the batches' vertices side by side in a vertex
/// buffer on the device, and the device operations in order (clears, scissors, blends, draws). A frame
/// like the last is drawn again from what the device holds; a call that changed is written again over
/// its old place, and only the vertex ranges it covers are sent.
/// </summary>
internal sealed class KeptFrame : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadWriter _writer;
    private readonly SpriteEffect _effect;
    private readonly RasterizerState _rasterizer, _unclipped;
    private bool _effectApplied;

    // The batches side by side as they are drawn, and where each written vertex went among them.
    private VertexPositionColorTexture[] _drawVertices = new VertexPositionColorTexture[4096];
    private short[] _drawIndices = new short[6144];
    // The indices of batches with loose quads as gathered, before anything was left out of them.
    private short[] _looseIndices = new short[6144];
    // Which of the stretch's planned batches hold loose quads.
    private bool[] _batchLoose = new bool[64];
    private int[] _gatherOf = new int[4096];
    private int _drawCount, _drawIndexCount;
    private readonly BatchPlan _plan = new();
    // Every piece the plan was given this frame, with the batch it joined.
    private PieceInput[] _pieces = new PieceInput[512];
    private int _pieceCount;
    // Stretches between clip changes: their pieces, planned together.
    private (int FirstPiece, int PieceCount)[] _stretches = new (int, int)[16];
    private int _stretchCount, _stretchFirstPiece;
    // What the frame did to the device, in order, to do it again while nothing changed; the first
    // _deviceOps of them draw from the buffers on the device.
    private DeviceOp[] _ops = new DeviceOp[64];
    private int _opCount, _deviceOps;
    private DynamicVertexBuffer? _vertexBuffer;
    private DynamicIndexBuffer? _indexBuffer;
    // Vertex ranges of the buffer to send again after a patch.
    private (int From, int To)[] _ranges = new (int, int)[16];
    private int _rangeCount;

    // While a changed call is written again over its old place: its pieces replace the kept ones.
    private bool _patching, _patchFailed, _boundsMoved;
    private int _patchPiece;
    // The pieces whose bounds moved in this patch.
    private int[] _movedPieces = new int[64];
    private int _movedCount;

    /// <summary>For each call of the last draw list: where its vertices and pieces start (one more entry marks the end).</summary>
    public int[] CallVertex = new int[256], CallPiece = new int[256];
    /// <summary>The laid-out line of each text call of the last draw list, kept in the glyph cache while it is shown.</summary>
    public GlyphRun?[] CallRun = new GlyphRun?[256];
    /// <summary>Whether each call was written cut to a clip on the CPU, and that clip (viewport pixels, y up).</summary>
    public bool[] CallClipped = new bool[256];
    /// <summary>Whether each call has a quad left out as hidden, or hides one: written again, it must be checked.</summary>
    public bool[] CallHides = new bool[256];
    /// <summary>Whether each call hides a quad left out: written again, it needs the frame built afresh.</summary>
    public bool[] CallCovers = new bool[256];
    /// <summary>
    /// Calls that changed in a frame since the list last took a new shape: they neither hide nor are left out,
    /// so a caption that pulses or an icon that bobs is patched like any other call.
    /// </summary>
    public bool[] CallMoves = new bool[256];
    /// <summary>For each call, its first quad among the writer's noted quads.</summary>
    public int[] CallQuad = new int[256];
    // For each noted quad: how many solids lay over it when it was tested (those of the quads after it), -1 when it is drawn.
    private int[] _hiddenUnder = new int[512];
    private (float MinX, float MinY, float MaxX, float MaxY)[] _callCut = new (float, float, float, float)[256];
    public int CallCount;

    public void NoteCut(int call, QuadWriter writer) => _callCut[call] = (writer.ClipMinX, writer.ClipMinY, writer.ClipMaxX, writer.ClipMaxY);

    public void CallCut(int call, out float minX, out float minY, out float maxX, out float maxY) =>
        (minX, minY, maxX, maxY) = _callCut[call];

    /// <summary>Operations are recorded and done later by <see cref="Replay"/> (a draw list is put on the device whole first).</summary>
    public bool Deferred;

    /// <summary>Quads of the last frame built afresh left out because opaque quads drawn later cover them.</summary>
    public int HiddenQuads { get; private set; }

    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public long SubmitTicks { get; private set; }

    private struct PieceInput
    {
        public Texture2D Texture;
        public float MinX, MinY, MaxX, MaxY;
        public int Vertex, VertexCount, Index, IndexCount, Batch, Stretch;
    }

    public enum OpKind : byte { ClearTarget, Scissor, Blend, Draw }

    public struct DeviceOp
    {
        public OpKind Kind;
        public Vector4 Color;
        public Rectangle Scissor;
        public bool Clipped, Opaque;
        /// <summary>A draw with loose quads: its live triangles are picked again from all it gathered.</summary>
        public bool Loose;
        public Texture2D? Texture;
        public int Vertex, VertexCount, Index, Primitives, GatheredPrimitives;
    }

    public KeptFrame(GraphicsDevice device, QuadWriter writer)
    {
        _device = device;
        _writer = writer;
        _writer.Grown = n =>
        {
            Array.Resize(ref _gatherOf, n);
            Array.Resize(ref _drawVertices, n);
            if (_drawIndices.Length < n * 3 / 2 + 3) Array.Resize(ref _drawIndices, n * 3 / 2 + 3);
            if (_looseIndices.Length < _drawIndices.Length) Array.Resize(ref _looseIndices, _drawIndices.Length);
        };
        // SpriteBatch's own shader: position through one matrix, texture times vertex colour.
        _effect = new SpriteEffect(device);
        // Text arrives mirrored (its space is y down), so nothing may be culled by winding.
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        // Without a clip the viewport bounds the drawing already; the scissor test only costs the driver.
        _unclipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = false };
    }

    /// <summary>Starts a frame on the device: counters cleared, the projection of y-up viewport pixels set.</summary>
    public void BeginFrame(Rectangle viewport)
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        SubmitTicks = 0;
        _device.RasterizerState = _unclipped;
        _effectApplied = false;
        _effect.TransformMatrix = new Matrix(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, viewport.Height, 0, 1);
    }

    /// <summary>Empties what the frame collected, before the first thing it draws.</summary>
    public void Clear()
    {
        _writer.Clear();
        _drawCount = 0;
        _drawIndexCount = 0;
        _pieceCount = 0;
        _stretchCount = 0;
        _stretchFirstPiece = 0;
        _opCount = 0;
        _deviceOps = 0;
        Deferred = false;
        Array.Clear(_batchLoose, 0, Math.Min(_batchLoose.Length, _plan.BatchCount));
        _plan.Clear();
    }

    public void EnsureCalls(int count)
    {
        if (CallVertex.Length > count) return;
        int n = Math.Max(count + 1, CallVertex.Length * 2);
        Array.Resize(ref CallVertex, n);
        Array.Resize(ref CallPiece, n);
        Array.Resize(ref CallRun, n);
        Array.Resize(ref CallClipped, n);
        Array.Resize(ref CallHides, n);
        Array.Resize(ref CallCovers, n);
        Array.Resize(ref CallMoves, n);
        Array.Resize(ref CallQuad, n);
        Array.Resize(ref _callCut, n);
    }

    public int PieceCount => _pieceCount;

    /// <summary>Puts a written piece in its batch, or, while patching, checks it against the piece it replaces.</summary>
    public void AddPiece(Texture2D texture, float minX, float minY, float maxX, float maxY, int vertex, int vertexCount, int index, int indexCount)
    {
        if (_patching)
        {
            // Written again over a kept piece: it must be that piece's shape on its texture.
            ref var kept = ref _pieces[_patchPiece];
            if (_patchPiece >= _pieceCount || !ReferenceEquals(kept.Texture, texture) || kept.Vertex != vertex
                || kept.VertexCount != vertexCount || kept.Index != index || kept.IndexCount != indexCount)
            {
                _patchFailed = true;
                return;
            }
            if (kept.MinX != minX || kept.MinY != minY || kept.MaxX != maxX || kept.MaxY != maxY)
            {
                kept.MinX = minX; kept.MinY = minY; kept.MaxX = maxX; kept.MaxY = maxY;
                _boundsMoved = true;
                if (_movedCount == _movedPieces.Length) Array.Resize(ref _movedPieces, _movedPieces.Length * 2);
                _movedPieces[_movedCount++] = _patchPiece;
            }
            _patchPiece++;
            return;
        }
        // Pieces that are not drawn (a clip of no area) have no place among the drawn vertices.
        _gatherOf.AsSpan(vertex, vertexCount).Fill(-1);
        int batch = _plan.Add(texture, minX, minY, maxX, maxY, vertex, vertexCount, index, indexCount);
        if (_writer.Loose)
        {
            if (batch >= _batchLoose.Length) Array.Resize(ref _batchLoose, Math.Max(batch + 1, _batchLoose.Length * 2));
            _batchLoose[batch] = true;
        }
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new PieceInput
        {
            Texture = texture, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, Vertex = vertex, VertexCount = vertexCount,
            Index = index, IndexCount = indexCount, Batch = batch, Stretch = _stretchCount,
        };
    }

    /// <summary>Ends the stretch: its batches are drawn in order (when <paramref name="visible"/>) and a new stretch starts.</summary>
    public void EndStretch(bool visible)
    {
        if (_pieceCount > _stretchFirstPiece)
        {
            if (_stretchCount == _stretches.Length) Array.Resize(ref _stretches, _stretches.Length * 2);
            _stretches[_stretchCount++] = (_stretchFirstPiece, _pieceCount - _stretchFirstPiece);
            if (visible)
                for (int b = 0; b < _plan.BatchCount; b++) Do(Gather(in _plan.BatchAt(b), b < _batchLoose.Length && _batchLoose[b]));
        }
        _stretchFirstPiece = _pieceCount;
        _writer.StretchFirstVertex = _writer.Count;
        Array.Clear(_batchLoose, 0, Math.Min(_batchLoose.Length, _plan.BatchCount));
        _plan.Clear();
    }

    /// <summary>Puts the batch's pieces side by side among the drawn vertices, indices counted from the first of them.</summary>
    private DeviceOp Gather(in BatchPlan.Batch batch, bool loose)
    {
        int start = _drawCount, indexStart = _drawIndexCount;
        int vertices = start, indices = indexStart;
        var written = _writer.Vertices;
        var writtenIndices = _writer.Indices;
        for (int p = batch.First; p >= 0; p = _plan.PieceAt(p).Next)
        {
            ref readonly var piece = ref _plan.PieceAt(p);
            written.AsSpan(piece.Vertex, piece.VertexCount).CopyTo(_drawVertices.AsSpan(vertices));
            for (int k = 0; k < piece.VertexCount; k++) _gatherOf[piece.Vertex + k] = vertices + k;
            int shift = vertices - start - piece.Vertex;
            var from = writtenIndices.AsSpan(piece.Index, piece.IndexCount);
            var to = _drawIndices.AsSpan(indices, piece.IndexCount);
            for (int k = 0; k < from.Length; k++) to[k] = (short)(from[k] + shift);
            vertices += piece.VertexCount;
            indices += piece.IndexCount;
        }
        _drawCount = vertices;
        _drawIndexCount = indices;
        if (loose) _drawIndices.AsSpan(indexStart, indices - indexStart).CopyTo(_looseIndices.AsSpan(indexStart));
        return new DeviceOp
        {
            Kind = OpKind.Draw, Texture = (Texture2D)batch.Texture, Vertex = start, VertexCount = vertices - start,
            Index = indexStart, Primitives = (indices - indexStart) / 3, GatheredPrimitives = (indices - indexStart) / 3, Loose = loose,
        };
    }

    /// <summary>Records an operation and, unless deferred, does it now (from the arrays in memory).</summary>
    public void Do(in DeviceOp op)
    {
        if (_opCount == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_opCount++] = op;
        if (!Deferred) Execute(in op, onDevice: false);
    }

    private readonly Cover _cover = new();
    private bool[] _hiddenVertex = new bool[4096];

    // Marks a quad left out because it is collapsed to a point (a line shrunk to nothing, a sprite of no colour).
    private const int Collapsed = int.MaxValue;

    /// <summary>
    /// Leaves out of the batches' indices every quad that opaque quads written after it cover whole (its
    /// bounds and half a pixel around, so no pixel centre it could reach is left), and marks the calls on
    /// both sides; and every quad collapsed to a point that has not moved, which draws nothing. The vertices
    /// keep their places, so a patch that changes neither side still fits.
    /// </summary>
    public void LeaveOutHidden()
    {
        HiddenQuads = 0;
        _cover.Clear();
        Array.Clear(CallHides, 0, Math.Min(CallHides.Length, CallCount + 1));
        Array.Clear(CallCovers, 0, Math.Min(CallCovers.Length, CallCount + 1));
        if (_hiddenUnder.Length < _writer.QuadCount) _hiddenUnder = new int[Math.Max(_writer.QuadCount, _hiddenUnder.Length * 2)];
        if (_hiddenVertex.Length < _drawCount) _hiddenVertex = new bool[Math.Max(_drawCount, _hiddenVertex.Length * 2)];
        Array.Clear(_hiddenVertex, 0, _drawCount);
        var quads = _writer.Quads;
        for (int q = _writer.QuadCount - 1; q >= 0; q--)
        {
            ref readonly var x = ref quads[q];
            _hiddenUnder[q] = -1;
            if (CallMoves[x.Call]) continue;
            if (x.MaxX == x.MinX && x.MaxY == x.MinY)
            {
                if (LeaveOut(x) == 0) continue;
                _hiddenUnder[q] = Collapsed;
                CallHides[x.Call] = true;
                continue;
            }
            if (x.MaxX > x.MinX && x.MaxY > x.MinY && _cover.Covered(x.MinX, x.MinY, x.MaxX, x.MaxY, _cover.Count, out int touched))
            {
                if (LeaveOut(x) == 0) continue;
                _hiddenUnder[q] = _cover.Count;
                CallHides[x.Call] = true;
                for (int t = 0; t < touched; t++) CallHides[_cover.TouchedCall(t)] = CallCovers[_cover.TouchedCall(t)] = true;
                continue;
            }
            if (x.SolidCount > 0) _cover.Add(x.Solid0, x.Call);
            if (x.SolidCount > 1) _cover.Add(x.Solid1, x.Call);
        }
        if (HiddenQuads == 0) return;
        for (int o = 0; o < _opCount; o++)
        {
            ref var op = ref _ops[o];
            if (op.Kind != OpKind.Draw) continue;
            int to = op.Index;
            for (int i = op.Index, end = op.Index + op.Primitives * 3; i < end; i += 3)
            {
                if (_hiddenVertex[op.Vertex + _drawIndices[i]]) continue;
                _drawIndices[to] = _drawIndices[i];
                _drawIndices[to + 1] = _drawIndices[i + 1];
                _drawIndices[to + 2] = _drawIndices[i + 2];
                to += 3;
            }
            op.Primitives = (to - op.Index) / 3;
        }
    }

    // Marks the quad's gathered vertices as left out; how many there were (0 when it was not gathered).
    private int LeaveOut(in QuadWriter.NotedQuad x)
    {
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            int at = _gatherOf[x.Vertex + k];
            if (at < 0) continue;
            _hiddenVertex[at] = true;
            n++;
        }
        if (n > 0) HiddenQuads++;
        return n;
    }

    /// <summary>
    /// Picks again the triangles the draws with loose quads show: of all they gathered, those not left out as
    /// hidden and not of no area (a place of the pool without a particle is a quad collapsed to a point).
    /// </summary>
    public void LeaveOutEmpty()
    {
        bool hidden = HiddenQuads > 0;
        var all = _looseIndices;
        for (int o = 0; o < _opCount; o++)
        {
            ref var op = ref _ops[o];
            if (op.Kind != OpKind.Draw || !op.Loose) continue;
            int to = op.Index;
            for (int i = op.Index, end = op.Index + op.GatheredPrimitives * 3; i < end; i += 3)
            {
                int a = op.Vertex + all[i], b = op.Vertex + all[i + 1], c = op.Vertex + all[i + 2];
                if (hidden && _hiddenVertex[a]) continue;
                var pa = _drawVertices[a].Position;
                if (pa == _drawVertices[b].Position && pa == _drawVertices[c].Position) continue;
                _drawIndices[to] = all[i];
                _drawIndices[to + 1] = all[i + 1];
                _drawIndices[to + 2] = all[i + 2];
                to += 3;
            }
            op.Primitives = (to - op.Index) / 3;
        }
    }

    /// <summary>
    /// Whether a call written again over its place keeps hidden what was left out of it: it hides nothing
    /// itself, and each of its quads left out is still covered by the solids that lay over it (or, left out
    /// as a point, is one still).
    /// </summary>
    public bool StillHidden(int call)
    {
        if (CallCovers[call]) return false;
        var quads = _writer.Quads;
        var written = _writer.Vertices;
        for (int q = CallQuad[call]; q < _writer.QuadCount && quads[q].Call == call; q++)
        {
            if (_hiddenUnder[q] < 0) continue;
            int v = quads[q].Vertex;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int k = v; k < v + 4; k++)
            {
                var p = written[k].Position;
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            if (_hiddenUnder[q] == Collapsed)
            {
                if (minX != maxX || minY != maxY) return false;
                continue;
            }
            if (!_cover.Covered(minX, minY, maxX, maxY, _hiddenUnder[q], out _)) return false;
        }
        return true;
    }

    /// <summary>Sends the frame's vertices and indices to the device's buffers: the operations so far then draw from there.</summary>
    public void Upload()
    {
        if (_drawCount > 0)
        {
            if (_vertexBuffer == null || _vertexBuffer.VertexCount < _drawCount)
            {
                int n = Math.Max(_drawCount, Math.Max(4096, (_vertexBuffer?.VertexCount ?? 0) * 2));
                _vertexBuffer?.Dispose();
                _vertexBuffer = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, n, BufferUsage.WriteOnly);
            }
            if (_indexBuffer == null || _indexBuffer.IndexCount < _drawIndexCount)
            {
                int n = Math.Max(_drawIndexCount, Math.Max(6144, (_indexBuffer?.IndexCount ?? 0) * 2));
                _indexBuffer?.Dispose();
                _indexBuffer = new DynamicIndexBuffer(_device, IndexElementSize.SixteenBits, n, BufferUsage.WriteOnly);
            }
            _vertexBuffer.SetData(_drawVertices, 0, _drawCount, SetDataOptions.Discard);
            _indexBuffer.SetData(_drawIndices, 0, _drawIndexCount, SetDataOptions.Discard);
        }
        _deviceOps = _opCount;
    }

    /// <summary>Does every recorded operation again, in order.</summary>
    public void Replay()
    {
        for (int o = 0; o < _opCount; o++) Execute(in _ops[o], o < _deviceOps);
        _device.BlendState = BlendState.AlphaBlend;
    }

    /// <summary>Whether the kept frame can take a patch for a list of <paramref name="calls"/> calls: every operation on the device, every texture still there.</summary>
    public bool CanPatch(int calls)
    {
        if (calls + 1 > CallVertex.Length || _deviceOps != _opCount) return false;
        if (_drawCount > 0 && (_vertexBuffer is not { IsDisposed: false } || _indexBuffer is not { IsDisposed: false })) return false;
        for (int o = 0; o < _opCount; o++)
            if (_ops[o].Texture is { IsDisposed: true }) return false;
        return true;
    }

    public void BeginPatch()
    {
        _patching = true;
        _patchFailed = false;
        _boundsMoved = false;
        _movedCount = 0;
    }

    /// <summary>The call about to be written again: where its indices start, and its first piece is the one to replace next.</summary>
    public int PatchCall(int call, int endIndex)
    {
        _patchPiece = CallPiece[call];
        return CallPiece[call] < _pieceCount ? _pieces[CallPiece[call]].Index : endIndex;
    }

    /// <summary>The call written again replaced exactly its own pieces.</summary>
    public bool PatchedUpTo(int nextCall) => !_patchFailed && _patchPiece == CallPiece[nextCall];

    /// <summary>Ends the rewriting; true when every piece kept its shape and the batches still draw the pieces as they came.</summary>
    public bool EndPatch()
    {
        bool ok = !_patchFailed && (!_boundsMoved || PlanStands());
        _patching = false;
        return ok;
    }

    public void AbandonPatch() => _patching = false;

    /// <summary>
    /// Whether the batches stand now that some pieces moved: planned again, each stretch with a moved piece
    /// comes out the same; or not in fewer batches, and the old ones still draw in order (<see cref="OrderHolds"/>).
    /// A stretch that would come out in fewer batches is built afresh.
    /// </summary>
    private bool PlanStands()
    {
        bool differs = false;
        for (int s = 0; s < _stretchCount; s++)
        {
            var (first, n) = _stretches[s];
            bool moved = false;
            for (int k = 0; k < _movedCount && !moved; k++) moved = _pieces[_movedPieces[k]].Stretch == s;
            if (!moved) continue;
            _plan.Clear();
            int batches = 0;
            bool same = true;
            for (int p = first; p < first + n; p++)
            {
                ref readonly var x = ref _pieces[p];
                batches = Math.Max(batches, x.Batch + 1);
                same &= _plan.Add(x.Texture, x.MinX, x.MinY, x.MaxX, x.MaxY, x.Vertex, x.VertexCount, x.Index, x.IndexCount) == x.Batch;
            }
            if (same) continue;
            if (_plan.BatchCount < batches)
            {
                _plan.Clear();
                return false;
            }
            differs = true;
        }
        _plan.Clear();
        return !differs || OrderHolds();
    }

    /// <summary>
    /// Whether the batches as planned still give the picture of drawing the pieces in arrival order, now that
    /// some moved: a moved piece may not overlap any piece of its stretch that the batches draw on the other
    /// side of it than it came (the plan's pixel of margin on both). Pieces that did not move kept their places
    /// towards each other, so only pairs with a moved piece are tested.
    /// </summary>
    private bool OrderHolds()
    {
        for (int k = 0; k < _movedCount; k++)
        {
            int m = _movedPieces[k];
            ref readonly var a = ref _pieces[m];
            // Not a number somewhere: it could be anywhere now.
            if (!(a.MinX <= a.MaxX && a.MinY <= a.MaxY)) return false;
            var (first, n) = _stretches[a.Stretch];
            for (int p = first; p < first + n; p++)
            {
                ref readonly var b = ref _pieces[p];
                if (p < m ? b.Batch <= a.Batch : b.Batch >= a.Batch) continue;
                if (a.MinX - 2 < b.MaxX && b.MinX - 2 < a.MaxX && a.MinY - 2 < b.MaxY && b.MinY - 2 < a.MaxY) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The vertices of a call written again go to their places among the batches, and those places to the
    /// device unless <paramref name="send"/> is false: loose quads are drawn from memory, never from the
    /// device's copy.
    /// </summary>
    public void CopyCall(int call, bool send = true)
    {
        var written = _writer.Vertices;
        int lo = int.MaxValue, hi = -1;
        for (int v = CallVertex[call], end = CallVertex[call + 1]; v < end; v++)
        {
            int at = _gatherOf[v];
            if (at < 0) continue;
            _drawVertices[at] = written[v];
            lo = Math.Min(lo, at);
            hi = Math.Max(hi, at);
        }
        if (hi < 0 || !send) return;
        if (_rangeCount == _ranges.Length) Array.Resize(ref _ranges, _ranges.Length * 2);
        _ranges[_rangeCount++] = (lo, hi + 1);
    }

    /// <summary>Sends the ranges the copied calls covered, neighbours a few vertices apart joined into one.</summary>
    public void SendCopied()
    {
        if (_rangeCount == 0 || _vertexBuffer == null) { _rangeCount = 0; return; }
        var ranges = _ranges.AsSpan(0, _rangeCount);
        // Calls arrive mostly in order: an insertion sort is near-linear.
        for (int i = 1; i < ranges.Length; i++)
        {
            var x = ranges[i];
            int j = i - 1;
            while (j >= 0 && ranges[j].From > x.From) { ranges[j + 1] = ranges[j]; j--; }
            ranges[j + 1] = x;
        }
        const int Gap = 64;
        int stride = VertexPositionColorTexture.VertexDeclaration.VertexStride;
        var (from, to) = ranges[0];
        for (int i = 1; i <= ranges.Length; i++)
        {
            if (i < ranges.Length && ranges[i].From <= to + Gap) { to = Math.Max(to, ranges[i].To); continue; }
            _vertexBuffer.SetData(from * stride, _drawVertices, from, to - from, stride, SetDataOptions.None);
            if (i < ranges.Length) (from, to) = ranges[i];
        }
        _rangeCount = 0;
    }

    private void Execute(in DeviceOp op, bool onDevice)
    {
        switch (op.Kind)
        {
            case OpKind.ClearTarget:
                _device.Clear(ClearOptions.Target, op.Color, 0f, 0);
                _device.ScissorRectangle = op.Scissor;
                break;
            case OpKind.Scissor:
                _device.ScissorRectangle = op.Scissor;
                _device.RasterizerState = op.Clipped ? _rasterizer : _unclipped;
                break;
            case OpKind.Blend:
                _device.BlendState = op.Opaque ? BlendState.Opaque : BlendState.AlphaBlend;
                break;
            default:
            {
                // One shader and one matrix for the whole frame: applied once, only the texture changes.
                if (!_effectApplied)
                {
                    _effect.CurrentTechnique.Passes[0].Apply();
                    _effectApplied = true;
                }
                if (op.Primitives == 0) break;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                _device.Textures[0] = op.Texture;
                // A draw with loose quads changes its indices as particles come and go: it goes from memory,
                // which the driver copies aside, rather than writing over indices the device may still read.
                if (onDevice && !op.Loose)
                {
                    _device.SetVertexBuffer(_vertexBuffer);
                    _device.Indices = _indexBuffer;
                    _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, op.Vertex, op.Index, op.Primitives);
                }
                else _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _drawVertices, op.Vertex, op.VertexCount, _drawIndices, op.Index, op.Primitives);
                SubmitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                DrawCalls++;
                TrianglesDrawn += op.Primitives;
                break;
            }
        }
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
        _unclipped.Dispose();
        _vertexBuffer?.Dispose();
        _indexBuffer?.Dispose();
    }
}
