using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// The score bar and its stars. The score starts full, falls by one point a second once the grace time
/// is over, and a triple buys it back a little and restarts the grace time; each star goes out for good
/// when the score drops below its threshold. The pictures are wired by the play screen; without them the
/// scoring still runs, so the board and the win popup can rely on <see cref="GetCurrStar"/>.
/// </summary>
public sealed partial class StarGroup : Component
{
    public const float SCORE_MAX = 100.0f;

    /// <summary>Width of the bar in UI units; the star pictures stand at their thresholds along it.</summary>
    public const float BAR_WIDTH = 573f;

    public List<Image> listStars = new();
    public Sprite? spriteStar_Normal;
    public Sprite? spriteStar_Dark;
    public Image? imgProgress;

    public int currStar = 3;
    public bool isCountDownTime;
    public ConfigLevelGame? configLevelGame;
    public float countDownTimeA;
    public float score = SCORE_MAX;

    private Tweener<float>? _fill;
    private Image? _fillBar;

    /// <summary>Horizontal offset of star picture <paramref name="index"/> on the bar.</summary>
    public static float StarOffset(ConfigLevelGame config, int index) =>
        config.listScrore_Stars[index + 1] / SCORE_MAX * BAR_WIDTH - BAR_WIDTH / 2;

    public void InitStarGroup(ConfigLevelGame config)
    {
        score = SCORE_MAX;
        configLevelGame = config;
        isCountDownTime = true;
        for (int i = 0; i < listStars.Count && i + 1 < config.listScrore_Stars.Count; i++)
            listStars[i].RectTransform.AnchoredPosition = new Vector2(StarOffset(config, i), 0);
        if (imgProgress != null) imgProgress.FillAmount = score / SCORE_MAX;
    }

    /// <summary>A revive keeps the score and the stars as they are.</summary>
    public void Revive_InitStarGroup() { }

    public int GetCurrStar() => currStar;

    protected override void Update()
    {
        StepGoingOut();
        // The score only runs in play, and on the first levels only once their tutorial is done.
        if (GameState.Value != GAME_STATE.PLAYING) return;
        if (Config.CheckTutorial_1() || Config.CheckTutorial_2() || Config.CheckTutorial_3() || Config.CheckTutorial_4()) return;
        float dt = Runtime.Time.DeltaTime;
        countDownTimeA += dt;
        if (!isCountDownTime || configLevelGame == null || countDownTimeA <= configLevelGame.timeA) return;

        score -= dt * ConfigLevelGame.scoreInterval_Decrease;
        if (score <= 0)
        {
            score = 0;
            isCountDownTime = false;
        }
        if (imgProgress != null) imgProgress.FillAmount = score / SCORE_MAX;

        var thresholds = configLevelGame.listScrore_Stars;
        if (currStar < thresholds.Count && thresholds[currStar] > MathF.Ceiling(score)) ChangeStar();
    }

    // A star going out is stepped here rather than by a new sequence of tweens each time, so losing a star
    // during play builds nothing. It shrinks and turns away, is dark from the end of that, and stands up
    // again with a bounce, on game time like a tween.
    private const double OUT_SHRINK = 0.1, OUT_RISE_AT = 0.15, OUT_RISE = 0.2;
    private Image? _goingOut;
    private double _outSince;
    private float _outAngle, _outFromAngle;
    private Vector3 _outFromScale;
    private bool _outDark;

    /// <summary>One star goes out: it shrinks and turns away, comes back dark with a bounce.</summary>
    private void ChangeStar()
    {
        if (currStar <= 0) return;
        currStar -= 1;
        if (currStar >= listStars.Count) return;
        FinishGoingOut();
        var star = listStars[currStar];
        _goingOut = star;
        _outSince = Runtime.Time.TimeAsDouble;
        _outFromScale = star.Transform.LocalScale;
        _outFromAngle = star.Transform.LocalRotation;
        _outAngle = Runtime.Random.Range(90f, 180f);
        _outDark = false;
    }

    private void StepGoingOut()
    {
        var star = _goingOut;
        if (star == null) return;
        if (star.IsDestroyed) { _goingOut = null; return; }
        // The clock is summed from frame steps: a hair of slack lets 0.1 s end on its sixth frame.
        double e = Runtime.Time.TimeAsDouble - _outSince + 1e-6;
        var t = star.Transform;
        if (e < OUT_RISE_AT)
        {
            float p = Easing.Evaluate(Ease.OutQuad, (float)(e / OUT_SHRINK));
            t.LocalScale = Vector3.Lerp(_outFromScale, Vector3.Zero, p);
            t.LocalRotation = _outFromAngle + (_outAngle - _outFromAngle) * p;
        }
        else
        {
            float p = Easing.Evaluate(Ease.OutBounce, (float)((e - OUT_RISE_AT) / OUT_RISE));
            t.LocalScale = Vector3.Lerp(Vector3.Zero, Vector3.One, p);
            t.LocalRotation = _outAngle * (1 - p);
        }
        if (!_outDark && e >= OUT_SHRINK) { _outDark = true; star.Sprite = spriteStar_Dark; }
        if (e >= OUT_RISE_AT + OUT_RISE) _goingOut = null;
    }

    /// <summary>A star still on its way out lands where it ends: dark, upright, full size.</summary>
    private void FinishGoingOut()
    {
        var star = _goingOut;
        _goingOut = null;
        if (star == null || star.IsDestroyed) return;
        star.Sprite = spriteStar_Dark;
        star.Transform.LocalScale = Vector3.One;
        star.Transform.LocalRotation = 0f;
    }

    /// <summary>A cleared triple: the grace time starts again and the score rises, but never far enough
    /// to light a star that has gone out.</summary>
    public void AddScore()
    {
        if (!isCountDownTime || configLevelGame == null) return;
        countDownTimeA = 0;
        score += ConfigLevelGame.scoreInterval_Increase;
        var thresholds = configLevelGame.listScrore_Stars;
        if (score >= SCORE_MAX) score = SCORE_MAX;
        else if (currStar <= 2 && currStar + 1 < thresholds.Count && score >= thresholds[currStar + 1])
            score = thresholds[currStar + 1] - 0.01f;

        var bar = imgProgress;
        // The fill is made for the first triple and played again, from where the bar is, for every later one.
        if (bar != null && ReferenceEquals(bar, _fillBar) && _fill?.Restart() == true)
        {
            _fill.ChangeEndValue(score / SCORE_MAX);
            return;
        }
        _fill?.Kill();
        _fill = null;
        _fillBar = bar;
        if (bar != null) _fill = MakeFill(bar);
    }

    // A method of its own: the closure over the bar would otherwise be made at every triple, also when the
    // kept fill is played again.
    private Tweener<float> MakeFill(Image bar) =>
        Runtime.Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, score / SCORE_MAX, 0.2f)
            .SetEase(Ease.Linear).SetLink(this).SetAutoKill(false);
}
