/*
 * Drives the star chest on the menu: the counter on its button, the tap that opens it or tells how
 * many stars are missing, the roll of rewards, and the claim by video. The star count is set
 * before the menu is entered, and time then advances only through the host's frames, so the
 * timetable can be checked to a fraction of a second. Tests that depend on amounts pass a fixed
 * roll to OpenChestPopup; the random draw is tested apart, straight on RollRewards. Video results
 * are sent by invoking the reward callback with the outcome's name.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Tests.Shell.Menu;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Chest;

/// <summary>The star chest's button and popup on the real menu scene.</summary>
[Collection(StaticGameState.Name)]
public sealed class ChestTests : MenuTest
{
    private const string WATCHED = "onRewardedVideoAdClosed";
    private const string FAILED = "onRewardedVideoAdPlayFailed";

    private static StarChestButton ChestButton => M.starChestButton!;
    private static ChestPopup Chest => M.chestPopup!;

    /// <summary>
    /// Runs after the base constructor has reset the statics, so each test sets its stars on top of
    /// a loaded state.
    /// </summary>
    public ChestTests() => LoadSavedState();

    /// <summary>
    /// A snapshot of all four amounts in one tuple, so a single comparison also catches a grant of
    /// the wrong kind.
    /// </summary>
    private static (int Coin, int Undo, int Suggest, int Shuffle) Owned() =>
        (GetCoin(), GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));

    /// <summary>
    /// A fixed roll in place of the random one, so labels and grants can be checked as exact
    /// numbers: 73 coins and 2 suggests.
    /// </summary>
    private static List<ConfigItemShopData> Roll73() => new() { new(SHOPITEM.COIN, 73, 0), new(SHOPITEM.SUGGEST, 2, 0) };

    /// <summary>Opens the chest on a roll and waits for its close button (the last part, at 6.5 s).</summary>
    private void OpenOn(List<ConfigItemShopData> roll)
    {
        Chest.OpenChestPopup(roll);
        Assert.True(Host.WaitUntil(() => Chest.btnClose.GameObject.ActiveSelf, 7));
        Host.Step(0.5);
    }

    [Theory]
    // stars, text, button tappable and pulsing
    [InlineData(14, "14/15", false)]
    [InlineData(15, "15/15", true)]
    [InlineData(0, "0/15", false)]
    public void The_button_shows_the_counter_and_only_a_full_chest_pulses_and_opens(int stars, string text, bool full)
    {
        SetChestCountStar(stars);
        EnterMenu();
        RunUntil(1.3);
        Assert.Equal(text, ChestButton.txtChest.Value);
        // The fill is the share of 15 stars, so 14 stars give about 0.933, compared to three
        // decimals.
        Assert.Equal(stars / 15f, ChestButton.imgChest.FillAmount, 3);
        Assert.Equal(full, ChestButton.btnChest.Interactable);
        Assert.Equal(full, ChestButton.IsPulsing);
        Host.Step(0.15);
        // A moment into the pulse the scale must be clearly above its resting 1; the 0.001 margin
        // keeps float rounding from counting as a pulse.
        Assert.Equal(full, ChestButton.btnChest.Transform.LocalScale.X > 1.001f);
    }

    private static List<string> Toasts() => NotificationPopup.instance!.Toasts.Select(t => t.Content).ToList();

    [Theory]
    [InlineData(12, "3 more stars open the chest!")]
    [InlineData(14, "1 more star opens the chest!")]
    [InlineData(0, "15 more stars open the chest!")]
    public void A_tap_on_the_chest_below_its_count_says_how_many_stars_are_still_needed(int stars, string toast)
    {
        SetChestCountStar(stars);
        EnterMenu();
        RunUntil(1.3);
        // The tap goes to a point on the screen because the button is not interactable below 15
        // stars, and the toast has to come all the same.
        Host.TapScreen(SceneAutomation.Centre(M.btnChest.GameObject));
        Host.Step(0.1);
        Assert.Equal([toast], Toasts());
        Assert.False(Chest.IsOpen);
        // A refused tap costs nothing: the stars stay as they were.
        Assert.Equal(stars, GetChestCountStar());
    }

    [Fact]
    public void Tapping_the_full_chest_empties_the_counter_before_the_chest_opens_with_a_full_roll()
    {
        SetChestCountStar(15);
        EnterMenu();
        RunUntil(1.3);
        string? textWhenOpened = null;
        // The listener is added before the press and ??= keeps only the first text, so it records
        // what the button showed at the moment the panel began to appear.
        M.chestPopup!.popup.ShowBehavior.onCallback_Start.AddListener(() => textWhenOpened ??= ChestButton.txtChest.Value);
        Press(M.btnChest);
        Assert.True(Chest.IsOpen);
        // The full chest opens; it says nothing about stars still needed.
        Assert.Empty(Toasts());
        // The saved count is already 0 right after the press, before the panel has shown or any
        // reward has been claimed.
        Assert.Equal(0, GetChestCountStar());
        Assert.Equal("0/15", ChestButton.txtChest.Value);
        Assert.False(ChestButton.btnChest.Interactable);
        Assert.False(ChestButton.IsPulsing);
        // Stopping the pulse must also put the scale back to 1, not leave the button at whatever
        // size it had reached.
        Assert.Equal(1f, ChestButton.btnChest.Transform.LocalScale.X, 3);
        // A full chest: coins, then 1 or 2 suggests; an undo and a shuffle may come too.
        var kinds = Chest.listDatas.Select(d => d.shopItemType).ToList();
        Assert.Equal(SHOPITEM.COIN, kinds[0]);
        Assert.Contains(SHOPITEM.SUGGEST, kinds);
        // The panel starts some time after the chest is opened, so the recorded text is still null
        // until the wait has run.
        Assert.True(Host.WaitUntil(() => textWhenOpened != null, 3));
        Assert.Equal("0/15", textWhenOpened);
    }

    [Fact]
    public void The_roll_draws_coins_then_boosters_in_their_ranges()
    {
        var rnd = Host.Runtime.Random;
        // A fixed seed makes the draws repeat from run to run, so the checks below for values that
        // must turn up cannot fail by chance.
        rnd.Seed(7);
        var seen = new HashSet<string>();
        for (int n = 0; n < 2000; n++)
        {
            foreach (bool full in new[] { true, false })
            {
                var roll = ChestPopup.RollRewards(full, rnd);
                Assert.Equal(SHOPITEM.COIN, roll[0].shopItemType);
                // Both bounds are inclusive, so 50 and 99 are allowed and 100 is not.
                Assert.InRange(roll[0].countItem, 50, 99);
                // In kind order, each at most once, nothing of count 0, price 0.
                Assert.Equal(roll.Select(r => r.shopItemType).Order(), roll.Select(r => r.shopItemType));
                // Sorted order alone would let two equal kinds stand side by side; the distinct
                // count rules that out.
                Assert.Equal(roll.Count, roll.Select(r => r.shopItemType).Distinct().Count());
                Assert.All(roll, r => Assert.Equal(0, r.price));
                foreach (var r in roll.Skip(1))
                {
                    // Only a suggest from a full chest may come as 2; every other booster that is
                    // listed has a count of exactly 1.
                    Assert.InRange(r.countItem, 1, r.shopItemType == SHOPITEM.SUGGEST && full ? 2 : 1);
                    seen.Add($"{full} {r.shopItemType} {r.countItem}");
                }
                // A full chest owes at least one suggest, while a chest that is not full may come
                // without it.
                if (full) Assert.Contains(roll, r => r.shopItemType == SHOPITEM.SUGGEST);
                seen.Add($"coin {roll[0].countItem}");
            }
        }
        // The range checks would also pass for a draw that is too narrow, so the extremes must
        // have been seen in the 4000 rolls: 50 and 99 coins, and 2 suggests from a full chest.
        Assert.Contains("coin 50", seen);
        Assert.Contains("coin 99", seen);
        Assert.Contains("True SUGGEST 2", seen);
        Assert.Contains("False SUGGEST 1", seen);
    }

    [Fact]
    public void The_73_coins_and_2_suggests_roll_shows_two_labels_in_order_on_the_opening_timetable_and_the_video_claims_it()
    {
        EnterMenu();
        RunUntil(1.3);
        var before = Owned();
        Chest.OpenChestPopup(Roll73());
        double t0 = Rt.Time.TimeAsDouble;
        Assert.Equal(new[] { "+73", "+2" }, Chest.listItems.Select(i => i.txtCountItem.Value));
        // The positions are read left to right, so the coins, first in the roll, must also stand
        // first on the screen.
        var xs = Chest.listItems.Select(i => i.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        Assert.True(xs[0] < xs[1]);

        // Runs frames until s seconds after opening, not s seconds from now, so calls must go up
        // in time; an earlier time runs no frame. The 1e-9 keeps a rounding error from adding one
        // frame too many.
        void At(double s) { while (Rt.Time.TimeAsDouble - t0 < s - 1e-9) Host.Frame(); }
        At(0.05);
        Assert.True(Chest.objChest2.ActiveSelf);
        Assert.False(Chest.popup.GameObject.ActiveSelf);
        At(2.65);
        Assert.True(Chest.popup.GameObject.ActiveSelf);
        // At 2.65 s the panel and the closed-up chest picture overlap; the picture goes only by
        // 2.75 s.
        Assert.True(Chest.objChest2.ActiveSelf);
        At(2.75);
        Assert.False(Chest.objChest2.ActiveSelf);
        Assert.True(Chest.fx1!.IsPlaying && Chest.fx2!.IsPlaying);
        Assert.Equal(1, Played("phaogiay"));
        Assert.All(Chest.listItems, i => Assert.False(i.view.GameObject.ActiveSelf));
        At(3.15);
        Assert.All(Chest.listItems, i => Assert.True(i.view.GameObject.ActiveSelf));
        Assert.True(Chest.fx3!.IsPlaying);
        Assert.False(Chest.btnWatchAds.GameObject.ActiveSelf);
        At(3.55);
        Assert.True(Chest.btnWatchAds.GameObject.ActiveSelf);
        Assert.False(Chest.btnClose.GameObject.ActiveSelf);
        At(6.55);
        Assert.True(Chest.btnClose.GameObject.ActiveSelf);
        // The whole opening has played and nothing is granted yet: the rewards are only on show
        // until the video is watched.
        Assert.Equal(before, Owned());
        Host.Step(0.5);

        Press(Chest.btnWatchAds);
        // The lock is up while the video runs; the failed-video test checks that it is lifted
        // again.
        Assert.True(Chest.lockGroup.ActiveSelf);
        Bridge.RewardVideo!.Invoke(WATCHED);
        Assert.True(Host.WaitUntil(() => !Chest.IsOpen, 2));
        // Coins go up by 73 and suggests by 2, and the undo and shuffle counts, absent from this
        // roll, stay put.
        Assert.Equal((before.Coin + 73, before.Undo, before.Suggest + 2, before.Shuffle), Owned());
        Assert.Equal(currCoin, GetCoin());
        Assert.False(Chest.fx1!.IsPlaying || Chest.fx3!.IsPlaying);
    }

    [Fact]
    public void Closing_without_the_video_grants_nothing_and_a_failed_video_lets_the_player_try_again()
    {
        EnterMenu();
        RunUntil(1.3);
        var before = Owned();
        OpenOn(Roll73());

        Press(Chest.btnWatchAds);
        Bridge.RewardVideo!.Invoke(FAILED);
        Host.Frames(2);
        // With the lock gone and the chest still open the player can press again, and the failure
        // itself has granted nothing.
        Assert.False(Chest.lockGroup.ActiveSelf);
        Assert.True(Chest.IsOpen);
        Assert.Equal(before, Owned());

        Press(Chest.btnClose);
        Assert.True(Host.WaitUntil(() => !Chest.IsOpen, 2));
        Assert.Equal(before, Owned());
        // Opened again, the chest starts from its new roll only.
        OpenOn(new List<ConfigItemShopData> { new(SHOPITEM.COIN, 55, 0) });
        Assert.Equal(new[] { "+55" }, Chest.listItems.Select(i => i.txtCountItem.Value));
        // Counts only active children, since rows of the earlier two-item roll may remain as
        // hidden objects.
        Assert.Single(Chest.contentReward.Transform.Children, c => c.GameObject.ActiveSelf);
    }
}
