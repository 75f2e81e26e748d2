using System.Numerics;

namespace TileOrchard.Game.Play;

/// <summary>
/// One floor grid. <see cref="rows"/> lists the top row first, so row r of k rows is
/// y = yMin + k − 1 − r, and character i of a row is x = xMin + i; '#' holds a tile, '.' is empty.
/// </summary>
public sealed class LevelFloor
{
    public int xMin;
    public int yMin;
    public List<string> rows = new();

    /// <summary>Local position of the floor's node, in board units.</summary>
    public Vector2 offset;

    public int Width => rows.Count == 0 ? 0 : rows[0].Length;
    public int Height => rows.Count;
    public int xMax => xMin + Width;
    public int yMax => yMin + Height;

    public bool HasMarker(int x, int y)
    {
        if (x < xMin || x >= xMax || y < yMin || y >= yMax) return false;
        return rows[Height - 1 - (y - yMin)][x - xMin] == LevelFile.MARKER;
    }

    /// <summary>Occupied cells bottom row first, left to right: the order the board builder reads them.</summary>
    public List<(int x, int y)> GetOccupiedCells()
    {
        var cells = new List<(int x, int y)>();
        for (var y = yMin; y < yMax; y++)
        {
            var row = rows[Height - 1 - (y - yMin)];
            for (var i = 0; i < row.Length; i++)
            {
                if (row[i] == LevelFile.MARKER) cells.Add((xMin + i, y));
            }
        }
        return cells;
    }

    /// <summary>Centre of a cell in board units, before the board's scale.</summary>
    public Vector2 GetCellCentre((int x, int y) cell) =>
        offset + new Vector2(LevelFile.CELL_SIZE * cell.x, LevelFile.CELL_SIZE * cell.y);
}
