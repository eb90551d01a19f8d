using Curbside.Game.Gameplay;
using Xunit;

namespace Curbside.Game.Tests.Gameplay;

public class BlinkCycleTests
{
    [Theory]
    [InlineData(10f, 10.3f, false, 10f)]    // early in the cycle: dark
    [InlineData(0f, 0.65f, true, 0f)]       // lit from 0.65 s
    [InlineData(10f, 10.7f, true, 10f)]
    [InlineData(10f, 10.99f, true, 10f)]
    [InlineData(10f, 11f, true, 11f)]       // the period ends lit and the next cycle starts now
    [InlineData(10f, 13.2f, true, 13.2f)]   // a long gap still restarts from now, not from a whole number of periods
    public void Blinkers_are_dark_then_lit_within_each_second(float start, float now, bool lit, float startAfter)
    {
        float cycleStart = start;
        Assert.Equal(lit, VehicleLamps.BlinkLit(now, ref cycleStart));
        Assert.Equal(startAfter, cycleStart);
    }

    [Fact]
    public void Restarted_cycle_begins_dark()
    {
        float cycleStart = 0f;
        VehicleLamps.BlinkLit(1f, ref cycleStart);
        Assert.False(VehicleLamps.BlinkLit(1.2f, ref cycleStart));
    }
}
