using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

/// <summary>
/// Tiles grouped by item type, with the types kept in the order they were first added since the last
/// <see cref="Clear"/>. The hint search walks the types in that order, so it must not depend on how a
/// hash table happens to lay them out.
/// </summary>
public sealed class ItemTileMap
{
    private readonly List<ITEM_TYPE> _keys = new();
    // A type's list stays with it when the map is cleared (empty means the type is not in the map), so
    // refilling (the idle hint does every few seconds) finds each list already big enough.
    private readonly Dictionary<ITEM_TYPE, List<ItemTile>> _lists = new();

    /// <summary>The types in insertion order.</summary>
    public IReadOnlyList<ITEM_TYPE> Keys => _keys;

    public int Count => _keys.Count;

    /// <summary>The tiles of a type in the order they were added; a type never added gives an empty list.</summary>
    public IReadOnlyList<ItemTile> this[ITEM_TYPE type] => _lists.TryGetValue(type, out var list) ? list : Array.Empty<ItemTile>();

    public bool ContainsKey(ITEM_TYPE type) => _lists.TryGetValue(type, out var list) && list.Count > 0;

    public void Add(ITEM_TYPE type, ItemTile tile)
    {
        if (!_lists.TryGetValue(type, out var list))
        {
            list = new List<ItemTile>();
            _lists.Add(type, list);
        }
        if (list.Count == 0) _keys.Add(type);
        list.Add(tile);
    }

    public void Clear()
    {
        foreach (var list in _lists.Values) list.Clear();
        _keys.Clear();
    }
}
