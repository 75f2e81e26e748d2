using TileOrchard.Game;

namespace TileOrchard.LevelGen;

/// <summary>Makes one level: draws candidate boards, keeps the one nearest the curve, and proves it can be won.</summary>
public static class LevelMaker
{
    /// <summary>
    /// Random deals each level must win in a row. A board that loses one deal in seven still wins thirty in a row
    /// now and then, so the deep boards from level 600 on, and the replayed band most of all, get far more.
    /// </summary>
    public const int DEALS = 40;
    public const int DEEP_DEALS = 100;
    public const int DEEP_FROM = 600;
    public const int HARD_DEALS = 150;

    /// <summary>Search nodes per deal before we call the deal lost; a boosterless win is usually found in a few hundred.</summary>
    public const int NODE_BUDGET = 40000;

    private const int CANDIDATES = 24;
    private const int MAX_ATTEMPTS = 30;

    public static GeneratedLevel Make(int n, Action<string>? trace = null)
    {
        var target = Generator.GetTarget(n);
        var dropped = 0;
        GeneratedLevel? last = null;
        for (var attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            // After every few unfair tries, deal one kind fewer: it is the gentlest change that helps.
            if (attempt > 0 && attempt % 4 == 0 && target.kinds - dropped > Generator.GetFewestKinds(target)) dropped++;
            var rng = Rng.ForLevel(Generator.SEED, n, attempt);
            var made = n == 1 ? MakeTutorial() : MakeCandidate(target, target.kinds - dropped, rng);
            if (made == null) continue;
            var (file, shape) = made.Value;
            var problems = LevelValidator.Validate(file, n);
            if (problems.Count > 0) throw new InvalidOperationException($"Level {n} came out invalid: {string.Join("; ", problems)}");
            var result = Check(file, target, shape, rng);
            result.attempts = attempt + 1;
            trace?.Invoke($"try {attempt}: {result.shapeName} {result.tiles} tiles, {file.floors.Count} floors, {file.itemKinds.Count} kinds, " +
                $"{BoardGeometry.From(file).CountUncovered()} open: won {result.dealsSolved}/{result.dealsTried} (last search {result.lastNodes} nodes{(result.lastExhausted ? ", gave up" : "")})");
            result.kindsDropped = dropped;
            if (result.dealsSolved == result.dealsTried) return result;
            last = result;
        }
        throw new InvalidOperationException(
            $"Level {n}: no fair board in {MAX_ATTEMPTS} tries (last won {last?.dealsSolved}/{last?.dealsTried} deals)");
    }

    private static (LevelFile, string)? MakeTutorial() => (Generator.BuildTutorialLevel(), "tutorial");

    private static (LevelFile, string)? MakeCandidate(LevelTarget target, int kinds, Rng rng)
    {
        (List<Layer> layers, string name, double miss)? best = null;
        for (var c = 0; c < CANDIDATES; c++)
        {
            var drawn = Generator.DrawBoard(target, rng);
            if (drawn == null) continue;
            var layers = drawn.Value.layers.Select(l => l.Clone()).ToList();
            if (!Generator.TrimToTriples(layers)) continue;
            if (layers.Any(l => l.Count == 0 || !l.IsMirrorSymmetric())) continue;
            var total = layers.Sum(l => l.Count);
            var miss = Math.Abs(total - target.tiles) / (double)target.tiles;
            if (best == null || miss < best.Value.miss) best = (layers, drawn.Value.name, miss);
        }
        if (best == null) return null;
        var timeA = target.hardBand ? 6f : 5f;
        var file = Generator.ToLevelFile(target.level, best.Value.layers, Generator.PickKinds(Math.Min(kinds, best.Value.layers.Sum(l => l.Count) / 3), rng), timeA);
        return (file, best.Value.name);
    }

    private static GeneratedLevel Check(LevelFile file, LevelTarget target, string shape, Rng rng)
    {
        var board = BoardGeometry.From(file);
        var deals = target.hardBand ? HARD_DEALS : target.level >= DEEP_FROM ? DEEP_DEALS : DEALS;
        var solved = 0;
        var lastNodes = 0;
        var lastExhausted = false;
        for (var d = 0; d < deals; d++)
        {
            var kinds = Dealer.Deal(file, board, rng);
            var solver = new Solver(board, kinds, NODE_BUDGET);
            var won = solver.Run();
            lastNodes = solver.nodes;
            lastExhausted = solver.exhausted;
            if (!won) break;
            var fault = Replay.FindFault(board, kinds, solver.moves);
            if (fault != null) throw new InvalidOperationException($"Level {file.level}: the search claimed a win that the replay refuses: {fault}");
            solved++;
        }
        return new GeneratedLevel
        {
            file = file,
            target = target,
            shapeName = shape,
            tiles = board.count,
            depth = board.GetCoverDepth(),
            dealsTried = solved == deals ? deals : solved + 1,
            dealsSolved = solved,
            lastNodes = lastNodes,
            lastExhausted = lastExhausted,
        };
    }
}
