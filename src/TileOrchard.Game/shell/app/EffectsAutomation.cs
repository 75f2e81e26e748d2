/*
 * Registers one read-only command that reports the state of the effects at the moment it is
 * called. The handler walks the runtime's emitters, then reads the play feedback and the
 * background's theme, and answers at once without waiting a frame. Values that belong to a screen
 * which is not there are reported as null, so the answer has the same keys on every screen.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// <c>effects</c>: every particle emitter switched on (its object, particles alive, bursts so far), the
/// combo and the bar's glow on the play screen, and the background's theme.
/// </summary>
public static class EffectsAutomation
{
    public static void Register(EngineRuntime runtime)
    {
        AutomationCommands.Of(runtime).Register("effects",
            "effects   (particle emitters with particles alive, the combo call-out, the bar's glow, the background theme)", Effects);
    }

    private static AutomationResult Effects(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "effects");
        var rt = ctx.Runtime;
        var list = new JsonArray();
        foreach (var e in rt.Effects.Emitters)
            list.Add((JsonNode)new JsonObject
            {
                ["emitter"] = e.GameObject.Path,
                ["alive"] = e.AliveCount,
                ["capacity"] = e.Capacity,
                ["emitting"] = e.Emitting,
                ["bursts"] = e.Bursts,
            });
        // The static reference can still point to a destroyed component, so that counts as none;
        // the combo, glow and celebration values then come out as null, not as leftovers.
        var fb = PlayFeedback.instance is { IsDestroyed: false } f ? f : null;
        return AutomationResult.Done(new JsonObject
        {
            ["emitters"] = list,
            ["playing"] = rt.Effects.Playing,
            ["particlesAlive"] = rt.Effects.ParticlesAlive,
            ["combo"] = fb?.Combo,
            ["comboCall"] = fb?.ComboCall,
            ["barGlow"] = fb?.BarGlowing,
            ["celebrated"] = fb?.Celebrated,
            ["theme"] = OrchardScene.Of(rt)?.Theme,
        });
    }
}
