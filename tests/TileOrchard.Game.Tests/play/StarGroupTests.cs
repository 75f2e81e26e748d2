/*
 * Runs a StarGroup without the play scene, to pin down how its score falls, stops and rises and
 * what the star pictures do. The constructor wires three stars and a progress image, calls
 * InitStarGroup and sets the state to PLAYING, without which the score stands still. Tests then
 * step the headless host's clock, or write score and currStar directly to skip the wait, and call
 * AddScore as a cleared triple would.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>The score bar on its own, on a headless host, with pictures wired as the play screen will wire them.</summary>
[Collection(StaticGameState.Name)]
public class StarGroupTests : StaticGameStateTest
{
    private readonly HeadlessHost _host = new();
    private readonly StarGroup _stars;
    /// <summary>
    /// Two separate instances, so that Assert.Same can tell a lit star from a dark one.
    /// </summary>
    private readonly Sprite _lit = new(), _dark = new();

    public StarGroupTests()
    {
        var canvas = _host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = RectTransform.Create(canvas, "StarGroup").GameObject;
        _stars = root.AddComponent<StarGroup>();
        _stars.spriteStar_Normal = _lit;
        _stars.spriteStar_Dark = _dark;
        for (int i = 0; i < 3; i++)
        {
            var star = RectTransform.Create(root, "Star" + i).GameObject.AddComponent<Image>();
            star.Sprite = _lit;
            // The order matters: the last star in the list is the first to go out.
            _stars.listStars.Add(star);
        }
        _stars.imgProgress = RectTransform.Create(root, "Progress").GameObject.AddComponent<Image>();
        // Comes after the wiring because it places the stars of the list along the bar.
        _stars.InitStarGroup(new ConfigLevelGame());
        GameState.Value = GAME_STATE.PLAYING;
    }

    // Game time is summed in floats frame by frame, so the grace time may end a frame early: allow a few frames.
    private const double Frames = 3.0 / 60;

    // With the defaults the score falls from 5 s on: 74 at 31 s, 49 at 56 s, 24 at 81 s, 0 at 105 s.
    [Theory]
    [InlineData(30.9, 3)]
    [InlineData(31.1, 2)]
    [InlineData(55.9, 2)]
    [InlineData(56.1, 1)]
    [InlineData(80.9, 1)]
    [InlineData(81.1, 0)]
    public void Stars_go_out_as_the_score_passes_each_threshold(double seconds, int stars)
    {
        // The cases lie 0.1 s either side of a threshold, more than the 0.05 s allowed for frames.
        // At 30.9 s the score is 74.1 with three stars, at 31.1 s it is 73.9 with two.
        _host.Step(seconds);

        Assert.Equal(stars, _stars.GetCurrStar());
        Assert.Equal(100 - (seconds - 5), _stars.score, Frames);
        Assert.Equal(_stars.score / 100, _stars.imgProgress!.FillAmount, 4);
    }

    [Fact]
    public void The_score_stops_at_zero_for_good_and_triples_no_longer_count()
    {
        _host.Step(106);
        Assert.Equal(0f, _stars.score);
        Assert.False(_stars.isCountDownTime);

        _stars.AddScore();
        _host.Step(1);

        Assert.Equal(0f, _stars.score);
        Assert.Equal(0, _stars.GetCurrStar());
    }

    [Fact]
    public void A_lost_star_turns_dark_and_stands_up_again()
    {
        // Returns on the frame the star is lost, at about 31 s, so the short step after it lands
        // in the middle of the animation.
        Assert.True(_host.WaitUntil(() => _stars.GetCurrStar() == 2, 32));
        var third = _stars.listStars[2];
        _host.Step(0.05);
        Assert.InRange(third.Transform.LocalScale.X, 0f, 0.9f); // shrinking away
        Assert.NotEqual(0f, third.Transform.LocalRotation);

        _host.Step(0.5);

        Assert.Same(_dark, third.Sprite);
        Assert.Same(_lit, _stars.listStars[1].Sprite);
        Assert.Equal(1f, third.Transform.LocalScale.X, 3);
        Assert.Equal(0f, third.Transform.LocalRotation, 3);
    }

    [Fact]
    public void The_stars_stand_at_their_thresholds_along_the_bar()
    {
        // Even spacing fits thresholds that lie 25 points apart. No frame has run yet, so the
        // places are set during initialisation.
        Assert.Equal(new[] { -143.25f, 0f, 143.25f }, _stars.listStars.Select(s => s.RectTransform.AnchoredPosition.X));
    }

    // A triple adds 3, up to 100, but never back over the threshold of the last star lost.
    [Theory]
    [InlineData(98f, 3, 100f)]
    [InlineData(50f, 3, 53f)]
    [InlineData(73f, 2, 74.99f)]
    [InlineData(70f, 2, 73f)]
    [InlineData(48f, 1, 49.99f)]
    [InlineData(23f, 0, 24.99f)]
    [InlineData(10f, 0, 13f)]
    public void A_triple_lifts_the_score_without_relighting_a_star(float score, int stars, float expected)
    {
        // Both are set by hand because the cap follows currStar, not the score: 73 with two stars
        // would reach 76 and is cut to 74.99, while 50 with three stars simply becomes 53.
        _stars.score = score;
        _stars.currStar = stars;

        _stars.AddScore();
        // Short enough to stay within the 5 s grace time, so the score does not fall before it is
        // read.
        _host.Step(0.25);

        Assert.Equal(expected, _stars.score, 3);
        Assert.Equal(stars, _stars.GetCurrStar());
        Assert.Equal(expected / 100, _stars.imgProgress!.FillAmount, 4);
        Assert.Equal(0.25f, _stars.countDownTimeA, 2);
    }

    [Fact]
    public void A_triple_restarts_the_grace_time()
    {
        _stars.score = 80;
        _host.Step(4);
        Assert.Equal(80f, _stars.score); // still in the first grace time
        // Had the 4 s already spent still counted, the next 6 s would take 5 points and leave 78
        // instead of 82.
        _stars.AddScore();
        Assert.Equal(83f, _stars.score);

        _host.Step(6);
        Assert.Equal(82, _stars.score, Frames); // fell for the last second only
        _stars.AddScore();
        _host.Step(4.9);
        Assert.Equal(85, _stars.score, Frames);
    }

    [Theory]
    [InlineData(GAME_STATE.PAUSE, 0)]
    [InlineData(GAME_STATE.SHOP, 0)]
    [InlineData(GAME_STATE.START, 0)]
    [InlineData(GAME_STATE.PLAYING, 2)] // the undo tutorial of level 2 is due
    public void The_score_holds_outside_play_and_while_a_tutorial_is_due(GAME_STATE state, int level)
    {
        GameState.Value = state;
        // Level 0 has no tutorial due, which leaves the state as the one thing holding the score
        // in the first three cases.
        Config.PlayLevelProvider = () => level;

        _host.Step(40);

        Assert.Equal(100f, _stars.score);
        Assert.Equal(3, _stars.GetCurrStar());
        // The grace clock stands still as well, so a hold does not use up the first 5 s.
        Assert.Equal(0f, _stars.countDownTimeA);
    }

    [Fact]
    public void Without_pictures_the_score_still_runs()
    {
        var bare = _host.Runtime.CreateObject("Bare").AddComponent<StarGroup>();
        bare.InitStarGroup(new ConfigLevelGame());

        // After 82 s the score is 23 and the last star is gone, so the triple's 26 is cut to
        // 24.99. The cap thus works without any star images in the list.
        _host.Step(82);
        bare.AddScore();

        Assert.Equal(0, bare.GetCurrStar());
        Assert.Equal(24.99f, bare.score, 3);
    }
}
