using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>The rewarded videos behind the popups' claims, with the popup's lock group on while one runs.</summary>
public static class RewardedVideo
{
    /// <summary>
    /// Asks for the rewarded video behind a popup's claim, the lock group on while it runs; exactly one answer
    /// comes back to <paramref name="closed"/>, with the advertiser's name.
    /// </summary>
    public static void Watch(GameObject lockGroup, string advertiser, Action<bool, string> closed)
    {
        lockGroup.SetActive(true);
        AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM,
            () => closed(true, advertiser), () => closed(false, advertiser));
    }

    /// <summary>
    /// The video's answer to a popup: logged, the lock group off, and the claim when the video was watched
    /// through. The answer may come after the popup's scene was left while the video ran: then nothing.
    /// </summary>
    public static void Closed(Component owner, GameObject lockGroup, bool completed, string advertiser, Action claim)
    {
        if (owner.IsDestroyed) return;
        owner.Runtime.Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        lockGroup.SetActive(false);
        if (completed) claim();
    }

    /// <summary>
    /// A rewarded video for an item with <paramref name="lockGroup"/> on while it runs, so nothing under it
    /// can be claimed twice; a video that does not complete switches the lock off again.
    /// </summary>
    public static void WatchLocked(Component popup, GameObject lockGroup, Action onCompleted)
    {
        lockGroup.SetActive(true);
        AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GET_ITEM, onCompleted, () =>
        {
            if (!popup.IsDestroyed) lockGroup.SetActive(false);
        });
    }
}
