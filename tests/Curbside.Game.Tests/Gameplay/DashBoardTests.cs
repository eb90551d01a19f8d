/*
 * Checks that a dashboard turns engine speed and car speed into needle angles and a digital
 * read-out. Most tests hang a bare dashboard on the rig's car with Build, set an rpm or a
 * velocity, call LateTick by hand and read the result, so no frame has to pass in between. The
 * last test takes a real vehicle template and judges where the needle's tip points.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class DashBoardTests : IDisposable
{
    readonly VehicleRig _rig = new();
    DashBoard _dash = null!;
    Entity _tacho = null!, _speedo = null!;
    Text3D _digital = null!;

    public void Dispose() => _rig.Dispose();

    void Build(float tachoZero = 0f, float speedoZero = 0f, float speedoFactor = 1f)
    {
        var holder = new Entity("dashboard", _rig.Car);
        _tacho = new Entity("tacho", holder);
        // Tilted on X and Y so that an update which overwrites the whole rotation, instead of
        // turning Z alone, is caught.
        _tacho.Transform.LocalEuler = new Vector3(10f, 20f, 0f);
        _speedo = new Entity("speedo", holder);
        _digital = new Entity("digital", holder).Add<Text3D>();
        _dash = holder.Add<DashBoard>();
        _dash.tachoMeterNeedleOnBoard = _tacho;
        _dash.speedoMeterNeedleOnBoard = _speedo;
        _dash.digitalSpeedoOnBoard = _digital;
        _dash.tachoMeterNeedleAngle = tachoZero;
        _dash.speedoMeterNeedleAngle = speedoZero;
        _dash.speedoMeterFactor = speedoFactor;
    }

    [Theory]
    [InlineData(0, "000KM")]
    [InlineData(7, "007KM")]
    [InlineData(123, "123KM")]
    [InlineData(1234, "1234KM")]
    public void The_read_out_has_at_least_three_digits(int kmh, string text) => Assert.Equal(text, DashBoard.ReadOut(kmh));

    [Fact]
    public void The_rev_needle_turns_by_the_engine_speed_and_keeps_its_other_angles()
    {
        Build(tachoZero: 10f);
        // Build never assigns the drivetrain, so this shows the dashboard has it without the
        // test's help.
        Assert.Same(_rig.Drivetrain, _dash.drivetrain);
        _rig.Drivetrain.SetRpm(800f);
        _dash.LateTick();
        // 285.712 degrees at 800 rpm is 0.35714 degrees per rpm, added to the zero angle of 10.
        Assert.Equal(10f + 285.712f, _dash.actualtachoMeterNeedleAngle, 2);
        var e = _tacho.Transform.LocalEuler;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        Assert.Equal(295.712f, e.Z, 1);
    }

    [Theory]
    [InlineData(34.4f / 3.6f, "034KM", 34.4f)]
    [InlineData(-34.4f / 3.6f, "034KM", 34.4f)]     // reversing reads the same as going forward
    [InlineData(123.9f / 3.6f, "123KM", 123.9f)]    // cut, not rounded
    public void The_speed_needle_and_read_out_show_km_h_without_sign(float metresPerSecond, string text, float needle)
    {
        Build(speedoZero: -5f, speedoFactor: 2f);
        _rig.SetVelocity(metresPerSecond);
        _dash.LateTick();
        Assert.Equal(text, _digital.Text);
        // The needle follows the uncut speed: 34.4 km/h gives 34.4 * 2 - 5 = 63.8 degrees, where
        // the read-out's 34 would give 63.
        Assert.Equal(needle * 2f - 5f, _dash.actualspeedoMeterNeedleAngle, 1);
    }

    [Fact]
    public void A_negative_rev_factor_is_taken_as_zero()
    {
        Build(tachoZero: 30f);
        _dash.RPMFactor = -2f;
        _rig.Drivetrain.SetRpm(3000f);
        _dash.LateTick();
        // The tick writes the zero back into the field, so 3000 rpm adds nothing and the needle
        // stays at its zero angle of 30.
        Assert.Equal(0f, _dash.RPMFactor);
        Assert.Equal(30f, _dash.actualtachoMeterNeedleAngle, 3);
    }

    /// <summary>Where a needle's tip points, seen from the driver's seat: x to the right, y up.</summary>
    static Vector2 TipSeenFromSeat(Entity root, Entity needle)
    {
        var pointer = needle.Transform.Children[0];
        // Takes the pointer's origin as half way along the needle, so doubling its offset from the
        // pivot reaches the tip; a template with another origin needs another factor.
        var tip = pointer.Position + (pointer.Position - needle.Transform.Position);
        var d = root.Transform.ToLocalPoint(tip) - root.Transform.ToLocalPoint(needle.Transform.Position);
        return new Vector2(d.X, d.Y);
    }

    [Fact]
    public void In_a_real_cabin_the_needles_sweep_clockwise_from_lower_left_to_lower_right()
    {
        var car = Entity.Instantiate(VehicleTemplates.BuildDrivable(0));
        // Kinematic, so gravity and contacts do not move the car during the frame that runs before
        // the checks.
        car.Get<RigidBody>()!.IsKinematic = true;
        _rig.Host.Frame();
        var dash = car.Child(VehicleAnchors.Dashboard)!.Get<DashBoard>()!;
        var train = car.Get<Drivetrain>()!;
        var needle = car.FindDeep(VehicleAnchors.TachoNeedle)!;
        Assert.Same(train, dash.drivetrain);
        Assert.NotNull(dash.speedoMeterNeedleOnBoard);
        Assert.NotNull(dash.digitalSpeedoOnBoard);

        Vector2 At(float rpm) { train.SetRpm(rpm); dash.LateTick(); return TipSeenFromSeat(car, needle); }
        var rest = At(0f);
        // The middle reading settles the direction: a counter-clockwise sweep between the same two
        // ends would pass through the bottom, not the top.
        var mid = At(train.MaxRpm / 2f);
        var top = At(train.MaxRpm);
        Assert.True(rest.X < 0 && rest.Y < 0, $"at rest the needle points {rest}");
        Assert.True(MathF.Abs(mid.X) < 0.002f && mid.Y > 0, $"half way the needle points {mid}");
        Assert.True(top.X > 0 && top.Y < 0, $"at the limiter the needle points {top}");
    }
}
