using TileOrchard.Game.Tests.Shell.Popups;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Offers;

/// <summary>The reward screen on the real play scene: what it shows, when, and what collecting grants.</summary>
[Collection(StaticGameState.Name)]
public sealed class RewardPopupTests : PopupTest
{
    private static RewardPopup Reward => RewardPopup.instance!;

    public RewardPopupTests()
    {
        // As the loading screen does, so coins are added to the stored count.
        LoadSavedState();
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
    }

    /// <summary>"COIN:100 SUGGEST:2" as a reward list.</summary>
    private static List<ConfigItemShopData> ListOf(string rewards) => rewards.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(r => r.Split(':'))
        .Select(p => new ConfigItemShopData(Enum.Parse<SHOPITEM>(p[0]), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    private static (int Coin, int Undo, int Suggest, int Shuffle) Owned() =>
        (GetCoin(), GetCount_ItemHelp(ITEMHELP_TYPE.UNDO), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST), GetCount_ItemHelp(ITEMHELP_TYPE.SHUFFLE));

    private double Open(string rewards, bool x2)
    {
        GamePlayManager.instance!.OpenRewardPopup(ListOf(rewards), x2);
        return Rt.Time.TimeAsDouble;
    }

    private List<string> Labels() => Reward.listItems.Select(i => i.txtCountItem.Value).ToList();

    [Theory]
    // rewards, labels in order, coins / undo / suggest / shuffle added by collecting
    [InlineData("COIN:100 SUGGEST:2", new[] { "+100", "+2" }, 100, 0, 2, 0)]
    [InlineData("", new string[0], 0, 0, 0, 0)]
    [InlineData("UNDO:1 SHUFFLE:3 COIN:50", new[] { "+1", "+3", "+50" }, 50, 1, 0, 3)]
    public void Opening_shows_the_labels_in_list_order_and_collect_grants_the_list_once(
        string rewards, string[] labels, int coin, int undo, int suggest, int shuffle)
    {
        var before = Owned();
        double t0 = Open(rewards, x2: false);
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
        Assert.Equal(1, Played("reward"));
        Assert.Equal(labels, Labels());
        Assert.Equal(ListOf(rewards).Select(r => r.shopItemType), Reward.listItems.Select(i => i.configItemShopData!.shopItemType));
        // Left to right in list order.
        var xs = Reward.listItems.Select(i => i.GetComponent<Engine.RectTransform>()!.AnchoredPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);

        // The timetable: panel at 0.1 s, labels (one pop each) at 0.6 s, collect at 1.0 s.
        Assert.False(Reward.popup.GameObject.ActiveSelf);
        RunUntil(t0, 0.12);
        Assert.True(Reward.popup.GameObject.ActiveSelf);
        Assert.All(Reward.listItems, i => Assert.False(i.view.GameObject.ActiveSelf));
        RunUntil(t0, 0.62);
        Assert.All(Reward.listItems, i => Assert.True(i.view.GameObject.ActiveSelf));
        Assert.Equal(labels.Length, Played("winstarPop"));
        Assert.False(Reward.btnClose.GameObject.ActiveSelf);
        RunUntil(t0, 1.02);
        Assert.True(Reward.btnClose.GameObject.ActiveSelf);
        Assert.False(Reward.btnCollectx2!.GameObject.ActiveSelf);
        Assert.Equal(0f, Reward.btnClose.RectTransform.AnchoredPosition.X); // alone, in the middle
        Assert.Equal(before, Owned()); // nothing until collected
        Host.Step(0.6);

        Press(Reward.btnClose);
        Assert.True(Host.WaitUntil(() => !Reward.IsOpen, 1));
        Assert.Equal((before.Coin + coin, before.Undo + undo, before.Suggest + suggest, before.Shuffle + shuffle), Owned());
        Assert.Equal(currCoin, GetCoin());
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        Assert.Equal(1, Played("blockCash"));
    }

    [Fact]
    public void A_second_opening_replaces_the_first_openings_labels()
    {
        Open("COIN:100 SUGGEST:2 UNDO:1", x2: false);
        Host.Step(1.5);
        Open("SHUFFLE:5", x2: false);
        Host.Frames(2);
        Assert.Equal(["+5"], Labels());
        // The first opening's labels are kept for later rows, switched off.
        Assert.Single(Reward.contentReward.Transform.Children, c => c.GameObject.ActiveSelf);
    }

    [Theory]
    // the video's outcome, and what the list COIN:100 SUGGEST:2 grants in the end
    [InlineData("onRewardedVideoAdClosed", 200, 4)]
    [InlineData("onRewardedVideoAdPlayFailed", 100, 2)]
    public void The_doubled_claim_grants_twice_on_a_watched_video_and_leaves_the_plain_collect_otherwise(string outcome, int coin, int suggest)
    {
        var before = Owned();
        Open("COIN:100 SUGGEST:2", x2: true);
        Host.Step(1.6);
        Assert.True(Reward.btnCollectx2!.GameObject.ActiveInHierarchy);
        Assert.True(Reward.btnClose.GameObject.ActiveInHierarchy);
        // Side by side, not one over the other, once their show animations have played.
        var plain = Reward.btnClose.RectTransform;
        var doubled = Reward.btnCollectx2.RectTransform;
        Assert.True(plain.AnchoredPosition.X + plain.SizeDelta.X / 2 <= doubled.AnchoredPosition.X - doubled.SizeDelta.X / 2,
            $"collect at {plain.AnchoredPosition.X}, x2 at {doubled.AnchoredPosition.X}");

        Press(Reward.btnCollectx2);
        Assert.Equal((int)QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM, (int)Sdk.Last("showRewardVideo")[0]!);
        // The screen is locked while the video runs: the plain collect cannot grant underneath it.
        Assert.True(Reward.lockGroup.ActiveSelf);
        Assert.Equal(before, Owned());

        Bridge.RewardVideo!.Invoke(outcome);
        Host.Step(1);
        if (outcome == "onRewardedVideoAdClosed")
        {
            Assert.False(Reward.IsOpen);
        }
        else
        {
            Assert.True(Reward.IsOpen);
            Assert.False(Reward.lockGroup.ActiveSelf);
            Assert.Equal(before, Owned());
            Press(Reward.btnClose);
            Assert.True(Host.WaitUntil(() => !Reward.IsOpen, 1));
        }
        Assert.Equal((before.Coin + coin, before.Suggest + suggest), (GetCoin(), GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST)));
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }
}
