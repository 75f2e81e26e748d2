using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// The pause popup: resume, restart the level, go home, and switch sound and music. Opened by
/// <see cref="GamePlayManager.TouchPause"/> once the game state is paused; every timed step waits in game time.
/// </summary>
public sealed class PausePopup2 : Component
{
    public enum STATE_CLOSEPOPUP
    {
        CONTINNUE = 0,
        RESTART = 1,
        HOME = 2,
        LEVELSELECT = 3,
    }

    public static PausePopup2? instance;

    public QKUIView popup = null!;
    public QKUIButton? btnMusic, btnSound, btnRate, btnHome, btnRestart, btnContinue, btnClose;
    public Image? iconSound, iconMusic;
    public Sprite? soundOn, soundOff, musicOn, musicOff;
    public GameObject lockGroup = null!;
    public STATE_CLOSEPOPUP stateClosePopup = STATE_CLOSEPOPUP.CONTINNUE;
    public int level = 1;

    private bool _wired;
    private Tween? _opening;
    private Action? _onEscape;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake() => instance = this;

    protected override void Start() => Wire();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Bound once; opening wires too, so a popup opened before its first frame still hears its buttons.
    private void Wire()
    {
        if (_wired) return;
        popup.ShowBehavior.onCallback_Completed.AddListener(PopupShow_Finished);
        PopupKit.BindOnce(ref _wired, popup, PopupHide_Finished,
            (btnHome, TouchHome), (btnRestart, TouchRestart), (btnClose, TouchClose), (btnContinue, TouchContinue),
            (btnSound, TouchSound), (btnMusic, TouchMusic), (btnRate, TouchRate));
        btnHome?.OnPointerClickCallBack_Start.AddListener(HomePressed);
        UpdateIcons();
    }

    // The press is certain to lead home once its animation ends; the home screen's pages decode meanwhile.
    private void HomePressed()
    {
        if (HomeScene(Runtime) == SceneFlow.MENU) GlobalController.PrepareHomePages();
    }

    public void UpdateIcons()
    {
        if (iconSound != null) iconSound.Sprite = Config.isSound ? soundOn : soundOff;
        if (iconMusic != null) iconMusic.Sprite = Config.isMusic ? musicOn : musicOff;
    }

    public void OpenPausePopup(int _level)
    {
        Config.interstitialAd_countPause += 1;
        level = _level;
        GameObject.SetActive(true);
        Wire();
        UpdateIcons();
        SoundManager.instance?.PlaySound_Popup();
        lockGroup.SetActive(true);

        popup.GameObject.SetActive(false);
        btnClose?.GameObject.SetActive(false);
        // Made on the first opening and played again on every later one.
        if (_opening?.Restart() != true)
        {
            _opening = Runtime.Tweens.Sequence()
                .AppendInterval(0.1f)
                .AppendCallback(() =>
                {
                    popup.GameObject.SetActive(true);
                    popup.ShowView();
                })
                .AppendInterval(0.2f)
                .AppendCallback(() =>
                {
                    if (btnClose == null) return;
                    btnClose.GameObject.SetActive(true);
                    CloseView?.ShowView();
                })
                .SetLink(this)
                .SetAutoKill(false);
        }
        // Esc leaves the pause as the continue button does, once the panel is up.
        EscapeStack.Of(Runtime).Push(this, _onEscape ??= () =>
        {
            if (!lockGroup.ActiveSelf) TouchContinue();
        });
    }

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

    public void TouchSound()
    {
        Config.SetSound(!Config.isSound);
        UpdateIcons();
    }

    public void TouchMusic()
    {
        Config.SetMusic(!Config.isMusic);
        if (Config.isMusic) MusicManager.instance?.PlayMusicBG();
        else MusicManager.instance?.StopMusicBG();
        UpdateIcons();
    }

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
