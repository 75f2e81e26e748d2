/*
 * Feeds keys, controller buttons and controller connections into the runtime's input, so
 * automation takes the same route through the game as a player's press. Names are resolved first,
 * and an unknown one throws before anything is fed. The commands that change input answer one
 * frame later through Answer, which reads the focus, device, game state and scene at that time;
 * focus alone answers immediately.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation commands for play without a pointer: <c>key NAME</c> and <c>pad BUTTON</c> press a key or a
/// controller button through the input system, as the window does; <c>pad connect|disconnect [SLOT]</c> plugs a
/// controller in or out; <c>focus</c> says what has the focus. Each answers once the press has been handled.
/// </summary>
public static class InputAutomation
{
    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("key", "key NAME   (press a key: enter, esc, space, tab, up, down, left, right, w, a, s, d, u, h, r, f1..f12)", Key);
        commands.Register("pad", "pad BUTTON | pad connect|disconnect [SLOT]   (a controller button: a, b, x, y, lb, rb, start, back, up, down, left, right)", Pad);
        commands.Register("focus", "focus   (what has the keyboard and controller focus)", Focus);
    }

    private static AutomationResult Key(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, 1, "key NAME");
        if (!InputNames.TryKey(args[0], out var key))
            throw new AutomationException($"key: unknown key '{AutomationException.Echo(args[0])}'; keys: {InputNames.KeyNames}");
        ctx.Runtime.Input.FeedKey(key);
        // Answer runs inside the callback, so the focus and scene it reports are those after the
        // press, not before it.
        return AutomationResult.AfterFrames(1, () => Answer(ctx.Runtime, key.ToString()));
    }

    private static AutomationResult Pad(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, 2, "pad BUTTON | pad connect|disconnect [SLOT]");
        var input = ctx.Runtime.Input;
        // Lowered so that "CONNECT" is recognised too; button names are looked up from the
        // argument as given.
        string word = args[0].ToLowerInvariant();
        if (word is "connect" or "disconnect")
        {
            // Without a SLOT the first controller, slot 0, is meant: "pad connect" plugs in slot 0
            // and "pad connect 2" slot 2.
            int slot = args.Count > 1 ? args.Integer(1, "SLOT") : 0;
            if (slot is < 0 or > 3) throw new AutomationException("pad: SLOT must be from 0 to 3");
            input.SetPadConnected(slot, word == "connect");
            return AutomationResult.AfterFrames(1, () => Answer(ctx.Runtime, word));
        }
        // The first check let a second argument through for SLOT. A button takes none, so "pad a
        // 1" passes there and is refused here.
        args.ExpectCount(1, 1, "pad BUTTON");
        if (!InputNames.TryPad(args[0], out var button))
            throw new AutomationException($"pad: unknown button '{AutomationException.Echo(args[0])}'; buttons: {InputNames.PadNames}");
        input.FeedPad(button);
        return AutomationResult.AfterFrames(1, () => Answer(ctx.Runtime, button.ToString()));
    }

    private static AutomationResult Focus(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "focus");
        return Answer(ctx.Runtime, null);
    }

    /// <summary>
    /// Builds the reply shared by the three commands. With no InputFocus on the runtime the focus
    /// reads "none" and not visible, and "frame" is sent as text, not as a number.
    /// </summary>
    private static AutomationResult Answer(EngineRuntime rt, string? pressed)
    {
        var focus = InputFocus.Of(rt);
        var answer = new JsonObject
        {
            ["focus"] = focus?.Describe() ?? "none",
            ["visible"] = focus?.Visible ?? false,
            ["device"] = rt.Input.LastDevice.ToString(),
            ["pads"] = rt.Input.PadCount,
            ["gameState"] = GameData.GameState.Value.ToString(),
            ["scene"] = rt.Scenes.ActiveScene.Name,
            ["frame"] = rt.Time.FrameCount.ToString(CultureInfo.InvariantCulture),
        };
        // Null comes from the focus command, which presses nothing, so its answer leaves the key
        // out.
        if (pressed != null) answer["pressed"] = pressed;
        return AutomationResult.Done(answer);
    }
}
