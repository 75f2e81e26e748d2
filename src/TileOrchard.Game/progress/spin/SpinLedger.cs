using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>
/// The wheel's prize from the moment the spin starts until it is collected. The spin's outcome (the prize, the
/// coins a paid spin costs, the spin's time stamp) goes to the store in one save when the wheel starts turning;
/// the collect grants the prize and takes it out in one save; a run that ends between the two leaves it owed,
/// and the next start grants it, once.
/// </summary>
public static class SpinLedger
{
    /// <summary>Store key of the prizes owed.</summary>
    public const string KEY = "spin_owed";

    internal static readonly OwedLedger Ledger = new(KEY, "spin");

    /// <summary>
    /// A spin starts: pays <paramref name="price"/> coins (0 for a free spin), stamps the spin and records the
    /// prize, all in one save. Returns the list to show on the reward screen (null without a prize).
    /// </summary>
    public static List<ConfigItemShopData>? Start(ConfigItemShopData? prize, int price)
    {
        void PayAndStamp()
        {
            if (price > 0) SetCoin(currCoin - price);
            SetSpin_LastTime();
        }
        if (prize == null)
        {
            SaveTogether(PayAndStamp);
            return null;
        }
        return Ledger.Record("wheel", [prize], PayAndStamp);
    }

    /// <summary>Prizes still owed.</summary>
    public static int Count => Ledger.Count;

    /// <summary>Whether <paramref name="rewards"/> is a prize still waiting for its collect.</summary>
    public static bool IsOwed(List<ConfigItemShopData> rewards) => OwedRewards.IsOwed(rewards, Ledger);
}
