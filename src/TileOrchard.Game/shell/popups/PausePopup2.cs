using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The pause popup: resume, restart the level, go home, and switch sound and music. Opened by
/// <see cref="GamePlayManager.TouchPause"/> once the game state is paused; every timed step waits in game time.
/// </summary>
public sealed class PausePopup2 : GamePopup<PausePopup2>
{
    public enum STATE_CLOSEPOPUP
    {
        CONTINNUE = 0,
        RESTART = 1,
        HOME = 2,
        LEVELSELECT = 3,
    }

    public QKUIView popup = null!;
    public QKUIButton? btnMusic, btnSound, btnRate, btnHome, btnRestart, btnContinue, btnClose;
    public Image? iconSound, iconMusic;
    public Sprite? soundOn, soundOff, musicOn, musicOff;
    public STATE_CLOSEPOPUP stateClosePopup = STATE_CLOSEPOPUP.CONTINNUE;
    public int level = 1;

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc leaves the pause as the continue button does, once the panel is up.</summary>
    protected override QKUIButton? EscapeButton => btnContinue;
    protected override bool OpensLocked => true;

    protected override void BindButtons()
    {
        Listen(popup.ShowBehavior.onCallback_Completed, PopupShow_Finished);
        Listen(btnHome, TouchHome);
        Listen(btnRestart, TouchRestart);
        Listen(btnClose, TouchClose);
        Listen(btnContinue, TouchContinue);
        Listen(btnSound, TouchSound);
        Listen(btnMusic, TouchMusic);
        Listen(btnRate, TouchRate);
        Listen(popup.HideBehavior.onCallback_Completed, PopupHide_Finished);
        if (btnHome != null) Listen(btnHome.OnPointerClickCallBack_Start, HomePressed);
        UpdateIcons();
    }

    // The press is certain to lead home once its animation ends; the home screen's pages decode meanwhile.
    private void HomePressed()
    {
        if (HomeScene(Runtime) == SceneFlow.MENU) GameSprites.PrepareHomePages();
    }

    public void UpdateIcons() => SoundSwitches.ShowIcons(iconSound, iconMusic, soundOn, soundOff, musicOn, musicOff);

    public void OpenPausePopup(int _level)
    {
        Config.interstitialAd_countPause += 1;
        level = _level;
        BeginOpening();
        UpdateIcons();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnClose);
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .AppendInterval(0.1f)
        .AppendCallback(() => PopupKit.Show(popup.GameObject))
        .AppendInterval(0.2f)
        .AppendCallback(() =>
        {
            if (btnClose == null) return;
            btnClose.GameObject.SetActive(true);
            CloseView?.ShowView();
        });

    private QKUIView? CloseView => btnClose?.GetComponent<QKUIView>();

    private void PopupShow_Finished() => lockGroup.SetActive(false);

    private void Close(STATE_CLOSEPOPUP state)
    {
        stateClosePopup = state;
        lockGroup.SetActive(true);
        popup.HideView();
        // The close button leaves with the panel rather than floating over the board for a moment.
        if (btnClose != null && btnClose.GameObject.ActiveSelf) CloseView?.HideView();
    }

    public void TouchContinue() => Close(STATE_CLOSEPOPUP.CONTINNUE);

    public void TouchClose()
    {
        // Newcomers' closes do not count towards the interstitial pacing.
        if (!GameData.GetIsRookie()) GameData.CloseCount.Value += 1;
        Close(STATE_CLOSEPOPUP.CONTINNUE);
    }

    public void TouchRestart()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PAUSE_RESTART);
        stateClosePopup = STATE_CLOSEPOPUP.RESTART;
        lockGroup.SetActive(true);
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(SceneFlow.PLAY);
    }

    public void TouchHome()
    {
        stateClosePopup = STATE_CLOSEPOPUP.HOME;
        lockGroup.SetActive(true);
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(HomeScene(Runtime));
    }

    /// <summary>"Menu"; a runtime without the menu scene (a bare play-scene test) gets a fresh play screen.</summary>
    public static string HomeScene(EngineRuntime rt) => rt.Scenes.IsRegistered(SceneFlow.MENU) ? SceneFlow.MENU : SceneFlow.PLAY;

    public void TouchSound() { SoundSwitches.FlipSound(); UpdateIcons(); }

    public void TouchMusic() { SoundSwitches.FlipMusic(); UpdateIcons(); }

    public void TouchRate() { }

    private void PopupHide_Finished()
    {
        switch (stateClosePopup)
        {
            case STATE_CLOSEPOPUP.HOME:
                Runtime.Scenes.LoadScene(HomeScene(Runtime));
                break;
            case STATE_CLOSEPOPUP.RESTART:
                Runtime.Scenes.LoadScene(SceneFlow.PLAY);
                break;
            case STATE_CLOSEPOPUP.CONTINNUE:
                Runtime.Time.TimeScale = 1f;
                GamePlayManager.instance?.SetUnPause();
                // The switch may have come on while the game was paused: the guide comes now.
                if (AttachPlayController.WithdrawGuideDue) GamePlayManager.instance?.ShowWithdrawGuide();
                break;
        }
        GameObject.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }
}
