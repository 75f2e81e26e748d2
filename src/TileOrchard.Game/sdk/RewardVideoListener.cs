/*
 * Translates the ad service's rewarded-video calls into C# events. The base's Invoke takes each
 * call by its Java method name and moves it to the main thread if needed, so subscribers may touch
 * game state. Every callback is reported to OnDebug, and those that decide an outcome raise it
 * after that report.
 */
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// Folds the rewarded-video callbacks into two outcomes. A video counts as watched when its ad closes, not
/// when "onReward" arrives.
/// </summary>
public sealed class RewardVideoListener : SdkListenerProxy
{
    public const string INTERFACE_NAME = "com.coin.manager.listener.RewardVideoListener";

    public delegate void RewardEventHandler();

    public RewardVideoListener(EngineRuntime runtime) : base(runtime, INTERFACE_NAME) { }

    public event RewardEventHandler? OnRewardedVideoCompleted;
    public event RewardEventHandler? OnFailed;
    public event QZCoinSDKDebugHandler? OnDebug;

    private void Debug(string method) => OnDebug?.Invoke("RewardVideoListener: " + method);

    private void onRewardedVideoAdLoaded() => Debug(nameof(onRewardedVideoAdLoaded));

    private void onRewardedVideoAdFailed()
    {
        Debug(nameof(onRewardedVideoAdFailed));
        OnFailed?.Invoke();
    }

    private void onRewardedVideoAdPlayStart() => Debug(nameof(onRewardedVideoAdPlayStart));
    private void onRewardedVideoAdPlayEnd() => Debug(nameof(onRewardedVideoAdPlayEnd));

    /// <summary>
    /// Shares OnFailed with a failed load, so only the OnDebug line tells the two apart.
    /// </summary>
    private void onRewardedVideoAdPlayFailed()
    {
        Debug(nameof(onRewardedVideoAdPlayFailed));
        OnFailed?.Invoke();
    }

    private void onRewardedVideoAdClosed()
    {
        Debug(nameof(onRewardedVideoAdClosed));
        OnRewardedVideoCompleted?.Invoke();
    }

    private void onRewardedVideoAdPlayClicked() => Debug(nameof(onRewardedVideoAdPlayClicked));
    /// <summary>
    /// Only logged: a subscriber that grants on OnRewardedVideoCompleted is driven by
    /// onRewardedVideoAdClosed, whether or not this call came.
    /// </summary>
    private void onReward() => Debug(nameof(onReward));
}
