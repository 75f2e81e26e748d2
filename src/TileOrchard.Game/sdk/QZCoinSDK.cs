namespace TileOrchard.Game.Sdk;

/// <summary>The event every listener raises for the callback log.</summary>
public delegate void QZCoinSDKDebugHandler(QZCoinSDKDebugMsg msg);

/// <summary>
/// One message of the callback log. Most are a text as they stand (a string converts to one); the special-tile
/// progress, heard at every special triple, keeps its two numbers and is put into words when the log is read,
/// so a message nobody reads costs nothing.
/// </summary>
public readonly struct QZCoinSDKDebugMsg
{
    private readonly string? _text;
    private readonly int _current, _total;

    private QZCoinSDKDebugMsg(string? text, int current, int total) => (_text, _current, _total) = (text, current, total);

    public static implicit operator QZCoinSDKDebugMsg(string text) => new(text ?? "", 0, 0);

    public static QZCoinSDKDebugMsg SpecialProgress(int currentNum, int totalNUm) => new(null, currentNum, totalNUm);

    public override string ToString() => _text ?? DataChangeListener.SpecialProgressLine(_current, _total);
}

/// <summary>
/// Numbers the cash-reward service speaks in. They are sent and compared as plain ints; the enumerator names
/// show up in the bridge's log lines.
/// </summary>
public static class QZCoinSDK
{
    /// <summary>The Java class of the service.</summary>
    public const string CLASS_NAME = "com.coin.manager.QZCoinSDK";

    public enum REWARD_POPUP_TYPE
    {
        NOP = -1,
        GOLD = 1,
        CASH = 2,
        FIRST_COINS = 3,
    }

    public enum REWARD_VIDEO_TYPE
    {
        GOLD = 1,
        CASH = 2,
        BALLOON = 3,
        LEVEL_CLEAR = 4,
        GET_ITEM = 5,
    }

    public enum PAGE_TYPE
    {
        GOLD = 0,
        CASH = 1,
        FIRST_COINS = 2,
    }
}
