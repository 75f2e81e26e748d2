using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using EColor = TileOrchard.Engine.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Draws the engine's triangles and text into the letterboxed viewport. The <see cref="QuadWriter"/>
/// converts what arrives into device vertices, piece by piece; the <see cref="KeptFrame"/> sorts the
/// pieces into batches, one device draw per texture batch, and keeps the result on the device. Nothing
/// is allocated in a steady frame.
///
/// Pieces (a sprite's quad, one copy of a line of text) join the latest batch on their texture when they
/// overlap nothing drawn after that batch (<see cref="BatchPlan"/>): a caption and the panel under the
/// next caption do not touch, so the panels of a screen share one draw and their captions another.
/// Pieces that overlap keep their order, so the picture is exactly the one drawn in arrival order.
///
/// A draw list like the last one (<see cref="DrawList.SameShape"/>) is drawn from the buffers the last
/// one left on the device, with only its changed calls converted and sent again.
///
/// Alpha is premultiplied end to end: textures are premultiplied on load, FontStashSharp's glyph pages
/// are premultiplied, and vertex colours are premultiplied by the writer; the blend is One / InverseSourceAlpha.
/// </summary>
public sealed class BatchRenderer : IDrawListRenderer, IFontStashRenderer2, IPieceSink, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly MonoGameGraphics _graphics;
    private readonly QuadWriter _writer;
    private readonly KeptFrame _frame;
    private int _currentCall = -1;
    private Rectangle[] _clipStack = new Rectangle[64];
    // Whether each clip is cut on the CPU (no scissor, no flush) rather than by the scissor.
    private bool[] _clipCut = new bool[64];
    private int _clipDepth;
    private Rectangle _viewport, _keptViewport;
    private readonly GlyphRunCache _glyphs = new();
    // The frame so far: calls made one by one, a draw list drawn; whether what is kept is the last frame's list alone.
    private bool _immediate, _listDrawn, _kept, _missing;
    // The stamp of the draw list the kept frame was built from (0: none).
    private long _keptStamp;

    public BatchRenderer(GraphicsDevice device, MonoGameGraphics graphics)
    {
        _device = device;
        _graphics = graphics;
        _writer = new QuadWriter(this);
        _frame = new KeptFrame(device, _writer);
    }

    public int Width => _viewport.Width;
    public int Height => _viewport.Height;
    /// <summary>Draw calls issued in the current frame (for the benchmark and the self-check).</summary>
    public int DrawCalls => _frame.DrawCalls;
    public int TrianglesDrawn => _frame.TrianglesDrawn;
    /// <summary>Stopwatch ticks spent inside the device's draw calls in the current frame (for the benchmark).</summary>
    public long SubmitTicks => _frame.SubmitTicks;
    /// <summary>How the last draw list was drawn: 0 built afresh, 1 the kept frame with the changed calls written again.</summary>
    public int LastListPath { get; private set; }
    /// <summary>Quads the last frame built afresh left out because opaque quads drawn after them cover them.</summary>
    public int HiddenQuads => _frame.HiddenQuads;
    /// <summary>Only for tests of the picture: build every draw list afresh, keeping nothing.</summary>
    public bool KeepNothing { get; set; }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Starts a frame in <paramref name="viewport"/> (back-buffer pixels, y down as MonoGame counts them).</summary>
    public void Begin(Rectangle viewport)
    {
        _graphics.ApplyPending();
        _viewport = viewport;
        _clipDepth = 0;
        _writer.Clipping = false;
        _writer.MayHide = true;
        _writer.LooseWidth = viewport.Width;
        _writer.LooseHeight = viewport.Height;
        _immediate = false;
        _listDrawn = false;
        _device.Viewport = new Viewport(viewport);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = viewport;
        _frame.BeginFrame(viewport);
        _glyphs.BeginFrame();
    }

    public void End()
    {
        Flush();
        _clipDepth = 0;
        _writer.Clipping = false;
        _device.ScissorRectangle = _viewport;
        // What is kept stands for the next frame only if this frame was one draw list and nothing else.
        // A texture or font still on its way would show once it arrives, though no call changed.
        _kept = _listDrawn && !_immediate && !_missing && !KeepNothing;
        _keptViewport = _viewport;
    }

    private void StartFrame()
    {
        _frame.Clear();
        _missing = false;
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
        // The first list of a frame is put on the device whole, then drawn from there.
        _frame.Deferred = first;
        // Only a list put on the device whole can leave out what its later quads hide.
        _writer.Noting = first;
        _frame.EnsureCalls(frame.CommandCount);
        _frame.CallCount = frame.CommandCount;
        // Loose quads move every frame: they never hide anything nor are left out under something.
        for (int i = 0; i < frame.CommandCount; i++)
            _frame.CallMoves[i] = frame[i].Loose || (frame.SameShape && (_frame.CallMoves[i] || frame.Changed(i)));
        for (int i = 0; i < frame.CommandCount; i++)
        {
            ref readonly var c = ref frame[i];
            _frame.CallVertex[i] = _writer.Count;
            _frame.CallPiece[i] = _frame.PieceCount;
            _frame.CallRun[i] = null;
            _frame.CallClipped[i] = _writer.Clipping;
            if (_writer.Clipping) _frame.NoteCut(i, _writer);
            _currentCall = i;
            _writer.CurrentCall = i;
            _frame.CallQuad[i] = _writer.QuadCount;
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles: Triangles(c.Texture, frame.VerticesOf(c), c.Loose); break;
                case DrawCommandKind.Text: Text(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, frame.CopiesOf(c)); break;
                case DrawCommandKind.PushClip: Push(c.Clip, _clipDepth > 0 ? _clipCut[_clipDepth - 1] : CanCut(frame, i)); break;
                case DrawCommandKind.PopClip: Pop(); break;
                default: ClearTo(c.Color); break;
            }
            // Pieces are handed over when the next one starts: the call's last piece belongs to it.
            _writer.EndPiece();
        }
        _currentCall = -1;
        _frame.CallVertex[frame.CommandCount] = _writer.Count;
        _frame.CallPiece[frame.CommandCount] = _frame.PieceCount;
        Flush();
        _writer.Noting = false;
        if (!first) return;
        _frame.LeaveOutHidden();
        _frame.LeaveOutEmpty();
        _frame.Deferred = false;
        _frame.Upload();
        _frame.Replay();
        _keptStamp = frame.Stamp;
    }

    /// <summary>
    /// Whether everything inside the clip that starts at call <paramref name="push"/> can be cut to it on the
    /// CPU: axis-aligned quads in one colour each and lines that are not turned. Anything else (a radial fill,
    /// a turned caption) keeps the scissor for the whole clip.
    /// </summary>
    private static bool CanCut(DrawList frame, int push)
    {
        for (int i = push + 1, depth = 1; i < frame.CommandCount; i++)
        {
            ref readonly var c = ref frame[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip: depth++; break;
                case DrawCommandKind.PopClip: if (--depth == 0) return true; break;
                case DrawCommandKind.Triangles: if (!QuadWriter.CanCut(frame.VerticesOf(c))) return false; break;
                case DrawCommandKind.Text: if (!QuadWriter.CanCut(c.Transform)) return false; break;
                default: return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The last frame again, with the calls that changed converted anew over their old places. Gives up
    /// (false, nothing drawn) when a changed call no longer fits its place, the batches would come out
    /// differently, or a texture went away; the frame is then built afresh.
    /// </summary>
    private bool TryPatch(DrawList frame)
    {
        if (!_frame.CanPatch(frame.CommandCount)) return false;
        int endCount = _writer.Count, endIndex = _writer.IndexCount;
        _frame.BeginPatch();
        _writer.Rewriting = true;
        try
        {
            for (int i = 0; i < frame.CommandCount; i++)
            {
                if (!frame.Changed(i)) continue;
                ref readonly var c = ref frame[i];
                if (c.Kind is not (DrawCommandKind.Triangles or DrawCommandKind.Text)) return false;
                // One that hides a quad left out may have moved off it.
                if (_frame.CallCovers[i]) return false;
                // A call inside a clip cut on the CPU is cut again the same way, if it still can be.
                _writer.Clipping = _frame.CallClipped[i];
                if (_writer.Clipping)
                {
                    if (c.Kind == DrawCommandKind.Triangles ? !QuadWriter.CanCut(frame.VerticesOf(c)) : !QuadWriter.CanCut(c.Transform)) return false;
                    _frame.CallCut(i, out _writer.ClipMinX, out _writer.ClipMinY, out _writer.ClipMaxX, out _writer.ClipMaxY);
                }
                _writer.Rewind(_frame.CallVertex[i], _frame.PatchCall(i, endIndex));
                _currentCall = i;
                if (c.Kind == DrawCommandKind.Triangles) Triangles(c.Texture, frame.VerticesOf(c), c.Loose);
                else Text(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, frame.CopiesOf(c));
                _currentCall = -1;
                _writer.EndPiece();
                if (_writer.Count != _frame.CallVertex[i + 1] || !_frame.PatchedUpTo(i + 1)) return false;
                // A quad of it left out as hidden must still be hidden where it went.
                if (_frame.CallHides[i] && !_frame.StillHidden(i)) return false;
            }
            if (!_frame.EndPatch()) return false;
        }
        finally
        {
            _currentCall = -1;
            _frame.AbandonPatch();
            _writer.Rewriting = false;
            _writer.Clipping = false;
            _writer.Rewind(endCount, endIndex);
        }
        // The batches are the same: the changed vertices go to their places among them, and to the device.
        for (int i = 0; i < frame.CommandCount; i++)
            if (frame.Changed(i)) _frame.CopyCall(i, send: !frame[i].Loose);
        _frame.SendCopied();
        // Particles born or ended: the batches holding loose quads take their live quads' indices again.
        _frame.LeaveOutEmpty();
        // The lines still shown stay laid out, though no call asked for them this frame.
        for (int i = 0; i < _frame.CallCount; i++)
            if (_frame.CallRun[i] is { } run) _glyphs.Touch(run);
        _frame.Replay();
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
            _frame.Do(new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.ClearTarget, Color = QuadWriter.Premultiplied(color).ToVector4(), Scissor = _viewport });
            return;
        }
        // A clear replaces what is there (inside the current clip), so it is drawn without blending.
        _frame.Do(new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.Blend, Opaque = true });
        _writer.Fill(_graphics.Resolve(_graphics.WhiteTexture)!, Width, Height, QuadWriter.Premultiplied(color));
        Flush();
        _frame.Do(new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.Blend, Opaque = false });
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        Immediate();
        Triangles(texture, vertices);
    }

    private void Triangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices, bool loose = false)
    {
        // "No texture" means a flat shape; a handle that was destroyed (or never made here) draws nothing.
        var tex = texture.IsValid ? _graphics.Resolve(texture) : _graphics.Resolve(_graphics.WhiteTexture);
        if (tex == null) { _missing = true; return; }
        _writer.Loose = loose;
        try { _writer.Triangles(tex, vertices); }
        finally { _writer.Loose = false; }
    }

    public void DrawLooseTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        Immediate();
        Triangles(texture, vertices, loose: true);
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
        if (_currentCall >= 0) _frame.CallRun[_currentCall] = run;
        var scale = k == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(k);
        foreach (var c in copies)
            if (c.Color.A > 0) _writer.Glyphs(run, scale * Matrix3x2.CreateTranslation(c.Offset) * transform, QuadWriter.Premultiplied(c.Color));
        if (color.A > 0) _writer.Glyphs(run, scale * transform, QuadWriter.Premultiplied(color));
    }

    // FontStashSharp hands the laid-out glyphs here; they are kept in the run being recorded.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        _glyphs.Recording?.Add(texture, topLeft, topRight, bottomLeft, bottomRight);

    public void PushClip(RectF rect)
    {
        Immediate();
        Push(rect);
    }

    private void Push(RectF rect, bool cut = false)
    {
        // Viewport pixels (y up) to back-buffer pixels (y down), rounded outwards to whole pixels.
        int x0 = (int)MathF.Floor(rect.X), x1 = (int)MathF.Ceiling(rect.XMax);
        int y0 = (int)MathF.Floor(rect.Y), y1 = (int)MathF.Ceiling(rect.YMax);
        var r = new Rectangle(_viewport.X + x0, _viewport.Y + (_viewport.Height - y1), Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        var current = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : _viewport;
        r = Rectangle.Intersect(r, current);
        if (_clipDepth == _clipStack.Length)
        {
            Array.Resize(ref _clipStack, _clipStack.Length * 2);
            Array.Resize(ref _clipCut, _clipStack.Length);
        }
        _clipStack[_clipDepth] = r;
        _clipCut[_clipDepth++] = cut;
        _writer.MayHide = false;
        if (cut)
        {
            CutTo(r);
            return;
        }
        Flush();
        _frame.Do(new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.Scissor, Scissor = r, Clipped = true });
    }

    // The writer cuts to the back-buffer rectangle r, in the vertices' space (viewport pixels, y up).
    private void CutTo(Rectangle r)
    {
        _writer.Clipping = true;
        _writer.ClipMinX = r.X - _viewport.X;
        _writer.ClipMaxX = r.X - _viewport.X + r.Width;
        _writer.ClipMaxY = _viewport.Height - (r.Y - _viewport.Y);
        _writer.ClipMinY = _writer.ClipMaxY - r.Height;
    }

    public void PopClip()
    {
        Immediate();
        Pop();
    }

    private void Pop()
    {
        if (_clipDepth == 0) return;
        _writer.MayHide = _clipDepth == 1;
        if (_clipCut[_clipDepth - 1])
        {
            _clipDepth--;
            if (_clipDepth > 0 && _clipCut[_clipDepth - 1]) CutTo(_clipStack[_clipDepth - 1]);
            else _writer.Clipping = false;
            return;
        }
        Flush();
        _clipDepth--;
        _frame.Do(_clipDepth > 0
            ? new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.Scissor, Scissor = _clipStack[_clipDepth - 1], Clipped = true }
            : new KeptFrame.DeviceOp { Kind = KeptFrame.OpKind.Scissor, Scissor = _viewport, Clipped = false });
    }

    /// <summary>Draws every batch collected so far, in order, and starts a new stretch.</summary>
    private void Flush()
    {
        _writer.EndPiece();
        var scissor = _viewport;
        for (int d = _clipDepth - 1; d >= 0; d--)
            if (!_clipCut[d]) { scissor = _clipStack[d]; break; }
        _frame.EndStretch(scissor.Width > 0 && scissor.Height > 0);
    }

    void IPieceSink.Piece(Texture2D texture, float minX, float minY, float maxX, float maxY, int vertex, int vertexCount, int index, int indexCount) =>
        _frame.AddPiece(texture, minX, minY, maxX, maxY, vertex, vertexCount, index, indexCount);

    void IPieceSink.StretchFull() => Flush();

    public void Dispose() => _frame.Dispose();
}
