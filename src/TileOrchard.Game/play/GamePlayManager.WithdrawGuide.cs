using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Play;

/// <summary>
/// The cash-out guide: once the cash-reward layer is switched on, it goes before the tutorials. It puts away
/// whatever tutorial is on screen (unfinished), holds play and points at the gold counter; the first tap on
/// it opens the first-coins cash-out page, and after the incentive popup that may follow, the tutorials pick
/// up where they were (level 1 by building its board again). It is passed once, ever.
/// </summary>
public sealed partial class GamePlayManager
{
    public GameObject? WithdrawGuide;
    public QKUIButton? GoldNodeGuideBtn, GoldGuideAddBtn;
    public Text? GoldText;
    /// <summary>The guide's hint, whose words follow the gold balance.</summary>
    public Text? GuideHintText;

    private bool _switchWatched;

    private static bool WithdrawGuideDue => AttachPlayController.WithdrawGuideDue;

    private void AddWithdrawGuideHandlers()
    {
        GoldNodeGuideBtn?.OnPointerClickCallBack_Completed.AddListener(OnWithdrawGuideClick);
        GoldGuideAddBtn?.OnPointerClickCallBack_Completed.AddListener(OnWithdrawGuideClick);
    }

    /// <summary>The guide's own gold counter counts up from nothing to every balance the service reports,
    /// and its hint says what the gold on it can do.</summary>
    private void StartWithdrawGuideGold()
    {
        if (GoldText == null) return;
        var text = GoldText;
        var hint = GuideHintText;
        Gold.Subscribe(v =>
        {
            SetTextByTween(text, 0, v);
            hint?.Say(WithdrawGuideView.HintKeyFor(v));
        }).AddTo(this);
    }

    /// <summary>From the start of play, the switch coming on brings the guide (while it has not been passed).</summary>
    private void WatchWithdrawSwitch()
    {
        if (_switchWatched) return;
        _switchWatched = true;
        QzSwitch.Subscribe(OnWithdrawSwitch).AddTo(this);
    }

    private void OnWithdrawSwitch(bool on)
    {
        // Once passed, the guide is done for good: a switch that goes off and on again later must not put
        // the tutorials away a second time or bring back a guide whose tap no longer lets play go on.
        if (!on || IsWithdrawGuidePassed()) return;
        HideTutsByWithdraw();
        if (GameState.Value == GAME_STATE.PLAYING) ShowWithdrawGuide();
    }

    public void ShowWithdrawGuide()
    {
        GameState.Value = GAME_STATE.PAUSE;
        if (WithdrawGuide is { IsDestroyed: false } panel)
        {
            TutorialOverlays.Show(panel);
            var gold = AttachPlayController.Instance?.GoldNodeBtn;
            if (gold != null) handGuild = HandGuide.PlaceOnUi(this, handGuild, HandGuide.HAND_GUIDE, gold.RectTransform, WithdrawGuideView.HAND_OFFSET);
        }
        AndroidInvoker.Instance.UploadLog(GameEventEnum.WITHDRAW_GUIDE_SHOW);
    }

    public void HideWithdrawGuide()
    {
        TutorialOverlays.Hide(WithdrawGuide);
        HideTut_HandGuide();
    }

    public void OnWithdrawGuideClick()
    {
        var sdk = AndroidInvoker.Instance;
        sdk.UploadLog(GameEventEnum.WITHDRAW_GUIDE_CLICK);
        sdk.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.FIRST_COINS);
        if (IsWithdrawGuidePassed()) return;
        HideWithdrawGuide();
        WithdrawGuidePassed();
        if (AttachPlayController.Instance is { } layer) layer.OpenInspirePopup(AfterWithdrawGuide);
        else AfterWithdrawGuide();
    }

    /// <summary>The guide is passed: the tutorial it put aside comes back, and play goes on.</summary>
    private void AfterWithdrawGuide()
    {
        if (IsDestroyed) return;
        if (CheckTutorial_1())
        {
            // Level 1's tutorial lives in how its board is built: build it again.
            Runtime.Scenes.LoadSceneAsync(SceneFlow.PLAY);
            return;
        }
        // With no incentive popup to close, nothing else lets play go on from the guide's pause.
        if (GameState.Value == GAME_STATE.PAUSE) SetUnPause();
        if (CheckTutorial_2()) ShowTut2();
        else if (CheckTutorial_3()) ShowTut3();
        else if (CheckTutorial_4()) ShowTut4();
    }
}
