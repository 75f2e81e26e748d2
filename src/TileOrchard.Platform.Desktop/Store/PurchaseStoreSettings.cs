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

/// <summary>What the player bought here, kept in the data folder so one-time packs stay bought.</summary>
public sealed class PurchaseRecord
{
    /// <summary>One-time products bought, in the order bought.</summary>
    public List<string> Owned { get; set; } = new();
    /// <summary>How many times each product was bought (test purchases; nothing was charged).</summary>
    public Dictionary<string, int> Bought { get; set; } = new();
    /// <summary>Confirmed purchases the game has not acknowledged yet, oldest first.</summary>
    public List<UnfinishedRecord> Unfinished { get; set; } = new();

    private static readonly JsonTypeInfo<PurchaseRecord> Json = StateJson.Default.PurchaseRecord;

    public static PurchaseRecord Load(string? path, Action<string> warn)
    {
        var (record, _) = JsonStateFile.Load<PurchaseRecord>(path, Json, "purchase store", warn);
        // An explicit null in the file reads as a null list.
        if (record != null) { record.Owned ??= new(); record.Bought ??= new(); record.Unfinished ??= new(); record.Unfinished.RemoveAll(u => u == null); }
        return record ?? new PurchaseRecord();
    }

    public void Save(string path) => JsonStateFile.Save(path, this, Json);
}

/// <summary>One unfinished purchase as purchases.json keeps it.</summary>
public sealed class UnfinishedRecord
{
    public string Serial { get; set; } = "";
    public string Product { get; set; } = "";
}
