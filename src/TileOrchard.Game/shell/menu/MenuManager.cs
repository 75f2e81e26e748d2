using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Menu;

/// <summary>
/// The menu scene's controller: brings the controls in on a fixed timetable, leaves for "Play" from the play
/// button or a level picked in the list, and is the hub the menu's popups call back into. The shop, spin
/// wheel, star chest and reward popup are opened through the operations below; until a popup is part of the
/// game its button writes one log line.
/// </summary>
public sealed partial class MenuManager : Component, IMenuScreen
{
    /// <summary>Taps on the party button that switch hack mode on.</summary>
    public const int HACK_TAPS = 10;

    public static MenuManager? instance;

    static MenuManager() => Screens.RegisterMenu(static () => instance);

    public CanvasScaler? canvasScaler;
    public QKUIButton btnSetting = null!, btnGift = null!, btnShop = null!, btnSpin = null!, btnPlay = null!,
        btnParty = null!, btnLevel = null!, btnRemoveAd = null!, btnChest = null!;
    public Text txtLevel = null!;
    public Menu_CoinGroup coinGroup = null!;
    public QKUIView logo = null!;
    public GameObject lockGroup = null!;
    public int countHack;

    public SettingPopup? settingPopup;
    public RatePopup? ratePopup;
    public LevelPopup? levelPopup;

    private Sequence? _timetable;
    private bool _leaving;

    /// <summary>Whether the scene load for "Play" has been asked for.</summary>
    public bool IsLeaving => _leaving;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        StopWatchingPurchases();
    }

    protected override void Start()
    {
        WatchPurchases();
        btnSetting.OnPointerClickCallBack_Completed.AddListener(TouchSetting);
        btnShop.OnPointerClickCallBack_Completed.AddListener(TouchShop);
        btnPlay.OnPointerClickCallBack_Completed.AddListener(TouchPlay);
        btnParty.OnPointerClickCallBack_Completed.AddListener(TouchParty);
        btnLevel.OnPointerClickCallBack_Completed.AddListener(TouchLevel);
        btnSpin.OnPointerClickCallBack_Completed.AddListener(TouchSpin);
        // Not on the menu's timetable, but the buttons exist; their popups come with the offers.
        // The chest button answers its own taps (StarChestButton): it empties the counter before the chest opens.
        btnRemoveAd.OnPointerClickCallBack_Completed.AddListener(TouchRemoveAd);
        btnGift.OnPointerClickCallBack_Completed.AddListener(TouchGift);

        // Wins move the stored level on, not the copy read at start-up: bring the copy up to date first,
        // so the text and the level list's locks show the level the player is on.
        Config.GetCurrLevel();
        txtLevel.Say("menu.level", CountTexts.Plain(Config.currLevel));

        lockGroup.SetActive(false);
        foreach (var go in Controls) go.SetActive(false);
        StartTimetable();
    }

    private IEnumerable<GameObject> Controls => new[]
    {
        btnSetting.GameObject, btnShop.GameObject, coinGroup.GameObject, btnPlay.GameObject, btnParty.GameObject,
        btnLevel.GameObject, btnChest.GameObject, btnSpin.GameObject, btnRemoveAd.GameObject, logo.GameObject,
    };

    private void StartTimetable()
    {
        _timetable = Runtime.Tweens.Sequence()
            .InsertCallback(0.1f, () =>
            {
                SoundManager.instance?.PlaySound_ShowView();
                Show(btnSetting);
                Show(coinGroup);
            })
            .InsertCallback(0.3f, () =>
            {
                Show(btnShop);
                Show(btnChest);
                Show(btnSpin);
            })
            .InsertCallback(0.4f, () =>
            {
                if (!Config.GetRemoveAd()) ViewOf(btnRemoveAd)?.ShowView();
            })
            .InsertCallback(0.45f, () => Show(logo))
            .InsertCallback(0.5f, () => Show(btnLevel))
            .InsertCallback(0.75f, () => Show(btnPlay))
            .InsertCallback(1.0f, () =>
            {
                OnChestButtonDue();
                BobLogo();
            })
            .SetLink(this);
    }

    private static QKUIView? ViewOf(Component c) => c.GetComponent<QKUIView>();

    private static void Show(Component c)
    {
        c.GameObject.SetActive(true);
        ViewOf(c)?.ShowView();
    }

    /// <summary>The chest's pulse when it is full; the star chest's button hooks in here.</summary>
    partial void OnChestButtonDue();

    private void BobLogo()
    {
        var rect = logo.GetComponent<RectTransform>();
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        Runtime.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new System.Numerics.Vector2(p.X, y), p.Y - 30f, 1f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(this);
    }

    // ---- buttons ----

    public void TouchSetting() => OpenSettingPopup();

    public void TouchShop() => OpenShopPopup();

    public void TouchPlay() => HideView();

    public void TouchParty()
    {
        countHack += 1;
        if (countHack == HACK_TAPS) Config.isHackMode = true;
    }

    public void TouchLevel()
    {
        Runtime.Log.Info("OpenPopupLevel");
        levelPopup?.ShowLevelPopup();
    }

    public void TouchSpin() => OpenSpinPopup();

    public void TouchChest() => OpenChestPopup(false);

    public void TouchRemoveAd() => OpenRemoveAdPopup();

    public void TouchGift() { }

    // ---- the hub the menu's popups call ----

    public void OpenSettingPopup() => settingPopup?.OpenSettingPopup();

    public void OpenRatePopup() => ratePopup?.OpenRatePopup();

    /// <summary>The shop (also what the coin counter's add button opens).</summary>
    public void OpenShopPopup() => OnOpenShopPopup();

    /// <summary>The shop on its coin page; the same popup as <see cref="OpenShopPopup"/>.</summary>
    public void OpenShopCoin() => OnOpenShopPopup();

    public void CloseShopSucces() => GameData.GameState.Value = GameData.GAME_STATE.PLAYING;

    public void OpenSpinPopup() => OnOpenSpinPopup();

    public void OpenChestPopup(bool isFullStar) => OnOpenChestPopup(isFullStar);

    public void CloseChestPopup() { }

    public void OpenRemoveAdPopup() => OnOpenRemoveAdPopup();

    /// <summary>After a pack or the starter pack was bought: the reward popup shows what it brought.</summary>
    public void OpenRewardPopup(List<ConfigItemShopData> listDatas, bool isShowCollectx2)
    {
        GameData.GameState.Value = GameData.GAME_STATE.WIN;
        OnOpenRewardPopup(listDatas, isShowCollectx2);
    }

    public void SetRewardPpopup_Finished() { }

    public void SetBuyStarterPackSuccess()
    {
        btnRemoveAd.GameObject.SetActive(!Config.GetRemoveAd());
        // The gift button leads nowhere (the starter pack is reached through the shop): it stays hidden rather
        // than come up after a purchase and answer a tap with nothing.
        btnGift.GameObject.SetActive(false);
    }

    public void TouchResetScene() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);

    /// <summary>Records the pick for the play controller and leaves for "Play".</summary>
    public void SelectLevel(int levelSelect)
    {
        Config.isSelectLevel = true;
        Config.currSelectLevel = levelSelect;
        HideView();
    }

    public void HideView()
    {
        // The lock group already stops a second tap; a second call from code must not queue a second load.
        if (_leaving) return;
        _leaving = true;
        SoundManager.instance?.PlaySound_HideView();
        lockGroup.SetActive(true);
        Runtime.Scenes.LoadSceneAsync(SceneFlow.PLAY);
    }
}
