using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// <c>lang CODE</c> switches the language at once (every text on screen follows, the choice is saved) and
/// <c>lang</c> alone says the current one; both answer with the codes there are.
/// </summary>
public static class LanguageAutomation
{
    public static void Register(EngineRuntime runtime) =>
        AutomationCommands.Of(runtime).Register("lang", "lang [CODE]   (switch the language: " + string.Join(", ", Texts.Codes) + "; alone: the current one)", Lang);

    private static AutomationResult Lang(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 1, "lang [CODE]");
        if (args.Count == 1 && !Texts.SetLanguage(ctx.Runtime, args[0]))
            throw new AutomationException($"lang: unknown language '{AutomationException.Echo(args[0])}'; languages: {string.Join(", ", Texts.Codes)}");
        return AutomationResult.Done(new JsonObject
        {
            ["lang"] = Texts.Language,
            ["name"] = Texts.NativeName(Texts.Language),
            ["available"] = new JsonArray(Texts.Codes.Select(c => (JsonNode)c).ToArray()),
        });
    }
}
