using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Builds the triangles of a sprite: two per quad, in the sprite's local space (origin at its pivot,
/// world units) mapped by a matrix to screen pixels. Shared by world sprites and UI images so both
/// cut 9-slices the same way.
/// </summary>
public static class SpriteMesh
{
    public const int QuadVertexCount = 6;
    public const int SlicedVertexCount = 54;

    /// <summary>Local rectangle (min, max) of the sprite at its native size around its pivot.</summary>
    public static (Vector2 Min, Vector2 Max) LocalRect(Sprite sprite) => LocalRect(sprite, sprite.Size);

    /// <summary>Local rectangle of a sprite stretched to <paramref name="size"/> world units around its pivot.</summary>
    public static (Vector2 Min, Vector2 Max) LocalRect(Sprite sprite, Vector2 size)
    {
        var min = -sprite.Pivot * size;
        return (min, min + size);
    }

    /// <summary>Flips mirror about the pivot, the way a flipped sprite keeps standing on its anchor.</summary>
    public static Matrix3x2 WithFlip(in Matrix3x2 localToScreen, bool flipX, bool flipY) =>
        flipX || flipY ? Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * localToScreen : localToScreen;

    /// <summary>Writes the sprite at its native size; returns the vertex count (6).</summary>
    public static int WriteSimple(Span<Vertex> dst, Sprite sprite, in Matrix3x2 localToScreen, Color color, bool flipX = false, bool flipY = false)
    {
        var (min, max) = LocalRect(sprite);
        var m = WithFlip(localToScreen, flipX, flipY);
        WriteQuad(dst, min, max, sprite.UvMin, sprite.UvMax, m, color);
        return QuadVertexCount;
    }

    /// <summary>
    /// Writes a 9-slice of the sprite stretched to <paramref name="size"/> world units: corners keep their
    /// pixel size (border / pixels per unit), edges stretch one way, the middle both. When the size is
    /// smaller than the two borders together, the borders shrink in proportion so nothing folds over.
    /// A sprite without borders is one stretched quad. Returns the vertex count.
    /// </summary>
    public static int WriteSliced(Span<Vertex> dst, Sprite sprite, Vector2 size, in Matrix3x2 localToScreen, Color color, bool flipX = false, bool flipY = false)
    {
        var (min, max) = LocalRect(sprite, size);
        var m = WithFlip(localToScreen, flipX, flipY);
        if (!sprite.HasBorder)
        {
            WriteQuad(dst, min, max, sprite.UvMin, sprite.UvMax, m, color);
            return QuadVertexCount;
        }

        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;
        float w = Math.Abs(size.X), h = Math.Abs(size.Y);
        if (l + r > w && l + r > 0) { float k = w / (l + r); l *= k; r *= k; }
        if (bo + t > h && bo + t > 0) { float k = h / (bo + t); bo *= k; t *= k; }

        Span<float> xs = stackalloc float[4] { min.X, min.X + l, max.X - r, max.X };
        Span<float> ys = stackalloc float[4] { min.Y, min.Y + bo, max.Y - t, max.Y };
        float pw = sprite.PageWidth, ph = sprite.PageHeight;
        Span<float> us = stackalloc float[4]
        {
            sprite.UvMin.X, sprite.UvMin.X + b.X / pw, sprite.UvMax.X - b.Z / pw, sprite.UvMax.X,
        };
        // v runs down the page while y runs up, so the bottom row of cells samples the rect's lower edge.
        Span<float> vs = stackalloc float[4]
        {
            sprite.UvMax.Y, sprite.UvMax.Y - b.Y / ph, sprite.UvMin.Y + b.W / ph, sprite.UvMin.Y,
        };

        int n = 0;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            WriteQuad(dst.Slice(n), new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                new Vector2(us[col], vs[row + 1]), new Vector2(us[col + 1], vs[row]), m, color);
            n += QuadVertexCount;
        }
        return n;
    }

    /// <summary>
    /// One quad from local <paramref name="min"/> (bottom-left) to <paramref name="max"/> (top-right).
    /// <paramref name="uvTopLeft"/> and <paramref name="uvBottomRight"/> follow the texture's v-down rows.
    /// Triangles: (bottom-left, top-left, top-right), (bottom-left, top-right, bottom-right).
    /// </summary>
    public static void WriteQuad(Span<Vertex> dst, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, in Matrix3x2 m, Color color)
    {
        var bl = new Vertex(Vector2.Transform(min, m), new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
        var tl = new Vertex(Vector2.Transform(new Vector2(min.X, max.Y), m), uvTopLeft, color);
        var tr = new Vertex(Vector2.Transform(max, m), new Vector2(uvBottomRight.X, uvTopLeft.Y), color);
        var br = new Vertex(Vector2.Transform(new Vector2(max.X, min.Y), m), uvBottomRight, color);
        dst[0] = bl; dst[1] = tl; dst[2] = tr;
        dst[3] = bl; dst[4] = tr; dst[5] = br;
    }
}
