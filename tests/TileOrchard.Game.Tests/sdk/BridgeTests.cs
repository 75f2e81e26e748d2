/*
 * Tests the static Bridge between the game and the Java coin service, using a scripted service
 * that records each call's arguments and returns whatever answer a test puts in for a method name.
 * Start hooks the service up first. A test then sets GameData, calls the Bridge, and checks three
 * outlets: the arguments the service received, the game values written back, and the log lines and
 * overlay calls of the host. Callbacks are played by invoking the Bridge's own listener proxies by
 * Java method name. GameData, Bridge and the Java invoker are static, so the shared collection
 * keeps these classes from running in parallel.
 */
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.sdk;

[Collection(StaticGameState.Name)]
public sealed class BridgeTests : SdkTest
{
    private readonly ScriptedCoinSdk _sdk = new();

    public BridgeTests() => Start(_sdk);

    [Fact]
    public void Calls_before_the_service_starts_are_logged_misses_not_crashes()
    {
        Bridge.UploadLog(GameEventEnum.LEVEL_START, "3");
        Bridge.UploadLog(GameEventEnum.SPECIAL_COLLECT);
        Bridge.GetCurrentFragments();
        Assert.False(Bridge.IsNewUser());
    }

    [Fact]
    public void Init_starts_the_service_with_the_activity_and_both_listeners()
    {
        // Comparing the whole list pins the order, init before the data listener, and shows that
        // starting makes no other service call.
        Assert.Equal(["init", "setDataChangeListener"], _sdk.Methods);
        // Identity matters here, not equality: the service calls back on the very objects it was
        // handed, so they must be the Bridge's own.
        Assert.Same(Java.CurrentActivity, _sdk.Last("init")[0]);
        Assert.Same(Bridge.QZConfig, _sdk.Last("init")[1]);
        Assert.Same(Bridge.DataChange, _sdk.Last("setDataChangeListener")[0]);
        Assert.Contains(Host.LogLines, l => l.EndsWith("]SDK初始化start"));
        Assert.Contains(Host.LogLines, l => l.EndsWith("]SDK初始化end"));
    }

    [Fact]
    public void With_the_switch_off_balances_read_zero_and_no_popup_or_page_reaches_the_service()
    {
        // Non-zero balances make the zeros below meaningful: with the switch off GetCoinData has
        // to write 0 over them, not merely skip the read.
        GameData.Gold.Value = 5;
        GameData.Cash.Value = 6;
        // A readable popup is scripted, so NOP can only come from the switch being checked before
        // the service is asked.
        _sdk.Answers["getRewardPopType"] = () => new JavaFields("P", ("type", (object?)1), ("coins", 50));

        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        Bridge.ShowCashOutPage(PAGE_TYPE.CASH);
        Bridge.GetCoinData();

        Assert.Equal((0, 0), (GameData.Gold.Value, GameData.Cash.Value));
        Assert.Equal(0, GameData.FirstGold.Value);
        // The list is the same as straight after the start, so none of the three calls above
        // reached the service.
        Assert.Equal(["init", "setDataChangeListener"], _sdk.Methods);
    }

    [Fact]
    public void A_popup_type_outside_the_known_ones_passes_through_and_still_sets_the_first_gold()
    {
        GameData.QzSwitch.Value = true;
        // The answer's type is cast to the enum without a range check, so 7 survives as a value
        // that has no name, and the log prints it as a number.
        _sdk.Answers["getRewardPopType"] = () => new JavaFields("P", ("type", (object?)7), ("coins", 50));

        Assert.Equal(7, (int)Bridge.GetRewardPopType());
        Assert.Equal(50, GameData.FirstGold.Value);
        Assert.Contains("[VELTA_ANDROID]获取当前激励弹窗类型: 7", Host.LogLines);
    }

    [Fact]
    public void Missing_answers_give_their_error_lines_and_defaults()
    {
        GameData.QzSwitch.Value = true;
        // A missing answer must leave the balance at 9. This differs from the switched-off case,
        // where the balance is set to 0.
        GameData.Gold.Value = 9;
        Bridge.GetCoinData();
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());

        Assert.Equal(9, GameData.Gold.Value);
        Assert.Contains("Get Coin Data Failed", Host.LogLines);
        Assert.Contains("[VELTA_ANDROID]GetRewardPopType Failed", Host.LogLines);
    }

    [Theory]
    [InlineData("a number, not an object", "returned Int32")]
    [InlineData("no coins field", "coins")]
    [InlineData("a type that is text", "returned String")]
    public void A_popup_type_answer_that_cannot_be_read_means_no_popup_and_an_error_line(string answer, string said)
    {
        GameData.QzSwitch.Value = true;
        // The text-typed answer carries a readable coins value of 50, yet 9 must survive:
        // FirstGold may be written only after the entire answer has been read.
        GameData.FirstGold.Value = 9;
        _sdk.Answers["getRewardPopType"] = answer switch
        {
            "a number, not an object" => () => 2,
            "no coins field" => () => new JavaFields("P", ("type", (object?)1)),
            _ => () => new JavaFields("P", ("type", (object?)"one"), ("coins", 50)),
        };

        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());

        Assert.Equal(9, GameData.FirstGold.Value);
        // A broken answer logs "failed:" followed by the reason, whereas an absent answer logs a
        // bare "Failed".
        Assert.Contains(Host.LogLines, l => l.StartsWith("[VELTA_ANDROID]GetRewardPopType failed:") && l.Contains(said));
    }

    [Fact]
    public void Balances_page_fragments_and_levels_go_to_the_service_with_their_log_lines()
    {
        GameData.QzSwitch.Value = true;
        _sdk.Answers["getCoinData"] = () => Coins(120, 35);
        _sdk.Answers["getCurrentFragments"] = () => 2;

        Bridge.GetCoinData();
        Bridge.GetCurrentFragments();
        Bridge.ShowCashOutPage(PAGE_TYPE.FIRST_COINS);
        Bridge.OnFragmentsGet(1);
        Bridge.FinishGameLevel(12);

        // GetCoinData fills the first two values from one answer object, and GetCurrentFragments
        // fills the third from a plain number.
        Assert.Equal((120, 35, 2), (GameData.Gold.Value, GameData.Cash.Value, GameData.TileSpecCount.Value));
        // The page enum crosses to Java as its number, 2 for FIRST_COINS, while the log line keeps
        // the name.
        Assert.Equal([2], _sdk.Last("showCashOutPage"));
        Assert.Equal([1], _sdk.Last("addFragments"));
        Assert.Equal([12], _sdk.Last("finishGameLevel"));
        Assert.Contains("[VELTA_ANDROID]获取当前金币:120，当前纸币：35", Host.LogLines);
        Assert.Contains(Host.LogLines, l => l.EndsWith("]获取当前特殊元素个数:2"));
        Assert.Contains("[VELTA_ANDROID]打开提现页面:FIRST_COINS", Host.LogLines);
        Assert.Contains("[VELTA_ANDROID]特殊碎片收集 + 1", Host.LogLines);
        Assert.Contains("[VELTA_ANDROID]关卡12通关", Host.LogLines);
    }

    [Fact]
    public void A_balloon_video_logs_its_kind_and_passes_three_with_the_video_listener()
    {
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.BALLOON, null, null);

        Assert.Contains("[VELTA_ANDROID]观看激励弹窗广告:BALLOON", Host.LogLines);
        // BALLOON travels as 3, and the caller's callbacks are not passed along: the service sees
        // only the shared listener, which has to find them later.
        Assert.Equal(3, _sdk.Last("showRewardVideo")[0]);
        Assert.Same(Bridge.RewardVideo, _sdk.Last("showRewardVideo")[1]);
        // No callback has been played yet, so the loading overlay is still open. It closes only
        // when the ad has an outcome.
        Assert.Equal(["Loading"], Overlay.Calls);
    }

    [Fact]
    public void An_interstitial_logs_and_hands_the_service_only_the_interstitial_listener()
    {
        Bridge.ShowInterstitial(null, null);

        Assert.Contains("[VELTA_ANDROID]打开插屏广告", Host.LogLines);
        Assert.Equal([Bridge.Interstitial], _sdk.Last("showInterstitial"));
        Assert.Equal(["Loading"], Overlay.Calls);
    }

    /// <summary>
    /// Its Init throws the Java exception that a missing field would cause, which drives the error
    /// path of Reflect.
    /// </summary>
    private sealed class UnreadableMirror : AndroidObjectMirror
    {
        public override void Init(JavaObject handle) => throw new JavaException("no such field");
    }

    [Fact]
    public void A_java_object_that_cannot_be_mirrored_gives_nothing_and_an_error_line()
    {
        Assert.Null(Reflection.Reflect<UnreadableMirror>(new JavaObject(new JavaFields("X")), Host.Runtime.Log));
        Assert.Null(Reflection.Reflect<UnreadableMirror>(null, Host.Runtime.Log));
        // Two Reflect calls give exactly one line: the throwing mirror is logged, while a null
        // handle returns null quietly.
        Assert.Equal(["failed to reflect from Java : no such field"], Host.LogLines.Where(l => l.StartsWith("failed to reflect")));
    }

    [Fact]
    public void Events_send_a_map_when_given_parameters_even_an_empty_one_and_null_without()
    {
        Bridge.UploadLog(GameEventEnum.LEVEL_START, "12");
        // Last returns the newest call only, so the arguments are picked up after each event,
        // before the next one replaces them.
        var withExt = _sdk.Last("uploadLog");
        Bridge.UploadLog(GameEventEnum.GAME_PAUSE_CLICK, new Dictionary<string, string>());
        var empty = _sdk.Last("uploadLog");
        Bridge.UploadLog(GameEventEnum.NEW_LOADING);
        var none = _sdk.Last("uploadLog");

        Assert.Equal("level_start", withExt[0]);
        // The plain string overload wraps its text in a map under the single key "ext".
        Assert.Equal([new KeyValuePair<string, object?>("ext", "12")], JavaHashMap.Entries((JavaObject?)withExt[1]));
        // An empty dictionary must still arrive as a map object. Only the overload without
        // parameters sends null, as the assertion after this one shows.
        Assert.Empty(JavaHashMap.Entries((JavaObject?)empty[1])!);
        Assert.Equal(["new_loading", null], none);
        Assert.Contains("[VELTA_ANDROID]游戏打点:game_pause_click", Host.LogLines);
    }

    [Fact]
    public void The_debug_menu_gets_the_callback_log_oldest_first_and_then_an_empty_one()
    {
        Bridge.RewardVideo!.Invoke("onRewardedVideoAdLoaded");
        Bridge.Interstitial!.Invoke("onInterstitialAdShow");
        // Invoking the listeners writes to the host log as well, so it is cleared to leave only
        // what the debug menu prints.
        Host.ClearLog();

        Bridge.DisplayDebugMsg();
        // The first call prints the stored messages and empties the store. A second one that
        // printed again would make the list below longer than two.
        Bridge.DisplayDebugMsg();

        Assert.Equal(["RewardVideoListener: onRewardedVideoAdLoaded", "InterstitialListener: onInterstitialAdShow"], Host.LogLines);
        Assert.Empty(Bridge.CallBackMsg);
    }

    [Fact]
    public void Reaching_the_withdraw_level_opens_the_first_withdraw_popup()
    {
        Bridge.DataChange!.Invoke("onReachWithdrawLevel");
        Assert.Equal(["OpenFirstWithdraw"], Overlay.Calls);
        Assert.Contains(Host.LogLines, l => l.EndsWith("]DataChangeListener.onReachWithdrawLevel()"));
        // The data listener's callback goes to the host log but not into CallBackMsg, so the debug
        // menu will not replay it.
        Assert.Empty(Bridge.CallBackMsg);
    }

    [Fact]
    public void The_game_keeps_running_when_the_service_breaks_a_call()
    {
        _sdk.Answers["getCurrentFragments"] = () => throw new InvalidOperationException("service down");
        _sdk.Answers["showRewardVideo"] = () => throw new InvalidOperationException("service down");
        GameData.TileSpecCount.Value = 4;
        int failed = 0, completed = 0;

        Bridge.GetCurrentFragments();
        // The service throws inside the call, so no callback will ever come. The Bridge itself has
        // to close the loading overlay and run the failure callback.
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => completed++, () => failed++);
        // A late close of that video must find nobody still waiting.
        Bridge.RewardVideo!.Invoke("onRewardedVideoAdClosed");

        Assert.Equal(4, GameData.TileSpecCount.Value);
        Assert.Equal((0, 1), (completed, failed));
        Assert.Equal(["Loading", "CloseLoading"], Overlay.Calls);
        Assert.Contains(Host.LogLines, l => l.StartsWith("[VELTA_ANDROID]GetCurrentFragments failed:") && l.Contains("service down"));
    }

    /// <summary>
    /// Two failure signals arrive within one call: the listener reports first, then the exception
    /// unwinds. The first must use up the waiting callbacks, or failed would reach 2 and the
    /// overlay would be closed twice.
    /// </summary>
    [Theory]
    [InlineData("showRewardVideo", "onRewardedVideoAdFailed")]
    [InlineData("showInterstitial", "onInterstitialAdLoadFail")]
    public void A_service_that_reports_a_failure_and_then_breaks_the_call_still_gives_one_outcome(string call, string failure)
    {
        _sdk.Answers[call] = () =>
        {
            // The listener is invoked while the Show call is still on the stack, so the callbacks
            // must already be registered before the Bridge enters the service.
            JavaProxy listener = call == "showRewardVideo" ? Bridge.RewardVideo! : Bridge.Interstitial!;
            listener.Invoke(failure);
            throw new InvalidOperationException("service down");
        };
        int failed = 0, completed = 0;

        if (call == "showRewardVideo") Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => completed++, () => failed++);
        else Bridge.ShowInterstitial(() => completed++, () => failed++);

        Assert.Equal((0, 1), (completed, failed));
        Assert.Equal(["Loading", "CloseLoading"], Overlay.Calls);
        // The exception is still logged although the outcome was already given. The prefix "Show"
        // fits both calls.
        Assert.Contains(Host.LogLines, l => l.StartsWith($"[VELTA_ANDROID]Show") && l.Contains("service down"));
    }
}

/// <summary>The bridge with no service installed: every operation logs and answers its default.</summary>
[Collection(StaticGameState.Name)]
public sealed class BridgeWithoutServiceTests : SdkTest
{
    [Fact]
    public void Nothing_crashes_and_a_video_fails_at_once()
    {
        Start(null);
        // The switch is on, so the NOP below is owed to the missing service and not to the
        // switched-off layer.
        GameData.QzSwitch.Value = true;
        int failed = 0;

        Assert.False(Bridge.IsNewUser());
        Bridge.GetCurrentFragments();
        Assert.Equal(REWARD_POPUP_TYPE.NOP, Bridge.GetRewardPopType());
        Bridge.UploadLog(GameEventEnum.LEVEL_START, "1");
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, null, () => failed++);
        Bridge.ShowInterstitial(null, () => failed++);

        // Both failures are counted without running a frame after the calls: with no service the
        // failure callback runs inside the Show call.
        Assert.Equal(2, failed);
        Assert.Equal(["Loading", "CloseLoading", "Loading", "CloseLoading"], Overlay.Calls);
        Assert.Contains(Host.LogLines, l => l.StartsWith("[VELTA_ANDROID]Init failed: java class not found: com.coin.manager.QZCoinSDK"));
    }
}
