using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>
/// One reward label: the item's picture with its count as "+N". The label starts hidden and pops in with
/// <see cref="ShowView"/>; the reward popup and the star chest lay out as many as they grant.
/// </summary>
public sealed class RewardItem : Component
{
    /// <summary>Makes one label under a parent: what a label template is for screens built in code.</summary>
    public delegate RewardItem Template(GameObject parent);

    public Text txtCountItem = null!;
    public ConfigItemShopData? configItemShopData;
    public QKUIView view = null!;

    public void InitSpinItem(ConfigItemShopData data)
    {
        configItemShopData = data;
        txtCountItem.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", data.countItem);
        view.GameObject.SetActive(false);
    }

    public void ShowView()
    {
        view.GameObject.SetActive(true);
        view.ShowView();
    }
}
