/*
 * Times the per-step work of one vehicle controller, apart from the physics world's own step. Run
 * calls Measure for two vehicle ids, and each call builds a fresh headless scene with a road,
 * blocks and a car steered by Driver. After a settling run, the loop ticks the controller and
 * steps the world by hand, with the stopwatch running during the tick alone. The allocation figure
 * covers both.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content.Vehicles;

namespace Curbside.Bench;

/// <summary>
/// One vehicle's drivetrain and wheels per physics step (ray casts, suspension, tyres, forces), the starter car driven
/// in circles on a flat road at the game's 0.035 s step. The world step itself is left out: the physics bench has it.
/// </summary>
public sealed class VehicleBench : IBench
{
    public string Name => "vehicle: drivetrain and wheels per physics step";

    const float Step = 0.035f;
    const double TargetUs = 20.0;

    sealed class Driver : CarControllerBase
    {
        /// <summary>
        /// Fields rather than constants, because Measure flips Steer during the run.
        /// </summary>
        public float Gas = 0.7f, Steer = 0.4f;
        protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
            out float clutchInput, out bool startEngineInput, out int targetGear)
        {
            throttleInput = Gas; brakeInput = 0; steerInput = Steer; handbrakeInput = 0; clutchInput = 0; startEngineInput = false;
            // Asks for gear 2 until the drivetrain is there, then for whatever gear it is in, so
            // this driver never requests a lower one.
            targetGear = Drivetrain.Gear < 2 ? 2 : Drivetrain.Gear;
        }
    }

    public void Run()
    {
        Measure(0, "car0 (4 wheels)");
        Measure(17, "car17 (6 wheels, truck)");
    }

    static void Measure(int id, string label)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(frameTime: Step);
        var rt = host.Runtime;
        rt.Clock.FixedStep = Step;
        var scene = rt.Scenes.CreateEmpty("bench");
        var road = scene.Create("road");
        road.Transform.Position = new Vector3(0, -1, 0);
        road.Add<BoxCollider>().Size = new Vector3(4000, 2, 4000);
        for (int i = 0; i < 40; i++)
        {
            // Some scenery for the rays to sort through.
            var b = scene.Create("block" + i);
            // Eight columns and five rows, 40 apart: x from -160 to 120, z from -100 to 60. The
            // car starts at z = 300, clear of them.
            b.Transform.Position = new Vector3((i % 8) * 40f - 160f, 5f, (i / 8) * 40f - 100f);
            b.Add<BoxCollider>().Size = new Vector3(12, 10, 12);
        }
        var car = VehicleBodies.Build(id, showroom: false);
        var driver = car.Add(new Driver());
        car.Transform.Position = new Vector3(0, 0.05f, 300f);
        // The car enters the scene once the driver is attached and the position is set.
        scene.Add(car);
        host.Run(120);   // settle, pull away, JIT

        const int steps = 20000;
        var sw = new Stopwatch();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // The loop bypasses the host's frame, so it has to raise this flag before the tick and
            // lower it after the world step itself.
            rt.Clock.InPhysicsStep = true;
            // Start and Stop add up over the loop, so dividing by the step count gives the mean
            // tick time without the world step.
            sw.Start();
            driver.PhysicsTick();
            sw.Stop();
            rt.Physics.Step(Step);
            rt.Clock.InPhysicsStep = false;
            // Also true at i = 0, so the steering turns to -0.4 after the first step, then flips
            // every 3000 steps, which is 105 s of simulated time.
            if (i % 3000 == 0) driver.Steer = -driver.Steer;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
        var d = car.Get<Drivetrain>()!;
        // Multiplying by 3.6 turns metres per second into km/h: 10 becomes 36.
        Console.WriteLine($"  {label}: {us:F2} µs/step (target ≤ {TargetUs} µs), {alloc} B allocated in {steps} steps including the world step; " +
            $"{d.Velocity * 3.6f:F0} km/h in gear {d.Gear} at the end");
        Console.WriteLine(us <= TargetUs ? "  target met" : "  TARGET MISSED");
    }
}
