using System.Text.Json.Nodes;
using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The automation command for the service's cash-out pages, which lie over the whole game: <c>page</c>
/// answers which page is open, <c>page close</c> leaves it the way the page's own close button does,
/// <c>page exchange</c> and <c>page withdraw [N]</c> press the gold page's exchange and withdraw buttons
/// (with N, the cash page's option N, from 0).
/// </summary>
internal static class PageAutomation
{
    public static void Register(EngineRuntime runtime, Func<CashOutPageScreen> pageOf)
    {
        const string usage = "page | page close | page exchange | page withdraw [N]";
        AutomationCommands.Of(runtime).Register("page", usage + "   (the service's cash-out page: which is open; leave it; its buttons)", (_, args) =>
        {
            args.ExpectCount(0, 2, usage);
            var page = pageOf();
            if (args.Count >= 1)
            {
                string what = args.String(0, "close|exchange|withdraw");
                if (what is not ("close" or "exchange" or "withdraw")) throw new AutomationException("usage: " + usage);
                if (!page.IsOpen) return AutomationResult.Error("no cash-out page is open");
                switch (what)
                {
                    case "close": page.Close(); break;
                    case "exchange" when page.Page != CashOutPageScreen.GOLD: return AutomationResult.Error("the exchange is on the gold page");
                    case "exchange": page.Exchange(); break;
                    case "withdraw" when args.Count == 2:
                        int n = args.Integer(1, "N");
                        if (page.Page != CashOutPageScreen.CASH || n < 0 || n >= CashOutPageScreen.Options.Length)
                            return AutomationResult.Error($"the cash page has options 0 to {CashOutPageScreen.Options.Length - 1}");
                        page.Withdraw(n);
                        break;
                    case "withdraw" when page.Page != CashOutPageScreen.GOLD: return AutomationResult.Error("the gold page has the withdraw button; the cash page takes an option N");
                    case "withdraw":
                        if (!page.WithdrawOffered) return AutomationResult.Error("no withdrawal offered: " + page.WithdrawLabel);
                        page.WithdrawSmallest();
                        break;
                }
            }
            return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject
            {
                ["open"] = page.IsOpen,
                ["page"] = page.Page switch { CashOutPageScreen.GOLD => "gold", CashOutPageScreen.CASH => "cash", CashOutPageScreen.FIRST_COINS => "first_coins", _ => null },
                ["note"] = page.IsOpen ? page.Note : null,
                ["exchange"] = page.Page == CashOutPageScreen.GOLD ? page.ExchangeLabel : null,
                ["withdraw"] = page.Page == CashOutPageScreen.GOLD ? page.WithdrawLabel : null,
            }));
        });
    }
}
