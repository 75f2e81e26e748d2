using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The tiles' hover: a tile under the pointer grows its picture to 1.1 in 0.1 s and back when the pointer
/// leaves. The board keeps a few kept scalings and lends them to the tile being hovered, so hovering and
/// taking a tile builds nothing (one more is made only while all are lent and still running).
/// </summary>
internal sealed class HoverScales
{
    internal sealed class Scaling
    {
        public ItemTile? Tile;
        public Transform Picture = null!;
        public Tweener<Vector3> Tween = null!;
    }

    private readonly Component _owner;
    private readonly List<Scaling> _all = new(2);

    public HoverScales(Component owner, int ready)
    {
        _owner = owner;
        for (int i = 0; i < ready; i++) Make();
    }

    private Scaling Make()
    {
        var s = new Scaling();
        s.Tween = _owner.Runtime.Tweens.To(() => s.Picture.LocalScale, v => s.Picture.LocalScale = v, Vector3.One, 0.1f)
            .SetEase(Ease.Linear).SetLink(_owner).SetAutoKill(false);
        s.Tween.Pause();
        _all.Add(s);
        return s;
    }

    /// <summary>Scales <paramref name="tile"/>'s picture to <paramref name="to"/> from where it is now.</summary>
    public Scaling Start(ItemTile tile, float to)
    {
        Scaling? use = null;
        for (int i = 0; i < _all.Count && use == null; i++)
            if (_all[i].Tile == tile) use = _all[i];
        for (int i = 0; i < _all.Count && use == null; i++)
            if (_all[i].Tile == null || _all[i].Tile!.IsDestroyed || _all[i].Tween.IsComplete) use = _all[i];
        use ??= Make();
        if (!use.Tween.Restart())
        {
            // Ended with the board: nothing is left to scale with.
            _all.Remove(use);
            use = Make();
            use.Tween.Restart();
        }
        use.Tile = tile;
        use.Picture = tile.objGroup;
        use.Tween.ChangeEndValue(new Vector3(to));
        return use;
    }

    /// <summary>Stops <paramref name="tile"/>'s scaling where it is, if <paramref name="scaling"/> is still its own.</summary>
    public static void Stop(Scaling? scaling, ItemTile tile)
    {
        if (scaling == null || scaling.Tile != tile) return;
        scaling.Tween.Pause();
        scaling.Tile = null;
    }
}
