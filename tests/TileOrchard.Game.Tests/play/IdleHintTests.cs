/*
 * Checks the idle hint: when it comes, which booster it points at, and what sends it away. The
 * constructor stocks each booster with 3, and a test then opens a PlayScreenBoard, steps its time
 * to either side of the 10 s mark and looks at the hand. Two fields of the game manager tell the
 * rest: timeAutoSuggest_Shuffle is the idle count, and isShowAutoSuggest_Shuffle says that the
 * hint has been spent.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>Ten quiet seconds of play from level 5 on bring the hand pointer to a booster.</summary>
[Collection(StaticGameState.Name)]
public class IdleHintTests : StaticGameStateTest
{
    /// <summary>
    /// Runs before each test; a test that needs other stocks sets them again before it opens the
    /// screen.
    /// </summary>
    public IdleHintTests()
    {
        SetTut_4_Finished();
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 3);
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 3);
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 3);
    }

    // Steps are summed frame by frame: allow a couple of frames either side of the 10 s mark.
    private const double Before = 9.95, After = 10.05;

    /// <summary>Play on until the idle count reaches <paramref name="seconds"/> (play began a few frames ago).</summary>
    private static void StepIdleTo(PlayScreenBoard play, double seconds) => play.Host.Step(seconds - play.Gpm.timeAutoSuggest_Shuffle);

    /// <summary>
    /// Gives tiles 4, 6 and 15 the same kind, so there is a triple to suggest. The caller must
    /// dispose the board it gets.
    /// </summary>
    private static PlayScreenBoard WithTriple(int level)
    {
        var play = new PlayScreenBoard(level);
        play.SetItems("4:1 6:1 15:1");
        return play;
    }

    [Fact]
    public void On_level_5_the_hand_points_at_suggest_after_ten_quiet_seconds()
    {
        using var play = WithTriple(5);

        StepIdleTo(play, Before);
        Assert.Null(play.Hand);

        // Another 0.1 s takes the count from 9.95 to 10.05, across the mark.
        play.Host.Step(After - Before);
        Assert.True(play.HandOn(PlayHud.PATH_SUGGEST));
        Assert.True(play.Gpm.isShowAutoSuggest_Shuffle);
        var sr = play.Hand!.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal("Tut", sr.SortingLayerName);

        // It fires once: the same pointer stays, no second one comes.
        play.Host.Step(15);
        Assert.Single(play.Gpm.Transform.Children, c => c.GameObject.Name.StartsWith(HandGuide.HAND_GUIDE_2, StringComparison.Ordinal));
    }

    [Fact]
    public void The_pointer_stays_on_its_button_when_the_button_moves()
    {
        using var play = WithTriple(5);
        StepIdleTo(play, After);

        var rect = play.Gpm.btnSuggest.RectTransform;
        rect.AnchoredPosition += new System.Numerics.Vector2(40, 25);
        play.Host.Frame();

        Assert.True(play.HandOn(PlayHud.PATH_SUGGEST));
    }

    /// <summary>
    /// Both cases have no suggests left, so the triple on the board cannot bring the hand to that
    /// button. With no shuffles either there is no hand, yet the hint still counts as spent.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    public void Without_a_suggestion_or_suggests_the_hand_goes_to_shuffle_or_nowhere(int shuffles, int suggests)
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, shuffles);
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, suggests);
        using var play = WithTriple(5);

        play.Host.Step(After);

        Assert.True(play.Gpm.isShowAutoSuggest_Shuffle);
        if (shuffles > 0) Assert.True(play.HandOn(PlayHud.PATH_SHUFFLE));
        else Assert.Null(play.Hand);
    }

    [Fact]
    public void With_nothing_to_suggest_the_hand_points_at_shuffle()
    {
        using var play = new PlayScreenBoard(5);
        // No triple is set up here, so the hand passes over suggest although 3 of them are in
        // stock.
        play.SetItems("");

        play.Host.Step(After);

        Assert.True(play.HandOn(PlayHud.PATH_SHUFFLE));
    }

    [Fact]
    public void Level_4_never_shows_the_hint()
    {
        using var play = WithTriple(4);

        play.Host.Step(30);

        Assert.Null(play.Hand);
        Assert.False(play.Gpm.isShowAutoSuggest_Shuffle);
        // The count itself stays at 0, so on this level the idle time is not even measured.
        Assert.Equal(0f, play.Gpm.timeAutoSuggest_Shuffle);
    }

    [Fact]
    public void A_take_starts_the_count_again_and_takes_the_pointer_away()
    {
        using var play = WithTriple(5);
        play.Host.Step(8);
        play.Take(13); // 0.4 s of flight, counted again from the tap

        // The flight has used 0.4 s of the new count, so this brings it to 9.95. Had the take not
        // reset it, the count would be near 18 and the hand already out.
        play.Host.Step(Before - 0.4);
        Assert.Null(play.Hand);
        play.Host.Step(After - Before);
        Assert.True(play.HandOn(PlayHud.PATH_SUGGEST));

        play.Take(14);
        Assert.Null(play.Hand);
        // A take clears the spent flag too, which is what lets the hint come a second time.
        Assert.False(play.Gpm.isShowAutoSuggest_Shuffle);
        play.Host.Step(After);
        Assert.NotNull(play.Hand);
    }

    [Fact]
    public void An_undo_press_takes_the_pointer_away_but_the_hint_stays_spent()
    {
        using var play = WithTriple(5);
        StepIdleTo(play, After);
        Assert.NotNull(play.Hand);

        play.Press(PlayHud.PATH_UNDO);
        Assert.Null(play.Hand);
        // Unlike a take or a shuffle, undo leaves the flag set, so 30 more seconds bring nothing.
        Assert.True(play.Gpm.isShowAutoSuggest_Shuffle);

        play.Host.Step(30);
        Assert.Null(play.Hand);
    }

    [Fact]
    public void A_shuffle_press_resets_the_hint()
    {
        using var play = WithTriple(5);
        play.Host.Step(After);

        play.Press(PlayHud.PATH_SHUFFLE);

        Assert.Null(play.Hand);
        Assert.False(play.Gpm.isShowAutoSuggest_Shuffle);
        Assert.True(play.Gpm.timeAutoSuggest_Shuffle < 1);
    }

    [Fact]
    public void The_pointer_put_away_by_a_take_is_the_one_the_next_hint_shows_again_tapping()
    {
        using var play = WithTriple(5);
        StepIdleTo(play, After);
        // Held here because play.Hand is null once the pointer is put away, and the test must
        // later tell whether the same object returns.
        var first = play.Hand!;
        var guide = first.GetComponent<HandGuide>()!;

        play.Take(13);
        Assert.Null(play.Hand);
        // Put away, not destroyed: nothing of it is drawn and it follows no button.
        Assert.False(first.IsDestroyed);
        Assert.False(guide.Shown);
        Assert.False(play.Host.Runtime.Rendering.IsRegistered(guide.hand!));
        Assert.Null(guide.uiTarget);

        play.Host.Step(After + 0.5);
        Assert.Same(first, play.Hand);
        Assert.True(guide.Shown);
        Assert.True(play.HandOn(PlayHud.PATH_SUGGEST));
        // Its taps go on where they stood.
        var y = guide.hand!.Transform.LocalPosition.Y;
        play.Host.Step(0.2);
        Assert.NotEqual(y, guide.hand.Transform.LocalPosition.Y);
        Assert.Single(play.Gpm.Transform.Children, c => c.GameObject.Name.StartsWith(HandGuide.HAND_GUIDE_2, StringComparison.Ordinal));
    }
}
