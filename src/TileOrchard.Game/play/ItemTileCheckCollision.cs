using TileOrchard.Engine;
using static TileOrchard.Game.Config;
using static TileOrchard.Game.GameData;

namespace TileOrchard.Game;

/// <summary>
/// The cover probe on a tile's child node: counts the higher-floor tiles whose probes overlap this one
/// and switches the tile's touch area and shade. It only listens while the tile lies on the board.
/// </summary>
public sealed class ItemTileCheckCollision : Component, ITriggerHandler2D
{
    public const string TAG = "TileCheckCollision";

    public ItemTile itemTile = null!;
    public int countCollision;
    public List<Transform> listCollisionObjecs = new();

    void ITriggerHandler2D.OnTriggerEnter2D(BoxTrigger2D other)
    {
        if (other.Tag != TAG || itemTile.itemTileState != ITEMTILE_STATE.FLOOR) return;
        var otherProbe = other.GetComponent<ItemTileCheckCollision>();
        if (otherProbe == null || otherProbe.itemTile.floorIndex <= itemTile.floorIndex) return;
        listCollisionObjecs.Add(other.Transform);
        countCollision++;
        itemTile.OnCovered();
    }

    void ITriggerHandler2D.OnTriggerExit2D(BoxTrigger2D other)
    {
        if (other.Tag != TAG || itemTile.itemTileState != ITEMTILE_STATE.FLOOR) return;
        var otherProbe = other.GetComponent<ItemTileCheckCollision>();
        if (otherProbe != null && otherProbe.itemTile.floorIndex > itemTile.floorIndex) countCollision--;
        if (countCollision <= 0) itemTile.StartUncover();
    }

    /// <summary>A tile that leaves the board forgets what covered it; landing again recounts from the enter events.</summary>
    internal void ResetCount() => countCollision = 0;
}
