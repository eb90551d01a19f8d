/*
 * Checks that the rev angle from MainGameplay, set on a HudNeedle, comes out as the right screen
 * angle.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class NeedleTests
{
    [Theory]
    [InlineData(0f, -120f)]
    [InlineData(4000f, 0f)]
    [InlineData(8000f, 120f)]
    public void Rev_needle_sweeps_the_dial_clockwise_as_the_revs_rise(float rpm, float screenAngle)
    {
        using var f = new HudFixture();
        var needle = f.Scene.Create("rpm_needle").Add<HudNeedle>();
        // NeedleAngle gives -45 at 4000 rpm, which has to read as 0, the middle of the sweep.
        needle.Transform.LocalEuler = new Vector3(0f, 180f, MainGameplay.NeedleAngle(rpm));
        Assert.Equal(screenAngle, needle.ScreenAngle, 2);
    }
}
