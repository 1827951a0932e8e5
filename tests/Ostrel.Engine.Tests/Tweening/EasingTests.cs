/*
 * Checks Easing.Evaluate in two ways: against known values at a quarter and a half, and by
 * sampling each curve in a hundred steps for range and direction.
 */
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The numbers follow from the formulas: InQuad at 0.25 is 0.25 squared, 0.0625, and OutQuad is
    /// 1 minus 0.75 squared, 0.4375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f)]
    public void Curves_start_at_zero_end_at_exactly_one_and_pass_their_known_points(Ease ease, float quarter, float half)
    {
        // The ends are compared exactly, unlike the points between, so a finished tween lands on
        // its target without a rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 3);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);

        // Outside 0..1 the curve holds its ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void Every_curve_but_the_overshoot_stays_within_zero_and_one_and_never_falls()
    {
        // Walks the enum itself, so a newly added curve is tested too and must keep these rules or
        // be exempted like OutBack.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            var previous = 0f;
            var max = 0f;
            for (var i = 1; i <= 100; i++)
            {
                var v = Easing.Evaluate(ease, i / 100f);
                max = MathF.Max(max, v);
                if (ease != Ease.OutBack)
                {
                    // The small tolerance allows for float rounding between neighbouring samples.
                    Assert.True(v >= previous - 1e-6f, $"{ease} falls at {i}");
                    Assert.InRange(v, 0f, 1f);
                }

                previous = v;
            }

            if (ease == Ease.OutBack)
            {
                Assert.True(max > 1.05f, "OutBack overshoots");
            }
        }
    }
}
