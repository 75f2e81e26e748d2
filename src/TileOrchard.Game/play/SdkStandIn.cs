using System.Globalization;

// STAND-IN until the cash-reward service bridge lands: the few calls the board makes, answered locally.
// Delete this file when the bridge is merged (its AndroidInvoker, AttachPlayController and GameEventEnum replace these).
namespace TileOrchard.Game;

/// <summary>
/// The game's side of the cash-reward service. Until the service bridge is wired in, the calls the board
/// makes are answered here locally: no special tiles, analytics kept in memory.
/// </summary>
public static partial class AndroidInvoker
{
    private static readonly object Gate = new();
    private static readonly List<(string Event, string? Ext)> _sent = new();

    /// <summary>Events sent so far, in order (for tests and the automation mode).</summary>
    public static IReadOnlyList<(string Event, string? Ext)> SentEvents { get { lock (Gate) return _sent.ToArray(); } }

    /// <summary>Asks how many special-tile triples the next board holds; sets <c>GameData.TileSpecCount</c>.</summary>
    public static void GetCurrentFragments() => GameData.TileSpecCount.Value = Math.Max(0, GameData.TileSpecCount.Value);

    public static void UploadLog(string evt, Dictionary<string, string>? parameters = null)
    {
        lock (Gate) _sent.Add((evt, parameters != null && parameters.TryGetValue("ext", out var ext) ? ext : null));
    }

    public static void UploadLog(string evt, int ext) =>
        UploadLog(evt, new Dictionary<string, string> { ["ext"] = ext.ToString(CultureInfo.InvariantCulture) });

    public static void FinishGameLevel(int level) { }

    public static void Init() { }

    /// <summary>Whether the service counts this player as new (first start).</summary>
    public static bool IsNewUser() => NewUser;
    internal static bool NewUser;

    internal static void ResetForTests()
    {
        lock (Gate) _sent.Clear();
        NewUser = false;
    }
}

/// <summary>The cash-reward overlay's entry points that the board calls; the overlay itself comes with the service.</summary>
public static partial class AttachPlayController
{
    public static bool NeedShowWithdrawGuide => false;

    public static void OnFragmentsGet(int count, Action? callback) => callback?.Invoke();

    /// <summary>May show an incentive popup first; calls <paramref name="onClosed"/> when it closes, or at once.</summary>
    public static void OpenInspirePopup(Action onClosed) => onClosed();
}

/// <summary>Names of the analytics events sent through the cash-reward service (lower snake case).</summary>
public static class GameEventEnum
{
    public static string FLOW_GIFT_CLICK = "flow_gift_click";
    public static string FLOW_GIFT_POP_SHOW = "flow_gift_pop_show";
    public static string FLOW_GIFT_POP_CLOSE = "flow_gift_pop_close";
    public static string FLOW_GIFT_POP_ACTION = "flow_gift_pop_action";
    public static string GAME_PROPS_CLICK = "game_props_click";
    public static string GAME_PROPS_POP_SHOW = "game_props_pop_show";
    public static string GAME_PROPS_POP_CLOSE = "game_props_pop_close";
    public static string GAME_PROPS_POP_ACTION = "game_props_pop_action";
    public static string GAME_PAUSE_CLICK = "game_pause_click";
    public static string GAME_PAUSE_RESTART = "game_pause_restart";
    public static string GOLD_POP_SHOW = "gold_pop_show";
    public static string GOLD_POP_CLOSE = "gold_pop_close";
    public static string GOLD_POP_ACTION = "gold_pop_action";
    public static string CASH_POP_SHOW = "cash_pop_show";
    public static string CASH_POP_CLOSE = "cash_pop_close";
    public static string CASH_POP_ACTION = "cash_pop_action";
    public static string LEVEL_START = "level_start";
    public static string LEVEL_POP_SHOW = "level_pop_show";
    public static string LEVEL_POP_ACTION = "level_pop_action";
    public static string FAIL_POP_SHOW = "fail_pop_show";
    public static string FAIL_POP_ACTION = "fail_pop_action";
    public static string SPECIAL_COLLECT = "special_collect";
    public static string SPECIAL_POP_SHOW = "special_pop_show";
    public static string SPECIAL_POP_ACTION = "special_pop_action";
    public static string GOLD_ENTRY_CLICK = "gold_entry_click";
    public static string CASH_ENTRY_CLICK = "cash_entry_click";
    public static string TASK_ENTRY_CLICK = "task_entry_click";
    public static string FIRST_COINS_SHOW = "first_coins_show";
    public static string FIRST_COINS_ACTION = "first_coins_action";
    public static string NEW_FIRST_OPEN_ICON = "new_first_open";
    public static string NEW_LOADING = "new_loading";
    public static string NEW_HOME_SHOW = "new_home_show";
    public static string NEW_BONUS_POP = "new_bonus_pop";
    public static string NEW_BONUS_REVEIVE = "new_bonus_reveive";
    public static string WITHDRAW_GUIDE_SHOW = "withdraw_guide_show";
    public static string WITHDRAW_GUIDE_CLICK = "withdraw_guide_click";
}
