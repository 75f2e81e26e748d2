using System.Text.Json;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>How a shop line is paid for.</summary>
public enum ShopLineKind
{
    /// <summary>A gift, once a calendar day.</summary>
    Free,
    /// <summary>Coins for a rewarded video, up to ten a calendar day.</summary>
    Video,
    /// <summary>Sold for coins.</summary>
    Coins,
    /// <summary>A pack bought in the store.</summary>
    Pack,
}

/// <summary>
/// The shop's lines, read once per runtime from assets/content/shop.json; a pack line's title, price text,
/// picture and contents come from the store's pack table (content/packs.json). A line that names an unknown
/// kind or pack is left out with a log line; the rest of the table still loads.
/// </summary>
public sealed class ShopContent
{
    public const string ADDRESS = "content/shop.json";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, ShopContent> s_loaded = new();

    private readonly List<ShopLineInfo> _lines = new();
    private readonly Dictionary<IAP_ID, PackInfo> _packs = new();

    public IReadOnlyList<ShopLineInfo> Lines => _lines;

    public static ShopContent Of(EngineRuntime runtime) => s_loaded.GetValue(runtime, Load);

    /// <summary>The pack of that id, or an empty one (nothing to grant, no price) when the table lacks it.</summary>
    public PackInfo Pack(IAP_ID id) => _packs.TryGetValue(id, out var p) ? p : new PackInfo { idPack = id, title = id.ToString() };

    public ShopLineInfo? Line(string name) => _lines.FirstOrDefault(l => l.name == name);

    private static ShopContent Load(EngineRuntime runtime)
    {
        var packs = PackTable.Of(runtime).Packs;
        var text = AssetStore.Of(runtime).Load<TextAsset>(ADDRESS);
        if (text == null)
        {
            runtime.Log.Error($"shop content missing: {ADDRESS}");
            return new ShopContent(packs);
        }
        return Parse(text.Text, packs, runtime.Log);
    }

    private ShopContent(IEnumerable<PackInfo> packs)
    {
        foreach (var p in packs) _packs[p.idPack] = p;
    }

    public static ShopContent Parse(string json, IEnumerable<PackInfo> packs, Log? log = null)
    {
        var content = new ShopContent(packs);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            log?.Error($"shop content unreadable: {e.Message}");
            return content;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { log?.Error("shop content: not an object"); return content; }
            if (root.TryGetProperty("lines", out var lines) && lines.ValueKind == JsonValueKind.Array)
                foreach (var l in lines.EnumerateArray()) content.ReadLine(l, log);
        }
        return content;
    }

    private void ReadLine(JsonElement l, Log? log)
    {
        var name = Str(l, "name");
        var kindText = Str(l, "kind");
        ShopLineKind? kind = kindText switch
        {
            "free" => ShopLineKind.Free,
            "video" => ShopLineKind.Video,
            "coins" => ShopLineKind.Coins,
            "pack" => ShopLineKind.Pack,
            _ => null,
        };
        if (name.Length == 0 || name.Any(char.IsWhiteSpace) || kind == null || _lines.Any(x => x.name == name))
        {
            log?.Error($"shop content: line '{name}' ({kindText}) left out: it needs a unique one-word name and a kind free, video, coins or pack");
            return;
        }
        var info = new ShopLineInfo
        {
            name = name,
            kind = kind.Value,
            more = l.TryGetProperty("more", out var m) && m.ValueKind == JsonValueKind.True,
            title = Str(l, "title"),
            art = Str(l, "art"),
        };
        if (kind == ShopLineKind.Pack)
        {
            var packText = Str(l, "pack");
            if (!Enum.TryParse<IAP_ID>(packText, out var id) || !_packs.TryGetValue(id, out var pack))
            {
                log?.Error($"shop content: line '{name}' sells pack '{packText}', which the table does not list; left out");
                return;
            }
            info.pack = pack;
            if (info.title.Length == 0) info.title = pack.title;
            if (info.art.Length == 0) info.art = pack.icon;
        }
        else if (!TryItem(l, out info.item))
        {
            log?.Error($"shop content: line '{name}' names no known item; left out");
            return;
        }
        _lines.Add(info);
    }

    private static bool TryItem(JsonElement e, out ConfigItemShopData item)
    {
        item = new ConfigItemShopData();
        if (!Enum.TryParse<SHOPITEM>(Str(e, "item"), out var kind) || !Enum.IsDefined(kind)) return false;
        item = new ConfigItemShopData(kind, Int(e, "count"), Int(e, "price"));
        return true;
    }

    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) ? i : 0;
}
