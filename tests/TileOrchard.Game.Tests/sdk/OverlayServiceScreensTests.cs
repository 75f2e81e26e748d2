/*
 * Runs the game side against a real DesktopCashService and follows a request from the bridge to
 * the ad card or cash-out page, and its result back into GameData. The constructor fixes the
 * balances and the ad behaviour, starts the game side and steps past the switch delay, so a test
 * begins with 120 cash and the switch on. Tests open a screen through Bridge, step the host for
 * the countdown, act on the card or page, and step again where the result needs time to arrive.
 * Ask reaches the same screens through text commands on the same host and clock.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>
/// What the desktop service draws: the ad card that decides an ad's outcome, the cash-out pages, and the
/// automation commands that drive both. Outcomes are checked where the game sees them, through the bridge.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class OverlayServiceScreensTests : SdkTest
{
    private readonly DesktopCashService _service;
    private readonly CashServiceScreens _screens;
    private readonly StringWriter _out = new();
    private readonly AutomationSession _session;

    public OverlayServiceScreensTests()
    {
        // StartCash 120 covers the smallest withdrawal of 100 but not the next of 500, and the
        // sums in the tests start from it. NoFillRate 0 keeps ad requests from going unfilled.
        var settings = new CashServiceSettings { Seed = 3, NoFillRate = 0, SwitchDelaySeconds = 0.5, StartCash = 120, SwitchAfterLevel = 0 };
        _service = DesktopCashService.Install(Host.Runtime, settings);
        _screens = CashServiceScreens.Attach(Host.Runtime, _service);
        SdkAutomation.Register(Host.Runtime);
        // Start gets no scripted SDK, because the desktop service already stands behind the
        // bridge; this call must therefore come after Install.
        Start(null);
        _session = new AutomationSession(Host.Runtime, _out);
        // Just past the 0.5 s switch delay; with the switch off the bridge would not open the
        // cash-out pages.
        Host.Step(0.6);
        Assert.True(GameData.QzSwitch.Value);
    }

    public override void Dispose()
    {
        _service.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use, since the card is not built until a screen is first asked for.
    /// </summary>
    private AdCardScreen Card => _screens.AdCard;

    /// <summary>
    /// Runs one automation command and parses the last line written, because _out keeps the earlier
    /// answers as well.
    /// </summary>
    private JsonObject Ask(string line)
    {
        _session.Execute(line, Host);
        return JsonNode.Parse(_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
    }

    /// <summary>
    /// Both callbacks write to one list, so comparing the whole list also catches a second call or
    /// a call of the wrong one.
    /// </summary>
    private (List<string> Heard, Action Done, Action Failed) Listen()
    {
        var heard = new List<string>();
        return (heard, () => heard.Add("done"), () => heard.Add("failed"));
    }

    /// <summary>
    /// The countdown lasts 3 s. Watching 3.2 s pays 300 gold, or 50 cash on top of 120 for 170;
    /// leaving at 1.5 s pays nothing.
    /// </summary>
    [Theory]
    // kind, seconds before closing, outcome, gold and cash afterwards (cash starts at 120)
    [InlineData(REWARD_VIDEO_TYPE.GOLD, 3.2, "done", 300, 120)]
    [InlineData(REWARD_VIDEO_TYPE.CASH, 3.2, "done", 0, 170)]
    [InlineData(REWARD_VIDEO_TYPE.GOLD, 1.5, "failed", 0, 120)]
    public void Closing_the_card_after_the_countdown_completes_the_video_and_skipping_early_fails_it(
        REWARD_VIDEO_TYPE kind, double watch, string outcome, int gold, int cash)
    {
        var (heard, done, failed) = Listen();
        Bridge.ShowRewardVideo(kind, done, failed);
        Assert.True(Card.IsOpen);
        Assert.Equal((int)kind, Card.Ad!.VideoType);

        // Nobody closes it: the ad waits for the player, however long.
        Host.Step(watch);
        // Even a finished countdown reports nothing by itself: the outcome is settled by the
        // close.
        Assert.Empty(heard);
        Assert.Equal(watch >= 3, Card.Finished);

        Card.Close();
        Host.Step(0.1);
        Assert.Equal([outcome], heard);
        Assert.False(Card.IsOpen);
        Assert.Equal((gold, cash), (GameData.Gold.Value, GameData.Cash.Value));
    }

    [Fact]
    public void The_screens_are_built_when_the_first_ad_asks_for_them_and_the_card_still_lies_above_the_page()
    {
        Assert.False(_screens.ScreensBuilt);
        Assert.Null(Host.Runtime.Find("CashServiceScreens/AdCard"));

        var (heard, done, failed) = Listen();
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, done, failed);
        Assert.True(_screens.ScreensBuilt);
        Assert.True(Card.IsOpen);
        // A higher sibling index is drawn later and so on top; the card has to cover a page that
        // is already open.
        Assert.True(Host.Runtime.Find("CashServiceScreens/CashOutPage")!.Transform.GetSiblingIndex()
            < Host.Runtime.Find("CashServiceScreens/AdCard")!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void An_interstitial_is_shorter_and_esc_closes_the_card()
    {
        var (heard, done, failed) = Listen();
        Bridge.ShowInterstitial(done, failed);
        Assert.Equal(AdKind.Interstitial, Card.Ad!.Kind);
        // 2.1 s is enough here, where a reward video needs 3; at 0.5 s, further down, Esc counts
        // as skipping and fails the ad.
        Host.Step(2.1);
        Assert.True(Card.Finished);
        Host.Runtime.Input.FeedKey(Key.Escape);
        Host.Step(0.1);
        Assert.Equal(["done"], heard);

        Bridge.ShowInterstitial(done, failed);
        Host.Step(0.5);
        Host.Runtime.Input.FeedKey(Key.Escape);
        Host.Step(0.1);
        Assert.Equal(["done", "failed"], heard);
    }

    [Fact]
    public void The_card_and_the_pages_hold_the_game_while_up_and_the_card_still_counts_down()
    {
        var (heard, done, failed) = Listen();
        var pause = Host.Runtime.Pause;
        Bridge.ShowCashOutPage(PAGE_TYPE.CASH);
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, done, failed);
        // Holders keeps the order in which the holds were taken, and the page came first.
        Assert.Equal(["cash-out page", "ad card"], pause.Holders);
        Assert.Equal("""["cash-out page","ad card"]""", Ask("state")["pausedBy"]!.ToJsonString());
        // Game time stands still under a hold, so the card's 3 s must run on a clock that the
        // pause does not stop.
        double gameTime = Host.Runtime.Time.TimeAsDouble;
        Host.Step(3.2);
        Assert.Equal(gameTime, Host.Runtime.Time.TimeAsDouble);
        Assert.True(Card.Finished);

        // Each window gives back its own hold on closing, so the game runs again only after the
        // second close.
        Card.Close();
        Assert.Equal(["cash-out page"], pause.Holders);
        _screens.Page.Close();
        Assert.False(pause.IsPaused);
        Host.Step(0.5);
        Assert.True(Host.Runtime.Time.TimeAsDouble > gameTime);
    }

    [Fact]
    public void Behind_other_windows_the_card_stops_counting_and_the_game_stays_held_until_both_are_gone()
    {
        var (heard, done, failed) = Listen();
        var rt = Host.Runtime;
        rt.Background.Observe(focused: true, minimised: false);
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, done, failed);
        Host.Step(1);
        rt.Background.Observe(focused: false, minimised: false);
        Assert.Equal(["ad card", BackgroundPause.Holder], rt.Pause.Holders);
        // These 10 s do not count: the 1 s before and the 2.1 s after add up to 3.1, just past the
        // countdown.
        Host.Step(10);
        Assert.False(Card.Finished);

        rt.Background.Observe(focused: true, minimised: false);
        Host.Step(2.1);
        Assert.True(Card.Finished);
        rt.Background.Observe(focused: false, minimised: true);
        // The close still delivers its outcome while the window is minimised; the background hold
        // is then the one left.
        Card.Close();
        Host.Step(0.1);
        Assert.Equal(["done"], heard);
        Assert.Equal([BackgroundPause.Holder], rt.Pause.Holders);
        rt.Background.Observe(focused: true, minimised: false);
        Assert.False(rt.Pause.IsPaused);
    }

    [Fact]
    public void A_second_ad_waits_for_the_first_card_to_close()
    {
        var (heard, done, failed) = Listen();
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, done, failed);
        int first = Card.Ad!.Id;
        // Asked for while the first card is up, so the request has to wait; the unchanged Id shows
        // that the card still belongs to the first ad.
        Bridge.ShowInterstitial(done, failed);
        Assert.Equal(first, Card.Ad!.Id);
        Host.Step(3.1);
        Card.Close();
        Host.Step(0.1);
        Assert.True(Card.IsOpen);
        Assert.NotEqual(first, Card.Ad!.Id);
        Assert.Equal(AdKind.Interstitial, Card.Ad.Kind);
    }

    /// <summary>
    /// Width over height goes from 0.46 through 0.56 to 0.75.
    /// </summary>
    [Theory]
    // window sizes from the tallest shape filled whole to the widest
    [InlineData(444, 962)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void The_cash_page_keeps_its_header_across_the_window_and_its_parts_apart_on_every_shape(int width, int height)
    {
        Host.Runtime.Screen.SetSize(width, height);
        Bridge.ShowCashOutPage(PAGE_TYPE.CASH);
        Host.Frame();
        // The layout is brought up to date before any rectangle is read; otherwise ScreenRect
        // could still reflect an earlier size.
        Host.Runtime.Find("CashServiceScreens")!.GetComponent<Canvas>()!.UpdateLayout();
        RectF On(string path) => Host.Runtime.Find("CashServiceScreens/CashOutPage/" + path)!.GetComponent<RectTransform>()!.ScreenRect;

        var header = On("Header");
        // The header may stick out past the edges but must not stop short of them, hence <= 0 and
        // >= width.
        Assert.True(header.X <= 0 && header.XMax >= width, $"the header {header} leaves a gap in a {width}-wide window");
        var back = On("Header/Back");
        Assert.True(back.X >= 0 && back.XMax <= width && back.Y >= 0, $"the back button {back} is cut off");
        var wallet = On("Wallet");
        var prompt = On("CashPage/Text");
        Assert.False(wallet.Overlaps(prompt), $"the balances {wallet} run into the prompt {prompt}");
        // The object names are built from the labels, so a changed label must go together with the
        // name of its object on the page.
        for (int i = 0; i < CashOutPageScreen.Options.Length; i++)
        {
            var option = On("CashPage/Option" + CashOutPageScreen.Options[i].Label);
            Assert.True(option.X >= 0 && option.XMax <= width && option.Y >= 0 && option.YMax <= height, $"option {i} {option} is off screen");
        }
    }

    [Fact]
    public void Cash_out_pages_open_on_request_show_the_balances_and_a_withdraw_pays_out_what_the_cash_covers()
    {
        Bridge.ShowCashOutPage(PAGE_TYPE.CASH);
        var page = _screens.Page;
        Assert.True(page.IsOpen);
        Assert.Equal(CashOutPageScreen.CASH, page.Page);
        Host.Frame();
        // The same Text object is read again after the withdrawal, which shows that the open page
        // refreshes itself.
        var shown = Host.Runtime.Find("CashServiceScreens/CashOutPage/Wallet/Cash")!.GetComponent<Text>()!;
        Assert.Equal("120", shown.Value);

        // 500 - 120 = 380 is missing; a refusal writes the note and leaves the cash alone.
        page.Withdraw(1); // $5 needs 500
        Assert.Contains("Not enough cash for $5: 380 more needed", page.Note);
        Assert.Equal(120, _service.Cash);
        page.Withdraw(0); // $1 needs 100
        Assert.Contains("requested", page.Note);
        // 120 - 100 = 20, and the step gives the data listener time to bring this to GameData.
        Host.Step(0.1);
        // Paid out: the page, the service and the game (through the data listener) all show what is left.
        Assert.Equal((20, "20", 20), (_service.Cash, shown.Value, GameData.Cash.Value));
        page.Withdraw(0);
        Assert.Contains("Not enough cash for $1: 80 more needed", page.Note);
        Assert.Equal(20, _service.Cash);

        Host.Runtime.Input.FeedKey(Key.Escape);
        Host.Step(0.1);
        Assert.False(page.IsOpen);

        // With the switch off the bridge drops the request, so the page stays closed.
        GameData.QzSwitch.Value = false;
        Bridge.ShowCashOutPage(PAGE_TYPE.GOLD);
        Assert.False(page.IsOpen);
    }

    /// <summary>
    /// Taps the centre of an object named by its path below CashOutPage. The layout is updated
    /// before ScreenCenter is read, and the step lets the click be handled.
    /// </summary>
    private void TapOnPage(string path)
    {
        var rect = Host.Runtime.Find("CashServiceScreens/CashOutPage/" + path)!.GetComponent<RectTransform>()!;
        Host.Runtime.Find("CashServiceScreens")!.GetComponent<Canvas>()!.UpdateLayout();
        Host.TapScreen(rect.ScreenCenter);
        Host.Step(0.1);
    }

    [Fact]
    public void The_withdraw_level_comes_with_the_cash_and_the_gold_page_it_leads_to_pays_the_withdrawal_out_at_once()
    {
        // A watched cash video takes the cash from 120 to 170: past the smallest withdrawal, so the game hears it.
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.CASH, null, null);
        Host.Step(3.2);
        Card.Close();
        Host.Step(0.1);
        Assert.Equal(170, GameData.Cash.Value);
        // Single also fails on a second call, so the popup must be asked for exactly once.
        Assert.Single(Overlay.Calls, c => c == "OpenFirstWithdraw");

        // The first-withdraw popup's button opens the gold page, which offers the withdrawal there and then.
        Bridge.ShowCashOutPage(PAGE_TYPE.GOLD);
        var page = _screens.Page;
        Host.Frame();
        Assert.Equal(CashOutPageScreen.GOLD, page.Page);
        Assert.True(page.WithdrawOffered);
        Assert.Equal("Withdraw $1", page.WithdrawLabel);
        // 170 - 100 leaves 70, which no longer covers a withdrawal, so the offer goes and the
        // label counts the 30 still missing.
        TapOnPage("GoldPage/Withdraw");
        Assert.Contains("requested", page.Note);
        Assert.Equal((70, 70), (_service.Cash, GameData.Cash.Value));
        Assert.False(page.WithdrawOffered);
        Assert.Equal("$1 at 100 cash: 30 to go", page.WithdrawLabel);
    }

    [Fact]
    public void The_gold_page_says_what_gold_is_for_and_exchanges_it_into_cash_at_its_rate()
    {
        Bridge.ShowCashOutPage(PAGE_TYPE.GOLD);
        var page = _screens.Page;
        Host.Frame();
        Assert.Contains("10 gold = 1 cash", page.GoldHint);
        Assert.Contains("$1 (100 cash)", page.GoldHint);
        Assert.False(page.CanExchange);
        // With no gold the button can still be tapped, but the tap must change nothing.
        TapOnPage("GoldPage/Exchange");
        Assert.Equal(120, _service.Cash);

        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, null, null); // +300 gold
        Host.Step(3.2);
        Card.Close();
        Host.Step(0.1);
        Assert.True(page.CanExchange);
        // 300 gold at 10 to 1 gives 30 cash, so the exchange takes the cash from 120 to 150 and
        // the gold to 0.
        Assert.Equal("Exchange 300 gold for 30 cash", page.ExchangeLabel);
        TapOnPage("GoldPage/Exchange");
        Host.Frame();
        // The balances changed through the data listener, as any change the service makes.
        Assert.Equal((0, 150), (GameData.Gold.Value, GameData.Cash.Value));
        Assert.Equal("300 gold exchanged for 30 cash.", page.Note);
        Assert.Equal("150", Host.Runtime.Find("CashServiceScreens/CashOutPage/Wallet/Cash")!.GetComponent<Text>()!.Value);
        Assert.False(page.CanExchange);
    }

    [Fact]
    public void The_page_command_presses_the_gold_pages_buttons_and_the_cash_pages_options()
    {
        // Answers come in two forms: error when the command does not fit what is open or offered,
        // note when the page itself replied, even with a refusal.
        Assert.Equal("no cash-out page is open", (string)Ask("page exchange")["error"]!);
        Bridge.ShowCashOutPage(PAGE_TYPE.GOLD);
        var gold = Ask("page withdraw");
        Assert.Equal("Withdrawal of $1 requested: 100 cash paid out, 20 left. (Simulated: no money moves.)", (string)gold["note"]!);
        // The 20 left are below 100, so nothing is offered and the same command now ends in an
        // error.
        Assert.Contains("no withdrawal offered", (string)Ask("page withdraw")["error"]!);
        Assert.Equal("Not enough gold yet: 10 gold make 1 cash.", (string)Ask("page exchange")["note"]!);

        Ask("page close");
        Bridge.ShowCashOutPage(PAGE_TYPE.CASH);
        Assert.Contains("not enough cash for $5", ((string)Ask("page withdraw 1")["note"]!).ToLowerInvariant());
        // There are four options, numbered from 0, so 9 is out of range; exchange is refused next
        // because it belongs to the gold page.
        Assert.Contains("options 0 to 3", (string)Ask("page withdraw 9")["error"]!);
        Assert.Contains("gold page", (string)Ask("page exchange")["error"]!);
        Assert.Equal(20, _service.Cash);
    }

    [Fact]
    public void The_first_coins_page_shows_the_coins_just_credited_and_later_the_wallet()
    {
        Host.Frame();
        Assert.Equal(REWARD_POPUP_TYPE.FIRST_COINS, Bridge.GetRewardPopType());
        // No step lies between the query above and this page, so it shows the credit with its plus
        // sign; after the 0.1 s below the same request shows the plain balance.
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Assert.Equal("+500", _screens.Page.FirstCoinsShown);
        _screens.Page.Close();

        Host.Step(0.1);
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Assert.Equal("500", _screens.Page.FirstCoinsShown);
    }

    [Theory]
    [InlineData("complete", "done")]
    [InlineData("fail", "failed")]
    public void The_ad_command_ends_the_showing_ad_through_the_service(string how, string outcome)
    {
        var (heard, done, failed) = Listen();
        Assert.Equal("no ad is showing", (string)Ask("ad " + how)["error"]!);

        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.BALLOON, done, failed);
        var answer = Ask("ad " + how);
        Assert.True((bool)answer["ok"]!);
        // The outcome is there without a further step by the test, and the card closes without a
        // press on it.
        Assert.Equal([outcome], heard);
        Assert.False(Card.IsOpen);
    }

    [Fact]
    public void The_sdk_commands_list_the_events_sent_and_flip_the_switch()
    {
        Bridge.UploadLog(GameEventEnum.GOLD_POP_SHOW);
        Bridge.UploadLog(GameEventEnum.LEVEL_START, "12");
        var events = Ask("sdk events");
        // An event with a value is listed as name:value. The list is compared whole, so an event
        // sent during set-up would fail the test.
        Assert.Equal(["gold_pop_show", "level_start:12"], events["events"]!.AsArray().Select(e => (string)e!));
        Assert.Contains(events["callbacks"]!.AsArray(), c => ((string)c!).StartsWith("DataChangeListener.onCoinChange"));

        Assert.False((bool)Ask("sdk switch off")["qzSwitch"]!);
        Assert.False(GameData.QzSwitch.Value);
        Assert.True((bool)Ask("sdk switch on")["qzSwitch"]!);
        Assert.False((bool)Ask("sdk switch maybe")["ok"]!);
    }
}
