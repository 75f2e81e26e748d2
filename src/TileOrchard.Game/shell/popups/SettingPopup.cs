using TileOrchard.Engine;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The menu's settings: sound and music act and are saved at once; rate closes the panel and opens the
/// rating prompt once it has hidden; contact and follow open their pages in the browser.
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
    public Image icon_Sound = null!, icon_Music = null!;
    public Sprite? sprite_SoundOn, sprite_SoundOff, sprite_MusicOn, sprite_MusicOff;
    public STATE_CLOSEPOPUP stateClosePopup = STATE_CLOSEPOPUP.CLOSE;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, PopupHide_Finished,
        (btnClose, TouchClose), (btnSound, TouchSound), (btnMusic, TouchMusic), (btnRate, TouchRate),
        (btnContact, TouchContactus), (btnFollow, TouchFollowUS));

    public void OpenSettingPopup()
    {
        BeginOpening();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnClose);
        btnSound.GameObject.SetActive(true);
        btnMusic.GameObject.SetActive(true);
        btnRate.GameObject.SetActive(true);
        UpdateIcons();
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.01f, () => popup.ShowView())
        .InsertCallback(0.4f, () => btnClose.GetComponent<QKUIView>()!.ShowView());

    public void UpdateIcons() => SoundSwitches.ShowIcons(icon_Sound, icon_Music, sprite_SoundOn, sprite_SoundOff, sprite_MusicOn, sprite_MusicOff);

    public void TouchSound() { SoundSwitches.FlipSound(); UpdateIcons(); }

    public void TouchMusic() { SoundSwitches.FlipMusic(); UpdateIcons(); }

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

    public void TouchContactus() => AppLinks.Open(Runtime, AppLinks.For(Runtime).contactLink);

    public void TouchFollowUS() => AppLinks.Open(Runtime, AppLinks.For(Runtime).followLink);

    private void PopupHide_Finished()
    {
        if (stateClosePopup == STATE_CLOSEPOPUP.RATE) MenuManager.instance?.OpenRatePopup();
        GameObject.SetActive(false);
    }
}
