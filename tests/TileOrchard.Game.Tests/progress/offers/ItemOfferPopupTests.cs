/*
 * Exercises the two booster popups of the play screen, the offer that opens when a booster is used
 * at zero and the free gift, including their video outcomes. Each test sets the saved counts first
 * and then builds a PlayScreenBoard, whose scripted service records the calls the game makes.
 * Video results are fed in through the reward callback, after which the tests read the saved
 * counts, the game state and the logged events. Both popups hold the game in SHOP while open and
 * must return it to PLAYING when they close.
 */
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Offers;

/// <summary>The booster offer and the free booster gift on the real play screen, over a scripted service.</summary>
[Collection(StaticGameState.Name)]
public sealed class ItemOfferPopupTests : StaticGameStateTest
{
    private const int LEVEL = 6;
    private const string WATCHED = "onRewardedVideoAdClosed";
    private const string FAILED = "onRewardedVideoAdPlayFailed";

    public ItemOfferPopupTests()
    {
        // The tutorials are marked finished before any board is built, so the boosters can be used
        // on level 6 straight away.
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    private static BuyItemPopup Buy => BuyItemPopup.instance!;
    private static FreeItemPopup Free => FreeItemPopup.instance!;

    /// <summary>Events as "name" or "name:ext".</summary>
    private static List<string> EventsOf(PlayScreenBoard play) => play.Sdk.Calls.Where(c => c.Method == "uploadLog").Select(c =>
    {
        // The second argument is a Java map from which only the EXT entry is taken; with no map or
        // no such entry the event is listed by its bare name.
        var ext = JavaHashMap.Entries((JavaObject?)c.Args[1])?.FirstOrDefault(e => e.Key == GameEventEnum.EXT).Value as string;
        return ext == null ? (string)c.Args[0]! : c.Args[0] + ":" + ext;
    }).ToList();

    private static void Video(PlayScreenBoard play, string outcome)
    {
        // The callback is what the game would get at the end of a video; the second that follows
        // lets a popup close or unlock before the checks.
        AndroidInvoker.Instance.RewardVideo!.Invoke(outcome);
        play.Host.Step(1);
    }

    private static void Tap(PlayScreenBoard play, QKUIButton button)
    {
        // Checked first so that a press on a hidden button fails with its name.
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        play.Press(button.GameObject.Path);
    }

    /// <summary>
    /// Seconds count from t0, so successive calls do not add up: 0.37 and then 0.42 runs just 0.05
    /// s more. The 1e-9 absorbs rounding that would cost an extra frame.
    /// </summary>
    private static void RunUntil(PlayScreenBoard play, double t0, double seconds)
    {
        while (play.Runtime.Time.TimeAsDouble - t0 < seconds - 1e-9) play.Host.Frame();
    }

    [Theory]
    // booster, the "ext" of the offer's shown and closed events
    [InlineData(ITEMHELP_TYPE.UNDO, "1")]
    [InlineData(ITEMHELP_TYPE.SUGGEST, "2")]
    [InlineData(ITEMHELP_TYPE.SHUFFLE, "3")]
    public void A_booster_at_zero_offers_one_of_its_kind_on_the_offers_timetable_and_closing_resumes_play(ITEMHELP_TYPE type, string ext)
    {
        // Set before the board is built, so the screen starts with the booster already empty.
        SetCount_ItemHelp(type, 0);
        using var play = new PlayScreenBoard(LEVEL);
        Action touch = type switch
        {
            ITEMHELP_TYPE.UNDO => play.Gpm.TouchUndo,
            ITEMHELP_TYPE.SUGGEST => play.Gpm.TouchSuggest,
            _ => play.Gpm.TouchShuffle,
        };

        touch();
        // Taken right after the touch, since the offer's timetable is measured from its opening.
        double t0 = play.Runtime.Time.TimeAsDouble;
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        var expectedIcon = type switch { ITEMHELP_TYPE.UNDO => Buy.sprite_Undo, ITEMHELP_TYPE.SUGGEST => Buy.sprite_Suggest, _ => Buy.sprite_Shuffle };
        // Without this, a missing sprite would match a missing icon and the next check would pass
        // on two nulls.
        Assert.NotNull(expectedIcon);
        Assert.Same(expectedIcon, Buy.icon.Sprite);
        // Exactly one of the three texts may be active, and it has to be the one for this booster.
        Assert.Equal([type == ITEMHELP_TYPE.UNDO, type == ITEMHELP_TYPE.SUGGEST, type == ITEMHELP_TYPE.SHUFFLE],
            new[] { Buy.UndoText!.ActiveSelf, Buy.SuggestText!.ActiveSelf, Buy.ShuffleText!.ActiveSelf });
        Assert.Equal("x1 ", Buy.txtCount.Value);
        // The index from the end picks the newest event, so nothing may be logged after the
        // offer's own.
        Assert.Equal("game_props_pop_show:" + ext, EventsOf(play)[^1]);
        Assert.Equal(1, play.Host.Sounds.Count(s => s.EndsWith("sfx_popup", StringComparison.Ordinal)));

        // The panel at 0.01 s, the video button at 0.4 s, the close button at 1.2 s.
        Assert.False(Buy.popup.GameObject.ActiveSelf);
        play.Host.Frame();
        Assert.True(Buy.popup.GameObject.ActiveSelf);
        RunUntil(play, t0, 0.37);
        // Each button is checked 0.03 s before and 0.02 s after its time, which pins 0.4 s and 1.2
        // s to within a few frames.
        Assert.False(Buy.btnWatchAds.GameObject.ActiveSelf);
        RunUntil(play, t0, 0.42);
        Assert.True(Buy.btnWatchAds.GameObject.ActiveSelf);
        RunUntil(play, t0, 1.17);
        Assert.False(Buy.btnClose.GameObject.ActiveSelf);
        RunUntil(play, t0, 1.22);
        Assert.True(Buy.btnClose.GameObject.ActiveSelf);
        play.Host.Step(0.5);

        Tap(play, Buy.btnClose);
        Assert.True(play.Host.WaitUntil(() => !Buy.IsOpen, 1));
        Assert.Equal("game_props_pop_close:" + ext, EventsOf(play)[^1]);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.Equal(0, GetCount_ItemHelp(type));
        // Closing must not have asked the service for a video at any point in the test.
        Assert.DoesNotContain("showRewardVideo", play.Sdk.Methods);
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_leaves_the_offer_open_and_a_watched_one_grants_one_and_resumes()
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE, 0);
        using var play = new PlayScreenBoard(LEVEL);
        play.Press(PlayHud.PATH_SHUFFLE);
        play.Host.Step(1.5);

        Tap(play, Buy.btnWatchAds);
        Assert.Equal("game_props_pop_action", EventsOf(play)[^1]);
        // The kind passed to the service has to be GET_ITEM, because the same call also serves
        // videos for other rewards.
        Assert.Equal((int)QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM, (int)play.Sdk.Last("showRewardVideo")[0]!);
        Video(play, FAILED);
        Assert.True(Buy.IsOpen);
        Assert.True(Buy.popup.IsVisible);
        // The lock must be gone after a failure, or the second attempt below could not be made.
        Assert.False(Buy.lockGroup.ActiveSelf);
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        Assert.Equal(0, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));

        // Once more, watched to the end.
        Tap(play, Buy.btnWatchAds);
        Video(play, WATCHED);
        Assert.False(Buy.IsOpen);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.Equal(1, GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));
        // The saved count is 1 at once, but the badge follows only when the booster has landed and
        // the count-up has run.
        play.Host.Step(CounterFlight.LANDED_SECONDS + CounterFlight.COUNT_SECONDS);
        Assert.Equal("1", play.Gpm.txtShuffleCount.Value);
        Assert.False(play.Gpm.txtShuffleAdd.ActiveSelf);
        // The close event belongs to a player who declines; an offer that ends with a grant must
        // not log it.
        Assert.DoesNotContain(EventsOf(play), e => e.StartsWith("game_props_pop_close", StringComparison.Ordinal));
    }

    [Theory]
    // the video's outcome, the suggest count afterwards, whether the gift's success step ran (free-gift count reset)
    [InlineData(WATCHED, 1, true)]
    [InlineData(FAILED, 0, false)]
    public void The_free_gift_is_locked_while_its_video_runs_and_grants_only_a_watched_one(string outcome, int suggest, bool success)
    {
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 0);
        using var play = new PlayScreenBoard(LEVEL);
        // Starts at 2 so that the reset to 0 on success can be told from a counter nobody touched.
        countShowFreeItem = 2;
        play.Gpm.OpenFreeItemPopup(ITEMHELP_TYPE.SUGGEST);
        Assert.Equal(GAME_STATE.SHOP, GameState.Value);
        Assert.Same(Free.sprite_Suggest, Free.icon.Sprite);
        Assert.Equal("1", Free.txtCount.Value);
        // The picture at its own size.
        Assert.Equal(Free.icon.Sprite!.Rect.Width / Free.icon.PixelsPerUnit, Free.icon.RectTransform.Rect.Width, 3);
        // Gives the gift time to bring in its buttons before one is tapped.
        play.Host.Step(1.5);

        Tap(play, Free.btnWatchAds);
        Assert.True(Free.lockGroup.ActiveSelf);
        Video(play, outcome);
        Assert.Equal(suggest, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        // A failed video leaves the gift open and unlocked, so the test closes it by hand; after a
        // watched one it closes by itself.
        if (!success)
        {
            Assert.True(Free.IsOpen);
            Assert.False(Free.lockGroup.ActiveSelf);
            Tap(play, Free.btnClose);
        }
        Assert.True(play.Host.WaitUntil(() => !Free.IsOpen, 1));
        Assert.Equal(success, Free.isSuccess);
        // Only a watched video sets the counter back to 0; after a failed one and a close it still
        // holds the 2 set above.
        Assert.Equal(success ? 0 : 2, countShowFreeItem);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        // With no suggest left the button shows its add sign; with one granted the sign must be
        // gone.
        Assert.Equal(suggest == 0, play.Gpm.txtSuggestAdd.ActiveSelf); // the badge caught up
    }
}
