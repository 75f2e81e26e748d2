/*
 * Follows the pause popup through its timed opening, its ways of closing, its scene changes and
 * its sound settings. Tests go through OpenPause, which brings the game from play into pause, and
 * then press buttons as a player would or set the close state directly. Game state tells whether
 * play resumed, and the scene handle tells whether a new scene was loaded.
 */
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Shell.Popups;

[Collection(StaticGameState.Name)]
public sealed class PausePopupTests : PopupTest
{
    /// <summary>
    /// Waits up to ten seconds for play to begin, because a freshly loaded scene may not be in
    /// PLAYING yet. It needs a game that is running or about to run, so a test can call it again
    /// after a close that resumes play.
    /// </summary>
    private void OpenPause()
    {
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
        GamePlayManager.instance!.TouchPause();
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.True(Pause.IsOpen);
        Assert.Equal(GamePlayManager.instance.level, Pause.level);
    }

    [Fact]
    public void Opening_shows_the_panel_then_the_close_button_and_frees_input_when_the_panel_is_up()
    {
        // The counter is static and may already hold pauses, so the test compares against this
        // starting value instead of a fixed number.
        int pausesBefore = Config.interstitialAd_countPause;
        OpenPause();
        // Both RunUntil calls below measure from this moment, so 0.1 and 0.3 are times since
        // opening and do not add up to 0.4.
        double t0 = Rt.Time.TimeAsDouble;
        Assert.Equal(pausesBefore + 1, Config.interstitialAd_countPause);
        Assert.Equal(1, Played("sfx_popup"));
        Assert.True(Pause.lockGroup.ActiveSelf);
        Assert.False(Pause.popup.GameObject.ActiveSelf);
        Assert.False(Pause.btnClose!.GameObject.ActiveSelf);

        RunUntil(t0, 0.1);
        Assert.True(Pause.popup.GameObject.ActiveSelf);
        Assert.False(Pause.btnClose.GameObject.ActiveSelf);
        RunUntil(t0, 0.3);
        Assert.True(Pause.btnClose.GameObject.ActiveSelf);
        Assert.True(Host.WaitUntil(() => !Pause.lockGroup.ActiveSelf, 1));
    }

    [Theory]
    // rookie, button, closes counted
    [InlineData(false, "close", 1)]
    [InlineData(true, "close", 0)]
    [InlineData(false, "continue", 0)]
    [InlineData(true, "continue", 0)]
    public void Closing_resumes_play_and_only_the_close_button_of_a_returning_player_counts(bool rookie, string button, int counted)
    {
        // A stored 1 marks a returning player, despite the key's name; a newcomer is simply left
        // without the entry.
        if (!rookie) Store.SetInt(Config.KEY_IS_ROOKIE, 1);
        OpenPause();
        Host.Step(1);
        int handle = SceneHandle;

        Press(button == "close" ? Pause.btnClose : Pause.btnContinue);
        Assert.True(Host.WaitUntil(() => !Pause.IsOpen, 1));
        Assert.Equal(counted, CloseCount.Value);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        // An unchanged handle shows that play resumed in the same scene and was not reloaded.
        Assert.Equal(handle, SceneHandle);

        // The views it hid come back on the next pause.
        OpenPause();
        Assert.True(Host.WaitUntil(() => !Pause.lockGroup.ActiveSelf, 1));
        Assert.True(Pause.popup.IsVisible);
        Assert.True(Pause.btnClose!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_close_set_to_level_select_only_closes_the_popup()
    {
        OpenPause();
        Host.Step(1);
        int handle = SceneHandle;

        // Must be set before the panel hides, since hiding it is what carries the close through.
        // With this state the popup goes away but the game stays in PAUSE and no scene is loaded.
        Pause.stateClosePopup = PausePopup2.STATE_CLOSEPOPUP.LEVELSELECT;
        Pause.popup.HideView();
        Assert.True(Host.WaitUntil(() => !Pause.IsOpen, 1));
        Host.Frames(2);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.Equal(handle, SceneHandle);
    }

    [Theory]
    [InlineData("restart", "Play")]
    [InlineData("home", "Menu")]
    public void Restart_and_home_load_their_scene_at_once(string button, string scene)
    {
        OpenPause();
        Host.Step(1);
        int handle = SceneHandle;

        Press(button == "restart" ? Pause.btnRestart : Pause.btnHome);
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.NotEqual(handle, SceneHandle);
        Assert.Equal(scene, SceneName);
        // Comparing the two booleans checks both cases: restart must log the event and home must
        // not.
        Assert.Equal(button == "restart", Events.Contains("game_pause_restart"));
    }

    [Fact]
    public void Sound_and_music_toggles_persist_and_their_icons_follow()
    {
        var music = MusicManager.instance!;
        // Music has to be playing first, or finding it stopped after the toggle would prove
        // nothing.
        music.PlayMusicBG();
        OpenPause();
        Host.Step(1);
        Assert.Same(Pause.soundOn, Pause.iconSound!.Sprite);
        Assert.Same(Pause.musicOn, Pause.iconMusic!.Sprite);

        Press(Pause.btnSound);
        Assert.False(Config.isSound);
        // The fallback is 1, so reading 0 proves that the toggle wrote the setting; a missing
        // entry would fail here.
        Assert.Equal(0, Store.GetInt(Config.KEY_SOUND, 1));
        Assert.Same(Pause.soundOff, Pause.iconSound.Sprite);

        Press(Pause.btnMusic);
        Assert.False(Config.isMusic);
        Assert.Equal(0, Store.GetInt(Config.KEY_MUSIC, 1));
        Assert.False(music.audioMusic.IsPlaying);
        Assert.Same(Pause.musicOff, Pause.iconMusic.Sprite);

        Press(Pause.btnMusic);
        Assert.True(Config.isMusic);
        Assert.True(music.audioMusic.IsPlaying);
        Assert.Same(Pause.musicOn, Pause.iconMusic.Sprite);

        // A pause popup of a later level starts from the saved settings.
        Config.GetSound();
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        Host.Frames(2);
        OpenPause();
        // Pause reads the current instance, so this is the new scene's popup. Sound was pressed
        // once and stays off.
        Assert.Same(Pause.soundOff, Pause.iconSound!.Sprite);
    }
}
