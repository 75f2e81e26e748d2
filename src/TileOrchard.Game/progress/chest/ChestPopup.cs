using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Progress.Chest;

/// <summary>
/// The star chest: opening rolls coins and boosters, drops the closed chest in, shakes it, bursts it open
/// behind turning light and shows the roll; a rewarded video claims it. Closing without the video forfeits
/// the roll (the menu's button has already emptied the counter).
/// </summary>
public sealed class ChestPopup : GamePopup<ChestPopup>
{
    /// <summary>
    /// Anchored positions of the closed chest: it travels 390 units in x and 165 in y within 0.3
    /// seconds.
    /// </summary>
    public static readonly Vector2 DROP_FROM = new(390f, -173f);
    public static readonly Vector2 DROP_TO = new(0f, -338f);
    public const string ADVERTISER = "rewarded video";
    /// <summary>Widest gap between two reward labels; a full roll of four stays inside the panel.</summary>
    public const float ITEM_SPACING = 215f;

    public QKUIButton btnClose = null!, btnWatchAds = null!;
    public QKUIView popup = null!;
    /// <summary>
    /// The closed chest that drops and shakes; objChest is the one that grows in its place at 2.7
    /// seconds.
    /// </summary>
    public GameObject objChest2 = null!;
    public GameObject objChest = null!, objLight = null!;
    public ChestBurst? fx1, fx2, fx3;
    public RectTransform contentReward = null!;
    public RewardItem.Template? itemCoin, itemUndo, itemSuggest, itemShuffle;
    /// <summary>
    /// The caller's own list, not a copy. It is read once for the labels and again at the claim, so
    /// changing it in between would grant something other than what was shown.
    /// </summary>
    public List<ConfigItemShopData> listDatas = new();

    /// <summary>The labels of the current opening, in roll order.</summary>
    public readonly List<RewardItem> listItems = new();

    private RewardLight? _light;
    // The opening's own moves, kept and played again at every opening.
    private Tween? _dropMove, _dropScale, _shake, _tilt, _chestIn;

    private RewardLight Light => _light ??= new RewardLight(objLight.Transform, this);

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnWatchAds, TouchWatchAds));

    /// <summary>
    /// The chest's contents, drawn in this order: 50 to 99 coins, then 0 or 1 undo, 1 or 2 suggests for a
    /// full chest (else 0 or 1), 0 or 1 shuffle; counts of 0 are left out.
    /// </summary>
    public static List<ConfigItemShopData> RollRewards(bool isFullStar, EngineRandom random)
    {
        // The upper bound of Range is exclusive. Draws of 73, 0, 2 and 1 for a full chest give 73
        // coins, 2 suggests and 1 shuffle. A draw of 0 still uses up a random number, so adding or
        // moving a draw changes the later results of a seeded generator.
        var list = new List<ConfigItemShopData> { new(Config.SHOPITEM.COIN, random.Range(50, 100), 0) };
        int undo = random.Range(0, 2);
        if (undo > 0) list.Add(new ConfigItemShopData(Config.SHOPITEM.UNDO, undo, 0));
        int suggest = isFullStar ? random.Range(1, 3) : random.Range(0, 2);
        if (suggest > 0) list.Add(new ConfigItemShopData(Config.SHOPITEM.SUGGEST, suggest, 0));
        int shuffle = random.Range(0, 2);
        if (shuffle > 0) list.Add(new ConfigItemShopData(Config.SHOPITEM.SHUFFLE, shuffle, 0));
        return list;
    }

    public void OpenChestPopup(bool isFullStar) => OpenChestPopup(RollRewards(isFullStar, Runtime.Random));

    /// <summary>Opens the chest on a roll made elsewhere (the roll above, or a fixed one for a look).</summary>
    public void OpenChestPopup(List<ConfigItemShopData> rewards)
    {
        listDatas = rewards;
        BeginOpening();
        InitViews();
    }

    private void InitViews()
    {
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnWatchAds, btnClose);
        foreach (var fx in Effects) fx?.Stop();

        Light.Reset();
        _chestIn?.Pause();
        objChest.Transform.LocalScale = Vector3.Zero;
        var drop = objChest2.GetComponent<RectTransform>()!;
        _dropMove?.Pause();
        _dropScale?.Pause();
        _shake?.Pause();
        _tilt?.Pause();
        objChest2.Transform.LocalScale = Vector3.Zero;
        objChest2.Transform.LocalRotation = 0f;
        drop.AnchoredPosition = DROP_FROM;

        RewardItem.LayOutRow(contentReward, listDatas, ITEM_SPACING, _templateOf ??= TemplateOf, listItems);

        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening)
    {
        var drop = objChest2.GetComponent<RectTransform>()!;
        opening
            .InsertCallback(0f, () =>
            {
                objChest2.SetActive(true);
                objChest2.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1f);
                if (_dropMove?.Restart() != true)
                    _dropMove = Runtime.Tweens.To(() => drop.AnchoredPosition, p => drop.AnchoredPosition = p, DROP_TO, 0.3f)
                        .SetEase(Ease.OutQuad).SetTarget(objChest2.Transform).SetLink(this).SetAutoKill(false);
                if (_dropScale?.Restart() != true) _dropScale = objChest2.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetLink(this).SetAutoKill(false);
            })
            .InsertCallback(0.5f, () =>
            {
                // A player who asked for less motion sees the chest wait still instead.
                if (Runtime.Effects.ReduceMotion) return;
                var t = objChest2.Transform;
                if (_shake?.Restart() != true) _shake = t.PunchPosition(new Vector3(10f, 10f, 10f), 2f, 10, 3f).SetEase(Ease.InQuart).SetLink(this).SetAutoKill(false);
                if (_tilt?.Restart() != true) _tilt = t.PunchRotation(20f, 2f, 10, 3f).SetEase(Ease.InQuart).SetLink(this).SetAutoKill(false);
            })
            .InsertCallback(2.6f, () =>
            {
                popup.GameObject.SetActive(true);
                popup.ShowView();
            })
            .InsertCallback(2.7f, () =>
            {
                objChest2.SetActive(false);
                fx1?.Play();
                fx2?.Play();
                SoundManager.instance?.PlaySound_PhaoGiay();
                Light.GrowIn();
                if (_chestIn?.Restart() != true) _chestIn = objChest.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetLink(this).SetAutoKill(false);
            })
            .InsertCallback(3.1f, () =>
            {
                Light.Turn();
                fx3?.Play();
                foreach (var item in listItems) item.ShowView();
            })
            .InsertCallback(3.5f, () => PopupKit.Show(btnWatchAds.GameObject))
            .InsertCallback(6.5f, () => PopupKit.Show(btnClose.GameObject));
    }

    private ChestBurst?[] Effects => _effects ??= new[] { fx1, fx2, fx3 };
    private ChestBurst?[]? _effects;

    private Func<Config.SHOPITEM, RewardItem.Template?>? _templateOf;

    private RewardItem.Template? TemplateOf(Config.SHOPITEM kind) => ItemTemplates.Pick(kind, itemCoin, itemUndo, itemSuggest, itemShuffle);

    /// <summary>Close: the roll is forfeited.</summary>
    public void TouchClose()
    {
        LockAndHide();
    }

    public void TouchWatchAds() => RewardedVideo.Watch(lockGroup, ADVERTISER, CompleteMethod);

    public void CompleteMethod(bool completed, string advertiser) =>
        RewardedVideo.Closed(this, lockGroup, completed, advertiser, WatchAds_Finished);

    /// <summary>The claim: every reward as rolled, then the popup leaves.</summary>
    public void WatchAds_Finished()
    {
        SoundManager.instance?.PlaySound_Cash();
        CoinFlight.From(btnWatchAds?.GameObject, () => ChestClaim.Grant(listDatas));
        LockAndHide();
        if (Screens.Play is { IsDestroyed: false } gpm && gpm.GameObject.ActiveInHierarchy) gpm.SetUpdate_CountItem();
    }

    private void HidePopup_Finished()
    {
        if (Screens.Play is { IsDestroyed: false } gpm && gpm.GameObject.ActiveInHierarchy) gpm.CloseChestPopup();
        foreach (var fx in Effects) fx?.Stop();
        Light.Stop();
        GameObject.SetActive(false);
    }
}
