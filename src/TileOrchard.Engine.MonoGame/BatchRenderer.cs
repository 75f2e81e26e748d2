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
/// preallocated vertex array and flushed when the texture or the clip changes or the array is full, so a
/// frame of sprites from one atlas is a handful of draw calls and allocates nothing.
///
/// Alpha is premultiplied end to end: textures are premultiplied on load, FontStashSharp's glyph pages
/// are premultiplied, and vertex colours are premultiplied here; the blend is One / InverseSourceAlpha.
/// </summary>
public sealed class BatchRenderer : IRenderer, IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 3 * 8192;

    private readonly GraphicsDevice _device;
    private readonly MonoGameGraphics _graphics;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private Rectangle[] _clipStack = new Rectangle[64];
    private int _clipDepth;
    private int _count;
    private Texture2D? _texture;
    private Rectangle _viewport;
    private Matrix3x2 _textTransform;
    private XColor _textColor;

    public BatchRenderer(GraphicsDevice device, MonoGameGraphics graphics)
    {
        _device = device;
        _graphics = graphics;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            View = Matrix.Identity,
            World = Matrix.Identity,
        };
        // Text arrives mirrored (its space is y down), so nothing may be culled by winding.
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public int Width => _viewport.Width;
    public int Height => _viewport.Height;
    /// <summary>Draw calls issued in the current frame (for the benchmark and the self-check).</summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Starts a frame in <paramref name="viewport"/> (back-buffer pixels, y down as MonoGame counts them).</summary>
    public void Begin(Rectangle viewport)
    {
        _graphics.ApplyPending();
        _viewport = viewport;
        _clipDepth = 0;
        _count = 0;
        _texture = null;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        _device.Viewport = new Viewport(viewport);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = viewport;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, 0, viewport.Height, -1, 1);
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
        // A clear replaces what is there (inside the current clip), so it is drawn without blending.
        _device.BlendState = BlendState.Opaque;
        var c = Premultiplied(color);
        float w = Width, h = Height;
        var uv = new Vector2(0.5f, 0.5f);
        Span<VertexPositionColorTexture> q = stackalloc VertexPositionColorTexture[6];
        q[0] = new(new Vector3(0, 0, 0), c, uv);
        q[1] = new(new Vector3(w, 0, 0), c, uv);
        q[2] = new(new Vector3(w, h, 0), c, uv);
        q[3] = q[0];
        q[4] = q[2];
        q[5] = new(new Vector3(0, h, 0), c, uv);
        var white = _graphics.Resolve(_graphics.WhiteTexture)!;
        Reserve(white, 6);
        q.CopyTo(_vertices.AsSpan(_count));
        _count += 6;
        Flush();
        _device.BlendState = BlendState.AlphaBlend;
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        // "No texture" means a flat shape; a handle that was destroyed (or never made here) draws nothing.
        var tex = texture.IsValid ? _graphics.Resolve(texture) : _graphics.Resolve(_graphics.WhiteTexture);
        if (tex == null) return;
        int n = vertices.Length - vertices.Length % 3;
        int i = 0;
        while (i < n)
        {
            int chunk = Math.Min(n - i, MaxVertices - MaxVertices % 3);
            Reserve(tex, chunk);
            var dst = _vertices.AsSpan(_count, chunk);
            for (int k = 0; k < chunk; k++)
            {
                ref readonly var v = ref vertices[i + k];
                dst[k] = new VertexPositionColorTexture(new Vector3(v.Position.X, v.Position.Y, 0), Premultiplied(v.Color), new Vector2(v.UV.X, v.UV.Y));
            }
            _count += chunk;
            i += chunk;
        }
    }

    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, EColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        if (_graphics.GetFont(font, pixelSize) is not var (f, k)) return;
        _textTransform = k == 1f ? transform : Matrix3x2.CreateScale(k) * transform;
        _textColor = Premultiplied(color);
        // FontStashSharp lays the line out from its top-left with y down and hands back quads; they are
        // mapped through the caller's transform in DrawQuad and join the same batch as the sprites.
        f.DrawText(this, text, Vector2.Zero, XColor.White);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, 6);
        var tl = Map(topLeft); var tr = Map(topRight); var bl = Map(bottomLeft); var br = Map(bottomRight);
        _vertices[_count++] = tl;
        _vertices[_count++] = tr;
        _vertices[_count++] = bl;
        _vertices[_count++] = tr;
        _vertices[_count++] = br;
        _vertices[_count++] = bl;
    }

    private VertexPositionColorTexture Map(in VertexPositionColorTexture v)
    {
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), _textTransform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), _textColor, v.TextureCoordinate);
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
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        Flush();
        _clipDepth--;
        _device.ScissorRectangle = _clipDepth > 0 ? _clipStack[_clipDepth - 1] : _viewport;
    }

    private void Reserve(Texture2D texture, int vertices)
    {
        if (!ReferenceEquals(texture, _texture) || _count + vertices > MaxVertices)
        {
            Flush();
            _texture = texture;
        }
    }

    private void Flush()
    {
        if (_count == 0 || _texture == null) { _count = 0; return; }
        var scissor = _device.ScissorRectangle;
        if (scissor.Width > 0 && scissor.Height > 0)
        {
            _effect.Texture = _texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, _count / 3);
            }
            DrawCalls++;
            TrianglesDrawn += _count / 3;
        }
        _count = 0;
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
    }
}
