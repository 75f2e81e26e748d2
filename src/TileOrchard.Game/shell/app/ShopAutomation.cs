/*
 * Lets automation scripts find and press the shop's buttons and read its contents as JSON.
 * Register binds names to lookups that run at press time against the current popup instances, so
 * they follow whichever shop, piggy bank or starter pack exists then. Shop lines depend on a
 * naming contract: Line stamps each row's object name, and FindRow later searches the scroll
 * content for that same name. Pressing a line therefore goes through LineButton to FindRow, then a
 * scroll, then the row's buy button, while Describe uses the same search to report on the rows.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the offers: <c>press</c> names for the shop's lines (<c>buy:LINE</c>, scrolled into sight
/// first), <c>loadmore</c>, <c>starterpack</c>, <c>noads</c>, the play screen's <c>shop</c> and <c>piggy</c>
/// buttons and the popups' own buy and close buttons; <c>shop</c> reads the open shop line by line.
/// </summary>
public static class ShopAutomation
{
    /// <summary>
    /// Shared by Line, which writes it, and FindRow, which searches for it; a row named by any
    /// other route is not found.
    /// </summary>
    private const string LINE_PREFIX = "Line_";

    /// <summary>
    /// Used as a set of runtimes already registered. Its keys are weak, so an entry does not keep a
    /// finished runtime alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Registered = new();

    /// <summary>Marks a row as the line <paramref name="name"/> (its object name carries it).</summary>
    internal static void Line(GameObject row, string name) => row.Name = LINE_PREFIX + name;

    public static void Register(EngineRuntime rt)
    {
        // A repeat call for the same runtime stops here, before any target is added twice; the Add
        // below would throw on a key already present.
        if (Registered.TryGetValue(rt, out _)) return;
        Registered.Add(rt, new object());
        var t = SceneAutomation.Targets(rt);
        t.AddPopup("shop", () => ShopPopup2.instance is { IsDestroyed: false, IsOpen: true });
        t.AddPopup("piggybank", () => PiggyBankPopup.instance is { IsDestroyed: false, IsOpen: true });
        t.AddPopup("starterpack", () => StartPackPopup.instance is { IsDestroyed: false, IsOpen: true });

        // These four helpers read the static instance on each press and yield null when it is
        // missing or destroyed, so a reference left from an earlier scene is not pressed.
        static GameObject? Shop(Func<ShopPopup2, QKUIButton?> pick) => ShopPopup2.instance is { IsDestroyed: false } s ? pick(s)?.GameObject : null;
        static GameObject? Piggy(Func<PiggyBankPopup, QKUIButton?> pick) => PiggyBankPopup.instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;
        static GameObject? Pack(Func<StartPackPopup, QKUIButton?> pick) => StartPackPopup.instance is { IsDestroyed: false } s ? pick(s)?.GameObject : null;
        static GameObject? Play(Func<GamePlayManager, QKUIButton?> pick) => GamePlayManager.instance is { IsDestroyed: false } g ? pick(g)?.GameObject : null;

        t.AddButton("shop", () => Play(g => g.btnShop));
        t.AddButton("piggy", () => Play(g => g.btnPiggyBank));
        // Two lookups are passed because the row decides visibility and scrolling, while the
        // button inside it is what gets pressed.
        t.AddButton("loadmore", () => InSight(s => s.loadMoreObj, s => s.btnLoadMores));
        t.AddButton("starterpack", () => InSight(s => s.starterPackRow, s => s.btnStarterPack));
        t.AddButton("noads", () => Shop(s => s.GetComponentInChildren<RemoveAdButton>()?.btnRemoveAd));
        t.AddButton("buy:piggy", () => Piggy(p => p.btnBuy));
        t.AddButton("buy:starterpack", () => Pack(s => s.btnBuy));
        // The topmost popup's close first: the starter pack opens over the shop.
        t.AddButton("close", () => Pack(s => s.btnClose));
        t.AddButton("close", () => Piggy(p => p.btnClose));
        t.AddButton("close", () => Shop(s => s.btnClose));
        foreach (var line in ShopContent.Of(rt).Lines)
        {
            // The lookup captures just the name, so the row is searched for at press time and may
            // be built or rebuilt after registration.
            var name = line.name;
            t.AddButton("buy:" + name, () => LineButton(name));
        }
        RegisterCommand(rt);
    }

    /// <summary>The <c>shop</c> command alone, at start, so that <c>help</c> lists it before any shop was built.</summary>
    public static void RegisterCommand(EngineRuntime rt) =>
        AutomationCommands.Of(rt).Register("shop", "shop [LINE]   (the shop: coins, load-more, each line with its texts and whether it can be bought; with LINE, scrolled to that line first)", Describe);

    /// <summary>A button of the open shop's list, with the list scrolled so its row is in sight.</summary>
    private static GameObject? InSight(Func<ShopPopup2, GameObject?> row, Func<ShopPopup2, QKUIButton?> button)
    {
        // Each null return means there is nothing to press: no live shop, a hidden one, or a
        // hidden row. The scroll happens only after these checks pass.
        if (ShopPopup2.instance is not { IsDestroyed: false } shop || !shop.GameObject.ActiveInHierarchy) return null;
        if (row(shop) is not { ActiveInHierarchy: true } r) return null;
        shop.ScrollIntoView(r);
        return button(shop)?.GameObject;
    }

    /// <summary>The buy button of a shop line, with the list scrolled so the row is in sight.</summary>
    private static GameObject? LineButton(string name)
    {
        if (ShopPopup2.instance is not { IsDestroyed: false } shop || !shop.GameObject.ActiveInHierarchy) return null;
        var row = FindRow(shop, name);
        if (row is not { ActiveInHierarchy: true }) return null;
        shop.ScrollIntoView(row);
        // Relies on the row's buy button object being named "BtnBuy"; a row without one gives null
        // even though the list has already scrolled.
        return row.Transform.Find("BtnBuy")?.GameObject;
    }

    /// <summary>
    /// For a line named X this looks for "Line_X" under the scroll content. A hidden row can be
    /// returned too, so callers that need a visible one check ActiveInHierarchy themselves.
    /// </summary>
    private static GameObject? FindRow(ShopPopup2 shop, string name) =>
        shop.scrollView?.Content?.Transform.Find(LINE_PREFIX + name)?.GameObject;

    private static AutomationResult Describe(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 1, "shop [LINE]");
        var shop = ShopPopup2.instance;
        // A shop that exists but is closed passes this check and is reported with "open" false.
        if (shop is not { IsDestroyed: false }) throw new AutomationException("shop: this scene has no shop");
        if (args.Count == 1)
        {
            var name = args.String(0, "LINE");
            // A row that exists but is hidden is refused like an unknown name, so a name in the
            // message's list can still fail here.
            if (FindRow(shop, name) is not { ActiveInHierarchy: true } row)
                throw new AutomationException($"shop: no line '{name}' on screen (known: {string.Join(", ", ShopContent.Of(ctx.Runtime).Lines.Select(l => l.name))})");
            shop.ScrollIntoView(row);
        }
        var lines = new JsonArray();
        foreach (var info in ShopContent.Of(ctx.Runtime).Lines)
        {
            // Content lines with no row are skipped, so "lines" can be shorter than the content's
            // list; hidden rows stay in, with "shown" false.
            var row = FindRow(shop, info.name);
            if (row == null) continue;
            // Stays null when the row has no buy button, which makes "interactable" null rather
            // than false.
            var buy = row.Transform.Find("BtnBuy")?.GameObject.GetComponent<QKUIButton>();
            var found = new List<Text>();
            // Inactive labels are collected as well, so "texts" may hold words the player cannot
            // currently see.
            row.GetComponentsInChildren(found, includeInactive: true);
            var texts = new JsonArray();
            foreach (var text in found) if (text.Value.Length > 0) texts.Add((JsonNode)text.Value);
            lines.Add((JsonNode)new JsonObject
            {
                ["name"] = info.name,
                ["kind"] = info.kind.ToString(),
                ["shown"] = row.ActiveInHierarchy,
                ["interactable"] = buy?.Interactable,
                ["texts"] = texts,
            });
        }
        // "loadMore" and "starterPack" are null when their object is missing and false when it is
        // merely hidden.
        return AutomationResult.Done(new JsonObject
        {
            ["open"] = shop.IsOpen,
            ["coins"] = currCoin,
            ["loadMore"] = shop.loadMoreObj?.ActiveInHierarchy,
            ["starterPack"] = shop.starterPackRow?.ActiveInHierarchy,
            ["removeAd"] = GetRemoveAd(),
            ["pending"] = PendingPurchases.Count,
            ["lines"] = lines,
            ["toasts"] = new JsonArray((NotificationPopup.instance?.Toasts ?? []).Select(n => (JsonNode)n.Content).ToArray()),
        });
    }
}
