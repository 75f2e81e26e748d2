/*
 * Checks the level counter, the one-way progress flags and the observable values that the game
 * keeps in statics. The level has two homes, a cached field and the saved row, and several tests
 * set them apart on purpose to show which one a call reads. Winning past level 1000 sets a flag,
 * after which the board to play is drawn at random while the shown number keeps rising. The
 * observables hand a new subscriber their current value and then report changes only. The base
 * class supplies the in-memory Store, and the reset gives a clean start.
 */
using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// Classes that share this collection name are not run in parallel with each other, which matters
/// because they change the same static fields.
/// </summary>
[Collection(StaticGameState.Name)]
public class GameDataTests : StaticGameStateTest
{
    /// <summary>A generator that always answers one end of the asked range.</summary>
    private sealed class EdgeRandom(bool high) : Random
    {
        /// <summary>
        /// The upper bound of Random.Next is exclusive, so the highest possible answer is maxValue
        /// - 1.
        /// </summary>
        public override int Next(int minValue, int maxValue) => high ? maxValue - 1 : minValue;
    }

    [Fact]
    public void A_fresh_install_starts_at_level_one_as_a_newcomer()
    {
        Assert.Equal(1, CurrLevel);
        Assert.False(IsGamePass());
        Assert.True(GetIsRookie());
        Assert.False(IsWithdrawGuidePassed());
        // During the first pass nothing is drawn: the board is simply the stored level.
        Assert.Equal(1, GetRandomLevel());
        Assert.Equal((0, 0, 0, 100, 0, false, 0, 0, GAME_STATE.START),
            (Gold.Value, Cash.Value, SignCurrent.Value, SignTarget.Value, TileSpecCount.Value, QzSwitch.Value,
             FirstGold.Value, CloseCount.Value, GameState.Value));
    }

    [Fact]
    public void The_level_is_read_once_and_then_served_from_the_cache()
    {
        Store.SetInt("CURR_LEVEL", 9);
        // -1 marks a cache that has not been read yet; reading CurrLevel fills it from the store.
        Assert.Equal(-1, currLevel);
        Assert.Equal(9, CurrLevel);
        Store.SetInt("CURR_LEVEL", 20);
        Assert.Equal(9, CurrLevel);
        Assert.Equal(20, GetRandomLevel()); // the first pass reads the store, not the cache
    }

    [Fact]
    public void A_win_moves_on_from_the_stored_level_not_the_cache()
    {
        // Store and cache disagree on purpose. The win must give 7 + 1 = 8, not 51, and put that
        // into both with a single save.
        Store.SetInt("CURR_LEVEL", 7);
        currLevel = 50;
        LevelClear();
        Assert.Equal(8, currLevel);
        Assert.Equal(8, Store.GetInt("CURR_LEVEL"));
        Assert.False(IsGamePass());
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void Winning_level_1000_ends_the_first_pass_and_later_boards_come_from_800_to_1000()
    {
        Store.SetInt("CURR_LEVEL", 1000);
        Assert.Equal(1000, CurrLevel);
        LevelClear();

        Assert.Equal(1001, Store.GetInt("CURR_LEVEL"));
        Assert.Equal(1, Store.GetInt("GAME_PASS"));
        Assert.True(IsGamePass());
        Assert.Equal(1001, CurrLevel); // the number shown keeps counting

        // NewRandom is the factory the draw takes its generator from. The two edge generators show
        // that both ends, 800 and 1000, can come up, so the exclusive bound passed to Next has to
        // be 1001.
        NewRandom = () => new EdgeRandom(high: false);
        Assert.Equal(800, GetRandomLevel());
        NewRandom = () => new EdgeRandom(high: true);
        Assert.Equal(1000, GetRandomLevel());
        var created = 0;
        // Seeding with the running count makes the 500 draws differ from each other yet repeat
        // exactly on each test run.
        NewRandom = () => { created++; return new Random(created); };
        var boards = Enumerable.Range(0, 500).Select(_ => GetRandomLevel()).ToList();
        Assert.All(boards, b => Assert.InRange(b, 800, 1000));
        Assert.Equal(500, created); // a fresh generator for every draw
        // 201 boards are possible; more than 100 different ones shows that the fresh generators do
        // not keep giving the same few.
        Assert.True(boards.Distinct().Count() > 100);

        LevelClear(); // a replayed late board still advances the count
        Assert.Equal(1002, CurrLevel);
        Assert.Equal(1, Store.GetInt("GAME_PASS"));
    }

    [Theory]
    [InlineData(998, false)]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1500, true)]
    public void The_first_pass_ends_once_the_level_passes_the_last(int stored, bool passed)
    {
        // The win adds one before the check: 999 becomes 1000, which is still to be played, while
        // 1000 becomes 1001 and ends the pass.
        Store.SetInt("CURR_LEVEL", stored);
        LevelClear();
        Assert.Equal(passed, IsGamePass());
    }

    [Fact]
    public void The_debug_level_jump_is_cached_and_kept()
    {
        SetCurrLevel(321);
        Assert.Equal(321, CurrLevel);
        Assert.Equal(321, Store.GetInt("CURR_LEVEL"));
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void The_newcomer_period_ends_once_and_for_good()
    {
        // Setting true writes nothing, so the row stays absent and its absence means newcomer.
        SetIsRookie(true);
        Assert.True(GetIsRookie());
        Assert.False(Store.HasKey("is_rookie"));
        SetIsRookie(false);
        Assert.False(GetIsRookie());
        SetIsRookie(true);
        // The stored value is the reverse of the name: 1 means the newcomer period is over, and a
        // later true does not undo it.
        Assert.Equal(1, Store.GetInt("is_rookie"));
        Assert.False(GetIsRookie());

        WithdrawGuidePassed();
        Assert.True(IsWithdrawGuidePassed());
    }

    /// <summary>
    /// Names are passed instead of the properties, so each case looks up its observable while it
    /// runs and shows a readable name in the results.
    /// </summary>
    public static TheoryData<string> IntValues => new() { "Gold", "Cash", "SignCurrent", "SignTarget", "TileSpecCount", "FirstGold", "CloseCount" };

    private static ReactiveProperty<int> IntValue(string name) => name switch
    {
        "Gold" => Gold,
        "Cash" => Cash,
        "SignCurrent" => SignCurrent,
        "SignTarget" => SignTarget,
        "TileSpecCount" => TileSpecCount,
        "FirstGold" => FirstGold,
        "CloseCount" => CloseCount,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(IntValues))]
    public void Observable_numbers_notify_on_change_only_in_subscription_order(string name)
    {
        var value = IntValue(name);
        // Not 0 for all of them, SignTarget starts at 100, so the values below are built from the
        // start value.
        var start = value.Value;
        var heard = new List<string>();
        using var first = value.Subscribe(v => heard.Add($"a{v}"));
        using var second = value.Subscribe(v => heard.Add($"b{v}"));
        Assert.Equal(new[] { $"a{start}", $"b{start}" }, heard); // the current value at once

        heard.Clear();
        value.Value = start;
        Assert.Empty(heard);
        // Three writes but two changes: the repeated start + 5 is silent, and going back to start
        // counts as a change again.
        value.Value = start + 5;
        value.Value = start + 5;
        value.Value = start;
        Assert.Equal(new[] { $"a{start + 5}", $"b{start + 5}", $"a{start}", $"b{start}" }, heard);

        heard.Clear();
        // Disposing one subscription must leave the other one listening.
        first.Dispose();
        value.Value = 77;
        Assert.Equal(new[] { "b77" }, heard);
        Assert.Same(value, IntValue(name)); // the object is never replaced
    }

    [Fact]
    public void The_game_state_notifies_only_when_it_changes()
    {
        var heard = new List<GAME_STATE>();
        using var _ = GameState.Subscribe(heard.Add);
        GameState.Value = GAME_STATE.PLAYING;
        GameState.Value = GAME_STATE.PLAYING;
        GameState.Value = GAME_STATE.PAUSE;
        // A repeat right after itself is dropped, but PLAYING after PAUSE is heard again: only the
        // previous value is compared, not what was heard earlier.
        GameState.Value = GAME_STATE.PLAYING;
        Assert.Equal(new[] { GAME_STATE.START, GAME_STATE.PLAYING, GAME_STATE.PAUSE, GAME_STATE.PLAYING }, heard);
    }

    [Fact]
    public void A_late_subscriber_to_the_switch_gets_true_at_once()
    {
        var early = new List<bool>();
        using var a = QzSwitch.Subscribe(early.Add);
        // The early watcher gets false and then true once; the late one gets only the present
        // value, not the history.
        QzSwitch.Value = true;
        QzSwitch.Value = true;
        var late = new List<bool>();
        using var b = QzSwitch.Subscribe(late.Add);
        Assert.Equal(new[] { false, true }, early);
        Assert.Equal(new[] { true }, late);
    }

    [Fact]
    public void Subscriptions_owned_by_a_component_end_with_it()
    {
        using var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("counter");
        var owner = go.AddComponent<Probe>();
        var heard = new List<int>();
        // AddTo ties the subscription to the component's life, so nobody has to dispose it by
        // hand.
        Gold.Subscribe(heard.Add).AddTo(owner);
        Gold.Value = 10;
        // The frame after this lets the destruction take effect before the value changes again.
        // The 20 must then reach nobody.
        host.Runtime.Destroy(go);
        host.Frame();
        Gold.Value = 20;
        Assert.Equal(new[] { 0, 10 }, heard);
    }

    /// <summary>
    /// Has no behaviour; it only serves as an owner for the subscription.
    /// </summary>
    private sealed class Probe : Component { }

    [Fact]
    public void The_test_reset_gives_fresh_values_and_drops_old_watchers()
    {
        var heard = 0;
        // Left undisposed on purpose: the reset has to cut it off. The count is 2, one call for
        // the current value and one for the 5, and the 6 set after the reset is not heard.
        Gold.Subscribe(_ => heard++);
        Gold.Value = 5;
        GameState.Value = GAME_STATE.WIN;
        // Fills the level cache, so that finding -1 at the end proves the reset emptied it.
        _ = CurrLevel;
        GameData.ResetForTests();
        Gold.Value = 6;
        Assert.Equal(2, heard);
        Assert.Equal(GAME_STATE.START, GameState.Value);
        Assert.Equal(-1, currLevel);
    }
}
