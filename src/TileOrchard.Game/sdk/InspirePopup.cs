using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The incentive popup of the cash-reward layer, in six variants: gold or cash for a video, a gift, the
/// balloon's chest for a video, the first-coins offer and the first-withdraw prompt. It pauses play while open,
/// sends its variant's events and hands the opener's close action back when the player leaves it. It grants
/// nothing itself: whatever a video earns, the service credits and reports.
/// </summary>
public sealed class InspirePopup : GamePopup<InspirePopup>
{
    public static InspirePopup? Instance => instance;

    public QKUIButton btnClose = null!;
    public GameObject popup = null!;
    public GameObject FirstCoinsRoot = null!;
    public Text CoinsNumberText = null!;
    public QKUIButton FirstCoinsBtn = null!;
    public GameObject FirstWithdrawRoot = null!;
    public QKUIButton FirstWithdrawBtn = null!;
    public QKUIButton LaterBtn = null!;
    public GameObject ChestRoot = null!;
    public GameObject ChestIcon = null!;
    public QKUIButton ChestBtn = null!;
    public GameObject GiftRoot = null!;
    public QKUIButton GiftBtn = null!;
    public GameObject RewardRoot = null!;
    public Image RewardIcon = null!;
    public QKUIButton RewardBtn = null!;
    /// <summary>The title on the panel's ribbon, worded per variant.</summary>
    public Text? titleText;

    public INSPIRE_POPUP_TYPE popupType;
    public Action? onClose;

    // One popup at a time: an open that arrives while one shows waits its turn, so no opener's close action is lost.
    private readonly Queue<(INSPIRE_POPUP_TYPE Type, Action? OnClose)> waiting = new();
    private bool leaving;
    private QKUIButton[]? buttons;

    public int WaitingCount => waiting.Count;

    protected override GameObject Panel => popup;
    protected override QKUIButton EscapeButton => btnClose;
    protected override bool OpensLocked => true;

    protected override void BindButtons()
    {
        Listen((btnClose, TouchClose), (FirstCoinsBtn, OnFirstCoinsBtnClick), (FirstWithdrawBtn, OnFirstWithdrawBtnClick),
            (LaterBtn, OnLaterBtnClick), (ChestBtn, OnChestBtnClick), (GiftBtn, OnGiftBtnClick), (RewardBtn, OnRewardBtnClick));
        if (popup.GetComponent<QKUIView>() is { } view) Listen(view.HideBehavior.onCallback_Completed, HidePopup_Finished);
    }

    /// <summary>Opens the popup; <paramref name="onClose"/> runs once, when the player leaves it by any button.</summary>
    public void OpenInspirePopup(INSPIRE_POPUP_TYPE type, Action? onClose)
    {
        if (IsOpen)
        {
            waiting.Enqueue((type, onClose));
            return;
        }
        Bind();
        GamePlayManager.instance?.HideTut_HandGuide();
        GameState.Value = GAME_STATE.PAUSE;
        popupType = type;
        this.onClose = onClose;
        leaving = false;
        ShowRewardItem();
        GameObject.SetActive(true);
        InitViews();
    }

    private void ShowRewardItem()
    {
        var type = popupType;
        bool reward = type is INSPIRE_POPUP_TYPE.GOLD or INSPIRE_POPUP_TYPE.CASH;
        RewardRoot.SetActive(reward);
        GiftRoot.SetActive(type == INSPIRE_POPUP_TYPE.GIFT);
        ChestRoot.SetActive(type == INSPIRE_POPUP_TYPE.BALLOON);
        FirstCoinsRoot.SetActive(type == INSPIRE_POPUP_TYPE.FIRST_COINS);
        FirstWithdrawRoot.SetActive(!reward && type is not (INSPIRE_POPUP_TYPE.GIFT or INSPIRE_POPUP_TYPE.BALLOON or INSPIRE_POPUP_TYPE.FIRST_COINS));

        titleText?.Say(Title(type));
        var sdk = AndroidInvoker.Instance;
        switch (type)
        {
            case INSPIRE_POPUP_TYPE.GOLD:
                RewardIcon.Sprite = GameSprites.UISpriteOrNull("gold");
                sdk.UploadLog(GameEventEnum.GOLD_POP_SHOW);
                if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_POP);
                break;
            case INSPIRE_POPUP_TYPE.CASH:
                RewardIcon.Sprite = GameSprites.UISpriteOrNull("cash");
                sdk.UploadLog(GameEventEnum.CASH_POP_SHOW);
                if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_POP);
                break;
            case INSPIRE_POPUP_TYPE.GIFT:
                sdk.UploadLog(GameEventEnum.SPECIAL_POP_SHOW);
                break;
            case INSPIRE_POPUP_TYPE.BALLOON:
                sdk.UploadLog(GameEventEnum.FLOW_GIFT_POP_SHOW);
                if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_POP);
                break;
            case INSPIRE_POPUP_TYPE.FIRST_COINS:
                string gold = FirstGold.Value.ToString(CultureInfo.InvariantCulture);
                CoinsNumberText.Value = gold;
                sdk.UploadLog(GameEventEnum.FIRST_COINS_SHOW, gold);
                break;
        }
    }

    private static void ShowView(GameObject go)
    {
        if (go.GetComponent<QKUIView>() is { } view) view.ShowView();
        else go.SetActive(true);
    }

    private void HideView(GameObject go)
    {
        if (go.GetComponent<QKUIView>() is { } view) view.HideView();
        else
        {
            go.SetActive(false);
            if (go == popup) HidePopup_Finished();
        }
    }

    private static void HideNow(GameObject go) => go.SetActive(false);

    private static string Title(INSPIRE_POPUP_TYPE type) => type switch
    {
        INSPIRE_POPUP_TYPE.GOLD => "incentive.gold",
        INSPIRE_POPUP_TYPE.CASH => "incentive.cash",
        INSPIRE_POPUP_TYPE.GIFT => "incentive.gift",
        INSPIRE_POPUP_TYPE.BALLOON => "incentive.balloon",
        INSPIRE_POPUP_TYPE.FIRST_COINS => "incentive.first_gold",
        _ => "incentive.cash_out",
    };

    private void InitViews()
    {
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(Buttons);
        HideNow(ChestIcon);
        // Made at the first opening and played again from the start at every later one.
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(0.01f, ShowPanel)
        .InsertCallback(0.4f, ShowVariantButtons)
        .InsertCallback(1.2f, ShowCloseButton);

    private void ShowPanel() => ShowView(popup);

    private void ShowCloseButton()
    {
        // Hidden first so its show animation always plays from the start.
        HideNow(btnClose.GameObject);
        ShowView(btnClose.GameObject);
    }

    private void ShowVariantButtons()
    {
        switch (popupType)
        {
            case INSPIRE_POPUP_TYPE.GOLD:
            case INSPIRE_POPUP_TYPE.CASH:
                ShowView(RewardBtn.GameObject);
                break;
            case INSPIRE_POPUP_TYPE.GIFT:
                ShowView(GiftBtn.GameObject);
                break;
            case INSPIRE_POPUP_TYPE.BALLOON:
                ShowView(ChestIcon);
                ShowView(ChestBtn.GameObject);
                break;
            case INSPIRE_POPUP_TYPE.FIRST_COINS:
                ShowView(FirstCoinsBtn.GameObject);
                break;
            default:
                ShowView(FirstWithdrawBtn.GameObject);
                ShowView(LaterBtn.GameObject);
                break;
        }
        // The player may act once the choices are on screen.
        lockGroup?.SetActive(false);
    }

    private QKUIButton[] Buttons => buttons ??= new[] { btnClose, FirstCoinsBtn, FirstWithdrawBtn, LaterBtn, ChestBtn, GiftBtn, RewardBtn };

    public void OnRewardBtnClick()
    {
        if (leaving) return;
        CoinFlight.Expect(RewardBtn.GameObject);
        var sdk = AndroidInvoker.Instance;
        if (popupType == INSPIRE_POPUP_TYPE.GOLD)
        {
            sdk.UploadLog(GameEventEnum.GOLD_POP_ACTION);
            if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_REVEIVE);
            sdk.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GOLD, WatchAdsCompleted, null);
        }
        else if (popupType == INSPIRE_POPUP_TYPE.CASH)
        {
            sdk.UploadLog(GameEventEnum.CASH_POP_ACTION);
            if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_REVEIVE);
            sdk.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.CASH, WatchAdsCompleted, null);
        }
    }

    public void OnChestBtnClick()
    {
        if (leaving) return;
        CoinFlight.Expect(ChestBtn.GameObject);
        var sdk = AndroidInvoker.Instance;
        sdk.UploadLog(GameEventEnum.FLOW_GIFT_POP_ACTION);
        if (sdk.IsNewUser()) sdk.UploadLog(GameEventEnum.NEW_BONUS_REVEIVE);
        sdk.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.BALLOON, WatchAdsCompleted, null);
    }

    public void OnGiftBtnClick()
    {
        CoinFlight.Expect(GiftBtn.GameObject);
        WatchAdsCompleted();
    }

    public void OnFirstCoinsBtnClick()
    {
        if (leaving) return;
        var sdk = AndroidInvoker.Instance;
        sdk.UploadLog(GameEventEnum.FIRST_COINS_ACTION, FirstGold.Value.ToString(CultureInfo.InvariantCulture));
        sdk.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.FIRST_COINS);
        WatchAdsCompleted();
    }

    public void OnFirstWithdrawBtnClick()
    {
        if (leaving) return;
        AndroidInvoker.Instance.ShowCashOutPage(QZCoinSDK.PAGE_TYPE.GOLD);
        WatchAdsCompleted();
    }

    public void OnLaterBtnClick() => WatchAdsCompleted();

    public void TouchClose()
    {
        if (!Leave()) return;
        if (!GetIsRookie()) CloseCount.Value += 1;
        FinishLeaving();
    }

    /// <summary>The player took the offer (or watched its video): the popup goes, without counting as a close.</summary>
    public void WatchAdsCompleted()
    {
        if (!Leave()) return;
        FinishLeaving();
    }

    // A video that completes after the player already left (or a second tap during the hide) must not run the
    // close action twice.
    private bool Leave()
    {
        // A video that ends after the scene has gone finds this popup destroyed: nothing is left to close.
        if (IsDestroyed || leaving || !IsOpen) return false;
        leaving = true;
        // What has not come in yet (the close button) stays out rather than zooming in on a panel going away.
        StopOpening();
        lockGroup?.SetActive(true);
        HideView(popup);
        return true;
    }

    private void FinishLeaving()
    {
        var close = onClose;
        onClose = null;
        close?.Invoke();
        Resume();
    }

    /// <summary>Play goes on only from the pause this popup made; a state the close action moved on (a win) stays.</summary>
    private static void Resume()
    {
        if (GameState.Value == GAME_STATE.PAUSE) GameState.Value = GAME_STATE.PLAYING;
    }

    public void HidePopup_Finished()
    {
        if (GameState.Value == GAME_STATE.PAUSE)
        {
            if (GamePlayManager.instance != null) GamePlayManager.instance.SetUnPause();
            else GameState.Value = GAME_STATE.PLAYING;
        }
        var closed = popupType;
        StopOpening();
        lockGroup?.SetActive(false);
        GameObject.SetActive(false);
        leaving = false;
        var sdk = AndroidInvoker.Instance;
        switch (closed)
        {
            case INSPIRE_POPUP_TYPE.GOLD: sdk.UploadLog(GameEventEnum.GOLD_POP_CLOSE); break;
            case INSPIRE_POPUP_TYPE.CASH: sdk.UploadLog(GameEventEnum.CASH_POP_CLOSE); break;
            case INSPIRE_POPUP_TYPE.GIFT: sdk.UploadLog(GameEventEnum.SPECIAL_POP_ACTION); break;
            case INSPIRE_POPUP_TYPE.BALLOON: sdk.UploadLog(GameEventEnum.FLOW_GIFT_POP_CLOSE); break;
        }
        if (waiting.TryDequeue(out var next)) OpenInspirePopup(next.Type, next.OnClose);
    }
}
