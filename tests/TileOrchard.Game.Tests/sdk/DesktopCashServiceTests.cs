/*
 * Runs the simulated cash service behind the real Bridge and checks what the game ends up seeing:
 * the switch, balances, popups, ads, progress and the files the service keeps. Run installs the
 * service on the headless host before starting the Bridge, and time moves only when a test steps
 * the host. Callbacks come from the service's own thread, so tests run frames before reading
 * GameData. A restart is played by disposing the service, resetting the static game and invoker
 * state, and running again over the same temporary folder. Some tests build the service or parse
 * its settings directly, without the Bridge.
 */
using System.Text.Json;
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The simulated service's promises, through the game's bridge where the game would see them.</summary>
[Collection(StaticGameState.Name)]
public sealed class DesktopCashServiceTests : SdkTest
{
    private readonly TempFolder _dir = new();
    private DesktopCashService? _service;

    /// <summary>
    /// Each read builds a new record, so a test can vary it using "with" and leave the others
    /// alone. The fixed seed makes the random choices repeat, no request goes unfilled, and a
    /// SwitchAfterLevel of 0 brings the layer without any level won.
    /// </summary>
    private CashServiceSettings Settings => new() { DataDirectory = _dir.Path, Seed = 7, NoFillRate = 0, SwitchDelaySeconds = 1, SwitchAfterLevel = 0 };

    private DesktopCashService Run(CashServiceSettings? settings = null)
    {
        // The service has to be installed before Start, because starting makes the Bridge look up
        // the Java class and call its init.
        _service = DesktopCashService.Install(Host.Runtime, settings ?? Settings);
        Start(null);
        Host.Frame();
        return _service;
    }

    private DesktopCashService RunSwitchedOn(CashServiceSettings? settings = null)
    {
        var s = Run(settings);
        // 1.1 s passes the switch delay of 1 s. The assertion stops a test here if the layer did
        // not come on, since balances and popups depend on it.
        Host.Step(1.1);
        Assert.True(GameData.QzSwitch.Value);
        return s;
    }

    public override void Dispose()
    {
        // The service goes first because it writes into the folder that is deleted last. It may be
        // null, or already disposed by the test itself, so a second Dispose has to be harmless.
        _service?.Dispose();
        base.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_arrives_a_moment_after_init(bool setting)
    {
        Run(Settings with { QzSwitch = setting });
        // 0.8 s is short of the 1 s delay and the further 0.3 s passes it, so the two checks
        // enclose the moment of arrival.
        Host.Step(0.8);
        Assert.False(GameData.QzSwitch.Value);

        Host.Step(0.3);
        Assert.Equal(setting, GameData.QzSwitch.Value);
        // For a setting of false the value never changes, so only this line shows that the answer
        // came.
        Assert.Contains(Host.LogLines, l => l.EndsWith($"]Get QZConfig Success, qzSwitch={setting}"));

        // With the layer off a level holds no special tiles.
        Bridge.GetCurrentFragments();
        Assert.InRange(GameData.TileSpecCount.Value, setting ? 1 : 0, setting ? 2 : 0);
    }

    /// <summary>
    /// Each row gives the kind of video and the gold and cash it earns. GET_ITEM earns neither, yet
    /// its completion callback must still run.
    /// </summary>
    [Theory]
    [InlineData(REWARD_VIDEO_TYPE.GOLD, 300, 0)]
    [InlineData(REWARD_VIDEO_TYPE.CASH, 0, 50)]
    [InlineData(REWARD_VIDEO_TYPE.BALLOON, 200, 0)]
    [InlineData(REWARD_VIDEO_TYPE.GET_ITEM, 0, 0)]
    public void A_watched_video_is_credited_by_the_service_and_reported_through_coin_change(REWARD_VIDEO_TYPE kind, int gold, int cash)
    {
        var service = RunSwitchedOn();
        int done = 0, failed = 0;

        Bridge.ShowRewardVideo(kind, () => done++, () => failed++);
        // A video lasts 3 s: at 2.9 s nothing may be reported, and 0.2 s later it is over.
        Host.Step(2.9);
        Assert.Equal(0, done);
        Host.Step(0.2);

        Assert.Equal((1, 0), (done, failed));
        Assert.Equal((gold, cash), (GameData.Gold.Value, GameData.Cash.Value));
        // The game's copy and the service's own balance must agree; the service does the crediting
        // and the game only hears of it.
        Assert.Equal((gold, cash), (service.Gold, service.Cash));
        var video = Bridge.CallBackMsg.Where(m => m.StartsWith("RewardVideoListener")).ToArray();
        // The order is part of the promise: the reward is announced after playing ends and before
        // the close.
        Assert.Equal(["onRewardedVideoAdLoaded", "onRewardedVideoAdPlayStart", "onRewardedVideoAdPlayEnd", "onReward", "onRewardedVideoAdClosed"],
            video.Select(m => m["RewardVideoListener: ".Length..]));
        Host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_ad_the_card_resolves_has_one_outcome_however_often_it_is_told()
    {
        var service = Run();
        // With automatic completion off, only Complete or Fail ends an ad. The ten seconds below
        // are five times its length and still bring no outcome.
        service.AutoCompleteAds = false;
        var ads = new List<PendingAd>();
        service.AdRequested += ads.Add;
        var heard = new List<string>();

        Bridge.ShowInterstitial(() => heard.Add("inter done"), () => heard.Add("inter failed"));
        Host.Step(10);
        Assert.Empty(heard);
        var ad = Assert.Single(ads);
        Assert.Equal((AdKind.Interstitial, 2.0), (ad.Kind, ad.LengthSeconds));

        // The first resolution wins and returns true. Later ones return false and must not reach
        // the game.
        Assert.True(ad.Fail());
        Assert.False(ad.Complete());
        Assert.False(ad.Fail());
        // The outcome is raised on the service's thread, and the game's callbacks run only once
        // the host processes frames.
        Host.Frames(3);
        Assert.Equal(["inter failed"], heard);
        Assert.Equal(0, GameData.Gold.Value);
    }

    [Fact]
    public void An_ad_card_may_call_the_service_and_resolve_the_ad_while_it_is_being_announced()
    {
        var service = RunSwitchedOn();
        service.AutoCompleteAds = false;
        // The handler calls back into the service and completes the ad while the service is still
        // raising the event, so the ad must be ready to be resolved before it is announced.
        service.AdRequested += ad =>
        {
            Bridge.UploadLog(GameEventEnum.GOLD_POP_ACTION);
            ad.Complete();
        };
        int done = 0;

        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => done++, null);
        // Three frames are enough because Complete ends the ad at once; waiting out the 3 s would
        // hide a completion that got lost.
        Host.Frames(3);

        Assert.Equal(1, done);
        Assert.Equal(300, GameData.Gold.Value);
    }

    [Fact]
    public void A_broken_ad_card_is_logged_and_the_service_goes_on()
    {
        var service = Run();
        // The handler throws while the ad is announced. Automatic completion is still on, so the
        // ad must run its 3 s and pay out as usual.
        service.AdRequested += _ => throw new InvalidOperationException("the card broke");
        int done = 0;

        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => done++, null);
        Host.Step(3.2);

        Assert.Contains(Host.LogLines, l => l.Contains("the card broke"));
        Assert.Equal(1, done);
        // The switch falls due during the same 3.2 s, so its arrival shows that the service's
        // timing survived the exception too.
        Assert.True(GameData.QzSwitch.Value);
        Assert.Equal(300, GameData.Gold.Value);
    }

    /// <summary>
    /// Notes each callback with the thread it came on. The outcomes passed in are the method names
    /// that end an ad, so that loading and start callbacks are not counted as results.
    /// </summary>
    private sealed class RecordingListener(string javaInterface, string[] outcomes) : JavaProxy(javaInterface)
    {
        public readonly List<(string Method, int Thread)> Calls = new();
        public override object? Invoke(string methodName, params object?[] args)
        {
            // Callbacks arrive on the service's thread while the test owns the list, hence the
            // lock.
            lock (Calls) Calls.Add((methodName, Environment.CurrentManagedThreadId));
            return null;
        }
        public string[] Outcomes() => Calls.Select(c => c.Method).Where(outcomes.Contains).ToArray();
    }

    [Theory]
    // no fill, watched, broken off
    [InlineData("showRewardVideo", "onRewardedVideoAdFailed", "onRewardedVideoAdClosed", "onRewardedVideoAdPlayFailed")]
    [InlineData("showInterstitial", "onInterstitialAdLoadFail", "onInterstitialAdClose", "onInterstitialAdVideoError")]
    public void Requests_made_during_an_ad_wait_their_turn_and_each_hears_one_outcome_from_the_service_thread(
        string call, string noFill, string watched, string brokenOff)
    {
        // Half the requests go unfilled. With the seed fixed, six requests give the same mix on
        // each run, and the checks below need both kinds in it.
        var service = Run(Settings with { NoFillRate = 0.5 });
        // The Java class is called directly, past the Bridge, because the Bridge has one listener
        // per ad kind and could not tell six requests apart.
        var sdk = new JavaClass(Java, QZCoinSDK.CLASS_NAME);
        bool rewarded = call == "showRewardVideo";
        var listeners = Enumerable.Range(0, 6).Select(_ => new RecordingListener(
            rewarded ? "com.coin.manager.listener.RewardVideoListener" : "com.coin.manager.listener.InterstitialListener",
            [noFill, watched, brokenOff])).ToArray();

        foreach (var l in listeners)
        {
            if (rewarded) sdk.CallStatic(call, 1, l);
            else sdk.CallStatic(call, l);
        }
        // 19 s covers the worst case, six ads of 3 s played one after another, with a second to
        // spare.
        Host.Step(6 * 3 + 1);

        // One outcome each, whichever of the three it is. The next two checks require only that no
        // fill and watched both occur; a broken-off ad need not.
        Assert.All(listeners, l => Assert.Single(l.Outcomes()));
        Assert.Contains(listeners, l => l.Outcomes()[0] == noFill);
        Assert.Contains(listeners, l => l.Outcomes()[0] == watched);
        Assert.All(listeners.SelectMany(l => l.Calls), c => Assert.Equal(service.CallbackThreadId, c.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, service.CallbackThreadId);
    }

    [Fact]
    public void A_call_after_shutdown_still_reaches_the_listeners()
    {
        var service = RunSwitchedOn(Settings with { FragmentProgress = 10 });
        service.Dispose();

        // The service is already disposed, yet the call must still raise the progress callback:
        // one fragment at 10 each gives 10.
        Bridge.OnFragmentsGet(1);
        Host.Frame();

        Assert.Equal(10, GameData.SignCurrent.Value);
        Assert.DoesNotContain(Host.LogLines, l => l.Contains("OnFragmentsGet failed"));
    }

    [Fact]
    public void Analytics_events_are_appended_as_escaped_json_lines()
    {
        Run();
        // The text holds a quote, a brace and a line break. Written unescaped it would close the
        // record and start a second one, giving three lines instead of two.
        Bridge.UploadLog(GameEventEnum.LEVEL_START, "3\"}\n{\"event\":\"forged\"");
        Bridge.UploadLog(GameEventEnum.NEW_LOADING);

        var lines = File.ReadAllLines(Path.Combine(_dir.Path, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_start", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("3\"}\n{\"event\":\"forged\"", first.RootElement.GetProperty("params").GetProperty("ext").GetString());
        Assert.Equal("new_loading", second.RootElement.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("params").ValueKind);

        // This overload takes the event name and the map as they are, so names and keys need the
        // same escaping as values.
        Bridge.UploadLog("odd\"\n<name>", new Dictionary<string, string> { ["k\"\ney"] = "v" });
        lines = File.ReadAllLines(Path.Combine(_dir.Path, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("odd\"\n<name>", third.RootElement.GetProperty("event").GetString());
        Assert.Equal("v", third.RootElement.GetProperty("params").GetProperty("k\"\ney").GetString());
        // Just the two known files may exist; odd event names must not leave anything else in the
        // folder.
        Assert.Equal([CashServiceSettings.AnalyticsFileName, CashServiceSettings.StateFileName],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Balances_and_progress_survive_a_restart_and_a_damaged_file_starts_over()
    {
        var first = RunSwitchedOn(Settings with { FragmentProgress = 10 });
        // A folder without a state file means a new user; after the restart the same question must
        // give false.
        Assert.True(Bridge.IsNewUser());
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, null, null);
        Bridge.OnFragmentsGet(2);
        Host.Step(3.1);
        first.Dispose();

        // The next run: a fresh game process state over the same folder.
        GameData.ResetForTests();
        AndroidInvoker.ResetForTests();
        Run();
        Host.Frame();
        Assert.False(Bridge.IsNewUser());
        // One gold video gives 300, and two fragments at 10 each give 20. Both are back after a
        // few frames, well before the switch delay has passed.
        Assert.Equal((300, 20), (GameData.Gold.Value, GameData.SignCurrent.Value));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));

        _service!.Dispose();
        File.WriteAllText(Path.Combine(_dir.Path, CashServiceSettings.StateFileName), "{ not json");
        // Constructed directly, without installing or starting it: the state file is read in the
        // constructor.
        using var third = new DesktopCashService(Host.Runtime, Settings);
        Assert.Equal(0, third.Gold);
        // The balances start again, but a damaged file still proves that someone played here
        // before, so the user does not count as new.
        Assert.False(third.IsNewUser);
        Assert.Contains(Host.LogLines, l => l.Contains("could not be read"));
    }

    /// <summary>
    /// Five ways to be unreadable: no content, a null root, an array root, a wrong field type, and
    /// a number beyond the 32-bit limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "gold": "lots" }""")]
    [InlineData("""{ "gold": 99999999999 }""")]
    public void A_damaged_state_file_is_set_aside_and_the_service_starts_over(string content)
    {
        var path = Path.Combine(_dir.Path, CashServiceSettings.StateFileName);
        File.WriteAllText(path, content);

        // Starting over uses the settings' start values, so StartGold 5 tells a proper new start
        // from a balance that is simply zero.
        using var service = new DesktopCashService(Host.Runtime, Settings with { StartGold = 5 });

        Assert.Equal(5, service.Gold);
        Assert.False(service.IsNewUser);
        Assert.Contains(Host.LogLines, l => l.Contains("starting over"));
        // The unreadable content is kept unchanged under another name, so nothing the player had
        // is destroyed.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir.Path, "*.damaged-*"))));
        using var saved = JsonDocument.Parse(File.ReadAllText(path));
        // The service is still running here, so the new state must have been written during
        // construction and not left to Dispose.
        Assert.Equal(5, saved.RootElement.GetProperty("gold").GetInt32());
    }

    [Fact]
    public void A_second_damaged_state_file_is_set_aside_beside_the_first()
    {
        var path = Path.Combine(_dir.Path, CashServiceSettings.StateFileName);
        foreach (var damage in new[] { "{ first", "{ second" })
        {
            File.WriteAllText(path, damage);
            // Both rounds normally fall within the same second, so a name made from the time alone
            // would collide. The second file must get a name of its own that sorts after the
            // first.
            new DesktopCashService(Host.Runtime, Settings).Dispose();
        }
        var kept = Directory.GetFiles(_dir.Path, CashServiceSettings.StateFileName + ".damaged-*").Order().ToArray();
        Assert.Equal(["{ first", "{ second"], kept.Select(File.ReadAllText));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", kept[0]);
    }

    /// <summary>
    /// The torn piece stays as a line and the new event follows on another: one whole, one torn,
    /// one new makes 3. A file that ends properly, or is empty, gets no blank line.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"level_start\"}\n{\"event\":\"lev", 3)] // killed in the middle of a line
    [InlineData("{\"event\":\"level_start\"}\n", 2)]
    [InlineData("", 1)]
    public void An_event_after_a_torn_last_line_starts_a_line_of_its_own(string before, int lines)
    {
        File.WriteAllText(Path.Combine(_dir.Path, CashServiceSettings.AnalyticsFileName), before);
        Run();
        Bridge.UploadLog(GameEventEnum.NEW_LOADING);

        var all = File.ReadAllLines(Path.Combine(_dir.Path, CashServiceSettings.AnalyticsFileName));
        Assert.Equal(lines, all.Length);
        using var last = JsonDocument.Parse(all[^1]);
        Assert.Equal("new_loading", last.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void First_coins_are_offered_once_then_gold_or_cash_now_and_then_and_credited_when_their_page_opens()
    {
        // With offers on every second query and no spacing between levels, the first query gives
        // first coins, queries 3, 5, 7 and 9 give gold or cash, and the even ones give none.
        var service = RunSwitchedOn(Settings with { RewardPopup = new RewardPopupSchedule { FirstCoinsAtQuery = 1, EveryNthQuery = 2, CashChance = 0.5, LevelsApart = 0 } });
        var pages = new List<int>();
        service.PageRequested += pages.Add;

        // The array runs the nine queries once, in order; each query moves the schedule on, so a
        // lazy sequence read twice would ask again.
        var types = Enumerable.Range(0, 9).Select(_ => (int)Bridge.GetRewardPopType()).ToArray();
        Assert.Equal(3, types[0]);
        Assert.Equal(500, GameData.FirstGold.Value);
        Assert.Equal([-1, -1, -1, -1], new[] { types[1], types[3], types[5], types[7] });
        Assert.All(new[] { types[2], types[4], types[6], types[8] }, t => Assert.InRange(t, 1, 2));

        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Host.Frames(2);
        // Two openings of the page credit 500, not 1000, though both openings are reported to the
        // page handler.
        Assert.Equal(500, GameData.Gold.Value);
        Assert.Equal([2, 2], pages);
    }

    [Fact]
    public void Beyond_the_welcome_offer_incentive_popups_wait_for_the_first_finished_level_and_come_at_most_once_a_level()
    {
        RunSwitchedOn(Settings with
        {
            RewardPopup = new RewardPopupSchedule { FirstCoinsAtQuery = 1, EveryNthQuery = 2, FromLevelsFinished = 1, MaxPerLevel = 1, LevelsApart = 0 },
        });
        // Plays one level's worth of popup queries, one for each triple. It does not finish the
        // level; the caller does that, and only then does the limit per level start afresh.
        int[] Level(int triples) => Enumerable.Range(0, triples).Select(_ => (int)Bridge.GetRewardPopType()).ToArray();

        // Level 1: only the welcome offer of first coins (what the cash-out guide leads to), then none.
        var first = Level(6);
        Assert.Equal(3, first[0]);
        // By the schedule alone, queries 3 and 5 would offer something. They are held back because
        // no level has been finished yet.
        Assert.All(first[1..], t => Assert.Equal(-1, t));
        Bridge.FinishGameLevel(1);
        // Level 2 and on: the schedule's gold and cash offers, at most one a level.
        var second = Level(6);
        Assert.Equal(1, second.Count(t => t != -1));
        Bridge.FinishGameLevel(2);
        // The schedule goes on where it stood: the query after the first coins is skipped, the next one offers.
        var third = Level(6);
        Assert.Equal(1, third.Count(t => t != -1));
        Assert.Equal(-1, third[0]);
        Assert.InRange(third[1], 1, 2);
    }

    [Fact]
    public void Interstitials_are_capped_to_one_in_so_many_finished_levels_and_each_request_still_gets_its_answer()
    {
        Run(Settings with { InterstitialLevelsApart = 3 });
        var heard = new List<string>();
        for (int level = 1; level <= 7; level++)
        {
            Bridge.FinishGameLevel(level);
            // A for loop has one variable shared by its closures; the copy ties each label to its
            // own request.
            int n = level;
            Bridge.ShowInterstitial(() => heard.Add($"{n} shown"), () => heard.Add($"{n} none"));
            Host.Step(2.5);
        }
        // Three levels apart allows levels 1, 4 and 7. The requests in between are answered
        // through the failure callback and never left waiting.
        Assert.Equal(["1 shown", "2 none", "3 none", "4 shown", "5 none", "6 none", "7 shown"], heard);
    }

    [Fact]
    public void Special_progress_fills_the_bar_up_to_its_target()
    {
        RunSwitchedOn(Settings with { FragmentProgress = 40, SpecialTarget = 100 });
        Bridge.GetCurrentFragments();
        Assert.InRange(GameData.TileSpecCount.Value, 1, 2);

        var progress = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Bridge.OnFragmentsGet(1);
            Host.Frame();
            progress.Add(GameData.SignCurrent.Value);
        }

        // Each fragment adds 40, so the third would bring 120 and is cut to the target of 100; the
        // fourth changes nothing.
        Assert.Equal([40, 80, 100, 100], progress);
        Assert.Equal(100, GameData.SignTarget.Value);
        // A full bar is no withdrawal: the withdraw level is a matter of cash.
        Assert.Empty(Overlay.Calls);
    }

    [Fact]
    public void The_committed_settings_load_and_a_broken_file_names_itself()
    {
        // The arguments override the settings file: the layer is forced off, and folder and seed
        // are taken as given. Without them, as checked below, the file has the switch on.
        var settings = CashServiceSettings.Load(Host.Runtime.AssetRoot, cashLayer: false, dataDirectory: _dir.Path, seed: 3);
        Assert.False(settings.QzSwitch);
        Assert.Equal((_dir.Path, 3), (settings.DataDirectory, settings.Seed));
        Assert.True(CashServiceSettings.Load(Host.Runtime.AssetRoot).QzSwitch);

        Assert.Contains("noFillRate", Assert.Throws<InvalidDataException>(() => CashServiceSettings.Parse("""{ "noFillRate": 2 }""")).Message);
        // A misspelt key is refused instead of being ignored, since the setting would otherwise
        // silently keep its default. The message names the file to look in.
        Assert.Contains("cash-service.json", Assert.Throws<InvalidDataException>(() => CashServiceSettings.Parse("""{ "qzSwich": true }""")).Message);
        Assert.Contains("videoRewards", Assert.Throws<InvalidDataException>(() => CashServiceSettings.Parse("""{ "videoRewards": null }""")).Message);
        Assert.Contains("rewardPopup", Assert.Throws<InvalidDataException>(() => CashServiceSettings.Parse("""{ "rewardPopup": null }""")).Message);
    }

    [Fact]
    public void A_settings_file_that_names_only_some_values_keeps_the_defaults_of_the_others()
    {
        // The text has a comment line and trailing commas, neither of which strict JSON allows, so
        // the parser has to accept both.
        var settings = CashServiceSettings.Parse("""
            // only what differs
            { "noFillRate": 0.5, "videoRewards": { "gold": 7 }, "rewardPopup": { "maxPerLevel": 2, }, }
            """);
        // Records compare by value, nested ones included, so a single equality covers every
        // setting the text leaves out.
        Assert.Equal(new CashServiceSettings
        {
            NoFillRate = 0.5,
            VideoRewards = new VideoRewards { Gold = 7 },
            RewardPopup = new RewardPopupSchedule { MaxPerLevel = 2 },
        }, settings);
        // The comparison above would still hold if a default changed on both sides, so a few
        // defaults are pinned here by number.
        Assert.Equal((true, 1.0, 50, 6), (settings.QzSwitch, settings.SwitchDelaySeconds, settings.VideoRewards.Cash, settings.RewardPopup.EveryNthQuery));
        Assert.Equal("none", PurchaseStoreSettings.Parse("{ }").ForcedOutcome);
    }
}
