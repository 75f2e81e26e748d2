using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>One prize label on the wheel: the prize's picture with its count as "+N".</summary>
public sealed class SpinItem : Component
{
    /// <summary>Makes one label under a wheel position.</summary>
    public delegate SpinItem Template(GameObject parent);

    public Text txtCountItem = null!;
    public ConfigItemShopData? configItemShopData;

    public void InitSpinItem(ConfigItemShopData data)
    {
        configItemShopData = data;
        txtCountItem.Value = CountTexts.Plus(data.countItem);
    }
}
