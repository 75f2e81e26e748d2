using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The menu's settings: sound and music act and are saved at once; rate closes the panel and opens the
/// rating prompt once it has hidden; reduce motion (saved the same way) stops particles and shakes while on; contact and follow open their pages in the browser; fullscreen and vsync
/// switch the window at once and are kept for the next run (<see cref="DisplaySettings"/>).
/// </summary>
public sealed class SettingPopup : GamePopup<SettingPopup>
{
    public enum STATE_CLOSEPOPUP
    {
        CLOSE = 0,
        RATE = 1,
    }

    public QKUIView popup = null!;
    public QKUIButton btnClose = null!, btnRate = null!, btnSound = null!, btnMusic = null!;
    public QKUIButton? btnContact, btnFollow;
    public QKUIButton? btnMotion;
    public Image? icon_Motion, tick_Motion;
    /// <summary>The window's settings: fullscreen or a window, and vsync; each label says what is on now.</summary>
    public QKUIButton? btnFullScreen, btnVSync;

    public const string FULLSCREEN = "Full screen", WINDOWED = "Window", VSYNC_ON = "VSync on", VSYNC_OFF = "VSync off";
    public Image icon_Sound = null!, icon_Music = null!;
    public Sprite? sprite_SoundOn, sprite_SoundOff, sprite_MusicOn, sprite_MusicOff;
    public STATE_CLOSEPOPUP stateClosePopup = STATE_CLOSEPOPUP.CLOSE;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, PopupHide_Finished,
        (btnClose, TouchClose), (btnSound, TouchSound), (btnMusic, TouchMusic), (btnRate, TouchRate), (btnMotion, TouchReduceMotion),
        (btnContact, TouchContactus), (btnFollow, TouchFollowUS), (btnFullScreen, TouchFullScreen), (btnVSync, TouchVSync));

    public void OpenSettingPopup()
    {
        BeginOpening();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnClose);
        btnSound.GameObject.SetActive(true);
        btnMusic.GameObject.SetActive(true);
        btnRate.GameObject.SetActive(true);
        UpdateIcons();
        UpdateDisplayLabels();
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.01f, () => popup.ShowView())
        .InsertCallback(0.4f, () => btnClose.GetComponent<QKUIView>()!.ShowView());

    public void UpdateIcons()
    {
        SoundSwitches.ShowIcons(icon_Sound, icon_Music, sprite_SoundOn, sprite_SoundOff, sprite_MusicOn, sprite_MusicOff);
        SoundSwitches.ShowMotionIcon(icon_Motion, tick_Motion);
    }

    public void TouchSound() { SoundSwitches.FlipSound(); UpdateIcons(); }

    public void TouchMusic() { SoundSwitches.FlipMusic(); UpdateIcons(); }

    public void TouchReduceMotion() { SoundSwitches.FlipReduceMotion(Runtime); UpdateIcons(); }

    public void TouchFullScreen()
    {
        DisplaySettings.SetFullScreen(Runtime, !Runtime.Screen.FullScreen);
        UpdateDisplayLabels();
    }

    public void TouchVSync()
    {
        DisplaySettings.SetVSync(Runtime, !Runtime.Screen.VSync);
        UpdateDisplayLabels();
    }

    /// <summary>The display buttons' labels as the screen is now (F11 may have changed it since).</summary>
    public void UpdateDisplayLabels()
    {
        SetLabel(btnFullScreen, Runtime.Screen.FullScreen ? FULLSCREEN : WINDOWED);
        SetLabel(btnVSync, Runtime.Screen.VSync ? VSYNC_ON : VSYNC_OFF);
        // Green while on, grey while off.
        if (btnVSync?.GetComponent<Image>() is { } face) face.Sprite = GameSprites.UISpriteOrNull(Runtime.Screen.VSync ? "button_green" : "button_grey");
    }

    private static void SetLabel(QKUIButton? button, string text)
    {
        if (button?.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label) label.Value = text;
    }

    public void TouchClose() => Close(STATE_CLOSEPOPUP.CLOSE);

    public void TouchRate() => Close(STATE_CLOSEPOPUP.RATE);

    private void Close(STATE_CLOSEPOPUP state)
    {
        stateClosePopup = state;
        lockGroup.SetActive(true);
        popup.HideView();
        // The close button goes with the panel.
        if (btnClose.GameObject.ActiveSelf) btnClose.GetComponent<QKUIView>()?.HideView();
    }

    public void TouchContactus() => AppLinks.Open(Runtime, AppLinks.Of(Runtime).contactLink);

    public void TouchFollowUS() => AppLinks.Open(Runtime, AppLinks.Of(Runtime).followLink);

    private void PopupHide_Finished()
    {
        if (stateClosePopup == STATE_CLOSEPOPUP.RATE) MenuManager.instance?.OpenRatePopup();
        GameObject.SetActive(false);
    }
}
