using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

/// <summary>The boosters (undo, undo all, shuffle, suggest), the hint search behind suggest, and revive.</summary>
public sealed partial class GameLevelManager
{
    // Records already met on a walk of the bar; kept so the idle hint's searches do not allocate.
    private readonly List<ItemData> _seenItemDatas = new(ItemTileSlot.CAPACITY);

    public bool CheckUndoAvaiable() => listCheckUndo_ItemTileSlots.Count > 0;

    /// <summary>Sends the most recently taken tile still in the bar back to its cell.</summary>
    public void SetUndo()
    {
        if (listCheckUndo_ItemTileSlots.Count == 0) return;
        var place = listCheckUndo_ItemTileSlots[^1];
        var tile = ReturnToFloor(place);
        // The tile's own return kills a flight to the bar that is still running, so it never arrives.
        tile.SetItemTile_Undo();
        ReleasePlace(place);
        Timers.After(this, 0.01f, ResetAllPlaces);
    }

    /// <summary>Sends every tile of the bar back at once, without animation; the bar is empty afterwards.</summary>
    public void SetUndoAll()
    {
        while (listCheckUndo_ItemTileSlots.Count > 0)
        {
            var place = listCheckUndo_ItemTileSlots[^1];
            var tile = ReturnToFloor(place);
            tile.SetItemTile_Undo_Now();
            ReleasePlace(place);
        }
    }

    /// <summary>Hangs the place's tile back under its floor (last in board order) and forgets the place.</summary>
    private ItemTile ReturnToFloor(ItemTileSlot place)
    {
        var tile = place.itemTile;
        tile.Transform.SetParent(listFloors[tile.floorIndex], worldPositionStays: true);
        listCheckUndo_ItemTileSlots.Remove(place);
        listItemSlots.Remove(place);
        return tile;
    }

    /// <summary>Deals the items of every tile on the board anew over the same tiles; the bar is left alone.</summary>
    public void SetShuffle()
    {
        FillBoardTiles(listShuffle_ItemTiles);
        if (listShuffle_ItemTiles.Count == 0) return;
        var copy = new List<ItemTile>(listShuffle_ItemTiles);
        var items = new List<ItemData>(listShuffle_ItemTiles.Count);
        for (int i = 0; i < listShuffle_ItemTiles.Count; i++)
        {
            int k = Runtime.Random.Range(0, copy.Count);
            items.Add(copy[k].itemData);
            copy.RemoveAt(k);
        }
        for (int i = 0; i < listShuffle_ItemTiles.Count; i++) listShuffle_ItemTiles[i].SetItemTile_Shuffle(items[i]);
    }

    /// <summary>Runs the hint search and, when it finds tiles, spends one suggest and takes them into the bar.</summary>
    public void SetSuggest()
    {
        var found = SearchSuggest();
        if (found.Count == 0) return;
        GamePlayManager.instance?.SetSuggestSuccess();
        Timers.After(this, 0.02f, () => TakeSuggested(found, 0));
    }

    private void TakeSuggested(List<ItemTile> tiles, int index)
    {
        var tile = tiles[index];
        // In the 0.1 s between two takes the player may have tapped one of these tiles already;
        // taking it a second time would give one tile two places in the bar.
        if (IsOnBoard(tile)) tile.SetItemTileSuggest();
        if (index + 1 < tiles.Count) Timers.After(this, 0.1f, () => TakeSuggested(tiles, index + 1));
    }

    private bool IsOnBoard(ItemTile tile) =>
        !tile.IsDestroyed && tile.floorIndex < listFloors.Count && tile.Transform.Parent == listFloors[tile.floorIndex];

    /// <summary>Whether a suggest would find anything now (the idle hint asks before pointing at the button).</summary>
    public bool CheckSuggestAvaiable() => SearchSuggest(_suggestProbe).Count > 0;

    /// <summary>
    /// Runs the hint's search once, quietly, so its lists and maps have their size before play begins:
    /// the first idle hint during play then allocates nothing.
    /// </summary>
    public void PrepareSuggestSearch()
    {
        FillBoardTiles(listSuggest_ItemTiles);
        // Every tile once among the uncovered too: later, more of them are uncovered than now.
        dicItemTiles.Clear();
        foreach (var tile in listSuggest_ItemTiles) dicItemTiles.Add(tile.itemData.itemType, tile);
        Split_ListSuggest_ItemTiles();
        AI_Suggest(_suggestProbe);
    }

    // The idle hint only asks whether the search finds anything: it reuses one list instead of a new one a call.
    private readonly List<ItemTile> _suggestProbe = new(3);

    private List<ItemTile> SearchSuggest(List<ItemTile>? into = null)
    {
        // The idle hint searches every few seconds: no log text is built while the log is off.
        var log = Runtime.Log;
        FillBoardTiles(listSuggest_ItemTiles);
        if (log.Enabled) log.Write("listSuggest_ItemTiles:" + listSuggest_ItemTiles.Count.ToString(CultureInfo.InvariantCulture));
        Split_ListSuggest_ItemTiles();
        var found = AI_Suggest(into);
        if (log.Enabled) log.Write("listItemTileSuggests:" + found.Count.ToString(CultureInfo.InvariantCulture));
        return found;
    }

    /// <summary>The tiles on the board: floor by floor from the lowest, each floor in its child order.</summary>
    private void FillBoardTiles(List<ItemTile> into)
    {
        into.Clear();
        foreach (var floor in listFloors)
        {
            var children = floor.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var tile = children[i].GameObject.GetComponent<ItemTile>();
                if (tile != null && !tile.IsDestroyed) into.Add(tile);
            }
        }
    }

    /// <summary>Groups <see cref="listSuggest_ItemTiles"/> by type, walking it backwards: the uncovered ones into
    /// <see cref="dicItemTiles"/>, all of them into <see cref="dicItemTiles_ALL"/>.</summary>
    public void Split_ListSuggest_ItemTiles()
    {
        dicItemTiles.Clear();
        dicItemTiles_ALL.Clear();
        for (int i = listSuggest_ItemTiles.Count - 1; i >= 0; i--)
        {
            var tile = listSuggest_ItemTiles[i];
            var type = tile.itemData.itemType;
            if (tile.GetTouch_Avaiable()) dicItemTiles.Add(type, tile);
            dicItemTiles_ALL.Add(type, tile);
        }
    }

    /// <summary>
    /// The hint search over the bar and the two maps: one tile to finish a pair, two to finish a single,
    /// three of a kind on an emptyish bar, and with a crowded bar whatever still fits, covered or not.
    /// </summary>
    public List<ItemTile> AI_Suggest() => AI_Suggest(null);

    private List<ItemTile> AI_Suggest(List<ItemTile>? into)
    {
        var result = into ?? new List<ItemTile>(3);
        result.Clear();
        int n = listItemSlots.Count;
        var uncovered = dicItemTiles;
        var all = dicItemTiles_ALL;

        // Finish a pair or a single already in the bar. Equal tiles stand together, so meeting a record
        // a second time means the first pair's group has been passed and the walk is over.
        if (n >= 1)
        {
            _seenItemDatas.Clear();
            foreach (var place in listItemSlots)
            {
                var d = place.itemTile.itemData;
                if (_seenItemDatas.Contains(d)) break;
                _seenItemDatas.Add(d);
                var free = uncovered[d.itemType];
                int count = CountItemTileSlot_Have_ItemData(d);
                if (count == 2 && n <= 6 && free.Count >= 1)
                {
                    result.Add(free[0]);
                    return result;
                }
                if (count == 1 && n <= 5 && free.Count >= 2)
                {
                    result.Add(free[0]);
                    result.Add(free[1]);
                    return result;
                }
            }
        }

        if (n < 5)
        {
            // Three uncovered of a kind first; failing that, three anywhere (covered ones included).
            if (!TakeFirstTriple(uncovered, result)) TakeFirstTriple(all, result);
            return result;
        }

        if (n > 5)
        {
            Runtime.Log.Write("Tim 1 item mo cho xuong");
            _seenItemDatas.Clear();
            foreach (var place in listItemSlots)
            {
                var d = place.itemTile.itemData;
                if (_seenItemDatas.Contains(d)) return result;
                _seenItemDatas.Add(d);
                if (CountItemTileSlot_Have_ItemData(d) != 2) continue;
                Runtime.Log.Write("countItemData == 2");
                if (Runtime.Log.Enabled) Runtime.Log.Write("itemData:" + d.itemType);
                var any = all[d.itemType];
                if (any.Count >= 1)
                {
                    result.Add(any[^1]);
                    return result;
                }
            }
            return result;
        }

        // Five places: two more of the leftmost type that still has two on the board fill the bar to seven.
        foreach (var place in listItemSlots)
        {
            var any = all[place.itemTile.itemData.itemType];
            if (any.Count < 2) continue;
            result.Add(any[^1]);
            result.Add(any[^2]);
            return result;
        }
        return result;
    }

    private static bool TakeFirstTriple(ItemTileMap map, List<ItemTile> result)
    {
        var keys = map.Keys;
        for (int k = 0; k < keys.Count; k++)
        {
            var list = map[keys[k]];
            if (list.Count < 3) continue;
            result.Add(list[0]);
            result.Add(list[1]);
            result.Add(list[2]);
            return true;
        }
        return false;
    }

    /// <summary>After a lost level: every bar tile back on the board, then a shuffle. Score and stars stay.</summary>
    public void Revive()
    {
        Timers.After(this, 0.1f, () =>
        {
            SetUndoAll();
            Timers.After(this, 0.1f, SetShuffle);
        });
    }
}
