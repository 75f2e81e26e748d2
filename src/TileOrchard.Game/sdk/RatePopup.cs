using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Sdk;

/// <summary>Asks the player to rate the game; the positive button opens the store page.</summary>
public sealed class RatePopup : PromptPopup<RatePopup>
{
    public string rateLinkAndorid = AppLinks.DEFAULT_RATE;
    public string rateLinkIOS = AppLinks.DEFAULT_RATE;

    protected override void Awake()
    {
        base.Awake();
        var links = AppLinks.Of(Runtime);
        rateLinkAndorid = links.rateLink;
        rateLinkIOS = links.rateLink;
    }

    protected override void OnLike() => AppLinks.Open(Runtime, rateLinkAndorid);
}
