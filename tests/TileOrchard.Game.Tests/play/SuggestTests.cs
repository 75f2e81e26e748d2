using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>The hint search and the suggest booster on the fixture board (see <see cref="BoosterBoard"/>).</summary>
[Collection(StaticGameState.Name)]
public class SuggestTests : StaticGameStateTest
{
    private readonly BoosterBoard _b;

    // Built in the body: field initialisers would run before the base class resets the statics.
    public SuggestTests() => _b = new BoosterBoard();

    public override void Dispose()
    {
        _b.Dispose();
        base.Dispose();
    }

    private static int[] Ints(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    // items: "tile:type" over the fillers; bar: tiles taken in this order; expected: the answer as tile indices.
    // Covered tiles: 0-3 and 9-12. The maps list each type's tiles backwards in board order (20 down to 0).
    public static TheoryData<string, string, string, string> Searches => new()
    {
        // empty bar: the only type with three uncovered tiles wins over one that appears earlier with three in all
        { "three uncovered", "5:5 7:5 15:5 19:6 0:6 1:6", "", "15 7 5" },
        // no three uncovered anywhere: the first type of the full map with three, covered ones included
        { "three on the board", "0:3 1:3 2:3 9:4 10:4 11:4", "", "11 10 9" },
        { "nothing to make three", "", "", "" },
        // bar A A: the uncovered A completes it; the covered one is not offered
        { "finish a pair", "4:1 5:1 6:1 0:1", "4 5", "6" },
        // bar A B: two uncovered A finish the single
        { "finish a single", "4:1 5:2 14:1 16:1", "4 5", "16 14" },
        // bar A B B C: A and B have nothing uncovered, the walk stops at the second B before C (which has two);
        // the fall-back then takes the type with three uncovered
        { "walk ends at the first pair", "4:1 5:2 6:2 7:3 0:1 1:2 8:3 13:3 14:5 15:5 16:5", "4 5 6 7", "16 15 14" },
        // five singles with nothing uncovered to match: the last two of the leftmost type with two on the board
        { "five places", "4:1 5:2 6:3 7:4 8:5 0:2 1:2 2:3 3:3", "4 5 6 7 8", "0 1" },
        { "five places, nothing left", "4:1 5:2 6:3 7:4 8:5", "4 5 6 7 8", "" },
        // six places A A B C D E, the remaining A covered: step one finds nothing, the crowded bar takes the covered A
        { "six places, covered A", "4:1 5:1 6:2 7:3 8:4 13:5 0:1 14:2 15:2", "4 5 6 7 8 13", "0" },
        // six places A B B C D E with no B left: the walk meets B again and answers nothing
        { "six places, pair used up", "4:1 5:2 6:2 7:3 8:4 13:5 0:1", "4 5 6 7 8 13", "" },
        // seven places with a pair: still one tile is named, which cannot fit
        { "seven places", "4:1 5:1 6:2 7:3 8:4 13:5 14:6 0:1", "4 5 6 7 8 13 14", "0" },
        // the bar's fill decides what step one may answer: one tile up to six places, two up to five.
        // Step one names the first of the uncovered list (16), the crowded bar the last of the full list (14).
        { "five places, finish a pair", "4:1 5:1 6:2 7:3 8:4 14:1 16:1", "4 5 6 7 8", "16" },
        { "five places, finish a single", "4:1 5:2 6:3 7:4 8:5 14:1 16:1", "4 5 6 7 8", "16 14" },
        { "six places, finish a pair", "4:1 5:1 6:2 7:3 8:4 13:5 14:1 16:1", "4 5 6 7 8 13", "16" },
        { "six places, no room for two", "4:1 5:2 6:3 7:4 8:5 13:6 14:1 16:1", "4 5 6 7 8 13", "" },
        { "seven places, uncovered A", "4:1 5:1 6:2 7:3 8:4 13:5 15:6 14:1 16:1", "4 5 6 7 8 13 15", "14" },
        // six places A A B B C D with no A left: the crowded bar's walk meets A again before B's pair
        { "six places, walk ends at the first pair", "4:1 5:1 6:2 7:2 8:3 13:4 0:2 14:2", "4 5 6 7 8 13", "" },
        // two special triples have a record each: S1 S2 in the bar are two singles of one type, so two
        // uncovered specials are named (by type, any of them), not one
        { "special records count apart", "4:S1 5:S2 14:S1 16:S1 15:S2 17:S2", "4 5", "17 16" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_hint_search_answers_by_its_fixed_steps(string name, string items, string bar, string expected)
    {
        _b.SetItems(items);
        _b.TakeIntoBar(Ints(bar));
        Assert.Equal(Ints(bar).Length, _b.Board.listItemSlots.Count);

        bool any = _b.Board.CheckSuggestAvaiable();
        var answer = _b.Board.AI_Suggest().Select(_b.IndexOf).ToArray();

        Assert.True(Ints(expected).SequenceEqual(answer), $"{name}: got [{string.Join(' ', answer)}]");
        Assert.Equal(answer.Length > 0, any);
    }

    [Fact]
    public void The_maps_group_by_type_in_backward_board_order_with_types_in_first_seen_order()
    {
        // Tile 19 keeps its filler, type 19.
        _b.SetItems("20:3 18:3 17:1 4:1 0:3 1:1");
        _b.Board.CheckSuggestAvaiable();

        var all = _b.Board.dicItemTiles_ALL;
        Assert.Equal(new[] { ITEM_TYPE.ITEM_3, ITEM_TYPE.ITEM_19, ITEM_TYPE.ITEM_1 }, all.Keys.Take(3));
        Assert.Equal(new[] { 20, 18, 0 }, all[ITEM_TYPE.ITEM_3].Select(_b.IndexOf));
        Assert.Equal(new[] { 17, 4, 1 }, all[ITEM_TYPE.ITEM_1].Select(_b.IndexOf));
        // the covered tiles 0 and 1 are only in the full map
        Assert.Equal(new[] { 20, 18 }, _b.Board.dicItemTiles[ITEM_TYPE.ITEM_3].Select(_b.IndexOf));
        Assert.Equal(new[] { 17, 4 }, _b.Board.dicItemTiles[ITEM_TYPE.ITEM_1].Select(_b.IndexOf));
        Assert.Empty(all[ITEM_TYPE.ITEM_SPEC]);
    }

    [Fact]
    public void The_search_prepared_on_one_board_answers_afresh_on_the_board_as_it_is_later()
    {
        _b.SetItems("5:5 7:5 15:5 19:6 0:6 1:6");
        _b.Board.PrepareSuggestSearch();
        _b.SetItems("0:3 1:3 2:3 9:4 10:4 11:4");

        Assert.True(_b.Board.CheckSuggestAvaiable());
        Assert.Equal(new[] { 11, 10, 9 }, _b.Board.AI_Suggest().Select(_b.IndexOf));
        // The types of the first board are gone from both maps; every type listed has its tiles, once.
        foreach (var map in new[] { _b.Board.dicItemTiles, _b.Board.dicItemTiles_ALL })
        {
            Assert.Equal(map.Keys.Count, map.Keys.Distinct().Count());
            Assert.All(map.Keys, k => Assert.NotEmpty(map[k]));
            Assert.False(map.ContainsKey(ITEM_TYPE.ITEM_5));
            Assert.Empty(map[ITEM_TYPE.ITEM_5]);
        }
    }

    [Fact]
    public void A_suggest_spends_one_and_takes_the_tiles_a_tenth_of_a_second_apart()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 4);
        _b.SetItems("5:5 7:5 15:5");
        _b.Host.ClearLog();

        _b.Board.SetSuggest();

        Assert.Equal(3, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        Assert.Contains("listSuggest_ItemTiles:21", _b.Host.LogLines);
        Assert.Contains("listItemTileSuggests:3", _b.Host.LogLines);
        var inBar = new List<int>();
        foreach (var step in new[] { 0.01, 0.06, 0.1, 0.1 })
        {
            _b.Host.Step(step); // to 0.01, 0.07, 0.17, 0.27 s: the takes fall at 0.02, 0.12 and 0.22 s
            inBar.Add(_b.Board.listItemSlots.Count);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, inBar);
        Assert.Equal(new[] { 15, 7, 5 }, _b.History);
        _b.Host.Step(0.5);
        Assert.Empty(_b.Board.listItemSlots); // the triple cleared on arrival
        Assert.Equal(18, _b.Board.listFloors.Sum(f => f.ChildCount));
    }

    [Fact]
    public void A_suggest_that_finds_nothing_spends_nothing_and_moves_nothing()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 2);
        _b.SetItems("4:1 5:2 6:3 7:4 8:5");
        _b.TakeIntoBar(4, 5, 6, 7, 8);
        var order = _b.BoardOrder();
        var items = _b.Tiles.Select(t => t.itemData).ToList();
        var touch = _b.Tiles.Select(t => t.GetTouch_Avaiable()).ToList();

        _b.Board.SetSuggest();
        _b.Host.Step(1);

        Assert.Equal(2, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, _b.Bar);
        Assert.Equal(order, _b.BoardOrder());
        Assert.Equal(items, _b.Tiles.Select(t => t.itemData));
        Assert.Equal(touch, _b.Tiles.Select(t => t.GetTouch_Avaiable()));
        Assert.All(order, i => Assert.Equal(ITEMTILE_STATE.FLOOR, _b.Tiles[i].itemTileState));
    }

    [Fact]
    public void With_a_full_bar_the_named_tile_stays_on_the_board_and_the_suggest_is_spent()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 1);
        _b.SetItems("4:1 5:1 6:2 7:3 8:4 13:5 14:6 0:1");
        _b.TakeIntoBar(4, 5, 6, 7, 8, 13, 14);
        _b.Host.ClearLog();

        _b.Board.SetSuggest();
        var lines = _b.Host.LogLines.ToList();
        var search = new[] { "Tim 1 item mo cho xuong", "countItemData == 2", "itemData:ITEM_1" };
        Assert.Equal(search, lines.SkipWhile(l => l != search[0]).Take(3));
        _b.Host.Step(0.3);

        Assert.Equal(0, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        Assert.Equal(7, _b.Board.listItemSlots.Count);
        Assert.True(_b.OnBoard(0));
        Assert.Equal(ITEMTILE_STATE.FLOOR, _b.Tiles[0].itemTileState);
        Assert.False(_b.Tiles[0].GetTouch_Avaiable()); // still covered
    }

    [Fact]
    public void A_suggested_tile_the_player_took_meanwhile_is_not_taken_twice()
    {
        _b.SetItems("5:5 7:5 15:5");
        _b.Board.SetSuggest();
        _b.Host.Step(0.05); // the first of 15, 7, 5 is on its way

        _b.Tiles[5].SetTouchItemTile(); // the player's own tap on the last one
        _b.Host.Step(0.25);

        Assert.Equal(3, _b.History.Count);
        Assert.Equal(3, _b.History.Distinct().Count());
        Assert.Equal(new[] { 15, 5, 7 }, _b.History);
    }
}
