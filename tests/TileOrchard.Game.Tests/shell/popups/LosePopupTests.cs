/*
 * Drives the lose popup on the real play scene, from the reported loss through the delayed
 * controls to the scene that a button loads. Each test reports the loss through GamePlayManager,
 * steps game time, then presses a button or calls its handler. A reload of the play scene keeps
 * the scene's name, so a changed scene handle is the proof that a new scene was built.
 */
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Game.Tests.Shell.Popups;

[Collection(StaticGameState.Name)]
public sealed class LosePopupTests : PopupTest
{
    [Theory]
    [InlineData("onInterstitialAdClose")]
    [InlineData("onInterstitialAdVideoError")]
    public void Restart_replays_the_same_level_behind_an_interstitial_whatever_the_ad_does(string outcome)
    {
        // Read before the loss, so the checks at the end show that neither the loss nor the
        // restart moves the current level on.
        int level = GameData.CurrLevel;
        GamePlayManager.instance!.SetGameLose();
        Assert.True(Lose.IsOpen);
        Assert.Equal(1, Played("game_over"));
        Assert.Equal(level.ToString(), ExtOf("fail_pop_show"));
        Assert.False(Lose.isRevive);

        // Nothing to press until the restart button is up; the buttons of other flows stay hidden.
        Host.Step(0.1);
        Assert.False(Lose.RestartBtn.GameObject.ActiveSelf);
        Assert.True(Lose.lockGroup.ActiveSelf);
        Host.Step(0.15);
        Assert.True(Lose.RestartBtn.GameObject.ActiveInHierarchy);
        Assert.False(Lose.lockGroup.ActiveSelf);
        Assert.False(Lose.btnContinue_Video!.GameObject.ActiveSelf);
        Assert.False(Lose.btnNoThanks!.GameObject.ActiveSelf);
        Assert.False(Lose.popupAction!.GameObject.ActiveSelf);

        int before = SceneHandle;
        Press(Lose.RestartBtn);
        Assert.Contains("fail_pop_action", Events);
        Assert.Equal(1, AdsAsked);
        // No ad callback has come yet, so the handle must hold through these frames; only the
        // outcome sent next may start the load.
        Host.Frames(10);
        Assert.Equal(before, SceneHandle);
        AdOutcome(outcome);
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.NotEqual(before, SceneHandle);
        Assert.Equal(level, GameData.CurrLevel);
        Assert.Equal(level, GamePlayManager.instance!.level);
    }

    [Fact]
    public void A_second_loss_report_is_ignored_and_no_thanks_leads_to_the_action_panel()
    {
        GamePlayManager.instance!.SetGameLose();
        GamePlayManager.instance!.SetGameLose();
        Assert.Equal(1, Played("game_over"));
        Host.Step(0.5);

        // Called directly because Press needs a button that is on screen, and btnNoThanks stays
        // hidden after an ordinary loss.
        Lose.TouchNoThank();
        Host.Step(0.6);
        Assert.True(Lose.popupAction!.GameObject.ActiveSelf);
        Assert.True(Lose.btnRestart!.GameObject.ActiveSelf);
        Assert.False(Lose.lockGroup.ActiveSelf);
        Assert.True(Lose.IsOpen);

        int before = SceneHandle;
        Lose.TouchHome();
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.NotEqual(before, SceneHandle);
        // Home on this popup leads to a fresh play scene, not to the menu.
        Assert.Equal(SceneFlow.PLAY, SceneName);
    }
}
