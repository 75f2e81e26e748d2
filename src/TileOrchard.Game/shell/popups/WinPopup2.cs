using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The win popup: records the level's stars, feeds the star chest, pops the stars in one after another and
/// leads on to the next level, behind an interstitial from level 4 on. It never closes itself: the next
/// level's scene load replaces it.
/// </summary>
public sealed class WinPopup2 : GamePopup<WinPopup2>
{
    /// <summary>Levels from this one on show an interstitial before the next level.</summary>
    public const int FIRST_LEVEL_WITH_AD = 4;

    public List<GameObject> listStars = new();
    public GameObject? bgStars;
    public QKUIView popupReward = null!;
    public Slider? sliderReward;
    public int xReward = 2;
    public QKUIButton? btnClaim, btnClaimxReward;
    public Text? txtClaimCoin, txtClaimxRewardCoin;
    public QKUIButton btnNextLevel = null!;
    public GameObject? NextTxt, PlayIcon;
    public QKUIButton? btnHome;
    public Text? txtTitle, txtLevel, txtChapter;

    public int countStar;
    public int coinValue;
    public int addStar;
    public int level;

    private Tween? _slider;
    private int _levelShown = -1, _chapterLevelShown = -1;

    protected override GameObject Panel => popupReward.GameObject;
    protected override bool OpensLocked => true;
    /// <summary>One timeline per count of stars popped in (0 to 3): the steps after the stars wait for them.</summary>
    protected override int OpeningVariant => Math.Clamp(countStar, 0, Math.Min(3, listStars.Count));

    protected override void BindButtons()
    {
        Listen(btnNextLevel, TouchNextLevel);
        Listen(btnHome, TouchHome);
    }

    /// <summary>Opens the scene's win popup; false when the scene has none (the caller moves on by itself).</summary>
    public static bool TryShow(int level, int countStar)
    {
        if (instance is not { IsDestroyed: false } popup) return false;
        popup.ShowWinPopup(level, countStar);
        return true;
    }

    /// <summary>Called by the play controller before the current level moves on.</summary>
    public void ShowWinPopup(int _level, int _countStar)
    {
        level = _level;
        countStar = _countStar;
        // A replay that does worse than before must not take stars back out of the chest.
        // A level picked again from the menu's list adds only what beats its own stars, or a replay of an
        // old level would fill the chest with the current level's empty count every time.
        int starsOf = GamePlayManager.instance is { IsDestroyed: false, isSelectedLevel: true } ? level : GameData.CurrLevel;
        addStar = Math.Max(0, countStar - Config.LevelStar(starsOf));
        // The level's record is written when this result is new to it or beats it; a win that adds nothing writes nothing.
        if (!Config.currDic_LevelStars.ContainsKey(level) || countStar > Config.LevelStar(level)) Config.SetLevelStar(level, countStar);
        Config.SetChestCountStar(Config.GetChestCountStar() + addStar);

        PlayIcon?.SetActive(level > 3);
        NextTxt?.SetActive(level < 4);
        if (txtLevel != null && _levelShown != GameData.CurrLevel)
        {
            _levelShown = GameData.CurrLevel;
            txtLevel.Value = "Level " + _levelShown.ToString(CultureInfo.InvariantCulture);
        }
        if (txtTitle != null) txtTitle.Value = TitleFor(countStar);
        if (txtChapter != null && _chapterLevelShown != level)
        {
            _chapterLevelShown = level;
            txtChapter.Value = ChapterLine(ChapterTable.Of(Runtime).Of(level), level);
        }
        ShowViews();
        AndroidInvoker.Instance.UploadLog(GameEventEnum.LEVEL_POP_SHOW, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"Chapter 2 · Seedling Row · 7 of 20", or "… complete!" on the chapter's last level.</summary>
    public static string ChapterLine(Chapter chapter, int level) => level >= chapter.last
        ? chapter.Title + " complete!"
        : string.Format(CultureInfo.InvariantCulture, "{0} · {1} of {2}", chapter.Title, level - chapter.first + 1, chapter.last - chapter.first + 1);

    public static string TitleFor(int stars) => stars switch
    {
        >= 3 => "Perfect!",
        2 => "Great!",
        1 => "Well done!",
        _ => "Cleared!",
    };

    private void ShowViews()
    {
        BeginOpening();
        HideForOpening(btnClaim, btnClaimxReward, btnNextLevel);
        foreach (var star in listStars) star.SetActive(false);
        if (sliderReward != null) sliderReward.Value = 0f;
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening)
    {
        opening.AppendInterval(0.1f)
            .AppendCallback(() => PopupKit.Show(popupReward.GameObject))
            .AppendInterval(0.4f);
        for (int i = 0; i < OpeningVariant; i++)
        {
            if (i > 0) opening.AppendInterval(0.1f);
            var star = listStars[i];
            opening.AppendCallback(() =>
            {
                SoundManager.instance?.PlaySound_Win();
                star.SetActive(true);
                star.GetComponent<QKUIView>()?.ShowView();
            });
        }
        opening.AppendCallback(() => lockGroup.SetActive(false))
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                btnNextLevel.GameObject.SetActive(true);
                btnNextLevel.GetComponent<QKUIView>()?.ShowView();
            })
            .AppendInterval(0.1f);
    }

    public void TouchNextLevel()
    {
        AndroidInvoker.Instance.UploadLog(GameEventEnum.LEVEL_POP_ACTION);
        lockGroup.SetActive(true);
        if (level < FIRST_LEVEL_WITH_AD) LoadNext();
        else AndroidInvoker.Instance.ShowInterstitial(LoadNext, LoadNext);
    }

    public void TouchHome()
    {
        lockGroup.SetActive(true);
        LoadNext();
    }

    private void LoadNext() => Runtime.Scenes.LoadScene(SceneFlow.PLAY);

    /// <summary>The multiplier slider's back-and-forth: not part of the win sequence, kept for screens that bind it.</summary>
    public void InitSlider_Reward()
    {
        if (sliderReward == null) return;
        _slider?.Kill();
        var slider = sliderReward;
        _slider = Runtime.Tweens.Value(slider.Value, 1f, 1f, v =>
            {
                slider.Value = v;
                xReward = GetxReward(v);
                if (txtClaimxRewardCoin != null)
                    txtClaimxRewardCoin.Value = "+" + (xReward * coinValue).ToString(CultureInfo.InvariantCulture);
            })
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(this);
    }

    /// <summary>The multiplier under the slider: 2 at the ends rising to 5 in the middle.</summary>
    public static int GetxReward(float v) => v switch
    {
        < 0.114f => 2,
        < 0.24f => 3,
        < 0.4f => 4,
        < 0.6f => 5,
        < 0.76f => 4,
        < 0.886f => 3,
        _ => 2,
    };
}
