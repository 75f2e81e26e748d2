
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>
/// Makes one level by play: draws candidate boards over a range of difficulty, plays each on random deals with the
/// simulator, and ranks them by how close their win rate comes to the curve (<see cref="Curve"/>). The ranked list
/// is kept, so the pass that keeps neighbours from repeating a board can fall back to the next candidate.
/// </summary>
public static class LevelMaker
{
    /// <summary>Deals each candidate is played on first, and candidates per round of the search.</summary>
    public const int DEALS = 60;

    /// <summary>
    /// A candidate that may be picked is played on this many deals more, so the pick does not go by the luck of
    /// sixty deals: the booster floor below is a promise about every level, and a rate of 93% on sixty deals is
    /// anything from 85% to 98%.
    /// </summary>
    public const int CONFIRM_DEALS = 240;

    /// <summary>Levels before the first losable one must win every deal, so they are played on many more.</summary>
    public const int SURE_DEALS = 400;

    /// <summary>A level before the first losable one is verified on this many deals of its own, and must win every one.</summary>
    public const int SURE_VERIFY_DEALS = 20_000;
    public const int CANDIDATES = 8;
    public const int ROUNDS = 4;

    /// <summary>Rounds a level may go on for while none of its candidates keeps the booster floor.</summary>
    public const int MAX_ROUNDS = 10;

    /// <summary>How far off the curve a level (a hard one: off its band) may stay before it searches on.</summary>
    public const double SETTLED = 0.06;
    public const double HARD_SETTLED = 0.02;

    /// <summary>The least an easy level should win on the generator's deals, a little above the floor it must keep.</summary>
    public const double EASY_AIM = Curve.EASY_LOWEST + 0.03;

    /// <summary>Deals a candidate is verified on, the rate it must keep there, and how many a level verifies at most.</summary>
    public const int VERIFY_DEALS = 1000;

    /// <summary>A hard level's band is narrow, so its candidates are verified on as many deals as the rest (kept apart should they part).</summary>
    public const int HARD_VERIFY_DEALS = 1000;
    public const double VERIFIED_FLOOR = Curve.BOOSTED_FLOOR + 0.03;
    public const int VERIFIED = 12;
    private const ulong VERIFY_SALT = 0x7E51_F1ED_0000_0000UL;

    /// <summary>Fresh searches (new seeds) a level may start while its rounds found no candidate that settles it.</summary>
    public const int MAX_SEARCHES = 6;

    /// <summary>A candidate this close to the curve ends the search early.</summary>
    public const double GOOD_ENOUGH = 0.04;

    /// <summary>
    /// The booster-using player must win at least this often on the generator's deals: a few points above the floor
    /// the published curve promises, so that the fresh deals it is measured on later keep it too.
    /// </summary>
    public const double BOOSTED_AIM = Curve.BOOSTED_FLOOR + 0.035;

    /// <summary>What a candidate that falls short of the booster floor adds to its miss: it only wins when none keeps it.</summary>
    public const double BELOW_FLOOR = 1.0;

    /// <summary>A hard level anywhere in its band this close to its 20% counts as on target.</summary>
    public const double HARD_TOLERANCE = 0.04;

    /// <summary>The share of candidates drawn smaller than the level's size.</summary>
    public const double SMALL_SHARE = 0.5;

    /// <summary>Free tiles at the start per kind dealt: fewer and the opening is a guess.</summary>
    public const double OPEN_PER_KIND = LevelValidator.OPEN_TILES_PER_KIND;

    /// <summary>
    /// The boosters the booster-using player brings to every level: the 4 suggests and 4 shuffles a new save holds
    /// when the two unlock on levels 3 and 4 (a test holds this to the save's own defaults). Nothing bought, watched or
    /// won is counted, so the floor holds for a player who never adds one. The 3 undos are left out.
    /// </summary>
    public static readonly BoosterStock Boosters = new(4, 4);

    /// <summary>
    /// Every candidate of a level, best first; the first has kept the booster floor on fresh deals too (see
    /// <see cref="Verify"/>). A level searches again with new seeds while none settles it.
    /// </summary>
    public static List<GeneratedLevel> Make(int n, Action<string>? trace = null, int salt = 0, (int lo, int hi)? window = null)
    {
        var all = VerifyBest(Rank(Search(n, trace, salt, window)));
        for (var again = 1; again < MAX_SEARCHES && !IsSettled(n, all[0].miss); again++)
        {
            var more = Search(n, trace, salt * 1000 + 100 * again, window);
            all = VerifyBest(Rank(all.Concat(more).ToList()));
        }
        return all;
    }

    /// <summary>Verifies the best candidates in turn until the best is a verified one; one that fares worse goes down the list.</summary>
    private static List<GeneratedLevel> VerifyBest(List<GeneratedLevel> ranked)
    {
        for (var i = 0; i < VERIFIED && !ranked[0].verified && ranked[0].miss < BELOW_FLOOR; i++)
        {
            Verify(ranked[0]);
            ranked = Rank(ranked);
        }
        return ranked;
    }

    /// <summary>
    /// Plays a candidate on deals of its own, apart from those it was picked by: among hundreds of candidates the
    /// best-looking one is often one that was lucky. Its rates and its miss are then those of the new deals, and one
    /// that falls short of the booster floor there counts as below it. False when it fell short.
    /// </summary>
    public static bool Verify(GeneratedLevel level)
    {
        if (!level.verified && level.miss < BELOW_FLOOR && level.file.level > 1)
        {
            level.verified = true;
            var rng = Rng.ForLevel(Generator.SEED ^ VERIFY_SALT, level.file.level, Hash(level.file));
            var board = BoardGeometry.From(level.file);
            if (level.file.level < Curve.FIRST_LOSABLE)
            {
                // Never lost: not one loss on many thousands of deals, without boosters.
                var sure = WinRate.Of(level.file, board, SURE_VERIFY_DEALS, rng, BoosterStock.None);
                if (sure.greedy < 1)
                {
                    level.greedy = sure.greedy;
                    level.miss += BELOW_FLOOR;
                    level.fellShort = true;
                }
                return !level.fellShort;
            }
            var deals = Curve.IsHard(level.file.level) ? HARD_VERIFY_DEALS : VERIFY_DEALS;
            var rates = WinRate.Of(level.file, board, deals, rng, Boosters);
            level.greedy = rates.greedy;
            level.boosted = rates.boosted;
            level.miss = GetMiss(level.file.level, rates.greedy, Curve.Target(level.file.level));
            if (rates.boosted < VERIFIED_FLOOR)
            {
                level.miss += BELOW_FLOOR;
                level.fellShort = true;
            }
        }
        return !level.fellShort;
    }

    /// <summary>A number from the board's tiles, so a candidate's own deals do not depend on when it is verified.</summary>
    private static int Hash(LevelFile file)
    {
        var key = LevelValidator.GetStackKey(file) + string.Join(",", file.itemKinds);
        var h = 17;
        foreach (var ch in key) h = unchecked(h * 31 + ch);
        return h & 0x7FFFFFFF;
    }

    private static List<GeneratedLevel> Search(int n, Action<string>? trace, int salt, (int lo, int hi)? window)
    {
        if (n == 1) return new List<GeneratedLevel> { Measure(Generator.BuildTutorialLevel(), Generator.GetTarget(1), "tutorial", new Rng(Generator.SEED)) };
        var goal = Curve.Target(n);
        var made = new List<(double p, GeneratedLevel level)>();
        double lo = 0, hi = 1;
        // The first round spans the whole range; later ones narrow to the two candidates either side of the goal.
        // A level goes on past the usual rounds while no candidate keeps the booster floor (a hard level also while
        // none is near its band).
        for (var round = 0; round < MAX_ROUNDS; round++)
        {
            if (round >= ROUNDS && made.Count > 0 && IsSettled(n, made.Min(m => m.level.miss))) break;
            // The hard levels pull against the boosted floor, so they look at twice as many boards.
            var candidates = Curve.IsHard(n) ? 2 * CANDIDATES : CANDIDATES;
            for (var c = 0; c < candidates; c++)
            {
                var rng = Rng.ForLevel(Generator.SEED, n, salt * 1000 + round * 100 + c);
                var p = lo + (hi - lo) * (c + rng.Value()) / candidates;
                var level = MakeCandidate(n, p, rng, window);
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
        return Rank(made.Select(m => m.level).ToList());
    }

    /// <summary>Whether a search may stop: a candidate keeps the booster floor and is near the curve (a hard one near its band).</summary>
    private static bool IsSettled(int n, double bestMiss) => bestMiss < (Curve.IsHard(n) ? HARD_SETTLED : SETTLED);

    /// <summary>Best first; stable on equal misses, so the order never depends on the threads.</summary>
    private static List<GeneratedLevel> Rank(List<GeneratedLevel> levels) =>
        levels.Select((l, i) => (l, i)).OrderBy(x => x.l.miss).ThenBy(x => x.i).Select(x => { x.l.candidates = levels.Count; return x.l; }).ToList();

    /// <summary>
    /// One candidate at difficulty <paramref name="p"/> from 0 (easy) to 1 (hard): from the fewest floors the level
    /// may have to eight, from three kinds to as many as the opening allows, and a little more than the level's size.
    /// </summary>
    private static GeneratedLevel? MakeCandidate(int n, double p, Rng rng, (int lo, int hi)? window)
    {
        var size = Generator.GetTarget(n);
        if (window is var (wLo, wHi))
        {
            size = size with { tileLo = Math.Max(size.tileLo, wLo), tileHi = Math.Min(size.tileHi, wHi) };
            // A neighbour the level must stay close to leaves no room for a big board.
            if (size.tileLo > size.tileHi) size = size with { tileLo = wLo, tileHi = wHi };
        }
        // Half the candidates are smaller boards at the same depth and kinds: fewer tiles a kind, a shorter game, and
        // so fewer moments where the bar runs full, each of which a booster can mend. That is what lets a board be
        // hard without boosters and still be won with them.
        var lean = rng.Chance(SMALL_SHARE) ? 0.45 + 0.45 * rng.Value() : 1.0;
        var tiles = Math.Max(12, (int)Math.Round(size.tiles * lean * (0.8 + 0.4 * p)));
        tiles = Math.Clamp(tiles, size.tileLo, Math.Max(size.tileLo, Math.Min(size.tileHi, 400)));
        var fewestFloors = Math.Max(size.fewestFloors, size.floors - 2);
        var floors = (int)Math.Round(fewestFloors + (size.mostFloors - fewestFloors) * p * p);
        floors = Math.Clamp(floors, size.fewestFloors, size.mostFloors);
        var target = size with { tiles = tiles, floors = floors };
        // A board must land inside its tile window; a narrow one takes more draws (drawing is cheap, playing is not).
        var draws = size.tileLo > 0 || size.tileHi < int.MaxValue ? 24 : 6;
        for (var tries = 0; tries < draws; tries++)
        {
            var drawn = Generator.DrawBoard(target, rng);
            if (drawn == null) continue;
            var layers = drawn.Value.layers;
            if (!Generator.TrimToTriples(layers) || layers.Any(l => l.Count == 0)) continue;
            var count = layers.Sum(l => l.Count);
            if (count < size.tileLo || count > size.tileHi) continue;
            var probe = Generator.ToLevelFile(n, layers, new List<int> { 1, 2, 3 }, 5f);
            var board = BoardGeometry.From(probe);
            var open = board.CountUncovered();
            // A fair opening: enough free tiles that the first takes are choices, not guesses.
            // Between the chapter's bounds, as far as the opening allows.
            var most = Math.Min(size.mostKinds, (int)Math.Floor(open / OPEN_PER_KIND + 1e-9));
            var kinds = (int)Math.Round(size.fewestKinds + (most - size.fewestKinds) * p);
            kinds = Math.Min(kinds, count / 3);
            kinds = Math.Clamp(kinds, LevelValidator.MIN_KINDS, LevelValidator.MAX_KINDS);
            if (kinds < size.fewestKinds || open < OPEN_PER_KIND * kinds) continue;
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
        var goal = Curve.Target(file.level);
        var sure = file.level < Curve.FIRST_LOSABLE;
        var rates = WinRate.Of(file, board, sure ? SURE_DEALS : DEALS, rng, Boosters);
        // One that might be picked is played on more deals before it counts.
        if (!sure && GetMiss(file.level, rates.greedy, goal) < 0.15 && rates.boosted >= Curve.BOOSTED_FLOOR - 0.08)
        {
            var more = WinRate.Of(file, board, CONFIRM_DEALS, rng, Boosters);
            const double total = DEALS + CONFIRM_DEALS;
            rates = new WinRate.Measure((rates.greedy * DEALS + more.greedy * CONFIRM_DEALS) / total,
                (rates.boosted * DEALS + more.boosted * CONFIRM_DEALS) / total, more.lossPoint);
        }
        var miss = GetMiss(file.level, rates.greedy, goal);
        if (sure && rates.greedy < 1) miss += 1;
        // Every level must win with boosters: one that does not counts only when no candidate does.
        if (rates.boosted < BOOSTED_AIM) miss += BELOW_FLOOR;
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

    /// <summary>
    /// How far a win rate without boosters lands from the curve. A hard level anywhere near its 20% is on target, and
    /// below its band the shortfall counts once more, so hard stays hard without becoming a lottery. An easy level
    /// below its floor counts the shortfall three times more: the breather after a hard level must be one.
    /// </summary>
    private static double GetMiss(int n, double greedy, double goal)
    {
        if (Curve.IsEasy(n)) return Math.Abs(greedy - goal) + 3 * Math.Max(0, EASY_AIM - greedy);
        if (!Curve.IsHard(n)) return Math.Abs(greedy - goal);
        var miss = Math.Max(0, Math.Abs(greedy - goal) - HARD_TOLERANCE);
        if (greedy < Curve.HARD_LOWEST) miss += Curve.HARD_LOWEST - greedy;
        return miss;
    }
}
