using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress;

/// <summary>The menu's coin counter, with the add button that opens the shop.</summary>
public sealed class Menu_CoinGroup : CoinGroup
{
    public QKUIButton btnAddCoin = null!;

    protected override void Start()
    {
        btnAddCoin.OnPointerClickCallBack_Completed.AddListener(TouchAddCoin);
        base.Start();
    }

    public void TouchAddCoin() => Screens.Menu?.OpenShopCoin();
}
