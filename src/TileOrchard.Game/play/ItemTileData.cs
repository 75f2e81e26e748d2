namespace TileOrchard.Game.Play;

/// <summary>One occupied cell of a floor, as the board builder reads it from the level.</summary>
public class ItemTileData
{
    /// <summary>The floor, 0 for the lowest.</summary>
    public int floorIndex;

    /// <summary>The cell in its floor grid: x to the right, y upwards.</summary>
    public (int x, int y) posTile;

    /// <summary>The item dealt to the cell; empty until the deal.</summary>
    public ItemData? itemData;

    /// <summary>Running number over the whole level, from 1, in reading order; it decides the tile's depth.</summary>
    public int indexOnMap;

    public ItemTileData()
    {
    }

    public ItemTileData(int floorIndex, int indexOnMap, (int x, int y) posTile)
    {
        this.floorIndex = floorIndex;
        this.indexOnMap = indexOnMap;
        this.posTile = posTile;
    }
}
