/*
 * Presses the undo, suggest and shuffle buttons on a running play screen and checks what a press
 * costs and changes. Each test sets the saved counts before it builds a PlayScreenBoard, so the
 * badges start from them; a count changed later is followed by SetUpdate_CountItem. Results are
 * read from the badge texts, the bar, the saved count and the event list. Counts and game state
 * are static, hence the shared collection.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>The undo, suggest and shuffle buttons pressed as a player presses them.</summary>
[Collection(StaticGameState.Name)]
public class BoosterButtonTests : StaticGameStateTest
{
    private const int LEVEL = 7;

    /// <summary>
    /// The base constructor has already run, so these flags land on freshly reset statics, and they
    /// are in place before a test builds its screen.
    /// </summary>
    public BoosterButtonTests()
    {
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    /// <summary>
    /// The last arm takes SHUFFLE and any other value, so a new booster needs its own arm here and
    /// in PathOf, or the shuffle badge would be read for it.
    /// </summary>
    private static (ButtonItemLockManager Locks, Text Count, GameObject Add) Badge(GamePlayManager gpm, ITEMHELP_TYPE type) => type switch
    {
        ITEMHELP_TYPE.UNDO => (gpm.lockUndo!, gpm.txtUndoCount, gpm.txtUndoAdd),
        ITEMHELP_TYPE.SUGGEST => (gpm.lockSuggest!, gpm.txtSuggestCount, gpm.txtSuggestAdd),
        _ => (gpm.lockShuffle!, gpm.txtShuffleCount, gpm.txtShuffleAdd),
    };

    private static string PathOf(ITEMHELP_TYPE type) => type switch
    {
        ITEMHELP_TYPE.UNDO => PlayHud.PATH_UNDO,
        ITEMHELP_TYPE.SUGGEST => PlayHud.PATH_SUGGEST,
        _ => PlayHud.PATH_SHUFFLE,
    };

    // None left: the badge turns into "+", and a press opens the offer of one more, with play waiting.
    [Theory]
    [InlineData(ITEMHELP_TYPE.UNDO)]
    [InlineData(ITEMHELP_TYPE.SUGGEST)]
    [InlineData(ITEMHELP_TYPE.SHUFFLE)]
    public void With_none_left_the_badge_shows_plus_and_a_press_asks_for_more(ITEMHELP_TYPE type)
    {
        SetCount_ItemHelp(type, 0);
        using var play = new PlayScreenBoard(LEVEL);
        // Gives each booster something to work on: a taken tile for undo, three of item 1 for
        // suggest, tiles left to shuffle. Only the zero count can then stop the press.
        play.SetItems("4:1 5:1 6:1");
        play.Take(13);
        var (locks, count, add) = Badge(play.Gpm, type);

        Assert.True(add.ActiveSelf);
        Assert.False(count.GameObject.ActiveSelf);
        Assert.Equal("+", count.Value);
        Assert.True(locks.CountBg!.ActiveSelf);
        var before = play.Tiles.Select(t => t.itemData.itemType).ToList();

        play.Press(PathOf(type));

        Assert.True(BuyItemPopup.instance!.IsOpen);
        Assert.Equal(ConvertItemHelpTypeToShopItem(type), BuyItemPopup.instance.configItemShop.shopItemType);
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        Assert.Equal(0, GetCount_ItemHelp(type));
        // Bar and item types match those before the press, so no booster acted.
        Assert.Equal(new[] { 13 }, play.Bar);
        Assert.Equal(before, play.Tiles.Select(t => t.itemData.itemType).ToList());
        Assert.DoesNotContain(play.Events, e => e == "game_props_click");
    }

    /// <summary>
    /// UNDO starts at 0, so building the screen leaves countShowFreeItem at 2. With UNDO at 5 no
    /// booster is empty, and the refresh sets the counter to 0 as well as redrawing the badge.
    /// </summary>
    [Fact]
    public void A_count_coming_back_from_zero_shows_the_number_again()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 0);
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 1);
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 1);
        countShowFreeItem = 2;
        using var play = new PlayScreenBoard(LEVEL);
        Assert.Equal(2, countShowFreeItem); // one booster is empty: the free-gift count is kept

        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 5);
        play.Gpm.SetUpdate_CountItem();

        Assert.True(play.Gpm.txtUndoCount.GameObject.ActiveSelf);
        Assert.Equal("5", play.Gpm.txtUndoCount.Value);
        Assert.False(play.Gpm.txtUndoAdd.ActiveSelf);
        Assert.Equal(0, countShowFreeItem); // none empty any more
    }

    /// <summary>
    /// The bar goes from 5 14 7 to 5 14 to 5 while the count goes 3, 2, 1, with one event for each
    /// press.
    /// </summary>
    [Fact]
    public void Undo_presses_return_the_taken_tiles_latest_first_and_spend_one_each()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 3);
        using var play = new PlayScreenBoard(LEVEL);
        play.SetItems("");
        play.Take(5);
        play.Take(14);
        play.Take(7);

        play.Press(PlayHud.PATH_UNDO);
        Assert.True(play.OnBoard(7));
        Assert.Equal(new[] { 5, 14 }, play.Bar);
        Assert.Equal("2", play.Gpm.txtUndoCount.Value);

        play.Press(PlayHud.PATH_UNDO);
        Assert.True(play.OnBoard(14));
        Assert.Equal(new[] { 5 }, play.Bar);
        Assert.Equal(1, GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
        Assert.Equal("1", play.Gpm.txtUndoCount.Value);
        Assert.Equal(2, play.Events.Count(e => e == "game_props_click"));
    }

    /// <summary>
    /// An undo with nothing to return costs nothing. It must not be mistaken for an empty count
    /// either: with 2 left the offer stays shut and play goes on.
    /// </summary>
    [Fact]
    public void Undo_with_an_empty_bar_keeps_the_count()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 2);
        using var play = new PlayScreenBoard(LEVEL);

        play.Press(PlayHud.PATH_UNDO);

        Assert.Equal(2, GetCount_ItemHelp(ITEMHELP_TYPE.UNDO));
        Assert.Equal("2", play.Gpm.txtUndoCount.Value);
        Assert.False(BuyItemPopup.instance!.IsOpen);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    [Fact]
    public void A_suggest_that_finds_nothing_keeps_its_count()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 2);
        using var play = new PlayScreenBoard(LEVEL);
        play.SetItems("");

        play.Press(PlayHud.PATH_SUGGEST);
        // The second gives a late charge or a tile on its way time to show before the asserts.
        play.Host.Step(1);

        Assert.Equal(2, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        Assert.Equal("2", play.Gpm.txtSuggestCount.Value);
        Assert.Empty(play.Bar);
    }

    [Fact]
    public void A_suggest_that_finds_a_triple_takes_it_and_spends_one()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 2);
        using var play = new PlayScreenBoard(LEVEL);
        play.SetItems("4:1 6:1 15:1");

        play.Press(PlayHud.PATH_SUGGEST);
        // Waits for the suggest to run its course; the triple may have been cleared by then, so
        // the test asks only that the tiles left the board.
        play.Host.Step(1.5);

        Assert.Equal(1, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        Assert.Equal("1", play.Gpm.txtSuggestCount.Value);
        Assert.All(new[] { 4, 6, 15 }, i => Assert.False(play.OnBoard(i)));
    }

    [Fact]
    public void Shuffle_deals_the_board_anew_and_spends_one()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 1);
        using var play = new PlayScreenBoard(LEVEL);
        play.SetItems("");
        var before = play.Tiles.Select(t => t.itemData.itemType).ToList();

        play.Press(PlayHud.PATH_SHUFFLE);

        Assert.Equal(0, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
        Assert.True(play.Gpm.txtShuffleAdd.ActiveSelf);
        // Both sides are sorted because types may change tiles; the shuffle must neither add nor
        // lose one.
        Assert.Equal(before.Order(), play.Tiles.Select(t => t.itemData.itemType).Order());
        Assert.Contains(play.Events, e => e == "game_props_click");
    }
}
