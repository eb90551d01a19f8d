/*
 * Times physics stepping, ray queries and a city-sized scene in headless worlds and prints the
 * figures to the console. Run goes through the measurements one after another, and each builds its
 * own host, runs warm-up steps, then reads a stopwatch and the thread's allocation counter around
 * a fixed number of steps. Measure and MeasureQueries share the world made by Build, while
 * MeasureCity lays out its own and pushes its cars through Drive. Listener counts callbacks in one
 * static field, which Measure has to zero before its timed window. Missing the target changes the
 * printed text and nothing else.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// 200 boxes and balls resting on a plane, stepped at the game's 0.035 s: time and allocation per step. Every body
/// listens for contacts (so stay events flow each step), ten trigger zones sit among them and a kinematic body
/// teleports in and out of a zone, the way game code moves things.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics: 200 bodies resting on a plane";

    const float Step = 0.035f;
    const double TargetMs = 1.0;

    public void Run()
    {
        // With sleep allowed the result is held to TargetMs and zero bytes; the run with sleep off
        // prints its figures without a verdict.
        Measure(allowSleep: true, "steady state (resting bodies may sleep)", enforce: true);
        Measure(allowSleep: false, "all awake (sleep off), for reference", enforce: false);
        MeasureQueries();
        MeasureCity();
    }

    /// <summary>A city-sized spread: 300 static trigger zones, 500 static boxes, 40 moving bodies.</summary>
    static void MeasureCity()
    {
        using var host = new HeadlessHost(frameTime: Step);
        host.Runtime.Clock.FixedStep = Step;
        var scene = host.Runtime.Scenes.CreateEmpty("city");
        var floor = scene.Create("ground");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(800, 1, 800);
        // The fixed seed gives the same layout on every run. Buildings, zones and cars draw from
        // it in turn, so an extra draw moves everything placed after it.
        var rng = new Random(7);
        // NextDouble lies in [0, 1), so this gives -350 up to just under 350, inside the 800-wide
        // ground that ends at 400. A draw of 0.5 gives 0.
        float R() => (float)rng.NextDouble() * 700f - 350f;
        for (int i = 0; i < 500; i++)
        {
            var b = scene.Create("building" + i);
            // The ground's top is at y = 0 (centre -0.5, height 1), so a 10-high building centred
            // at y = 5 stands exactly on it.
            b.Transform.Position = new Vector3(R(), 5, R());
            b.Add<BoxCollider>().Size = new Vector3(8, 10, 8);
        }
        for (int i = 0; i < 300; i++)
        {
            var z = scene.Create("zone" + i);
            z.Transform.Position = new Vector3(R(), 1, R());
            var c = z.Add<BoxCollider>();
            c.Size = new Vector3(6, 2, 6);
            c.IsTrigger = true;
            z.Add<Listener>();
        }
        var movers = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var car = scene.Create("car" + i);
            car.Transform.Position = new Vector3(R(), 1, R());
            car.Add<BoxCollider>().Size = new Vector3(2, 1.4f, 4.5f);
            var rb = car.Add<RigidBody>();
            rb.Mass = 1200;
            movers.Add(rb);
        }
        var rt = host.Runtime;
        // The cars keep meeting new zones and buildings, so pools grow for a while before the figures are taken.
        for (int i = 0; i < 1500; i++) Drive(rt, movers, i);
        const int steps = 500;
        var sw = new Stopwatch();
        // Read after the stopwatch is created, so that object is not counted. The counter covers
        // this thread alone; allocations on other threads do not show.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        // The index restarts at 0, so the push directions repeat those of the first 500 warm-up
        // steps.
        for (int i = 0; i < steps; i++) Drive(rt, movers, i);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  city (300 trigger zones, 500 static boxes, 40 driven bodies): {sw.Elapsed.TotalMilliseconds / steps:F3} ms/step, {alloc} B over {steps} steps (pools still growing to the peak number of meetings), {rt.Physics.TouchingPairs} touching pairs");
    }

    static void Drive(Runtime rt, List<RigidBody> movers, int i)
    {
        for (int k = 0; k < movers.Count; k++)
        {
            // An angle in radians: neighbouring cars are 0.7 apart and each turns 0.01 per step,
            // so a full circle takes about 628 steps. The push is 8000 along that heading, applied
            // before the step that uses it.
            var a = (k * 0.7f + i * 0.01f);
            movers[k].AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 8000f);
        }
        rt.PhysicsStepOnce();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. Sleep is set before any body exists,
    /// so it holds from the first step.
    /// </summary>
    static HeadlessHost Build(bool allowSleep)
    {
        var host = new HeadlessHost(frameTime: Step);
        host.Runtime.Clock.FixedStep = Step;
        host.Runtime.Physics.AllowSleep = allowSleep;
        var scene = host.Runtime.Scenes.CreateEmpty("bench");
        var floor = scene.Create("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int i = 0; i < 200; i++)
        {
            var e = scene.Create("body" + i);
            // A grid of 20 columns and 10 rows, 3 apart; the integer division i / 20 picks the
            // row. Body 0 is at (-30, -15) and body 199 at (27, 12) in x and z.
            e.Transform.Position = new Vector3((i % 20) * 3f - 30f, 0.5f, (i / 20) * 3f - 15f);
            if (i % 2 == 0) e.Add<BoxCollider>(); else e.Add<SphereCollider>();
            e.Add<RigidBody>().Mass = 10;
            e.Add<Listener>();
        }
        for (int i = 0; i < 10; i++)
        {
            var z = scene.Create("zone" + i);
            // Zones stand 6 apart along z = 0, which is the grid row of bodies 100 to 119, so each
            // is centred on every second body of that row. Zone 0 spans x -32 to -28 and holds
            // body 100 at x = -30.
            z.Transform.Position = new Vector3(i * 6f - 30f, 1f, 0f);
            var c = z.Add<BoxCollider>();
            c.Size = new Vector3(4, 2, 4);
            c.IsTrigger = true;
            z.Add<Listener>();
        }
        var mover = scene.Create("mover");
        mover.Transform.Position = new Vector3(0, 10, 40);
        mover.Add<BoxCollider>();
        // Kinematic, because Mover sets its position directly instead of letting forces move it.
        mover.Add<RigidBody>().IsKinematic = true;
        mover.Add<Mover>();
        return host;
    }

    static void Measure(bool allowSleep, string label, bool enforce)
    {
        using var host = Build(allowSleep);
        var rt = host.Runtime;
        for (int i = 0; i < 150; i++) rt.PhysicsStepOnce();   // settle, fill pools, let JIT finish

        for (int i = 0; i < 1000; i++) rt.PhysicsStepOnce();  // Jitter's island pools grow while sleep and wake settle
        const int steps = 1000;
        var sw = new Stopwatch();
        // The counter is static and has been rising through the warm-up, so it is cleared here to
        // count the timed steps alone.
        Listener.Events = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < steps; i++) rt.PhysicsStepOnce();
        sw.Stop();
        int events = Listener.Events;
        // Taken before the report is printed, since building those strings allocates.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        double ms = sw.Elapsed.TotalMilliseconds / steps;
        double perStep = (double)alloc / steps;
        Console.WriteLine($"  {label}: {ms:F3} ms/step, {alloc} B allocated over {steps} steps, {rt.Physics.TouchingPairs} touching pairs, {events} events delivered");
        // The allocation test is exact: one byte over the whole 1000 steps gives NOT MET, however
        // fast the steps were.
        if (enforce)
            Console.WriteLine($"  target <= {TargetMs} ms/step and 0 B/step: {(ms <= TargetMs && alloc == 0 ? "MET" : "NOT MET")}");
    }

    static void MeasureQueries()
    {
        using var host = Build(allowSleep: true);
        var rt = host.Runtime;
        for (int i = 0; i < 100; i++) rt.PhysicsStepOnce();
        var body = Entity.Find("body0")!.Get<RigidBody>()!;
        const int n = 100_000;
        var sw = new Stopwatch();
        int hits = 0;
        for (int i = 0; i < 1000; i++) Physics.Raycast(Vector3.UnitY, -Vector3.UnitY, out _, 5f);   // warm up
        body.AddForce(Vector3.UnitY);
        rt.PhysicsStepOnce();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < n; i++)
        {
            // Origins run over x -20 to 19 and z -15 to 14, repeating after 120 rays. From y = 3 a
            // 5-long ray reaches y = -2, below the floor's top at 0, so it meets the floor if no
            // body is in the way.
            var o = new Vector3((i % 40) - 20f, 3f, (i % 30) - 15f);
            if (Physics.Raycast(o, -Vector3.UnitY, out var hit, 5f)) hits++;
            // No step runs inside the loop, so these pushes never move the body while the queries
            // are timed.
            body.AddForceAtPosition(new Vector3(0, 1, 0), hit.Point);
            _ = body.VelocityAtPoint(o);
        }
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  wheel-style query (ray + force at point + point velocity): {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} us each, {alloc} B over {n} ({hits} hits)");
    }

    /// <summary>
    /// Sits on bodies and zones alike, so contact and trigger callbacks add to the same total.
    /// </summary>
    sealed class Listener : Behaviour, IContactHandler, ITriggerHandler
    {
        public static int Events;
        public void ContactStay(Contact contact) => Events++;
        public void TriggerEnter(Collider other) => Events++;
        public void TriggerStay(Collider other) => Events++;
        public void TriggerExit(Collider other) => Events++;
    }

    /// <summary>Teleports its kinematic body in and out of the first zone every few steps.</summary>
    sealed class Mover : Behaviour, IPhysicsTick
    {
        int _n;
        public void PhysicsTick()
        {
            _n++;
            // Integer division switches place every 5 ticks: ticks 1 to 4 are inside zone 0, 5 to
            // 9 are 40 away in z, 10 to 14 inside again. The counter rises first, so the first
            // stay is one tick shorter.
            Transform.Position = (_n / 5) % 2 == 0 ? new Vector3(-30, 1, 0) : new Vector3(-30, 1, 40);
        }
    }
}
