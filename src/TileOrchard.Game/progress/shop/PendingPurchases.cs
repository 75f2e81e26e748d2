using System.Text;
using System.Text.Json;
using TileOrchard.Engine;
using static TileOrchard.Game.Config;

namespace TileOrchard.Game;

/// <summary>
/// Purchases the store has confirmed whose contents the player has not collected yet. A confirmed purchase is
/// written here in the same save as its other effects (the pack's flags, an emptied piggy bank), and taken out
/// in the same save that grants its contents, so a purchase is granted exactly once even if the game is killed
/// between the store's answer and the player's collect: the next start grants what is still here.
/// </summary>
public static class PendingPurchases
{
    /// <summary>Store key of the record: a JSON array of { "pack": name, "lines": [[kind, count], ...] }.</summary>
    public const string KEY = "purchase_pending";

    // The reward lists handed to the reward popup, so its collect knows which record it settles.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<ConfigItemShopData>, Entry> s_byList = new();

    private sealed class Entry(int serial)
    {
        public readonly int serial = serial;
    }

    /// <summary>
    /// Records a confirmed purchase of <paramref name="pack"/> with what it grants, together with
    /// <paramref name="alongside"/> (flags, an emptied bank) in one save. Returns the list to hand to the reward popup.
    /// </summary>
    public static List<ConfigItemShopData> Record(IAP_ID pack, IEnumerable<ConfigItemShopData> lines, Action? alongside = null)
    {
        var list = lines.Select(l => new ConfigItemShopData(l.shopItemType, l.countItem)).ToList();
        int serial = 0;
        SaveTogether(() =>
        {
            var all = Read();
            serial = all.Count == 0 ? 1 : all.Max(r => r.Serial) + 1;
            all.Add(new Pending(serial, pack, list));
            Write(all);
            alongside?.Invoke();
        });
        s_byList.AddOrUpdate(list, new Entry(serial));
        return list;
    }

    /// <summary>
    /// Grants <paramref name="rewards"/> (the reward popup's collect). A recorded purchase is taken out of the
    /// record in the same save, and granted only while it is still in the record; any other list is simply
    /// granted line by line.
    /// </summary>
    public static void Grant(List<ConfigItemShopData> rewards)
    {
        if (rewards == null) return;
        if (!s_byList.TryGetValue(rewards, out var entry))
        {
            foreach (var line in rewards) BuySucces_ItemShop(line);
            return;
        }
        // The list stays known: a second collect of the same purchase finds its record gone and adds nothing.
        SaveTogether(() =>
        {
            var all = Read();
            // Settled already (at a start since): granting again would give it twice.
            if (all.RemoveAll(r => r.Serial == entry.serial) == 0) return;
            foreach (var line in rewards) BuySucces_ItemShop(line);
            Write(all);
        });
    }

    /// <summary>Whether <paramref name="rewards"/> is a purchase still waiting for its collect.</summary>
    public static bool IsPending(List<ConfigItemShopData> rewards) =>
        s_byList.TryGetValue(rewards, out var entry) && Read().Any(r => r.Serial == entry.serial);

    /// <summary>How many purchases wait for their collect.</summary>
    public static int Count => Read().Count;

    /// <summary>
    /// At start, after the saved state is loaded: grants every purchase a previous run confirmed but never
    /// collected, in one save, and empties the record. Returns the packs granted.
    /// </summary>
    public static List<IAP_ID> SettleAtStart(Log? log = null)
    {
        var settled = new List<IAP_ID>();
        if (!Preferences.HasKey(KEY)) return settled;
        var all = Read();
        SaveTogether(() =>
        {
            foreach (var p in all)
            {
                foreach (var line in p.Lines) BuySucces_ItemShop(line);
                settled.Add(p.Pack);
                log?.Info($"purchase {p.Pack} was confirmed but not collected: granted now");
            }
            Preferences.DeleteKey(KEY);
        });
        return settled;
    }

    private sealed record Pending(int Serial, IAP_ID Pack, List<ConfigItemShopData> Lines);

    private static List<Pending> Read()
    {
        var result = new List<Pending>();
        var text = Preferences.GetString(KEY, "");
        if (text.Length == 0) return result;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return result;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("serial", out var s) || !s.TryGetInt32(out var serial)
                    || !e.TryGetProperty("pack", out var p) || p.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<IAP_ID>(p.GetString(), out var pack)) continue;
                var lines = new List<ConfigItemShopData>();
                if (e.TryGetProperty("lines", out var ls) && ls.ValueKind == JsonValueKind.Array)
                    foreach (var l in ls.EnumerateArray())
                        if (l.ValueKind == JsonValueKind.Array && l.GetArrayLength() == 2 && l[0].TryGetInt32(out var kind) && l[1].TryGetInt32(out var count))
                            lines.Add(new ConfigItemShopData((SHOPITEM)kind, count));
                result.Add(new Pending(serial, pack, lines));
            }
        }
        catch (JsonException) { } // only the game writes it; an unreadable record holds nothing to grant
        return result;
    }

    private static void Write(List<Pending> all)
    {
        if (all.Count == 0)
        {
            Preferences.DeleteKey(KEY);
            return;
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var p in all)
            {
                w.WriteStartObject();
                w.WriteNumber("serial", p.Serial);
                w.WriteString("pack", p.Pack.ToString());
                w.WriteStartArray("lines");
                foreach (var l in p.Lines)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue((int)l.shopItemType);
                    w.WriteNumberValue(l.countItem);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Preferences.SetString(KEY, Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
