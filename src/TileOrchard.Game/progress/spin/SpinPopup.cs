using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>
/// The lucky wheel of the menu. Each opening shuffles the eight prizes onto the eight positions; a spin,
/// free once a day for a rewarded video or paid with <see cref="Config.SPIN_PRICE"/> coins, picks a position
/// by the positions' weights, turns the wheel several times round onto it and hands the prize to the reward
/// popup, which grants it on collect. Every spin, free or paid, starts the 24-hour wait again.
/// </summary>
public sealed class SpinPopup : GamePopup<SpinPopup>
{
    /// <summary>Degrees between two positions; position i is under the pointer at angle 45·i.</summary>
    public const float SECTOR = 45f;
    /// <summary>Four whole turns on top of the way to the picked position.</summary>
    public const float TURNS = 1440f;
    public const float SPIN_SECONDS = 5f;
    public const string ADVERTISER = "rewarded video";

    public QKUIButton btnClose = null!, btnWatchAds = null!, btnCoin = null!;
    public QKUIView popup = null!;
    public GameObject spinObj = null!;
    public List<ConfigItemShopData> listDatas = new();
    public List<float> listPercents = new();
    public List<GameObject> listItemsPos = new();
    public SpinItem.Template? itemCoin, itemUndo, itemSuggest, itemShuffle;
    /// <summary>The pointer over the wheel, pivoted on its tip.</summary>
    public RectTransform? pointer;

    public List<ConfigItemShopData> listSpinDatas = new();
    public int indexResult;
    public bool isSpin;
    public int rotateSoundIndex;

    /// <summary>Spins started and spins finished since the popup was made; automation waits on them.</summary>
    public int SpinsStarted { get; private set; }
    public int SpinCount { get; private set; }

    private Tween? _turn;
    private readonly List<ConfigItemShopData> _work = new();
    // What the spin being started costs, and its prize as recorded owed (see SpinLedger).
    private int _price;
    private List<ConfigItemShopData>? _owed;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;
    /// <summary>The prize's reward screen over the wheel takes no Esc of its own: the wheel waits under it.</summary>
    protected override bool EscapeHeld => RewardPopup.instance is { IsDestroyed: false, IsOpen: true };

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnWatchAds, TouchWatchAds), (btnCoin, TouchSpinCoin));

    public void OpenSpinPopup()
    {
        BeginOpening();
        InitViews();
    }

    public void InitViews()
    {
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnWatchAds, btnCoin, btnClose);
        foreach (var pos in listItemsPos) pos.SetActive(false);

        Config.CheckSpin_ClockBack();
        OfferLook.Set(btnWatchAds, Config.GetSpinNextFreeTime() < Config.GetTimeStamp());
        InitListItems();
        InitView_ShowView();
    }

    /// <summary>
    /// Shuffles the prizes onto the positions and dresses each position's label. The labels are kept: the
    /// first opening gives every position one label of each kind of prize, and each opening switches on the
    /// one a position needs.
    /// </summary>
    public void InitListItems()
    {
        listSpinDatas.Clear();
        _work.Clear();
        _work.AddRange(listDatas);
        for (int n = 0; n < listDatas.Count; n++)
        {
            int pick = Runtime.Random.Range(0, _work.Count);
            listSpinDatas.Add(_work[pick]);
            _work.RemoveAt(pick);
        }

        if (_labels.Length != listItemsPos.Count * KINDS) MakeLabels();
        for (int i = 0; i < listItemsPos.Count; i++)
        {
            var data = i < listSpinDatas.Count ? listSpinDatas[i] : null;
            int wanted = data == null ? -1 : (int)data.shopItemType;
            for (int k = 0; k < KINDS; k++)
            {
                if (_labels[i * KINDS + k] is not { } label) continue;
                label.GameObject.SetActive(k == wanted);
                if (k == wanted) label.InitSpinItem(data!);
            }
        }
    }

    private const int KINDS = 4;
    private SpinItem?[] _labels = Array.Empty<SpinItem?>();

    private void MakeLabels()
    {
        _labels = new SpinItem?[listItemsPos.Count * KINDS];
        for (int i = 0; i < listItemsPos.Count; i++)
            for (int k = 0; k < KINDS; k++)
                if (TemplateOf((Config.SHOPITEM)k) is { } make) _labels[i * KINDS + k] = make(listItemsPos[i]);
    }

    public void InitView_ShowView() => PlayOpening();

    protected override void BuildOpening(Sequence opening)
    {
        opening.InsertCallback(0.1f, () => PopupKit.Show(popup.GameObject));
        for (int i = 0; i < listItemsPos.Count; i++)
        {
            var pos = listItemsPos[i];
            opening.InsertCallback(0.5f + 0.1f * i, () =>
            {
                PopupKit.Show(pos);
                SoundManager.instance?.PlaySound_WinStarPop();
            });
        }
        opening.InsertCallback(1.5f, () => PopupKit.Show(btnWatchAds.GameObject))
            .InsertCallback(1.7f, () => PopupKit.Show(btnCoin.GameObject))
            .InsertCallback(2.0f, () => PopupKit.Show(btnClose.GameObject));
    }

    private SpinItem.Template? TemplateOf(Config.SHOPITEM kind) => ItemTemplates.Pick(kind, itemCoin, itemUndo, itemSuggest, itemShuffle);

    // ---- buttons ----

    public void TouchClose()
    {
        LockAndHide();
    }

    public void TouchSpinCoin()
    {
        if (Config.currCoin < Config.SPIN_PRICE)
        {
            NotificationPopup.instance?.AddNotification(ItemShop.NOT_ENOUGH_COIN);
            Screens.Menu?.OpenShopPopup();
            return;
        }
        _price = Config.SPIN_PRICE;
        WatchAds_Finished();
    }

    public void TouchWatchAds()
    {
        OfferLook.Set(btnWatchAds, false);
        RewardedVideo.Watch(lockGroup, ADVERTISER, CompleteMethod);
    }

    // The answer may come after the menu was left while the video ran.
    public void CompleteMethod(bool completed, string advertiser) =>
        RewardedVideo.Closed(this, lockGroup, completed, advertiser, WatchAds_Finished);

    // ---- the spin ----

    /// <summary>Picks the position, turns the wheel onto it and opens the reward popup with its prize.</summary>
    public void WatchAds_Finished()
    {
        int k = listPercents.RandomPercentage(Runtime.Random);
        indexResult = SpinPrizes.PositionOfPick(k);
        Runtime.Log.Info("indexResult" + indexResult);
        _owed = SpinLedger.Start(listSpinDatas.Count > indexResult ? listSpinDatas[indexResult] : null, _price);
        _price = 0;
        lockGroup.SetActive(true);
        isSpin = true;
        SpinsStarted++;

        var wheel = spinObj.Transform;
        float start = Normalize(wheel.LocalRotation);
        wheel.LocalRotation = start;
        rotateSoundIndex = SectorOf(start);
        _turn?.Kill();
        _turn = wheel.LocalRotateTo(TargetAngle(indexResult), SPIN_SECONDS).SetEase(Ease.InOutExpo)
            .OnComplete(SpinFinished).SetLink(this);
    }

    /// <summary>Where the turn ends: always backwards, four whole turns and then some, resting at 45·index mod 360.</summary>
    public static float TargetAngle(int index) => SECTOR * index - TURNS;

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    public static int SectorOf(float degrees) => (int)(Normalize(degrees) / SECTOR) % 8;

    protected override void Update()
    {
        if (!isSpin) return;
        int sector = SectorOf(spinObj.Transform.LocalRotation);
        if (sector == rotateSoundIndex) return;
        rotateSoundIndex = sector;
        SoundManager.instance?.PlaySound_Spin();
    }

    private void SpinFinished()
    {
        isSpin = false;
        lockGroup.SetActive(false);
        var prize = listSpinDatas.Count > indexResult ? listSpinDatas[indexResult] : null;
        SpinCount++;
        if (prize == null) return;
        Runtime.Log.Info($"spin prize: {prize.shopItemType} {prize.countItem}");
        Screens.Menu?.OpenRewardPopup(_owed ?? new List<ConfigItemShopData> { prize }, true);
    }

    /// <summary>The prize of the last spin (null before the first).</summary>
    public ConfigItemShopData? LastPrize => SpinCount > 0 && indexResult < listSpinDatas.Count ? listSpinDatas[indexResult] : null;

    /// <summary>
    /// The position whose label the pointer's tip points at, found from where they are drawn on screen
    /// (so it holds for any window shape); -1 without a pointer.
    /// </summary>
    public int PositionUnderPointer()
    {
        if (pointer == null || spinObj.GetComponent<RectTransform>() is not { } wheel) return -1;
        var centre = wheel.LocalToScreenPoint(Vector2.Zero);
        var tip = Vector2.Normalize(pointer.LocalToScreenPoint(Vector2.Zero) - centre);
        int best = -1;
        float bestCos = float.NegativeInfinity;
        for (int i = 0; i < listItemsPos.Count; i++)
        {
            var at = listItemsPos[i].GetComponent<RectTransform>()!.LocalToScreenPoint(Vector2.Zero) - centre;
            float cos = Vector2.Dot(Vector2.Normalize(at), tip);
            if (cos > bestCos)
            {
                bestCos = cos;
                best = i;
            }
        }
        return best;
    }

    private void HidePopup_Finished()
    {
        if (Screens.Menu is { IsDestroyed: false } menu) menu.CloseShopSucces();
        GameObject.SetActive(false);
    }
}
