/*
 * Invokes the service's listeners by callback name, as the SDK would, and checks what reaches
 * GameData, the bridge's callback messages and the host log. A callback made on the main thread
 * takes effect at once, while one from another thread waits for the next host frame.
 */
using R3;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>
/// GameData is static, and xUnit runs the classes of one collection one after another, so tests
/// sharing this name do not overwrite each other's balances.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class ListenerTests : SdkTest
{
    public ListenerTests() => Start(new ScriptedCoinSdk());

    [Fact]
    public void Coin_changes_set_both_balances_and_a_null_object_changes_nothing()
    {
        Bridge.DataChange!.Invoke("onCoinChange", Coins(300, 25));
        // The brackets make this one argument that is null; a bare null would stand for the whole
        // argument array.
        Bridge.DataChange.Invoke("onCoinChange", [null]);
        // Has a coin but no currency. Gold must stay 300 instead of becoming 1, so a half-readable
        // object may not be applied in part.
        Bridge.DataChange.Invoke("onCoinChange", new JavaFields("Broken", ("coin", (object?)1)));

        Assert.Equal((300, 25), (GameData.Gold.Value, GameData.Cash.Value));
        Assert.Equal(
            ["DataChangeListener.onCoinChange:coin=300,currency=25", "DataChangeListener.onCoinChange: Failed", "DataChangeListener.onCoinChange: Failed"],
            Bridge.CallBackMsg);
        Assert.Single(Host.LogLines, l => l.EndsWith("]DataChangeListener.onCoinChange:coin=300,currency=25"));
    }

    [Fact]
    public void Special_progress_writes_current_before_target()
    {
        var seen = new List<string>();
        GameData.SignCurrent.Subscribe(v => seen.Add($"current {v}"));
        GameData.SignTarget.Subscribe(v => seen.Add($"target {v}"));
        // Subscribing delivers the current value at once; clearing drops those two entries so only
        // the callback's writes remain.
        seen.Clear();

        Bridge.DataChange!.Invoke("onSpecialProgressChange", 100, 120);

        Assert.Equal(["current 100", "target 120"], seen);
        Assert.Equal(["DataChangeListener.onSpecialProgressChange:currentNum=100, totalNUm=120"], Bridge.CallBackMsg);
        Assert.Single(Host.LogLines, l => l.StartsWith('[') && l.EndsWith("]DataChangeListener.onSpecialProgressChange:currentNum=100, totalNUm=120"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Progress_heard_again_and_again_keeps_each_value_in_the_callback_log_whether_the_log_writes_or_not(bool logging)
    {
        // Switches only the log. The callback messages must be kept in either case, in order and
        // with repeats of the same callback as separate entries.
        Host.Runtime.Log.Enabled = logging;
        Host.ClearLog();

        Bridge.DataChange!.Invoke("onSpecialProgressChange", 10, 100);
        Bridge.DataChange.Invoke("onCoinChange", Coins(5, 1));
        Bridge.DataChange.Invoke("onSpecialProgressChange", 20, 100);

        string[] kept =
        [
            "DataChangeListener.onSpecialProgressChange:currentNum=10, totalNUm=100",
            "DataChangeListener.onCoinChange:coin=5,currency=1",
            "DataChangeListener.onSpecialProgressChange:currentNum=20, totalNUm=100",
        ];
        Assert.Equal(kept, Bridge.CallBackMsg);
        Assert.Equal(kept[2], Bridge.CallBackMsg[^1]);
        Assert.Equal(20, GameData.SignCurrent.Value);
        // Cuts each line at its first closing bracket, removing the time stamp, which differs from
        // run to run.
        Assert.Equal(logging ? kept.Select(l => "]" + l) : [], Host.LogLines.Select(l => l[l.IndexOf(']')..]));

        // The debug menu writes them out as the log has them, or, with the log off, only empties them.
        Host.ClearLog();
        Bridge.DisplayDebugMsg();
        Assert.Equal(logging ? kept : [], Host.LogLines);
        Assert.Empty(Bridge.CallBackMsg);
    }

    [Fact]
    public void The_remote_switch_notifies_only_on_a_change_and_a_broken_config_keeps_it()
    {
        var seen = new List<bool>();
        GameData.QzSwitch.Subscribe(seen.Add);

        Bridge.QZConfig!.Invoke("onQzConfig", new JavaFields("C", ("qzSwitch", (object?)false)));
        Bridge.QZConfig.Invoke("onQzConfig", new JavaFields("C", ("qzSwitch", (object?)true)));
        Bridge.QZConfig.Invoke("onQzConfig", [null]);

        // The first false is the value delivered on subscribing. The callback carrying false
        // changes nothing and adds no entry, true adds the second, and the null config adds none.
        Assert.Equal([false, true], seen);
        Assert.True(GameData.QzSwitch.Value);
        Assert.Contains(Host.LogLines, l => l.EndsWith("]Get QZConfig Success, qzSwitch=False"));
        // The callback log carries the same text as the log line, time stamp included.
        Assert.Equal(3, Bridge.CallBackMsg.Count);
        Assert.Matches(@"^\[[^\]]+\]Get QZConfig Success, qzSwitch=False$", Bridge.CallBackMsg[0]);
        Assert.Matches(@"^\[[^\]]+\]Get QZConfig Success, qzSwitch=True$", Bridge.CallBackMsg[1]);
        Assert.Equal("Get QzSwitch Failed", Bridge.CallBackMsg[^1]);
    }

    [Fact]
    public void A_callback_from_another_thread_touches_game_state_only_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var writers = new List<int>();
        GameData.Gold.Subscribe(_ => writers.Add(Environment.CurrentManagedThreadId));
        // Removes the entry made on this thread by subscribing, which would otherwise look like a
        // write.
        writers.Clear();

        var sdkThread = new Thread(() => Bridge.DataChange!.Invoke("onCoinChange", Coins(77, 3)));
        sdkThread.Start();
        // After the join the callback has returned, so a balance still at 0 shows that the write
        // is waiting for a frame, not that the thread was slow.
        sdkThread.Join();

        Assert.Equal(0, GameData.Gold.Value);
        Assert.Empty(Bridge.CallBackMsg);
        Host.Frame();
        Assert.Equal((77, 3), (GameData.Gold.Value, GameData.Cash.Value));
        Assert.Equal([mainThread], writers);
    }

    [Fact]
    public void An_unknown_callback_from_another_thread_is_logged_not_thrown()
    {
        // An exception escaping a plain thread ends the whole process, so the unknown name has to
        // end up as a log line.
        var sdkThread = new Thread(() => Bridge.RewardVideo!.Invoke("onSomethingNew"));
        sdkThread.Start();
        sdkThread.Join();

        Host.Frame();
        Assert.Contains(Host.LogLines, l => l.Contains("no method com.coin.manager.listener.RewardVideoListener.onSomethingNew"));
    }
}
