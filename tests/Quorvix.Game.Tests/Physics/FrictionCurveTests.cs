/*
 * Checks the wheel friction curve against values worked out by hand. Each test builds a curve from
 * its extremum, asymptote and stiffness, then asks `Evaluate` for the force at a slip. The cases
 * cover the rise to the extremum, the fall to the asymptote, the flat part beyond it and the joins
 * between them, where sampling shows.
 */
using Quorvix.Game.Physics;
using Xunit;

namespace Quorvix.Game.Tests.Physics;

public class FrictionCurveTests
{
    private static WheelFrictionCurveSource Curve(float es, float ev, float @as, float av, float stiffness = 1f) =>
        new() { m_extremumSlip = es, m_extremumValue = ev, m_asymptoteSlip = @as, m_asymptoteValue = av, m_stiffness = stiffness };

    // Forward defaults (2, 1000, 3, 500). Rising segment: slip(t) = -2t^3 + 4t^2, force(t) = 1000(-2t^3 + 3t^2).
    // Falling segment, tangents (1.5, 0): at t = 0.5 slip = 2.5, force = 750.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.75f, 500f)]        // sample t = 0.5
    [InlineData(0.038f, 28f)]        // sample t = 0.1
    [InlineData(0.046072f, 33.872f)] // halfway between t = 0.10 (0.038, 28) and t = 0.12 (0.054144, 39.744)
    [InlineData(-0.75f, 500f)]       // the sign of the slip does not matter
    [InlineData(2.5f, 750f)]
    [InlineData(3f, 500f)]
    [InlineData(40f, 500f)]
    public void Forward_curve_matches_hand_computed_hermite_values(float slip, float force)
    {
        Assert.Equal(force, Curve(2, 1000, 3, 500).Evaluate(slip), 2);
    }

    [Fact]
    public void Just_below_the_extremum_the_last_samples_extrapolate_towards_the_peak()
    {
        // Samples t = 0.96 (1.916928 / 995.328) and t = 0.98 (1.959216 / 998.816); 1.99 lies beyond the last.
        float expected = 995.328f + (998.816f - 995.328f) * (1.99f - 1.916928f) / (1.959216f - 1.916928f);
        // The expected value is about 1001.36, slightly over the peak of 1000, because the line
        // through the last two samples is carried on past them.
        Assert.Equal(expected, Curve(2, 1000, 3, 500).Evaluate(1.99f), 1);
    }

    [Fact]
    public void Default_sideways_curve_is_the_rise_below_two_and_flat_from_two()
    {
        // Extremum and asymptote share slip 2, so the falling segment has no width: the force goes
        // from nearly 800 just below 2 straight to 500 at 2, each times the stiffness of 1.5.
        WheelFrictionCurveSource side = Curve(2, 800, 2, 500, stiffness: 1.5f);
        Assert.Equal(400f * 1.5f, side.Evaluate(0.75f), 2);
        Assert.Equal(500f * 1.5f, side.Evaluate(2f), 3);
        Assert.Equal(500f * 1.5f, side.Evaluate(-7f), 3);
        Assert.True(side.Evaluate(1.99f) > 780f * 1.5f);
    }

    [Fact]
    public void Changing_a_shape_value_rebuilds_the_tables_and_stiffness_only_scales()
    {
        WheelFrictionCurveSource c = Curve(2, 1000, 3, 500);
        // Doubling the peak doubles the rise, from 500 to 1000 at slip 0.75. The middle of the
        // fall becomes (2000 + 500) / 2 = 1250, and a stiffness of 0.5 then halves both.
        c.m_extremumValue = 2000;
        Assert.Equal(1000f, c.Evaluate(0.75f), 2);
        Assert.Equal(1250f, c.Evaluate(2.5f), 2);
        c.m_stiffness = 0.5f;
        Assert.Equal(500f, c.Evaluate(0.75f), 2);
        Assert.Equal(625f, c.Evaluate(2.5f), 2);
    }
}
