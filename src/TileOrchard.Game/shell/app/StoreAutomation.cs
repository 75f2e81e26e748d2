using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation commands for the purchase store: <c>store</c> (the sheet and what it waits for),
/// <c>store start IAP_ID</c> (starts a purchase as a shop would, with nobody to grant it: the shop's own lines are pressed with <c>press buy:LINE</c>) and
/// <c>store buy|cancel</c> (answers the open sheet as the player would). <c>scene</c> lists the sheet as
/// the popup "purchase".
/// </summary>
public static class StoreAutomation
{
    private const string USAGE = "store | store start IAP_ID | store buy|cancel";

    public static void Register(EngineRuntime runtime)
    {
        AutomationCommands.Of(runtime).Register("store", USAGE + "   (the purchase store: start a purchase, answer its sheet)", (_, args) => Store(runtime, args));
        SceneAutomation.Targets(runtime).AddPopup("purchase", () => runtime.PurchaseStore.IsSheetShown);
    }

    private static AutomationResult Store(EngineRuntime runtime, AutomationArgs args)
    {
        args.ExpectCount(0, 2, USAGE);
        var store = runtime.PurchaseStore;
        if (args.Count == 0) return AutomationResult.Done(State(store));
        switch (args.String(0, "start|buy|cancel"))
        {
            case "start":
                args.ExpectCount(2, 2, "store start IAP_ID");
                var name = args.String(1, "IAP_ID");
                if (!Enum.TryParse<Config.IAP_ID>(name, ignoreCase: false, out var id) || !Enum.IsDefined(id) || char.IsDigit(name[0]))
                    throw new AutomationException($"store start: no pack {AutomationException.Echo(name)}; one of {string.Join(", ", Enum.GetNames<Config.IAP_ID>())}");
                PurchaseOutcome? heard = null;
                var before = (store as IPurchaseStoreControl)?.OpenPurchase;
                store.Purchase(id, r => heard = r.Outcome);
                bool asking = (store as IPurchaseStoreControl)?.OpenPurchase is { } ours && ours != before;
                // A refusal arrives on the next frame; a purchase its sheet asks about waits for store buy|cancel.
                return AutomationResult.WhenOrAfter(() => heard != null || asking, 3, () =>
                {
                    var answer = State(store);
                    answer["started"] = id.ToString();
                    answer["outcome"] = heard?.ToString();
                    return AutomationResult.Done(answer);
                });
            case "buy":
            case "cancel":
                args.ExpectCount(1, 1, "store buy|cancel");
                bool buy = args[0] == "buy";
                if (store is not IPurchaseStoreControl control) return AutomationResult.Error("this purchase store cannot be answered from here");
                if (control.OpenPurchase is not { } open) return AutomationResult.Error("no purchase sheet is open");
                control.Answer(buy);
                // The caller hears the answer through the main-thread queue, on the next frame.
                return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject
                {
                    ["product"] = open.ProductId,
                    ["outcome"] = open.Outcome?.ToString(),
                    ["owned"] = store.IsOwned(open.ProductId),
                    ["sheet"] = store.IsSheetShown,
                }));
            default:
                throw new AutomationException("usage: " + USAGE);
        }
    }

    private static JsonObject State(IPurchaseStore store)
    {
        var owned = new JsonArray();
        foreach (var id in Enum.GetValues<Config.IAP_ID>())
            if (store.IsOwned(id)) owned.Add((JsonNode)id.ToString());
        return new JsonObject
        {
            ["sheet"] = store.IsSheetShown,
            ["open"] = (store as IPurchaseStoreControl)?.OpenPurchase?.ProductId,
            ["owned"] = owned,
        };
    }
}
