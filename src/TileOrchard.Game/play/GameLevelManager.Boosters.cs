using System.Globalization;
using TileOrchard.Engine;
using static TileOrchard.Game.Config;

namespace TileOrchard.Game;

/// <summary>
/// Tiles grouped by item type, with the types kept in the order they were first added since the last
/// <see cref="Clear"/>. The hint search walks the types in that order, so it must not depend on how a
/// hash table happens to lay them out.
/// </summary>
public sealed class ItemTileMap
{
    private static readonly List<ItemTile> Empty = new();

    private readonly List<ITEM_TYPE> _keys = new();
    private readonly Dictionary<ITEM_TYPE, List<ItemTile>> _lists = new();
    // Lists of cleared maps are kept for the next fill: the idle hint refills every few seconds.
    private readonly Stack<List<ItemTile>> _spare = new();

    /// <summary>The types in insertion order.</summary>
    public IReadOnlyList<ITEM_TYPE> Keys => _keys;

    public int Count => _keys.Count;

    /// <summary>The tiles of a type in the order they were added; a type never added gives an empty list.</summary>
    public IReadOnlyList<ItemTile> this[ITEM_TYPE type] => _lists.TryGetValue(type, out var list) ? list : Empty;

    public bool ContainsKey(ITEM_TYPE type) => _lists.ContainsKey(type);

    public void Add(ITEM_TYPE type, ItemTile tile)
    {
        if (!_lists.TryGetValue(type, out var list))
        {
            list = _spare.Count > 0 ? _spare.Pop() : new List<ItemTile>();
            _lists.Add(type, list);
            _keys.Add(type);
        }
        list.Add(tile);
    }

    public void Clear()
    {
        foreach (var list in _lists.Values)
        {
            list.Clear();
            _spare.Push(list);
        }
        _lists.Clear();
        _keys.Clear();
    }
}
