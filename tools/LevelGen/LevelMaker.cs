using TileOrchard.Game;

namespace TileOrchard.LevelGen;

/// <summary>
/// Makes one level by play: draws candidate boards over a range of difficulty, plays each on random deals with the
/// simulator, and ranks them by how close their win rate comes to the curve (<see cref="Curve"/>). The ranked list
/// is kept, so the pass that keeps neighbours from repeating a board can fall back to the next candidate.
/// </summary>
public static class LevelMaker
{
    /// <summary>Deals each candidate is played on, and candidates per round of the search.</summary>
    public const int DEALS = 60;

    /// <summary>Levels before the first losable one must win every deal, so they are played on many more.</summary>
    public const int SURE_DEALS = 400;
    public const int CANDIDATES = 8;
    public const int ROUNDS = 4;

    /// <summary>A candidate this close to the curve ends the search early.</summary>
    public const double GOOD_ENOUGH = 0.04;

    /// <summary>Free tiles at the start per kind dealt: fewer and the opening is a guess.</summary>
    public const double OPEN_PER_KIND = LevelValidator.OPEN_TILES_PER_KIND;

    /// <summary>The boosters the booster-using player brings to every level.</summary>
    public static readonly BoosterStock Boosters = new(5, 5);

    /// <summary>Every candidate of a level, best first.</summary>
    public static List<GeneratedLevel> Make(int n, Action<string>? trace = null, int salt = 0)
    {
        if (n == 1) return new List<GeneratedLevel> { Measure(Generator.BuildTutorialLevel(), Generator.GetTarget(1), "tutorial", new Rng(Generator.SEED)) };
        var goal = Curve.Target(n);
        var made = new List<(double p, GeneratedLevel level)>();
        double lo = 0, hi = 1;
        // The first round spans the whole range; later ones narrow to the two candidates either side of the goal.
        for (var round = 0; round < ROUNDS; round++)
        {
            // The hard levels pull against the boosted floor, so they look at twice as many boards.
            var candidates = Curve.IsHard(n) ? 2 * CANDIDATES : CANDIDATES;
            for (var c = 0; c < candidates; c++)
            {
                var rng = Rng.ForLevel(Generator.SEED, n, salt * 1000 + round * 100 + c);
                var p = lo + (hi - lo) * (c + rng.Value()) / candidates;
                var level = MakeCandidate(n, p, rng);
                if (level == null) continue;
                made.Add((p, level));
                trace?.Invoke(FormattableString.Invariant(
                    $"round {round} p {p:0.00}: {level.shapeName}, {level.tiles} tiles, {level.file.floors.Count} floors, {level.file.itemKinds.Count} kinds, {level.open} open: greedy {level.greedy:P0}, boosted {level.boosted:P0}"));
            }
            if (made.Count == 0) continue;
            if (made.Min(m => m.level.miss) <= GOOD_ENOUGH) break;
            var easier = made.Where(m => m.level.greedy >= goal).Select(m => m.p).DefaultIfEmpty(0).Max();
            var harder = made.Where(m => m.level.greedy < goal).Select(m => m.p).DefaultIfEmpty(1).Min();
            (lo, hi) = (Math.Max(0, Math.Min(easier, harder) - 0.05), Math.Min(1, Math.Max(easier, harder) + 0.05));
        }
        if (made.Count == 0) throw new InvalidOperationException($"Level {n}: no candidate board came out usable");
        var ranked = made.Select(m => m.level).ToList();
        // Stable on equal misses, so the order never depends on the threads.
        return ranked.Select((l, i) => (l, i)).OrderBy(x => x.l.miss).ThenBy(x => x.i).Select(x => { x.l.candidates = ranked.Count; return x.l; }).ToList();
    }

    /// <summary>
    /// One candidate at difficulty <paramref name="p"/> from 0 (easy) to 1 (hard): from the fewest floors the level
    /// may have to eight, from three kinds to as many as the opening allows, and a little more than the level's size.
    /// </summary>
    private static GeneratedLevel? MakeCandidate(int n, double p, Rng rng)
    {
        var size = Generator.GetTarget(n);
        var tiles = Math.Max(12, (int)Math.Round(size.tiles * (0.8 + 0.4 * p)));
        var fewestFloors = Math.Max(Generator.GetFewestFloors(n), size.floors - 2);
        var floors = (int)Math.Round(fewestFloors + (LevelValidator.MAX_FLOORS - fewestFloors) * p * p);
        floors = Math.Clamp(floors, LevelValidator.MIN_FLOORS, LevelValidator.MAX_FLOORS);
        var target = size with { tiles = tiles, floors = floors };
        for (var tries = 0; tries < 6; tries++)
        {
            var drawn = Generator.DrawBoard(target, rng);
            if (drawn == null) continue;
            var layers = drawn.Value.layers;
            if (!Generator.TrimToTriples(layers) || layers.Any(l => l.Count == 0)) continue;
            var count = layers.Sum(l => l.Count);
            var probe = Generator.ToLevelFile(n, layers, new List<int> { 1, 2, 3 }, 5f);
            var board = BoardGeometry.From(probe);
            var open = board.CountUncovered();
            // A fair opening: enough free tiles that the first takes are choices, not guesses.
            var most = (int)Math.Floor(open / OPEN_PER_KIND + 1e-9);
            var kinds = (int)Math.Round(LevelValidator.MIN_KINDS + (most - LevelValidator.MIN_KINDS) * p);
            kinds = Math.Min(kinds, count / 3);
            kinds = Math.Clamp(kinds, LevelValidator.MIN_KINDS, LevelValidator.MAX_KINDS);
            if (kinds < Generator.GetFewestKinds(n) || open < OPEN_PER_KIND * kinds) continue;
            var timeA = n >= Generator.HARD_BAND_START ? 6f : 5f;
            var file = Generator.ToLevelFile(n, layers, Generator.PickKinds(kinds, rng), timeA);
            var problems = LevelValidator.Validate(file, n);
            if (problems.Count > 0) throw new InvalidOperationException($"Level {n} came out invalid: {string.Join("; ", problems)}");
            return Measure(file, size, drawn.Value.name, rng);
        }
        return null;
    }

    private static GeneratedLevel Measure(LevelFile file, LevelTarget target, string shape, Rng rng)
    {
        var board = BoardGeometry.From(file);
        var rates = WinRate.Of(file, board, file.level < Curve.FIRST_LOSABLE ? SURE_DEALS : DEALS, rng, Boosters);
        var goal = Curve.Target(file.level);
        var miss = Math.Abs(rates.greedy - goal);
        // Levels before the first losable one must win every deal; every level must win with boosters.
        if (file.level < Curve.FIRST_LOSABLE && rates.greedy < 1) miss += 1;
        if (rates.boosted < Curve.BOOSTED_FLOOR) miss += Curve.BOOSTED_FLOOR - rates.boosted;
        // A hard level is hard, not a lottery: below its band it counts double.
        if (Curve.IsHard(file.level) && rates.greedy < Curve.HARD_LOWEST) miss += Curve.HARD_LOWEST - rates.greedy;
        return new GeneratedLevel
        {
            file = file,
            target = target,
            shapeName = shape,
            tiles = board.count,
            depth = board.GetCoverDepth(),
            open = board.CountUncovered(),
            greedy = rates.greedy,
            boosted = rates.boosted,
            miss = miss,
        };
    }
}
