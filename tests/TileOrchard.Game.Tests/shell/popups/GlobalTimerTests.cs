using TileOrchard.Game.Tests.sdk;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Game.Tests.Shell.Popups;

/// <summary>Interstitials paced by counted closes, after the newcomer period.</summary>
[Collection(StaticGameState.Name)]
public sealed class GlobalTimerTests : SdkTest
{
    private readonly ScriptedCoinSdk _sdk = new();

    public GlobalTimerTests() => Start(_sdk);

    private int AdsAsked => _sdk.Methods.Count(m => m == "showInterstitial");

    private GlobalTimer StartTimer(bool rookie, int closeCount)
    {
        if (!rookie) Store.SetInt(Config.KEY_IS_ROOKIE, 1);
        GameData.CloseCount.Value = closeCount;
        var timer = GlobalTimer.Install(Host.Runtime);
        Host.Frame();
        return timer;
    }

    [Theory]
    // A returning player: the current count is judged as soon as the pacing starts.
    [InlineData(false, 4, 0.0, 1)]
    [InlineData(false, 3, 0.0, 0)]
    [InlineData(false, 0, 0.0, 0)]
    // A newcomer with a high count is left alone for the whole period, then asked once.
    [InlineData(true, 6, 119.9, 0)]
    [InlineData(true, 6, 120.1, 1)]
    [InlineData(true, 2, 120.1, 0)]
    public void The_count_asks_for_an_interstitial_from_four_on_once_the_newcomer_period_is_over(bool rookie, int count, double seconds, int asked)
    {
        var timer = StartTimer(rookie, count);
        if (seconds > 0) Host.Step(seconds);
        Assert.Equal(asked, AdsAsked);
        Assert.Equal(!rookie || seconds >= GlobalTimer.ROOKIE_SECONDS, timer.IsListening);
        // The period ends for good only when it has run out.
        Assert.Equal(rookie && seconds < GlobalTimer.ROOKIE_SECONDS, GameData.GetIsRookie());
    }

    [Fact]
    public void A_completed_interstitial_resets_the_count_and_a_failed_one_asks_again_at_the_next_close()
    {
        StartTimer(rookie: false, closeCount: 3);
        GameData.CloseCount.Value = 4;
        Assert.Equal(1, AdsAsked);

        Bridge.Interstitial!.Invoke("onInterstitialAdLoadFail");
        Host.Frame();
        Assert.Equal(4, GameData.CloseCount.Value);
        GameData.CloseCount.Value = 5;
        Assert.Equal(2, AdsAsked);

        Bridge.Interstitial!.Invoke("onInterstitialAdClose");
        Host.Frame();
        Assert.Equal(0, GameData.CloseCount.Value);
        GameData.CloseCount.Value = 1;
        Assert.Equal(2, AdsAsked);
    }

    [Fact]
    public void The_timer_and_the_subscription_end_with_the_component_and_a_cut_short_period_starts_over()
    {
        // The app stops halfway through the newcomer period: the period is not over.
        var first = StartTimer(rookie: true, closeCount: 6);
        Host.Step(60);
        Host.Runtime.Destroy(first.GameObject);
        Host.Frame();
        Assert.Null(GlobalTimer.Instance);
        Host.Step(120);
        Assert.True(GameData.GetIsRookie());
        Assert.Equal(0, AdsAsked);

        // The next start waits the full period again, then judges the count.
        var second = StartTimer(rookie: true, closeCount: 6);
        Host.Step(119);
        Assert.Equal(0, AdsAsked);
        Host.Step(1.1);
        Assert.Equal(1, AdsAsked);
        Assert.False(GameData.GetIsRookie());

        Host.Runtime.Destroy(second.GameObject);
        Host.Frame();
        GameData.CloseCount.Value = 0;
        GameData.CloseCount.Value = 4;
        Assert.Equal(1, AdsAsked);
    }

    [Fact]
    public void Installing_twice_keeps_one_timer_and_one_subscription()
    {
        var first = StartTimer(rookie: false, closeCount: 0);
        Assert.Same(first, GlobalTimer.Install(Host.Runtime));
        Host.Frame();
        GameData.CloseCount.Value = 4;
        Assert.Equal(1, AdsAsked);
        Assert.Same(first, GlobalTimer.Instance);
    }
}
