/*
 * Implements the handlers that the AutomationCommands constructor installs through Register. The
 * session calls the handler named by a line's first word; it checks its arguments, throws
 * AutomationException to refuse, or returns an AutomationResult. Wait and Tap return continuations
 * that the session runs once their frames have passed, while the others answer at once. No state
 * is kept here: what must outlast a frame lives in the closures.
 */
using System.Text.Json.Nodes;

namespace TileOrchard.Engine;

/// <summary>The commands every session knows: wait, tap, state, help, quit.</summary>
internal static class AutomationBuiltins
{
    /// <summary>
    /// Runs while the registry is being constructed, so a later registration under one of these
    /// names replaces the built-in.
    /// </summary>
    public static void Register(AutomationCommands c)
    {
        c.Register("wait", "wait SECONDS", Wait);
        c.Register("tap", "tap X Y   (reference canvas 1080 x 1920, origin top-left, y down)", Tap);
        c.Register("state", "state", State);
        c.Register("help", "help", Help);
        c.Register("quit", "quit", Quit);
    }

    private static AutomationResult Wait(AutomationContext ctx, AutomationArgs a)
    {
        a.ExpectCount(1, 1, "wait SECONDS");
        double s = a.Number(0, "SECONDS");
        // Must precede FramesIn, which casts to int: the 86400 s limit gives 5,184,000 frames,
        // well within range.
        if (s < 0 || s > CommandLine.MaxSeconds) throw new AutomationException($"wait: SECONDS must be from 0 to {CommandLine.MaxSeconds}");
        // Rounds to whole frames: 0.5 s gives 30, but 0.005 s gives 0 and is answered without
        // running a frame.
        int frames = AutomationContext.FramesIn(s);
        return AutomationResult.AfterFrames(frames, () => AutomationResult.Done(new JsonObject
        {
            ["frames"] = frames,
            ["frame"] = ctx.Runtime.Time.FrameCount,
            ["time"] = ctx.Runtime.Time.TimeAsDouble,
        }));
    }

    private static AutomationResult Tap(AutomationContext ctx, AutomationArgs a)
    {
        a.ExpectCount(2, 2, "tap X Y");
        double x = a.Number(0, "X"), y = a.Number(1, "Y");
        if (x < 0 || x > AutomationCoordinates.ReferenceWidth || y < 0 || y > AutomationCoordinates.ReferenceHeight)
            throw new AutomationException($"tap: ({x}, {y}) lies outside the 1080 x 1920 canvas");
        // Converted once, so press and release share a point even if the screen size changes
        // between them. At 540 x 960, "tap 270 480" gives (135, 720).
        var p = ctx.ReferenceToScreen(x, y);
        var input = ctx.Runtime.Input;
        // Press, one frame, release, one frame: the same shape as HeadlessHost.TapScreen.
        input.Feed(new PointerSample(0, PointerPhase.Down, p));
        // The second one-frame wait lets a frame run with the release fed before the answer is
        // written.
        return AutomationResult.AfterFrames(1, () =>
        {
            input.Feed(new PointerSample(0, PointerPhase.Up, p));
            return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject
            {
                ["x"] = x,
                ["y"] = y,
                ["screenX"] = p.X,
                ["screenY"] = p.Y,
                ["frame"] = ctx.Runtime.Time.FrameCount,
            }));
        });
    }

    private static AutomationResult State(AutomationContext ctx, AutomationArgs a)
    {
        a.ExpectCount(0, 0, "state");
        var rt = ctx.Runtime;
        return AutomationResult.Done(new JsonObject
        {
            ["frame"] = rt.Time.FrameCount,
            ["time"] = rt.Time.TimeAsDouble,
            ["realtime"] = rt.Time.RealtimeAsDouble,
            ["scene"] = rt.Scenes.ActiveScene.Name,
            ["width"] = rt.Screen.Width,
            ["height"] = rt.Screen.Height,
            ["exceptions"] = rt.Exceptions.Count,
            ["touches"] = rt.Input.TouchCount,
            ["pointerX"] = rt.Input.PointerPosition.X,
            ["pointerY"] = rt.Input.PointerPosition.Y,
            ["pausedBy"] = new JsonArray(rt.Pause.Holders.Select(h => (JsonNode?)h).ToArray()),
        });
    }

    private static AutomationResult Help(AutomationContext ctx, AutomationArgs a)
    {
        var list = new JsonArray();
        foreach (var n in ctx.Session.Commands.Names) list.Add((JsonNode)ctx.Session.Commands.UsageOf(n));
        return AutomationResult.Done(new JsonObject { ["commands"] = list });
    }

    private static AutomationResult Quit(AutomationContext ctx, AutomationArgs a)
    {
        a.ExpectCount(0, 0, "quit");
        // Only sets a flag: this command's answer is still written, then BeforeFrame or
        // RunHeadless stops taking lines.
        ctx.Session.RequestQuit();
        return AutomationResult.Done();
    }
}
