using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>One label of the starter pack: the count of one content line, popping in with its view.</summary>
public sealed class ItemPack : Component
{
    public Text? txtCountItem;
    public GameObject? itemPackView;

    public void SetItemPack(ConfigItemShopData line)
    {
        if (txtCountItem != null) txtCountItem.Value = CountTexts.Times(line.countItem);
    }

    public void ShowItemPack()
    {
        if (itemPackView == null) return;
        itemPackView.SetActive(true);
        itemPackView.GetComponent<QKUIView>()?.ShowView();
    }
}
