namespace TileOrchard.Game;

/// <summary>The string event every listener raises for the callback log.</summary>
public delegate void QZCoinSDKDebugHandler(string msg);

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
