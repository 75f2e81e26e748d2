using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>Each video or interstitial request hears exactly one outcome, and only its own.</summary>
[Collection(StaticGameState.Name)]
public sealed class AdRequestTests : SdkTest
{
    private readonly List<string> _heard = new();

    public AdRequestTests() => Start(new ScriptedCoinSdk());

    private void Video(string name) => Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => _heard.Add(name + " done"), () => _heard.Add(name + " failed"));
    private void Interstitial(string name) => Bridge.ShowInterstitial(() => _heard.Add(name + " done"), () => _heard.Add(name + " failed"));
    private void Video_(string callback) => Bridge.RewardVideo!.Invoke(callback);
    private void Inter_(string callback) => Bridge.Interstitial!.Invoke(callback);

    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // A failed first video, then a second one that closes: only the second completes.
        { "video a; onRewardedVideoAdPlayFailed; video b; onRewardedVideoAdClosed", ["a failed", "b done"], [] },
        // Play failed and then closed for the same request: it hears only the failure.
        { "video a; onRewardedVideoAdPlayFailed; onRewardedVideoAdClosed", ["a failed"], [] },
        // Two requests waiting when one close arrives: both complete.
        { "video a; video b; onRewardedVideoAdClosed", ["a done", "b done"], [] },
        // A close with nobody waiting only reaches the callback log.
        { "onRewardedVideoAdClosed", [], [] },
        // Callbacks that are not an outcome leave the request waiting.
        { "video a; onRewardedVideoAdLoaded; onRewardedVideoAdPlayStart; onReward; onRewardedVideoAdPlayClicked; onRewardedVideoAdPlayEnd", [], ["a"] },
        { "inter a; onInterstitialAdLoaded; onInterstitialAdShow; onInterstitialAdVideoStart; onInterstitialAdClicked; onInterstitialAdVideoEnd", [], ["a"] },
        { "video a; onRewardedVideoAdFailed", ["a failed"], [] },
        { "inter a; onInterstitialAdLoadFail; inter b; onInterstitialAdShow; onInterstitialAdClose", ["a failed", "b done"], [] },
        { "inter a; onInterstitialAdVideoError; onInterstitialAdClose", ["a failed"], [] },
        // The two ad kinds have separate listeners: a closed video does not end an interstitial.
        { "inter a; video b; onRewardedVideoAdClosed", ["b done"], ["a"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outcomes(string script, string[] heard, string[] stillLoading)
    {
        var debug = new List<string>();
        foreach (var step in script.Split("; "))
        {
            if (step.StartsWith("video ")) Video(step[6..]);
            else if (step.StartsWith("inter ")) Interstitial(step[6..]);
            else
            {
                if (step.StartsWith("onRewarded") || step == "onReward") { Video_(step); debug.Add("RewardVideoListener: " + step); }
                else { Inter_(step); debug.Add("InterstitialListener: " + step); }
            }
        }

        Assert.Equal(heard, _heard);
        Assert.Equal(debug, Bridge.CallBackMsg);
        int requests = script.Split("; ").Count(s => s.StartsWith("video ") || s.StartsWith("inter "));
        Assert.Equal(requests, Overlay.Calls.Count(c => c == "Loading"));
        Assert.Equal(requests - stillLoading.Length, Overlay.Calls.Count(c => c == "CloseLoading"));
    }

    [Fact]
    public void A_failure_raised_from_inside_a_completion_does_not_give_a_waiting_request_a_second_outcome()
    {
        // The first completion asks for a new video that the service refuses at once, on the main thread,
        // while the close that completes both waiting requests is still being delivered.
        Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () =>
        {
            _heard.Add("a done");
            Bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.CASH, () => _heard.Add("c done"), () => _heard.Add("c failed"));
            Video_("onRewardedVideoAdFailed");
        }, () => _heard.Add("a failed"));
        Video("b");

        Video_("onRewardedVideoAdClosed");

        Assert.Equal(["a done", "b failed", "c failed"], _heard);
        Assert.Equal(3, Overlay.Calls.Count(c => c == "CloseLoading"));
    }
}
