/*
 * Shows the saved piggy bank content as a plain number, once on start and again whenever the
 * static change event fires, until the component is destroyed.
 */
using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>The piggy bank's counter on the play screen: follows every change of the content.</summary>
public sealed class PiggyBank_CoinGroup : Component
{
    public Text? txtCoin;

    private bool _subscribed;

    protected override void Start()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            OnChange_PiggyBank_Coin += ShowCoin;
        }
        // The event reports only later changes, so the current content is written here.
        ShowCoin();
    }

    protected override void OnDestroy()
    {
        // The static event would otherwise keep calling this destroyed counter.
        if (_subscribed) OnChange_PiggyBank_Coin -= ShowCoin;
    }

    public void ShowCoin()
    {
        if (txtCoin != null) txtCoin.Value = currPiggyBankCoin.ToString(CultureInfo.InvariantCulture);
    }
}
