/*
 * Turns the JSON presets file into named animation records and keeps one set per engine runtime.
 * The first request for a runtime reads the text asset and parses it; later requests get the same
 * set back. Parsing works downwards, from file to record to part to single value, and the value
 * readers throw on input they can't accept. The loop over presets catches those exceptions, so a
 * bad value costs its own preset, while a broken file fails as a whole.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// The animation presets of assets/content/ui-animations.json, by name: <c>UIAnimationPresets.Of(runtime)["ButtonPunch"]</c>.
/// Loaded once per runtime through the asset store. A preset that fails to parse is left out with a log
/// line, so one bad entry never takes every button's animation down with it.
/// </summary>
public sealed class UIAnimationPresets
{
    public const string ADDRESS = "content/ui-animations.json";

    /// <summary>
    /// Keys are held weakly, so a cached set doesn't keep its runtime alive.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineRuntime, UIAnimationPresets> s_loaded = new();
    /// <summary>
    /// Preset names are case-sensitive, unlike the enum words inside a preset.
    /// </summary>
    private readonly Dictionary<string, UIAnimationData> _byName = new(StringComparer.Ordinal);

    private UIAnimationPresets() { }

    /// <summary>
    /// An empty set from a missing file is cached too, so that warning comes once per runtime. If
    /// parsing throws, nothing is cached and the next call loads again.
    /// </summary>
    public static UIAnimationPresets Of(EngineRuntime runtime) => s_loaded.GetValue(runtime, Load);

    public IReadOnlyCollection<string> Names => _byName.Keys;

    /// <summary>The preset of that name; throws with the name when there is none (a typo in a screen).</summary>
    public UIAnimationData this[string name] =>
        _byName.TryGetValue(name, out var data) ? data : throw new KeyNotFoundException($"No UI animation preset named '{name}' in {ADDRESS}.");

    /// <summary>
    /// On false, data is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(string name, out UIAnimationData data) => _byName.TryGetValue(name, out data!);

    private static UIAnimationPresets Load(EngineRuntime runtime)
    {
        var store = AssetStore.Of(runtime);
        var text = store.Load<TextAsset>(ADDRESS);
        if (text == null)
        {
            runtime.Log.Warning($"UI animation presets missing: {ADDRESS}");
            return new UIAnimationPresets();
        }
        return Parse(text.Text, runtime.Log);
    }

    /// <summary>Reads the presets file: <c>{ "presets": { "Name": { "kind": "show", "move": {...}, ... } } }</c>.</summary>
    public static UIAnimationPresets Parse(string json, Log? log = null)
    {
        var result = new UIAnimationPresets();
        // Malformed JSON throws here, outside the per-preset catch, and reaches the caller. The
        // document is disposed on return, so records must hold plain values and no JsonElement.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("presets", out var presets) || presets.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{ADDRESS}: expected an object \"presets\".");
        foreach (var p in presets.EnumerateObject())
        {
            // The record is read before it is stored: a repeated name replaces the earlier preset
            // only if the later one parses.
            try { result._byName[p.Name] = new UIAnimationData(p.Name, ReadRecord(p.Value)); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
            {
                log?.Warning($"UI animation preset '{p.Name}' skipped: {e.Message}");
            }
        }
        return result;
    }

    private static UIAnimation ReadRecord(JsonElement e)
    {
        // The kind is required; without it GetProperty throws and the preset is skipped. Parts
        // left out stay disabled.
        var r = new UIAnimation(ParseEnum<AnimationType>(e.GetProperty("kind").GetString()));
        if (e.TryGetProperty("move", out var m)) ReadPart(m, r.move);
        if (e.TryGetProperty("rotate", out var ro)) ReadPart(ro, r.rotate);
        if (e.TryGetProperty("scale", out var s)) ReadPart(s, r.scale);
        if (e.TryGetProperty("fade", out var f)) ReadPart(f, r.fade);
        return r;
    }

    private static void ReadPart(JsonElement e, UIAnimationPart part)
    {
        // Writing a part down means it plays, unless it says otherwise.
        part.enabled = !e.TryGetProperty("enabled", out var en) || en.GetBoolean();
        if (e.TryGetProperty("delay", out var d)) part.startDelay = Seconds(d);
        if (e.TryGetProperty("duration", out var du)) part.duration = Seconds(du);
        if (e.TryGetProperty("from", out var fr)) part.from = Vector(fr);
        if (e.TryGetProperty("to", out var to)) part.to = Vector(to);
        if (e.TryGetProperty("by", out var by)) part.by = Vector(by);
        if (e.TryGetProperty("ease", out var ea)) part.ease = ParseEnum<Ease>(ea.GetString());
        // Any negative count becomes -1 (for ever) and 0 becomes 1, so -5 gives -1 and 3 stays 3.
        if (e.TryGetProperty("loops", out var lo)) part.numberOfLoops = lo.GetInt32() < 0 ? -1 : Math.Max(1, lo.GetInt32());
        if (e.TryGetProperty("loopType", out var lt)) part.loopType = ParseEnum<LoopType>(lt.GetString());
        if (e.TryGetProperty("vibrato", out var vi)) part.vibrato = Math.Max(0, vi.GetInt32());
        if (e.TryGetProperty("elasticity", out var el)) part.elasticity = Math.Clamp(el.GetSingle(), 0f, 1f);
        // Only the move part has these two settings; on other parts the keys are ignored.
        if (part is UIMovePart move)
        {
            if (e.TryGetProperty("direction", out var dir)) move.direction = ParseEnum<UIMoveDirection>(dir.GetString());
            if (e.TryGetProperty("custom", out var cu)) move.useCustomFromAndTo = cu.GetBoolean();
        }
    }

    private static float Seconds(JsonElement e)
    {
        float v = e.GetSingle();
        // The negated test also catches NaN. A number too large for a float, such as 1e50, reads
        // as infinity and is refused here.
        if (!(v >= 0f) || float.IsInfinity(v)) throw new FormatException($"times are finite and not negative, got {e.GetRawText()}");
        return v;
    }

    /// <summary>A number means the same value on every axis; an array gives x, y and optionally z.</summary>
    private static Vector3 Vector(JsonElement e)
    {
        // For example, 0.5 gives (0.5, 0.5, 0.5), while [10, 20] gives (10, 20, 0).
        if (e.ValueKind == JsonValueKind.Number) { float v = e.GetSingle(); return new Vector3(v, v, v); }
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a number or [x, y, z], got {e.GetRawText()}");
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return a.Length switch
        {
            2 => new Vector3(a[0], a[1], 0f),
            3 => new Vector3(a[0], a[1], a[2]),
            _ => throw new FormatException($"expected 2 or 3 numbers, got {e.GetRawText()}"),
        };
    }

    /// <summary>
    /// Enum.TryParse also accepts digits, even undefined values, so "4" is refused by the integer
    /// check and only names pass. A JSON null fails too.
    /// </summary>
    private static T ParseEnum<T>(string? s) where T : struct, Enum =>
        Enum.TryParse<T>(s, ignoreCase: true, out var v) && !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? v
            : throw new FormatException($"'{s}' is not a {typeof(T).Name} ({string.Join(", ", Enum.GetNames<T>())})");
}
