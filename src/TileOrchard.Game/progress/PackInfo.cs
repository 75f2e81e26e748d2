using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>One store pack: its listing (title, price text, picture) and what it grants.</summary>
public sealed class PackInfo
{
    public Config.IAP_ID idPack;
    public string title = "";
    /// <summary>The store's price text, shown as it stands ("$1.99").</summary>
    public string price = "";
    /// <summary>Sprite of the UI atlas that pictures the pack.</summary>
    public string icon = "";
    /// <summary>Sells once per player; the store remembers it (restore).</summary>
    public bool oneTime;
    /// <summary>Buying it switches the ads off as well.</summary>
    public bool removesAds;
    /// <summary>A line the listing shows under the contents, for what the lines cannot say.</summary>
    public string note = "";
    /// <summary>The pack's lines in the order they are shown and granted.</summary>
    public List<ConfigItemShopData> contents = new();

    /// <summary>The pack as the shop, rewards and offers hand it around.</summary>
    public ConfigPackData ToConfigPackData() => new(idPack, contents.Select(c => new ConfigItemShopData(c.shopItemType, c.countItem, c.price)).ToArray());

    /// <summary>The pack as the purchase store lists it.</summary>
    public StoreProduct ToStoreProduct()
    {
        var lines = contents.Select(c => new StoreProductLine(c.shopItemType.ToString(), c.countItem)).ToList();
        string? note = string.IsNullOrEmpty(this.note) ? null : this.note;
        if (removesAds) note = note == null ? PackTable.NO_ADS_NOTE : PackTable.NO_ADS_NOTE + ". " + note;
        return new StoreProduct(idPack.ToString(), title, price, oneTime, lines) { Note = note, Icon = string.IsNullOrEmpty(icon) ? null : icon };
    }
}
