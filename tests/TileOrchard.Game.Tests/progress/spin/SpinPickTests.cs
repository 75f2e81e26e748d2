/*
 * Checks the wheel's weighted pick with fixed draws and a long seeded run, and the prize table
 * with the committed file, refused texts and a missing file. Picks and wheel positions differ by a
 * rotation that runs through these tests: listPercents[i] is pick i + 1 and belongs to position (i
 * + 1) mod 8, while BuiltInWeights and the JSON list weights by position. Only the missing-table
 * test starts a host; the others call SpinPrizes and RandomPercentage directly.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Spin;

namespace TileOrchard.Game.Tests.Progress.Spin;

/// <summary>The wheel's weighted pick and its prize table.</summary>
public sealed class SpinPickTests
{
    /// <summary>A "random" source that answers the given fractions of [0, 1) in turn.</summary>
    private static Func<double> Fixed(params double[] values)
    {
        // The returned function captures this counter, so each call takes the next value and wraps
        // round after the last. At least one value is needed, as % 0 would throw.
        int i = 0;
        return () => values[i++ % values.Length];
    }

    /// <summary>
    /// Weights 10, 20, 30 scale the draw to their sum of 60, with bands ending at 10, 30 and 60: 10
    /// / 60 still gives pick 1, 10.5 / 60 gives pick 2. With 0, 20, 0, 30 a draw of 0.5 is 25 of
    /// 50, past the band ending at 20, so pick 4.
    /// </summary>
    [Theory]
    // weights, draw in [0, 1), pick (1-based; 0 = none)
    [InlineData(new float[] { 10, 20, 30 }, 0.0, 1)]
    [InlineData(new float[] { 10, 20, 30 }, 10.0 / 60, 1)]      // a shared edge belongs to the band before it
    [InlineData(new float[] { 10, 20, 30 }, 10.5 / 60, 2)]
    [InlineData(new float[] { 10, 20, 30 }, 0.999999, 3)]
    [InlineData(new float[] { 0, 20, 0, 30 }, 0.0, 2)]          // a weight of 0 is never picked, not even on its edge
    [InlineData(new float[] { 0, 20, 0, 30 }, 20.0 / 50, 2)]
    [InlineData(new float[] { 0, 20, 0, 30 }, 0.5, 4)]
    // A single weight is a chance in percent: 0 when r = 100·u is at most the weight, else 1.
    [InlineData(new float[] { 30 }, 0.3, 0)]
    [InlineData(new float[] { 30 }, 0.31, 1)]
    [InlineData(new float[] { 0 }, 0.0, 0)]
    public void The_pick_returns_the_band_the_draw_falls_in(float[] weights, double draw, int expected)
    {
        Assert.Equal(expected, weights.RandomPercentage(Fixed(draw)));
    }

    [Theory]
    // pick k -> wheel position: weight w[i] belongs to position (i + 1) mod 8
    [InlineData(8, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    public void A_pick_lands_on_its_wheel_position(int k, int position)
    {
        Assert.Equal(position, SpinPrizes.PositionOfPick(k));
    }

    [Fact]
    public void A_hundred_thousand_picks_follow_the_weights_of_the_positions()
    {
        var table = new SpinPrizes();
        // The fixed seed repeats the same draws on each run, so the result does not vary by luck.
        var rng = new Random(20261224);
        const int N = 100_000;
        var byPosition = new int[SpinPrizes.POSITIONS];
        for (int n = 0; n < N; n++) byPosition[SpinPrizes.PositionOfPick(table.listPercents.RandomPercentage(rng.NextDouble))]++;

        double sum = SpinPrizes.BuiltInWeights.Sum();
        double chi2 = 0;
        for (int p = 0; p < SpinPrizes.POSITIONS; p++)
        {
            // A position with an eighth of the total weight expects 12,500 picks; 12,600 would add
            // 100 * 100 / 12,500 = 0.8. Each built-in weight must be above 0, or the division
            // gives no finite number and the check fails.
            double expected = N * SpinPrizes.BuiltInWeights[p] / sum;
            chi2 += (byPosition[p] - expected) * (byPosition[p] - expected) / expected;
        }
        // 7 degrees of freedom: 24.32 is the 0.1 % point, so a fair pick stays well under it.
        Assert.True(chi2 < 24.32, $"chi-square {chi2:F2} over {string.Join(", ", byPosition)}");
    }

    [Fact]
    public void The_committed_table_makes_a_wheel_of_eight_prizes_whose_weights_follow_the_positions()
    {
        var json = File.ReadAllText(Path.Combine(AssetPaths.FindAssetRoot(), "content", "spin-prizes.json"));
        var table = SpinPrizes.Parse(json, out var problem);
        Assert.True(table != null, problem);
        Assert.Equal(SpinPrizes.POSITIONS, table.listDatas.Count);
        Assert.All(table.listDatas, p => Assert.True(p.countItem > 0));
        Assert.Equal(SpinPrizes.POSITIONS, table.listPercents.Count);
        // The table lists weights by position; the pick reads them one position on (position 0 last).
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var byPosition = doc.RootElement.GetProperty("weights").EnumerateArray().Select(w => (float)w.GetDouble()).ToArray();
        // At i = 7 the index wraps to 0, so the file's first weight must come last in
        // listPercents.
        for (int i = 0; i < SpinPrizes.POSITIONS; i++) Assert.Equal(byPosition[(i + 1) % 8], table.listPercents[i]);
    }

    /// <summary>
    /// Rows two to four put the bad value in the last entry, so a check that stopped early would
    /// miss it. Refusal is a null table plus a reason, not an exception, even for text that is not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"prizes":[],"weights":[]}""", "8 prizes")]
    [InlineData("""{"prizes":[{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"gem","count":1}],"weights":[1,1,1,1,1,1,1,1]}""", "kind")]
    [InlineData("""{"prizes":[{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":0}],"weights":[1,1,1,1,1,1,1,1]}""", "count")]
    [InlineData("""{"prizes":[{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1}],"weights":[1,1,1,1,1,1,1,-1]}""", "weight")]
    [InlineData("""{"prizes":[{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1},{"kind":"coin","count":1}],"weights":[0,0,0,0,0,0,0,0]}""", "nothing")]
    [InlineData("not json", "")]
    public void A_table_that_cannot_make_a_fair_wheel_is_refused_with_its_reason(string json, string reason)
    {
        Assert.Null(SpinPrizes.Parse(json, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_missing_table_leaves_the_built_in_wheel_with_a_log_line()
    {
        // Disposal runs in reverse order, so the host ends before its asset folder goes.
        using var empty = new TempFolder();
        using var host = new HeadlessHost(new EngineOptions { AssetRoot = empty.Path });
        var prizes = SpinPrizes.Of(host.Runtime);
        Assert.Contains(host.LogLines, l => l.Contains("spin prizes missing", StringComparison.Ordinal));
        Assert.Equal(SpinPrizes.BuiltInPrizes().Select(p => (p.shopItemType, p.countItem)), prizes.listDatas.Select(p => (p.shopItemType, p.countItem)));
        Assert.Equal(SpinPrizes.PickOrder(SpinPrizes.BuiltInWeights), prizes.listPercents);
    }
}
