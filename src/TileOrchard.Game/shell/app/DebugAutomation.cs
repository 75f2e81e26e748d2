/*
 * Lets automation work the debug menu and the log console through the surface a finger would use.
 * Register puts the handlers on the runtime's command table; the debug handlers look the tools up
 * when they run, so a run without them fails at the command with a message, not at registration.
 * Listing and pressing share one enumeration of controls, so a label that debug reports is one
 * that press can find. Opening, closing and typing answer a frame later, when the GUI has had a
 * pass to take the change in. No state is held here: it stays in DebugTools and its parts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the debug tools (runs with --debug): <c>debug</c> lists the menu's and the console's
/// controls, <c>debug open|close</c> shows or hides both as a double tap would, <c>press debug:LABEL</c> taps
/// one where a finger would (the text field is <c>debug:debug_level</c>), and <c>type TEXT</c> types into the
/// focused text field.
/// </summary>
public static class DebugAutomation
{
    /// <summary>
    /// Tells debug labels from the names the earlier press handler knows. The match is ordinal, so
    /// "DEBUG:x" is not taken here and goes to that handler.
    /// </summary>
    public const string PREFIX = "debug:";

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("debug", "debug | debug open|close   (the debug menu's and console's controls; show or hide them)", (_, args) => Debug(runtime, args));
        commands.Register("type", "type TEXT   (type into the focused text field of the debug menu)", (_, args) => Type(runtime, args));
        // Fetched before "press" is registered again: looked up afterwards, the name could give
        // this new handler, which would then call itself. Register must therefore run after
        // whatever sets up the ordinary press.
        AutomationHandler? earlier = commands.TryGet("press", out var h) ? h : null;
        commands.Register("press", "press debug:LABEL   (tap a control of the debug menu or console; other names as before)", (ctx, args) =>
        {
            // Only a single argument is checked for the prefix, which is cut off before the
            // lookup: "debug:debug_level" looks for "debug_level".
            if (args.Count == 1 && args[0].StartsWith(PREFIX, StringComparison.Ordinal)) return Press(runtime, args[0][PREFIX.Length..]);
            if (earlier != null) return earlier(ctx, args);
            throw new AutomationException("usage: press NAME");
        });
    }

    private static DebugTools Tools(EngineRuntime runtime) =>
        DebugTools.Of(runtime) ?? throw new AutomationException("no debug tools in this run (start it with --debug)");

    /// <summary>Every control with its rectangle in GUI pixels (console buttons moved by the window's corner).</summary>
    private static IEnumerable<(string Tool, string Label, string Kind, RectF Rect)> ControlsOf(DebugTools tools)
    {
        int h = tools.Surface.Gui.ScreenHeight;
        foreach (var c in GameDebugGUI.Controls) yield return ("menu", c.Label, c.IsTextField ? "field" : "button", c.RectOn(h));
        var window = tools.Console.WindowBackgroundRect;
        // A button at (10, 20) in a window whose corner is (100, 300) comes out at (110, 320), the
        // same space as the menu's rectangles.
        foreach (var (label, r) in tools.Console.Buttons) yield return ("console", label, "button", r with { X = r.X + window.X, Y = r.Y + window.Y });
    }

    private static AutomationResult Debug(EngineRuntime runtime, AutomationArgs args)
    {
        args.ExpectCount(0, 1, "debug | debug open|close");
        var tools = Tools(runtime);
        if (args.Count == 1)
        {
            var what = args.String(0, "open|close");
            if (what is not ("open" or "close")) throw new AutomationException("usage: debug | debug open|close");
            tools.SetOpen(what == "open");
            // A painted pass lays the console out and puts the controls where a tap finds them.
            return AutomationResult.AfterFrames(1, () => AutomationResult.Done(Snapshot(tools)));
        }
        return AutomationResult.Done(Snapshot(tools));
    }

    /// <summary>
    /// Controls are listed whether or not their tool is showing, so a caller reads "open" and
    /// "consoleOpen" to know if a press can reach them.
    /// </summary>
    private static JsonObject Snapshot(DebugTools tools)
    {
        var controls = new JsonArray();
        foreach (var (tool, label, kind, r) in ControlsOf(tools))
            controls.Add((JsonNode)new JsonObject { ["tool"] = tool, ["label"] = label, ["kind"] = kind, ["rect"] = new JsonArray(r.X, r.Y, r.Width, r.Height) });
        var shown = new JsonArray();
        // The newest 20 lines only: of 25, the first five are left out. "kept" counts the separate
        // list of all messages, so the two numbers can differ.
        foreach (var m in tools.Console.LogShowMsg.TakeLast(20)) shown.Add((JsonNode)new JsonObject { ["type"] = m.type.ToString(), ["text"] = m.condition });
        return new JsonObject
        {
            ["open"] = tools.Menu.isDrawGui,
            ["consoleOpen"] = tools.Console.isDrawGui,
            ["controls"] = controls,
            ["debug_level"] = tools.Menu.debug_level,
            ["kept"] = tools.Console.LogAllMsg.Count,
            ["shown"] = shown,
            ["detail"] = tools.Console.logText,
            ["fps"] = tools.Fps.Line,
        };
    }

    /// <summary>
    /// An unknown label throws and names the known ones; a known label on a hidden tool returns an
    /// error result instead, and no tap is sent in either case.
    /// </summary>
    private static AutomationResult Press(EngineRuntime runtime, string label)
    {
        var tools = Tools(runtime);
        var found = ControlsOf(tools).Where(c => c.Label == label).ToList();
        if (found.Count == 0)
            throw new AutomationException($"press: no debug control '{label}' (known: {string.Join(", ", ControlsOf(tools).Select(c => c.Label))})");
        // Should both tools use one label, the menu's control wins, because ControlsOf yields the
        // menu first.
        var (tool, _, _, rect) = found[0];
        bool open = tool == "menu" ? tools.Menu.isDrawGui : tools.Console.isDrawGui;
        if (!open) return AutomationResult.Error($"press: the debug {tool} is hidden (debug open, or a double tap, shows it)");
        // The rectangle is in GUI pixels, which are scaled to the window, so its centre is
        // converted before the tap.
        Vector2 point = tools.Surface.GuiToScreen(rect.Center);
        return SceneAutomation.Tap(runtime, point, 1, () => new JsonObject { ["pressed"] = PREFIX + label, ["frame"] = runtime.Time.FrameCount });
    }

    private static AutomationResult Type(EngineRuntime runtime, AutomationArgs args)
    {
        if (args.Count == 0) throw new AutomationException("usage: type TEXT");
        var tools = Tools(runtime);
        // Arguments are joined with one space, so "a" and "b" are typed as "a b".
        var text = string.Join(' ', Enumerable.Range(0, args.Count).Select(i => args[i]));
        tools.Surface.TypeText(text);
        // debug_level is read inside the callback, after the frame in which the text field can
        // take the typed text.
        return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject { ["typed"] = text, ["debug_level"] = tools.Menu.debug_level }));
    }
}
