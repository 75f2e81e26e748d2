namespace TileOrchard.LevelGen;

/// <summary>How one simulated game ended.</summary>
public readonly record struct SimResult(bool won, int taken, int suggestsUsed, int shufflesUsed);

/// <summary>Boosters the booster-using player may spend in one game.</summary>
public readonly record struct BoosterStock(int suggests, int shuffles)
{
    public static readonly BoosterStock None = new(0, 0);

    /// <summary>What we assume a player brings to a level: one suggest and one shuffle.</summary>
    public static readonly BoosterStock Standard = new(1, 1);
}

/// <summary>
/// Plays one dealt board by the game's rules as fast as we can: covers come from the real tile geometry
/// (<see cref="BoardGeometry"/>), a take goes into the seven-place bar, three of a kind clear, and a bar of
/// seven without a triple loses. The player is the greedy reference player of tools/bot/play_level.py,
/// rank for rank: a tile that finishes a triple, else one that makes a pair, else the item with the most
/// free tiles, the highest floor first, and near a full bar only what is safe. The booster-using player
/// plays the same but, when its best take would leave the bar one short of full, first spends a suggest
/// (the game's own hint search) and then a shuffle.
/// One instance plays many games of one board; it is not thread-safe.
/// </summary>
public sealed class Simulator
{
    public const int BAR_SIZE = Solver.BAR_SIZE;

    private readonly BoardGeometry board;
    private readonly int n;
    private readonly int[] kind;
    private readonly int[] cover;
    private readonly bool[] present;
    private readonly int[] free;
    private readonly int[] freeAt;
    private int freeCount;
    private readonly int[] onTop = new int[KIND_SLOTS];
    private readonly int[] inBar = new int[KIND_SLOTS];
    // Bar items left to right, grouped like the game groups them.
    private readonly int[] bar = new int[BAR_SIZE + 1];
    private int barCount;
    private int remaining;
    private bool lost;
    private readonly int[] tieBreak;
    private readonly int[] suggestOrder;

    /// <summary>Item values run 1 to 20; anything above (the special tile's type) shares the last slot.</summary>
    private const int KIND_SLOTS = 64;

    /// <summary>The takes of the last game, in order (board indices).</summary>
    public readonly List<int> moves = new();

    public Simulator(BoardGeometry board)
    {
        this.board = board;
        n = board.count;
        kind = new int[n];
        cover = new int[n];
        present = new bool[n];
        free = new int[n];
        freeAt = new int[n];
        // The bot's last keys: highest floor, then lowest row, then rightmost column. Cells of one floor
        // are distinct, so this orders every tile of a board.
        var order = Enumerable.Range(0, n)
            .OrderBy(i => board.floor[i]).ThenBy(i => -board.cell[i].y).ThenBy(i => board.cell[i].x).ToArray();
        tieBreak = new int[n];
        for (var r = 0; r < n; r++) tieBreak[order[r]] = r;
        // The hint search walks the board from the top floor down, each floor from its last tile back.
        suggestOrder = Enumerable.Range(0, n).OrderByDescending(i => board.floor[i]).ThenByDescending(i => i).ToArray();
    }

    /// <summary>Plays one deal (<paramref name="dealt"/>[i] is tile i's item) to its end.</summary>
    public SimResult Play(IReadOnlyList<int> dealt, BoosterStock boosters = default, Rng? shuffleRng = null)
    {
        Reset(dealt);
        int suggests = boosters.suggests, shuffles = boosters.shuffles, usedSuggest = 0, usedShuffle = 0;
        while (remaining > 0 && !lost)
        {
            var t = Choose();
            if (t < 0) break;
            if (WouldLeaveOneShort(t))
            {
                if (suggests > 0 && Suggest())
                {
                    suggests--;
                    usedSuggest++;
                    continue;
                }
                if (shuffles > 0)
                {
                    shuffles--;
                    usedShuffle++;
                    Shuffle(shuffleRng ?? new Rng(0x5EED));
                    continue;
                }
            }
            Take(t);
        }
        return new SimResult(remaining == 0 && !lost, n - remaining, usedSuggest, usedShuffle);
    }

    private void Reset(IReadOnlyList<int> dealt)
    {
        moves.Clear();
        Array.Clear(onTop);
        Array.Clear(inBar);
        barCount = 0;
        lost = false;
        remaining = n;
        freeCount = 0;
        for (var i = 0; i < n; i++)
        {
            // The special tile's type (999) is one more kind: it takes the last slot.
            kind[i] = dealt[i] < KIND_SLOTS ? dealt[i] : KIND_SLOTS - 1;
            present[i] = true;
            cover[i] = board.above[i].Length;
            freeAt[i] = -1;
            if (cover[i] == 0) AddFree(i);
        }
    }

    private void AddFree(int i)
    {
        freeAt[i] = freeCount;
        free[freeCount++] = i;
        onTop[kind[i]]++;
    }

    private void RemoveFree(int i)
    {
        var at = freeAt[i];
        if (at < 0) return;
        var last = free[--freeCount];
        free[at] = last;
        freeAt[last] = at;
        freeAt[i] = -1;
        onTop[kind[i]]--;
    }

    /// <summary>The bot's choice: the free tile with the greatest rank, -1 when none is free.</summary>
    private int Choose()
    {
        var room = BAR_SIZE - barCount;
        var best = -1;
        long bestKey = long.MinValue;
        for (var c = 0; c < freeCount; c++)
        {
            var t = free[c];
            var k = kind[t];
            var have = inBar[k];
            var top = onTop[k];
            var reachable = have + top >= 3 ? 1 : 0;
            // With the bar nearly full only a tile that finishes a triple is safe.
            var safety = room <= 2 && have < 2 && !(room == 2 && have == 1 && top >= 2) ? 0 : 1;
            var key = ((((long)safety * 4 + have) * 2 + reachable) * 4096 + top) * 65536 + tieBreak[t];
            if (key > bestKey)
            {
                bestKey = key;
                best = t;
            }
        }
        return best;
    }

    private bool WouldLeaveOneShort(int t) => inBar[kind[t]] < 2 && barCount + 1 == BAR_SIZE - 1;

    /// <summary>Moves a tile from the board into the bar, covered or not (the suggest may take covered ones).</summary>
    private void Take(int t)
    {
        moves.Add(t);
        RemoveFree(t);
        present[t] = false;
        remaining--;
        foreach (var b in board.below[t])
        {
            if (--cover[b] == 0 && present[b]) AddFree(b);
        }
        var k = kind[t];
        // Like the bar: next to the last tile of its item, else at the end.
        var at = barCount;
        for (var i = barCount - 1; i >= 0; i--)
        {
            if (bar[i] == k)
            {
                at = i + 1;
                break;
            }
        }
        for (var i = barCount; i > at; i--) bar[i] = bar[i - 1];
        bar[at] = k;
        barCount++;
        if (++inBar[k] == 3)
        {
            var w = 0;
            for (var i = 0; i < barCount; i++)
            {
                if (bar[i] != k) bar[w++] = bar[i];
            }
            barCount = w;
            inBar[k] = 0;
        }
        else if (barCount >= BAR_SIZE) lost = true;
    }

    /// <summary>
    /// The game's hint search (GameLevelManager.AI_Suggest) on this state, its takes made at once; false
    /// when it finds nothing, and then no suggest is spent.
    /// </summary>
    private bool Suggest()
    {
        Span<int> found = stackalloc int[3];
        var count = FindSuggest(found);
        for (var i = 0; i < count && !lost; i++)
        {
            if (present[found[i]]) Take(found[i]);
        }
        return count > 0;
    }

    private int FindSuggest(Span<int> found)
    {
        var nBar = barCount;
        // Finish a pair or a single already in the bar, walking the bar's groups left to right.
        Span<int> seen = stackalloc int[BAR_SIZE];
        var seenCount = 0;
        for (var p = 0; p < barCount; p++)
        {
            var k = bar[p];
            if (seen[..seenCount].Contains(k)) break;
            seen[seenCount++] = k;
            var c = inBar[k];
            if (c == 2 && nBar <= 6 && NthOfKind(k, 0, true) is var a && a >= 0)
            {
                found[0] = a;
                return 1;
            }
            if (c == 1 && nBar <= 5)
            {
                var f0 = NthOfKind(k, 0, true);
                var f1 = NthOfKind(k, 1, true);
                if (f1 >= 0)
                {
                    found[0] = f0;
                    found[1] = f1;
                    return 2;
                }
            }
        }
        if (nBar < 5) return FirstTriple(found, true) ? 3 : FirstTriple(found, false) ? 3 : 0;
        if (nBar > 5)
        {
            seenCount = 0;
            for (var p = 0; p < barCount; p++)
            {
                var k = bar[p];
                if (seen[..seenCount].Contains(k)) return 0;
                seen[seenCount++] = k;
                if (inBar[k] != 2) continue;
                var last = LastOfKind(k, 0);
                if (last >= 0)
                {
                    found[0] = last;
                    return 1;
                }
            }
            return 0;
        }
        // Five places: two more of the leftmost item that still has two on the board.
        for (var p = 0; p < barCount; p++)
        {
            var k = bar[p];
            var l0 = LastOfKind(k, 0);
            var l1 = LastOfKind(k, 1);
            if (l1 < 0) continue;
            found[0] = l0;
            found[1] = l1;
            return 2;
        }
        return 0;
    }

    /// <summary>The index-th tile of an item in the hint search's walk (free ones only if asked), -1 if none.</summary>
    private int NthOfKind(int k, int index, bool freeOnly)
    {
        foreach (var t in suggestOrder)
        {
            if (!present[t] || kind[t] != k || (freeOnly && cover[t] > 0)) continue;
            if (index-- == 0) return t;
        }
        return -1;
    }

    private int LastOfKind(int k, int fromEnd)
    {
        for (var i = suggestOrder.Length - 1; i >= 0; i--)
        {
            var t = suggestOrder[i];
            if (!present[t] || kind[t] != k) continue;
            if (fromEnd-- == 0) return t;
        }
        return -1;
    }

    /// <summary>Three of the first item (in the walk's order of first sight) that has three, free ones only if asked.</summary>
    private bool FirstTriple(Span<int> found, bool freeOnly)
    {
        Span<int> seenCount = stackalloc int[KIND_SLOTS];
        Span<int> firstSeen = stackalloc int[KIND_SLOTS];
        var order = new List<int>(24);
        foreach (var t in suggestOrder)
        {
            if (!present[t] || (freeOnly && cover[t] > 0)) continue;
            var k = kind[t];
            if (seenCount[k]++ == 0)
            {
                firstSeen[k] = order.Count;
                order.Add(k);
            }
        }
        foreach (var k in order)
        {
            if (seenCount[k] < 3) continue;
            for (var i = 0; i < 3; i++) found[i] = NthOfKind(k, i, freeOnly);
            return true;
        }
        return false;
    }

    /// <summary>Deals the items of every tile left on the board anew over the same tiles; the bar stays.</summary>
    private void Shuffle(Rng rng)
    {
        var left = new List<int>(remaining);
        for (var i = 0; i < n; i++)
        {
            if (present[i]) left.Add(i);
        }
        var items = left.Select(i => kind[i]).ToList();
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = rng.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        for (var c = 0; c < freeCount; c++) onTop[kind[free[c]]]--;
        for (var i = 0; i < left.Count; i++) kind[left[i]] = items[i];
        for (var c = 0; c < freeCount; c++) onTop[kind[free[c]]]++;
    }
}

/// <summary>Win rates of a level measured by the simulator on random deals the way the game deals them.</summary>
public static class WinRate
{
    public readonly record struct Measure(double greedy, double boosted, double lossPoint);

    /// <summary>
    /// Plays <paramref name="deals"/> deals with and without boosters; <c>lossPoint</c> is the median share
    /// of the board taken when a boosterless game was lost (1 when none was).
    /// </summary>
    public static Measure Of(Game.Play.LevelFile file, BoardGeometry board, int deals, Rng rng, BoosterStock boosters)
    {
        var sim = new Simulator(board);
        int won = 0, boostedWon = 0;
        var losses = new List<double>();
        for (var d = 0; d < deals; d++)
        {
            var dealt = Dealer.Deal(file, board, rng);
            var plain = sim.Play(dealt);
            if (plain.won)
            {
                won++;
                boostedWon++;
                continue;
            }
            losses.Add(plain.taken / (double)board.count);
            if (sim.Play(dealt, boosters, rng).won) boostedWon++;
        }
        losses.Sort();
        return new Measure(won / (double)deals, boostedWon / (double)deals, losses.Count == 0 ? 1 : losses[losses.Count / 2]);
    }
}

/// <summary>Reads the deal of the automation's <c>board</c> answer onto a board's tile indices.</summary>
public static class ReportedDeal
{
    public static int[] Read(BoardGeometry board, System.Text.Json.Nodes.JsonArray tiles) =>
        Read(board, tiles.Select(t => (t!["floor"]!.GetValue<int>(), t["x"]!.GetValue<int>(), t["y"]!.GetValue<int>(), t["item"]!.GetValue<int>())));

    /// <summary>The same from (floor, x, y, item) of every tile on the board.</summary>
    public static int[] Read(BoardGeometry board, IEnumerable<(int floor, int x, int y, int item)> tiles)
    {
        var index = new Dictionary<(int floor, int x, int y), int>();
        for (var i = 0; i < board.count; i++) index[(board.floor[i], board.cell[i].x, board.cell[i].y)] = i;
        var dealt = new int[board.count];
        Array.Fill(dealt, -1);
        foreach (var (floor, x, y, item) in tiles)
        {
            if (!index.TryGetValue((floor, x, y), out var i))
                throw new InvalidOperationException($"the report names a tile at floor {floor} ({x}, {y}) that the level file does not have");
            dealt[i] = item;
        }
        var missing = Array.IndexOf(dealt, -1);
        if (missing >= 0)
            throw new InvalidOperationException($"the report leaves out the tile at floor {board.floor[missing]} {board.cell[missing]}");
        return dealt;
    }
}
