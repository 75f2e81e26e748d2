using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TileOrchard.Platform.Desktop;

/// <summary>How the desktop purchase store answers, from assets/content/purchase-store.json.</summary>
public sealed record PurchaseStoreSettings
{
    public const string FileName = "purchase-store.json";
    public const string RecordFileName = "purchases.json";

    /// <summary>"none": the player decides on the sheet; "success" or "fail": every purchase is answered so at once, without a sheet.</summary>
    public string ForcedOutcome { get; set; } = "none";

    /// <summary>The forced answer, or null when the sheet asks.</summary>
    [JsonIgnore] public bool? Forced => ForcedOutcome switch { "success" => true, "fail" => false, _ => null };

    /// <summary>Where the store records purchases; null keeps them in memory.</summary>
    [JsonIgnore] public string? DataDirectory { get; init; }

    /// <summary>A missing file gives the defaults; a broken one is an error with the file named.</summary>
    public static PurchaseStoreSettings Load(string assetRoot, string? dataDirectory = null)
    {
        var path = Path.Combine(assetRoot, "content", FileName);
        var settings = File.Exists(path) ? Parse(File.ReadAllText(path), path) : new PurchaseStoreSettings();
        return settings with { DataDirectory = dataDirectory };
    }

    public static PurchaseStoreSettings Parse(string json, string source = FileName)
    {
        PurchaseStoreSettings? s;
        try { s = JsonSerializer.Deserialize(json, SettingsJson.Default.PurchaseStoreSettings); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        if (s == null) throw new InvalidDataException($"{source}: empty");
        if (s.ForcedOutcome is not ("none" or "success" or "fail"))
            throw new InvalidDataException($"{source}: forcedOutcome must be \"none\", \"success\" or \"fail\", not \"{s.ForcedOutcome}\"");
        return s;
    }
}
