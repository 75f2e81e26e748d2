using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Sdk;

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
        if (Runtime.Log.Enabled) WriteLog($"[{Stamp()}]DataChangeListener.onCoinChange:coin={coin},currency={currency}");
        OnDebug?.Invoke($"DataChangeListener.onCoinChange:coin={coin},currency={currency}");
        GameData.Gold.Value = coin;
        GameData.Cash.Value = currency;
    }

    // Heard at every special triple: the log line is only put together for a log that writes it, and the
    // callback log keeps the numbers rather than the text.
    private void onSpecialProgressChange(int currentNum, int totalNUm)
    {
        if (Runtime.Log.Enabled) WriteLog($"[{Stamp()}]{SpecialProgressLine(currentNum, totalNUm)}");
        OnDebug?.Invoke(QZCoinSDKDebugMsg.SpecialProgress(currentNum, totalNUm));
        GameData.SignCurrent.Value = currentNum;
        GameData.SignTarget.Value = totalNUm;
    }

    internal static string SpecialProgressLine(int currentNum, int totalNUm)
        => $"DataChangeListener.onSpecialProgressChange:currentNum={currentNum}, totalNUm={totalNUm}";

    private void onReachWithdrawLevel()
    {
        WriteLog($"[{Stamp()}]DataChangeListener.onReachWithdrawLevel()");
        OnReachWithdrawHandle?.Invoke();
    }
}
