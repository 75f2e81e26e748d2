using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The menu's settings: sound and music act and are saved at once; rate closes the panel and opens the
/// rating prompt once it has hidden; the language moves on to the next one at once; reduce motion (saved the same way) stops particles and shakes while on; contact and follow open their pages in the browser; fullscreen and vsync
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

    /// <summary>The language: its label names the current one in its own words; a press moves on to the next.</summary>
    public QKUIButton? btnLanguage;

    public const string FULLSCREEN_KEY = "settings.fullscreen", WINDOWED_KEY = "settings.window", VSYNC_ON_KEY = "settings.vsync_on", VSYNC_OFF_KEY = "settings.vsync_off";
    public static string FULLSCREEN => Texts.Get(FULLSCREEN_KEY);
    public static string WINDOWED => Texts.Get(WINDOWED_KEY);
    public static string VSYNC_ON => Texts.Get(VSYNC_ON_KEY);
    public static string VSYNC_OFF => Texts.Get(VSYNC_OFF_KEY);
    public Image icon_Sound = null!, icon_Music = null!;
    public Sprite? sprite_SoundOn, sprite_SoundOff, sprite_MusicOn, sprite_MusicOff;
    public STATE_CLOSEPOPUP stateClosePopup = STATE_CLOSEPOPUP.CLOSE;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons()
    {
        Listen(popup, PopupHide_Finished,
            (btnClose, TouchClose), (btnSound, TouchSound), (btnMusic, TouchMusic), (btnRate, TouchRate), (btnMotion, TouchReduceMotion),
            (btnContact, TouchContactus), (btnFollow, TouchFollowUS), (btnFullScreen, TouchFullScreen), (btnVSync, TouchVSync), (btnLanguage, TouchLanguage));
        // The language may change from elsewhere while the popup is open (the automation's lang).
        Texts.Listen(this, UpdateDisplayLabels);
    }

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
        // Found once: every opening says them again.
        _labels ??= (Label(btnFullScreen), Label(btnVSync), Label(btnLanguage));
        var (fullScreen, vsync, language) = _labels.Value;
        fullScreen?.Say(Runtime.Screen.FullScreen ? FULLSCREEN_KEY : WINDOWED_KEY);
        vsync?.Say(Runtime.Screen.VSync ? VSYNC_ON_KEY : VSYNC_OFF_KEY);
        language?.Show(Texts.NativeName(Texts.Language));
        // Green while on, grey while off.
        if (btnVSync?.GetComponent<Image>() is { } face) face.Sprite = GameSprites.UISpriteOrNull(Runtime.Screen.VSync ? "button_green" : "button_grey");
    }

    private (Text? FullScreen, Text? VSync, Text? Language)? _labels;

    private static Text? Label(QKUIButton? button) => button?.Transform.Find("Label")?.GameObject.GetComponent<Text>();

    /// <summary>The next language of the game's list, at once and saved.</summary>
    public void TouchLanguage()
    {
        int at = 0;
        for (int i = 0; i < Texts.Codes.Count; i++) if (Texts.Codes[i] == Texts.Language) at = i;
        Texts.SetLanguage(Runtime, Texts.Codes[(at + 1) % Texts.Codes.Count]);
        UpdateDisplayLabels();
    }

    public void TouchClose() => Close(STATE_CLOSEPOPUP.CLOSE);

    public void TouchRate() => Close(STATE_CLOSEPOPUP.RATE);

    private void Close(STATE_CLOSEPOPUP state)
    {
        // Must be set before HideView, because the hide-finished handler reads it to decide
        // whether the rating prompt follows.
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
