using TileOrchard.Game.Play;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Tests.Shell.Popups;

[Collection(StaticGameState.Name)]
public sealed class WinPopupTests : PopupTest
{
    /// <summary>
    /// An event due between two frames is first seen on the later one, so each expected time gets
    /// one frame of tolerance.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Theory]
    // stars, win sounds at, lock off at, next button at (seconds after opening): each star lands in 0.3 s
    [InlineData(0, new double[0], 0.5, 0.6)]
    [InlineData(1, new[] { 0.5 }, 0.8, 0.9)]
    [InlineData(2, new[] { 0.5, 0.8 }, 1.1, 1.2)]
    [InlineData(3, new[] { 0.5, 0.8, 1.1 }, 1.4, 1.5)]
    public void Stars_land_one_after_another_and_the_next_button_follows(int stars, double[] soundsAt, double lockOffAt, double nextAt)
    {
        double t0 = Rt.Time.TimeAsDouble;
        Win.ShowWinPopup(1, stars);
        var sounds = new List<double>();
        double? lockOff = null, next = null;
        int heard = Played("win");
        while (Rt.Time.TimeAsDouble - t0 < 1.8)
        {
            Host.Frame();
            double t = Rt.Time.TimeAsDouble - t0;
            for (int now = Played("win"); heard < now; heard++) sounds.Add(t);
            if (lockOff == null && !Win.lockGroup.ActiveSelf) lockOff = t;
            if (next == null && Win.btnNextLevel.GameObject.ActiveInHierarchy) next = t;
        }

        Assert.Equal(soundsAt.Length, sounds.Count);
        for (int i = 0; i < soundsAt.Length; i++) Assert.InRange(sounds[i], soundsAt[i] - 1e-6, soundsAt[i] + Frame + 1e-6);
        Assert.InRange(lockOff!.Value, lockOffAt - 1e-6, lockOffAt + Frame + 1e-6);
        Assert.InRange(next!.Value, nextAt - 1e-6, nextAt + Frame + 1e-6);
        Assert.Equal(stars, Win.listStars.Count(s => s.ActiveSelf));
        Assert.False(Win.btnClaim!.GameObject.ActiveSelf);
        Assert.False(Win.btnClaimxReward!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_while_the_stars_land_skips_to_the_end_and_with_motion_reduced_the_end_is_shown_at_once(bool reduceMotion)
    {
        Rt.Effects.ReduceMotion = reduceMotion;
        double t0 = Rt.Time.TimeAsDouble;
        int heard = Played("win");
        Win.ShowWinPopup(1, 3);
        if (!reduceMotion)
        {
            RunUntil(t0, 0.65);
            Assert.True(Win.StarsLanding);
            Assert.Equal(1, Win.listStars.Count(s => s.ActiveSelf));
            Assert.False(PlayFeedback.instance!.Celebrated);
            Host.TapScreen(SceneAutomation.Centre(Win.lockGroup));
        }
        Host.Frame();

        Assert.False(Win.StarsLanding);
        Assert.All(Win.listStars, s => Assert.True(s.ActiveSelf && Math.Abs(s.Transform.LocalScale.X - 1f) < 1e-4));
        Assert.False(Win.lockGroup.ActiveSelf);
        Assert.True(PlayFeedback.instance!.Celebrated);
        Assert.Equal(1, Played("win") - heard); // the first star's note, or the one note of the shown end
        Host.Step(1.5);
        Assert.True(Win.btnNextLevel.GameObject.ActiveInHierarchy);
        Assert.Equal(1, Played("win") - heard);
    }

    [Theory]
    // stored stars before, stars of this win, stored after, chest before, chest after
    [InlineData(0, 3, 3, 0, 3)]   // a first win fills the chest with every star
    [InlineData(1, 3, 3, 4, 6)]   // a better replay adds the difference
    [InlineData(3, 1, 3, 5, 5)]   // a worse replay keeps the best result and takes nothing out of the chest
    [InlineData(0, 3, 3, 14, 15)] // the chest stops at its size
    public void The_level_keeps_its_best_stars_and_the_chest_gets_the_new_ones(int storedBefore, int stars, int storedAfter, int chestBefore, int chestAfter)
    {
        int level = GameData.CurrLevel;
        if (storedBefore > 0) Config.SetLevelStar(level, storedBefore);
        Config.SetChestCountStar(chestBefore);

        // Saving happens inside this call, as no frame runs before the checks. With 1 star stored,
        // a win of 3 adds 3 - 1 = 2, taking the chest from 4 to 6; with 14 in the chest, 3 more
        // would make 17 and is cut to 15.
        Win.ShowWinPopup(level, stars);

        Assert.Equal(storedAfter, Config.LevelStar(level));
        Assert.Equal(chestAfter, Config.GetChestCountStar());
        Assert.Equal("level_pop_show", Events.Last());
        Assert.Equal(level.ToString(), ExtOf("level_pop_show"));
    }

    [Theory]
    // stored stars before, stars of this win, whether the level's record is written again
    [InlineData(3, 3, false)] // the same result again: nothing to write
    [InlineData(3, 1, false)] // a worse one: likewise
    [InlineData(2, 3, true)]  // a better one is written
    public void A_win_writes_the_levels_record_only_when_it_beats_it(int storedBefore, int stars, bool written)
    {
        int level = GameData.CurrLevel;
        Config.SetLevelStar(level, storedBefore);
        Config.Preferences.SetString("levelStar", "as written before");

        Win.ShowWinPopup(level, stars);

        Assert.Equal(written, Config.Preferences.GetString("levelStar") != "as written before");
        Assert.Equal(Math.Max(storedBefore, stars), Config.LevelStar(level));
    }

    [Theory]
    [InlineData(3, null)]
    [InlineData(4, "onInterstitialAdClose")]
    [InlineData(4, "onInterstitialAdLoadFail")]
    public void Next_loads_the_next_level_at_once_up_to_level_three_and_behind_an_interstitial_after(int level, string? outcome)
    {
        Win.ShowWinPopup(level, 2);
        Host.Step(1.5);
        Assert.Equal(level > 3, Win.PlayIcon!.ActiveSelf);
        Assert.Equal(level < 4, Win.NextTxt!.ActiveSelf);
        int before = SceneHandle;

        Press(Win.btnNextLevel);
        Assert.Contains("level_pop_action", Events);
        Assert.Null(ExtOf("level_pop_action"));
        if (outcome != null)
        {
            Assert.Equal(1, AdsAsked);
            Host.Frames(10);
            Assert.Equal(before, SceneHandle); // waiting for the ad
            AdOutcome(outcome);
        }
        else
        {
            Host.Frames(2);
            Assert.Equal(0, AdsAsked);
        }
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.NotEqual(before, SceneHandle);
        Assert.Equal(SceneFlow.PLAY, SceneName);
    }

    [Fact]
    public void A_win_on_the_board_opens_the_popup_with_the_played_level_and_moves_the_current_level_on()
    {
        int played = GameData.CurrLevel;
        GamePlayManager.instance!.SetGameWin();
        Assert.True(Win.IsOpen);
        Assert.Equal(played, Win.level);
        Assert.Equal(played + 1, GameData.CurrLevel);
        Assert.Equal("Level " + played, Win.txtLevel!.Value);
        var chapter = ChapterTable.Of(Win.Runtime).Of(played);
        Assert.Equal($"Chapter {chapter.number} · {chapter.name} · {played - chapter.first + 1} of 20", Win.txtChapter!.Value);
        // The popup replaces the old reload: the scene stays until the player goes on.
        int handle = SceneHandle;
        Host.Step(3);
        Assert.Equal(handle, SceneHandle);

        Press(Win.btnHome);
        Host.Step(SceneCover.CLOSE + 2.0 / 60); // the cover comes up, then the scene is built
        Assert.NotEqual(handle, SceneHandle);
        Assert.Equal(SceneFlow.PLAY, SceneName);
    }

    /// <summary>
    /// The steps go 2, 3, 4, 5, 4, 3, 2 over the range 0 to 1. The outer limits are pinned on both
    /// sides: 0.113 still gives 2 and 0.114 gives 3, while 0.886 is already back at 2.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 2)]
    [InlineData(0.113f, 2)]
    [InlineData(0.114f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(0.6f, 4)]
    [InlineData(0.8f, 3)]
    [InlineData(0.886f, 2)]
    [InlineData(1.0f, 2)]
    public void The_multiplier_slider_peaks_at_five_in_the_middle(float v, int x) => Assert.Equal(x, WinPopup2.GetxReward(v));
}
