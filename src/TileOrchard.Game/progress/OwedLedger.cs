using System.Text;
using System.Text.Json;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Rewards the player has earned or paid for and not yet collected, kept under one store key: an entry is
/// written in the same save as what it costs (coins, a spin's stamp, a pack's flags) and taken out in the same
/// save that grants it, so it is granted exactly once however the game ends between the two. The start-up load
/// grants what a killed run still owed.
/// </summary>
public sealed class OwedLedger(string key, string labelField)
{
    /// <summary>The store key of the JSON array of entries.</summary>
    public string Key { get; } = key;

    /// <summary>Where an entry or a row that cannot be read is kept aside.</summary>
    public string DamagedKey => Key + ".damaged";

    /// <summary>One entry: its serial in this ledger, what it is for, and the lines it grants.</summary>
    public sealed record Entry(int Serial, string Label, List<ConfigItemShopData> Lines);

    /// <summary>
    /// Records <paramref name="lines"/> as owed under <paramref name="label"/>, with <paramref name="alongside"/>
    /// in the same save. Returns the list to show; <see cref="OwedRewards.Grant"/> of that list settles it.
    /// </summary>
    public List<ConfigItemShopData> Record(string label, IEnumerable<ConfigItemShopData> lines, Action? alongside = null)
    {
        var list = lines.Select(l => new ConfigItemShopData(l.shopItemType, l.countItem)).ToList();
        int serial = 0;
        SaveTogether(() =>
        {
            var all = Read().Entries;
            serial = all.Count == 0 ? 1 : all.Max(r => r.Serial) + 1;
            all.Add(new Entry(serial, label, list));
            Write(all);
            alongside?.Invoke();
        });
        OwedRewards.Register(list, this, serial);
        return list;
    }

    /// <summary>Grants entry <paramref name="serial"/> <paramref name="times"/> over and takes it out, in one save; false when it was settled before.</summary>
    internal bool Settle(int serial, List<ConfigItemShopData> lines, int times)
    {
        bool granted = false;
        SaveTogether(() =>
        {
            var all = Read().Entries;
            // Settled already (at a start since): granting again would give it twice.
            if (all.RemoveAll(r => r.Serial == serial) == 0) return;
            foreach (var line in lines) GrantLine(line, times);
            Write(all);
            granted = true;
        });
        return granted;
    }

    public bool IsOwed(int serial) => Read().Entries.Any(r => r.Serial == serial);

    /// <summary>How many entries wait for their collect.</summary>
    public int Count => Read().Entries.Count;

    /// <summary>Every entry still owed, in the order recorded.</summary>
    public IReadOnlyList<Entry> Entries => Read().Entries;

    /// <summary>
    /// At start: grants every entry in one save and empties the ledger. Entries that cannot be read are kept
    /// aside under <see cref="DamagedKey"/> with a log line. Returns the entries granted and how many were set aside.
    /// </summary>
    public (List<Entry> Granted, int Damaged) SettleAll(Log? log)
    {
        if (!Preferences.HasKey(Key)) return ([], 0);
        var (all, damaged) = Read();
        SaveTogether(() =>
        {
            if (damaged.Count > 0)
            {
                KeepAside(damaged);
                log?.Warning($"save row \"{Key}\": {damaged.Count} entr{(damaged.Count == 1 ? "y" : "ies")} could not be read; kept aside as \"{DamagedKey}\"");
            }
            foreach (var e in all)
                foreach (var line in e.Lines) GrantLine(line, 1);
            Preferences.DeleteKey(Key);
        });
        return (all, damaged.Count);
    }

    internal static void GrantLine(ConfigItemShopData line, int times)
    {
        long count = (long)line.countItem * times;
        BuySucces_ItemShop(new ConfigItemShopData(line.shopItemType, (int)Math.Clamp(count, 0, int.MaxValue), line.price));
    }

    // The damaged texts are appended to what an earlier start kept aside: nothing is ever overwritten.
    private void KeepAside(List<string> damaged)
    {
        var kept = new List<string>();
        var earlier = Preferences.GetString(DamagedKey, "");
        if (earlier.Length > 0) kept.Add(earlier);
        kept.AddRange(damaged);
        Preferences.SetString(DamagedKey, string.Join("\n", kept));
    }

    private (List<Entry> Entries, List<string> Damaged) Read()
    {
        var entries = new List<Entry>();
        var damaged = new List<string>();
        if (!Preferences.HasKey(Key)) return (entries, damaged);
        var text = Preferences.GetString(Key, "\0");
        if (text == "\0")
        {
            // Not a text at all: keep its number rather than lose sight of it.
            damaged.Add(Preferences.GetInt(Key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (entries, damaged);
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                damaged.Add(text);
                return (entries, damaged);
            }
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (TryEntry(e) is { } entry && entries.All(x => x.Serial != entry.Serial)) entries.Add(entry);
                else damaged.Add(e.GetRawText());
            }
        }
        catch (JsonException) { damaged.Add(text); }
        return (entries, damaged);
    }

    private Entry? TryEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("serial", out var s) || !IsInt(s, out var serial)
            || !e.TryGetProperty(labelField, out var p) || p.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("lines", out var ls) || ls.ValueKind != JsonValueKind.Array) return null;
        var lines = new List<ConfigItemShopData>();
        foreach (var l in ls.EnumerateArray())
        {
            if (l.ValueKind != JsonValueKind.Array || l.GetArrayLength() != 2
                || !IsInt(l[0], out var kind) || !Enum.IsDefined((SHOPITEM)kind)
                || !IsInt(l[1], out var count) || count < 0) return null;
            lines.Add(new ConfigItemShopData((SHOPITEM)kind, count));
        }
        return new Entry(serial, p.GetString()!, lines);
    }

    private static bool IsInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private void Write(List<Entry> all)
    {
        if (all.Count == 0)
        {
            Preferences.DeleteKey(Key);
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
                w.WriteString(labelField, p.Label);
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
        Preferences.SetString(Key, Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
