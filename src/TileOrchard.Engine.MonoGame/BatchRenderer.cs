using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using EColor = TileOrchard.Engine.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Draws the engine's triangles and text into the letterboxed viewport. Triangles are collected into one
/// preallocated vertex array and drawn when the clip changes, the array is full or the frame ends, one
/// device draw per texture batch, and nothing is allocated.
///
/// Pieces (a sprite's quad, one copy of a line of text) join the latest batch on their texture when they
/// overlap nothing drawn after that batch (<see cref="BatchPlan"/>): a caption and the panel under the
/// next caption do not touch, so the panels of a screen share one draw and their captions another.
/// Pieces that overlap keep their order, so the picture is exactly the one drawn in arrival order.
///
/// Alpha is premultiplied end to end: textures are premultiplied on load, FontStashSharp's glyph pages
/// are premultiplied, and vertex colours are premultiplied here; the blend is One / InverseSourceAlpha.
/// </summary>
public sealed class BatchRenderer : IDrawListRenderer, IFontStashRenderer2, IDisposable
{
    // One stretch between clip changes draws at most this many vertices, so a batch's indices fit in 16 bits.
    private const int MaxSegmentVertices = 3 * 8192;

    private readonly GraphicsDevice _device;
    private readonly MonoGameGraphics _graphics;
    private readonly SpriteEffect _effect;
    private readonly RasterizerState _rasterizer, _unclipped;
    private bool _effectApplied;
    // The frame's geometry in arrival order, converted and premultiplied; indices count from the start of _vertices.
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private int _count, _indexCount;
    // The batches side by side as they are drawn, and where each vertex of _vertices went among them.
    private VertexPositionColorTexture[] _drawVertices = new VertexPositionColorTexture[4096];
    private short[] _drawIndices = new short[6144];
    private int[] _gatherOf = new int[4096];
    private int _drawCount, _drawIndexCount;
    private readonly BatchPlan _plan = new();
    // Every piece the plan was given this frame, with the batch it joined.
    private PieceInput[] _pieces = new PieceInput[512];
    private int _pieceCount;
    // Stretches between clip changes: their pieces, planned together.
    private (int FirstPiece, int PieceCount)[] _segments = new (int, int)[16];
    private int _segmentCount, _segmentFirstPiece, _segmentFirstVertex;
    // While patching: the stretches in which a piece's bounds moved.
    private bool[] _moved = new bool[16];
    // What the frame did to the device, in order, to do it again while nothing changed.
    private DeviceOp[] _ops = new DeviceOp[64];
    private int _opCount;
    // For each call of the last draw list: its vertices in _vertices and its pieces.
    private int[] _callVertex = new int[256], _callPiece = new int[256];
    // The laid-out line of each text call of the last draw list, kept in the glyph cache while it is shown.
    private GlyphRun?[] _callRun = new GlyphRun?[256];
    private int _callCount, _currentCall = -1;
    // The piece being written: its texture and where its geometry starts.
    private Texture2D? _pieceTexture;
    private int _pieceVertex, _pieceIndex;
    private Rectangle[] _clipStack = new Rectangle[64];
    private int _clipDepth;
    private Rectangle _viewport, _keptViewport;
    private readonly GlyphRunCache _glyphs = new();
    // The frame so far: calls made one by one, a draw list drawn; whether what is kept is the last frame's list alone.
    private bool _immediate, _listDrawn, _kept, _missing;
    // The stamp of the draw list the kept frame was built from (0: none).
    private long _keptStamp;
    // While a changed call is written again over its old place: its pieces replace the kept ones.
    private bool _patching, _patchFailed, _boundsMoved;
    private int _patchPiece;

    private struct PieceInput
    {
        public Texture2D Texture;
        public float MinX, MinY, MaxX, MaxY;
        public int Vertex, VertexCount, Index, IndexCount, Batch, Segment;
    }

    private enum OpKind : byte { ClearTarget, Scissor, Blend, Draw }

    private struct DeviceOp
    {
        public OpKind Kind;
        public Vector4 Color;
        public Rectangle Scissor;
        public bool Clipped, Opaque;
        public Texture2D? Texture;
        public int Vertex, VertexCount, Index, Primitives;
    }

    public BatchRenderer(GraphicsDevice device, MonoGameGraphics graphics)
    {
        _device = device;
        _graphics = graphics;
        // SpriteBatch's own shader: position through one matrix, texture times vertex colour.
        _effect = new SpriteEffect(device);
        // Text arrives mirrored (its space is y down), so nothing may be culled by winding.
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        // Without a clip the viewport bounds the drawing already; the scissor test only costs the driver.
        _unclipped = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = false };
    }

    public int Width => _viewport.Width;
    public int Height => _viewport.Height;
    /// <summary>Draw calls issued in the current frame (for the benchmark and the self-check).</summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }
    /// <summary>Stopwatch ticks spent inside the device's draw calls in the current frame (for the benchmark).</summary>
    public long SubmitTicks { get; private set; }
    /// <summary>How the last draw list was drawn: 0 built afresh, 1 the kept frame with the changed calls written again.</summary>
    public int LastListPath { get; private set; }
    /// <summary>Only for tests of the picture: build every draw list afresh, keeping nothing.</summary>
    public bool KeepNothing { get; set; }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Starts a frame in <paramref name="viewport"/> (back-buffer pixels, y down as MonoGame counts them).</summary>
    public void Begin(Rectangle viewport)
    {
        _graphics.ApplyPending();
        _viewport = viewport;
        _clipDepth = 0;
        _immediate = false;
        _listDrawn = false;
        _pieceTexture = null;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        SubmitTicks = 0;
        _device.Viewport = new Viewport(viewport);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _unclipped;
        _device.ScissorRectangle = viewport;
        _effectApplied = false;
        _glyphs.BeginFrame();
        // The effect projects y-down viewport pixels; the engine's are y up.
        _effect.TransformMatrix = new Matrix(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, viewport.Height, 0, 1);
    }

    public void End()
    {
        Flush();
        while (_clipDepth > 0) _clipDepth--;
        _device.ScissorRectangle = _viewport;
        // What is kept stands for the next frame only if this frame was one draw list and nothing else.
        // A texture or font still on its way would show once it arrives, though no call changed.
        _kept = _listDrawn && !_immediate && !_missing && !KeepNothing;
        _keptViewport = _viewport;
    }

    /// <summary>Empties what the frame collected, before the first thing it draws.</summary>
    private void StartFrame()
    {
        _count = 0;
        _indexCount = 0;
        _drawCount = 0;
        _drawIndexCount = 0;
        _pieceCount = 0;
        _segmentCount = 0;
        _segmentFirstPiece = 0;
        _segmentFirstVertex = 0;
        _opCount = 0;
        _missing = false;
        _plan.Clear();
    }

    // A call made one by one: the frame is no longer one draw list alone.
    private void Immediate()
    {
        if (!_immediate && !_listDrawn) StartFrame();
        _immediate = true;
    }

    public void Draw(DrawList frame)
    {
        long basedOn = _keptStamp;
        _keptStamp = 0;
        if (!_immediate && !_listDrawn && _kept && !KeepNothing && frame.SameShape && frame.BasedOn != 0 && frame.BasedOn == basedOn
            && _viewport == _keptViewport && TryPatch(frame))
        {
            LastListPath = 1;
            _listDrawn = true;
            _keptStamp = frame.Stamp;
            return;
        }
        LastListPath = 0;
        if (!_immediate && !_listDrawn) StartFrame();
        bool first = !_immediate && !_listDrawn;
        _listDrawn = true;
        if (!first) _immediate = true; // a second list in one frame: nothing is kept
        EnsureCalls(frame.CommandCount);
        _callCount = frame.CommandCount;
        for (int i = 0; i < frame.CommandCount; i++)
        {
            ref readonly var c = ref frame[i];
            _callVertex[i] = _count;
            _callPiece[i] = _pieceCount;
            _callRun[i] = null;
            _currentCall = i;
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles: Triangles(c.Texture, frame.VerticesOf(c)); break;
                case DrawCommandKind.Text: Text(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, frame.CopiesOf(c)); break;
                case DrawCommandKind.PushClip: Push(c.Clip); break;
                case DrawCommandKind.PopClip: Pop(); break;
                default: ClearTo(c.Color); break;
            }
            // Pieces are handed over when the next one starts: the call's last piece belongs to it.
            EndPiece();
        }
        _currentCall = -1;
        _callVertex[frame.CommandCount] = _count;
        _callPiece[frame.CommandCount] = _pieceCount;
        Flush();
        if (first) _keptStamp = frame.Stamp;
    }

    private void EnsureCalls(int count)
    {
        if (_callVertex.Length > count) return;
        int n = Math.Max(count + 1, _callVertex.Length * 2);
        Array.Resize(ref _callVertex, n);
        Array.Resize(ref _callPiece, n);
        Array.Resize(ref _callRun, n);
    }

    /// <summary>
    /// The last frame again, with the calls that changed converted anew over their old places. Gives up
    /// (false, nothing drawn) when a changed call no longer fits its place, the batches would come out
    /// differently, or a texture went away; the frame is then built afresh.
    /// </summary>
    private bool TryPatch(DrawList frame)
    {
        if (frame.CommandCount + 1 > _callVertex.Length) return false;
        for (int o = 0; o < _opCount; o++)
            if (_ops[o].Texture is { IsDisposed: true }) return false;
        int endCount = _count, endIndex = _indexCount, endPieces = _pieceCount;
        _patching = true;
        _patchFailed = false;
        _boundsMoved = false;
        if (_moved.Length < _segmentCount) Array.Resize(ref _moved, _segments.Length);
        Array.Clear(_moved, 0, _segmentCount);
        try
        {
            for (int i = 0; i < frame.CommandCount && !_patchFailed; i++)
            {
                if (!frame.Changed(i)) continue;
                ref readonly var c = ref frame[i];
                if (c.Kind is not (DrawCommandKind.Triangles or DrawCommandKind.Text)) return false;
                int from = _callVertex[i], to = _callVertex[i + 1];
                _count = from;
                _indexCount = _callPiece[i] < endPieces ? _pieces[_callPiece[i]].Index : endIndex;
                _patchPiece = _callPiece[i];
                _currentCall = i;
                if (c.Kind == DrawCommandKind.Triangles) Triangles(c.Texture, frame.VerticesOf(c));
                else Text(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, frame.CopiesOf(c));
                _currentCall = -1;
                EndPiece();
                if (_count != to || _patchPiece != _callPiece[i + 1]) return false;
            }
            if (_patchFailed) return false;
            if (_boundsMoved && !SamePlan()) return false;
        }
        finally
        {
            _currentCall = -1;
            _patching = false;
            _count = endCount;
            _indexCount = endIndex;
            _pieceTexture = null;
        }
        // The batches are the same: the changed vertices go to their places among them.
        for (int i = 0; i < frame.CommandCount; i++)
        {
            if (!frame.Changed(i)) continue;
            for (int v = _callVertex[i], end = _callVertex[i + 1]; v < end; v++)
                if (_gatherOf[v] >= 0) _drawVertices[_gatherOf[v]] = _vertices[v];
        }
        // The lines still shown stay laid out, though no call asked for them this frame.
        for (int i = 0; i < _callCount; i++)
            if (_callRun[i] is { } run) _glyphs.Touch(run);
        for (int o = 0; o < _opCount; o++) Execute(in _ops[o]);
        _device.BlendState = BlendState.AlphaBlend;
        return true;
    }

    /// <summary>Plans the stretches where a piece moved again from the new bounds; true when each piece joins the batch it joined before.</summary>
    private bool SamePlan()
    {
        for (int s = 0; s < _segmentCount; s++)
        {
            if (!_moved[s]) continue;
            var (first, n) = _segments[s];
            _plan.Clear();
            for (int p = first; p < first + n; p++)
            {
                ref readonly var x = ref _pieces[p];
                if (_plan.Add(x.Texture, x.MinX, x.MinY, x.MaxX, x.MaxY, x.Vertex, x.VertexCount, x.Index, x.IndexCount) != x.Batch)
                {
                    _plan.Clear();
                    return false;
                }
            }
        }
        _plan.Clear();
        return true;
    }

    public void Clear(EColor color)
    {
        Immediate();
        ClearTo(color);
    }

    private void ClearTo(EColor color)
    {
        Flush();
        if (_clipDepth == 0)
        {
            // The whole viewport: the device clears exactly its bounds, far cheaper than filling a quad.
            Execute(AddOp(new DeviceOp { Kind = OpKind.ClearTarget, Color = Premultiplied(color).ToVector4(), Scissor = _viewport }));
            return;
        }
        // A clear replaces what is there (inside the current clip), so it is drawn without blending.
        Execute(AddOp(new DeviceOp { Kind = OpKind.Blend, Opaque = true }));
        var c = Premultiplied(color);
        float w = Width, h = Height;
        var uv = new Vector2(0.5f, 0.5f);
        var white = _graphics.Resolve(_graphics.WhiteTexture)!;
        StartPiece(white, 4);
        AddQuad(new(new Vector3(0, 0, 0), c, uv), new(new Vector3(w, 0, 0), c, uv), new(new Vector3(w, h, 0), c, uv), new(new Vector3(0, h, 0), c, uv));
        EndPiece();
        Flush();
        Execute(AddOp(new DeviceOp { Kind = OpKind.Blend, Opaque = false }));
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        Immediate();
        Triangles(texture, vertices);
    }

    private void Triangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        // "No texture" means a flat shape; a handle that was destroyed (or never made here) draws nothing.
        var tex = texture.IsValid ? _graphics.Resolve(texture) : _graphics.Resolve(_graphics.WhiteTexture);
        if (tex == null) { _missing = true; return; }
        int n = vertices.Length - vertices.Length % 3;
        // A run longer than a stretch goes in pieces that each fit (whole quads).
        const int Chunk = MaxSegmentVertices / 2;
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
            NextPiece(tex);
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
            NextPiece(tex);
            AddTriangle(Convert(vertices[i]), Convert(vertices[i + 1]), Convert(vertices[i + 2]));
        }
        EndPiece();
    }


    private static bool Same(in Vertex a, in Vertex b) => a.Position == b.Position && a.UV == b.UV && a.Color == b.Color;

    private VertexPositionColorTexture Convert(in Vertex v) =>
        new(new Vector3(v.Position.X, v.Position.Y, 0), PremultipliedCached(v.Color), new Vector2(v.UV.X, v.UV.Y));

    /// <summary>A quad from its corners a, b, c, d around the edge: triangles (a, b, c) and (a, c, d).</summary>
    private void AddQuad(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        int v = _count;
        _vertices[v] = a; _vertices[v + 1] = b; _vertices[v + 2] = c; _vertices[v + 3] = d;
        int x = _indexCount;
        _indices[x] = v; _indices[x + 1] = v + 1; _indices[x + 2] = v + 2;
        _indices[x + 3] = v; _indices[x + 4] = v + 2; _indices[x + 5] = v + 3;
        _count = v + 4;
        _indexCount = x + 6;
    }

    private void AddTriangle(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        int v = _count;
        _vertices[v] = a; _vertices[v + 1] = b; _vertices[v + 2] = c;
        int x = _indexCount;
        _indices[x] = v; _indices[x + 1] = v + 1; _indices[x + 2] = v + 2;
        _count = v + 3;
        _indexCount = x + 3;
    }

    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color) =>
        DrawText(font, text, pixelSize, transform, color, ReadOnlySpan<TextCopy>.Empty);

    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color, ReadOnlySpan<TextCopy> copies)
    {
        Immediate();
        Text(font, text, pixelSize, transform, color, copies);
    }

    private void Text(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color, ReadOnlySpan<TextCopy> copies)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (_graphics.GetFont(font, pixelSize) is not var (f, k)) { _missing = true; return; }
        var run = _glyphs.Get(f, text, this);
        if (_currentCall >= 0) _callRun[_currentCall] = run;
        var scale = k == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(k);
        foreach (var c in copies)
            if (c.Color.A > 0) Emit(run, scale * Matrix3x2.CreateTranslation(c.Offset) * transform, Premultiplied(c.Color));
        if (color.A > 0) Emit(run, scale * transform, Premultiplied(color));
    }

    // The glyph quads of a line, laid out by FontStashSharp from its top-left with y down, mapped through
    // the caller's transform; they join the same batch as the sprites.
    private void Emit(GlyphRun run, in Matrix3x2 m, XColor color)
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

    // FontStashSharp hands the laid-out glyphs here; they are kept in the run being recorded.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        _glyphs.Recording?.Add(texture, topLeft, topRight, bottomLeft, bottomRight);

    private static VertexPositionColorTexture Map(in VertexPositionColorTexture v, in Matrix3x2 m, XColor color)
    {
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), m);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), color, v.TextureCoordinate);
    }

    public void PushClip(RectF rect)
    {
        Immediate();
        Push(rect);
    }

    private void Push(RectF rect)
    {
        Flush();
        // Viewport pixels (y up) to back-buffer pixels (y down), rounded outwards to whole pixels.
        int x0 = (int)MathF.Floor(rect.X), x1 = (int)MathF.Ceiling(rect.XMax);
        int y0 = (int)MathF.Floor(rect.Y), y1 = (int)MathF.Ceiling(rect.YMax);
        var r = new Rectangle(_viewport.X + x0, _viewport.Y + (_viewport.Height - y1), Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        var current = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : _viewport;
        r = Rectangle.Intersect(r, current);
        if (_clipDepth == _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[_clipDepth++] = r;
        Execute(AddOp(new DeviceOp { Kind = OpKind.Scissor, Scissor = r, Clipped = true }));
    }

    public void PopClip()
    {
        Immediate();
        Pop();
    }

    private void Pop()
    {
        if (_clipDepth == 0) return;
        Flush();
        _clipDepth--;
        Execute(AddOp(_clipDepth > 0
            ? new DeviceOp { Kind = OpKind.Scissor, Scissor = _clipStack[_clipDepth - 1], Clipped = true }
            : new DeviceOp { Kind = OpKind.Scissor, Scissor = _viewport, Clipped = false }));
    }

    /// <summary>Begins a piece on <paramref name="texture"/> of at most <paramref name="vertices"/> vertices (and 1.5 times as many indices).</summary>
    private void StartPiece(Texture2D texture, int vertices)
    {
        if (!_patching && _count - _segmentFirstVertex + vertices > MaxSegmentVertices) Flush();
        EnsureRoom(vertices);
        _pieceTexture = texture;
        _pieceVertex = _count;
        _pieceIndex = _indexCount;
    }

    /// <summary>Ends the piece being written and begins the next one right after it (room was made already).</summary>
    private void NextPiece(Texture2D texture)
    {
        EndPiece();
        _pieceTexture = texture;
        _pieceVertex = _count;
        _pieceIndex = _indexCount;
    }

    private void EnsureRoom(int vertices)
    {
        int need = _count + vertices;
        if (need > _vertices.Length)
        {
            int n = Math.Max(need, _vertices.Length * 2);
            Array.Resize(ref _vertices, n);
            Array.Resize(ref _gatherOf, n);
            Array.Resize(ref _drawVertices, n);
        }
        int needIndices = _indexCount + vertices * 3 / 2 + 3;
        if (needIndices > _indices.Length)
        {
            int n = Math.Max(needIndices, _indices.Length * 2);
            Array.Resize(ref _indices, n);
            Array.Resize(ref _drawIndices, n);
        }
    }

    /// <summary>Ends the piece being written and puts it in its batch.</summary>
    private void EndPiece()
    {
        var texture = _pieceTexture;
        _pieceTexture = null;
        if (texture == null || _indexCount == _pieceIndex) return;

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int v = _pieceVertex; v < _count; v++)
        {
            var p = _vertices[v].Position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        if (_patching)
        {
            // Written again over a kept piece: it must be that piece's shape on its texture.
            ref var kept = ref _pieces[_patchPiece];
            if (_patchPiece >= _pieceCount || !ReferenceEquals(kept.Texture, texture) || kept.Vertex != _pieceVertex
                || kept.VertexCount != _count - _pieceVertex || kept.Index != _pieceIndex || kept.IndexCount != _indexCount - _pieceIndex)
            {
                _patchFailed = true;
                return;
            }
            if (kept.MinX != minX || kept.MinY != minY || kept.MaxX != maxX || kept.MaxY != maxY)
            {
                kept.MinX = minX; kept.MinY = minY; kept.MaxX = maxX; kept.MaxY = maxY;
                _boundsMoved = true;
                _moved[kept.Segment] = true;
            }
            _patchPiece++;
            return;
        }
        // Pieces that are not drawn (a clip of no area) have no place among the drawn vertices.
        _gatherOf.AsSpan(_pieceVertex, _count - _pieceVertex).Fill(-1);
        int batch = _plan.Add(texture, minX, minY, maxX, maxY, _pieceVertex, _count - _pieceVertex, _pieceIndex, _indexCount - _pieceIndex);
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new PieceInput
        {
            Texture = texture, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, Vertex = _pieceVertex, VertexCount = _count - _pieceVertex,
            Index = _pieceIndex, IndexCount = _indexCount - _pieceIndex, Batch = batch, Segment = _segmentCount,
        };
    }

    /// <summary>Draws every batch collected so far, in order, and starts a new stretch.</summary>
    private void Flush()
    {
        EndPiece();
        if (_pieceCount > _segmentFirstPiece)
        {
            if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
            _segments[_segmentCount++] = (_segmentFirstPiece, _pieceCount - _segmentFirstPiece);
            var scissor = _device.ScissorRectangle;
            bool visible = _clipDepth == 0 || (_clipStack[_clipDepth - 1].Width > 0 && _clipStack[_clipDepth - 1].Height > 0);
            if (visible && scissor.Width > 0 && scissor.Height > 0)
                for (int b = 0; b < _plan.BatchCount; b++) Execute(AddOp(Gather(in _plan.BatchAt(b))));
        }
        _segmentFirstPiece = _pieceCount;
        _segmentFirstVertex = _count;
        _plan.Clear();
    }

    /// <summary>Puts the batch's pieces side by side among the drawn vertices, indices counted from the first of them.</summary>
    private DeviceOp Gather(in BatchPlan.Batch batch)
    {
        int start = _drawCount, indexStart = _drawIndexCount;
        int vertices = start, indices = indexStart;
        for (int p = batch.First; p >= 0; p = _plan.PieceAt(p).Next)
        {
            ref readonly var piece = ref _plan.PieceAt(p);
            _vertices.AsSpan(piece.Vertex, piece.VertexCount).CopyTo(_drawVertices.AsSpan(vertices));
            for (int k = 0; k < piece.VertexCount; k++) _gatherOf[piece.Vertex + k] = vertices + k;
            int shift = vertices - start - piece.Vertex;
            var from = _indices.AsSpan(piece.Index, piece.IndexCount);
            var to = _drawIndices.AsSpan(indices, piece.IndexCount);
            for (int k = 0; k < from.Length; k++) to[k] = (short)(from[k] + shift);
            vertices += piece.VertexCount;
            indices += piece.IndexCount;
        }
        _drawCount = vertices;
        _drawIndexCount = indices;
        return new DeviceOp
        {
            Kind = OpKind.Draw, Texture = (Texture2D)batch.Texture, Vertex = start, VertexCount = vertices - start,
            Index = indexStart, Primitives = (indices - indexStart) / 3,
        };
    }

    private ref DeviceOp AddOp(in DeviceOp op)
    {
        if (_opCount == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_opCount] = op;
        return ref _ops[_opCount++];
    }

    private void Execute(in DeviceOp op)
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
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                _device.Textures[0] = op.Texture;
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _drawVertices, op.Vertex, op.VertexCount, _drawIndices, op.Index, op.Primitives);
                SubmitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                DrawCalls++;
                TrianglesDrawn += op.Primitives;
                break;
            }
        }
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

    private static XColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
        _unclipped.Dispose();
    }
}
