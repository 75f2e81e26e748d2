using System.Runtime.CompilerServices;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress;

/// <summary>The reward lists handed to a reward screen, and which ledger's entry each one settles.</summary>
public static class OwedRewards
{
    private sealed class Tag(OwedLedger ledger, int serial)
    {
        public readonly OwedLedger Ledger = ledger;
        public readonly int Serial = serial;
    }

    private static readonly ConditionalWeakTable<List<ConfigItemShopData>, Tag> s_byList = new();

    internal static void Register(List<ConfigItemShopData> list, OwedLedger ledger, int serial) =>
        s_byList.AddOrUpdate(list, new Tag(ledger, serial));

    /// <summary>
    /// Grants <paramref name="rewards"/> <paramref name="times"/> over (the reward screen's collect). An owed
    /// list is taken out of its ledger in the same save, and granted only while it is still there; any other
    /// list is simply granted line by line.
    /// </summary>
    public static void Grant(List<ConfigItemShopData>? rewards, int times = 1)
    {
        if (rewards == null) return;
        // The list stays known: a second collect of the same entry finds it gone and adds nothing.
        if (s_byList.TryGetValue(rewards, out var tag))
        {
            tag.Ledger.Settle(tag.Serial, rewards, times);
            return;
        }
        SaveTogether(() =>
        {
            foreach (var line in rewards) OwedLedger.GrantLine(line, times);
        });
    }

    /// <summary>Whether <paramref name="rewards"/> is an entry of <paramref name="ledger"/> still waiting for its collect.</summary>
    public static bool IsOwed(List<ConfigItemShopData> rewards, OwedLedger ledger) =>
        s_byList.TryGetValue(rewards, out var tag) && tag.Ledger == ledger && ledger.IsOwed(tag.Serial);
}
