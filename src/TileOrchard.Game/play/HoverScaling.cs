using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Play;

/// <summary>
/// One of the board's kept hover scalings: a tile under the pointer grows its picture to 1.1 in 0.1 s and
/// back when the pointer leaves. The board keeps a few in a lease and lends them to the tile being hovered,
/// so hovering and taking a tile builds nothing (one more is made only while all are lent and still running).
/// </summary>
internal sealed class HoverScaling
{
    public ItemTile? Tile;
    public Transform Picture = null!;
    public Tweener<Vector3> Tween = null!;

    /// <summary>The board's scalings, <paramref name="ready"/> of them made now; they end with the board.</summary>
    public static KeptLease<HoverScaling, Component> Lease(Component board, int ready)
    {
        var lease = new KeptLease<HoverScaling, Component>(
            static (s, _) => s.Tile == null || s.Tile.IsDestroyed || s.Tween.IsComplete,
            static (s, _) => s.Tween.Restart());
        for (int i = 0; i < ready; i++) lease.Keep(Make(board)).Tween.Pause();
        return lease;
    }

    private static HoverScaling Make(Component board)
    {
        var s = new HoverScaling();
        s.Tween = board.Runtime.Tweens.To(() => s.Picture.LocalScale, v => s.Picture.LocalScale = v, Vector3.One, 0.1f)
            .SetEase(Ease.Linear).SetLink(board).SetAutoKill(false);
        return s;
    }

    /// <summary>Scales <paramref name="tile"/>'s picture to <paramref name="to"/> from where it is now, with the
    /// scaling it already has if any.</summary>
    public static HoverScaling Start(KeptLease<HoverScaling, Component> lease, Component board, ItemTile tile, float to)
    {
        HoverScaling? own = null;
        for (int i = 0; i < lease.Count && own == null; i++)
            if (lease[i].Tile == tile) own = lease[i];
        if (!lease.TryReplay(board, out var use, own)) use = lease.Keep(Make(board));
        use.Tile = tile;
        use.Picture = tile.objGroup;
        use.Tween.ChangeEndValue(new Vector3(to));
        return use;
    }

    /// <summary>Stops <paramref name="tile"/>'s scaling where it is, if <paramref name="scaling"/> is still its own.</summary>
    public static void Stop(HoverScaling? scaling, ItemTile tile)
    {
        if (scaling == null || scaling.Tile != tile) return;
        scaling.Tween.Pause();
        scaling.Tile = null;
    }
}
