/*
 * Steps a drivetrain directly, with no scene or car, and checks its torque curve, idle and
 * limiter, starter, stalling, gear changes and repair of bad settings. NewDrivetrain applies a
 * test's settings and then calls Created, and Run calls Simulate in fixed steps with the wheel
 * speed imposed from outside. Gear indexes start with 0 for reverse and 1 for neutral, and 2 is
 * first gear. A second class checks the pedal ramp, a plain static function.
 */
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class DrivetrainTests
{
    const float Dt = 0.035f;
    /// <summary>
    /// Multiplying turns radians per second into rpm (about 9.55 rpm each); dividing goes the other
    /// way.
    /// </summary>
    const float RadToRpm = 60f / (2f * MathF.PI);

    static Drivetrain NewDrivetrain(Action<Drivetrain>? setup = null)
    {
        Log.ToConsole = false;
        var d = new Drivetrain();
        setup?.Invoke(d);
        // Settings must be in place before Created: the bad-settings test reads mended values
        // straight after it.
        d.Created();
        return d;
    }

    /// <summary>Steps with the driven wheels held at a fixed speed (a very heavy load), as a dyno would.</summary>
    static float Run(Drivetrain d, float seconds, float throttle, float clutch = 0f, float wheelOmega = 0f, float inertia = 1e6f)
    {
        float torque = 0f;
        // Returns the torque of the last step only. A length of Dt gives exactly one step, and
        // zero seconds gives none and returns 0.
        for (float t = 0; t < seconds; t += Dt) torque = d.Simulate(Dt, throttle, clutch, wheelOmega, wheelOmega, inertia, 0f, 0f);
        return torque;
    }

    [Fact]
    public void Torque_curve_peaks_where_the_settings_say()
    {
        var d = NewDrivetrain();
        Assert.Equal(d.MaxTorque, d.TorqueAt(d.MaxTorqueRpm), 2);
        // Torque times radians per second is watts, and the division by 1000 makes kilowatts, the
        // unit MaxPower is compared in.
        float powerAtPeak = d.TorqueAt(d.MaxPowerRpm) * d.MaxPowerRpm / RadToRpm / 1000f;
        Assert.InRange(powerAtPeak, d.MaxPower * 0.95f, d.MaxPower * 1.01f);
        for (float rpm = 500; rpm < d.MaxRpm; rpm += 250)
            Assert.True(d.TorqueAt(rpm) * rpm / RadToRpm / 1000f <= d.MaxPower * 1.02f, $"power above the peak at {rpm}");
        Assert.Equal(0f, d.TorqueAt(d.MaxRpm * 1.1f));
    }

    [Fact]
    public void Free_engine_revs_to_the_limiter_and_falls_back_to_idle()
    {
        var d = NewDrivetrain();
        // A new drivetrain starts in neutral, so the held wheels put no load on the engine in the
        // runs below.
        Assert.Equal(1, d.Gear);
        Run(d, 3f, 1f);
        Assert.InRange(d.Rpm, d.MaxRpm * 0.95f, d.MaxRpm * 1.05f);
        Run(d, 6f, 0f);
        Assert.InRange(d.Rpm, d.MinRpm * 0.9f, d.MinRpm * 1.1f);
    }

    [Fact]
    public void Stopped_engine_spins_down_and_the_starter_brings_it_back()
    {
        var d = NewDrivetrain();
        d.StopEngine();
        // Full throttle must not revive a stopped engine; it only turns down to rest, with no
        // positive torque.
        Run(d, 4f, 1f);
        Assert.False(d.EngineRunning);
        Assert.True(d.Rpm < 1f);
        Assert.True(d.Torque <= 0f);

        d.StartEngine();
        Assert.True(d.IsCranking);
        // Half the crank time is too short to start. The second run covers the rest and leaves
        // time to settle at idle.
        Run(d, d.CrankTime * 0.5f, 0f);
        Assert.False(d.EngineRunning);
        Run(d, d.CrankTime + 1.5f, 0f);
        Assert.True(d.EngineRunning);
        Assert.False(d.IsCranking);
        Assert.InRange(d.Rpm, d.MinRpm * 0.9f, d.MinRpm * 1.1f);
    }

    [Theory]
    [InlineData(true, false, true)]    // pedal clutch dumped, stalling allowed: it stalls
    [InlineData(false, false, false)]  // stalling not allowed: it keeps running
    [InlineData(true, true, false)]    // automatic clutch opens before the engine dies
    public void Clutch_dumped_against_a_held_car(bool canStall, bool autoClutch, bool stalls)
    {
        var d = NewDrivetrain(x => { x.CanStall = canStall; x.AutoClutch = autoClutch; });
        d.SetGearNow(2);
        // Clutch 0 is the pedal fully up, so first gear ties the engine to wheels held at zero
        // speed.
        Run(d, 2f, 0f, clutch: 0f, wheelOmega: 0f);
        Assert.Equal(!stalls, d.EngineRunning);
        if (!stalls) Assert.True(d.Rpm > d.MinRpm * 0.5f, $"rpm {d.Rpm}");
    }

    [Fact]
    public void Automatic_shifts_up_and_down_at_the_shift_rpms_with_a_pause()
    {
        var d = NewDrivetrain();
        d.SetGearNow(2);
        d.SetRpm(3000);
        float ratio2 = d.GearRatios[2] * d.FinalDriveRatio;
        // Works back from engine to wheel speed: the rpm becomes radians per second and is divided
        // by the overall ratio. Held at this speed, second gear index turns the engine 200 rpm
        // past the shift-up point.
        float fast = (d.ShiftUpRpm + 200f) / RadToRpm / ratio2;
        d.Simulate(Dt, 1f, 0f, fast, fast, 1e6f, 0f, 0f);
        // The gear index changes at once, in the step that decides the shift; IsShifting then
        // marks the pause before drive returns.
        Assert.Equal(3, d.Gear);
        Assert.True(d.IsShifting);
        // No drive while the clutch is open for the change.
        Assert.Equal(0f, d.Simulate(Dt, 1f, 0f, fast, fast, 1e6f, 0f, 0f));
        Run(d, d.ShiftTime + Dt, 1f, wheelOmega: fast);
        Assert.False(d.IsShifting);

        float ratio3 = d.GearRatios[3] * d.FinalDriveRatio;
        float slow = (d.ShiftDownRpm - 200f) / RadToRpm / ratio3;
        // One step is enough to trigger the downshift, at a speed that puts the engine 200 rpm
        // under the shift-down point in gear 3.
        Run(d, Dt, 0.2f, wheelOmega: slow);
        Assert.Equal(2, d.Gear);
        // First gear is the lowest the automatic picks; it never drops to neutral by itself.
        Run(d, 2f, 0f, wheelOmega: 0.1f);
        Assert.Equal(2, d.Gear);
    }

    [Fact]
    public void Manual_box_holds_its_gear_and_shift_clamps_to_the_box()
    {
        var d = NewDrivetrain(x => x.Automatic = false);
        d.SetGearNow(2);
        float ratio2 = d.GearRatios[2] * d.FinalDriveRatio;
        // The same speed trick, 500 rpm past the point where the automatic would have changed up.
        Run(d, 1f, 1f, wheelOmega: (d.ShiftUpRpm + 500f) / RadToRpm / ratio2);
        Assert.Equal(2, d.Gear);
        d.Shift(99);
        Assert.Equal(d.GearCount - 1, d.Gear);
        d.Shift(-5);
        Assert.Equal(0, d.Gear);
    }

    [Fact]
    public void Reverse_drives_the_wheels_backwards()
    {
        var d = NewDrivetrain();
        d.SetGearNow(0);
        d.SetRpm(2500);
        // Wheels at rest with a small inertia and the engine at 2500 rpm: the sign of the torque
        // comes from the reverse ratio.
        float torque = d.Simulate(Dt, 1f, 0f, 0f, 0f, 5f, 0f, 0f);
        Assert.True(torque < 0f, $"wheel torque {torque}");
    }

    [Fact]
    public void Bad_settings_are_mended_with_a_message_instead_of_breaking_the_step()
    {
        var d = NewDrivetrain(x => { x.GearRatios = new[] { 1f }; x.FinalDriveRatio = 0f; x.MaxRpm = 100f; });
        Assert.True(d.GearCount >= 3);
        // The list came in with one ratio. After mending, index 1 must still be neutral, whose
        // ratio is 0.
        Assert.Equal(0f, d.GearRatios[1]);
        float t = Run(d, 1f, 1f, wheelOmega: 3f, inertia: 2f);
        Assert.True(float.IsFinite(t) && float.IsFinite(d.Rpm));
    }
}

/// <summary>
/// Each row moves from the start value towards the target by dt divided by the time that applies:
/// 0.1 / 0.2 climbs 0.5, 0.05 / 0.1 falls 0.5, and 0.15 / 0.3 brings 0.5 to 0.
/// </summary>
public class ControllerRampTests
{
    [Theory]
    [InlineData(0f, 1f, 0.2f, 0.1f, 0.1f, 0.5f)]    // ramps up at 1 / ramp time
    [InlineData(1f, 0f, 0.2f, 0.1f, 0.05f, 0.5f)]   // releases at 1 / release time
    [InlineData(0f, 1f, 0f, 0.1f, 0.01f, 1f)]       // no ramp time: at once
    [InlineData(0.5f, -1f, 0.3f, 0.3f, 0.15f, 0f)]  // crossing the centre counts as a release until zero
    [InlineData(0.4f, 0.4f, 0.2f, 0.1f, 0f, 0.4f)]  // paused frame (no time): holds
    public void Ramp_moves_at_the_ramp_and_release_rates(float from, float to, float ramp, float release, float dt, float expected)
        => Assert.Equal(expected, Curbside.Engine.Vehicles.CarControllerBase.Ramp(from, to, ramp, release, dt), 3);
}
