using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// A grid of many items in a vertical <see cref="ScrollRect"/> that keeps cell objects only for the
/// rows in sight: cells scrolled out are switched off and reused for the rows scrolling in, and
/// <see cref="BindCell"/> runs for every cell that becomes visible with the index it now shows. A
/// 1000-level list therefore holds a few dozen cells, and scrolling costs the same at any length.
/// Item <c>i</c> always goes to the same cell (cell <c>i</c> modulo the cells a view can hold at once),
/// so a place shown once is shown again by the cell that has already shown it: its texts are laid out
/// and its parts started, and a list reopened or scrolled back over what it showed makes nothing new.
/// Put it on the scroll rect's object; the content is laid out top-down, rows centred.
/// </summary>
public sealed class RecyclingGrid : Component
{
    private readonly Dictionary<int, GameObject> _visible = new();
    // The ring: the cell of each slot (made when first needed) and the item it shows, -1 for none.
    private GameObject?[] _slots = [];
    private int[] _shownInSlot = [];
    // Cells left without a slot when the ring was sized again, taken before any is made.
    private readonly Stack<GameObject> _spare = new();
    private readonly List<int> _leaving = new();
    private int _count;
    private int _first = -1, _last = -1;
    private bool _dirty = true;
    private float _laidOutWidth = float.NaN;

    public int Columns { get; set; } = 1;
    public Vector2 CellSize { get; set; } = new(200, 200);
    public Vector2 Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Makes one cell object (a child of the given content); called only for a slot of the ring that has none yet.</summary>
    public Func<RectTransform, GameObject>? CreateCell { get; set; }
    /// <summary>Shows item <c>index</c> in a cell that has just become visible.</summary>
    public Action<GameObject, int>? BindCell { get; set; }

    public int Count => _count;
    /// <summary>Cell objects made so far (visible and switched off).</summary>
    public int CreatedCells { get; private set; }
    public IReadOnlyDictionary<int, GameObject> VisibleCells => _visible;

    private ScrollRect Scroll => GetComponent<ScrollRect>() ?? throw new InvalidOperationException("RecyclingGrid needs a ScrollRect on its object.");

    /// <summary>Sets the number of items and rebinds every visible cell.</summary>
    public void SetCount(int count)
    {
        _count = Math.Max(0, count);
        Refresh();
    }

    /// <summary>Rebinds the visible cells (after the items changed).</summary>
    public void Refresh()
    {
        _dirty = true;
        if (IsActiveAndEnabled) UpdateCells();
    }

    private float RowStep => CellSize.Y + Spacing.Y;

    protected internal override void OnEnable() => _dirty = true;

    protected internal override void LateUpdate() => UpdateCells();

    /// <summary>Brings cells in line with the scroll position now.</summary>
    public void UpdateCells()
    {
        var content = Scroll.Content;
        if (content == null || CreateCell == null) return;
        int cols = Math.Max(1, Columns);
        int rows = (_count + cols - 1) / cols;
        float height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (Math.Abs(content.Size.Y - height) > 0.01f) content.SetSizeWithCurrentAnchors(1, height);

        float viewH = Scroll.ViewRect.Size.Y;
        float top = content.AnchoredPosition.Y;
        float step = RowStep > 0 ? RowStep : 1;
        // A view of height h shows at most ceil(h / step) + 1 rows, one of them perhaps only in part.
        int ringRows = Math.Max(1, (int)MathF.Ceiling(viewH / step) + 1);
        if (ringRows * cols != _slots.Length) Resize(ringRows * cols);
        int firstRow = Math.Max(0, (int)MathF.Floor((top - PaddingTop) / step));
        int lastRow = Math.Min(Math.Min(rows - 1, firstRow + ringRows - 1), (int)MathF.Floor((top + viewH - PaddingTop) / step));
        int first = firstRow * cols, last = Math.Min(_count - 1, (lastRow + 1) * cols - 1);
        if (rows == 0 || lastRow < firstRow) { first = 0; last = -1; }
        // A content that changed width (a new screen shape) centres its rows anew, those in sight too.
        if (content.Size.X != _laidOutWidth) _dirty = true;
        if (!_dirty && first == _first && last == _last) return;

        _leaving.Clear();
        foreach (var kv in _visible) if (kv.Key < first || kv.Key > last) _leaving.Add(kv.Key);
        foreach (var i in _leaving) _visible.Remove(i);
        float gridW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float left = (content.Size.X - gridW) / 2f;
        int ring = _slots.Length;
        for (int i = first; i <= last; i++)
        {
            int slot = i % ring;
            if (!_dirty && _shownInSlot[slot] == i && _visible.ContainsKey(i)) continue;
            var cell = _slots[slot];
            if (cell == null || cell.IsDestroyed) _slots[slot] = cell = Take(content);
            var rt = cell.GetComponent<RectTransform>() ?? cell.AddComponent<RectTransform>();
            int row = i / cols, col = i % cols;
            rt.Place(new Vector2(0, 1), new Vector2(left + col * (CellSize.X + Spacing.X), -(PaddingTop + row * step)), CellSize);
            cell.SetActive(true);
            _shownInSlot[slot] = i;
            _visible[i] = cell;
            BindCell?.Invoke(cell, i);
        }
        // What left and was not taken over by an item coming in is switched off.
        foreach (var i in _leaving)
        {
            int slot = i % ring;
            if (_shownInSlot[slot] != i) continue;
            _shownInSlot[slot] = -1;
            if (_slots[slot] is { IsDestroyed: false } cell) cell.SetActive(false);
        }
        _first = first; _last = last; _dirty = false; _laidOutWidth = content.Size.X;
    }

    /// <summary>A view of another height holds another number of cells: every item goes to a slot anew.</summary>
    private void Resize(int ring)
    {
        foreach (var cell in _slots)
        {
            if (cell == null || cell.IsDestroyed) continue;
            cell.SetActive(false);
            _spare.Push(cell);
        }
        _visible.Clear();
        _slots = new GameObject?[ring];
        _shownInSlot = new int[ring];
        Array.Fill(_shownInSlot, -1);
        _leaving.EnsureCapacity(ring);
        _visible.EnsureCapacity(ring);
        _first = _last = -1;
        _dirty = true;
    }

    private GameObject Take(RectTransform content)
    {
        while (_spare.TryPop(out var spare)) if (!spare.IsDestroyed) return spare;
        var cell = CreateCell!(content);
        if (cell.Transform.Parent != content.Transform) cell.Transform.SetParent(content.Transform, false);
        CreatedCells++;
        return cell;
    }
}
