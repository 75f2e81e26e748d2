using TileOrchard.Engine;

namespace TileOrchard.Game.Progress.Spin;

/// <summary>Random helpers of the game's small maths library.</summary>
public static class RandomExtension
{
    /// <summary>
    /// A weighted pick over <paramref name="percents"/>, 1-based: with several weights, r is drawn from
    /// [0, sum] and the first i whose band [s, s + w[i]] holds r gives i + 1 (0 when rounding leaves r past
    /// every band). A single weight is a chance in percent: 0 when r in [0, 100] is at most w[0], else 1.
    /// </summary>
    public static int RandomPercentage(this IReadOnlyList<float> percents, EngineRandom random) =>
        RandomPercentage(percents, random.NextDouble);

    /// <param name="next01">Uniform in [0, 1).</param>
    public static int RandomPercentage(this IReadOnlyList<float> percents, Func<double> next01)
    {
        ArgumentNullException.ThrowIfNull(percents);
        int n = percents.Count;
        if (n == 0) return 0;
        if (n == 1) return next01() * 100.0 <= percents[0] ? 0 : 1;

        double sum = 0;
        for (int i = 0; i < n; i++) sum += percents[i];
        double r = next01() * sum;
        double s = 0;
        for (int i = 0; i < n; i++)
        {
            double w = percents[i];
            // A weight of 0 is a band of no width: it must never be picked, not even when r lands on its edge.
            if (w > 0 && s <= r && r <= s + w) return i + 1;
            s += w;
        }
        return 0;
    }
}
