namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Rectangles where opaque quads drawn later are solid, gathered from the last quad of a frame back to the
/// first, each with its draw-list call; says whether those gathered so far cover a quad whole. The solids
/// are filed in cells of a coarse grid, so a quad is tested only against those filed where it lies.
/// </summary>
public sealed class Cover
{
    // A quad whose uncovered rest breaks into more rectangles than this is taken as shown.
    private const int MaxPieces = 32;

    private (float MinX, float MinY, float MaxX, float MaxY)[] _solids = new (float, float, float, float)[256];
    private int[] _calls = new int[256];
    private int[] _touched = new int[256];
    // What is left of the rectangle being tested, in two lists that take turns.
    private (float MinX, float MinY, float MaxX, float MaxY)[] _left = new (float, float, float, float)[MaxPieces], _next = new (float, float, float, float)[MaxPieces];

    private const int CellShift = 6, Cells = 32;
    private readonly int[][] _cell = new int[Cells * Cells][];
    private readonly int[] _cellCount = new int[Cells * Cells];
    // The solids filed where the quad being tested lies, each once (the stamp says it was taken already).
    private int[] _near = new int[256], _stamp = new int[256];
    private int _round;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        Array.Clear(_cellCount);
    }

    private static int CellOf(float v) => Math.Clamp((int)MathF.Floor(v) >> CellShift, 0, Cells - 1);

    public void Add((float MinX, float MinY, float MaxX, float MaxY) solid, int call)
    {
        if (Count == _solids.Length)
        {
            Array.Resize(ref _solids, _solids.Length * 2);
            Array.Resize(ref _calls, _solids.Length);
            Array.Resize(ref _touched, _solids.Length);
            Array.Resize(ref _near, _solids.Length);
            Array.Resize(ref _stamp, _solids.Length);
        }
        for (int cy = CellOf(solid.MinY), cy1 = CellOf(solid.MaxY); cy <= cy1; cy++)
            for (int cx = CellOf(solid.MinX), cx1 = CellOf(solid.MaxX); cx <= cx1; cx++)
            {
                int c = cy * Cells + cx;
                ref var list = ref _cell[c];
                // Room for the floors of a dense board at once, so a screen settling later seldom grows one.
                list ??= new int[128];
                if (_cellCount[c] == list.Length) Array.Resize(ref list, list.Length * 2);
                list[_cellCount[c]++] = Count;
            }
        _solids[Count] = solid;
        _calls[Count++] = call;
    }

    // Gathers the solids before `solids` filed in the cells the rectangle lies in, each once.
    private int Near(float x0, float y0, float x1, float y1, int solids)
    {
        if (++_round == int.MaxValue)
        {
            Array.Clear(_stamp);
            _round = 1;
        }
        int n = 0;
        for (int cy = CellOf(y0), cy1 = CellOf(y1); cy <= cy1; cy++)
            for (int cx = CellOf(x0), cx1 = CellOf(x1); cx <= cx1; cx++)
            {
                int c = cy * Cells + cx;
                var filed = _cell[c];
                for (int k = _cellCount[c] - 1; k >= 0; k--)
                {
                    int s = filed![k];
                    if (s >= solids || _stamp[s] == _round) continue;
                    _stamp[s] = _round;
                    // Cell by cell, the latest first: which solids cut the rectangle first does not change
                    // whether they cover it, and sorting them all would cost more than it saves.
                    _near[n++] = s;
                }
            }
        return n;
    }

    // Whether one of the first `solids` solids holds the point (edges included).
    private bool InSome(float x, float y, int solids)
    {
        int c = CellOf(y) * Cells + CellOf(x);
        var filed = _cell[c];
        for (int k = _cellCount[c] - 1; k >= 0; k--)
        {
            int s = filed![k];
            if (s >= solids) continue;
            var (sx0, sy0, sx1, sy1) = _solids[s];
            if (sx0 <= x && x <= sx1 && sy0 <= y && y <= sy1) return true;
        }
        return false;
    }

    /// <summary>The call of the <paramref name="t"/>-th solid that met the rectangle last found covered.</summary>
    public int TouchedCall(int t) => _calls[_touched[t]];

    /// <summary>
    /// Whether the first <paramref name="solids"/> solids cover the rectangle and half a pixel around it (no
    /// pixel centre it could reach is left): each one that meets what is left cuts it into the parts outside
    /// it. <paramref name="touched"/> counts the solids that met it.
    /// </summary>
    public bool Covered(float x0, float y0, float x1, float y1, int solids, out int touched)
    {
        x0 -= 0.5f; y0 -= 0.5f; x1 += 0.5f; y1 += 0.5f;
        touched = 0;
        // Covered whole, its middle and corners lie in solids: most quads that show fail here, at the cost
        // of one cell's solids each instead of every cell they lie in.
        if (!InSome((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, solids) || !InSome(x0, y0, solids) || !InSome(x1, y1, solids)
            || !InSome(x0, y1, solids) || !InSome(x1, y0, solids))
            return false;
        _left[0] = (x0, y0, x1, y1);
        int n = 1;
        int near = Near(x0, y0, x1, y1, solids);
        for (int k = 0; k < near; k++)
        {
            int s = _near[k];
            var (sx0, sy0, sx1, sy1) = _solids[s];
            if (sx0 >= x1 || sx1 <= x0 || sy0 >= y1 || sy1 <= y0) continue;
            int m = 0;
            bool met = false;
            for (int f = 0; f < n; f++)
            {
                var (fx0, fy0, fx1, fy1) = _left[f];
                if (sx0 >= fx1 || sx1 <= fx0 || sy0 >= fy1 || sy1 <= fy0)
                {
                    if (m == MaxPieces) return false;
                    _next[m++] = _left[f];
                    continue;
                }
                met = true;
                if (m + 4 > MaxPieces) return false;
                if (fy0 < sy0) _next[m++] = (fx0, fy0, fx1, sy0);
                if (sy1 < fy1) _next[m++] = (fx0, sy1, fx1, fy1);
                float my0 = Math.Max(fy0, sy0), my1 = Math.Min(fy1, sy1);
                if (fx0 < sx0) _next[m++] = (fx0, my0, sx0, my1);
                if (sx1 < fx1) _next[m++] = (sx1, my0, fx1, my1);
            }
            if (!met) continue;
            _touched[touched++] = s;
            (_left, _next) = (_next, _left);
            n = m;
            if (n == 0) return true;
        }
        return false;
    }
}
