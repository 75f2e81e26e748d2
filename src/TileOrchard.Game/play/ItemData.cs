using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Play;

/// <summary>
/// One item kind. Every ordinary tile of a kind shares the single record of that kind; each triple of
/// special tiles gets a record of its own, so identity (not just <see cref="itemType"/>) matters.
/// </summary>
public class ItemData
{
    /// <summary>The picture: 1 to 20 for fruit, 999 for the special tile; its decimal text names the atlas sprite.</summary>
    public Config.ITEM_TYPE itemType;

    public ItemData()
    {
    }

    public ItemData(Config.ITEM_TYPE itemType)
    {
        this.itemType = itemType;
    }
}
