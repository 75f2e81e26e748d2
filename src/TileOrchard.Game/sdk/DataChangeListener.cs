using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Game;

/// <summary>Balances and special-tile progress as the service reports them; the game never credits gold or cash itself.</summary>
public sealed class DataChangeListener : SdkListenerProxy
{
    public const string INTERFACE_NAME = "com.coin.manager.listener.DataChangeListener";

    public delegate void DataChangeEventHandler();

    public DataChangeListener(EngineRuntime runtime) : base(runtime, INTERFACE_NAME) { }

    public event QZCoinSDKDebugHandler? OnDebug;
    public event DataChangeEventHandler? OnReachWithdrawHandle;

    private void onCoinChange(JavaObject? coinData)
    {
        var mirror = Reflection.Reflect<CoinDataModel>(coinData, Runtime.Log);
        int coin, currency;
        try
        {
            if (mirror == null) throw new JavaException("no coin data");
            coin = mirror.Coin;
            currency = mirror.Currency;
        }
        catch (JavaException)
        {
            // An answer without its fields is as good as none: the balances stay as they are.
            OnDebug?.Invoke("DataChangeListener.onCoinChange: Failed");
            return;
        }
        WriteLog($"[{Stamp()}]DataChangeListener.onCoinChange:coin={coin},currency={currency}");
        OnDebug?.Invoke($"DataChangeListener.onCoinChange:coin={coin},currency={currency}");
        GameData.Gold.Value = coin;
        GameData.Cash.Value = currency;
    }

    private void onSpecialProgressChange(int currentNum, int totalNUm)
    {
        WriteLog($"[{Stamp()}]DataChangeListener.onSpecialProgressChange:currentNum={currentNum}, totalNUm={totalNUm}");
        OnDebug?.Invoke($"DataChangeListener.onSpecialProgressChange:currentNum={currentNum}, totalNUm={totalNUm}");
        GameData.SignCurrent.Value = currentNum;
        GameData.SignTarget.Value = totalNUm;
    }

    private void onReachWithdrawLevel()
    {
        WriteLog($"[{Stamp()}]DataChangeListener.onReachWithdrawLevel()");
        OnReachWithdrawHandle?.Invoke();
    }
}
