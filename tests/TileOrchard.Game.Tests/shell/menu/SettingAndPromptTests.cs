/*
 * Checks the settings popup, the rating and consent prompts, and what they save, open or switch.
 * Most tests open the settings with OpenSettings, press a button, then compare the saved value,
 * the live state and the icon, since a switch has to change them together. Pages opened in the
 * browser are only recorded, so a test can read which links were asked for and in what order. The
 * rating prompt is reached from the settings, from the menu and from the play screen.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Tests.Shell.Menu;

[Collection(StaticGameState.Name)]
public sealed class SettingAndPromptTests : MenuTest
{
    private void OpenSettings()
    {
        EnterMenu();
        RunUntil(0.8);
        Press(M.btnSetting);
        // The close button and the panel are both waited for, and the half second after that lets
        // the opening come to rest before a test taps in it.
        Assert.True(Host.WaitUntil(() => Setting.btnClose.GameObject.ActiveSelf && Setting.popup.IsVisible, 1));
        Host.Step(0.5);
    }

    [Fact]
    public void Sound_and_music_act_at_once_are_saved_and_the_icons_follow()
    {
        var music = MusicManager.instance!;
        // Music has to be playing first, or its stop further down would prove nothing.
        music.PlayMusicBG();
        OpenSettings();
        Assert.Same(Setting.sprite_SoundOn, Setting.icon_Sound.Sprite);

        Press(Setting.btnSound);
        // The fallback is the opposite of the expected value: if nothing had been saved, this
        // would read 1 and fail. The other checks of saved switches work the same way.
        Assert.Equal(0, Store.GetInt(Config.KEY_SOUND, 1));
        Assert.Same(Setting.sprite_SoundOff, Setting.icon_Sound.Sprite);
        int before = Host.Sounds.Count;
        SoundManager.instance!.PlaySound_Popup();
        Assert.Equal(before, Host.Sounds.Count); // the very next effect is silent

        Press(Setting.btnMusic);
        Assert.False(music.audioMusic.IsPlaying);
        Assert.Equal(0, Store.GetInt(Config.KEY_MUSIC, 1));
        Assert.Same(Setting.sprite_MusicOff, Setting.icon_Music.Sprite);
        Press(Setting.btnMusic);
        Assert.True(music.audioMusic.IsPlaying);
        Press(Setting.btnSound);
        Assert.True(Config.isSound);
        Assert.Same(Setting.sprite_SoundOn, Setting.icon_Sound.Sprite);
    }

    [Fact]
    public void Reduce_motion_is_off_at_first_and_its_switch_saves_it_and_stills_the_effects_at_once()
    {
        OpenSettings();
        Assert.False(Config.isReduceMotion);
        Assert.False(Rt.Effects.ReduceMotion);
        Assert.False(Setting.tick_Motion!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, Setting.icon_Motion!.Color);

        Press(Setting.btnMotion!);
        Assert.Equal(1, Store.GetInt(Config.KEY_REDUCE_MOTION, 0));
        Assert.True(Rt.Effects.ReduceMotion);
        // Switching it on must leave no particle alive, not just keep new ones from starting.
        Assert.Equal(0, Rt.Effects.ParticlesAlive);
        Assert.True(Setting.tick_Motion.GameObject.ActiveSelf);
        Assert.NotEqual(Color.White, Setting.icon_Motion.Color);

        // What a new run reads at start.
        Config.isReduceMotion = false;
        // With both live copies cleared, only the saved 1 can bring the setting back.
        // GetReduceMotion reads it into Config and ApplyMotion hands it to the effects, so they
        // run in that order.
        Rt.Effects.ReduceMotion = false;
        Config.GetReduceMotion();
        SoundSwitches.ApplyMotion(Rt);
        Assert.True(Rt.Effects.ReduceMotion);

        Press(Setting.btnMotion!);
        Assert.Equal(0, Store.GetInt(Config.KEY_REDUCE_MOTION, 1));
        Assert.False(Rt.Effects.ReduceMotion);
        Assert.False(Setting.tick_Motion.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rate_opens_the_rating_prompt_only_once_the_panel_has_hidden()
    {
        OpenSettings();
        Press(Setting.btnRate);
        Assert.True(Setting.popup.IsHiding || !Setting.IsOpen);
        // Goes one frame at a time so that a prompt opening early is caught on the very frame it
        // happens. The loop ends as soon as the settings are closed, and the prompt must be open
        // by then.
        while (Setting.IsOpen)
        {
            Assert.False(Rate.IsOpen, "the rating prompt opened while the settings panel was still hiding");
            Host.Frame();
        }
        Assert.True(Rate.IsOpen);
        Assert.Equal(SettingPopup.STATE_CLOSEPOPUP.RATE, Setting.stateClosePopup);

        // Closing the settings the plain way opens nothing.
        Rate.PopupHideView_Finished();
        // The settings were last closed by way of the rate button. This second round shows that
        // the choice does not carry over to a plain close.
        Press(M.btnSetting);
        Host.Step(0.6);
        Press(Setting.btnClose);
        Assert.True(Host.WaitUntil(() => !Setting.IsOpen, 1));
        Host.Step(0.5);
        Assert.False(Rate.IsOpen);
    }

    [Fact]
    public void Contact_and_follow_open_their_pages_from_the_links_table()
    {
        OpenSettings();
        Press(Setting.btnContact);
        Press(Setting.btnFollow);
        var links = AppLinks.Of(Rt);
        // The order counts: contact was pressed first, then follow.
        Assert.Equal(new[] { links.contactLink, links.followLink }, Browser.Opened);
        Assert.StartsWith("https://", links.followLink);
        Assert.Empty(NotificationPopup.instance!.Toasts);
    }

    [Fact]
    public void A_page_the_browser_opener_refuses_says_so_in_a_toast()
    {
        OpenSettings();
        // Changed after the popup has opened and still used, so the link is read when the button
        // is pressed.
        AppLinks.Of(Rt).contactLink = "mailto:someone@tileorchard.example";
        Press(Setting.btnContact);
        Assert.Empty(Browser.Opened);
        Assert.Equal([AppLinks.NOT_OPENED], NotificationPopup.instance!.Toasts.Select(t => t.Content));
    }

    [Theory]
    [InlineData("close", false)]
    [InlineData("like", true)]
    public void The_rating_prompt_stores_the_rating_only_from_its_positive_button(string button, bool rated)
    {
        EnterMenu();
        M.OpenRatePopup();
        Host.Step(0.3);
        // Checked at 0.3 s. The next step takes it to 0.7 s, when the buttons can be pressed.
        Assert.False(Rate.btnClose.GameObject.ActiveSelf); // no close before 0.4 s
        Host.Step(0.4);
        Press(button == "close" ? Rate.btnClose : Rate.btnLike);

        if (rated) Assert.False(Rate.IsOpen); // gone at once, without its hide animation
        // The close button plays the hide animation first, so that case needs the wait; the
        // positive button has already passed.
        Assert.True(Host.WaitUntil(() => !Rate.IsOpen, 1));
        // The fallback is 0, so the close case accepts a key that was never written.
        Assert.Equal(rated ? 1 : 0, Store.GetInt(Config.KEY_RATE, 0));
        Assert.Equal(rated ? new[] { Rate.rateLinkAndorid } : Array.Empty<string>(), Browser.Opened);

        // It opens again whenever asked.
        M.OpenRatePopup();
        Host.Step(0.6);
        Assert.True(Rate.IsOpen && Rate.btnLike.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_consent_prompt_records_the_same_flag_and_closes()
    {
        EnterMenu();
        var gdpr = Rt.Find(MenuPopups.CANVAS + "/GDPRPopup")!.GetComponent<GDPRPopup>()!;
        gdpr.OpenRatePopup();
        Host.Step(0.7);
        Press(gdpr.btnLike);
        Assert.False(gdpr.IsOpen);
        Assert.Equal(1, Store.GetInt(Config.KEY_RATE, 0));
        // It shares the saved key with the rating prompt, but unlike that one it opens no page.
        Assert.Empty(Browser.Opened);
    }

    [Fact]
    public void The_play_screen_opens_its_rating_prompt_half_a_second_after_being_asked()
    {
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        Host.Frames(2);
        var gpm = GamePlayManager.instance!;
        gpm.OpenRatePopup();
        // The two steps stand on either side of the half second: still closed at 0.45 s, open at
        // 0.55 s.
        Host.Step(0.45);
        Assert.False(gpm.ratePopup!.IsOpen);
        Host.Step(0.1);
        Assert.True(gpm.ratePopup.IsOpen);
    }
}
