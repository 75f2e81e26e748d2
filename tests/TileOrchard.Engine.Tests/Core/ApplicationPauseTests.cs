/*
 * Checks that holds on the runtime's pause stop game time until the last one is given back, while
 * real time runs on. A timer of one second sits on each clock, so the order in which they fire
 * shows which clock stood still.
 */
using R3;

namespace TileOrchard.Engine.Tests.Core;

public class ApplicationPauseTests
{
    [Fact]
    public void Game_time_and_its_timers_hold_while_any_hold_is_out_and_real_time_goes_on()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var fired = new List<string>();
        Observable.Timer(TimeSpan.FromSeconds(1), rt.GameTime).Subscribe(_ => fired.Add("game"));
        Observable.Timer(TimeSpan.FromSeconds(1), rt.RealTime).Subscribe(_ => fired.Add("real"));
        var edges = new List<bool>();
        rt.Pause.Changed += edges.Add;

        host.Step(0.5);
        var sheet = rt.Pause.Take("sheet");
        var card = rt.Pause.Take("card");
        double game = rt.Time.TimeAsDouble, unscaled = rt.Time.UnscaledTimeAsDouble;
        host.Step(2);
        Assert.Equal(game, rt.Time.TimeAsDouble);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.True(rt.Time.IsPaused);
        Assert.Equal(unscaled + 2, rt.Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(["real"], fired);

        sheet.Dispose();
        // The second Dispose must not use up the card's hold, which still keeps the game paused
        // below.
        sheet.Dispose(); // given back once
        host.Step(0.5);
        Assert.Equal(["card"], rt.Pause.Holders);
        Assert.Equal(game, rt.Time.TimeAsDouble);

        card.Dispose();
        // Game time ran 0.5 s before the holds and 0.6 s now, passing the timer's 1 s.
        host.Step(0.6);
        Assert.False(rt.Time.IsPaused);
        Assert.Equal(["real", "game"], fired);
        Assert.Equal([true, false], edges);
    }
}
