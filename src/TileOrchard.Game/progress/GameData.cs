using R3;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Values the play flow shares with the cash-reward layer, as observables (notify on change only, in
/// subscription order, current value at once to a new subscriber), plus the level-progress rule and the
/// newcomer and cash-out flags. Main thread only.
/// </summary>
public static class GameData
{
    public enum GAME_STATE
    {
        START = 0,
        PLAYING = 1,
        SHOP = 2,
        PAUSE = 3,
        END = 4,
        WIN = 5,
        LOSE = 6,
        REWARD = 7,
    }

    public enum INSPIRE_POPUP_TYPE
    {
        GOLD = 0,
        CASH = 1,
        GIFT = 2,
        BALLOON = 3,
        FIRST_COINS = 4,
        FIRST_WITHDRAW = 5,
    }

    /// <summary>Levels of the first pass; past it, boards are drawn from the last 200 while the shown number keeps counting.</summary>
    public const int MAX_LEVEL = 1000;
    private const int RANDOM_LEVEL_MIN = 800;

    private static ReactiveProperty<int> _gold = new(0);
    private static ReactiveProperty<int> _cash = new(0);
    private static ReactiveProperty<int> _signCurrent = new(0);
    private static ReactiveProperty<int> _signTarget = new(100);
    private static ReactiveProperty<int> _tileSpecCount = new(0);
    private static ReactiveProperty<bool> _qzSwitch = new(false);
    private static ReactiveProperty<int> _firstGold = new(0);
    private static ReactiveProperty<int> _closeCount = new(0);

    public static ReactiveProperty<int> Gold => _gold;
    public static ReactiveProperty<int> Cash => _cash;
    public static ReactiveProperty<int> SignCurrent => _signCurrent;
    public static ReactiveProperty<int> SignTarget => _signTarget;
    public static ReactiveProperty<int> TileSpecCount => _tileSpecCount;
    public static ReactiveProperty<bool> QzSwitch => _qzSwitch;
    public static ReactiveProperty<int> FirstGold => _firstGold;
    public static ReactiveProperty<int> CloseCount => _closeCount;

    public static ReactiveProperty<GAME_STATE> GameState = new(GAME_STATE.START);

    /// <summary>Cached "CURR_LEVEL"; -1 until the first read.</summary>
    public static int currLevel = -1;

    /// <summary>Makes the generator of a replayed late level; fresh per draw (tests pin it).</summary>
    internal static Func<Random> NewRandom = () => new Random();

    private static IPreferences Prefs => Config.Preferences;

    /// <summary>The next level to play, loaded from the store on first read.</summary>
    public static int CurrLevel
    {
        get
        {
            if (currLevel < 0) currLevel = Prefs.GetInt(Config.KEY_CURR_LEVEL, 1);
            return currLevel;
        }
    }

    /// <summary>The debug menu's level jump (it clamps to 1..MAX_LEVEL first).</summary>
    public static void SetCurrLevel(int level)
    {
        currLevel = level;
        Prefs.SetInt(Config.KEY_CURR_LEVEL, level);
        // Saved at once like every other write, so a jump is not lost if the game dies before the next save.
        Prefs.Save();
    }

    public static bool IsGamePass() => Prefs.GetInt(Config.KEY_GAME_PASS, 0) == 1;

    /// <summary>During the first pass the stored level; afterwards a uniform draw from 800 to 1000.</summary>
    public static int GetRandomLevel()
    {
        if (Prefs.GetInt(Config.KEY_GAME_PASS, 0) == 0) return Prefs.GetInt(Config.KEY_CURR_LEVEL, 1);
        return NewRandom().Next(RANDOM_LEVEL_MIN, MAX_LEVEL + 1);
    }

    /// <summary>
    /// Records a won level: the stored level (not the cache) plus one, and the end of the first pass once it
    /// goes past <see cref="MAX_LEVEL"/>. Both go in one save.
    /// </summary>
    public static void LevelClear()
    {
        currLevel = Prefs.GetInt(Config.KEY_CURR_LEVEL, 1) + 1;
        if (Prefs.GetInt(Config.KEY_GAME_PASS, 0) == 0 && currLevel > MAX_LEVEL) Prefs.SetInt(Config.KEY_GAME_PASS, 1);
        Prefs.SetInt(Config.KEY_CURR_LEVEL, currLevel);
        Prefs.Save();
    }

    public static bool GetIsRookie() => Prefs.GetInt(Config.KEY_IS_ROOKIE, 0) == 0;

    /// <summary>Ends the newcomer period; it cannot be entered again, so true does nothing.</summary>
    public static void SetIsRookie(bool value)
    {
        if (value) return;
        Prefs.SetInt(Config.KEY_IS_ROOKIE, 1);
        Prefs.Save();
    }

    public static bool IsWithdrawGuidePassed() => Prefs.GetInt(Config.KEY_WITHDRAW_GUIDE, 0) == 1;

    public static void WithdrawGuidePassed()
    {
        Prefs.SetInt(Config.KEY_WITHDRAW_GUIDE, 1);
        Prefs.Save();
    }

    /// <summary>Fresh observables (old subscribers dropped) and an unloaded level, as in a new process (tests only).</summary>
    internal static void ResetForTests()
    {
        Replace(ref _gold, 0);
        Replace(ref _cash, 0);
        Replace(ref _signCurrent, 0);
        Replace(ref _signTarget, 100);
        Replace(ref _tileSpecCount, 0);
        Replace(ref _qzSwitch, false);
        Replace(ref _firstGold, 0);
        Replace(ref _closeCount, 0);
        Replace(ref GameState, GAME_STATE.START);
        currLevel = -1;
        NewRandom = () => new Random();
    }

    private static void Replace<T>(ref ReactiveProperty<T> property, T initial)
    {
        property.Dispose();
        property = new ReactiveProperty<T>(initial);
    }
}
