using System.Numerics;

namespace TileOrchard.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its native size (pixels / pixels per unit), scaled by the transform.</summary>
    Simple,
    /// <summary>A 9-slice stretched to <see cref="SpriteRenderer.Size"/> world units; corners keep their size.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite in the world at its transform. Registered with the render system while it is active
/// and enabled, so a hidden object costs nothing per frame.
/// </summary>
public sealed class SpriteRenderer : Renderer
{

    private Sprite? _sprite;
    private Color _color = Color.White;
    private bool _flipX, _flipY;
    private SpriteDrawMode _drawMode = SpriteDrawMode.Simple;
    private Vector2 _size = Vector2.One;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    /// <summary>Tint with straight alpha; multiplies the picture.</summary>
    public Color Color { get => _color; set => Set(ref _color, value); }
    public bool FlipX { get => _flipX; set => Set(ref _flipX, value); }
    public bool FlipY { get => _flipY; set => Set(ref _flipY, value); }
    public SpriteDrawMode DrawMode { get => _drawMode; set => Set(ref _drawMode, value); }
    /// <summary>Size in world units for <see cref="SpriteDrawMode.Sliced"/>.</summary>
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    internal override bool KeepsPicture => true;

    // The list its calls are kept in is made with it, so that switching it on during play allocates nothing.
    public SpriteRenderer() { Kept = new DrawList(1, SpriteMesh.QuadVertexCount); }

    public override bool IsVisible => IsActiveAndEnabled && Sprite is { Texture.IsValid: true } && Color.A > 0f;


    /// <summary>Local-space rectangle (min, max) around the pivot, before the transform; empty without a sprite.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds =>
        Sprite == null ? default : DrawMode == SpriteDrawMode.Sliced ? SpriteMesh.LocalRect(Sprite, Size) : SpriteMesh.LocalRect(Sprite);

    /// <summary>
    /// Writes this sprite's triangles in screen pixels for the given world-to-screen matrix; returns the
    /// vertex count (0 without a sprite). The render system calls it through <see cref="Draw"/>.
    /// </summary>
    public int BuildVertices(Span<Vertex> dst, in Matrix3x2 worldToScreen)
    {
        var sprite = Sprite;
        if (sprite == null) return 0;
        var m = Transform.WorldMatrix * worldToScreen;
        return DrawMode == SpriteDrawMode.Sliced
            ? SpriteMesh.WriteSliced(dst, sprite, Size, m, Color, FlipX, FlipY)
            : SpriteMesh.WriteSimple(dst, sprite, m, Color, FlipX, FlipY);
    }

    public override void Draw(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        int max = DrawMode == SpriteDrawMode.Sliced ? SpriteMesh.SlicedVertexCount : SpriteMesh.QuadVertexCount;
        var buf = context.Scratch(max);
        int n = BuildVertices(buf, context.WorldToScreen);
        // Tiles flying in start far off screen; there is no point in sending them to the backend.
        if (IsOffScreen(buf.Slice(0, n), context.Renderer.Width, context.Renderer.Height)) return;
        context.Renderer.DrawTriangles(sprite.Texture, buf.Slice(0, n));
    }

    private static bool IsOffScreen(ReadOnlySpan<Vertex> v, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var x in v)
        {
            minX = Math.Min(minX, x.Position.X); maxX = Math.Max(maxX, x.Position.X);
            minY = Math.Min(minY, x.Position.Y); maxY = Math.Max(maxY, x.Position.Y);
        }
        return maxX < 0 || maxY < 0 || minX > width || minY > height;
    }
}
