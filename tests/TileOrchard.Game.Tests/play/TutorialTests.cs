using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The in-play tutorials over the real play scene: level 1's pointer through the three prepared tiles,
/// the booster tutorials of levels 2 to 4, and what a restart of the level shows afterwards.
/// </summary>
[Collection(StaticGameState.Name)]
public class TutorialTests : StaticGameStateTest
{
    private static Vector2 ScreenOf(PlayScreenBoard play, ItemTile tile)
    {
        var p = play.Runtime.MainCamera!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger's tap on the tile through the pointer and the camera, then the flight.</summary>
    private static void TapTile(PlayScreenBoard play, ItemTile tile)
    {
        play.Host.TapScreen(ScreenOf(play, tile));
        play.Host.Step(0.4);
    }

    private static void AssertHandOn(GameLevelManager board, ItemTile tile)
    {
        var hand = board.handGuild;
        Assert.True(hand is { IsDestroyed: false }, "the board's pointer is out");
        var at = hand!.Transform.Position;
        var want = tile.Transform.Position;
        Assert.Equal((want.X, want.Y, 0f), (at.X, at.Y, at.Z));
    }

    /// <summary>Loads the play scene again on the same save and waits for the new level's play to begin.</summary>
    /// <remarks>With the cash-out guide due, play begins under the guide: <paramref name="begun"/> is then PAUSE.</remarks>
    private static (GamePlayManager Gpm, GameLevelManager Board) Restart(PlayScreenBoard play, GAME_STATE begun = GAME_STATE.PLAYING)
    {
        var old = play.Gpm;
        play.Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(play.Host.WaitUntil(() => GamePlayManager.instance is { } g && g != old && GameState.Value == GAME_STATE.START, 5),
            "the level was never loaded again");
        Assert.True(play.Host.WaitUntil(() => GameState.Value == begun, 5), "the level never began again");
        play.Host.Frames(3);
        return (GamePlayManager.instance!, GameLevelManager.instance!);
    }

    [Fact]
    public void Level_1_leads_the_finger_through_the_three_tiles_then_plays_normally()
    {
        using var play = new PlayScreenBoard(1);
        var board = play.Board;
        var tuts = board.listItemTile_Tutorials.ToList();
        Assert.Equal(new[] { (0, 0), (-1, 0), (-2, 0) }, tuts.Select(t => t.posTile));
        Assert.True(play.Gpm.tut1Obj!.ActiveInHierarchy);
        Assert.Equal("TutUI", board.slotBG.SortingLayerName);
        AssertHandOn(board, tuts[0]);
        // The finger lies over the tiles it points at.
        var hand = board.handGuild!.GetComponent<HandGuide>()!.hand!;
        Assert.True(SortingLayers.IdOf(hand.SortingLayerName) > SortingLayers.IdOf(tuts[0].SortingLayerName));

        // Esc does not reach the pause button under the veil.
        play.Runtime.Input.FeedKey(Key.Escape);
        play.Host.Step(0.5);
        Assert.False(PausePopup2.instance!.IsOpen);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);

        // Other tiles do not answer, through the pointer or not.
        var other = play.Tiles.First(t => !t.isTileTutorial && t.GetTouch_Avaiable());
        TapTile(play, other);
        other.SetTouchItemTile();
        play.Host.Step(0.4);
        Assert.Empty(play.Bar);

        // Taken out of order: the pointer goes to whichever prepared tile is first in the list.
        TapTile(play, tuts[1]);
        Assert.Equal(new[] { play.IndexOf(tuts[1]) }, play.Bar);
        AssertHandOn(board, tuts[0]);
        TapTile(play, tuts[0]);
        AssertHandOn(board, tuts[2]);
        Assert.True(CheckTutorial_1());
        Assert.Equal(0, Store.GetInt("tut_1", 0));

        TapTile(play, tuts[2]);
        Assert.Equal(1, Store.GetInt("tut_1", 0));
        Assert.False(CheckTutorial_1());
        Assert.Null(board.handGuild);
        Assert.False(play.Gpm.tut1Obj.ActiveSelf);
        Assert.Equal(GameLevelManager.SLOT_BG_LAYER, board.slotBG.SortingLayerName);
        play.Host.Step(1);
        Assert.Empty(play.Bar); // the three made a triple

        // From now on level 1 plays like any other.
        var next = play.Tiles.First(t => play.OnBoard(play.IndexOf(t)) && t.GetTouch_Avaiable());
        TapTile(play, next);
        Assert.Equal(new[] { play.IndexOf(next) }, play.Bar);
    }

    public static TheoryData<int, string, int, ITEMHELP_TYPE, int> Boosters => new()
    {
        // level, button, its place in the row, booster, how many the press spends
        { 2, PlayHud.PATH_UNDO, 1, ITEMHELP_TYPE.UNDO, 0 },       // an empty bar: nothing to undo, the count stays
        { 3, PlayHud.PATH_SUGGEST, 2, ITEMHELP_TYPE.SUGGEST, 1 }, // the hint finds the triple and takes it
        { 4, PlayHud.PATH_SHUFFLE, 3, ITEMHELP_TYPE.SHUFFLE, 1 },
    };

    private static QKUIButton ButtonOf(GamePlayManager gpm, int level) => level switch
    {
        2 => gpm.btnUndo,
        3 => gpm.btnSuggest,
        _ => gpm.btnShuffle,
    };

    private static GameObject? OverlayOf(GamePlayManager gpm, int level) => level switch
    {
        1 => gpm.tut1Obj,
        2 => gpm.tut2Obj,
        3 => gpm.tut3Obj,
        _ => gpm.tut4Obj,
    };

    private static bool Showing(int level) => level switch { 2 => isShowTut2, 3 => isShowTut3, _ => isShowTut4 };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void A_booster_tutorial_holds_the_board_until_its_button_is_pressed(int level, string path, int place, ITEMHELP_TYPE booster, int spent)
    {
        SetCount_ItemHelp(booster, 2);
        using var play = new PlayScreenBoard(level);
        play.SetItems("4:1 5:1 6:1");
        var gpm = play.Gpm;
        var button = ButtonOf(gpm, level);

        Assert.True(Showing(level));
        Assert.True(OverlayOf(gpm, level)!.ActiveInHierarchy);
        Assert.True(play.HandOn(path));
        // The button is drawn over the veil and over its neighbours.
        var lifted = button.GameObject.GetComponent<Canvas>();
        Assert.True(lifted is { Enabled: true });
        Assert.True(SortingLayers.IdOf(lifted!.SortingLayerName) > SortingLayers.IdOf("TutOverlay"));
        Assert.Equal(button.Transform.Parent!.ChildCount - 1, button.Transform.GetSiblingIndex());

        // No tile, by the pointer or by its take, and not the pause button either.
        var free = play.Tiles[4];
        TapTile(play, free);
        free.SetTouchItemTile();
        play.Host.Step(0.4);
        play.Host.TapUi(PlayHud.PATH_PAUSE);
        play.Host.Step(0.5);
        play.Runtime.Input.FeedKey(Key.Escape);
        play.Host.Step(0.5);
        Assert.Empty(play.Bar);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.False(PausePopup2.instance!.IsOpen);

        play.Press(path);
        play.Host.Step(0.2); // the hint's three takes go 0.1 s apart

        Assert.Equal(2 - spent, GetCount_ItemHelp(booster));
        if (level == 3) Assert.All(new[] { 4, 5, 6 }, i => Assert.False(play.OnBoard(i)));
        Assert.False(Showing(level));
        Assert.Equal(1, Store.GetInt("tut_" + level, 0));
        Assert.False(OverlayOf(gpm, level)!.ActiveSelf);
        Assert.Null(play.Hand);
        Assert.False(button.GameObject.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(place, button.Transform.GetSiblingIndex());

        // The board is free again.
        play.Host.Step(1);
        var tile = play.Tiles.First(t => play.OnBoard(play.IndexOf(t)) && t.GetTouch_Avaiable());
        int before = play.Bar.Count;
        TapTile(play, tile);
        Assert.Contains(play.IndexOf(tile), play.Bar);
        Assert.Equal(before + 1, play.Bar.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_finished_tutorial_does_not_show_again_when_the_level_restarts(int level)
    {
        using var play = new PlayScreenBoard(level);
        if (level == 1)
            foreach (var tile in play.Board.listItemTile_Tutorials.ToList()) TapTile(play, tile);
        else
            play.Press(level switch { 2 => PlayHud.PATH_UNDO, 3 => PlayHud.PATH_SUGGEST, _ => PlayHud.PATH_SHUFFLE });

        var (gpm, board) = Restart(play);

        Assert.False(CheckTutorial_1() || CheckTutorial_2() || CheckTutorial_3() || CheckTutorial_4());
        Assert.False(isShowTut2 || isShowTut3 || isShowTut4);
        Assert.DoesNotContain(board.AllTiles, t => t.isTileTutorial);
        Assert.Null(board.handGuild);
        Assert.Null(gpm.handGuild);
        Assert.True(OverlayOf(gpm, level) is not { ActiveSelf: true });
        Assert.Equal(GameLevelManager.SLOT_BG_LAYER, board.slotBG.SortingLayerName);

        // Asked for directly, a finished tutorial stays away too.
        gpm.ShowTut1();
        gpm.ShowTut2();
        gpm.ShowTut3();
        gpm.ShowTut4();
        Assert.False(isShowTut2 || isShowTut3 || isShowTut4);
        Assert.All(new[] { 1, 2, 3, 4 }, n => Assert.True(OverlayOf(gpm, n) is not { ActiveSelf: true }));
        Assert.Null(board.handGuild);
        Assert.Null(gpm.handGuild);
    }

    // While the cash-out guide is due it goes first: the level is built and begins under the guide, without
    // its tutorial, which stays due for after the guide.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void While_the_cash_out_guide_is_due_a_level_begins_without_its_tutorial(int level)
    {
        using var play = new PlayScreenBoard(level);
        play.Gpm.HideTutsByWithdraw(); // the switch came on: the tutorial steps aside, still due
        QzSwitch.Value = true;

        var (gpm, board) = Restart(play, GAME_STATE.PAUSE);

        Assert.True(AttachPlayController.Instance!.NeedShowWithdrawGuide());
        Assert.True(gpm.WithdrawGuide!.ActiveInHierarchy);
        Assert.True(OverlayOf(gpm, level) is not { ActiveSelf: true });
        Assert.False(isShowTut2 || isShowTut3 || isShowTut4);
        Assert.DoesNotContain(board.AllTiles, t => t.isTileTutorial);
        Assert.Empty(board.listItemTile_Tutorials);
        Assert.Equal(GameLevelManager.SLOT_BG_LAYER, board.slotBG.SortingLayerName);
        Assert.Null(board.handGuild);
        Assert.Equal(0, Store.GetInt("tut_" + level, 0));

        // Under the guide no take happens, so none brings the undo tutorial up either.
        TapTile(play, board.AllTiles[4]);
        Assert.Empty(board.listItemSlots);
        Assert.False(isShowTut2);
    }

    // Put aside for the cash-out guide, a tutorial is not finished: it leaves the screen at once, and the
    // next time the level is built it is there again.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tutorial_put_aside_for_the_cash_out_guide_comes_back_with_the_level(int level)
    {
        using var play = new PlayScreenBoard(level);
        var tuts = play.Board.listItemTile_Tutorials.ToList();

        play.Gpm.HideTutsByWithdraw();

        Assert.False(OverlayOf(play.Gpm, level)!.ActiveSelf);
        Assert.Null(play.Board.handGuild);
        Assert.Null(play.Hand);
        Assert.False(isShowTut2 || isShowTut3 || isShowTut4);
        Assert.Equal(0, Store.GetInt("tut_" + level, 0));
        Assert.All(tuts, t => Assert.False(t.isTileTutorial));
        Assert.Empty(play.Board.listItemTile_Tutorials);
        Assert.Equal(GameLevelManager.SLOT_BG_LAYER, play.Board.slotBG.SortingLayerName);
        if (level > 1) Assert.Equal(level - 1, ButtonOf(play.Gpm, level).Transform.GetSiblingIndex());
        if (level == 2)
        {
            // While it is still due, the next take brings the undo tutorial back at once.
            TapTile(play, play.Tiles[4]);
            Assert.Equal(new[] { 4 }, play.Bar);
            Assert.True(isShowTut2);
            Assert.True(play.Gpm.tut2Obj!.ActiveInHierarchy);
            Assert.True(play.HandOn(PlayHud.PATH_UNDO));
        }

        var (gpm, board) = Restart(play);

        Assert.True(OverlayOf(gpm, level)!.ActiveInHierarchy);
        if (level == 1) Assert.Equal(3, board.listItemTile_Tutorials.Count);
        else Assert.True(Showing(level));
    }

    [Fact]
    public void The_next_level_pointer_shows_once_ever()
    {
        SetTut_1_Finished();
        using var play = new PlayScreenBoard(1);
        var pos = new Vector3(1.5f, -2f, 7f);

        play.Gpm.ShowTut_NextLevel(pos);

        Assert.True(GetTut_Finished(TUT.TUT_NEXTLEVEL_LEVEL1));
        Assert.Equal(new Vector3(1.5f, -2f, 0), play.Hand!.Transform.Position);
        play.Gpm.HideTut_HandGuide();
        play.Host.Frame();
        play.Gpm.ShowTut_NextLevel(pos);
        Assert.Null(play.Hand);
    }
}
