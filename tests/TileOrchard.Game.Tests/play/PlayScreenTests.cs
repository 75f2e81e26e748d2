/*
 * Checks the play screen's controller, GamePlayManager, in the real play scene on a headless host.
 * A test first fills the static store (finished tutorials, booster counts, the pass key), then
 * makes a PlayScreenBoard, whose constructor returns once the state is PLAYING. From there the
 * test moves time with Host.Step or taps tiles and buttons, and reads back the controller's
 * fields, the static GameState, the popups and the calls recorded by the scripted SDK. The
 * entrance test goes through EntranceWatch instead, because a PlayScreenBoard is handed over too
 * late to see the controls arrive.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>The play screen over the real play scene: locks, caption, stars, revive and pause.</summary>
[Collection(StaticGameState.Name)]
public class PlayScreenTests : StaticGameStateTest
{
    /// <summary>
    /// Has to run before the board is made. A tutorial that is due holds the star score, so the
    /// tests that wait for the score to fall depend on this.
    /// </summary>
    private static void FinishTutorials()
    {
        SetTut_1_Finished();
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    // Undo from level 2, suggest from 3, shuffle from 4: a locked button shows its padlock instead of the badge.
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(2, true, false, false)]
    [InlineData(3, true, true, false)]
    [InlineData(4, true, true, true)]
    [InlineData(9, true, true, true)]
    public void Boosters_unlock_by_level(int level, bool undo, bool suggest, bool shuffle)
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(level);
        var gpm = play.Gpm;

        // Padlock and count badge exclude each other: for one expected flag exactly one of the two
        // is active, and the button is interactable only together with the badge.
        foreach (var (button, locks, unlocked) in new[]
                 {
                     (gpm.btnUndo, gpm.lockUndo!, undo), (gpm.btnSuggest, gpm.lockSuggest!, suggest), (gpm.btnShuffle, gpm.lockShuffle!, shuffle),
                 })
        {
            // A locked button stays visible; being locked takes away its interaction, not the
            // button itself.
            Assert.True(button.GameObject.ActiveInHierarchy);
            Assert.Equal(unlocked, button.Interactable);
            Assert.Equal(!unlocked, locks.Lock!.ActiveSelf);
            Assert.Equal(unlocked, locks.CountBg!.ActiveSelf);
        }
    }

    // When the board has flown in the lock group lifts; reaching level 5 marks its spin hint as done.
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Play_begins_with_the_screen_open_and_level_5_marks_its_spin_hint_done(int level, bool spinHintDone)
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(level);

        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.False(play.Gpm.lockGroup!.ActiveSelf);
        // FinishTutorials does not touch this hint, as the level 6 case shows by expecting false.
        // A true on level 5 therefore comes from play having begun there.
        Assert.Equal(spinHintDone, GetTut_Finished(TUT.TUT_TOUCHSPIN_LEVEL5));
    }

    [Fact]
    public void A_locked_booster_does_nothing_when_tapped()
    {
        FinishTutorials();
        // With two shuffles in stock, an empty stock cannot be what stops the tap. Shuffle unlocks
        // at level 4, so on level 3 the lock is the reason left.
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 2);
        using var play = new PlayScreenBoard(3);
        // ToList takes the types down now; a lazy query would read the tiles after the tap and
        // compare the board with itself.
        var before = play.Tiles.Select(t => t.itemData.itemType).ToList();

        play.Press(PlayHud.PATH_SHUFFLE);

        Assert.Equal(2, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
        Assert.Equal(before, play.Tiles.Select(t => t.itemData.itemType).ToList());
    }

    [Fact]
    public void After_the_thousandth_level_the_caption_keeps_counting_over_a_board_from_800_to_1000()
    {
        Config.Preferences.SetInt(KEY_GAME_PASS, 1);
        using var play = new PlayScreenBoard(1001);

        Assert.Equal("：1001", play.Gpm.txtLevel.Value);
        // showLevel keeps the player's own count, while level is the number of the board drawn for
        // it, so a range is all that can be asserted. The fixture writes a board for each number
        // in that range, so any draw can load.
        Assert.Equal(1001, play.Gpm.showLevel);
        Assert.InRange(play.Gpm.level, 800, 1000);
        Assert.Contains(play.Events, e => e == "level_start");
    }

    [Fact]
    public void The_controls_come_in_one_after_another()
    {
        FinishTutorials();
        var host = new HeadlessHost();
        // Start the scene by hand to watch the entrance from the first frame.
        using var play = new EntranceWatch(host);
        var gpm = play.Gpm;
        // The caption comes and goes with the text's parent, so the parent's active flag is the
        // one to watch.
        var caption = gpm.txtLevel.Transform.Parent!.GameObject;

        // The three times are moments since the start, not durations: undo is there by 0.45 s,
        // caption and stars by 0.55 s, pause by 1.2 s.
        play.StepFromStart(0.45);
        Assert.False(caption.ActiveSelf);
        Assert.False(gpm.starGroup!.GameObject.ActiveSelf);
        Assert.False(gpm.btnPause.GameObject.ActiveSelf);
        Assert.True(gpm.btnUndo.GameObject.ActiveSelf);
        Assert.Contains("showView", host.Sounds);

        play.StepFromStart(0.55);
        Assert.True(caption.ActiveSelf);
        Assert.True(gpm.starGroup.GameObject.ActiveSelf);
        Assert.False(gpm.btnPause.GameObject.ActiveSelf);

        play.StepFromStart(1.2);
        Assert.True(gpm.btnPause.GameObject.ActiveSelf);
        Assert.False(gpm.bgFooter!.ActiveSelf);
        // Every booster has landed back on its row.
        float y = gpm.btnUndo.RectTransform.AnchoredPosition.Y;
        Assert.Equal(y, gpm.btnSuggest.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(y, gpm.btnShuffle.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(0f, y, 3);
    }

    /// <summary>Loads the shipped level 1 and keeps the time since the controller started.</summary>
    private sealed class EntranceWatch : IDisposable
    {
        private readonly HeadlessHost _host;
        /// <summary>
        /// Taken after the wait in the constructor, so the frames spent on loading the scene do not
        /// count.
        /// </summary>
        private readonly double _start;

        public EntranceWatch(HeadlessHost host)
        {
            _host = host;
            GameBootstrap.Install(host.Runtime);
            host.Runtime.Scenes.LoadScene(SceneFlow.PLAY);
            // The instance is static and could belong to another host, hence the comparison of
            // runtimes. A set levelGame shows that the controller has its level.
            Assert.True(host.WaitUntil(() => GamePlayManager.instance is { levelGame: not null } g && g.Runtime == host.Runtime, 1));
            Gpm = GamePlayManager.instance!;
            _start = host.Runtime.Time.TimeAsDouble;
        }

        public GamePlayManager Gpm { get; }

        /// <summary>
        /// Steps by what is still missing to the given moment: with 0.45 s gone, 0.55 steps 0.1 s.
        /// An overshoot of one step is thereby taken off the next and does not add up. Moments must
        /// be given in rising order.
        /// </summary>
        public void StepFromStart(double seconds) => _host.Step(seconds - (_host.Runtime.Time.TimeAsDouble - _start));

        public void Dispose() { }
    }

    [Fact]
    public void The_counting_text_swells_counts_through_and_settles()
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(7);
        var text = play.Gpm.txtUndoCount;
        var seen = new HashSet<string>();

        play.Gpm.SetTextByTween(text, 2, 9);
        Assert.Equal("2", text.Value);
        play.Host.Step(0.2);
        Assert.Equal(1.8f, text.Transform.LocalScale.X, 2);
        // Samples the text after each of 40 frames, about two thirds of a second, because the end
        // value alone would not show that the numbers between were passed.
        for (int i = 0; i < 40; i++) { play.Host.Frame(); seen.Add(text.Value); }

        Assert.Equal("9", text.Value);
        Assert.Equal(1f, text.Transform.LocalScale.X, 3);
        Assert.Contains("5", seen);

        // Counted again, and again before that count is over: each plays its own numbers, the last one stays.
        play.Gpm.SetTextByTween(text, 9, 4);
        Assert.Equal("9", text.Value);
        play.Host.Step(0.3);
        // Starts 0.3 s into the count from 9 to 4, so the two overlap. The swell must peak at 1.8
        // again rather than build on the scale it finds, and the older count must not write its 4
        // over the 30.
        play.Gpm.SetTextByTween(text, 20, 30);
        play.Host.Step(0.2);
        Assert.Equal(1.8f, text.Transform.LocalScale.X, 2);
        play.Host.Step(1);
        Assert.Equal("30", text.Value);
        Assert.Equal(1f, text.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_star_bar_shows_the_stars_going_out()
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(7);
        var stars = play.Gpm.starGroup!;

        // The score loses a point a second after the first 5 s: 100 - 26.5 = 73.5, just below the
        // 74 at which the third star goes out.
        play.Host.Step(31.5);

        Assert.Equal(2, stars.GetCurrStar());
        Assert.Same(stars.spriteStar_Normal, stars.listStars[1].Sprite);
        Assert.Same(stars.spriteStar_Dark, stars.listStars[2].Sprite);
        Assert.Equal(stars.score / 100, stars.imgProgress!.FillAmount, 3);
        // Assert.Same also passes for two nulls, so the dark picture has to be shown to exist.
        Assert.NotNull(stars.spriteStar_Dark);
    }

    [Fact]
    public void Pause_holds_takes_the_score_and_the_idle_count_until_play_resumes()
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(7);
        // Fillers leave the hint search without an answer, and tiles 4 and 5 share type 12 (10 +
        // 4/2 and 10 + 5/2), a pair that stays in the bar.
        play.SetItems("");
        play.Host.Step(6); // past the grace time, so the score is falling
        var stars = play.Gpm.starGroup!;

        // A tile taken just before the pause still lands: the board's own steps go on while paused.
        play.Tiles[5].SetTouchItemTile();
        play.Press(PlayHud.PATH_PAUSE);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);
        Assert.Equal(new[] { 5 }, play.Bar);
        Assert.Equal(ITEMTILE_STATE.SLOT, play.Tiles[5].itemTileState);
        // Read after the pause has begun. In play, the 20 s below would cost 20 points and move
        // the idle count on.
        float score = stars.score, idle = play.Gpm.timeAutoSuggest_Shuffle;
        // Tile 4 is uncovered, so the pause is what refuses it; the same take succeeds once play
        // resumes.
        play.Take(4);
        play.Host.Step(20);

        Assert.True(play.OnBoard(4));
        Assert.Equal(new[] { 5 }, play.Bar);
        Assert.Equal(score, stars.score);
        Assert.Equal(idle, play.Gpm.timeAutoSuggest_Shuffle);
        Assert.Null(play.Hand);
        Assert.Contains(play.Events, e => e == "game_pause_click");

        // The pause popup's continue button resumes.
        Assert.True(PausePopup2.instance!.IsOpen);
        play.Press(PausePopup2.instance.btnContinue!.GameObject.Path);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 1));
        play.Take(4);
        Assert.Equal(new[] { 5, 4 }, play.Bar);
    }

    [Fact]
    public void A_revive_after_a_loss_empties_the_bar_and_gives_the_buttons_back()
    {
        FinishTutorials();
        using var play = new PlayScreenBoard(3);
        play.Gpm.endReloadDelay = 1000; // no lose popup yet: keep the scene instead of replaying
        play.SetItems("");
        // The fillers on these seven are 12, 12, 13, 13, 14, 16 and 17: no type comes three times,
        // so nothing clears and the seventh tile fills the bar.
        foreach (var i in new[] { 4, 5, 6, 7, 8, 13, 14 }) play.Take(i);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.LOSE, 3));
        var gpm = play.Gpm;
        Assert.False(gpm.btnPause.Interactable);
        Assert.False(gpm.btnUndo.Interactable);
        // Shuffle is left out here, as level 3 keeps it locked with or without a loss.
        Assert.False(gpm.btnSuggest.Interactable);

        gpm.RestartGame();
        play.Host.Step(1);

        Assert.True(gpm.isRevive);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.Empty(play.Bar);
        // OnBoard compares a tile's parent with its own floor, so this also shows that the tiles
        // went back to the floor they came from.
        Assert.All(new[] { 4, 5, 6, 7, 8, 13, 14 }, i => Assert.True(play.OnBoard(i)));
        Assert.True(gpm.btnPause.Interactable);
        Assert.True(gpm.btnUndo.Interactable);
        Assert.True(gpm.btnSuggest.Interactable);
        // Shuffle is still locked on level 3: a revive does not unlock it.
        Assert.False(gpm.btnShuffle.Interactable);
        Assert.True(gpm.lockShuffle!.Lock!.ActiveSelf);

        // The second loss tells the lose popup that the revive has been spent.
        Assert.False(LosePopup2.instance!.isRevive);
        // The fillers are dealt again so that the same seven tiles hold no triple, whatever types
        // the revive left on them.
        play.SetItems("");
        foreach (var i in new[] { 4, 5, 6, 7, 8, 13, 14 }) play.Take(i);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.LOSE, 3));
        Assert.True(LosePopup2.instance.isRevive);
    }

    [Fact]
    public void A_win_reports_the_shown_level_and_hands_the_stars_still_lit_to_the_win_popup()
    {
        // Past level 1000 the board is a random one, so the played and the shown level differ.
        Config.Preferences.SetInt(KEY_GAME_PASS, 1);
        using var play = new PlayScreenBoard(1001);
        var gpm = play.Gpm;
        // 20 s cost 15 points, and 85 is still above the 74 that puts out the third star.
        play.Host.Step(20); // well within the three-star time

        gpm.SetGameWin();

        // The SDK is told the shown level, while the win popup gets the number of the board that
        // was drawn.
        Assert.Equal([1001], play.Sdk.Last("finishGameLevel"));
        Assert.Equal(gpm.level, WinPopup2.instance!.level);
        Assert.Equal(3, WinPopup2.instance.countStar);
        Assert.Equal(1002, CurrLevel);
        // The stored level has already moved on to 1002, but the controller keeps the number this
        // game was played under.
        Assert.Equal(1001, gpm.showLevel);
        Assert.False(gpm.btnPause.Interactable);
        Assert.False(gpm.btnShuffle.Interactable);
    }

    [Fact]
    public void Winning_a_level_picked_from_the_list_reports_that_level_and_leaves_the_current_one()
    {
        using var play = new PlayScreenBoard(15, picked: 7);
        // The picked level replaces the current one in both fields; unlike past level 1000, played
        // and shown level agree.
        Assert.Equal((7, 7), (play.Gpm.level, play.Gpm.showLevel));

        play.Gpm.SetGameWin();

        Assert.Equal([7], play.Sdk.Last("finishGameLevel"));
        // A win on a picked level must neither advance the stored level nor set it to 8.
        Assert.Equal(15, CurrLevel);
    }
}
