using System.Text.Json.Nodes;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// <c>pseudo</c>: every caption on screen turned into the pseudo-language (<see cref="PseudoText"/>), once, to
/// look at a screen the way a longer translation would fill it. What the game writes anew later is English again.
/// </summary>
public static class PseudoTextAutomation
{
    public static void Register(EngineRuntime runtime) =>
        AutomationCommands.Of(runtime).Register("pseudo",
            "pseudo   (every caption on screen in the pseudo-language: words 40% longer and accented, to try a layout)", Pseudo);

    private static AutomationResult Pseudo(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "pseudo");
        var texts = PseudoText.OnScreen(ctx.Runtime);
        foreach (var t in texts) t.Value = PseudoText.Of(t.Value);
        return AutomationResult.Done(new JsonObject { ["captions"] = texts.Count });
    }
}
