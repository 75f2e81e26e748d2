using TileOrchard.Engine;

namespace TileOrchard.Game.Play;

/// <summary>One floor's grid of cells inside a level asset: only whether a cell holds a marker matters.</summary>
public sealed class FloorGrid : Component
{
    public int xMin, yMin, xMax, yMax;
    private bool[] _cells = Array.Empty<bool>();

    public void Init(int xMin, int yMin, int width, int height)
    {
        this.xMin = xMin; this.yMin = yMin;
        xMax = xMin + width; yMax = yMin + height;
        _cells = new bool[Math.Max(0, width * height)];
    }

    public void SetTile(int x, int y, bool on)
    {
        if (Inside(x, y)) _cells[(y - yMin) * (xMax - xMin) + (x - xMin)] = on;
    }

    public bool HasTile(int x, int y) => Inside(x, y) && _cells[(y - yMin) * (xMax - xMin) + (x - xMin)];

    private bool Inside(int x, int y) => x >= xMin && x < xMax && y >= yMin && y < yMax;
}
