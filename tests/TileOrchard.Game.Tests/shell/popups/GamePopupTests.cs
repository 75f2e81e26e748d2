/*
 * Checks what the popups get from their shared base, GamePopup<>. One test goes over the popup
 * types by reflection; the others open real popups on a play screen board and wait for the PLAYING
 * state before touching them. The timeline tests compare references, because an opening is meant
 * to replay the timeline made earlier and not to build a new one. The binding test counts the
 * listeners on a close button over several openings and after the popup is destroyed.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Shell.Popups;

/// <summary>The popups' shared base: who stands on it, the kept opening, binding once and letting go.</summary>
[Collection(StaticGameState.Name)]
public sealed class GamePopupTests : StaticGameStateTest
{
    /// <summary>
    /// xUnit builds the class anew for each case, so every board here starts with these three
    /// tutorials already finished.
    /// </summary>
    public GamePopupTests()
    {
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    [Fact]
    public void Every_popup_of_the_game_stands_on_the_base()
    {
        // The earlier win popup is never opened (only three of its operations are reached), and the toasts
        // are not a popup but a list of notes that rise and fade.
        var notPopups = new[] { typeof(WinPopup), typeof(NotificationPopup) };
        // Popups are found by name and by being a concrete Component, so a new class with Popup in
        // its name is checked without being listed here.
        var popups = typeof(GamePopup<>).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(Component).IsAssignableFrom(t) && t.Name.Contains("Popup"))
            .Except(notPopups)
            .ToList();
        // A floor on the count: if the filter stopped matching, the loop below would pass with
        // nothing to check.
        Assert.True(popups.Count >= 16, string.Join(", ", popups.Select(t => t.Name)));
        foreach (var t in popups)
        {
            // Climbs the base types until it meets one made from GamePopup<>. The open generic is
            // compared because each popup closes the base with its own type, so the closed types
            // all differ.
            var baseType = t.BaseType;
            while (baseType != null && !(baseType.IsGenericType && baseType.GetGenericTypeDefinition() == typeof(GamePopup<>))) baseType = baseType.BaseType;
            Assert.True(baseType != null, t.Name + " is not on the popup base");
            // The type argument must be the popup itself: a class A built on GamePopup<B> fails
            // here.
            Assert.Equal(t, baseType!.GetGenericArguments()[0]);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("buyitem")]
    [InlineData("reward")]
    [InlineData("shop")]
    [InlineData("piggy")]
    [InlineData("inspire")]
    public void A_second_opening_plays_the_timeline_the_first_one_made(string which)
    {
        using var play = new PlayScreenBoard(6);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
        var prize = new List<ConfigItemShopData> { new(SHOPITEM.COIN, 10) };
        (Action open, Action close, Func<Sequence?> timeline, Func<bool> isOpen) = which switch
        {
            "pause" => ((Action)play.Gpm.TouchPause, (Action)(() => PausePopup2.instance!.TouchContinue()),
                (Func<Sequence?>)(() => PausePopup2.instance!.OpeningTimeline()), (Func<bool>)(() => PausePopup2.instance!.IsOpen)),
            "buyitem" => (() => play.Gpm.OpenBuyItemPopup(ITEMHELP_TYPE.UNDO), () => BuyItemPopup.instance!.TouchClose(),
                () => BuyItemPopup.instance!.OpeningTimeline(), () => BuyItemPopup.instance!.IsOpen),
            "reward" => (() => play.Gpm.OpenRewardPopup(prize, true), () => RewardPopup.instance!.TouchClose(),
                () => RewardPopup.instance!.OpeningTimeline(), () => RewardPopup.instance!.IsOpen),
            "shop" => (play.Gpm.OpenShopPopup, () => ShopPopup2.instance!.TouchClose(),
                () => ShopPopup2.instance!.OpeningTimeline(), () => ShopPopup2.instance!.IsOpen),
            "piggy" => (play.Gpm.OpenPiggyBankPopup, () => PiggyBankPopup.instance!.TouchClose(),
                () => PiggyBankPopup.instance!.OpeningTimeline(), () => PiggyBankPopup.instance!.IsOpen),
            _ => (() => InspirePopup.Instance!.OpenInspirePopup(INSPIRE_POPUP_TYPE.GIFT, null), () => InspirePopup.Instance!.TouchClose(),
                () => InspirePopup.Instance!.OpeningTimeline(), () => InspirePopup.Instance!.IsOpen),
        };

        open();
        // Read right after opening, while the timeline is still the one this opening started. The
        // lambdas look the popup's instance up on each call, so none is needed before the board
        // exists.
        var first = timeline();
        Assert.NotNull(first);
        play.Host.Step(2);
        Assert.True(isOpen());
        close();
        // The popup must be fully closed before the second opening, or that one would not be a
        // fresh start.
        Assert.True(play.Host.WaitUntil(() => !isOpen(), 3));
        play.Host.Step(0.5);

        open();
        Assert.Same(first, timeline());
        // Being the same object is not enough: it must also run again from the second opening, and
        // reach its end below.
        Assert.True(first!.IsPlaying);
        play.Host.Step(2);
        Assert.True(isOpen());
        Assert.True(first.IsComplete);
    }

    [Fact]
    public void The_win_popup_keeps_one_timeline_per_count_of_stars()
    {
        using var play = new PlayScreenBoard(6);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
        var win = WinPopup2.instance!;
        win.ShowWinPopup(6, 3);
        var three = win.OpeningTimeline(3);
        // Stops 0.3 s into the three-star opening, so its timeline is unfinished when the one-star
        // opening takes over.
        play.Host.Step(0.3);
        win.ShowWinPopup(6, 1);
        var one = win.OpeningTimeline(1);
        Assert.NotNull(one);
        Assert.NotSame(three, one);
        // The timeline of the earlier opening stops where it was: only the one star of this opening comes in.
        play.Host.Step(1.5);
        Assert.Equal(new[] { true, false, false }, win.listStars.Select(s => s.ActiveSelf));
        Assert.False(three!.IsPlaying);

        // Back to three stars: the first timeline is found again, although it was cut short, and
        // now brings in all three.
        win.ShowWinPopup(6, 3);
        Assert.Same(three, win.OpeningTimeline(3));
        play.Host.Step(1.5);
        Assert.All(win.listStars, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void Buttons_are_bound_once_however_often_it_opens_and_let_go_when_it_goes()
    {
        using var play = new PlayScreenBoard(6);
        Assert.True(play.Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
        var offer = BuyItemPopup.instance!;
        // The close button's click callback stands for the popup's bindings; its listener count
        // tells how often they were made.
        var close = offer.btnClose.OnPointerClickCallBack_Completed;
        // Built switched off, it has had no Start yet: its first opening binds it.
        Assert.Equal(0, close.ListenerCount);
        int bound = -1;
        for (int i = 0; i < 3; i++)
        {
            play.Gpm.OpenBuyItemPopup(ITEMHELP_TYPE.UNDO);
            // Kept from the first opening only, so the later rounds have a number to be held
            // against.
            if (bound < 0) bound = close.ListenerCount;
            Assert.Equal(1, bound);
            play.Host.Step(1.5);
            offer.TouchClose();
            Assert.True(play.Host.WaitUntil(() => !offer.IsOpen, 2));
        }
        // If each opening bound again, the count would be 3 by now and not 1.
        Assert.Equal(bound, close.ListenerCount);

        // Destroys the popup component, then runs a frame so that its clean-up has happened before
        // the listeners and the static instance are checked.
        play.Runtime.Destroy(offer);
        play.Host.Frame();
        Assert.Equal(0, close.ListenerCount);
        Assert.Null(BuyItemPopup.instance);
    }
}
