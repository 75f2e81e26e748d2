/*
 * Extends the pack line with a count text per item kind: on start it hooks up the inherited buy
 * button, then fills each text whose flag is set from configPackData.
 */
using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>A pack line that shows the count of each kind the pack holds (coins, undo, hint, shuffle).</summary>
public class ItemShopIAP_Item : ItemShopIAP
{
    public bool HasItemCoin, HasItemUndo, HasItemSuggest, HasItemShuffle;
    public Text? txtCount_ItemCoin, txtCount_ItemUndo, txtCount_ItemSuggest, txtCount_ItemShuffle;

    protected override void Start()
    {
        // This override does not run the base Start, so without this call the buy button would get
        // no listener.
        Wire();
        Show(HasItemCoin, txtCount_ItemCoin, SHOPITEM.COIN);
        Show(HasItemUndo, txtCount_ItemUndo, SHOPITEM.UNDO);
        Show(HasItemSuggest, txtCount_ItemSuggest, SHOPITEM.SUGGEST);
        Show(HasItemShuffle, txtCount_ItemShuffle, SHOPITEM.SHUFFLE);
    }

    private void Show(bool has, Text? text, SHOPITEM kind)
    {
        // A cleared flag or a missing text leaves the label untouched.
        if (!has || text == null) return;
        text.Value = "x" + GetCountItem_Pack_ItemType(kind, configPackData).ToString(CultureInfo.InvariantCulture);
    }
}
