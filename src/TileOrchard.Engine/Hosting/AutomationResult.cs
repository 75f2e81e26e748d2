using System.Text.Json.Nodes;

namespace TileOrchard.Engine;

/// <summary>
/// What a command answers: a JSON object now, or "let frames run, then continue". Waiting is a value
/// rather than a blocking call so the same command works headless (frames are stepped at once) and
/// in a window (the answer comes after the game loop has drawn those frames).
/// </summary>
public sealed class AutomationResult
{
    private AutomationResult() { }

    internal JsonObject? Value { get; private init; }
    internal int Frames { get; private init; }
    internal Func<bool>? Until { get; private init; }
    internal Func<AutomationResult>? Then { get; private init; }

    /// <summary>Answers at once; "ok": true is added unless the object sets "ok" itself.</summary>
    public static AutomationResult Done(JsonObject? value = null) => new() { Value = value ?? new JsonObject() };

    public static AutomationResult Error(string message) => new() { Value = new JsonObject { ["ok"] = false, ["error"] = message } };

    /// <summary>Lets <paramref name="frames"/> frames run (0 is allowed), then continues with <paramref name="then"/>.</summary>
    public static AutomationResult AfterFrames(int frames, Func<AutomationResult> then) =>
        new() { Frames = Math.Max(0, frames), Then = then };

    /// <summary>Lets frames run until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxFrames"/> have run, then continues with <paramref name="then"/>.</summary>
    public static AutomationResult WhenOrAfter(Func<bool> condition, int maxFrames, Func<AutomationResult> then) =>
        new() { Frames = Math.Max(0, maxFrames), Until = condition, Then = then };

    internal bool IsDone => Value != null;
}
