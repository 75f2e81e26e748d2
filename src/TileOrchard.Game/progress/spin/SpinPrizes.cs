using System.Runtime.CompilerServices;
using System.Text.Json;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>
/// The wheel's eight prizes and eight position weights, from assets/content/spin-prizes.json. The prizes are
/// shuffled onto the positions at every opening; the weights stay with the positions. The table lists the
/// weights by position (0 at the top, clockwise); <see cref="listPercents"/> holds them in the order the pick
/// reads them, where entry i belongs to position (i + 1) mod 8. A missing or unusable table leaves the
/// built-in one, with a log line.
/// </summary>
public sealed class SpinPrizes
{
    public const string ADDRESS = "content/spin-prizes.json";
    public const int POSITIONS = 8;

    private static readonly ConditionalWeakTable<EngineRuntime, SpinPrizes> Loaded = new();

    public List<ConfigItemShopData> listDatas = BuiltInPrizes();
    public List<float> listPercents = PickOrder(BuiltInWeights);

    /// <summary>Chance of each position in percent, position 0 first.</summary>
    public static readonly float[] BuiltInWeights = { 5, 20, 10, 15, 5, 20, 10, 15 };

    public static List<ConfigItemShopData> BuiltInPrizes() => new()
    {
        new(Config.SHOPITEM.COIN, 50),
        new(Config.SHOPITEM.COIN, 100),
        new(Config.SHOPITEM.COIN, 300),
        new(Config.SHOPITEM.UNDO, 1),
        new(Config.SHOPITEM.UNDO, 2),
        new(Config.SHOPITEM.SUGGEST, 1),
        new(Config.SHOPITEM.SUGGEST, 2),
        new(Config.SHOPITEM.SHUFFLE, 1),
    };

    public static SpinPrizes Of(EngineRuntime runtime) => Loaded.GetValue(runtime, Load);

    /// <summary>Position weights (position 0 first) in the pick's order: entry i is position (i + 1) mod 8.</summary>
    public static List<float> PickOrder(IReadOnlyList<float> byPosition)
    {
        var list = new List<float>(byPosition.Count);
        for (int i = 0; i < byPosition.Count; i++) list.Add(byPosition[(i + 1) % byPosition.Count]);
        return list;
    }

    /// <summary>The wheel position a pick of k (1 to 8, or 0) lands on: 8 wraps round to the top.</summary>
    public static int PositionOfPick(int k) => k == POSITIONS ? 0 : k;

    private static SpinPrizes Load(EngineRuntime runtime)
    {
        var text = AssetStore.Of(runtime).Load<TextAsset>(ADDRESS);
        if (text == null)
        {
            runtime.Log.Warning($"spin prizes missing: {ADDRESS}; using the built-in wheel");
            return new SpinPrizes();
        }
        var table = Parse(text.Text, out var problem);
        if (table == null) runtime.Log.Warning($"spin prizes unusable ({problem}); using the built-in wheel");
        return table ?? new SpinPrizes();
    }

    /// <summary>The table from its JSON text, or null with the reason when it cannot make a fair wheel.</summary>
    public static SpinPrizes? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("prizes", out var prizes) || prizes.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("weights", out var weights) || weights.ValueKind != JsonValueKind.Array)
                return Fail("needs a \"prizes\" and a \"weights\" list", out problem);
            if (prizes.GetArrayLength() != POSITIONS || weights.GetArrayLength() != POSITIONS)
                return Fail($"needs {POSITIONS} prizes and {POSITIONS} weights", out problem);

            var table = new SpinPrizes { listDatas = new List<ConfigItemShopData>() };
            foreach (var p in prizes.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object
                    || !p.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<Config.SHOPITEM>(kind.GetString(), ignoreCase: true, out var shopItem) || !Enum.IsDefined(shopItem)
                    || char.IsDigit(kind.GetString()![0])
                    || !p.TryGetProperty("count", out var count) || !count.TryGetInt32(out int n) || n <= 0)
                    return Fail("a prize needs a kind (coin, undo, suggest, shuffle) and a count above 0", out problem);
                table.listDatas.Add(new ConfigItemShopData(shopItem, n));
            }

            var byPosition = new float[POSITIONS];
            double sum = 0;
            int i = 0;
            foreach (var w in weights.EnumerateArray())
            {
                if (!w.TryGetDouble(out double v) || !double.IsFinite(v) || v < 0)
                    return Fail("a weight must be a number of 0 or more", out problem);
                byPosition[i++] = (float)v;
                sum += v;
            }
            if (sum <= 0) return Fail("the weights add up to nothing", out problem);
            table.listPercents = PickOrder(byPosition);
            return table;
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out problem);
        }
    }

    private static SpinPrizes? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
