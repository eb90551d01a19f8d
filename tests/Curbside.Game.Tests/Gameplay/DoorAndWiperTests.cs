/*
 * Drives a car's right door and its wipers through simulated time and checks angles and states at
 * chosen moments. The constructor fits a bare door and two wiper arms to the rig's vehicle; each
 * test then calls the vehicle or sets the weather flags on the gameplay controller, and lets
 * seconds pass so the timed motion can run. The tests rely on the order of switch presses, since
 * each press moves the wipers on from the state they are in.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class DoorAndWiperTests : IDisposable
{
    readonly VehicleRig _rig;
    Transform _door = null!;
    Wipers _wipers = null!;

    public DoorAndWiperTests()
    {
        // The set-up works through v because _rig is not assigned until the rig's constructor has
        // returned.
        _rig = new VehicleRig(v =>
        {
            _door = new Entity("door_1", v.Entity).Transform;
            v.door_r = _door;
            v.doortype = 0;
            var holder = new Entity("wipers", v.Entity);
            _wipers = holder.Add<Wipers>();
            _wipers.wipers = new[] { new Entity("wiper_0", holder).Transform, new Entity("wiper_1", holder).Transform };
            v.wipers = _wipers;
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Folds the angle into a signed one around zero, so a door at 270 degrees reads as -90.
    /// </summary>
    float Yaw => Mathx.DeltaAngle(0f, _door.LocalEuler.Y);

    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(2, 0.5f)]
    public void A_door_cycle_opens_after_its_delay_and_shuts_after_38_s(int dir, float openAfter)
    {
        // Checks fall just before the door opens, 1.4 s after that, and at 5 s, which is 1.2 s
        // past the shutting time. For direction 1 that is 1.1, 2.6 and 5 s; for direction 2 it is
        // 0.4, 1.9 and 5 s.
        var v = _rig.Vehicle;
        v.Door(1, dir);
        _rig.Seconds(openAfter - 0.1f);
        Assert.Equal(0f, Yaw, 2);
        _rig.Seconds(1.5f);
        Assert.Equal(-90f, Yaw, 0);        // swung out fully
        // While open, the state holds the negated direction, -1 or -2; it is back at 0 once the
        // door has shut.
        Assert.Equal(-dir, v.door_r_state);
        _rig.Seconds(3.8f - openAfter - 1.4f + 1.2f);
        Assert.Equal(0, v.door_r_state);
        Assert.Equal(0f, Yaw, 2);
    }

    [Fact]
    public void Only_the_right_door_is_served()
    {
        _rig.Vehicle.Door(2, 1);
        // The right door's number with a direction of 5 is ignored too, not only the other door.
        _rig.Vehicle.Door(1, 5);
        Assert.Equal(0, _rig.Vehicle.door_r_state);
    }

    [Fact]
    public void Wipers_step_through_their_speeds_and_return_to_rest_when_switched_off()
    {
        var v = _rig.Vehicle;
        v.WiperSwitch();
        Assert.Equal(1, _wipers.wipering);
        _rig.Seconds(0.5f);
        Assert.Equal(75f, _wipers.speed);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0, _wipers.wipers[0].LocalEuler.Z)) > 1f);
        v.WiperSwitch();
        _rig.Seconds(0.2f);
        Assert.Equal(150f, _wipers.speed);
        v.WiperSwitch();
        // Switching off clears the state at once, but the arms are still mid-sweep:
        // returned_wipers stays false until they have run back to rest.
        Assert.Equal(0, _wipers.wipering);
        Assert.False(_wipers.returned_wipers);
        _rig.Seconds(2f);
        Assert.True(_wipers.returned_wipers);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0, _wipers.wipers[0].LocalEuler.Z)) <= 1.5f);
    }

    [Fact]
    public void Rain_starts_the_wipers_slow_and_its_end_lets_them_return_to_rest()
    {
        _rig.Seconds(0.5f);
        Assert.Equal(0, _wipers.wipering);         // a drive starts dry
        _rig.Main.isRaining = true;
        _rig.Seconds(0.6f);
        Assert.Equal(1, _wipers.wipering);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0, _wipers.wipers[0].LocalEuler.Z)) > 1f);
        _rig.Main.isRaining = false;
        _rig.Seconds(3f);
        Assert.Equal(0, _wipers.wipering);
        Assert.True(_wipers.returned_wipers);
    }

    [Fact]
    public void Snow_sweeps_the_wipers_too_and_the_weathers_own_call_is_not_undone()
    {
        _rig.Main.isSnowing = true;
        // isRaining stays false here, so wipers that followed that flag alone could stop what this
        // call started.
        _rig.Vehicle.Raining(true);     // the weather tells the car of snow as of rain
        _rig.Seconds(0.5f);
        Assert.Equal(1, _wipers.wipering);
        _rig.Main.isSnowing = false;
        _rig.Vehicle.Raining(false);
        _rig.Seconds(0.3f);
        Assert.Equal(0, _wipers.wipering);
    }

    [Fact]
    public void Wipers_the_driver_switched_are_left_alone_by_the_rain()
    {
        _rig.Vehicle.WiperSwitch();
        // The presses go 0, 1, 2. Rain must not pull the speed down to 1, nor its end switch the
        // wipers off.
        _rig.Vehicle.WiperSwitch();                 // fast
        _rig.Main.isRaining = true;
        _rig.Seconds(0.3f);
        Assert.Equal(2, _wipers.wipering);
        _rig.Main.isRaining = false;
        _rig.Seconds(0.3f);
        Assert.Equal(2, _wipers.wipering);

        _rig.Vehicle.WiperSwitch();                 // off; then rain starts them, and the driver takes them over
        _rig.Main.isRaining = true;
        _rig.Seconds(0.3f);
        // Rain has the wipers at 1, so this press makes 2; had rain not started them, it would
        // only reach 1 and the last check would fail.
        _rig.Vehicle.WiperSwitch();
        _rig.Main.isRaining = false;
        _rig.Seconds(0.3f);
        Assert.Equal(2, _wipers.wipering);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 45f)]     // 0.6 s at 75 degrees a second
    [InlineData(1.2f, 90f)]
    [InlineData(1.8f, 45f)]
    [InlineData(2.4f, 0f)]
    public void The_sweep_is_a_triangle_wave_between_0_and_90(float t, float expected)
        => Assert.Equal(expected, Wipers.PingPong(-(t * 75f), 90f), 3);
}
