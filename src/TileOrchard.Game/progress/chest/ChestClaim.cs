using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Chest;

/// <summary>
/// The star chest's claim once its video completed: the whole roll is granted in one save, so a run that
/// ends in the middle leaves all of it or none of it granted, never a part. Closing without the video
/// still forfeits the roll.
/// </summary>
public static class ChestClaim
{
    public static void Grant(IReadOnlyList<ConfigItemShopData> roll) =>
        SaveTogether(() =>
        {
            foreach (var data in roll) OwedLedger.GrantLine(data, 1);
        });
}
