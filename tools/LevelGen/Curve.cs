namespace TileOrchard.LevelGen;

/// <summary>
/// The win rate each level aims for, as the greedy reference player without boosters measures it. The shape is the
/// genre's: the first levels cannot be lost, then a slow slope down band by band, and a sawtooth on top: every
/// tenth level from 20 on is a marked hard level and the one after it an easy one.
/// </summary>
public static class Curve
{
    public const double HARD = 0.20;

    /// <summary>The bottom of the hard levels' band (15 to 25%).</summary>
    public const double HARD_LOWEST = 0.15;
    public const double EASY = 0.93;

    /// <summary>An easy level is won at least this often.</summary>
    public const double EASY_LOWEST = 0.90;

    /// <summary>No two neighbours further apart than this, except around a hard level.</summary>
    public const double MAX_STEP = 0.40;

    /// <summary>With boosters every level should be won at least this often.</summary>
    public const double BOOSTED_FLOOR = 0.90;

    /// <summary>Levels before this one are never lost; the first hard level is the first one that can be.</summary>
    public const int FIRST_LOSABLE = 20;

    public static bool IsHard(int n) => n >= FIRST_LOSABLE && n % 10 == 0;

    public static bool IsEasy(int n) => n > FIRST_LOSABLE && n % 10 == 1;

    /// <summary>The bands of the published table: first level, last level, the median aimed for.</summary>
    public static readonly IReadOnlyList<(int from, int to, double median)> Bands = new[]
    {
        (1, 15, 1.0), (16, 50, 0.90), (51, 200, 0.80), (201, 500, 0.65), (501, 800, 0.50), (801, 1000, 0.375),
    };

    public static double Target(int n)
    {
        if (IsHard(n)) return HARD;
        if (IsEasy(n)) return EASY;
        var slope = GetSlope(n);
        // The level after the easy one climbs back down at most the allowed step.
        if (n > FIRST_LOSABLE && n % 10 == 2) return Math.Max(slope, EASY - MAX_STEP + 0.02);
        return slope;
    }

    /// <summary>The slope under the sawtooth, linear inside each band around its median.</summary>
    public static double GetSlope(int n)
    {
        if (n < FIRST_LOSABLE) return 1.0;
        if (n <= 50) return Lerp(n, FIRST_LOSABLE, 50, 0.96, 0.85);
        if (n <= 200) return Lerp(n, 51, 200, 0.84, 0.76);
        if (n <= 500) return Lerp(n, 201, 500, 0.71, 0.59);
        if (n <= 800) return Lerp(n, 501, 800, 0.55, 0.45);
        return Lerp(n, 801, 1000, 0.40, 0.35);
    }

    private static double Lerp(int n, int a, int b, double va, double vb) => va + (vb - va) * (n - a) / (double)(b - a);
}
