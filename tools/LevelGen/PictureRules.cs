using System.Numerics;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;

namespace TileOrchard.LevelGen;

/// <summary>
/// The picture a board's lowest floor draws, as a small bitmap with every mirror and quarter turn of it, so two
/// pictures can be held against each other however one of them is turned: the same picture (its canonical
/// form), or how much of one lies on the other at the best fit.
/// </summary>
public sealed class Picture
{
    /// <summary>The eight ways to lay a picture down: as drawn, mirrored, turned by quarters, and mirrored turned.</summary>
    private readonly uint[][] _poses;
    private readonly (int w, int h)[] _sizes;

    public int Count { get; }

    /// <summary>The same picture turned or mirrored any way has this key.</summary>
    public string Canonical { get; }

    public Picture(IEnumerable<(int x, int y)> cells)
    {
        var list = cells.ToList();
        Count = list.Count;
        _poses = new uint[8][];
        _sizes = new (int, int)[8];
        var keys = new string[8];
        for (var t = 0; t < 8; t++)
        {
            var moved = list.Select(c => Turn(c, t)).ToList();
            int minX = moved.Count == 0 ? 0 : moved.Min(c => c.x), minY = moved.Count == 0 ? 0 : moved.Min(c => c.y);
            var w = moved.Count == 0 ? 0 : moved.Max(c => c.x) - minX + 1;
            var h = moved.Count == 0 ? 0 : moved.Max(c => c.y) - minY + 1;
            var rows = new uint[h];
            foreach (var (x, y) in moved) rows[y - minY] |= 1u << (x - minX);
            _poses[t] = rows;
            _sizes[t] = (w, h);
            keys[t] = $"{w}x{h}:" + string.Join(",", rows);
        }
        Canonical = keys.Order(StringComparer.Ordinal).First();
    }

    public static Picture Of(LevelFile file) => new(file.floors[0].GetOccupiedCells());

    private static (int x, int y) Turn((int x, int y) c, int t) => t switch
    {
        0 => (c.x, c.y),
        1 => (-c.x, c.y),
        2 => (c.x, -c.y),
        3 => (-c.x, -c.y),
        4 => (c.y, c.x),
        5 => (-c.y, c.x),
        6 => (c.y, -c.x),
        _ => (-c.y, -c.x),
    };

    /// <summary>
    /// The share of the larger picture that the other covers at the best fit: any of the other's eight poses,
    /// laid centre on centre or up to one cell off either way. 1 for the same picture, however turned.
    /// </summary>
    public double Overlap(Picture other)
    {
        var most = Math.Max(Count, other.Count);
        if (most == 0) return 1;
        var best = 0;
        var mine = _poses[0];
        var (w, h) = _sizes[0];
        for (var t = 0; t < 8; t++)
        {
            var theirs = other._poses[t];
            var (ow, oh) = other._sizes[t];
            for (var dy = -1; dy <= 1; dy++)
            {
                var sy = (h - oh) / 2 + dy;
                for (var dx = -1; dx <= 1; dx++)
                {
                    var sx = (w - ow) / 2 + dx;
                    var shared = 0;
                    for (var r = 0; r < theirs.Length; r++)
                    {
                        var y = r + sy;
                        if (y < 0 || y >= mine.Length) continue;
                        var row = sx >= 0 ? theirs[r] << sx : theirs[r] >> -sx;
                        shared += BitOperations.PopCount(mine[y] & row);
                    }
                    best = Math.Max(best, shared);
                }
            }
        }
        return best / (double)most;
    }
}

/// <summary>
/// The rules the pictures keep as a set: no lowest floor within <see cref="GAP"/> levels that is an earlier one
/// again, mirrored or turned; none within as many levels that lies on an earlier one by <see cref="MOST_OVERLAP"/>
/// or more; and no picture family on more than <see cref="FAMILY_SHARE"/> of the levels.
/// </summary>
public static class PictureRules
{
    public const int GAP = LevelValidator.LOWEST_FLOOR_GAP;
    public const double MOST_OVERLAP = 0.90;
    public const double FAMILY_SHARE = 0.08;

    public static int FamilyCap(int levels) => (int)Math.Floor(levels * FAMILY_SHARE + 1e-9);

    /// <summary>Why <paramref name="picture"/> may not follow the pictures before it (latest last), or null when it may.</summary>
    public static string? Clash(Picture picture, int level, IReadOnlyList<(int level, Picture picture)> before)
    {
        for (var i = before.Count - 1; i >= 0 && level - before[i].level <= GAP; i--)
        {
            var (earlier, other) = before[i];
            if (other.Canonical == picture.Canonical) return $"its lowest floor is the one of level {earlier} again, turned or mirrored";
            var overlap = picture.Overlap(other);
            if (overlap >= MOST_OVERLAP) return $"its lowest floor lies {Math.Round(overlap * 100):0}% on the one of level {earlier}";
        }
        return null;
    }

    /// <summary>The family of a picture by its name: a shape, a glyph, or two or three clusters.</summary>
    public static string FamilyOf(string shapeName)
    {
        var plus = shapeName.IndexOf(" + ", StringComparison.Ordinal);
        var n = plus < 0 ? shapeName : shapeName[..plus];
        return n.StartsWith("two ", StringComparison.Ordinal) || n.Contains(" and ", StringComparison.Ordinal) ? "two clusters"
            : n.StartsWith("three", StringComparison.Ordinal) ? "three clusters" : n;
    }

    /// <summary>Every break of the rules over the files in level order, with the picture families of the same levels.</summary>
    public static List<string> Check(IReadOnlyList<LevelFile> files, IReadOnlyList<string> families)
    {
        var problems = CheckRepeats(files);
        problems.AddRange(CheckFamilies(families));
        return problems;
    }

    /// <summary>Every picture that comes back, turned, mirrored or nearly the same, too soon after an earlier one.</summary>
    public static List<string> CheckRepeats(IReadOnlyList<LevelFile> files)
    {
        var problems = new List<string>();
        var before = new List<(int, Picture)>();
        foreach (var file in files.OrderBy(f => f.level))
        {
            var picture = Picture.Of(file);
            if (Clash(picture, file.level, before) is { } why) problems.Add($"{LevelFile.GetFileName(file.level)}: {why}");
            before.Add((file.level, picture));
        }
        return problems;
    }

    /// <summary>Every family that draws more than its share of the levels (one family name a level).</summary>
    public static List<string> CheckFamilies(IReadOnlyList<string> families)
    {
        var problems = new List<string>();
        var cap = FamilyCap(families.Count);
        foreach (var (family, count) in families.GroupBy(f => f).Select(g => (g.Key, g.Count())))
        {
            if (count > cap) problems.Add($"the picture family {family} draws {count} levels, more than {cap}");
        }
        return problems;
    }
}
