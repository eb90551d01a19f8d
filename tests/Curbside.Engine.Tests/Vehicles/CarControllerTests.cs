/*
 * Checks the shared car controller by running a small physics scene: a box body with a drivetrain
 * and four wheels on a flat floor. Rig builds the car and hands back the fixture, the entity and a
 * Scripted controller, whose fields stand in for the driver; tests set those fields, run simulated
 * seconds, then read wheels, speed and position. The tuning tests skip Rig and use a bare entity,
 * since they only read the handling values the controller exposes. Whoever creates or receives a
 * fixture must dispose it.
 */
using System.Numerics;
using Curbside.Engine.Tests.Core;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>A plain four-wheeled box built from engine parts only, on a flat floor.</summary>
public class CarControllerTests
{
    sealed class Scripted : CarControllerBase
    {
        public float Gas;
        /// <summary>
        /// A negative value means no request: GetInput then answers with the drivetrain's current
        /// gear. Zero cannot serve for that, because it is a real gear index.
        /// </summary>
        public int Gear = -1;
        protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
            out float clutchInput, out bool startEngineInput, out int targetGear)
        {
            throttleInput = Gas; brakeInput = 0; steerInput = 0; handbrakeInput = 0; clutchInput = 0; startEngineInput = false;
            targetGear = Gear >= 0 ? Gear : Drivetrain.Gear;
        }
    }

    /// <summary>
    /// Builds the car outside the scene and adds it last, so the body, drivetrain, wheels and
    /// controller are all in place when it enters. The callbacks change the wheels and the
    /// surroundings before that moment.
    /// </summary>
    static (Fixture f, Entity car, Scripted c) Rig(Action<Wheel>? wheelSetup = null, int wheelRayMask = ~0, Action<Scene>? scenery = null)
    {
        var f = new Fixture(0.035f);
        f.Runtime.Clock.FixedStep = 0.035f;
        var floor = f.Scene.Create("floor");
        // The floor box is 1 thick, so a centre at -0.5 puts its top surface at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(500, 1, 500);
        scenery?.Invoke(f.Scene);
        var car = new Entity("box car") { Layer = 8 };
        car.Add(new BoxCollider { Size = new Vector3(1.6f, 0.8f, 4f), Center = new Vector3(0, 0.7f, 0) });
        car.Add(new RigidBody { Mass = 1200f, CenterOfMass = new Vector3(0, 0.45f, 0) });
        car.Add(new Drivetrain());
        // Positive z is the front: those two wheels steer and drive, and the rear two carry the
        // handbrake.
        foreach (var (x, z) in new[] { (-0.75f, 1.3f), (0.75f, 1.3f), (-0.75f, -1.3f), (0.75f, -1.3f) })
        {
            var we = new Entity("wheel", car);
            we.Transform.LocalPosition = new Vector3(x, 0.22f, z);
            var w = we.Add(new Wheel { Steered = z > 0, Driven = z > 0, HasHandbrake = z < 0, Spring = 29000f });
            // Runs after the defaults are set, so a test can overwrite any of them, the spring
            // included.
            wheelSetup?.Invoke(w);
        }
        var c = car.Add(new Scripted { WheelRayMask = wheelRayMask });
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        f.Scene.Add(car);
        return (f, car, c);
    }

    [Fact]
    public void Finds_its_drivetrain_and_wheels_and_drives_off()
    {
        var (f, car, c) = Rig();
        using var _ = f;
        Assert.NotNull(c.Drivetrain);
        Assert.Equal(4, c.Wheels.Count);
        // Lets the car settle on its springs first, so that the compression range describes a car
        // at rest.
        f.Host.RunSeconds(1f);
        Assert.All(c.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(c.Wheels, w => Assert.InRange(w.Compression, 0.2f, 0.8f));
        c.Gear = 2;
        c.Gas = 1f;
        f.Host.RunSeconds(4f);
        Assert.True(c.Drivetrain.Velocity > 8f, $"velocity {c.Drivetrain.Velocity}");
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.True(c.Drivetrain.DrivenWheelSpeed > 8f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wheel_rays_pass_through_the_layers_left_out_of_their_mask(bool leftOut)
    {
        const int walkers = 23;
        int mask = leftOut ? ~(1 << walkers) : ~0;
        // A low slab on the walkers' layer right under the car, the floor below it.
        var (f, car, c) = Rig(wheelRayMask: mask, scenery: scene =>
        {
            var slab = scene.Create("slab");
            slab.Layer = walkers;
            // The slab's top is at 0.05 + 0.05 = 0.1, while the body's underside starts at 0.05 +
            // 0.3 = 0.35. The body clears it, so the wheel rays alone decide which collider is
            // reported.
            slab.Transform.Position = new Vector3(0, 0.05f, 0);
            slab.Add<BoxCollider>().Size = new Vector3(6, 0.1f, 8);
        });
        using var _ = f;
        f.Host.RunSeconds(1f);
        Assert.All(c.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(c.Wheels, w => Assert.Equal(leftOut ? "floor" : "slab", w.HitCollider!.Name));
        Assert.Equal(mask & ~(1 << car.Layer), c.WheelRayMask);   // its own layer is still taken out
    }

    [Fact]
    public void Takes_its_handling_from_the_vehicles_tuning()
    {
        var f = new Fixture(0.035f);
        using var _ = f;
        var car = new Entity("tuned");
        car.Add(new Drivetrain());
        car.Add(new VehicleTuning { AirDrag = 3f, MaxSteerAngle = 40f, SteerHalvingSpeed = 12f, AntiRoll = 5000f, RollingResistance = 0.02f });
        var c = car.Add(new Scripted());
        f.Scene.Add(car);
        Assert.Equal(3f, c.AirDrag);
        Assert.Equal(40f, c.MaxSteerAngle);
        Assert.Equal(12f, c.SteerHalvingSpeed);
        Assert.Equal(5000f, c.AntiRoll);
        Assert.Equal(0.02f, c.RollingResistance);
    }

    [Fact]
    public void Keeps_the_vehicles_tuning_so_later_changes_count_and_impossible_values_read_as_usable_ones()
    {
        var f = new Fixture(0.035f);
        using var _ = f;
        var car = new Entity("tuned");
        car.Add(new Drivetrain());
        var tuning = car.Add(new VehicleTuning());
        var c = car.Add(new Scripted());
        f.Scene.Add(car);
        // The controller holds the same tuning object, so the writes below show through its
        // properties without adding the car again.
        Assert.Same(tuning, c.Tuning);
        tuning.AirDrag = 0.9f;
        tuning.MaxSteerAngle = 90f;
        tuning.SteerHalvingSpeed = 0f;
        tuning.AntiRoll = -5f;
        tuning.RollingResistance = -1f;
        Assert.Equal(0.9f, c.AirDrag);
        // An angle of 90 reads as 60 and a halving speed of 0 reads as 1; negative anti-roll and
        // rolling resistance read as 0.
        Assert.Equal(60f, c.MaxSteerAngle);
        Assert.Equal(1f, c.SteerHalvingSpeed);
        Assert.Equal(0f, c.AntiRoll);
        Assert.Equal(0f, c.RollingResistance);
    }

    [Fact]
    public void Impossible_wheel_settings_are_mended_with_an_error_instead_of_exploding()
    {
        Log.ToConsole = false;
        var (f, car, c) = Rig(w => { w.Radius = -1f; w.Spring = 0f; w.Mass = float.NaN; });
        using var _ = f;
        f.Host.RunSeconds(2f);
        // Three kinds of bad setting, so at least three errors. The exact count is left open
        // because four wheels share the same faults.
        Assert.True(f.Host.Runtime.Logged.ErrorCount >= 3);
        var p = car.Transform.Position;
        // A NaN in any wheel force would spread into the body's position, so finite coordinates
        // after two seconds show that none got through. The height range then rules out sinking
        // through the floor or being thrown up.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.InRange(p.Y, -0.2f, 1f);
    }
}
