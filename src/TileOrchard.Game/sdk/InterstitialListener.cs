/*
 * Turns the ad service's interstitial calls into C# events. Calls enter through the base's Invoke,
 * which queues those from other threads for the main thread, and the private methods carry the
 * Java callback names. Each one reports to OnDebug first, and only a load failure, a video error
 * or a close goes on to raise an outcome.
 */
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>Folds the interstitial callbacks into two outcomes; an interstitial is complete when it closes.</summary>
public sealed class InterstitialListener : SdkListenerProxy
{
    public const string INTERFACE_NAME = "com.coin.manager.listener.InterstitialListener";

    public delegate void InterstitialEventHandler();

    public InterstitialListener(EngineRuntime runtime) : base(runtime, INTERFACE_NAME) { }

    public event InterstitialEventHandler? OnInterstitialVideoCompleted;
    public event InterstitialEventHandler? OnFailed;
    public event QZCoinSDKDebugHandler? OnDebug;

    /// <summary>
    /// With no subscriber the text is not even built; otherwise a close arrives as
    /// "InterstitialListener: onInterstitialAdClose".
    /// </summary>
    private void Debug(string method) => OnDebug?.Invoke("InterstitialListener: " + method);

    private void onInterstitialAdLoaded() => Debug(nameof(onInterstitialAdLoaded));

    private void onInterstitialAdLoadFail()
    {
        Debug(nameof(onInterstitialAdLoadFail));
        OnFailed?.Invoke();
    }

    private void onInterstitialAdClicked() => Debug(nameof(onInterstitialAdClicked));
    private void onInterstitialAdShow() => Debug(nameof(onInterstitialAdShow));

    private void onInterstitialAdClose()
    {
        Debug(nameof(onInterstitialAdClose));
        OnInterstitialVideoCompleted?.Invoke();
    }

    private void onInterstitialAdVideoStart() => Debug(nameof(onInterstitialAdVideoStart));
    private void onInterstitialAdVideoEnd() => Debug(nameof(onInterstitialAdVideoEnd));

    /// <summary>
    /// No outcome is remembered between callbacks, so a close after this still raises
    /// OnInterstitialVideoCompleted.
    /// </summary>
    private void onInterstitialAdVideoError()
    {
        Debug(nameof(onInterstitialAdVideoError));
        OnFailed?.Invoke();
    }
}
