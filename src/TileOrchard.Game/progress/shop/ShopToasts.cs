using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>The shop's toasts ("Buy Success!", "Not enough Coin!", "Claim Reward Fail!") on the screen that is up.</summary>
public static class ShopToasts
{
    public static void Add(string content) => NotificationPopup.instance?.AddNotification(content);
}
