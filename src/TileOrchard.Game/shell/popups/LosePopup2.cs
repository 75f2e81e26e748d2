using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The lose popup: the bar filled up. Its restart button replays the same level behind an interstitial;
/// the ad's outcome does not matter, the level restarts either way. Left only by that scene load.
/// </summary>
public sealed class LosePopup2 : GamePopup<LosePopup2>
{
    public enum REWARD_ACTION
    {
        REVIVE = 0,
        CLOSE = 1,
    }

    public QKUIView popupReward = null!;
    public RectTransform? txtCleanAllBoxs;
    public QKUIButton? btnContinue_Video, btnNoThanks;
    public QKUIButton RestartBtn = null!;
    public QKUIView? popupAction;
    public QKUIButton? btnRestart, btnHome;
    /// <summary>
    /// Read by PopupReward_HideView_Finished, so it must be set before popupReward is hidden:
    /// REVIVE closes the whole popup, CLOSE goes on to popupAction.
    /// </summary>
    public REWARD_ACTION rewardAction = REWARD_ACTION.CLOSE;
    public int level;
    public bool isRevive;
    /// <summary>The places of the bar picture (tile face with its fruit), left to right.</summary>
    public GameObject[] barTiles = Array.Empty<GameObject>();
    /// <summary>
    /// Matched to barTiles by index. It may be shorter: a tile past its end still shows, but its
    /// fruit sprite is left alone.
    /// </summary>
    public Image[] barFruit = Array.Empty<Image>();

    private Tween? _afterReward;

    protected override GameObject Panel => popupReward.GameObject;
    protected override bool OpensLocked => true;

    protected override void BindButtons()
    {
        Listen(RestartBtn, OnRestartBtnClick);
        Listen(popupReward.ShowBehavior.onCallback_Completed, PopupReward_ShowView_Finished);
        Listen(popupReward.HideBehavior.onCallback_Completed, PopupReward_HideView_Finished);
    }

    /// <summary>Opens the scene's lose popup; false when the scene has none (the caller moves on by itself).</summary>
    public static bool TryShow(int level, bool isRevive)
    {
        // The pattern rejects both a null reference and a popup that is already destroyed.
        if (instance is not { IsDestroyed: false } popup) return false;
        popup.ShowLosePopup(level, isRevive);
        return true;
    }

    public void ShowLosePopup(int _level, bool _isRevive)
    {
        SoundManager.instance?.PlaySound_GameOver();
        level = _level;
        isRevive = _isRevive;
        ShowBar(GameLevelManager.instance);
        BeginOpening();
        HideForOpening(btnContinue_Video, RestartBtn, btnNoThanks, btnRestart, btnHome);
        popupAction?.GameObject.SetActive(false);
        _afterReward?.Kill();
        PlayOpening();

        AndroidInvoker.Instance.UploadLog(GameEventEnum.FAIL_POP_SHOW, LocalNumbers.Invariant(level));
    }

    protected override void BuildOpening(Sequence opening) => opening
        .AppendInterval(0.1f)
        .AppendCallback(() => PopupKit.Show(popupReward.GameObject))
        .AppendInterval(0.1f)
        .AppendCallback(() =>
        {
            RestartBtn.GameObject.SetActive(true);
            RestartBtn.GetComponent<QKUIView>()?.ShowView();
            lockGroup.SetActive(false);
        });

    /// <summary>The bar picture shows the board's bar as it is now (at the loss); places beyond it stay empty.</summary>
    private void ShowBar(GameLevelManager? board)
    {
        for (int i = 0; i < barTiles.Length; i++)
        {
            var place = board != null && !board.IsDestroyed && i < board.listItemSlots.Count ? board.listItemSlots[i] : null;
            var item = place?.itemTile is { IsDestroyed: false } tile ? tile.itemData.itemType : (Config.ITEM_TYPE?)null;
            barTiles[i].SetActive(item != null);
            if (item is { } type && i < barFruit.Length) barFruit[i].Sprite = GameSprites.TileSprite(type);
        }
    }

    public void OnRestartBtnClick()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.FAIL_POP_ACTION);
        lockGroup.SetActive(true);
        // Replay is passed for both callbacks, and the lock set above stays on until it runs.
        AndroidInvoker.Instance.ShowInterstitial(Replay, Replay);
    }

    private void Replay()
    {
        var gpm = GamePlayManager.instance;
        // A living play manager resets the game itself; the scene is loaded only when there is
        // none.
        if (gpm is { IsDestroyed: false }) gpm.SetReplayGame();
        else Runtime.Scenes.LoadScene(SceneFlow.PLAY);
    }

    // The operations below serve buttons that scene data may bind; the show sequence keeps them hidden.

    public void TouchNoThank()
    {
        lockGroup.SetActive(true);
        rewardAction = REWARD_ACTION.CLOSE;
        popupReward.HideView();
    }

    public void PopupReward_HideView_Finished()
    {
        if (rewardAction == REWARD_ACTION.REVIVE)
        {
            GameObject.SetActive(false);
            return;
        }
        lockGroup.SetActive(true);
        if (popupAction == null)
        {
            lockGroup.SetActive(false);
            return;
        }
        popupAction.GameObject.SetActive(true);
        popupAction.ShowView();
        StopOpening();
        _afterReward?.Kill();
        _afterReward = Runtime.Tweens.DelayedCall(0.1f, () =>
        {
            if (btnRestart != null)
            {
                btnRestart.GameObject.SetActive(true);
                btnRestart.GetComponent<QKUIView>()?.ShowView();
            }
            lockGroup.SetActive(false);
        }).SetLink(this);
    }

    public void PopupReward_ShowView_Finished() { }

    public void TouchContinue_Video() => lockGroup.SetActive(true);

    public void TouchHome()
    {
        lockGroup.SetActive(true);
        Runtime.Scenes.LoadScene(SceneFlow.PLAY);
    }

    public void TouchRestart() => Replay();
}
