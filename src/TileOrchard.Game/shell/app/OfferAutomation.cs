/*
 * Opens and reports the reward screen, the booster offers and the toasts on command. Register sets
 * up the commands and then calls RegisterTargets, which names the popups and buttons so that press
 * and scene can find them. The commands check their words before they change anything, then act on
 * the live popup or play controller, and throw an AutomationException when the one they need is
 * not there. Their answers confirm what was asked for; only toasts reads back what is showing.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the reward screen, the booster offers and the toasts: their buttons for <c>press</c>
/// (close, watch, collect, collect2) and popups for <c>scene</c>; <c>toasts</c> lists the toasts on screen;
/// <c>reward KIND:COUNT ... [x2]</c>, <c>offer buy|free KIND</c> and <c>toast TEXT</c> bring them up for a look.
/// </summary>
public static class OfferAutomation
{
    /// <summary>
    /// Guards RegisterTargets alone. Keys are weak, so a runtime can still be collected, and the
    /// value is just a marker.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Registered = new();

    /// <summary>
    /// Registers the commands on every call, whereas the targets behind them are added once per
    /// runtime.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("toasts", "toasts   (the toasts on screen, oldest first, with their text)", Toasts);
        commands.Register("toast", "toast TEXT   (show a toast)", Toast);
        commands.Register("reward", "reward KIND:COUNT ... [x2]   (open the reward screen: coin, undo, suggest, shuffle; x2 offers the doubled claim)", Reward);
        commands.Register("offer", "offer buy|free undo|suggest|shuffle   (open the booster offer or the free booster gift through the play controller)", Offer);
        RegisterTargets(runtime);
    }

    /// <summary>The popups and their buttons by name; once per runtime, following the live instances.</summary>
    public static void RegisterTargets(EngineRuntime runtime)
    {
        if (Registered.TryGetValue(runtime, out _)) return;
        Registered.Add(runtime, new object());
        var t = SceneAutomation.Targets(runtime);
        t.AddPopup("reward", () => RewardPopup.instance is { IsDestroyed: false, IsOpen: true });
        t.AddPopup("buyitem", () => BuyItemPopup.instance is { IsDestroyed: false, IsOpen: true });
        t.AddPopup("freeitem", () => FreeItemPopup.instance is { IsDestroyed: false, IsOpen: true });

        // These three helpers run the pick only on a live instance and otherwise give null. They
        // do not ask whether the popup is open.
        static GameObject? Buy(Func<BuyItemPopup, QKUIButton?> pick) => BuyItemPopup.instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;
        static GameObject? Free(Func<FreeItemPopup, QKUIButton?> pick) => FreeItemPopup.instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;
        static GameObject? Reward(Func<RewardPopup, QKUIButton?> pick) => RewardPopup.instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;

        // A name may be added several times; here close and watch each cover both booster popups,
        // and press chooses among the buttons on screen by what a tap would hit.
        t.AddButton("close", () => Buy(p => p.btnClose));
        t.AddButton("close", () => Free(p => p.btnClose));
        t.AddButton("watch", () => Buy(p => p.btnWatchAds));
        t.AddButton("watch", () => Free(p => p.btnWatchAds));
        // The plain claim is the reward screen's btnClose, so it answers to collect rather than to
        // close.
        t.AddButton("collect", () => Reward(p => p.btnClose));
        t.AddButton("collect2", () => Reward(p => p.btnCollectx2));
    }

    /// <summary>
    /// A scene without a notification popup gives an empty list, not an error, unlike the toast
    /// command.
    /// </summary>
    private static AutomationResult Toasts(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "toasts");
        var list = new JsonArray();
        if (NotificationPopup.instance is { IsDestroyed: false } popup)
        {
            foreach (var toast in popup.Toasts)
            {
                var bg = toast.bg;
                list.Add((JsonNode)new JsonObject
                {
                    ["text"] = toast.Content,
                    ["alpha"] = Math.Round(bg.Color.A, 3),
                    ["y"] = Math.Round(bg.RectTransform.AnchoredPosition.Y, 1),
                });
            }
        }
        return AutomationResult.Done(new JsonObject { ["toasts"] = list });
    }

    private static AutomationResult Toast(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, int.MaxValue, "toast TEXT");
        if (NotificationPopup.instance is not { IsDestroyed: false } popup) throw new AutomationException("toast: this scene has no toasts");
        // The text arrives split into words and is joined again with single spaces, so toast Well
        // done shows "Well done" without quoting.
        var text = string.Join(' ', Enumerable.Range(0, args.Count).Select(i => args[i]));
        popup.AddNotification(text);
        return AutomationResult.Done(new JsonObject { ["toast"] = text });
    }

    private static AutomationResult Offer(AutomationContext ctx, AutomationArgs args)
    {
        const string usage = "offer buy|free undo|suggest|shuffle";
        args.ExpectCount(2, 2, usage);
        if (GamePlayManager.instance is not { IsDestroyed: false } gpm) throw new AutomationException("offer: the play scene is not running");
        // TryParse also accepts an enum value written as a number, so a word such as 1 is refused
        // by the digit test. An empty word already fails the parse, so its first character is not
        // read.
        if (!Enum.TryParse<Config.ITEMHELP_TYPE>(args[1], ignoreCase: true, out var type) || !Enum.IsDefined(type) || char.IsDigit(args[1][0]))
            throw new AutomationException("usage: " + usage);
        // The mode is matched by exact case, unlike the booster kind. An unknown mode throws
        // before any popup is opened.
        switch (args[0])
        {
            case "buy": gpm.OpenBuyItemPopup(type); break;
            case "free": gpm.OpenFreeItemPopup(type); break;
            default: throw new AutomationException("usage: " + usage);
        }
        return AutomationResult.Done(new JsonObject { ["opened"] = args[0] == "buy" ? "buyitem" : "freeitem", ["item"] = type.ToString() });
    }

    /// <summary>
    /// All words are parsed before the screen opens, so one bad word leaves the game state as it
    /// was. With no words the list is empty and the screen is still asked to open.
    /// </summary>
    private static AutomationResult Reward(AutomationContext ctx, AutomationArgs args)
    {
        const string usage = "reward KIND:COUNT ... [x2]";
        args.ExpectCount(0, int.MaxValue, usage);
        if (RewardPopup.instance is not { IsDestroyed: false } popup) throw new AutomationException("reward: this scene has no reward screen");
        var list = new List<ConfigItemShopData>();
        bool x2 = false;
        for (int i = 0; i < args.Count; i++)
        {
            var word = args[i];
            // The x2 mark may stand anywhere among the items and is not counted as one: coin:50
            // undo:1 x2 answers items 2 and x2 true.
            if (word == "x2") { x2 = true; continue; }
            var parts = word.Split(':');
            // coin:50 passes. A bare coin has one part instead of two, coin:-5 fails because only
            // digits are allowed, and a count too large for an int fails as well.
            if (parts.Length != 2 || !Enum.TryParse<Config.SHOPITEM>(parts[0], ignoreCase: true, out var kind) || !Enum.IsDefined(kind)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                throw new AutomationException($"reward: '{word}' is not KIND:COUNT (coin, undo, suggest, shuffle); usage: {usage}");
            list.Add(new ConfigItemShopData(kind, count));
        }
        // With a live play controller the request goes through it. Elsewhere the state is set to
        // WIN here before the popup is opened directly.
        if (GamePlayManager.instance is { IsDestroyed: false } gpm) gpm.OpenRewardPopup(list, x2);
        else
        {
            GameData.GameState.Value = GameData.GAME_STATE.WIN;
            popup.OpenRewardPopup(list, x2);
        }
        return AutomationResult.Done(new JsonObject { ["opened"] = "reward", ["items"] = list.Count, ["x2"] = x2 });
    }
}
