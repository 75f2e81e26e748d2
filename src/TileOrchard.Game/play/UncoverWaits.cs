using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The short wait before a tile whose last cover has gone can be touched, lent by the board: a few kept waits
/// handed to the tiles that wait and free again when they end or a new cover stops them, instead of a timer
/// made for every tile uncovered during play. A wait lent to a tile that is destroyed meanwhile ends quietly.
/// </summary>
internal sealed class UncoverWaits
{
    public const float SECONDS = 0.1f;

    internal sealed class Wait
    {
        /// <summary>The tile waiting; null while the wait is free.</summary>
        public ItemTile? Tile;
        public Sequence Delay = null!;
    }

    private readonly Component _owner;
    private readonly List<Wait> _all;

    /// <summary>Waits that end with <paramref name="owner"/>, <paramref name="ready"/> of them made now.</summary>
    public UncoverWaits(Component owner, int ready)
    {
        _owner = owner;
        _all = new List<Wait>(Math.Max(ready, 1));
        for (int i = 0; i < ready; i++) Make();
    }

    private Wait Make()
    {
        var w = new Wait();
        w.Delay = _owner.Runtime.Tweens.DelayedCall(SECONDS, () => Done(w)).SetLink(_owner).SetAutoKill(false);
        w.Delay.Pause();
        _all.Add(w);
        return w;
    }

    /// <summary>Starts a wait for <paramref name="tile"/>; at its end the tile is uncovered.</summary>
    public Wait Start(ItemTile tile)
    {
        Wait? use = null;
        for (int i = 0; i < _all.Count && use == null; i++)
            if (_all[i].Tile == null) use = _all[i];
        use ??= Make();
        if (!use.Delay.Restart())
        {
            // Ended with its owner: nothing is left to wait with but a new one.
            _all.Remove(use);
            use = Make();
            use.Delay.Restart();
        }
        use.Tile = tile;
        return use;
    }

    /// <summary>Stops <paramref name="wait"/> if it is still <paramref name="tile"/>'s; it is free again.</summary>
    public static void Stop(Wait? wait, ItemTile tile)
    {
        if (wait == null || wait.Tile != tile) return;
        wait.Delay.Pause();
        wait.Tile = null;
    }

    private static void Done(Wait wait)
    {
        var tile = wait.Tile;
        wait.Tile = null;
        if (tile != null && !tile.IsDestroyed) tile.Uncovered(wait);
    }
}
