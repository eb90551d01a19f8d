/*
 * Checks how VehicleController turns its fields, the driving mode and the drivetrain's state into
 * the values of one input read. Tests set those inputs and call the rig's Read, which invokes the
 * controller's GetInput directly, so no frame has to run in between. A change of driving mode goes
 * through Level and takes effect in the controller after RefreshSteeringMode. Some tests read
 * twice, because a read can use up a pending request or refresh the stored speed.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class VehicleControllerTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    VehicleController C => _rig.Controller;

    /// <summary>
    /// Gear numbers are indexes into the ratios: 0 is reverse, 1 neutral and 2 the first forward
    /// gear. With 7 ratios the highest index is 6.
    /// </summary>
    [Theory]
    [InlineData(3, "up", 4)]
    [InlineData(6, "up", 6)]     // highest of 7 ratios: stays
    [InlineData(1, "down", 0)]   // neutral down is reverse
    [InlineData(0, "down", 0)]   // reverse down: nothing
    [InlineData(5, "forward", 2)]
    [InlineData(4, "reverse", 0)]
    public void Gear_requests_reach_the_next_read_only(int gear, string request, int expected)
    {
        C.manual = true;
        _rig.Drivetrain.SetGearNow(gear);
        switch (request)
        {
            case "up": C.ManualUp(); break;
            case "down": C.ManualDown(); break;
            case "forward": C.GearForward(); break;
            case "reverse": C.GearReverse(); break;
        }
        Assert.Equal(expected, _rig.Read().Gear);
        // Delivered once: the next read keeps the drivetrain's own gear.
        Assert.Equal(gear, _rig.Read().Gear);
        // The flag is expected even where the gear stays the same, as with up in gear 6 or down in
        // gear 0.
        Assert.True(C.changed_gear);
    }

    [Fact]
    public void Of_two_requests_in_one_frame_only_the_second_reaches_the_drivetrain()
    {
        C.manual = true;
        _rig.Drivetrain.SetGearNow(3);
        // Requests don't queue: the forward request replaces the reverse one, so the read gives 2
        // and not 0.
        C.GearReverse();
        C.GearForward();
        Assert.Equal(2, _rig.Read().Gear);
    }

    [Fact]
    public void With_the_shifter_live_the_slot_wins_over_the_drivetrains_own_changes()
    {
        // Mode 3 turns on both realmode and manual, but only once RefreshSteeringMode has run.
        Level.SetDrivingMode(3);
        C.RefreshSteeringMode();
        Assert.True(C.realmode && C.manual);
        C.gear_to_change = 4;
        _rig.Drivetrain.SetGearNow(5);
        Assert.Equal(4, _rig.Read().Gear);
        // Unlike a button request, the shifter's slot isn't used up by a read, so 4 still wins
        // over the drivetrain's 5.
        Assert.Equal(4, _rig.Read().Gear);
    }

    [Theory]
    //          manual  km/h  gas   requested  cruise  expected
    [InlineData(false, 0f,   0.5f, 1,         false,  2)]   // pulls away from neutral
    [InlineData(false, 4.9f, 0.2f, 1,         false,  2)]
    [InlineData(false, 5f,   0.5f, 1,         false,  1)]   // not below 5
    [InlineData(false, 0f,   0.1f, 1,         false,  1)]   // gas must be above 0.1
    [InlineData(false, 0f,   0.5f, 0,         false,  1)]   // reverse was asked for
    [InlineData(false, 0f,   0.5f, 1,         true,   1)]   // cruise control holds
    [InlineData(true,  0f,   0.5f, 1,         false,  1)]   // manual gearbox never does
    public void Automatic_pull_away_from_standstill(bool manual, float kmh, float gas, int requested, bool cruise, int expected)
    {
        C.manual = manual;
        _rig.Drivetrain.SetGearNow(1);
        C.gear_to_change = requested;
        C.gas = gas;
        _rig.Vehicle.cruiseControl = cruise;
        // The table is in km/h and the rig takes m/s. The speed limit is exclusive: 4.9 km/h still
        // pulls away, 5 km/h doesn't.
        _rig.SetVelocity(kmh / 3.6f);
        Assert.Equal(expected, _rig.Read().Gear);
    }

    [Theory]
    [InlineData(false, false, 0.7f, 0f)]     // engine off: no throttle whatever gas holds
    [InlineData(true, false, 0.7f, 0.7f)]
    [InlineData(true, true, 0.7f, 0.2f)]     // cruise control: a fixed 0.2
    [InlineData(true, true, 0f, 0.2f)]
    public void Throttle_follows_engine_and_cruise_control(bool engineOn, bool cruise, float gas, float expected)
    {
        _rig.Main.engine_on = engineOn;
        _rig.Vehicle.cruiseControl = cruise;
        C.gas = gas;
        Assert.Equal(expected, _rig.Read().Throttle, 5);
    }

    [Fact]
    public void Speed_is_kept_in_kmh_and_the_display_unit_and_freezes_while_paused()
    {
        // With mph set to 1 the display speed is the km/h value times 0.62: 10 m/s is 36 km/h,
        // shown as 22.32.
        C.mph = 1;
        _rig.SetVelocity(10f);
        _rig.Read();
        Assert.Equal(36f, C.vehicleSpeed_Km, 3);
        Assert.Equal(36f * 0.62f, C.vehicleSpeed, 3);

        MainGameplay.paused = true;
        _rig.SetVelocity(20f);
        // The drivetrain now runs at 20 m/s, but a read while paused must leave both stored speeds
        // alone. The first read after the pause picks up 20 * 3.6 = 72.
        _rig.Read();
        Assert.Equal(36f, C.vehicleSpeed_Km, 3);
        Assert.Equal(36f * 0.62f, C.vehicleSpeed, 3);

        MainGameplay.paused = false;
        _rig.Read();
        Assert.Equal(72f, C.vehicleSpeed_Km, 3);
    }

    /// <summary>
    /// The expected values follow tilt * (1 - speed / 400): at 200 half of 0.5 is left, 0.25, and
    /// at 600 the factor is -0.5, which gives -0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(200f, 0.5f, 0.25f)]
    [InlineData(400f, 0.5f, 0f)]
    [InlineData(600f, 0.5f, -0.25f)]   // beyond 400 the tilt turns the other way
    public void Tilt_steering_weakens_with_speed(float displaySpeed, float tilt, float expected)
    {
        Level.SetDrivingMode(0);
        C.RefreshSteeringMode();
        C.steerSensitivity = 1f;
        C.vehicleSpeed = displaySpeed;
        MainGameplay.paused = true;   // keep the speed as set
        _rig.Host.Runtime.Input.SetAccelerometer(new System.Numerics.Vector3(tilt, -1f, 0f));
        Assert.Equal(expected, _rig.Read().Steer, 4);
    }

    [Theory]
    [InlineData(1, 0.6f, 0.6f)]
    [InlineData(2, -1f, -1f)]
    public void Button_and_wheel_modes_steer_from_the_field(int mode, float steer, float expected)
    {
        Level.SetDrivingMode(mode);
        C.RefreshSteeringMode();
        C.steer = steer;
        Assert.Equal(expected, _rig.Read().Steer, 5);
        // Mode 1 ramps the steering with a time of 2, while mode 2 passes the wheel position on
        // with no ramp.
        Assert.Equal(mode == 1 ? 2f : 0f, C.SteerRampTime);
    }

    [Fact]
    public void Clutch_and_starter_pass_only_with_the_shifter_mode()
    {
        // Both fields are set once and kept for both reads, so the mode alone makes the
        // difference. The first read must not clear start_engine, as the second still expects the
        // starter.
        C.clutch = 0.8f;
        C.start_engine = true;
        var off = _rig.Read();
        Assert.Equal(0f, off.Clutch);
        Assert.False(off.Starter);

        Level.SetDrivingMode(3);
        C.RefreshSteeringMode();
        var on = _rig.Read();
        Assert.Equal(0.8f, on.Clutch, 5);
        Assert.True(on.Starter);
    }
}
