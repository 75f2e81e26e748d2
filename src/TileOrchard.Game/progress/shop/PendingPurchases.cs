using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// Purchases the store has confirmed whose contents the player has not collected yet. A confirmed purchase is
/// written here in the same save as its other effects (the pack's flags, an emptied piggy bank), and taken out
/// in the same save that grants its contents. Only once that record is saved does the game acknowledge the
/// purchase to the store; until then the store hands it over again at every start. So a purchase is granted
/// exactly once however the game ends between Buy and collect: the next start grants what is still owed.
/// </summary>
public static class PendingPurchases
{
    /// <summary>Store key of the record: a JSON array of { "serial": n, "pack": name, "lines": [[kind, count], ...] }.</summary>
    public const string KEY = "purchase_pending";

    /// <summary>
    /// Store key of the store serials the game has recorded (a JSON array of strings), written with the record:
    /// a purchase the store hands over again after it was recorded is only acknowledged, never granted twice.
    /// </summary>
    public const string KEY_RECORDED = "purchase_recorded";

    internal static readonly OwedLedger Ledger = new(KEY, "pack");

    /// <summary>The store the game acknowledges purchases to; the runtime's store in a real run.</summary>
    internal static Func<IPurchaseStore?> Store { get; set; } = () => null;

    /// <summary>Said on screen once when an owed purchase could not be read at start.</summary>
    public const string DAMAGED_NOTICE = "A purchase could not be read: it was kept aside";

    /// <summary>
    /// Records a confirmed purchase of <paramref name="pack"/> with what it grants, together with
    /// <paramref name="alongside"/> (flags, an emptied bank) in one save, then acknowledges the store's
    /// confirmation being handled. Returns the list to hand to the reward popup.
    /// </summary>
    public static List<ConfigItemShopData> Record(IAP_ID pack, IEnumerable<ConfigItemShopData> lines, Action? alongside = null)
    {
        var serial = StorePurchase.ConfirmingSerial;
        var list = Ledger.Record(pack.ToString(), lines, () =>
        {
            alongside?.Invoke();
            if (serial != null) WriteRecorded([.. ReadRecorded(), serial]);
        });
        if (serial != null) Acknowledge(serial);
        return list;
    }

    // Only a record that reached the disk may end the store's hold on the purchase.
    private static void Acknowledge(string serial)
    {
        if (Preferences.SaveProblem != null) return;
        Store()?.Acknowledge(serial);
    }

    /// <summary>Grants <paramref name="rewards"/> (the reward popup's collect); see <see cref="OwedRewards.Grant"/>.</summary>
    public static void Grant(List<ConfigItemShopData> rewards) => OwedRewards.Grant(rewards);

    /// <summary>Whether <paramref name="rewards"/> is a purchase still waiting for its collect.</summary>
    public static bool IsPending(List<ConfigItemShopData> rewards) => OwedRewards.IsOwed(rewards, Ledger);

    /// <summary>How many purchases wait for their collect.</summary>
    public static int Count => Ledger.Count;

    /// <summary>
    /// At start, after the saved state is loaded: takes every purchase the store still holds unfinished (one it
    /// confirmed in a run that ended before the game recorded it is recorded now; one recorded already is only
    /// acknowledged), then grants every purchase still owed, in one save, and empties the record. Returns the
    /// packs granted.
    /// </summary>
    public static List<IAP_ID> SettleAtStart(Log? log = null, Func<IAP_ID, PackInfo>? packs = null)
    {
        TakeUnfinished(log, packs);
        var (granted, damaged) = Ledger.SettleAll(log);
        if (damaged > 0) NotificationPopup.ShowWhenUp(DAMAGED_NOTICE);
        var settled = new List<IAP_ID>();
        foreach (var p in granted)
        {
            if (Enum.TryParse<IAP_ID>(p.Label, out var id)) settled.Add(id);
            log?.Info($"purchase {p.Label} was confirmed but not collected: granted now");
        }
        return settled;
    }

    private static void TakeUnfinished(Log? log, Func<IAP_ID, PackInfo>? packs)
    {
        var store = Store();
        var recorded = ReadRecorded();
        if (store != null)
        {
            foreach (var u in store.Unfinished)
            {
                if (recorded.Contains(u.Serial))
                {
                    store.Acknowledge(u.Serial);
                    continue;
                }
                if (!Enum.TryParse<IAP_ID>(u.ProductId, out var id) || (id != IAP_ID.piggy_bank && packs == null))
                {
                    log?.Warning($"purchase store: unfinished purchase of \"{u.ProductId}\" cannot be granted here; left with the store");
                    continue;
                }
                log?.Info($"purchase {id} was paid for but not recorded before the game ended: recorded now");
                using (StorePurchase.Confirming(u.Serial))
                {
                    if (id == IAP_ID.piggy_bank) PurchaseFlow.PiggyBankConfirmed();
                    else PurchaseFlow.PackConfirmed(packs!(id));
                }
            }
        }
        // What the store no longer holds can never come back: its serial need not be kept.
        var still = store?.Unfinished.Select(u => u.Serial).ToHashSet() ?? [];
        var keep = ReadRecorded().Where(still.Contains).ToList();
        if (keep.Count != ReadRecorded().Count) SaveTogether(() => WriteRecorded(keep));
    }

    private static List<string> ReadRecorded()
    {
        var text = Preferences.GetString(KEY_RECORDED, "");
        if (text.Length == 0) return [];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return [];
            return doc.RootElement.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToList();
        }
        catch (JsonException) { return []; }
    }

    private static void WriteRecorded(List<string> serials)
    {
        if (serials.Count == 0) Preferences.DeleteKey(KEY_RECORDED);
        else Preferences.SetString(KEY_RECORDED, JsonSerializer.Serialize(serials, OwedJson.Default.ListString));
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(List<string>))]
internal sealed partial class OwedJson : System.Text.Json.Serialization.JsonSerializerContext;
