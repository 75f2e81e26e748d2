using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TileOrchard.Platform.Desktop;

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
