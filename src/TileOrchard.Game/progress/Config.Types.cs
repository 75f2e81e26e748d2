namespace TileOrchard.Game.Progress;

// The enumerations live inside Config because their integer values are saved and their names are keys
// ("UNDO", "iap_removead", "TUT_NEXTLEVEL_LEVEL1"): renaming or renumbering one breaks every existing save.
public static partial class Config
{
    /// <summary>The picture on a tile; its decimal value names the tile's sprite ("1".."20", "999").</summary>
    public enum ITEM_TYPE
    {
        ITEM_1 = 1, ITEM_2 = 2, ITEM_3 = 3, ITEM_4 = 4, ITEM_5 = 5,
        ITEM_6 = 6, ITEM_7 = 7, ITEM_8 = 8, ITEM_9 = 9, ITEM_10 = 10,
        ITEM_11 = 11, ITEM_12 = 12, ITEM_13 = 13, ITEM_14 = 14, ITEM_15 = 15,
        ITEM_16 = 16, ITEM_17 = 17, ITEM_18 = 18, ITEM_19 = 19, ITEM_20 = 20,
        ITEM_SPEC = 999,
    }

    public enum ITEMTILE_STATE
    {
        START = 0,
        START_TO_FLOOR = 1,
        FLOOR = 2,
        HOVER = 3,
        MOVE_TO_SLOT = 4,
        SLOT = 5,
    }

    /// <summary>The side a floor's tiles fly in from.</summary>
    public enum START_MOVE_TYPE
    {
        TOP = 0,
        LEFT = 1,
        RIGHT = 2,
        BOTTOM = 3,
    }

    /// <summary>Booster kinds; the names are the keys of their counts.</summary>
    public enum ITEMHELP_TYPE
    {
        UNDO = 0,
        SUGGEST = 1,
        SHUFFLE = 2,
    }

    /// <summary>What one shop line, prize or pack line grants.</summary>
    public enum SHOPITEM
    {
        COIN = 0,
        UNDO = 1,
        SUGGEST = 2,
        SHUFFLE = 3,
    }

    /// <summary>Store packs; "iap_" + the name records a purchase.</summary>
    public enum IAP_ID
    {
        brenquist_starter_pack = 0,
        piggy_bank = 1,
        removead = 2,
        removead_and_combo10 = 3,
        combo_10 = 4,
        undo_10 = 5,
        suggest_10 = 6,
        shuffle_10 = 7,
        coin_1000 = 8,
        growth_bundle = 9,
        deluxe_bundle = 10,
        premium_bundle = 11,
        coin_2000 = 12,
        coin_5000 = 13,
        tile_special_offer = 14,
    }

    public enum COUNTDOWN_TIME_TYPE
    {
        END = 0,
    }

    /// <summary>Named tutorials; the name is the key of the done flag.</summary>
    public enum TUT
    {
        TUT_NEXTLEVEL_LEVEL1 = 0,
        TUT_TOUCHSPIN_LEVEL5 = 1,
    }
}

/// <summary>One line of a shop, prize table or pack: what it grants and, when sold for coins, the price.</summary>
[Serializable]
public class ConfigItemShopData
{
    public Config.SHOPITEM shopItemType;
    public int countItem;
    public int price;

    public ConfigItemShopData() { }

    public ConfigItemShopData(Config.SHOPITEM shopItemType, int countItem, int price = 0)
    {
        this.shopItemType = shopItemType;
        this.countItem = countItem;
        this.price = price;
    }

    public override string ToString() => $"{shopItemType} x{countItem} ({price})";
}

/// <summary>A store pack and its contents in the order they are shown and granted.</summary>
[Serializable]
public class ConfigPackData
{
    public Config.IAP_ID idPack;
    public List<ConfigItemShopData> configItemShopDatas = new();

    public ConfigPackData() { }

    public ConfigPackData(Config.IAP_ID idPack, params ConfigItemShopData[] lines)
    {
        this.idPack = idPack;
        configItemShopDatas = lines.ToList();
    }
}
