using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The cash-out guide over the real play scene: the switch coming on puts the tutorial away unfinished and
/// holds play under the guide; its tap opens the first-coins page and, after any incentive popup, brings the
/// tutorial back where it was.
/// </summary>
[Collection(StaticGameState.Name)]
public class WithdrawGuideTests : StaticGameStateTest
{
    private static GameObject? OverlayOf(GamePlayManager gpm, int level) => level switch
    {
        1 => gpm.tut1Obj,
        2 => gpm.tut2Obj,
        3 => gpm.tut3Obj,
        _ => gpm.tut4Obj,
    };

    private static void PopType(PlayScreenBoard play, int type) =>
        play.Sdk.Answers["getRewardPopType"] = () => new JavaFields("RewardPopType", ("type", (object?)type), ("coins", 500));

    /// <summary>Presses a popup's button once its show is over and a finger would reach it.</summary>
    private static void PressOnceUp(PlayScreenBoard play, string path)
    {
        var router = (UiRouter)play.Runtime.Input.UiRouter!;
        Assert.True(play.Host.WaitUntil(() => router.Raycast(play.Host.UiScreenPoint(path))?.Path.StartsWith(path, StringComparison.Ordinal) == true, 5),
            path + " never came up");
        play.Press(path);
    }

    private static void AssertGuideShowing(PlayScreenBoard play)
    {
        var gpm = play.Gpm;
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.True(gpm.WithdrawGuide!.ActiveInHierarchy);
        Assert.Contains(GameEventEnum.WITHDRAW_GUIDE_SHOW, play.Events);
        // The hand stands down and to the left of the cash layer's gold counter, pointing up at it.
        var cam = play.Runtime.MainCamera!;
        var gold = AttachPlayController.Instance!.GoldNodeBtn.RectTransform.ScreenCenter;
        var want = cam.ScreenToWorldPoint(new Vector3(gold, 0)) + new Vector3(-2, -1, 0);
        var at = play.Hand!.Transform.Position;
        Assert.Equal(want.X, at.X, 3);
        Assert.Equal(want.Y, at.Y, 3);
        Assert.Equal(0f, at.Z);
        Assert.Equal(HandGuide.HAND_GUIDE, play.Hand.Name);
    }

    // The switch comes on while a tutorial is on screen: it goes (unfinished), the board is held under the
    // guide, and after the tap (with or without an incentive popup) the tutorial is back and play goes on.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void The_guide_puts_a_tutorial_aside_holds_play_and_brings_the_tutorial_back_after_the_tap(int level, bool popup)
    {
        using var play = new PlayScreenBoard(level);
        var gpm = play.Gpm;
        var tuts = play.Board.listItemTile_Tutorials.ToList();
        Assert.True(OverlayOf(gpm, level)!.ActiveInHierarchy);

        QzSwitch.Value = true;

        Assert.False(OverlayOf(gpm, level)!.ActiveSelf);
        Assert.False(isShowTut2 || isShowTut3 || isShowTut4);
        if (level == 1)
        {
            Assert.Equal(3, tuts.Count);
            Assert.All(tuts, t => Assert.False(t.isTileTutorial));
            Assert.Null(play.Board.handGuild);
            Assert.Equal(GameLevelManager.SLOT_BG_LAYER, play.Board.slotBG.SortingLayerName);
        }
        else Assert.Equal(level - 1, (level == 2 ? gpm.btnUndo : gpm.btnShuffle).Transform.GetSiblingIndex());
        AssertGuideShowing(play);

        // Nothing under the guide answers: not a tile, not the pause button.
        play.Host.Step(0.5);
        play.Take(play.IndexOf(play.Tiles.First(t => t.GetTouch_Avaiable())));
        play.Host.TapUi(PlayHud.PATH_PAUSE);
        play.Host.Step(0.5);
        Assert.Empty(play.Bar);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.Equal(0, Store.GetInt("tut_" + level, 0));

        if (popup) PopType(play, 3);
        play.Press(WithdrawGuideView.PATH_GOLD);

        Assert.Contains(GameEventEnum.WITHDRAW_GUIDE_CLICK, play.Events);
        Assert.Equal(2, (int)play.Sdk.Last("showCashOutPage")[0]!); // the first-coins page
        Assert.True(IsWithdrawGuidePassed());
        Assert.False(gpm.WithdrawGuide!.ActiveSelf);
        Assert.Equal(0, Store.GetInt("tut_" + level, 0));
        var inspire = AttachPlayController.Instance!.inspirePopup;
        if (popup)
        {
            // The tutorial waits for the popup: play stays held until it closes.
            Assert.True(inspire.IsOpen);
            Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
            Assert.False(OverlayOf(gpm, level)!.ActiveSelf);
            PressOnceUp(play, InspireCloseButton);
            Assert.True(play.Host.WaitUntil(() => inspire.IsDestroyed || !inspire.IsOpen, 3), "the incentive popup did not close");
        }
        else Assert.False(inspire.IsOpen);

        if (level == 1)
        {
            // Level 1 is built again, with its three prepared tiles.
            Assert.True(play.Host.WaitUntil(() => GamePlayManager.instance != gpm && GameState.Value == GAME_STATE.PLAYING, 5), "level 1 was not built again");
            play.Host.Frames(3);
            var again = GamePlayManager.instance!;
            Assert.Equal(3, GameLevelManager.instance!.listItemTile_Tutorials.Count);
            Assert.True(again.tut1Obj!.ActiveInHierarchy);
            Assert.False(again.WithdrawGuide!.ActiveSelf);
        }
        else
        {
            Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
            Assert.True(OverlayOf(gpm, level)!.ActiveInHierarchy);
            Assert.True(level == 2 ? isShowTut2 : isShowTut4);
            Assert.True(play.HandOn(level == 2 ? PlayHud.PATH_UNDO : PlayHud.PATH_SHUFFLE));
        }
        Assert.Equal(0, Store.GetInt("tut_" + level, 0));
        Assert.Single(play.Events, e => e == GameEventEnum.WITHDRAW_GUIDE_SHOW);

        // Passed for good: the switch going off and on again later brings neither the guide nor a pause.
        QzSwitch.Value = false;
        QzSwitch.Value = true;
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.False(GamePlayManager.instance!.WithdrawGuide!.ActiveSelf);
        Assert.True(OverlayOf(GamePlayManager.instance, level)!.ActiveInHierarchy);
    }

    private const string InspireCloseButton = "InspirePopupCanvas/InspirePopup/popup/btnClose";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guide_already_passed_starts_neither_watcher(bool passed)
    {
        if (passed) WithdrawGuidePassed();
        using var play = new PlayScreenBoard(1);
        var gpm = play.Gpm;

        Gold.Value = 40;
        play.Host.Step(1);
        QzSwitch.Value = true;

        Assert.Equal(passed ? "0" : "40", gpm.GoldText!.Value);
        Assert.Equal(passed ? GAME_STATE.PLAYING : GAME_STATE.PAUSE, GameState.Value);
        Assert.Equal(!passed, gpm.WithdrawGuide!.ActiveSelf);
        Assert.Equal(passed, gpm.tut1Obj!.ActiveSelf);
        Assert.Equal(passed ? 3 : 0, play.Board.listItemTile_Tutorials.Count);
    }

    [Fact]
    public void The_switch_coming_on_during_a_pause_brings_the_guide_when_the_pause_popup_continues()
    {
        SetTut_1_Finished();
        using var play = new PlayScreenBoard(1);
        play.Press(PlayHud.PATH_PAUSE);
        Assert.True(PausePopup2.instance!.IsOpen);

        QzSwitch.Value = true;
        Assert.False(play.Gpm.WithdrawGuide!.ActiveSelf);

        PressOnceUp(play, "PopupCanvas/PausePopup2/Popup/BtnContinue");
        Assert.True(play.Host.WaitUntil(() => !PausePopup2.instance.IsOpen, 3), "the pause popup did not close");
        AssertGuideShowing(play);

        // No tutorial is due and no incentive popup follows the tap: play simply goes on, on the same board.
        var gpm = play.Gpm;
        play.Press(WithdrawGuideView.PATH_GOLD_ADD);
        play.Host.Step(0.5);
        Assert.Same(gpm, GamePlayManager.instance);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.False(gpm.WithdrawGuide!.ActiveSelf);
        Assert.Null(play.Hand);
        play.Take(play.IndexOf(play.Tiles.First(t => t.GetTouch_Avaiable())));
        Assert.Single(play.Bar);
    }
}
