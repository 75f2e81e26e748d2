using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// The play screen side of the controller: the pause and booster buttons with their counts, the level
/// caption and star bar coming in, the revive, and the idle hint that points at a booster after ten
/// quiet seconds from level 5 on. The parts are built and wired by <see cref="PlayHud"/>.
/// </summary>
public sealed partial class GamePlayManager
{
    /// <summary>The idle hint only runs from this level on; the first four levels have their tutorials.</summary>
    public const int AUTO_SUGGEST_FROM_LEVEL = 5;
    public const int UNLOCK_UNDO = 2;
    public const int UNLOCK_SUGGEST = 3;
    public const int UNLOCK_SHUFFLE = 4;

    /// <summary>How far below their place the booster buttons wait before they jump in.</summary>
    public const float ENTRANCE_DROP = 420f;

    public QKUIButton btnPause = null!, btnUndo = null!, btnSuggest = null!, btnShuffle = null!;
    public Text txtUndoCount = null!, txtSuggestCount = null!, txtShuffleCount = null!;
    public GameObject txtUndoAdd = null!, txtSuggestAdd = null!, txtShuffleAdd = null!;
    public GameObject objUndoBG = null!, objSuggestBG = null!, objShuffleBG = null!;
    public ButtonItemLockManager? lockUndo, lockSuggest, lockShuffle;
    public Text txtLevel = null!;
    public GameObject? bgFooter;

    /// <summary>The controller's hand pointer (booster tutorials and the idle hint), made on demand.</summary>
    public GameObject? handGuild;

    public float timeAutoSuggest_Shuffle;
    public bool isShowAutoSuggest_Shuffle;

    private bool _viewsReady;
    private bool _autoSuggest;
    private bool _handlersAdded;

    /// <summary>Binds the four buttons once; the play screen calls it when it starts.</summary>
    public void AddViewHandlers()
    {
        if (_handlersAdded) return;
        _handlersAdded = true;
        btnPause.OnPointerClickCallBack_Completed.AddListener(TouchPause);
        btnUndo.OnPointerClickCallBack_Completed.AddListener(TouchUndo);
        btnSuggest.OnPointerClickCallBack_Completed.AddListener(TouchSuggest);
        btnShuffle.OnPointerClickCallBack_Completed.AddListener(TouchShuffle);
    }

    /// <summary>The caption, the booster locks and counts, and the entrance of the controls.</summary>
    public void InitViews()
    {
        _viewsReady = true;
        PrepareSpareHand();
        txtLevel.Value = string.Format(CultureInfo.InvariantCulture, "：{0}", showLevel);

        btnPause.GameObject.SetActive(false);
        btnUndo.GameObject.SetActive(false);
        btnSuggest.GameObject.SetActive(false);
        btnShuffle.GameObject.SetActive(false);
        starGroup?.GameObject.SetActive(false);
        LevelCaption.SetActive(false);
        bgFooter?.SetActive(false);
        objUndoBG.SetActive(true);
        objSuggestBG.SetActive(true);
        objShuffleBG.SetActive(true);

        ApplyLocks();
        SetUpdate_CountItem();

        // The boosters jump up into their row one after another, then the caption, the stars and pause.
        float h = btnUndo.RectTransform.AnchoredPosition.Y;
        foreach (var b in Boosters) SetLocalY(b, h - ENTRANCE_DROP);
        btnUndo.GameObject.SetActive(true);
        btnSuggest.GameObject.SetActive(true);
        btnShuffle.GameObject.SetActive(true);

        var seq = Runtime.Tweens.Sequence().SetLink(this);
        seq.InsertCallback(0.2f, () =>
        {
            SoundManager.instance?.PlaySound_ShowView();
            MoveToY(btnUndo, h);
        });
        seq.InsertCallback(0.5f, () =>
        {
            ShowWithView(LevelCaption);
            if (starGroup != null) ShowWithView(starGroup.GameObject);
            MoveToY(btnSuggest, h);
        });
        seq.InsertCallback(0.7f, () =>
        {
            ShowWithView(btnPause.GameObject);
            MoveToY(btnShuffle, h);
        });
    }

    private QKUIButton[] Boosters => new[] { btnUndo, btnSuggest, btnShuffle };

    /// <summary>The ribbon that holds the caption; it carries the caption's view.</summary>
    private GameObject LevelCaption => txtLevel.Transform.Parent?.GameObject ?? txtLevel.GameObject;

    private static void ShowWithView(GameObject go)
    {
        go.SetActive(true);
        go.GetComponent<QKUIView>()?.ShowView();
    }

    private static void SetLocalY(QKUIButton b, float y)
    {
        var p = b.RectTransform.AnchoredPosition;
        b.RectTransform.AnchoredPosition = new System.Numerics.Vector2(p.X, y);
    }

    private void MoveToY(QKUIButton b, float y)
    {
        var rect = b.RectTransform;
        Runtime.Tweens.To(() => rect.AnchoredPosition.Y, v => SetLocalY(b, v), y, 0.2f).SetEase(Ease.OutBack).SetLink(b);
    }

    /// <summary>A booster works from its unlock level; below it the button shows its lock.</summary>
    private void ApplyLocks()
    {
        ApplyLock(btnUndo, lockUndo, UNLOCK_UNDO);
        ApplyLock(btnSuggest, lockSuggest, UNLOCK_SUGGEST);
        ApplyLock(btnShuffle, lockShuffle, UNLOCK_SHUFFLE);
    }

    private void ApplyLock(QKUIButton button, ButtonItemLockManager? locks, int unlockLevel)
    {
        bool unlocked = level >= unlockLevel;
        button.Interactable = unlocked;
        locks?.ShowButtonItem_Lock(!unlocked);
    }

    /// <summary>Shows each booster's count, or the "+" mark when none is left.</summary>
    public void SetUpdate_CountItem()
    {
        if (!_viewsReady) return;
        UpdateCount(ITEMHELP_TYPE.UNDO, txtUndoCount, txtUndoAdd, lockUndo, UNLOCK_UNDO);
        UpdateCount(ITEMHELP_TYPE.SUGGEST, txtSuggestCount, txtSuggestAdd, lockSuggest, UNLOCK_SUGGEST);
        UpdateCount(ITEMHELP_TYPE.SHUFFLE, txtShuffleCount, txtShuffleAdd, lockShuffle, UNLOCK_SHUFFLE);
        if (GetCount_ItemHelp(ITEMHELP_TYPE.UNDO) != 0 && GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST) != 0 && GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE) != 0)
            countShowFreeItem = 0;
    }

    private void UpdateCount(ITEMHELP_TYPE type, Text count, GameObject add, ButtonItemLockManager? locks, int unlockLevel)
    {
        int c = GetCount_ItemHelp(type);
        // Boosters on their way in: the count catches up with them by itself.
        if (count.GameObject.GetComponentInParent<CounterFlight>() is not { IsBusy: true } flight || flight.Target != c)
            count.Value = c.ToString(CultureInfo.InvariantCulture);
        count.GameObject.SetActive(true);
        add.SetActive(false);
        if (c != 0)
        {
            locks?.ShowButtonItem_Lock(level < unlockLevel);
        }
        else
        {
            add.SetActive(true);
            count.GameObject.SetActive(false);
            count.Value = "+";
        }
    }

    public void TouchPause()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PAUSE_CLICK);
        if (GameState.Value == GAME_STATE.PLAYING)
        {
            GameState.Value = GAME_STATE.PAUSE;
            OpenPausePopup();
            HideTut_HandGuide();
        }
        else if (GameState.Value == GAME_STATE.PAUSE && !IsPausePopupOpen())
        {
            // Until the pause popup is on this screen, the pause button itself resumes play, so a pause
            // can always be left.
            SetUnPause();
        }
    }

    /// <summary>The pause popup opens here once it is part of the play screen.</summary>
    private void OpenPausePopup() => PausePopup2.instance?.OpenPausePopup(level);

    private static bool IsPausePopupOpen() => PausePopup2.instance is { IsDestroyed: false, IsOpen: true };

    public void TouchUndo()
    {
        var board = GameLevelManager.instance;
        int count = GetCount_ItemHelp(ITEMHELP_TYPE.UNDO);
        if (board != null && board.CheckUndoAvaiable() && count > 0)
        {
            AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_CLICK, "1");
            board.SetUndo();
            SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, count - 1);
            SetUpdate_CountItem();
            objUndoBG.SetActive(true);
        }
        else if (count == 0)
        {
            OpenBuyItemPopup(ITEMHELP_TYPE.UNDO);
        }
        HideTut2();
    }

    public void TouchSuggest()
    {
        if (GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST) <= 0)
        {
            OpenBuyItemPopup(ITEMHELP_TYPE.SUGGEST);
        }
        else
        {
            AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_CLICK, "2");
            GameLevelManager.instance?.SetSuggest();
        }
        HideTut3();
    }

    /// <summary>The suggest found tiles: only now is one suggest spent.</summary>
    public void SetSuggestSuccess()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST) - 1);
        SetUpdate_CountItem();
        objSuggestBG?.SetActive(true);
    }

    public void TouchShuffle()
    {
        int count = GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE);
        if (count <= 0)
        {
            OpenBuyItemPopup(ITEMHELP_TYPE.SHUFFLE);
        }
        else
        {
            AndroidInvoker.Instance.UploadLog(GameEventEnum.GAME_PROPS_CLICK, "3");
            GameLevelManager.instance?.SetShuffle();
            SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, count - 1);
            SetUpdate_CountItem();
            objShuffleBG.SetActive(true);
        }
        HideTut4();
    }

    /// <summary>
    /// Offer of one booster for a video; play waits in the shop state until the offer closes. A screen
    /// without the offer leaves play as it is: the shop state with no popup to close would leave the player stuck.
    /// </summary>
    public void OpenBuyItemPopup(ITEMHELP_TYPE type)
    {
        if (BuyItemPopup.instance is not { IsDestroyed: false } popup) return;
        GameState.Value = GAME_STATE.SHOP;
        popup.OpenBuyItemPopup(type);
    }

    /// <summary>The free booster gift, on the same terms as <see cref="OpenBuyItemPopup"/>.</summary>
    public void OpenFreeItemPopup(ITEMHELP_TYPE type)
    {
        if (FreeItemPopup.instance is not { IsDestroyed: false } popup) return;
        GameState.Value = GAME_STATE.SHOP;
        popup.OpenFreeItemPopup(type);
    }

    public void SetFreeItem_Success()
    {
        countShowFreeItem = 0;
        SetUpdate_CountItem();
    }

    public void CloseShopSucces() => GameState.Value = GAME_STATE.PLAYING;

    /// <summary>Rewards to collect (a bought pack, the piggy bank): no tile can be taken while the screen is up.</summary>
    public void OpenRewardPopup(List<ConfigItemShopData> listDatas, bool showCollectx2)
    {
        if (RewardPopup.instance is not { IsDestroyed: false } popup) return;
        GameState.Value = GAME_STATE.WIN;
        if (Runtime.Log.Enabled) Runtime.Log.Info("OpenRewardPopup:" + (listDatas?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        popup.OpenRewardPopup(listDatas!, showCollectx2);
    }

    public void SetRewardPpopup_Finished() => GameState.Value = GAME_STATE.PLAYING;

    public void TouchWatchVideo()
    {
        if (GameState.Value == GAME_STATE.PLAYING) RemoveHandGuide();
    }

    /// <summary>Revive after a loss: the bar goes back to the board, the board is dealt anew, play goes on.</summary>
    public void RestartGame()
    {
        GameLevelManager.instance?.Revive();
        SetRevive_Success();
    }

    public void SetRevive_Success()
    {
        isRevive = true;
        GameState.Value = GAME_STATE.PLAYING;
        RestoreViewButtons();
    }

    private void RestoreViewButtons()
    {
        if (!_viewsReady) return;
        btnPause.Interactable = true;
        // The boosters come back as they were before the end, so a locked one stays locked.
        ApplyLocks();
    }

    /// <summary>The level is over: none of the play screen's buttons answers any more.</summary>
    partial void OnFinishedGame()
    {
        if (!_viewsReady) return;
        btnPause.Interactable = false;
        btnShuffle.Interactable = false;
        btnUndo.Interactable = false;
        btnSuggest.Interactable = false;
    }

    // ---- idle hint ----------------------------------------------------------------------------------

    /// <summary>Starts counting idle play time for the hint; from level 5 on.</summary>
    public void StartAutoSuggest() => _autoSuggest = true;

    protected override void Update()
    {
        if (!_autoSuggest) return;
        if (GameState.Value != GAME_STATE.PLAYING || isShowAutoSuggest_Shuffle) return;
        timeAutoSuggest_Shuffle += Runtime.Time.DeltaTime;
        if (timeAutoSuggest_Shuffle >= AUTO_TIME_TO_SUGGEST_SHUFFLE) ShowAutoSuggest_Shuffle();
    }

    /// <summary>Points at suggest when it would find something, else at shuffle, if any are left.</summary>
    public void ShowAutoSuggest_Shuffle()
    {
        isShowAutoSuggest_Shuffle = true;
        timeAutoSuggest_Shuffle = 0;
        var board = GameLevelManager.instance;
        if (board != null && board.CheckSuggestAvaiable() && GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST) > 0) ShowTut3_HandGuild();
        else if (GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE) > 0) ShowTut4_HandGuild();
    }

    /// <summary>Removes the hand pointer and starts the idle count again.</summary>
    public void HideTut_HandGuide()
    {
        RemoveHandGuide();
        ResetTimeAutoSuggest();
    }

    /// <summary>Starts the idle count again, leaving the pointer where it is.</summary>
    public void ResetTimeAutoSuggest()
    {
        timeAutoSuggest_Shuffle = 0;
        isShowAutoSuggest_Shuffle = false;
    }

    public void ShowTut2_HandGuild() => PointAt(btnUndo);
    public void ShowTut3_HandGuild() => PointAt(btnSuggest);
    public void ShowTut4_HandGuild() => PointAt(btnShuffle);

    private void PointAt(QKUIButton button)
    {
        if (!_viewsReady) return;
        var existing = handGuild is { IsDestroyed: false } ? handGuild : _spareHand is { IsDestroyed: false } ? _spareHand : null;
        handGuild = HandGuide.PlaceOnUi(this, existing, HandGuide.HAND_GUIDE_2, button.RectTransform);
    }

    // The pointer onto a button (idle hint, booster tutorials) is made with the screen and put away
    // between showings, so showing it during play builds nothing.
    private GameObject? _spareHand;

    private void PrepareSpareHand()
    {
        if (_spareHand is { IsDestroyed: false }) return;
        _spareHand = Runtime.Templates.Instantiate(HandGuide.HAND_GUIDE_2, Transform);
        _spareHand?.GetComponent<HandGuide>()?.Hide();
    }

    private void RemoveHandGuide()
    {
        if (handGuild != null && !handGuild.IsDestroyed)
        {
            if (ReferenceEquals(handGuild, _spareHand)) handGuild.GetComponent<HandGuide>()?.Hide();
            else Runtime.Destroy(handGuild);
        }
        handGuild = null;
    }

    // The booster buttons end their tutorials: veil and pointer gone, the button back in its row, the
    // tiles free again and the tutorial stored as done.

    /// <summary>Ends the undo tutorial. Leaves the idle count alone, so a hint that already fired stays quiet.</summary>
    public void HideTut2()
    {
        RemoveHandGuide();
        HideBoosterTutorialView(tut2Obj, btnUndo, UNDO_CHILD_INDEX);
        isShowTut2 = false;
        SetTut_2_Finished();
    }

    public void HideTut3()
    {
        HideTut_HandGuide();
        HideBoosterTutorialView(tut3Obj, btnSuggest, SUGGEST_CHILD_INDEX);
        isShowTut3 = false;
        SetTut_3_Finished();
    }

    public void HideTut4()
    {
        HideTut_HandGuide();
        HideBoosterTutorialView(tut4Obj, btnShuffle, SHUFFLE_CHILD_INDEX);
        isShowTut4 = false;
        SetTut_4_Finished();
    }

    /// <summary>
    /// Counts a text from <paramref name="from"/> to <paramref name="to"/> with a swell: up to 1.8 times its
    /// size, every whole number on the way, and back.
    /// </summary>
    public void SetTextByTween(Text text, int from, int to)
    {
        CountUp.Of(_countUps, text, text, Ease.OutQuad).Play(from, to);
    }

    // One kept count-up per text that counts.
    private readonly List<CountUp> _countUps = new();
}
