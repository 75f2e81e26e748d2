/*
 * Names the analytics events as plain strings; callers such as InspirePopup decide when to pass
 * one to UploadLog. In that popup a show event goes out while the variant is set up, an action
 * event on the button press, and a close event once the hide has finished. A gold offer that is
 * taken therefore logs gold_pop_show, gold_pop_action and gold_pop_close, so a close does not mean
 * the offer was refused.
 */
namespace TileOrchard.Game.Sdk;

/// <summary>
/// Analytics event names sent through <see cref="AndroidInvoker.UploadLog(string, Dictionary{string, string}?)"/>.
/// Where an event carries a parameter it is one pair with the key <see cref="EXT"/>. The odd spellings are the
/// names the dashboards already count, so they stay.
/// </summary>
public static class GameEventEnum
{
    /// <summary>The one parameter key events carry.</summary>
    public const string EXT = "ext";

    /// <summary>
    /// InspirePopup's BALLOON variant reports under the flow_gift_pop names.
    /// </summary>
    public static readonly string FLOW_GIFT_CLICK = "flow_gift_click";
    public static readonly string FLOW_GIFT_POP_SHOW = "flow_gift_pop_show";
    public static readonly string FLOW_GIFT_POP_CLOSE = "flow_gift_pop_close";
    public static readonly string FLOW_GIFT_POP_ACTION = "flow_gift_pop_action";
    public static readonly string GAME_PROPS_CLICK = "game_props_click";
    public static readonly string GAME_PROPS_POP_SHOW = "game_props_pop_show";
    public static readonly string GAME_PROPS_POP_CLOSE = "game_props_pop_close";
    public static readonly string GAME_PROPS_POP_ACTION = "game_props_pop_action";
    public static readonly string GAME_PAUSE_CLICK = "game_pause_click";
    public static readonly string GAME_PAUSE_RESTART = "game_pause_restart";
    public static readonly string GOLD_POP_SHOW = "gold_pop_show";
    public static readonly string GOLD_POP_CLOSE = "gold_pop_close";
    public static readonly string GOLD_POP_ACTION = "gold_pop_action";
    public static readonly string CASH_POP_SHOW = "cash_pop_show";
    public static readonly string CASH_POP_CLOSE = "cash_pop_close";
    public static readonly string CASH_POP_ACTION = "cash_pop_action";
    public static readonly string LEVEL_START = "level_start";
    public static readonly string LEVEL_POP_SHOW = "level_pop_show";
    public static readonly string LEVEL_POP_ACTION = "level_pop_action";
    public static readonly string FAIL_POP_SHOW = "fail_pop_show";
    public static readonly string FAIL_POP_ACTION = "fail_pop_action";
    public static readonly string SPECIAL_COLLECT = "special_collect";
    public static readonly string SPECIAL_POP_SHOW = "special_pop_show";
    /// <summary>
    /// InspirePopup sends this when its GIFT variant has finished hiding, whichever button closed
    /// it, not from the gift button's handler.
    /// </summary>
    public static readonly string SPECIAL_POP_ACTION = "special_pop_action";
    public static readonly string GOLD_ENTRY_CLICK = "gold_entry_click";
    public static readonly string CASH_ENTRY_CLICK = "cash_entry_click";
    public static readonly string TASK_ENTRY_CLICK = "task_entry_click";
    /// <summary>
    /// Carries FirstGold as culture-invariant digits, as does the action event below.
    /// </summary>
    public static readonly string FIRST_COINS_SHOW = "first_coins_show";
    public static readonly string FIRST_COINS_ACTION = "first_coins_action";
    /// <summary>
    /// The value has no "_icon" ending, so it can't be derived by lower-casing the field name.
    /// </summary>
    public static readonly string NEW_FIRST_OPEN_ICON = "new_first_open";
    public static readonly string NEW_LOADING = "new_loading";
    public static readonly string NEW_HOME_SHOW = "new_home_show";
    /// <summary>
    /// Sent in addition to the variant's own show event, and only when IsNewUser() is true; GOLD,
    /// CASH and BALLOON send it.
    /// </summary>
    public static readonly string NEW_BONUS_POP = "new_bonus_pop";
    /// <summary>
    /// Goes out on the button press, before the video is requested, so it counts taps rather than
    /// rewards credited.
    /// </summary>
    public static readonly string NEW_BONUS_REVEIVE = "new_bonus_reveive";
    public static readonly string WITHDRAW_GUIDE_SHOW = "withdraw_guide_show";
    public static readonly string WITHDRAW_GUIDE_CLICK = "withdraw_guide_click";
}
