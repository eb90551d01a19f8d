using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class TyreFrictionTests
{
    [Fact]
    public void Curves_peak_then_fall_to_a_sliding_value()
    {
        float peak = TyreFriction.Longitudinal(TyreFriction.PeakSlipRatio);
        Assert.InRange(peak, 0.99f, 1.0001f);
        Assert.InRange(TyreFriction.Longitudinal(-1f), -0.8f, -0.5f);   // locked wheel grips less than at the limit
        Assert.True(TyreFriction.Longitudinal(0.03f) < peak);
        Assert.Equal(0f, TyreFriction.Longitudinal(0f));
        float lat7 = TyreFriction.Lateral(7f * MathF.PI / 180f);
        Assert.InRange(lat7, 0.95f, 1.0001f);
        Assert.InRange(TyreFriction.Lateral(MathF.PI / 2f), 0.6f, 0.9f);
        Assert.True(TyreFriction.LongitudinalSlope(0f) > 10f);
        Assert.Equal(0f, TyreFriction.LongitudinalSlope(1f));
    }

    [Fact]
    public void Combined_slip_leaves_a_locked_tyre_little_to_corner_with()
    {
        float a = 6f * MathF.PI / 180f;
        // Pure slip either way matches the single curves.
        TyreFriction.Combined(0.05f, 0f, out float fx, out float fy);
        Assert.Equal(TyreFriction.Longitudinal(0.05f), fx, 4);
        Assert.Equal(0f, fy, 4);
        TyreFriction.Combined(0f, a, out fx, out fy);
        Assert.Equal(-TyreFriction.Lateral(a), fy, 2);
        // Rolling through a corner it grips sideways; locked at the same angle it mostly slides along its heading.
        TyreFriction.Combined(-1f, a, out float lockedX, out float lockedY);
        Assert.True(MathF.Abs(lockedY) < 0.15f * TyreFriction.Lateral(a), $"locked lateral {lockedY}");
        Assert.True(lockedX < -0.5f);
        Assert.True(lockedX * lockedX + lockedY * lockedY <= 1.0001f);
    }
}
