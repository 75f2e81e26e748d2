using System.Text;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>
/// Measures how often fresh random deals of finished levels can be won without boosters. The deals come from
/// seeds the generator never used for its own check, so this is an honest sample of what players get.
/// </summary>
public static class Fairness
{
    public const int FRESH_DEALS = 100;

    /// <summary>Search nodes per deal before we call the deal lost; a boosterless win is usually found in a few hundred.</summary>
    public const int NODE_BUDGET = 40000;

    public static string Measure(IReadOnlyList<LevelFile> files, int deals)
    {
        var won = new int[files.Count];
        var gaveUp = new int[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var file = files[i];
            var board = BoardGeometry.From(file);
            var rng = new Rng(0xFA1F_0000_0000UL + (ulong)file.level);
            for (var d = 0; d < deals; d++)
            {
                var kinds = Dealer.Deal(file, board, rng);
                var solver = new Solver(board, kinds, NODE_BUDGET);
                if (solver.Run())
                {
                    var fault = Replay.FindFault(board, kinds, solver.moves);
                    if (fault != null) throw new InvalidOperationException($"Level {file.level}: a reported win does not replay: {fault}");
                    won[i]++;
                }
                else if (solver.exhausted) gaveUp[i]++;
            }
        });
        var sb = new StringBuilder();
        sb.Append($"{deals} fresh deals per level. `gave up`: the search ran out of nodes; `lost`: it proved no order wins.\n\n");
        sb.Append("| levels | deals won | gave up | lost | weakest level |\n");
        sb.Append("|---|---|---|---|---|\n");
        for (var start = 0; start < files.Count; start += CurveReport.BAND)
        {
            var range = Enumerable.Range(start, Math.Min(CurveReport.BAND, files.Count - start)).ToList();
            var total = range.Count * deals;
            var w = range.Sum(i => won[i]);
            var g = range.Sum(i => gaveUp[i]);
            var weakest = range.OrderBy(i => won[i]).ThenBy(i => i).First();
            sb.Append($"| {files[range[0]].level}–{files[range[^1]].level} | {w} / {total} | {g} | {total - w - g} | {files[weakest].level} ({won[weakest]}/{deals}) |\n");
        }
        var all = won.Sum();
        var count = (double)deals * files.Count;
        sb.Append($"\nAll levels: {all} of {deals * files.Count} fresh deals won ({(100.0 * all / count).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}%).\n");
        return sb.ToString();
    }
}
