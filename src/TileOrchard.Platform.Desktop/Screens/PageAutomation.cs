using System.Text.Json.Nodes;
using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The automation command for the service's cash-out pages, which lie over the whole game: <c>page</c>
/// answers which page is open, <c>page close</c> leaves it the way the page's own back button does.
/// </summary>
internal static class PageAutomation
{
    public static void Register(EngineRuntime runtime, Func<CashOutPageScreen> pageOf)
    {
        AutomationCommands.Of(runtime).Register("page", "page | page close   (the service's cash-out page: which is open; leave it)", (_, args) =>
        {
            args.ExpectCount(0, 1, "page | page close");
            var page = pageOf();
            if (args.Count == 1)
            {
                if (args.String(0, "close") != "close") throw new AutomationException("usage: page | page close");
                if (!page.IsOpen) return AutomationResult.Error("no cash-out page is open");
                page.Close();
            }
            return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject
            {
                ["open"] = page.IsOpen,
                ["page"] = page.Page switch { CashOutPageScreen.GOLD => "gold", CashOutPageScreen.CASH => "cash", CashOutPageScreen.FIRST_COINS => "first_coins", _ => null },
            }));
        });
    }
}
