/*
 * Tile silhouettes for one floor are kept here in two forms, outline functions and hand-drawn text
 * rows, and both are turned into sets of cells on the half-cell lattice. Draw samples an outline
 * at cell centres and FromRows reads text; each returns a new Layer centred on 0. DrawRows turns a
 * drawn outline back into text, while MaskOver shifts one onto the parity of an existing layer and
 * returns bare cells. FromRows, DrawRows and Draw all use the mapping hx = 2c - (w - 1), hy = (h -
 * 1) - 2r, so a change to it must be made in all three.
 */
namespace TileOrchard.LevelGen;

/// <summary>
/// One floor's tiles on the half-cell lattice: a tile at (hx, hy) sits at 0.6·(hx, hy) board units, and all
/// tiles of a floor share the parity of hx and of hy. Keeping every floor centred on x = 0 this way is what
/// lets a half-cell offset and a mirror-symmetric silhouette live together.
/// </summary>
public sealed class Layer
{
    /// <summary>
    /// Parity of every hx in the layer: 0 when they are even, 1 when odd. An odd number of columns
    /// puts one on x = 0 and gives 0; an even number straddles the axis and gives 1.
    /// </summary>
    public int px;
    public int py;
    /// <summary>
    /// Nothing here checks a cell against px and py, so whoever adds one must keep the parity.
    /// Neighbours in a row or column are 2 apart, not 1, since a step of 1 is half a cell.
    /// </summary>
    public HashSet<(int hx, int hy)> cells = new();

    public Layer(int px, int py)
    {
        this.px = px;
        this.py = py;
    }

    public int Count => cells.Count;

    /// <summary>
    /// The cells are value tuples copied into a new set, so adding or removing cells in the copy
    /// leaves this layer as it was.
    /// </summary>
    public Layer Clone()
    {
        var copy = new Layer(px, py);
        copy.cells.UnionWith(cells);
        return copy;
    }

    /// <summary>
    /// Looks for each cell's partner across x = 0; a cell with hx = 0 is its own partner. Only left
    /// and right are compared, never top and bottom, and an empty layer counts as symmetric.
    /// </summary>
    public bool IsMirrorSymmetric() => cells.All(c => cells.Contains((-c.hx, c.hy)));
}

/// <summary>A silhouette that can be drawn at any grid size, from its outline in (-1..1, -1..1).</summary>
public sealed record Shape(string name, Func<double, double, bool> inside, int minW, int minH);

/// <summary>
/// An outline must give the same answer for u and -u, or Draw loses its mirror symmetry. The minW
/// and minH of a shape are only carried along: the drawing methods here do not check them, so the
/// caller has to respect them.
/// </summary>
public static class Shapes
{
    // u runs left to right, v bottom to top, both from -1 to 1 across the grid; every shape is even in u.
    public static readonly IReadOnlyList<Shape> All = new Shape[]
    {
        new("diamond", (u, v) => Math.Abs(u) + Math.Abs(v) <= 1.08, 3, 3),
        new("disc", (u, v) => u * u + v * v <= 1.1, 4, 4),
        new("ring", (u, v) => u * u + v * v <= 1.1 && u * u + v * v >= 0.3, 6, 6),
        new("heart", Heart, 5, 5),
        new("pyramid", (u, v) => Math.Abs(u) <= (1 - v) / 2 + 0.2, 5, 3),
        new("hourglass", (u, v) => Math.Abs(u) <= Math.Abs(v) + 0.25, 5, 5),
        new("bowtie", (u, v) => Math.Abs(v) <= Math.Abs(u) + 0.25, 5, 4),
        new("cross", (u, v) => Math.Abs(u) < 0.4 || Math.Abs(v) < 0.4, 5, 5),
        new("arrow", (u, v) => v > -0.05 ? Math.Abs(u) <= 1.05 - v : Math.Abs(u) < 0.45, 5, 5),
        new("flower", Flower, 6, 6),
        new("mushroom", (u, v) => v > -0.1 ? u * u / 1.1 + (v + 0.1) * (v + 0.1) / 1.25 <= 1 : Math.Abs(u) < 0.38, 5, 5),
        new("frame", (u, v) => Math.Abs(u) > 0.5 || Math.Abs(v) > 0.5, 6, 6),
        new("vase", (u, v) => Math.Abs(u) <= 0.45 + 0.5 * Math.Cos(v * 2.6) * 0.9 + 0.1, 5, 6),
        new("crown", Crown, 7, 5),
        new("tree", (u, v) => v < -0.55 ? Math.Abs(u) < 0.3 : Math.Abs(u) <= (1 - v) * 0.62 - (v < 0.2 && v > -0.1 ? 0.25 : 0), 5, 6),
    };

    // Letters and glyphs look best drawn by hand; the first twelve are symmetric about their middle column.
    public static readonly IReadOnlyList<(string name, string[] rows)> Glyphs = new (string, string[])[]
    {
        ("H", new[] { "##...##", "##...##", "##...##", "#######", "#######", "##...##", "##...##", "##...##" }),
        ("T", new[] { "#########", "#########", "...###...", "...###...", "...###...", "...###...", "...###...", "..#####.." }),
        ("U", new[] { "##...##", "##...##", "##...##", "##...##", "##...##", "###.###", ".#####.", "..###.." }),
        ("X", new[] { "##....##", "###..###", ".######.", "..####..", "..####..", ".######.", "###..###", "##....##" }),
        ("A", new[] { "...###...", "..#####..", ".###.###.", ".##...##.", ".#######.", "#########", "###...###", "##.....##" }),
        ("M", new[] { "##.....##", "###...###", "####.####", "#########", "##.###.##", "##..#..##", "##.....##", "##.....##" }),
        ("Y", new[] { "##.....##", "###...###", ".###.###.", "..#####..", "...###...", "...###...", "...###...", "...###..." }),
        ("V", new[] { "##.....##", "##.....##", "###...###", ".##...##.", ".###.###.", "..##.##..", "..#####..", "...###..." }),
        ("W", new[] { "##.....##", "##.....##", "##..#..##", "##.###.##", "#########", "####.####", ".##...##.", ".#.....#." }),
        ("smile", new[] { "..#####..", ".#######.", "##.###.##", "#########", "#########", "##.###.##", ".##...##.", "..#####.." }),
        ("house", new[] { "....#....", "...###...", "..#####..", ".#######.", "#########", ".###.###.", ".##...##.", ".##...##." }),
        ("cat", new[] { "#.......#", "##.....##", "#########", "##.###.##", "#########", "###.#.###", ".#######.", "..#####.." }),
        // Thirty more, drawn at full size. Letters and side-on animals are not symmetric: they read as drawn.
        ("B", new[] { "#######..", "########.", "##....###", "#######..", "#######..", "##....###", "########.", "#######.." }),
        ("C", new[] { "..######.", ".########", "###....##", "##.......", "##.......", "###....##", ".########", "..######." }),
        ("D", new[] { "######...", "#######..", "##...###.", "##....##.", "##....##.", "##...###.", "#######..", "######..." }),
        ("E", new[] { "########", "########", "##......", "######..", "######..", "##......", "########", "########" }),
        ("F", new[] { "########", "########", "##......", "######..", "######..", "##......", "##......", "##......" }),
        ("G", new[] { "..######.", ".########", "###......", "##..#####", "##..#####", "###....##", ".########", "..######." }),
        ("J", new[] { "....#####", "....#####", "......##.", "......##.", "......##.", "##....##.", "########.", ".######.." }),
        ("K", new[] { "##....###", "##...###.", "##..###..", "#####....", "#####....", "##..###..", "##...###.", "##....###" }),
        ("L", new[] { "##......", "##......", "##......", "##......", "##......", "##......", "########", "########" }),
        ("N", new[] { "##....##", "###...##", "####..##", "##.#####", "##..####", "##...###", "##....##", "##....##" }),
        ("P", new[] { "#######..", "########.", "##....###", "##....###", "########.", "#######..", "##.......", "##......." }),
        ("R", new[] { "#######..", "########.", "##....###", "########.", "#######..", "##..###..", "##...###.", "##....###" }),
        ("S", new[] { ".#######.", "#########", "###......", ".#######.", ".#######.", "......###", "#########", ".#######." }),
        ("Z", new[] { "#########", "#########", ".....###.", "....###..", "..###....", ".###.....", "#########", "#########" }),
        ("O", new[] { "..#####..", ".#######.", "###...###", "##.....##", "##.....##", "###...###", ".#######.", "..#####.." }),
        ("fish", new[] { "...####..", "..######.", "#.#######", "####.####", "#########", "#.#######", "..######.", "...####.." }),
        ("bird", new[] { "...###...", "..#####..", "..##.###.", "..#######", "#######..", ".######..", "..####...", "...#.#..." }),
        ("rabbit", new[] { ".##..##..", ".##..##..", ".##..##..", ".######..", "########.", "##.##.##.", "########.", ".######.." }),
        ("turtle", new[] { "...####..", "..######.", ".########", "#########", "#########", ".#######.", ".##...##.", ".#.....#." }),
        ("snail", new[] { "..####...", ".######..", "###..##..", "##.#.##.#", "##..###.#", "###.#####", ".########", "#########" }),
        ("duck", new[] { "..###....", ".#####...", "###.#....", "..##.....", ".######..", "#########", "########.", ".######.." }),
        ("owl", new[] { "#.......#", "##.###.##", "#########", "##.###.##", "#########", ".#######.", ".#######.", "..#...#.." }),
        ("butterfly", new[] { "###...###", "####.####", "#########", ".#######.", "...###...", ".#######.", "####.####", "###...###" }),
        ("whale", new[] { "......#.#", "#.....###", "##.....#.", "#######..", "#########", "#########", ".#######.", "..#####.." }),
        ("key", new[] { ".####....", "##..##...", "##..#####", "##..#####", ".####.#.#" }),
        ("anchor", new[] { "...###...", "...#.#...", "...###...", "#########", "...###...", "#..###..#", "##.###.##", ".#######." }),
        ("umbrella", new[] { "..#####..", ".#######.", "#########", "....#....", "....#....", "....#....", "..#.#....", "..###...." }),
        ("bell", new[] { "....#....", "..#####..", ".#######.", ".#######.", ".#######.", "#########", "#########", "...###..." }),
        ("cup", new[] { "#######..", "#######..", "#########", "#######.#", "########.", ".#####...", "..###....", "#######.." }),
        ("star", new[] { "....#....", "...###...", "#########", ".#######.", "..#####..", ".#######.", ".###.###.", "##.....##" }),
        ("moon", new[] { "...####..", "..####...", ".####....", ".####....", ".####....", ".#####...", "..######.", "...####.." }),
        ("apple", new[] { "....##...", "...##....", ".###.###.", "#########", "#########", "#########", ".#######.", "..##.##.." }),
        ("cherry", new[] { "......##.", ".....#...", "....#.#..", "...#...#.", ".###..###", "#########", "#####.###", ".###..###" }),
        ("boat", new[] { "....#....", "....##...", "....###..", "....####.", "....#....", "#########", ".#######.", "..#####.." }),
        ("rocket", new[] { "....#....", "...###...", "..#####..", "..##.##..", "..#####..", ".#######.", "###.#.###", "##.....##" }),
    };

    /// <summary>
    /// Reads rows top first, with '#' as a tile and any other character as a gap. The first row
    /// sets the width: a shorter row later on throws, and the extra characters of a longer one are
    /// ignored. An empty array throws too.
    /// </summary>
    public static Layer FromRows(string[] rows)
    {
        var h = rows.Length;
        var w = rows[0].Length;
        // The parity follows from the size: nine columns give hx from -8 to 8, all even, so px is
        // 0; eight give -7 to 7, all odd, so px is 1.
        var layer = new Layer((w - 1) & 1, (h - 1) & 1);
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                // Columns are 2 apart and centred on 0. Row 0 gets the highest hy, h - 1, because
                // text runs downwards while hy grows upwards.
                if (rows[r][c] == '#') layer.cells.Add((2 * c - (w - 1), (h - 1) - 2 * r));
            }
        }
        return layer;
    }

    /// <summary>A shape drawn on a w × h grid, as rows top first like the glyphs.</summary>
    public static string[] DrawRows(Shape shape, int w, int h)
    {
        // Draws first and then looks up each position by the same mapping, so passing the rows to
        // FromRows gives back the same cells and parities.
        var layer = Draw(shape, w, h);
        var rows = new string[h];
        for (var r = 0; r < h; r++)
        {
            var chars = new char[w];
            for (var c = 0; c < w; c++) chars[c] = layer.cells.Contains((2 * c - (w - 1), (h - 1) - 2 * r)) ? '#' : '.';
            rows[r] = new string(chars);
        }
        return rows;
    }

    /// <summary>
    /// Keeps the cells whose centres lie inside the outline. A 3 × 3 diamond samples u and v at
    /// -2/3, 0 and 2/3: the corners sum to 1.33, over the 1.08 limit, and drop out, which leaves a
    /// plus of five cells.
    /// </summary>
    public static Layer Draw(Shape shape, int w, int h)
    {
        var layer = new Layer((w - 1) & 1, (h - 1) & 1);
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                var hx = 2 * c - (w - 1);
                var hy = (h - 1) - 2 * r;
                // Sample the centre of each cell; hx / w is exactly odd in hx, so the drawing stays mirror-true.
                var u = (double)hx / w;
                // Dividing by h rather than h - 1 samples centres, so v stays short of ±1: four
                // rows give 0.75, 0.25, -0.25 and -0.75.
                var v = (double)hy / h;
                if (shape.inside(u, v)) layer.cells.Add((hx, hy));
            }
        }
        return layer;
    }

    /// <summary>The mask of a shape drawn to cover the same lattice as <paramref name="like"/> within its bounds.</summary>
    public static HashSet<(int, int)> MaskOver(Shape shape, Layer like, int w, int h)
    {
        // Only the parities of the other layer are used. The mask is not cut down to its cells, so
        // it can hold positions where that layer has no tile.
        var drawn = Draw(shape, w, h);
        // Drawn grids centre on 0 too; move by one half-cell where the parities differ.
        var dx = (like.px - drawn.px) & 1;
        // The & 1 turns a difference of -1 into 1 as well, so dx and dy are each 0 or 1.
        var dy = (like.py - drawn.py) & 1;
        var mask = new HashSet<(int, int)>();
        foreach (var (hx, hy) in drawn.cells)
        {
            if (dx == 0 && dy == 0) mask.Add((hx, hy));
            else
            {
                // A shifted drawing would lose its mirror, so take both half-steps and keep the symmetric union.
                mask.Add((hx + dx, hy + dy));
                // With dx = 1 the mask grows one column wider: hx of -3, -1, 1, 3 becomes -4, -2,
                // 0, 2, 4. With dx = 0 both adds name the same cell and the set keeps one. The
                // vertical step only goes up, as the mirror does not depend on hy.
                mask.Add((hx - dx, hy + dy));
            }
        }
        return mask;
    }

    /// <summary>
    /// Tests the heart curve (x² + y² - 1)³ - x²y³ &lt;= 0, after stretching and raising the sample
    /// so that the curve fills the grid. At v = 0.8 the middle, u = 0, is outside and forms the
    /// notch, while u = 0.5 is inside a lobe (0.32 against 0.55).
    /// </summary>
    private static bool Heart(double u, double v)
    {
        var x = u * 1.2;
        var y = v * 1.25 + 0.15;
        var a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    /// <summary>
    /// On a 7 × 5 grid the rows come out, top first, as #..#..#, #..#..#, #######, ####### and
    /// .#####.
    /// </summary>
    private static bool Crown(double u, double v)
    {
        // A band with three spikes, the middle one tallest.
        if (v < -0.75) return Math.Abs(u) < 0.8;
        if (v < 0.05) return true;
        var a = Math.Abs(u);
        // Distance from the nearest spike centre, at u = 0 or ±0.86. Using the absolute value of u
        // handles both outer spikes at once.
        var spike = Math.Min(Math.Abs(a - 0.86), a) ;
        // The allowed distance shrinks as v rises, from about 0.34 at the band to 0.08 at v = 0.8.
        // It stays below 0.43, half the gap between centres, so the spikes never merge.
        return spike < 0.32 * (1.05 - v) / 0.95 && (a > 0.2 || v < 0.95);
    }

    /// <summary>
    /// The edge swings between radius 0.62 and 1.04. The absolute cosine repeats every 72 degrees,
    /// which makes five petals, and subtracting π/2 points one straight up and leaves a gap
    /// straight down. That also keeps the flower even in u.
    /// </summary>
    private static bool Flower(double u, double v)
    {
        var r = Math.Sqrt(u * u + v * v);
        var theta = Math.Atan2(v, u);
        return r <= 0.62 + 0.42 * Math.Abs(Math.Cos(2.5 * (theta - Math.PI / 2))) || r < 0.35;
    }
}
