using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Popups;

/// <summary>
/// The win popup: records the level's stars, feeds the star chest, lands the stars earned one after another
/// (each scales in with a small bounce and its own, higher note), then throws the confetti and leads on to
/// the next level, behind an interstitial from level 4 on. A tap while the stars land jumps to the end; with
/// motion reduced the end is shown at once. It never closes itself: the next level's scene load replaces it.
/// </summary>
public sealed class WinPopup2 : GamePopup<WinPopup2>
{
    /// <summary>Levels from this one on show an interstitial before the next level.</summary>
    public const int FIRST_LEVEL_WITH_AD = 4;
    /// <summary>Seconds from the opening to the first star, and each star's landing (the next one waits for it).</summary>
    public const float FIRST_STAR_AT = 0.5f, STAR_LANDING = 0.3f;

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
    private bool _landing, _skipping;
    private int _levelShown = -1, _chapterLevelShown = -1;

    protected override GameObject Panel => popupReward.GameObject;
    protected override bool OpensLocked => true;
    /// <summary>One timeline per count of stars popped in (0 to 3): the steps after the stars wait for them.</summary>
    protected override int OpeningVariant => Math.Clamp(countStar, 0, Math.Min(3, listStars.Count));

    protected override void Awake()
    {
        base.Awake();
        // The lock group is up while the stars land: a tap on it skips to the end.
        if (lockGroup != null) lockGroup.AddComponent<TapCatcher>().onTap = SkipStars;
    }

    /// <summary>Whether the stars are still landing (a tap would skip them).</summary>
    public bool StarsLanding => _landing;

    /// <summary>Jumps the opening to its end: every earned star in place, the confetti thrown, the buttons on.</summary>
    public void SkipStars()
    {
        if (!_landing || OpeningTimeline(OpeningVariant) is not { IsActive: true } opening) return;
        _skipping = true;
        try { opening.Complete(); }
        finally { _skipping = false; }
    }

    protected override void BindButtons()
    {
        Listen(btnNextLevel, TouchNextLevel);
        Listen(btnHome, TouchHome);
        // The chapter's line is made from the chapter's name, which the language names too.
        Texts.Listen(this, () =>
        {
            if (txtChapter != null && _chapterLevelShown > 0) txtChapter.Value = ChapterLine(ChapterTable.Of(Runtime).Of(_chapterLevelShown), _chapterLevelShown);
        });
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
        PlayFeedback.instance?.HoldCelebration();

        PlayIcon?.SetActive(level > 3);
        NextTxt?.SetActive(level < 4);
        if (txtLevel != null && _levelShown != GameData.CurrLevel)
        {
            _levelShown = GameData.CurrLevel;
            txtLevel.Say("win.level", CountTexts.Plain(_levelShown));
        }
        txtTitle?.Say(TitleKey(countStar));
        if (txtChapter != null && _chapterLevelShown != level)
        {
            _chapterLevelShown = level;
            txtChapter.Value = ChapterLine(ChapterTable.Of(Runtime).Of(level), level);
        }
        ShowViews();
        AndroidInvoker.Instance.UploadLog(GameEventEnum.LEVEL_POP_SHOW, LocalNumbers.Invariant(level));
    }

    /// <summary>"Chapter 2 · Seedling Row · 7 of 20", or "… complete!" on the chapter's last level.</summary>
    public static string ChapterLine(Chapter chapter, int level) => level >= chapter.last
        ? Texts.Format("chapter.complete", chapter.Title)
        : Texts.Format("chapter.progress", chapter.Title, CountTexts.Plain(level - chapter.first + 1), CountTexts.Plain(chapter.last - chapter.first + 1));

    public static string TitleFor(int stars) => Texts.Get(TitleKey(stars));

    public static string TitleKey(int stars) => stars switch
    {
        >= 3 => "win.perfect",
        2 => "win.great",
        1 => "win.well_done",
        _ => "win.cleared",
    };

    private void ShowViews()
    {
        BeginOpening();
        HideForOpening(btnClaim, btnClaimxReward, btnNextLevel);
        foreach (var star in listStars) star.SetActive(false);
        if (sliderReward != null) sliderReward.Value = 0f;
        _landing = true;
        PlayOpening();
        if (!Runtime.Effects.ReduceMotion) return;
        SkipStars();
        if (countStar > 0) SoundManager.instance?.PlaySound_Win();
    }

    protected override void BuildOpening(Sequence opening)
    {
        opening.AppendInterval(0.1f)
            .AppendCallback(() => PopupKit.Show(popupReward.GameObject))
            .AppendInterval(FIRST_STAR_AT - 0.1f);
        for (int i = 0; i < OpeningVariant; i++)
        {
            var star = listStars[i];
            var t = star.Transform;
            int index = i;
            opening.AppendCallback(() =>
            {
                if (!_skipping) SoundManager.instance?.PlaySound_WinStar(index);
                t.LocalScale = Vector3.Zero;
                star.SetActive(true);
            });
            // In from nothing, a little past its size and back.
            opening.Append(Runtime.Tweens.Value(0f, 1f, STAR_LANDING, v =>
            {
                float s = Easing.Evaluate(Ease.OutBack, v);
                t.LocalScale = new Vector3(s, s, 1f);
            }));
        }
        opening.AppendCallback(() =>
            {
                _landing = false;
                PlayFeedback.instance?.Celebrate();
                lockGroup.SetActive(false);
            })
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
