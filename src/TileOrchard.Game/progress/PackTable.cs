using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// The game's store packs, from assets/content/packs.json: <c>PackTable.Of(runtime).Get(Config.IAP_ID.coin_1000)</c>.
/// Every pack the game knows is listed exactly once. A broken file is an error with the file named: a shop
/// that silently sold something else would be worse than none.
/// </summary>
public sealed partial class PackTable
{
    public const string FILE = "packs.json";
    public const string NO_ADS_NOTE = "No more ads";

    private static readonly ConditionalWeakTable<EngineRuntime, PackTable> s_loaded = new();

    private readonly Dictionary<Config.IAP_ID, PackInfo> _byId = new();

    private PackTable(IEnumerable<PackInfo> packs)
    {
        foreach (var p in packs) _byId[p.idPack] = p;
        Packs = _byId.Values.OrderBy(p => (int)p.idPack).ToList();
    }

    /// <summary>Every pack, in the order of their ids.</summary>
    public IReadOnlyList<PackInfo> Packs { get; }

    public PackInfo Get(Config.IAP_ID id) => _byId[id];

    /// <summary>The table of the runtime's assets, read once.</summary>
    public static PackTable Of(EngineRuntime runtime) => s_loaded.GetValue(runtime, rt => Load(rt.AssetRoot));

    /// <summary>What the purchase store sells: every pack of the table.</summary>
    public IEnumerable<StoreProduct> StoreProducts() => Packs.Select(p => p.ToStoreProduct());

    public static PackTable Load(string assetRoot)
    {
        var path = Path.Combine(assetRoot, "content", FILE);
        try { return Parse(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    public static PackTable Parse(string json, string source = FILE)
    {
        FileShape? file;
        try { file = JsonSerializer.Deserialize(json, PackJson.Default.FileShape); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        if (file?.Packs == null) throw new InvalidDataException($"{source}: expected an object with a list \"packs\"");

        var packs = new List<PackInfo>();
        var seen = new HashSet<Config.IAP_ID>();
        foreach (var p in file.Packs)
        {
            void Check(bool ok, string what) { if (!ok) throw new InvalidDataException($"{source}: pack {p?.Id ?? "(none)"}: {what}"); }
            Check(p != null, "is empty");
            Check(TryName<Config.IAP_ID>(p!.Id, out var id), "no such pack id");
            Check(seen.Add(id), "listed twice");
            Check(!string.IsNullOrWhiteSpace(p.Title) && !string.IsNullOrWhiteSpace(p.Price), "needs a title and a price");
            var contents = new List<ConfigItemShopData>();
            foreach (var line in p.Contents ?? [])
            {
                Check(line != null && TryName<Config.SHOPITEM>(line.Kind, out _), $"no such kind {line?.Kind ?? "(none)"}");
                Check(line!.Count > 0, $"the {line.Kind} line needs a count above 0");
                contents.Add(new ConfigItemShopData(Enum.Parse<Config.SHOPITEM>(line.Kind!), line.Count));
            }
            packs.Add(new PackInfo
            {
                idPack = id, title = p.Title!, price = p.Price!, icon = p.Icon ?? "", oneTime = p.OneTime,
                removesAds = p.RemovesAds, note = p.Note ?? "", contents = contents,
            });
        }
        var missing = Enum.GetValues<Config.IAP_ID>().Where(id => !seen.Contains(id)).ToList();
        if (missing.Count > 0) throw new InvalidDataException($"{source}: no entry for {string.Join(", ", missing)}");
        return new PackTable(packs);
    }

    // By name only, exactly as the enumeration spells it: a number or another spelling is a typo here.
    private static bool TryName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return name != null && Enum.GetNames<T>().Contains(name) && Enum.TryParse(name, out value);
    }

    /// <summary>The file's reader, generated at build time (no reflection at start-up).</summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(FileShape))]
    private sealed partial class PackJson : JsonSerializerContext;

    private sealed class FileShape
    {
        public List<PackShape?>? Packs { get; set; }
    }

    private sealed class PackShape
    {
        public string? Id { get; set; }
        public string? Title { get; set; }
        public string? Price { get; set; }
        public string? Icon { get; set; }
        public bool OneTime { get; set; }
        public bool RemovesAds { get; set; }
        public string? Note { get; set; }
        public List<LineShape?>? Contents { get; set; }
    }

    private sealed class LineShape
    {
        public string? Kind { get; set; }
        public int Count { get; set; }
    }
}
