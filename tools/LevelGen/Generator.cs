using System.Numerics;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>
/// What one level aims for before its shape is drawn; <c>easy</c> marks the level after a hard one. The chapter
/// bounds the floors and kinds, and <c>tileLo</c> to <c>tileHi</c> the tiles (its neighbour's size, a big board's least).
/// </summary>
public sealed record LevelTarget(int level, int tiles, int floors, int kinds, bool easy, bool hardBand,
    int fewestFloors = LevelValidator.MIN_FLOORS, int mostFloors = LevelValidator.MAX_FLOORS, int fewestKinds = LevelValidator.MIN_KINDS,
    int tileLo = 0, int tileHi = int.MaxValue, bool big = false, int mostKinds = LevelValidator.MAX_KINDS);

/// <summary>One generated level with the numbers the curve table reports.</summary>
public sealed class GeneratedLevel
{
    public required LevelFile file;
    public required LevelTarget target;
    public required string shapeName;
    public int tiles;
    public int depth;
    public int open;
    /// <summary>Win rates on the generator's own deals, without and with boosters.</summary>
    public double greedy;
    public double boosted;
    /// <summary>How far the candidate landed from the curve (lower is better); the pick goes by it.</summary>
    public double miss;
    public int candidates;

    /// <summary>Whether it was played with boosters on deals of its own as well (<see cref="LevelMaker.Verify"/>).</summary>
    public bool verified;
    public bool fellShort;
}

public static class Generator
{
    /// <summary>The one seed all 1000 levels grow from; change it and every board changes.</summary>
    public const ulong SEED = 0x7113_0C4A_2D5E_0001UL;

    public const int HARD_BAND_START = 800;

    /// <summary>Fewest floors and kinds in the band replayed at random, for its levels and for its easy levels.</summary>
    public const int HARD_FLOORS = 6;
    public const int HARD_BREATHER_FLOORS = 5;
    public const int HARD_KINDS = 12;
    public const int HARD_BREATHER_KINDS = 10;

    /// <summary>
    /// The size the boards grow along: tiles, floors and kinds climb with the level, and the band from 800 on,
    /// which players replay at random once they are through, stays at the top. How hard a level plays is then
    /// tuned around this by play (see <see cref="LevelMaker"/>); the level after a hard one stays a little smaller.
    /// </summary>
    public static LevelTarget GetTarget(int n)
    {
        var p = (n - 1) / 999.0;
        var easy = Curve.IsEasy(n);
        var hard = n >= HARD_BAND_START;
        var tiles = 21 + 219 * Math.Pow(p, 0.7);
        var floors = 2 + 6 * Math.Pow(p, 0.8);
        var kinds = 3 + 17 * Math.Pow(p, 0.62);
        // A gentle wave of about twelve levels keeps neighbours from feeling identical.
        var wave = Math.Sin(n * 0.52) * 0.06;
        tiles *= 1 + wave;
        if (easy)
        {
            tiles *= hard ? 0.85 : 0.75;
            floors -= 1;
        }
        var t = (int)Math.Round(tiles);
        var f = Math.Clamp((int)Math.Round(floors), LevelValidator.MIN_FLOORS, LevelValidator.MAX_FLOORS);
        var k = Math.Clamp((int)Math.Round(kinds), LevelValidator.MIN_KINDS, LevelValidator.MAX_KINDS);
        var chapter = Chapters.Of(n);
        var fewestFloors = Math.Max(Chapters.FewestFloors(chapter), GetFewestFloors(n));
        // A hard level may stack one floor deeper than its chapter's ordinary boards.
        var mostFloors = Math.Min(LevelValidator.MAX_FLOORS, Chapters.MostFloors(chapter) + (Curve.IsHard(n) ? 1 : 0));
        var fewestKinds = Math.Max(easy ? Math.Max(LevelValidator.MIN_KINDS, Chapters.FewestKinds(chapter) - 2) : Chapters.FewestKinds(chapter), GetFewestKinds(n));
        f = Math.Clamp(f, fewestFloors, mostFloors);
        k = Math.Max(k, fewestKinds);
        var big = Chapters.IsBigFinale(n);
        var (lo, hi) = big ? (Chapters.BIG_TILES, int.MaxValue) : (0, Chapters.MOST_TILES);
        // An ordinary level keeps at least half its size, so a chapter's boards (and how much of them lies covered)
        // do not sink below the chapter before; only the hard levels and the breathers may go small.
        if (!big && !Curve.IsHard(n) && !easy) lo = (int)Math.Round(tiles * Chapters.LEAST_SHARE);
        t = big ? Math.Max((int)Math.Round(t * 1.6), Chapters.BIG_TILES + 30) : Math.Min(t, Chapters.MOST_TILES);
        // More kinds than triples would leave kinds that are never dealt.
        k = Math.Min(k, Math.Max(LevelValidator.MIN_KINDS, t / 3));
        var mostKinds = Math.Min(LevelValidator.MAX_KINDS, fewestKinds + Chapters.KIND_SPREAD + (Curve.IsHard(n) ? Chapters.HARD_EXTRA_KINDS : 0));
        return new LevelTarget(n, t, f, k, easy, hard, fewestFloors, mostFloors, fewestKinds, lo, hi, big, mostKinds);
    }

    /// <summary>The fewest kinds and floors a level may have: the replayed band stays big, its easy levels a little less.</summary>
    public static int GetFewestKinds(int n) =>
        n < HARD_BAND_START ? LevelValidator.MIN_KINDS : Curve.IsEasy(n) ? HARD_BREATHER_KINDS : HARD_KINDS;

    public static int GetFewestFloors(int n) =>
        n < HARD_BAND_START ? LevelValidator.MIN_FLOORS : Curve.IsEasy(n) ? HARD_BREATHER_FLOORS : HARD_FLOORS;

    public static LevelFile BuildTutorialLevel()
    {
        // Floor 1 is shifted by a whole cell so the triple the builder adds at (0, 0), (-1, 0), (-2, 0) sits
        // in the middle of the screen, on top, with nothing over it.
        var file = new LevelFile
        {
            level = 1,
            board = new LevelBoard { scale = 1.25f, position = Vector2.Zero },
            itemKinds = new List<int> { 1, 2, 3 },
        };
        file.floors.Add(new LevelFloor
        {
            // Half a cell lower than floor 1, so the floor under the tutorial peeks out and shows what covering means.
            xMin = -1, yMin = -1, offset = new Vector2(0f, -0.6f),
            rows = new List<string> { "###", "###" },
        });
        file.floors.Add(new LevelFloor
        {
            xMin = -3, yMin = -1, offset = new Vector2(1.2f, 0f),
            rows = new List<string> { ".....", ".###." },
        });
        return file;
    }

    /// <summary>Widest base in cells, and the width a base keeps when side piles stand beside it.</summary>
    public const int MAX_BASE_W = 9;
    public const int MAX_BASE_H = 8;
    public const int PILE_BASE_W = 6;

    /// <summary>Tallest and shortest side pile; a pile takes one tile from each floor, so eight floors bound it.</summary>
    public const int MIN_PILE = 4;
    public const int MAX_PILE = LevelValidator.MAX_FLOORS;

    /// <summary>Draws one candidate board for a target; null when this try came out unusable.</summary>
    public static (List<Layer> layers, string name)? DrawBoard(LevelTarget target, Rng rng)
    {
        var piles = target.level > 24 && target.floors >= MIN_PILE && rng.Chance(0.3);
        var (baseLayer, name, w, h) = DrawBase(target, rng, piles ? PILE_BASE_W : MAX_BASE_W);
        if (baseLayer.Count < 3) return null;
        var layers = new List<Layer> { baseLayer };
        var lastShift = Shift.None;
        var bound = (baseLayer.cells.Max(c => Math.Abs(c.hx)), baseLayer.cells.Max(c => Math.Abs(c.hy)));
        for (var f = 1; f < target.floors; f++)
        {
            // The upper half of a deep stack keeps to the middle, so the depth sits under the centre and the
            // edges stay open: the opening is wide, and what is hard comes late.
            var middle = f >= target.floors / 2 && target.floors >= 5 && rng.Chance(0.35);
            var next = Stack(layers[^1], lastShift, bound, target, w, h, rng, middle, out lastShift);
            if (next.Count < 2) return null;
            layers.Add(next);
        }
        if (piles)
        {
            // A pair mirrors itself across the board; a single pile stands against the outline on one side.
            var both = rng.Chance(0.65);
            var height = rng.Range(MIN_PILE, Math.Min(MAX_PILE, layers.Count) + 1);
            var side = both || rng.Chance(0.5) ? +1 : -1;
            if (!AddPile(layers, side, height, bound.Item2, rng, mirrored: both)) return null;
            name += both ? " + two piles" : " + pile";
        }
        return (layers, name);
    }

    /// <summary>
    /// A side pile: one tile on each of the lowest <paramref name="height"/> floors, standing against the outline
    /// of the base. Its foot is the next cell out from the base's widest row, so it reads as a part of the
    /// picture; each tile above rests on the one below, set off by the floor's half-cell step, stepping out and in
    /// again so the pile stays one column. A mirrored pile is drawn on both sides at once.
    /// </summary>
    private static bool AddPile(List<Layer> layers, int side, int height, int hyBound, Rng rng, bool mirrored)
    {
        var rises = 0;
        for (var f = 1; f < height; f++) rises += layers[f].py != layers[f - 1].py ? 1 : 0;
        var floor0 = layers[0];
        // The base's rows low enough for the pile to rise, each with how far out its edge on this side reaches.
        var rows = floor0.cells.Where(c => c.hy + rises <= hyBound)
            .GroupBy(c => c.hy)
            .Select(g => (hy: g.Key, edge: g.Max(c => side * c.hx)))
            .ToList();
        if (rows.Count == 0) return false;
        var widest = rows.Max(r => r.edge);
        var row = rng.Pick(rows.Where(r => r.edge >= widest - 2).OrderBy(r => r.hy).ToList());
        var hx = row.edge + 2;
        var hy = row.hy;
        var outward = true;
        for (var f = 0; f < height; f++)
        {
            if (f > 0)
            {
                if (layers[f].px != layers[f - 1].px)
                {
                    hx += outward ? 1 : -1;
                    outward = !outward;
                }
                if (layers[f].py != layers[f - 1].py) hy++;
            }
            if (hx > 8) return false;
            layers[f].cells.Add((side * hx, hy));
            if (mirrored) layers[f].cells.Add((-side * hx, hy));
        }
        return true;
    }

    private static (Layer layer, string name, int w, int h) DrawBase(LevelTarget target, Rng rng, int maxW)
    {
        // Roughly how many tiles the lowest floor should hold so the stack above reaches the target.
        var share = target.floors switch { 2 => 0.58, 3 => 0.44, 4 => 0.36, 5 => 0.31, 6 => 0.27, 7 => 0.245, _ => 0.225 };
        // Jitter the aim so the candidates try several sizes; the closest total wins later.
        var wanted = target.tiles * share * (0.85 + 0.6 * rng.Value());
        // A base that would need the whole play area is drawn as two or three clusters instead, now and then.
        if (maxW == MAX_BASE_W && target.level > 30 && wanted > 44 && rng.Chance(0.4)) return DrawClusters(rng);
        // The glyphs are drawn at full size, so they come only when the base should be about that big.
        if (target.level > 5 && maxW == MAX_BASE_W && wanted >= 24 && rng.Chance(0.6))
        {
            var glyph = Enumerable.Range(0, 6).Select(_ => rng.Pick(Shapes.Glyphs))
                .OrderBy(g => Math.Abs(g.rows.Sum(r => r.Count(ch => ch == '#')) - wanted)).First();
            return (Shapes.FromRows(glyph.rows), glyph.name, glyph.rows[0].Length, glyph.rows.Length);
        }
        var shape = rng.Pick(Shapes.All);
        var best = (layer: (Layer?)null, w: 0, h: 0, miss: double.MaxValue);
        for (var w = Math.Max(3, shape.minW); w <= maxW; w++)
        {
            for (var h = Math.Max(3, shape.minH); h <= MAX_BASE_H; h++)
            {
                // Keep boards a little wider than tall or close to square: they read best in the play area;
                // beside side piles the base may stand taller.
                if ((h > w + 1 && maxW == MAX_BASE_W) || w > h + 3) continue;
                var layer = Shapes.Draw(shape, w, h);
                var miss = Math.Abs(layer.Count - wanted) + rng.Value() * 2.5;
                if (miss < best.miss) best = (layer, w, h, miss);
            }
        }
        return (best.layer ?? new Layer(0, 0), shape.name, best.w, best.h);
    }

    /// <summary>
    /// Two clusters side by side, or three (two above, one below), on the full play area. The same shape twice,
    /// mirrored, gives a symmetric board; two different shapes a lopsided one.
    /// </summary>
    private static (Layer layer, string name, int w, int h) DrawClusters(Rng rng)
    {
        var grid = new char[MAX_BASE_H, MAX_BASE_W];
        for (var r = 0; r < MAX_BASE_H; r++)
            for (var c = 0; c < MAX_BASE_W; c++) grid[r, c] = '.';
        var small = Shapes.All.Where(s => s.minW <= 4 && s.minH <= 4).ToList();
        var left = rng.Pick(small);
        var right = rng.Chance(0.5) ? left : rng.Pick(small);
        string name;
        if (rng.Chance(0.5))
        {
            var h = rng.Range(5, MAX_BASE_H + 1);
            var top = (MAX_BASE_H - h) / 2;
            Blit(grid, Shapes.DrawRows(left, 4, h), top, 0);
            Blit(grid, Shapes.DrawRows(right, 4, h), top, 5);
            name = left == right ? $"two {left.name}s" : $"{left.name} and {right.name}";
        }
        else
        {
            var below = rng.Pick(small);
            Blit(grid, Shapes.DrawRows(left, 4, 4), 0, 0);
            Blit(grid, Shapes.DrawRows(right, 4, 4), 0, 5);
            Blit(grid, Shapes.DrawRows(below, 5, 3), 5, 2);
            name = $"three clusters ({left.name}, {right.name}, {below.name})";
        }
        var rows = Enumerable.Range(0, MAX_BASE_H)
            .Select(r => new string(Enumerable.Range(0, MAX_BASE_W).Select(c => grid[r, c]).ToArray())).ToArray();
        return (Shapes.FromRows(rows), name, MAX_BASE_W, MAX_BASE_H);
    }

    private static void Blit(char[,] grid, string[] rows, int top, int left)
    {
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') grid[top + r, left + c] = '#';
    }

    private enum Shift { None, X, Y, XY }

    private enum Filter { All, Interior, Outline, Checker, Shape }

    /// <summary>
    /// The next floor up. Every tile it places rests fully on the floor below (on one tile, or on two or four
    /// when it sits half a cell off), so nothing floats and a half offset covers up to four tiles.
    /// </summary>
    private static Layer Stack(Layer below, Shift lastShift, (int hx, int hy) bound, LevelTarget target, int w, int h, Rng rng, bool middle, out Shift used)
    {
        var deep = target.level / 1000.0;
        for (var tries = 0; tries < 10; tries++)
        {
            var shift = PickShift(rng, deep, lastShift);
            var filter = middle ? Filter.Interior : PickFilter(rng, deep, shift);
            // Most floors rest squarely; some lean out over an edge, which keeps deep stacks from dwindling.
            var minSupport = shift == Shift.XY ? (rng.Chance(0.45) ? 4 : rng.Chance(0.6) ? 3 : 2)
                : shift == Shift.None ? 1 : rng.Chance(0.7) ? 2 : 1;
            var next = Erode(below, shift, minSupport, bound);
            if (filter != Filter.All) next = ApplyFilter(next, filter, w, h, rng);
            if (next.Count < Math.Max(2, below.Count / 4)) continue;
            // A straight floor that hides nearly all of the one below only looks like a thicker floor.
            if (shift == Shift.None && next.Count > below.Count * 0.7) continue;
            used = shift;
            return next;
        }
        // Deep stacks run out of room under a pyramid; a one-axis step loses only a row or a column.
        used = lastShift == Shift.X ? Shift.Y : Shift.X;
        return Erode(below, used, 1, bound);
    }

    private static Shift PickShift(Rng rng, double deep, Shift lastShift)
    {
        // Half a cell diagonally is the classic pyramid and reads best; straight stacks hide whole tiles and
        // come more often later. One axis twice in a row slides the floors into a staircase, so never that.
        var none = 0.1 + 0.2 * deep;
        var r = rng.Value();
        if (r < none) return Shift.None;
        r = rng.Value();
        var shift = r < 0.62 ? Shift.XY : r < 0.84 ? Shift.Y : Shift.X;
        if (shift == lastShift && shift != Shift.XY) shift = Shift.XY;
        return shift;
    }

    private static Filter PickFilter(Rng rng, double deep, Shift shift)
    {
        var r = rng.Value();
        if (shift == Shift.None)
        {
            // A straight copy of the whole floor would hide it completely; thin it out.
            return r < 0.4 ? Filter.Interior : r < 0.65 ? Filter.Outline : r < 0.85 ? Filter.Checker : Filter.Shape;
        }
        return r < 0.72 - 0.15 * deep ? Filter.All : r < 0.82 ? Filter.Shape : r < 0.92 ? Filter.Outline : Filter.Interior;
    }

    /// <summary>
    /// Places the next floor's tiles where at least <paramref name="minSupport"/> of the tiles they would sit on
    /// exist, and never outside the lowest floor's bounds, so the board keeps its footprint.
    /// </summary>
    private static Layer Erode(Layer below, Shift shift, int minSupport, (int hx, int hy) bound)
    {
        var (dx, dy) = shift switch { Shift.X => (1, 0), Shift.Y => (0, 1), Shift.XY => (1, 1), _ => (0, 0) };
        var next = new Layer(below.px ^ dx, below.py ^ dy);
        var candidates = new HashSet<(int, int)>();
        foreach (var (hx, hy) in below.cells)
        {
            candidates.Add((hx + dx, hy + dy));
            candidates.Add((hx - dx, hy - dy));
            candidates.Add((hx + dx, hy - dy));
            candidates.Add((hx - dx, hy + dy));
        }
        var supports = new HashSet<(int, int)>();
        foreach (var (hx, hy) in candidates)
        {
            if (Math.Abs(hx) > bound.hx || Math.Abs(hy) > bound.hy) continue;
            supports.Clear();
            supports.Add((hx - dx, hy - dy));
            supports.Add((hx + dx, hy - dy));
            supports.Add((hx - dx, hy + dy));
            supports.Add((hx + dx, hy + dy));
            var held = supports.Count(below.cells.Contains);
            if (held >= Math.Min(minSupport, supports.Count)) next.cells.Add((hx, hy));
        }
        return next;
    }

    private static Layer ApplyFilter(Layer layer, Filter filter, int w, int h, Rng rng)
    {
        var result = new Layer(layer.px, layer.py);
        switch (filter)
        {
            case Filter.Interior:
                foreach (var (hx, hy) in layer.cells)
                {
                    if (layer.cells.Contains((hx + 2, hy)) && layer.cells.Contains((hx - 2, hy))
                        && layer.cells.Contains((hx, hy + 2)) && layer.cells.Contains((hx, hy - 2)))
                        result.cells.Add((hx, hy));
                }
                break;
            case Filter.Outline:
                foreach (var (hx, hy) in layer.cells)
                {
                    if (!(layer.cells.Contains((hx + 2, hy)) && layer.cells.Contains((hx - 2, hy))
                        && layer.cells.Contains((hx, hy + 2)) && layer.cells.Contains((hx, hy - 2))))
                        result.cells.Add((hx, hy));
                }
                break;
            case Filter.Checker:
                // Measured from the mirror line, so the pattern is the same on both sides.
                foreach (var (hx, hy) in layer.cells)
                {
                    if ((((Math.Abs(hx) + layer.px) / 2) + ((hy + 16) / 2)) % 2 == 0) result.cells.Add((hx, hy));
                }
                break;
            case Filter.Shape:
                var shape = rng.Pick(Shapes.All);
                var mask = Shapes.MaskOver(shape, layer, Math.Max(3, w - 1), Math.Max(3, h - 1));
                foreach (var cell in layer.cells)
                {
                    if (mask.Contains(cell)) result.cells.Add(cell);
                }
                break;
            default:
                result.cells.UnionWith(layer.cells);
                break;
        }
        return result;
    }

    /// <summary>
    /// Brings the count to a multiple of 3 by taking tiles off the top floor, where nothing rests on them:
    /// on a symmetric board a pair of mirror tiles takes 2 and a tile on the mirror line 1, so it stays
    /// symmetric; a lopsided board loses single tiles from its outer edge.
    /// </summary>
    public static bool TrimToTriples(List<Layer> layers)
    {
        var total = layers.Sum(l => l.Count);
        var top = layers[^1];
        var symmetric = layers.All(l => l.IsMirrorSymmetric());
        var guard = 0;
        while (total % 3 != 0 && guard++ < 8)
        {
            if (!symmetric)
            {
                if (top.Count == 0) return false;
                top.cells.Remove(top.cells.OrderByDescending(c => Math.Abs(c.hx) + Math.Abs(c.hy)).ThenByDescending(c => c.hx).ThenByDescending(c => c.hy).First());
                total -= 1;
                continue;
            }
            var needOne = total % 3 == 1;
            var axis = top.cells.Where(c => c.hx == 0).OrderByDescending(c => Math.Abs(c.hy)).ThenByDescending(c => c.hy).ToList();
            if (needOne && axis.Count > 0)
            {
                top.cells.Remove(axis[0]);
                total -= 1;
                continue;
            }
            var pair = top.cells.Where(c => c.hx > 0).OrderByDescending(c => c.hx + Math.Abs(c.hy)).ThenByDescending(c => c.hy).FirstOrDefault();
            if (pair == default)
            {
                if (axis.Count == 0) return false;
                top.cells.Remove(axis[0]);
                total -= 1;
                continue;
            }
            top.cells.Remove(pair);
            top.cells.Remove((-pair.hx, pair.hy));
            total -= 2;
        }
        return total % 3 == 0 && top.Count > 0;
    }

    /// <summary>Turns lattice layers into the file's floor grids; the half-cell part of each floor goes into its offset.</summary>
    public static LevelFile ToLevelFile(int n, List<Layer> layers, IReadOnlyList<int> kinds, float timeA)
    {
        var file = new LevelFile { level = n, itemKinds = kinds.ToList() };
        file.config.timeA = timeA;
        foreach (var layer in layers)
        {
            var xs = layer.cells.Select(c => (c.hx - layer.px) / 2).ToList();
            var ys = layer.cells.Select(c => (c.hy - layer.py) / 2).ToList();
            int xMin = xs.Min(), xMax = xs.Max(), yMin = ys.Min(), yMax = ys.Max();
            var rows = new List<string>();
            for (var y = yMax; y >= yMin; y--)
            {
                var chars = new char[xMax - xMin + 1];
                for (var x = xMin; x <= xMax; x++)
                    chars[x - xMin] = layer.cells.Contains((2 * x + layer.px, 2 * y + layer.py)) ? LevelFile.MARKER : LevelFile.EMPTY;
                rows.Add(new string(chars));
            }
            file.floors.Add(new LevelFloor
            {
                xMin = xMin,
                yMin = yMin,
                rows = rows,
                offset = new Vector2(0.6f * layer.px, 0.6f * layer.py),
            });
        }
        var (width, height) = LevelValidator.GetSpan(file);
        // Small boards get bigger tiles; nothing is ever drawn smaller than scale 1.
        var scale = Math.Min(1.25, Math.Min(LevelValidator.MAX_SPAN_X / Math.Max(width, 0.01), LevelValidator.MAX_SPAN_Y / Math.Max(height, 0.01)));
        file.board.scale = (float)(Math.Floor(scale * 20 + 1e-6) / 20);
        // The play area is centred on the board node: a lopsided board (a pile on one side) moves over by half its lean.
        var across = LevelValidator.GetTileCentres(file).Select(c => c.X).ToList();
        var lean = (across.Min() + across.Max()) / 2 * file.board.scale;
        file.board.position = new Vector2(MathF.Round(-lean * 100) / 100 + 0f, 0f);
        return file;
    }

    /// <summary>The kinds a level deals: a random pick of the twenty, in ascending order.</summary>
    public static List<int> PickKinds(int count, Rng rng)
    {
        var pool = Enumerable.Range(LevelValidator.MIN_ITEM_KIND, LevelValidator.MAX_ITEM_KIND).ToList();
        var picked = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var j = rng.Range(0, pool.Count);
            picked.Add(pool[j]);
            pool.RemoveAt(j);
        }
        picked.Sort();
        return picked;
    }
}
