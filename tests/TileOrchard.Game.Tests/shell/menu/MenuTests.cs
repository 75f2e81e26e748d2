/*
 * Checks the menu's own controls, and the ways between the menu and the play screen. Values in
 * Config and GameData are mostly set before EnterMenu, so that the menu is built with them.
 * EnterMenu also starts the clock that RunUntil measures against, so the times in the timetable
 * test count from the menu's first frame. The pause tests skip the menu and load the play scene
 * directly, then wait for the PLAYING state before they pause.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>
/// These tests write static game state, and xUnit runs the classes of one collection one after
/// another, so they cannot disturb each other.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class MenuTests : MenuTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_come_in_on_the_timetable_and_bought_remove_ads_never_shows(bool removeAdBought)
    {
        // Set before the menu is entered, so the menu never sees the flag off.
        if (removeAdBought) Config.SetRemoveAd();
        EnterMenu();
        bool On(QKUIButton b) => b.GameObject.ActiveSelf;

        Host.Frame();
        Assert.False(M.lockGroup.ActiveSelf);
        Assert.False(On(M.btnSetting) || On(M.btnPlay) || On(M.btnLevel) || M.logo.GameObject.ActiveSelf || M.coinGroup.GameObject.ActiveSelf);

        // Each step is checked one frame after its time.
        RunUntil(0.12);
        Assert.True(On(M.btnSetting) && M.coinGroup.GameObject.ActiveSelf);
        Assert.Equal(1, Played("showView"));
        // Checking what is still missing pins the step from both sides: the shop button comes in
        // after 0.12 s and by 0.32 s.
        Assert.False(On(M.btnShop));
        RunUntil(0.32);
        Assert.True(On(M.btnShop) && On(M.btnChest) && On(M.btnSpin));
        Assert.False(M.logo.GameObject.ActiveSelf);
        RunUntil(0.47);
        Assert.True(M.logo.GameObject.ActiveSelf);
        RunUntil(0.52);
        Assert.True(On(M.btnLevel));

        // Just before 0.75 s the play button is not there to be tapped: a tap where it will be starts nothing.
        RunUntil(0.7);
        Assert.False(On(M.btnPlay));
        // A raw tap, because Press fails on a button that is not active.
        Host.TapScreen(M.btnPlay.GetComponent<RectTransform>()!.ScreenCenter);
        // This takes the clock to about 1.3 s, well past the play button's time, so a tap that was
        // kept and acted on late would show as well.
        Host.Step(0.6);
        Assert.True(On(M.btnPlay));
        Assert.False(M.IsLeaving);

        RunUntil(2);
        Assert.Equal(!removeAdBought, On(M.btnRemoveAd));
        // Party and starter-pack buttons are never brought in by the timetable.
        Assert.False(On(M.btnParty) || On(M.btnGift));
        // EnterMenu clears this list after its own load, so any entry would be a scene that the
        // tap started.
        Assert.Empty(ScenesEntered);
    }

    [Fact]
    public void Two_quick_taps_on_play_load_play_once()
    {
        EnterMenu();
        RunUntil(1.5);
        var centre = M.btnPlay.GetComponent<RectTransform>()!.ScreenCenter;
        Host.TapScreen(centre);
        // The second tap follows three frames after the first. Press would not do here, as it
        // waits out the click animation between taps.
        Host.Frames(3);
        Host.TapScreen(centre);
        // The menu may already be gone when this is asked, so a null instance counts as leaving
        // too.
        Assert.True(Host.WaitUntil(() => M is null || M.IsLeaving, 1));
        M?.TouchPlay(); // a second call from code is refused too
        Assert.True(Host.WaitUntil(() => Rt.Scenes.ActiveScene.Name == SceneFlow.PLAY, 3));
        Host.Step(1);
        Assert.Equal(new[] { SceneFlow.PLAY }, ScenesEntered);
        Assert.Equal(1, Played("hideView"));
    }

    [Fact]
    public void The_level_text_shows_the_current_level_not_a_level_picked_in_the_list()
    {
        // The two levels differ, so the text shows which of them was read.
        GameData.SetCurrLevel(7);
        Config.currSelectLevel = 3;
        EnterMenu();
        Host.Frame();
        Assert.Equal("Level: 7", M.txtLevel.Value);
    }

    [Fact]
    public void Party_taps_switch_hack_mode_on_at_the_set_count()
    {
        Config.isHackMode = false;
        EnterMenu();
        // Runs one tap short of the count: with a count of 5, i goes from 1 to 4. The mode must
        // still be off then, and the single tap after it must switch it on.
        for (int i = 1; i < MenuManager.HACK_TAPS; i++) M.TouchParty();
        Assert.False(Config.isHackMode);
        M.TouchParty();
        Assert.True(Config.isHackMode);
    }

    [Fact]
    public void The_coin_counter_follows_every_change_and_its_add_button_opens_the_shop()
    {
        Config.SetCoin(120);
        EnterMenu();
        RunUntil(0.8);
        var txt = M.coinGroup.txtCoin;
        Assert.Equal("120", txt.Value);

        Config.SetCoin(150);
        Host.Step(0.1);
        Assert.Equal("150", txt.Value);
        // A tenth of a second in, the punch is under way and the scale is off 1.
        Assert.NotEqual(1f, txt.Transform.LocalScale.X);
        Config.SetCoin(175); // within the punch: the scale starts again from 1 and the text is the latest
        Assert.Equal(1f, txt.Transform.LocalScale.X);
        Assert.Equal("175", txt.Value);
        Host.Step(1);
        // The punch ends on an animated value, so it is compared to three decimals and not
        // exactly.
        Assert.Equal(1f, txt.Transform.LocalScale.X, 3);

        Press(M.coinGroup.btnAddCoin);
        Assert.True(M.shopPopup!.IsOpen);
    }

    [Fact]
    public void Esc_on_the_play_screen_opens_the_pause_popup_and_closes_it_again()
    {
        Config.SetTut_1_Finished(); // level 1's tutorial veil would cover the pause button
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING, 10));
        var pause = PausePopup2.instance!;

        Rt.Input.FeedKey(Key.Escape);
        Host.Frames(2);
        Assert.True(pause.IsOpen);
        Assert.Equal(GameData.GAME_STATE.PAUSE, GameData.GameState.Value);
        // While the panel is still coming in its lock group is on, and Esc waits like a tap would.
        Rt.Input.FeedKey(Key.Escape);
        Host.Frames(2);
        Assert.True(pause.IsOpen && pause.popup.GameObject.ActiveSelf == false || pause.lockGroup.ActiveSelf);

        // A key fed while the lock group is on closes nothing, so the test waits for it to go off
        // before feeding Esc again.
        Assert.True(Host.WaitUntil(() => !pause.lockGroup.ActiveSelf, 1));
        Rt.Input.FeedKey(Key.Escape);
        Assert.True(Host.WaitUntil(() => !pause.IsOpen, 1));
        Assert.Equal(GameData.GAME_STATE.PLAYING, GameData.GameState.Value);
        Assert.Equal(SceneFlow.PLAY, Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Home_on_the_pause_popup_leads_to_the_menu()
    {
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING, 10));
        // Pauses by a direct call, then gives the panel a second to come in, since Press needs the
        // home button on screen.
        GamePlayManager.instance!.TouchPause();
        Host.Step(1);
        Press(PausePopup2.instance!.btnHome);
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.Equal(SceneFlow.MENU, Rt.Scenes.ActiveScene.Name);
        Assert.NotNull(MenuManager.instance);
    }
}
