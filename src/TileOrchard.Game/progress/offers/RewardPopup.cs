using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// The reward screen: whatever grants a list of rewards (a wheel prize, a bought pack, the piggy bank) opens
/// it with <see cref="OpenRewardPopup"/>, and the rewards are granted only when the player collects them.
/// With the doubled claim offered, a second button collects twice the list for a rewarded video; the plain
/// collect stays available whatever the video does.
/// </summary>
public sealed class RewardPopup : GamePopup<RewardPopup>
{
    /// <summary>Widest gap between two labels; a long list shares the row's width instead.</summary>
    public const float ITEM_SPACING = 250f;
    public const float ROW_WIDTH = 900f;

    public QKUIButton btnClose = null!;
    /// <summary>The doubled claim's video button; shown with the collect button when the opener asks for it.</summary>
    public QKUIButton? btnCollectx2;
    public QKUIView popup = null!;
    public GameObject objLight = null!;
    public RectTransform contentReward = null!;
    public RewardItem.Template? itemCoin, itemUndo, itemSuggest, itemShuffle;

    /// <summary>The opener's own list, granted as it stands when the player collects.</summary>
    public List<ConfigItemShopData> listDatas = new();
    public bool isShowCollectx2 = true;

    /// <summary>The labels made for the current opening, in list order.</summary>
    public readonly List<RewardItem> listItems = new();

    private bool _offerDouble;
    private RewardLight? _light;

    private RewardLight Light => _light ??= new RewardLight(objLight.Transform, this);

    protected override GameObject Panel => popup.GameObject;
    /// <summary>Esc collects the list as it stands, the one way out that never loses it.</summary>
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnCollectx2, TouchCollectx2));

    /// <summary>Opens the screen for <paramref name="listDatas"/>; callers set the game state first.</summary>
    public void OpenRewardPopup(List<ConfigItemShopData> listDatas, bool isShowCollectx2)
    {
        this.listDatas = listDatas ?? new List<ConfigItemShopData>();
        BeginOpening();
        this.isShowCollectx2 = isShowCollectx2;
        InitViews();
    }

    private void InitViews()
    {
        SoundManager.instance?.PlaySound_Reward();
        HideForOpening(btnClose, btnCollectx2);

        RewardItem.LayOutRow(contentReward, listDatas, ITEM_SPACING, _templateOf ??= TemplateOf, listItems);
        Light.Reset();

        _offerDouble = isShowCollectx2 && btnCollectx2 != null;
        // Side by side with the doubled claim, on its own in the middle without it.
        var at = btnClose.RectTransform.AnchoredPosition;
        float spread = btnCollectx2 == null ? 0 : Math.Abs(btnCollectx2.RectTransform.AnchoredPosition.X);
        btnClose.RectTransform.AnchoredPosition = new Vector2(_offerDouble ? -spread : 0, at.Y);
        // The button's click and show animations play about the place it has now.
        btnClose.RecordStartValues();
        btnClose.GetComponent<QKUIView>()?.RecordStartValues();
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening)
    {
        opening
            .InsertCallback(0.1f, () =>
            {
                popup.GameObject.SetActive(true);
                popup.ShowView();
            })
            .InsertCallback(0.2f, () => Light.GrowIn())
            .InsertCallback(0.6f, () =>
            {
                Light.Turn();
                foreach (var item in listItems)
                {
                    SoundManager.instance?.PlaySound_WinStarPop();
                    item.ShowView();
                }
            })
            .InsertCallback(1.0f, () =>
            {
                PopupKit.Show(btnClose);
                if (_offerDouble) PopupKit.Show(btnCollectx2!);
            });
    }

    private Func<Config.SHOPITEM, RewardItem.Template?>? _templateOf;

    private RewardItem.Template? TemplateOf(Config.SHOPITEM kind) => ItemTemplates.Pick(kind, itemCoin, itemUndo, itemSuggest, itemShuffle);

    /// <summary>Collect: grants the list as it is and closes.</summary>
    public void TouchClose()
    {
        SoundManager.instance?.PlaySound_Cash();
        // A bought pack's record of what is owed goes in the same save as the grant.
        CoinFlight.Begin(btnClose.GameObject);
        PendingPurchases.Grant(listDatas);
        CoinFlight.End();
        lockGroup.SetActive(true);
        Screens.Play?.SetUpdate_CountItem();
        Timers.After(this, 0.1f, () => popup.HideView());
    }

    /// <summary>
    /// The doubled claim's button. The screen stays locked while the video runs, so the plain collect cannot
    /// grant the list a second time under it; a video that does not complete unlocks it again.
    /// </summary>
    public void TouchCollectx2() => RewardedVideo.WatchLocked(this, lockGroup, WatchAds_Finished);

    /// <summary>The doubled claim completed: every reward twice over.</summary>
    public void WatchAds_Finished()
    {
        SoundManager.instance?.PlaySound_Cash();
        // An owed prize (a wheel's) leaves its ledger in the same save, doubled.
        CoinFlight.Begin((btnCollectx2 ?? btnClose).GameObject);
        OwedRewards.Grant(listDatas, 2);
        CoinFlight.End();
        Screens.Play?.SetUpdate_CountItem();
        LockAndHide();
    }

    private void HidePopup_Finished()
    {
        if (Screens.Play is { IsDestroyed: false } gpm) gpm.SetRewardPpopup_Finished();
        GameObject.SetActive(false);
    }
}
