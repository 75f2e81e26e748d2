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
public sealed class BatchRenderer : IRenderer, IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 3 * 8192;

    private readonly GraphicsDevice _device;
    private readonly MonoGameGraphics _graphics;
    private readonly SpriteEffect _effect;
    private readonly RasterizerState _rasterizer, _unclipped;
    private bool _effectApplied;
    // Geometry in arrival order; indices count from the start of _vertices.
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3 / 2];
    private int _indexCount;
    // One batch's geometry gathered for its draw.
    private readonly VertexPositionColorTexture[] _drawVertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _drawIndices = new short[MaxVertices * 3 / 2];
    private readonly BatchPlan _plan = new();
    // The piece being written: its texture and where its geometry starts.
    private Texture2D? _pieceTexture;
    private int _pieceVertex, _pieceIndex;
    private Rectangle[] _clipStack = new Rectangle[64];
    private int _clipDepth;
    private int _count;
    private Rectangle _viewport;
    private readonly GlyphRunCache _glyphs = new();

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

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Starts a frame in <paramref name="viewport"/> (back-buffer pixels, y down as MonoGame counts them).</summary>
    public void Begin(Rectangle viewport)
    {
        _graphics.ApplyPending();
        _viewport = viewport;
        _clipDepth = 0;
        _count = 0;
        _indexCount = 0;
        _plan.Clear();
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
    }

    public void Clear(EColor color)
    {
        Flush();
        if (_clipDepth == 0)
        {
            // The whole viewport: the device clears exactly its bounds, far cheaper than filling a quad.
            var p = Premultiplied(color);
            _device.Clear(ClearOptions.Target, p.ToVector4(), 0f, 0);
            _device.ScissorRectangle = _viewport;
            return;
        }
        // A clear replaces what is there (inside the current clip), so it is drawn without blending.
        _device.BlendState = BlendState.Opaque;
        var c = Premultiplied(color);
        float w = Width, h = Height;
        var uv = new Vector2(0.5f, 0.5f);
        var white = _graphics.Resolve(_graphics.WhiteTexture)!;
        StartPiece(white, 4);
        AddQuad(new(new Vector3(0, 0, 0), c, uv), new(new Vector3(w, 0, 0), c, uv), new(new Vector3(w, h, 0), c, uv), new(new Vector3(0, h, 0), c, uv));
        EndPiece();
        Flush();
        _device.BlendState = BlendState.AlphaBlend;
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        // "No texture" means a flat shape; a handle that was destroyed (or never made here) draws nothing.
        var tex = texture.IsValid ? _graphics.Resolve(texture) : _graphics.Resolve(_graphics.WhiteTexture);
        if (tex == null) return;
        int n = vertices.Length - vertices.Length % 3;
        // A run longer than the array goes in pieces that each fit (whole quads).
        const int Chunk = MaxVertices / 2;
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

    /// <summary>Ends the piece being written and begins the next one right after it (room was made already).</summary>
    private void NextPiece(Texture2D texture)
    {
        EndPiece();
        _pieceTexture = texture;
        _pieceVertex = _count;
        _pieceIndex = _indexCount;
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
        _indices[x] = (short)v; _indices[x + 1] = (short)(v + 1); _indices[x + 2] = (short)(v + 2);
        _indices[x + 3] = (short)v; _indices[x + 4] = (short)(v + 2); _indices[x + 5] = (short)(v + 3);
        _count = v + 4;
        _indexCount = x + 6;
    }

    private void AddTriangle(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        int v = _count;
        _vertices[v] = a; _vertices[v + 1] = b; _vertices[v + 2] = c;
        int x = _indexCount;
        _indices[x] = (short)v; _indices[x + 1] = (short)(v + 1); _indices[x + 2] = (short)(v + 2);
        _count = v + 3;
        _indexCount = x + 3;
    }

    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color) =>
        DrawText(font, text, pixelSize, transform, color, ReadOnlySpan<TextCopy>.Empty);

    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color, ReadOnlySpan<TextCopy> copies)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (_graphics.GetFont(font, pixelSize) is not var (f, k)) return;
        var run = _glyphs.Get(f, text, this);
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
        Flush();
        // Viewport pixels (y up) to back-buffer pixels (y down), rounded outwards to whole pixels.
        int x0 = (int)MathF.Floor(rect.X), x1 = (int)MathF.Ceiling(rect.XMax);
        int y0 = (int)MathF.Floor(rect.Y), y1 = (int)MathF.Ceiling(rect.YMax);
        var r = new Rectangle(_viewport.X + x0, _viewport.Y + (_viewport.Height - y1), Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        var current = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : _viewport;
        r = Rectangle.Intersect(r, current);
        if (_clipDepth == _clipStack.Length) Array.Resize(ref _clipStack, _clipStack.Length * 2);
        _clipStack[_clipDepth++] = r;
        _device.ScissorRectangle = r;
        _device.RasterizerState = _rasterizer;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        Flush();
        _clipDepth--;
        _device.ScissorRectangle = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : _viewport;
        _device.RasterizerState = _clipDepth > 0 ? _rasterizer : _unclipped;
    }

    /// <summary>Begins a piece on <paramref name="texture"/> of at most <paramref name="vertices"/> vertices (and 1.5 times as many indices).</summary>
    private void StartPiece(Texture2D texture, int vertices)
    {
        if (_count + vertices > MaxVertices || _indexCount + vertices * 3 / 2 > _indices.Length) Flush();
        _pieceTexture = texture;
        _pieceVertex = _count;
        _pieceIndex = _indexCount;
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
        _plan.Add(texture, minX, minY, maxX, maxY, _pieceVertex, _count - _pieceVertex, _pieceIndex, _indexCount - _pieceIndex);
    }

    /// <summary>Draws every batch collected so far, in order, and starts collecting afresh.</summary>
    private void Flush()
    {
        EndPiece();
        var scissor = _device.ScissorRectangle;
        if (_plan.BatchCount > 0 && scissor.Width > 0 && scissor.Height > 0)
        {
            // One shader and one matrix for the whole frame: applied once, only the texture changes.
            if (!_effectApplied)
            {
                _effect.CurrentTechnique.Passes[0].Apply();
                _effectApplied = true;
            }
            for (int b = 0; b < _plan.BatchCount; b++) DrawBatch(in _plan.BatchAt(b));
        }
        _count = 0;
        _indexCount = 0;
        _plan.Clear();
    }

    private void DrawBatch(in BatchPlan.Batch batch)
    {
        // The batch's pieces side by side, their indices counted from the first of them.
        int vertices = 0, indices = 0;
        for (int p = batch.First; p >= 0; p = _plan.PieceAt(p).Next)
        {
            ref readonly var piece = ref _plan.PieceAt(p);
            _vertices.AsSpan(piece.Vertex, piece.VertexCount).CopyTo(_drawVertices.AsSpan(vertices));
            int shift = vertices - piece.Vertex;
            var from = _indices.AsSpan(piece.Index, piece.IndexCount);
            var to = _drawIndices.AsSpan(indices, piece.IndexCount);
            for (int k = 0; k < from.Length; k++) to[k] = (short)(from[k] + shift);
            vertices += piece.VertexCount;
            indices += piece.IndexCount;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _device.Textures[0] = (Texture2D)batch.Texture;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _drawVertices, 0, vertices, _drawIndices, 0, indices / 3);
        SubmitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        DrawCalls++;
        TrianglesDrawn += indices / 3;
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
