using System.Numerics;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Which texels of a texture show anything: one bit a texel, set where the premultiplied pixel is not
/// (0, 0, 0, 0). Kept with the texture (its <c>Tag</c>) so the writer can leave out the transparent
/// margins of a sprite: blending a texel of nothing changes no pixel. A second bit says the texel is wholly
/// opaque, so the writer knows where a sprite hides what was drawn under it. What a sub-rectangle of the
/// texture shows, and where it is solid, is remembered in tables of fixed size, made with the coverage and
/// never grown: a sprite whose size changes frame after frame (a bar filling) finds its answers anew
/// rather than allocating room for every size it passes through.
/// </summary>
public sealed class TexelCoverage
{
    private readonly ulong[] _bits, _solidBits;
    private readonly int _stride;
    private const int Remembered = 256;
    private readonly Known<(int X0, int Y0, int X1, int Y1)>[] _known = new Known<(int, int, int, int)>[Remembered];
    private readonly Known<Solids>[] _knownSolid = new Known<Solids>[Remembered];

    // One place of a remembering table: the rectangle asked about and its answer.
    private struct Known<T>
    {
        public (int, int, int, int) Key;
        public bool Used;
        public T Value;
    }

    private static int Slot((int X0, int Y0, int X1, int Y1) key) =>
        (int)((uint)HashCode.Combine(key.X0, key.Y0, key.X1, key.Y1) % Remembered);

    /// <summary>Up to two rectangles of wholly opaque texels, [x0, x1) x [y0, y1) each.</summary>
    public readonly record struct Solids(int Count, (int X0, int Y0, int X1, int Y1) First, (int X0, int Y0, int X1, int Y1) Second);

    public int Width { get; }
    public int Height { get; }

    private TexelCoverage(int width, int height)
    {
        Width = width;
        Height = height;
        _stride = (width + 63) >> 6;
        _bits = new ulong[_stride * height];
        _solidBits = new ulong[_stride * height];
    }

    /// <summary>The coverage of premultiplied RGBA pixels, rows from the top.</summary>
    public static TexelCoverage Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var c = new TexelCoverage(width, height);
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            int word = y * c._stride;
            for (int x = 0; x < width; x++)
            {
                uint p = row[x];
                if (p == 0) continue;
                c._bits[word + (x >> 6)] |= 1UL << (x & 63);
                // RGBA bytes in memory: alpha is the highest byte of the little-endian word.
                if (p >> 24 == 255) c._solidBits[word + (x >> 6)] |= 1UL << (x & 63);
            }
        }
        return c;
    }

    /// <summary>
    /// The smallest rectangle of texels [x0, x1) x [y0, y1) that holds every showing texel of the given one
    /// (clamped to the texture); x1 &lt;= x0 when it shows nothing.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Shown(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        var key = (x0, y0, x1, y1);
        ref var place = ref _known[Slot(key)];
        if (place.Used && place.Key == key) return place.Value;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y1; y++)
        {
            int first = FirstSet(y, x0, x1);
            if (first < 0) continue;
            minY = Math.Min(minY, y);
            maxY = y;
            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, LastSet(y, x0, x1));
        }
        var found = maxY < 0 ? (x0, y0, x0, y0) : (minX, minY, maxX + 1, maxY + 1);
        place = new Known<(int, int, int, int)> { Key = key, Used = true, Value = found };
        return found;
    }

    /// <summary>
    /// Where the given rectangle of texels is wholly opaque: the longest run of solid texels through its
    /// middle along each axis, grown across the other while every texel stays solid (a rounded tile
    /// gives the two bars of a cross). None when its middle texel is not solid.
    /// </summary>
    public Solids Solid(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        var key = (x0, y0, x1, y1);
        ref var place = ref _knownSolid[Slot(key)];
        if (place.Used && place.Key == key) return place.Value;
        Solids found = default;
        int cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        if (x1 > x0 && y1 > y0 && IsSolid(cx, cy))
        {
            // Across first: the run along the middle row, then rows above and below that are solid over it.
            int l = cx, r = cx + 1;
            while (l > x0 && IsSolid(l - 1, cy)) l--;
            while (r < x1 && IsSolid(r, cy)) r++;
            int t = cy, b = cy + 1;
            while (t > y0 && RowSolid(t - 1, l, r)) t--;
            while (b < y1 && RowSolid(b, l, r)) b++;
            var across = (l, t, r, b);
            // Down first: the run along the middle column, then columns beside it.
            t = cy; b = cy + 1;
            while (t > y0 && IsSolid(cx, t - 1)) t--;
            while (b < y1 && IsSolid(cx, b)) b++;
            l = cx; r = cx + 1;
            while (l > x0 && ColumnSolid(l - 1, t, b)) l--;
            while (r < x1 && ColumnSolid(r, t, b)) r++;
            var down = (l, t, r, b);
            found = across == down ? new Solids(1, across, default) : new Solids(2, across, down);
        }
        place = new Known<Solids> { Key = key, Used = true, Value = found };
        return found;
    }

    private bool IsSolid(int x, int y) => (_solidBits[y * _stride + (x >> 6)] & (1UL << (x & 63))) != 0;

    private bool RowSolid(int y, int x0, int x1)
    {
        for (int w = x0 >> 6, last = (x1 - 1) >> 6; w <= last; w++)
        {
            ulong want = Mask(w, x0, x1);
            if ((_solidBits[y * _stride + w] & want) != want) return false;
        }
        return true;
    }

    private bool ColumnSolid(int x, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
            if (!IsSolid(x, y)) return false;
        return true;
    }

    // The bits of word w that lie within [x0, x1).
    private static ulong Mask(int w, int x0, int x1)
    {
        ulong bits = ~0UL;
        int lo = w << 6;
        if (x0 > lo) bits &= ~0UL << (x0 - lo);
        if (x1 < lo + 64) bits &= (1UL << (x1 - lo)) - 1;
        return bits;
    }

    private ulong Word(int y, int w, int x0, int x1)
    {
        return _bits[y * _stride + w] & Mask(w, x0, x1);
    }

    private int FirstSet(int y, int x0, int x1)
    {
        for (int w = x0 >> 6, last = (x1 - 1) >> 6; w <= last; w++)
        {
            ulong bits = Word(y, w, x0, x1);
            if (bits != 0) return (w << 6) + BitOperations.TrailingZeroCount(bits);
        }
        return -1;
    }

    private int LastSet(int y, int x0, int x1)
    {
        for (int w = (x1 - 1) >> 6, first = x0 >> 6; w >= first; w--)
        {
            ulong bits = Word(y, w, x0, x1);
            if (bits != 0) return (w << 6) + 63 - BitOperations.LeadingZeroCount(bits);
        }
        return -1;
    }
}
