/*
 * Checks the easing curves as plain functions from progress (0 to 1) to eased value. One theory
 * runs over all Ease values and pins their ends, another compares chosen points with known
 * results, and the last varies the overshoot of the Back curve.
 */
namespace TileOrchard.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested at its ends without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without tolerance, because a tween must land on its target value and not just
        // near it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out-of-range and broken input stays pinned too.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Close to the ends the curves really approach them (Expo and Elastic only get near).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Expected values follow from the usual formulas. OutQuad at 0.5 is 1 - 0.5^2 = 0.75, InExpo
    /// is 2^(10 * 0.5 - 10) = 0.03125, and InBack dips below 0. They are compared to 5 decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Curves_match_the_standard_shapes(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_overshoot_is_adjustable()
    {
        // The third argument is the overshoot s. With the usual formula 1 + (s + 1)(t - 1)^3 + s(t
        // - 1)^2 at t = 0.6, s = 0.5 gives 0.984 and s = 3 gives 1.224.
        float soft = Easing.Evaluate(Ease.OutBack, 0.6f, 0.5f);
        float hard = Easing.Evaluate(Ease.OutBack, 0.6f, 3f);
        Assert.True(hard > soft);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f); // the default overshoots
    }
}
