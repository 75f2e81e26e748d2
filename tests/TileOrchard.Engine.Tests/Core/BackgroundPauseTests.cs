using R3;

namespace TileOrchard.Engine.Tests.Core;

public class BackgroundPauseTests
{
    // One letter a frame: F focused, U another window has the focus, M minimised. Then whether it holds after each.
    [Theory]
    [InlineData("UUU", "000")] // never in front (no window manager gives the focus): plays on
    [InlineData("UFUUF", "00110")]
    [InlineData("MUF", "100")] // minimised is in the background even before the first focus
    [InlineData("FMUF", "0110")]
    [InlineData("FFUFU", "00101")]
    public void The_window_holds_the_game_while_it_is_in_the_background_after_it_was_once_in_front(string frames, string holding)
    {
        var host = new HeadlessHost();
        var background = host.Runtime.Background;
        var seen = "";
        foreach (char f in frames)
        {
            background.Observe(focused: f == 'F', minimised: f == 'M');
            seen += background.IsHolding ? '1' : '0';
            Assert.Equal(background.IsHolding, host.Runtime.Pause.IsPaused);
        }
        Assert.Equal(holding, seen);
    }

    [Fact]
    public void Switched_off_it_holds_nothing_and_gives_back_a_hold_that_is_out()
    {
        var host = new HeadlessHost();
        var background = host.Runtime.Background;
        background.Observe(true, false);
        background.Observe(false, false);
        Assert.True(host.Runtime.Pause.IsPaused);
        background.Enabled = false;
        Assert.False(host.Runtime.Pause.IsPaused);
        background.Observe(false, true);
        Assert.False(host.Runtime.Pause.IsPaused);
        background.Enabled = true; // still minimised
        Assert.Equal([BackgroundPause.Holder], host.Runtime.Pause.Holders);
    }

    [Fact]
    public void Game_time_its_timers_and_tweens_stand_still_in_the_background_and_nest_with_a_cover()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var background = rt.Background;
        var fired = new List<string>();
        Observable.Timer(TimeSpan.FromSeconds(1), rt.GameTime).Subscribe(_ => fired.Add("timer"));
        rt.Tweens.DelayedCall(1.5f, () => fired.Add("tween"));
        Observable.Timer(TimeSpan.FromSeconds(1), rt.RealTime).Subscribe(_ => fired.Add("real"));
        var edges = new List<bool>();
        rt.Pause.Changed += edges.Add;
        void Frames(double seconds, bool focused)
        {
            for (int i = 0; i < (int)Math.Round(seconds / HeadlessHost.FrameSeconds); i++)
            {
                background.Observe(focused, minimised: false);
                host.Frame();
            }
        }

        Frames(0.5, focused: true);
        double game = rt.Time.TimeAsDouble;
        Frames(3, focused: false);
        Assert.Equal(game, rt.Time.TimeAsDouble);
        Assert.Equal(["real"], fired);

        // An ad card comes up while the window is away: coming back leaves the game held by the card alone.
        var card = rt.Pause.Take("ad card");
        Frames(0.5, focused: true);
        Assert.Equal(["ad card"], rt.Pause.Holders);
        Assert.Equal(game, rt.Time.TimeAsDouble);
        card.Dispose();
        Frames(0.6, focused: true);
        Assert.Equal(["real", "timer"], fired);

        // And the other way round: the card goes while the window is away, and the window's hold stays.
        card = rt.Pause.Take("ad card");
        Frames(0.1, focused: false);
        card.Dispose();
        game = rt.Time.TimeAsDouble;
        Frames(2, focused: false);
        Assert.Equal([BackgroundPause.Holder], rt.Pause.Holders);
        Assert.Equal(game, rt.Time.TimeAsDouble);
        Assert.Equal(["real", "timer"], fired);
        Frames(0.5, focused: true);
        Assert.Equal(["real", "timer", "tween"], fired);

        // Each stretch of holds is one pause and one resume, however many holders it had.
        Assert.Equal([true, false, true, false], edges);
        Assert.Equal(2, host.LogLines.Count(l => l.StartsWith("application paused (", StringComparison.Ordinal)));
    }
}
