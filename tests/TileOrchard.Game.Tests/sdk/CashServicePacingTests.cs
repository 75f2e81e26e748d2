using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>
/// How the simulated service paces the cash layer for a new player: the switch after the first levels are won,
/// incentive popups only at a level's end and at most every second level, and a withdrawal within reach when
/// the withdraw level is announced.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class CashServicePacingTests : SdkTest
{
    private readonly TempFolder _dir = new();
    private DesktopCashService? _service;
    private bool _boardCleared = true;

    private CashServiceSettings Settings => new() { DataDirectory = _dir.Path, Seed = 11, NoFillRate = 0, SwitchDelaySeconds = 1 };

    private DesktopCashService Run(CashServiceSettings? settings = null)
    {
        _service = DesktopCashService.Install(Host.Runtime, settings ?? Settings);
        _service.BoardCleared = () => _boardCleared;
        Start(null);
        Host.Step(1.1);
        return _service;
    }

    public override void Dispose()
    {
        _service?.Dispose();
        base.Dispose();
        _dir.Dispose();
    }

    private void Win(int level)
    {
        Bridge.FinishGameLevel(level);
        Host.Frame();
    }

    [Fact]
    public void The_switch_comes_on_once_level_four_is_won_and_stays_on_for_the_next_start()
    {
        Run();
        Assert.False(GameData.QzSwitch.Value);
        Assert.False(_service!.SwitchDelivered);
        // Nothing of the layer before: no special tiles, no popup, no full-screen ad.
        Bridge.GetCurrentFragments();
        Assert.Equal(0, GameData.TileSpecCount.Value);
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        string? heard = null;
        Bridge.ShowInterstitial(() => heard = "shown", () => heard = "none");
        Host.Step(2.5);
        Assert.Equal("none", heard);

        for (int level = 1; level <= 3; level++)
        {
            Win(level);
            Assert.False(GameData.QzSwitch.Value);
        }
        Win(4);
        Assert.True(GameData.QzSwitch.Value);
        Assert.True(_service.SwitchDelivered);
        Assert.Equal(2, Host.LogLines.Count(l => l.Contains("]Get QZConfig Success, qzSwitch=")));
        // No full-screen ad on the way out of the level that let the layer in, nor of the one where it is
        // first met; one after that.
        foreach (var (won, expected) in new[] { (0, "none"), (5, "none"), (6, "shown") })
        {
            if (won > 0) Win(won);
            Bridge.ShowInterstitial(() => heard = "shown", () => heard = "none");
            Host.Step(2.5);
            Assert.Equal(expected, heard);
        }

        // The next run over the same folder: on from the start, after the usual moment.
        _service.Dispose();
        GameData.ResetForTests();
        AndroidInvoker.ResetForTests();
        Run();
        Assert.True(GameData.QzSwitch.Value);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)]
    public void The_forced_switch_and_a_setting_of_0_bring_the_layer_from_the_start(int afterLevel, bool onAtStart)
    {
        Run(Settings with { SwitchAfterLevel = afterLevel });
        Assert.Equal(onAtStart, GameData.QzSwitch.Value);

        var forced = CashServiceSettings.Load(Host.Runtime.AssetRoot, cashLayer: true);
        Assert.Equal((true, 0), (forced.QzSwitch, forced.SwitchAfterLevel));
        Assert.Equal(4, CashServiceSettings.Load(Host.Runtime.AssetRoot).SwitchAfterLevel);
        Assert.Contains("switchAfterLevel", Assert.Throws<InvalidDataException>(() => CashServiceSettings.Parse("""{ "switchAfterLevel": -1 }""")).Message);
    }

    [Fact]
    public void Incentive_popups_come_only_at_a_level_end_and_at_most_every_second_level()
    {
        Run(Settings with
        {
            SwitchAfterLevel = 0,
            RewardPopup = new RewardPopupSchedule { FirstCoinsAtQuery = 1, EveryNthQuery = 1, MaxPerLevel = 1, LevelsApart = 2 },
        });
        var offered = new List<(int Level, int Type)>();
        for (int level = 1; level <= 10; level++)
        {
            // Five triples with tiles still on the board, then the one that clears it.
            _boardCleared = false;
            for (int i = 0; i < 5; i++) Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
            _boardCleared = true;
            var type = Bridge.GetRewardPopType();
            if (type != REWARD_POPUP_TYPE.NOP) offered.Add((level, (int)type));
            Win(level);
        }
        Assert.Equal([1, 3, 5, 7, 9], offered.Select(o => o.Level));
        // The first is the welcome of first coins, the others gold or cash.
        Assert.Equal(3, offered[0].Type);
        Assert.All(offered.Skip(1), o => Assert.InRange(o.Type, 1, 2));
    }

    [Fact]
    public void The_first_coins_page_credits_them_once_so_the_question_after_the_guide_offers_no_second_welcome()
    {
        var service = Run(Settings with { SwitchAfterLevel = 0 });
        // The guide's tap: the first-coins page, then a question with the board still full.
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        _boardCleared = false;
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        Host.Frame();
        Assert.Equal(500, GameData.Gold.Value);

        // The welcome was this level's offer: none at its end. Two levels on, the schedule offers gold or
        // cash, not first coins again.
        _boardCleared = true;
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        Win(5);
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        Win(6);
        Assert.InRange((int)Bridge.GetRewardPopType(), 1, 2);
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Host.Frame();
        Assert.Equal(500, service.Gold);
    }

    [Fact]
    public void The_withdraw_level_is_reached_when_the_cash_covers_the_smallest_withdrawal_and_the_exchange_can_bring_it()
    {
        var service = Run(Settings with { SwitchAfterLevel = 0, StartCash = 40, StartGold = 605, Exchange = new GoldExchange { GoldPerCash = 10 } });
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.CASH, null, null); // +50: 90, not yet
        Host.Step(3.1);
        Assert.Equal(90, GameData.Cash.Value);
        Assert.DoesNotContain("OpenFirstWithdraw", Overlay.Calls);

        // 605 gold make 60 cash; the 5 left over stay gold.
        Assert.True(service.Exchange(out int spent, out int got));
        Host.Frame();
        Assert.Equal((600, 60), (spent, got));
        Assert.Equal((5, 150), (GameData.Gold.Value, GameData.Cash.Value));
        Assert.Equal(["OpenFirstWithdraw"], Overlay.Calls.Where(c => c == "OpenFirstWithdraw"));
        Assert.False(service.Exchange(out _, out _));

        // What it announced is there to take, and it is announced once.
        Assert.True(service.Withdraw(DesktopCashService.MinWithdraw, out int left));
        Assert.Equal(50, left);
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.CASH, null, null);
        Host.Step(3.1);
        Assert.Equal(100, GameData.Cash.Value);
        Assert.Single(Overlay.Calls, c => c == "OpenFirstWithdraw");
    }

    [Fact]
    public void Cash_reached_in_the_middle_of_a_level_or_on_a_page_is_announced_once_the_level_is_won_or_the_page_closed()
    {
        var service = Run(Settings with { SwitchAfterLevel = 0, StartCash = 90, StartGold = 200, Exchange = new GoldExchange { GoldPerCash = 10 } });
        bool pageOpen = true;
        service.PageShown = () => pageOpen;
        int Announced() => Overlay.Calls.Count(c => c == "OpenFirstWithdraw");

        // On the gold page in the middle of a level: the cash is there, its news waits.
        _boardCleared = false;
        Assert.True(service.Exchange(out _, out _));
        Host.Frame();
        Assert.Equal(110, GameData.Cash.Value);
        service.PageClosed();
        Host.Frame();
        Assert.Equal(0, Announced());
        // The board cleared and the level won: now, and once.
        _boardCleared = true;
        pageOpen = false;
        Win(7);
        Assert.Equal(1, Announced());
        Win(8);
        Assert.Equal(1, Announced());
    }

    [Fact]
    public void Cash_reached_on_a_page_between_levels_is_announced_when_the_page_closes()
    {
        var service = Run(Settings with { SwitchAfterLevel = 0, StartCash = 90, StartGold = 200, Exchange = new GoldExchange { GoldPerCash = 10 } });
        bool pageOpen = true;
        service.PageShown = () => pageOpen;
        Assert.True(service.Exchange(out _, out _));
        Host.Frame();
        Assert.DoesNotContain("OpenFirstWithdraw", Overlay.Calls);
        pageOpen = false;
        service.PageClosed();
        Host.Frame();
        Assert.Single(Overlay.Calls, c => c == "OpenFirstWithdraw");
    }
}
