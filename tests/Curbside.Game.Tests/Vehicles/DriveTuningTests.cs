/*
 * Measures acceleration, top speed, braking, cornering, handbrake, gear changes and stalling on
 * simulated drives, and holds the results to ranges. Each test builds its own DriveFixture, which
 * spawns the vehicle and lets it settle, then sets pedals on the ScriptedController and steps the
 * host with RunUntil or RunSeconds. RunUntil returns its time limit when the condition is never
 * met, so a range below that limit also catches a car that never gets there. Inputs stay as set
 * until a test changes them, so full gas from PullAway lasts until it is released.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Vehicles;

/// <summary>Headless drives of the real vehicles at the game's physics step: does it feel like a car?</summary>
[Collection(GameState.Name)]
public class DriveTuningTests
{
    readonly ITestOutputHelper _out;
    public DriveTuningTests(ITestOutputHelper o) { _out = o; }

    /// <summary>
    /// Gear index 0 is reverse, 1 neutral and 2 first. The request lasts one frame; after that, −1
    /// makes the controller echo the current gear, which leaves the automatic free to shift. Held
    /// at 2, it would go on asking for first gear.
    /// </summary>
    static void PullAway(DriveFixture f)
    {
        f.Controller.Gas = 1f;
        f.Controller.RequestGear = 2;
        f.Host.Frame();
        f.Controller.RequestGear = -1;
    }

    [Fact]
    public void Car0_reaches_100_from_rest_in_8_to_12_seconds_shifting_up_through_the_gears()
    {
        using var f = new DriveFixture(0);
        var gears = new List<int>();
        PullAway(f);
        float t = f.RunUntil(() => f.SpeedKmh >= 100f, 20f, () =>
        {
            if (gears.Count == 0 || gears[^1] != f.Drivetrain.Gear) gears.Add(f.Drivetrain.Gear);
        });
        _out.WriteLine($"0-100 km/h: {t:F2} s, gears {string.Join(" ", gears)}");
        Assert.InRange(t, 8f, 12f);
        Assert.True(gears.Count >= 3, "it should change up at least twice");
        // Consecutive entries must differ by exactly +1, so a skipped gear or a change down on the
        // way to 100 fails the test.
        for (int i = 1; i < gears.Count; i++) Assert.Equal(gears[i - 1] + 1, gears[i]);
        Assert.True(f.Tilt < 5f);
    }

    [Fact]
    public void Car0_in_the_gentle_engine_mode_still_gets_to_100_briskly()
    {
        // The drive starts in the game's normal mode: three quarters of the power, early shifts, slow throttle.
        using var f = new DriveFixture(0);
        var d = f.Drivetrain;
        d.MaxPower *= 0.75f; d.MaxTorque *= 0.75f;
        d.ShiftUpRpm = 3500f; d.ShiftDownRpm = 1000f; d.ShiftTime = 0.5f;
        f.Controller.ThrottleRampTime = 1f;
        PullAway(f);
        float t = f.RunUntil(() => f.SpeedKmh >= 100f, 25f);
        _out.WriteLine($"0-100 km/h in normal mode: {t:F2} s");
        // The window lies later than the 8 to 12 s of full power; a run that never reaches 100
        // returns 25 and falls outside it.
        Assert.InRange(t, 9f, 14f);
    }

    [Fact]
    public void Car0_tops_out_between_160_and_200()
    {
        using var f = new DriveFixture(0);
        PullAway(f);
        float top = 0;
        // A condition that is never true turns RunUntil into a drive of fixed length. Even at 200
        // km/h, 75 s cover about 4170 m, less than the 5000 m between the start at z −2000 and the
        // road's end at z 3000.
        f.RunUntil(() => false, 75f, () => top = MathF.Max(top, f.SpeedKmh));
        _out.WriteLine($"top speed {top:F1} km/h in gear {f.Drivetrain.Gear} at {f.Drivetrain.Rpm:F0} rpm");
        Assert.InRange(top, 160f, 200f);
        // The count includes reverse and neutral, so the last index is top gear.
        Assert.Equal(f.Drivetrain.GearCount - 1, f.Drivetrain.Gear);
    }

    [Fact]
    public void Car0_brakes_from_100_to_rest_in_under_45_metres_and_stays_straight()
    {
        using var f = new DriveFixture(0);
        PullAway(f);
        f.RunUntil(() => f.SpeedKmh >= 100f, 20f);
        f.Controller.Gas = 0f;
        f.Controller.BrakePedal = 1f;
        var start = f.Position;
        // Counted before the brakes bite, so marks left by the full-throttle start are subtracted
        // below.
        int marks = Entity.FindFirst<SkidMarks>()!.Count;
        float t = f.RunUntil(() => f.SpeedKmh < 0.5f, 10f);
        // One more second with the brake held exposes a car that creeps or rolls back; the
        // distance is measured after it and includes such movement.
        f.Host.RunSeconds(1f);
        float distance = Vector3.Distance(start, f.Position);
        float sideways = MathF.Abs(f.Position.X - start.X);
        _out.WriteLine($"100-0 km/h: {distance:F1} m in {t:F2} s, drift {sideways:F2} m, still {f.SpeedKmh:F2} km/h");
        // From 27.8 m/s, stopping in 45 m takes a mean deceleration of about 8.6 m/s², and in 30 m
        // about 12.9 m/s².
        Assert.True(distance < 45f, $"braking distance {distance:F1} m");
        Assert.True(distance > 30f, $"braking distance {distance:F1} m is beyond what tyres can do");
        Assert.True(MathF.Abs(f.SpeedKmh) < 0.5f, "it must stay stopped with the brake held");
        Assert.True(sideways < 1f);
        int newMarks = Entity.FindFirst<SkidMarks>()!.Count - marks;
        Assert.True(newMarks < 40, $"anti-lock brakes left {newMarks} marks (locked wheels leave hundreds)");
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(4, 1f)]
    [InlineData(10, 1f)]
    public void Full_lock_at_30_turns_round_without_rolling_over(int id, float direction)
    {
        using var f = new DriveFixture(id);
        PullAway(f);
        f.RunUntil(() => f.SpeedKmh >= 30f, 30f);
        float startYaw = f.Car.Transform.Euler.Y;
        float turned = 0f, lastYaw = startYaw, maxTilt = 0f;
        f.Controller.Steer = direction;
        f.RunUntil(() => false, 12f, () =>
        {
            // Hold about 30 km/h like a driver would.
            f.Controller.Gas = f.SpeedKmh < 30f ? 0.6f : 0f;
            float yaw = f.Car.Transform.Euler.Y;
            // Yaw wraps round at a full circle, so small signed steps are added up: going from
            // 350° to 10° counts as +20, not −340. The sum can therefore pass 360.
            turned += Mathx.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            maxTilt = MathF.Max(maxTilt, f.Tilt);
        });
        _out.WriteLine($"car{id}: turned {turned:F0}°, max tilt {maxTilt:F1}°, speed {f.SpeedKmh:F1}");
        Assert.True(maxTilt < 20f, $"leaned {maxTilt:F1}°");
        Assert.True(MathF.Abs(turned) > 270f, $"turned only {turned:F0}°");
        // Positive steering must raise the yaw and negative lower it.
        Assert.Equal(MathF.Sign(direction), MathF.Sign(turned));
    }

    [Fact]
    public void Handbrake_locks_the_rear_wheels_and_the_car_slows()
    {
        using var f = new DriveFixture(0);
        PullAway(f);
        f.RunUntil(() => f.SpeedKmh >= 60f, 20f);
        f.Controller.Gas = 0f;
        f.Controller.HandbrakeLever = 1f;
        // Long enough for the rear wheels to lock, short enough for the car to be still above 30
        // km/h when they are examined.
        f.Host.RunSeconds(0.3f);
        var rear = f.Controller.Wheels.Where(w => w.HasHandbrake).ToList();
        var front = f.Controller.Wheels.Where(w => !w.HasHandbrake).ToList();
        _out.WriteLine($"speed {f.SpeedKmh:F1}, rear {string.Join(",", rear.Select(w => w.AngularVelocity.ToString("F1")))}, front {front[0].AngularVelocity:F1}");
        Assert.True(f.SpeedKmh > 30f);
        Assert.All(rear, w => Assert.Equal(0f, w.AngularVelocity));
        Assert.All(front, w => Assert.True(w.AngularVelocity > 20f));
        // A wheel that stands still while the car moves on has a slip ratio close to −1.
        Assert.All(rear, w => Assert.True(w.SlipRatio < -0.9f));
        var skids = Entity.FindFirst<SkidMarks>();
        Assert.NotNull(skids);
        Assert.True(skids.Count > 4, "locked tyres leave marks");
        float t = f.RunUntil(() => f.SpeedKmh < 1f, 15f);
        Assert.True(t < 15f, "the handbrake alone brings the car to rest");
    }

    [Fact]
    public void Pulling_the_handbrake_in_a_bend_swings_the_tail_out()
    {
        // A fresh fixture per call gives both runs the same start, so the lever is the sole
        // difference between them.
        float Turn(bool handbrake)
        {
            using var f = new DriveFixture(0);
            PullAway(f);
            f.RunUntil(() => f.SpeedKmh >= 50f, 20f);
            f.Controller.Gas = 0f;
            f.Controller.Steer = 0.6f;
            float turned = 0f, last = f.Car.Transform.Euler.Y, t = 0f;
            f.RunUntil(() => false, 1.5f, () =>
            {
                t += DriveFixture.Step;
                // With steps of 0.035 s the lever is pulled in the first 22 callbacks (0.77 s) and
                // released at the 23rd (0.805 s), leaving the rest of the 1.5 s to steering alone.
                f.Controller.HandbrakeLever = handbrake && t < 0.8f ? 1f : 0f;
                float y = f.Car.Transform.Euler.Y;
                turned += Mathx.DeltaAngle(last, y);
                last = y;
            });
            return turned;
        }
        float plain = Turn(false), drift = Turn(true);
        _out.WriteLine($"heading change in 1.5 s: {plain:F0}° steering alone, {drift:F0}° with the handbrake");
        // The steering is positive, so both heading changes should be too, and the factor of 1.3
        // asks for at least 30 percent more turn.
        Assert.True(drift > plain * 1.3f);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    public void Heavy_vehicles_are_slower_than_car0(int id)
    {
        float Time60(int vid, out float top)
        {
            using var f = new DriveFixture(vid);
            PullAway(f);
            float t = f.RunUntil(() => f.SpeedKmh >= 60f, 60f);
            // A lambda cannot capture an out parameter, so the peak is gathered in a local and
            // copied afterwards. It is the best speed in the 25 s after reaching 60, not the
            // vehicle's final top speed.
            float best = 0f;
            f.RunUntil(() => false, 25f, () => best = MathF.Max(best, f.SpeedKmh));
            top = best;
            return t;
        }
        float car = Time60(0, out float carTop);
        float heavy = Time60(id, out float heavyTop);
        _out.WriteLine($"0-60: car0 {car:F1} s, car{id} {heavy:F1} s; speed after 25 s more: {carTop:F0} vs {heavyTop:F0}");
        Assert.True(heavy > car * 1.5f);
        Assert.True(heavy < 60f, "it still gets going");
        Assert.True(heavyTop < carTop);
    }

    [Fact]
    public void The_same_drive_ends_in_the_same_place()
    {
        (Vector3, Quaternion, float) Drive()
        {
            using var f = new DriveFixture(4);
            PullAway(f);
            // Steering follows the frame count instead of a clock, so both drives get identical
            // input.
            f.RunUntil(() => false, 6f, () => f.Controller.Steer = MathF.Sin(f.Host.Frames * 0.05f));
            f.Controller.BrakePedal = 1f;
            f.Host.RunSeconds(2f);
            return (f.Position, f.Car.Transform.Rotation, f.Drivetrain.Rpm);
        }
        var a = Drive();
        var b = Drive();
        // The comparison has no tolerance: a difference in the last bit of position, rotation or
        // engine speed fails it.
        Assert.Equal(a, b);
    }

    [Fact]
    public void Gear_requests_are_applied_once_no_shift_is_in_progress()
    {
        using var f = new DriveFixture(0);
        var d = f.Drivetrain;
        f.Controller.RequestGear = 0;
        f.Host.Frame();
        Assert.Equal(0, d.Gear);
        Assert.True(d.IsShifting);
        // A new request during the shift waits for it to finish.
        f.Controller.RequestGear = 3;
        f.Host.Frame();
        Assert.Equal(0, d.Gear);
        f.RunUntil(() => !d.IsShifting, 2f);
        // RunUntil stops as soon as the shift is over, before another frame runs; this frame lets
        // the waiting request for gear 3 take effect.
        f.Host.Frame();
        Assert.Equal(3, d.Gear);
        // Reverse drives backwards.
        f.Controller.RequestGear = 0;
        f.Host.RunSeconds(0.5f);
        f.Controller.Gas = 0.5f;
        f.Host.RunSeconds(3f);
        Assert.True(f.Drivetrain.Velocity < -1f, $"velocity {f.Drivetrain.Velocity}");
    }

    [Fact]
    public void Engine_stalls_when_allowed_and_the_starter_restarts_it()
    {
        using var f = new DriveFixture(0);
        var d = f.Drivetrain;
        // With the automatic clutch and gearbox off, nothing opens the clutch or changes gear to
        // rescue the engine.
        d.AutoClutch = false;
        d.CanStall = true;
        d.Automatic = false;
        // The clutch is pressed before the gear is chosen, so that the engine keeps running until
        // the pedal is let go.
        f.Controller.ClutchPedal = 1f;
        f.Controller.RequestGear = 2;
        f.Host.RunSeconds(0.5f);
        f.Controller.ClutchPedal = 0f;   // dumped at rest with no gas
        f.Host.RunSeconds(2f);
        Assert.False(d.EngineRunning);
        Assert.True(d.Rpm < 50f);
        Assert.True(MathF.Abs(f.SpeedKmh) < 5f);

        // First gear is still requested, so the clutch has to be open while the starter turns the
        // engine.
        f.Controller.ClutchPedal = 1f;
        f.Controller.Starter = true;
        f.Host.RunSeconds(2f);
        Assert.True(d.EngineRunning);
        Assert.InRange(d.Rpm, d.MinRpm * 0.8f, d.MinRpm * 1.5f);
    }
}
