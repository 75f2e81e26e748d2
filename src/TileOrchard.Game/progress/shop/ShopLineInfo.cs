using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>One line of the shop as the content table gives it.</summary>
public sealed class ShopLineInfo
{
    /// <summary>Stable name: the automation presses its buy button as <c>buy:NAME</c>.</summary>
    public string name = "";
    public ShopLineKind kind;
    /// <summary>What a free, video or coin line grants (kind, count, price in coins).</summary>
    public ConfigItemShopData item = new();
    /// <summary>The pack of a store line (from the store's pack table).</summary>
    public PackInfo? pack;
    /// <summary>Hidden until the player taps load-more.</summary>
    public bool more;
    public string title = "";
    public string art = "";
}
