using System.Numerics;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>
/// The board as the builder lays it out: the file's records in reading order, then (level 1 only) the
/// tutorial triple, with who covers whom.
/// </summary>
public sealed class BoardGeometry
{
    public int count;
    public int floorCount;
    public int[] floor = Array.Empty<int>();
    public Vector2[] centre = Array.Empty<Vector2>();
    public bool[] tutorial = Array.Empty<bool>();

    /// <summary>Each tile's cell on its floor, as the board report names it.</summary>
    public (int x, int y)[] cell = Array.Empty<(int, int)>();

    /// <summary>Tiles on higher floors that overlap tile i.</summary>
    public int[][] above = Array.Empty<int[]>();

    /// <summary>Tiles on lower floors that tile i overlaps.</summary>
    public int[][] below = Array.Empty<int[]>();

    public static BoardGeometry From(LevelFile file)
    {
        var records = file.GetItemTileDatas();
        var floors = new List<int>();
        var centres = new List<Vector2>();
        var tut = new List<bool>();
        var cells = new List<(int, int)>();
        foreach (var r in records)
        {
            cells.Add(r.posTile);
            floors.Add(r.floorIndex);
            centres.Add(file.floors[r.floorIndex].GetCellCentre(r.posTile));
            tut.Add(false);
        }
        if (file.level == 1 && file.floors.Count > LevelFile.TUTORIAL_FLOOR)
        {
            foreach (var cell in LevelFile.TutorialCells)
            {
                cells.Add(cell);
                floors.Add(LevelFile.TUTORIAL_FLOOR);
                centres.Add(file.floors[LevelFile.TUTORIAL_FLOOR].GetCellCentre(cell));
                tut.Add(true);
            }
        }
        var g = new BoardGeometry
        {
            count = floors.Count,
            floorCount = file.floors.Count,
            floor = floors.ToArray(),
            centre = centres.ToArray(),
            tutorial = tut.ToArray(),
            cell = cells.ToArray(),
        };
        var above = Enumerable.Range(0, g.count).Select(_ => new List<int>()).ToArray();
        var below = Enumerable.Range(0, g.count).Select(_ => new List<int>()).ToArray();
        for (var i = 0; i < g.count; i++)
        {
            for (var j = 0; j < g.count; j++)
            {
                if (g.floor[j] > g.floor[i] && LevelValidator.Overlaps(g.centre[i], g.centre[j]))
                {
                    above[i].Add(j);
                    below[j].Add(i);
                }
            }
        }
        g.above = above.Select(l => l.ToArray()).ToArray();
        g.below = below.Select(l => l.ToArray()).ToArray();
        return g;
    }

    /// <summary>Longest chain of tiles each covering the next: 1 for a flat board.</summary>
    public int GetCoverDepth()
    {
        var depth = new int[count];
        var order = Enumerable.Range(0, count).OrderByDescending(i => floor[i]).ToArray();
        var best = 0;
        foreach (var i in order)
        {
            depth[i] = 1 + (above[i].Length == 0 ? 0 : above[i].Max(j => depth[j]));
            best = Math.Max(best, depth[i]);
        }
        return best;
    }

    public int CountUncovered() => above.Count(a => a.Length == 0);

    /// <summary>Cover: how many tiles lie over a tile at the start, on average over the board (0 for a flat board).</summary>
    public double GetCover() => count == 0 ? 0 : above.Average(a => a.Length);
}

/// <summary>Deals items the way the board builder does, so the fairness check plays the boards players get.</summary>
public static class Dealer
{
    public static int[] Deal(LevelFile file, BoardGeometry board, Rng rng)
    {
        var n = file.CountCells();
        var copy = file.itemKinds.ToList();
        var perm = new List<int>();
        while (copy.Count > 0)
        {
            var i = rng.Range(0, copy.Count);
            perm.Add(copy[i]);
            copy.RemoveAt(i);
        }
        var pool = new List<int>();
        for (var t = 0; t < n / 3; t++)
        {
            for (var k = 0; k < 3; k++) pool.Add(perm[t % perm.Count]);
        }
        var kinds = new int[board.count];
        for (var r = 0; r < n; r++)
        {
            var i = rng.Range(0, pool.Count);
            kinds[r] = pool[i];
            pool.RemoveAt(i);
        }
        if (board.count > n)
        {
            var tutorialKind = file.itemKinds[rng.Range(0, file.itemKinds.Count)];
            for (var r = n; r < board.count; r++) kinds[r] = tutorialKind;
        }
        return kinds;
    }
}

/// <summary>
/// Looks for an order of takes that clears a dealt board with the seven-place bar, without boosters: a
/// depth-first search that tries the most promising take first and remembers states already known to lose.
/// </summary>
public sealed class Solver
{
    public const int BAR_SIZE = 7;

    private readonly BoardGeometry board;
    private readonly int[] kind;
    private readonly int[] coverCount;
    private readonly bool[] present;
    private readonly int[] bar = new int[LevelValidator.MAX_ITEM_KIND + 1];
    private readonly ulong[] zobristTile;
    private readonly ulong[,] zobristBar;
    private readonly HashSet<ulong> losing = new();
    private readonly int budget;
    private int barTotal;
    private int runBudget;
    private Rng? noise;
    private int remaining;
    private ulong hash;

    public int nodes;
    public bool exhausted;

    /// <summary>The takes of the win found, in order (filled once a search succeeds).</summary>
    public readonly List<int> moves = new();

    public Solver(BoardGeometry board, int[] kind, int budget)
    {
        this.board = board;
        this.kind = kind;
        this.budget = budget;
        coverCount = board.above.Select(a => a.Length).ToArray();
        present = Enumerable.Repeat(true, board.count).ToArray();
        remaining = board.count;
        var rng = new Rng(0xC0FFEEUL);
        zobristTile = Enumerable.Range(0, board.count).Select(_ => rng.NextULong()).ToArray();
        zobristBar = new ulong[bar.Length, 3];
        for (var k = 0; k < bar.Length; k++)
        {
            for (var c = 0; c < 3; c++) zobristBar[k, c] = rng.NextULong();
        }
    }

    /// <summary>
    /// One straight search first, then restarts that shuffle near-equal choices: a deal the first order misses
    /// is far more often won by a different early choice than by digging deeper under the first one. States
    /// proved lost stay remembered across restarts.
    /// </summary>
    public bool Run()
    {
        var total = budget;
        var first = total / 4;
        runBudget = first;
        if (Search()) return true;
        if (!exhausted) return false;
        var restart = 0;
        while (nodes < total)
        {
            restart++;
            noise = new Rng(0xBADC0DEUL + (ulong)restart);
            runBudget = Math.Min(total, nodes + Math.Max(500, total / 24));
            exhausted = false;
            ResetBoard();
            if (Search()) return true;
            if (!exhausted) return false;
        }
        exhausted = true;
        return false;
    }

    private void ResetBoard()
    {
        moves.Clear();
        for (var i = 0; i < board.count; i++)
        {
            coverCount[i] = board.above[i].Length;
            present[i] = true;
        }
        Array.Clear(bar);
        barTotal = 0;
        remaining = board.count;
        hash = 0;
    }

    private ulong Key()
    {
        var key = hash;
        for (var k = 1; k < bar.Length; k++) key ^= zobristBar[k, bar[k]];
        return key;
    }

    private bool Search()
    {
        if (remaining == 0) return true;
        // moves doubles as the path of the search: pushed on a take, popped on its return.
        if (++nodes > runBudget)
        {
            exhausted = true;
            return false;
        }
        var key = Key();
        if (losing.Contains(key)) return false;

        Span<int> free = stackalloc int[board.count];
        var freeCount = 0;
        Span<int> freeOfKind = stackalloc int[bar.Length];
        for (var i = 0; i < board.count; i++)
        {
            if (present[i] && coverCount[i] == 0)
            {
                free[freeCount++] = i;
                freeOfKind[kind[i]]++;
            }
        }
        var candidates = new (int tile, int score)[freeCount];
        var n = 0;
        for (var c = 0; c < freeCount; c++)
        {
            var t = free[c];
            var k = kind[t];
            var inBar = bar[k];
            // A take that fills the bar without a triple loses on the spot.
            if (inBar < 2 && barTotal + 1 >= BAR_SIZE) continue;
            var others = freeOfKind[k] - 1;
            var score = inBar == 2 ? 100000
                : inBar == 1 && others >= 1 ? 50000
                : inBar == 0 && others >= 2 ? 40000
                : inBar == 1 ? 20000
                : others == 1 ? 10000 : 0;
            foreach (var b in board.below[t])
            {
                if (!present[b] || coverCount[b] != 1) continue;
                score += 400;
                if (bar[kind[b]] > 0 || freeOfKind[kind[b]] > 0) score += 300;
            }
            // Prefer high floors: they hold everything else up.
            score += board.floor[t] * 20;
            if (noise != null) score += noise.Range(0, 3000);
            candidates[n++] = (t, score);
        }
        // Completing a triple only frees room and uncovers tiles, so when one can be completed we look no further
        // than the takes that complete one.
        var completing = 0;
        for (var c = 0; c < n; c++)
        {
            if (bar[kind[candidates[c].tile]] == 2) candidates[completing++] = candidates[c];
        }
        if (completing > 0) n = completing;
        Array.Sort(candidates, 0, n, Comparer<(int tile, int score)>.Create((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : a.tile.CompareTo(b.tile)));

        for (var c = 0; c < n; c++)
        {
            var t = candidates[c].tile;
            var k = kind[t];
            var before = bar[k];
            Take(t);
            moves.Add(t);
            if (bar[k] == 3)
            {
                bar[k] = 0;
                barTotal -= 3;
            }
            if (Search()) return true;
            if (before == 2)
            {
                bar[k] = 3;
                barTotal += 3;
            }
            Return(t);
            moves.RemoveAt(moves.Count - 1);
            if (exhausted) return false;
        }
        losing.Add(key);
        return false;
    }

    private void Take(int t)
    {
        present[t] = false;
        remaining--;
        hash ^= zobristTile[t];
        foreach (var b in board.below[t]) coverCount[b]--;
        bar[kind[t]]++;
        barTotal++;
    }

    private void Return(int t)
    {
        present[t] = true;
        remaining++;
        hash ^= zobristTile[t];
        foreach (var b in board.below[t]) coverCount[b]++;
        bar[kind[t]]--;
        barTotal--;
    }
}

/// <summary>
/// Plays a list of takes by the plain rules, recomputing covers from the tile positions at every step, so a
/// win the search reports is checked by code that shares none of its bookkeeping.
/// </summary>
public static class Replay
{
    public static string? FindFault(BoardGeometry board, int[] kind, IReadOnlyList<int> moves)
    {
        var present = Enumerable.Repeat(true, board.count).ToArray();
        var bar = new List<int>();
        foreach (var t in moves)
        {
            if (!present[t]) return $"tile {t} taken twice";
            for (var j = 0; j < board.count; j++)
            {
                if (present[j] && board.floor[j] > board.floor[t] && LevelValidator.Overlaps(board.centre[j], board.centre[t]))
                    return $"tile {t} taken while tile {j} covers it";
            }
            present[t] = false;
            // Like the bar: next to the last tile of its item, and three of a kind clear.
            var last = bar.LastIndexOf(kind[t]);
            bar.Insert(last < 0 ? bar.Count : last + 1, kind[t]);
            if (bar.Count(k => k == kind[t]) == 3) bar.RemoveAll(k => k == kind[t]);
            else if (bar.Count >= Solver.BAR_SIZE) return $"the bar fills up at tile {t}";
        }
        return present.Any(p => p) ? "tiles are left on the board" : null;
    }
}
