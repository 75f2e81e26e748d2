using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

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

    /// <summary>
    /// Shades at once whatever the events of the next physics step will cover: this tile if a higher
    /// landed tile overlaps it, and the landed tiles of lower floors that it overlaps. Only the touch
    /// area and shade change; the counts still come from the events.
    /// </summary>
    internal void CoverNow()
    {
        var box = GetComponent<BoxTrigger2D>();
        if (box == null) return;
        var mine = box.ComputeWorldBox();
        // Landings are rare (undo, revive): a small list each time keeps boards on parallel runtimes apart.
        var overlaps = new List<BoxTrigger2D>(8);
        Runtime.Physics.OverlapBox(mine, overlaps);
        foreach (var other in overlaps)
        {
            if (other.Tag != TAG || other == box) continue;
            var probe = other.GetComponent<ItemTileCheckCollision>();
            if (probe != null) CoverWith(probe);
        }
        // Probes switched on since the last physics step are not in its answer yet (a revive lands
        // several tiles in one frame): those are checked by hand.
        var board = GameLevelManager.instance;
        if (board == null) return;
        var landed = board.ProbesLandedThisFrame();
        foreach (var probe in landed)
        {
            var otherBox = probe.GetComponent<BoxTrigger2D>();
            if (probe != this && otherBox != null && !probe.IsDestroyed && otherBox.ComputeWorldBox().Overlaps(mine)) CoverWith(probe);
        }
        landed.Add(this);
    }

    private void CoverWith(ItemTileCheckCollision probe)
    {
        if (probe.itemTile.itemTileState != ITEMTILE_STATE.FLOOR) return;
        if (probe.itemTile.floorIndex > itemTile.floorIndex) itemTile.OnCovered();
        else if (probe.itemTile.floorIndex < itemTile.floorIndex) probe.itemTile.OnCovered();
    }

    /// <summary>A tile that leaves the board forgets what covered it; landing again recounts from the enter events.</summary>
    internal void ResetCount() => countCollision = 0;
}
