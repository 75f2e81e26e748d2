namespace TileOrchard.Engine;

/// <summary>
/// One area's place in a <see cref="SpatialGrid"/>: its world box and the block of cells it sits in.
/// The owner keeps its proxy for its whole life, so moving an area never allocates.
/// </summary>
internal sealed class GridProxy
{
    public GridProxy(Component owner, long order) { Owner = owner; Order = order; }

    public readonly Component Owner;
    /// <summary>Creation order of the owner; everything that must be deterministic sorts by it.</summary>
    public readonly long Order;
    public RectF Box;
    public bool InGrid;
    internal bool Oversized;
    internal int X0, Y0, X1, Y1;
    internal int OversizedIndex = -1;
    internal int AllIndex = -1;
    internal int Stamp;
}

/// <summary>
/// A uniform grid over the world plane. Cells are created on demand and handed back to a pool when
/// they empty, so a board that stays put, or moves within cells it has already visited, costs no
/// allocation. An area that would span more than <see cref="MaxCellsPerArea"/> cells is kept in a
/// short side list instead, so one huge area cannot blow up the cell count. Cells of a region filed
/// ahead with <see cref="Reserve"/> stay while empty, so an area crossing that region makes none.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerArea = 64;

    private readonly Dictionary<long, List<GridProxy>> _cells = new();
    private readonly Stack<List<GridProxy>> _pool = new();
    private readonly List<GridProxy> _oversized = new();
    private readonly List<GridProxy> _all = new();
    // Cells filed ahead for a region (Reserve) stay in the table while empty, so moving there never makes one.
    private readonly HashSet<long> _kept = new();
    private readonly List<RectF> _reserved = new();
    private float _cellSize;
    private int _stamp;

    public SpatialGrid(float cellSize) { _cellSize = ValidCellSize(cellSize); }

    public float CellSize => _cellSize;
    public int Count => _all.Count;
    public int CellCount => _cells.Count;

    private static float ValidCellSize(float size) =>
        float.IsFinite(size) && size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "Cell size must be a positive number.");

    /// <summary>Changes the cell size and re-files every area.</summary>
    public void Rebuild(float cellSize)
    {
        _cellSize = ValidCellSize(cellSize);
        var all = _all.ToArray();
        foreach (var p in all) Remove(p);
        _kept.Clear();
        foreach (var k in _cells.Keys.ToArray()) if (_cells[k].Count == 0) { _pool.Push(_cells[k]); _cells.Remove(k); }
        foreach (var box in _reserved) KeepCells(box);
        foreach (var p in all) Insert(p, p.Box);
    }

    /// <summary>
    /// Files every cell of <paramref name="box"/> now, keeps them while empty and gives each room for one
    /// area more than it holds, so one area that moves anywhere inside (a body crossing the screen) makes
    /// and grows nothing on the way. Asking again for the same box only makes the room again.
    /// </summary>
    public void Reserve(RectF box)
    {
        if (!_reserved.Contains(box)) _reserved.Add(box);
        KeepCells(box);
        _all.EnsureCapacity(_all.Count + 1);
    }

    private void KeepCells(RectF box)
    {
        int x0 = CellOf(box.X), y0 = CellOf(box.Y), x1 = CellOf(box.XMax), y1 = CellOf(box.YMax);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxReservedCells) return;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                long k = Key(x, y);
                _kept.Add(k);
                if (_cells.TryGetValue(k, out var cell)) cell.EnsureCapacity(cell.Count + 1);
                else _cells.Add(k, _pool.Count > 0 ? _pool.Pop() : new List<GridProxy>(4));
            }
    }

    /// <summary>Most cells one reservation may keep: a screen of a few hundred cells, not a typo's million.</summary>
    public const int MaxReservedCells = 4096;

    private int CellOf(float v)
    {
        // Clamp so a stray huge coordinate cannot overflow the key; such an area simply shares the edge cell.
        float c = MathF.Floor(v / _cellSize);
        if (float.IsNaN(c)) return 0;
        return (int)Math.Clamp(c, -1_000_000f, 1_000_000f);
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public void Insert(GridProxy p, RectF box)
    {
        if (p.InGrid) { Move(p, box); return; }
        p.Box = box;
        p.InGrid = true;
        p.AllIndex = _all.Count;
        _all.Add(p);
        Place(p);
    }

    public void Move(GridProxy p, RectF box)
    {
        if (!p.InGrid) { Insert(p, box); return; }
        p.Box = box;
        int x0 = CellOf(box.X), y0 = CellOf(box.Y), x1 = CellOf(box.XMax), y1 = CellOf(box.YMax);
        bool oversized = IsOversized(x0, y0, x1, y1);
        if (!oversized && !p.Oversized && x0 == p.X0 && y0 == p.Y0 && x1 == p.X1 && y1 == p.Y1) return;
        if (oversized && p.Oversized) return;
        Unplace(p);
        Place(p);
    }

    public void Remove(GridProxy p)
    {
        if (!p.InGrid) return;
        Unplace(p);
        p.InGrid = false;
        int i = p.AllIndex, last = _all.Count - 1;
        _all[i] = _all[last];
        _all[i].AllIndex = i;
        _all.RemoveAt(last);
        p.AllIndex = -1;
    }

    private static bool IsOversized(int x0, int y0, int x1, int y1) =>
        (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerArea;

    private void Place(GridProxy p)
    {
        var b = p.Box;
        p.X0 = CellOf(b.X); p.Y0 = CellOf(b.Y); p.X1 = CellOf(b.XMax); p.Y1 = CellOf(b.YMax);
        if (IsOversized(p.X0, p.Y0, p.X1, p.Y1))
        {
            p.Oversized = true;
            p.OversizedIndex = _oversized.Count;
            _oversized.Add(p);
            return;
        }
        p.Oversized = false;
        for (int x = p.X0; x <= p.X1; x++)
            for (int y = p.Y0; y <= p.Y1; y++)
            {
                long k = Key(x, y);
                if (!_cells.TryGetValue(k, out var cell))
                {
                    cell = _pool.Count > 0 ? _pool.Pop() : new List<GridProxy>(4);
                    _cells.Add(k, cell);
                }
                cell.Add(p);
            }
    }

    private void Unplace(GridProxy p)
    {
        if (p.Oversized)
        {
            // Swap-remove keeps this O(1); the side list has no meaningful order.
            int i = p.OversizedIndex, last = _oversized.Count - 1;
            _oversized[i] = _oversized[last];
            _oversized[i].OversizedIndex = i;
            _oversized.RemoveAt(last);
            p.OversizedIndex = -1;
            p.Oversized = false;
            return;
        }
        for (int x = p.X0; x <= p.X1; x++)
            for (int y = p.Y0; y <= p.Y1; y++)
            {
                long k = Key(x, y);
                if (!_cells.TryGetValue(k, out var cell)) continue;
                ListByReference.Remove(cell, p);
                if (cell.Count == 0 && !_kept.Contains(k)) { _cells.Remove(k); _pool.Push(cell); }
            }
    }

    /// <summary>Adds every filed area whose cells meet <paramref name="box"/> to <paramref name="into"/>,
    /// once each. These are candidates only: the caller does the exact test.</summary>
    public void Query(RectF box, List<GridProxy> into)
    {
        int stamp = NextStamp();
        int x0 = CellOf(box.X), y0 = CellOf(box.Y), x1 = CellOf(box.XMax), y1 = CellOf(box.YMax);
        if (IsOversized(x0, y0, x1, y1))
        {
            // A query as big as the board is cheaper as a plain walk.
            foreach (var p in _all) if (p.Stamp != stamp) { p.Stamp = stamp; into.Add(p); }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell)) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var p = cell[i];
                    if (p.Stamp != stamp) { p.Stamp = stamp; into.Add(p); }
                }
            }
        for (int i = 0; i < _oversized.Count; i++)
        {
            var p = _oversized[i];
            if (p.Stamp != stamp) { p.Stamp = stamp; into.Add(p); }
        }
    }

    /// <summary>Candidates whose cell holds <paramref name="point"/>.</summary>
    public void QueryPoint(System.Numerics.Vector2 point, List<GridProxy> into) => Query(new RectF(point.X, point.Y, 0, 0), into);

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (var p in _all) p.Stamp = 0;
        }
        return _stamp;
    }
}

/// <summary>
/// Membership by reference for the physics lists. <c>List.Remove</c> and <c>Contains</c> ask the type's default
/// equality comparer, which is made the first time it is wanted: that can be the first bounce or the first
/// cell a flight leaves, during play.
/// </summary>
internal static class ListByReference
{
    public static bool Contains<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return true;
        return false;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
