using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// What each car costs the physics world on the real city: N copies of the starter car (its full body, 4 wheels and
/// every lamp and anchor transform) spread over the traffic lanes of map 0, at least 15 m apart, and driven along
/// them, headless at the game's 0.035 s step. Prints the world step (without the cars' own wheel code), the wheel
/// code, the cost per car per step above the one-car city, and that cost stage by stage beside the work behind it.
/// Targets: the one-car city step at most 0.1 ms; the cost per car within 20 % from 10 to 200 cars.
/// </summary>
public sealed class CityCarsBench : IBench
{
    public string Name => "physics: N cars on the city map";

    const float Step = 0.035f;
    /// <summary>How far apart any two cars start, in metres.</summary>
    const float StartApart = 15f;
    // The cost per car is a small difference at ten cars (the world step less the one-car step), so each count is
    // timed over many steps and the median of nine drives is kept.
    const int Warmup = 300, Timed = 900, Runs = 9;
    const double TargetBaseMs = 0.1, TargetSpread = 0.20;
    static readonly int[] Counts = Environment.GetEnvironmentVariable("CURBSIDE_CARS_COUNTS") is { Length: > 0 } c
        ? c.Split(',').Select(int.Parse).ToArray() : new[] { 1, 10, 50, 100, 200 };

    /// <summary>Follows its lane at about 30 km/h by steering at the next waypoint.</summary>
    sealed class LaneDriver : CarControllerBase
    {
        public Transform[] Points = Array.Empty<Transform>();
        public int Next;

        protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
            out float clutchInput, out bool startEngineInput, out int targetGear)
        {
            var t = Transform;
            var target = Points[Next].Position;
            var to = target - t.Position;
            to.Y = 0;
            if (to.LengthSquared() < 36f) Next = (Next + 1) % Points.Length;
            var local = t.ToLocalDirection(to);
            float angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
            steerInput = Math.Clamp(angle / 25f, -1f, 1f);
            throttleInput = ForwardSpeed < 8f ? 0.5f : 0f;
            brakeInput = 0; handbrakeInput = 0; clutchInput = 0; startEngineInput = false;
            targetGear = Drivetrain.Gear < 2 ? 2 : Drivetrain.Gear;
        }
    }

    public void Run()
    {
        Log.ToConsole = false;
        var world = new double[Counts.Length];
        var wheels = new double[Counts.Length];
        var splits = new Split[Counts.Length];
        // A drive with many cars first, and a pause for the runtime's background compiler: the one-car and ten-car
        // figures are short runs that otherwise time code not yet optimised, which made a few cars look dear.
        Measure(Counts[Math.Min(2, Counts.Length - 1)]);
        Thread.Sleep(500);
        Measure(1);
        for (int k = 0; k < Counts.Length; k++)
        {
            var w = new double[Runs];
            var d = new double[Runs];
            var runSplits = new Split[Runs];
            for (int r = 0; r < Runs; r++) { (w[r], d[r]) = Measure(Counts[k], r); runSplits[r] = _lastSplit!; }
            // the split of the run whose world step was the median
            splits[k] = runSplits[Array.IndexOf(w, Median(w))];
            world[k] = Median(w);
            wheels[k] = Median(d);
            Console.WriteLine($"  {Counts[k],3} cars: world step {world[k]:F3} ms, wheel code {wheels[k]:F3} ms (median of {Runs})");
        }
        double baseMs = world[0];
        Console.WriteLine($"  one-car city world step: {baseMs:F3} ms (target <= {TargetBaseMs} ms): {(baseMs <= TargetBaseMs ? "met" : "NOT met")}");
        double lo = double.MaxValue, hi = 0;
        for (int k = 1; k < Counts.Length; k++)
        {
            double perCar = (world[k] - baseMs) * 1000.0 / (Counts[k] - 1);
            double perCarAll = (world[k] + wheels[k] - baseMs - wheels[0]) * 1000.0 / (Counts[k] - 1);
            lo = Math.Min(lo, perCar); hi = Math.Max(hi, perCar);
            Console.WriteLine($"  {Counts[k],3} cars: {perCar:F1} µs per car per step in the world, {perCarAll:F1} µs with its wheel code");
        }
        double spread = lo > 0 ? hi / lo - 1 : double.PositiveInfinity;
        PrintSplit(splits);
        Console.WriteLine($"  cost per car from {Counts[1]} to {Counts[^1]} cars varies by {spread * 100:F0} % (target <= {TargetSpread * 100:F0} %): {(spread <= TargetSpread ? "met" : "NOT met")}");
    }

    static readonly bool even = Environment.GetEnvironmentVariable("CURBSIDE_CARS_SPREAD") == "even";

    /// <summary>Per car and step at one count: each stage's microseconds, and the work behind them.</summary>
    sealed class Split
    {
        public readonly double[] Stage = new double[PhysicsWorld.StageEvents + 1];
        public readonly double[] Library = new double[11];
        public double Visits, Pairs, Contacts;
    }

    static Split? _lastSplit;
    // Knobs for finding where a car's time goes:
    //   CURBSIDE_CARS_COUNTS=1,10,200  the car counts timed (the first is the base)
    //   CURBSIDE_CARS_COLD=1           sweeps 16 MB through the cache before every step, as a frame's drawing does in
    //                                  the game, so a few cars are timed from memory as many are
    //   CURBSIDE_CARS_NOZONES=1        cars without their four boarding zones: the body box alone
    static readonly int[]? flush = Environment.GetEnvironmentVariable("CURBSIDE_CARS_COLD") == "1" ? new int[4 << 20] : null;
    static long flushSink;
    static readonly bool firstPlaces = Environment.GetEnvironmentVariable("CURBSIDE_CARS_PLACES") == "first";
    static readonly bool noZones = Environment.GetEnvironmentVariable("CURBSIDE_CARS_NOZONES") == "1";

    /// <summary>Milliseconds per step of the world and of the cars' wheel code, after a warm-up drive.</summary>
    static (double World, double Wheels) Measure(int cars, int run = 0)
    {
        using var host = new HeadlessHost(frameTime: Step);
        var rt = host.Runtime;
        rt.MakeCurrent();
        rt.Clock.FixedStep = Step;
        GameContent.Register(rt);
        var scene = rt.Scenes.LoadNow(CitySettings.ForMap(0).SceneName);
        host.Frame();   // the placeholders are swapped and the physics world takes in the colliders
        var root = scene.Roots.First(r => r.Name == scene.Name);
        var lanes = root.Child("Traffic")!.ChildEntities.Select(e => e.Get<Waypoints>()!)
            .Where(w => w != null && w.Transform.ChildCount >= 4).ToList();
        var template = VehicleBodies.Build(0, showroom: false);
        if (noZones)
            foreach (var col in template.GetAllInChildren<Collider>(true).Where(c => c.IsTrigger)) col.Entity.SetActive(false);
        template.Add(new LaneDriver { WheelRayMask = Curbside.Game.Layers.DriveRays });
        var drivers = new List<LaneDriver>();
        var placed = new List<Vector3>();
        bool Clear(Vector3 p)
        {
            foreach (var q in placed) if (Vector3.DistanceSquared(p, q) < StartApart * StartApart) return false;
            return true;
        }
        // Where the cars start: the places of the largest count, worked out once. A smaller count takes every k-th
        // of them, so each count's cars stand on the same mix of straights, junctions and zones and the cost per car
        // compares like with like; the first few places alone are all lane starts, a cheaper mix than the city's.
        // Each drive of a count starts one place further on, so its median is not one handful of places.
        // CURBSIDE_CARS_PLACES=first takes the first places instead.
        int most = Counts.Max();
        var spots = new List<(Transform[] Pts, int At)>(most);
        for (int i = 0; i < most; i++)
        {
            var lane = lanes[i % lanes.Count];
            var pts = new Transform[lane.Transform.ChildCount];
            for (int p = 0; p < pts.Length; p++) pts[p] = lane.Transform.GetChild(p);
            // later cars on the same lane start further along it: three waypoints (some 50 m) behind the last, or
            // with CURBSIDE_CARS_SPREAD=even spread along the whole lane, which keeps the cars as far apart at 200
            // as the lanes allow
            int perLane = (most + lanes.Count - 1) / lanes.Count;
            int at = (even ? i / lanes.Count * pts.Length / perLane : i / lanes.Count * 3) % pts.Length;
            // Lanes share their first waypoints where they fork: a car is moved on along its lane until it starts
            // clear of every car placed before it, or two would start inside each other and push and scrape
            // for the whole drive, which is a pile-up timed and not a car.
            for (int tries = 0; tries < pts.Length && !Clear(pts[at].Position); tries++) at = (at + 1) % pts.Length;
            placed.Add(pts[at].Position);
            spots.Add((pts, at));
        }
        for (int i = 0; i < cars; i++)
        {
            var (pts, at) = spots[firstPlaces ? i : ((int)((long)i * most / cars) + run) % most];
            var from = pts[at].Position;
            var to = pts[(at + 1) % pts.Length].Position;
            var dir = to - from; dir.Y = 0;
            var rot = dir.LengthSquared() > 1e-4f ? Mathx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : Quaternion.Identity;
            var car = Entity.Instantiate(template, from + new Vector3(0, 0.3f, 0), rot);
            if (car.Scene == null) scene.Add(car);
            var d = car.Get<LaneDriver>()!;
            d.Points = pts;
            d.Next = (at + 1) % pts.Length;
            drivers.Add(d);
        }
        host.Frame();   // creation and first-frame calls
        var wheel = new Stopwatch();
        var step = new Stopwatch();
        var physics = rt.Physics;
        var split = new Split();
        var stageTicks = new long[split.Stage.Length];
        long last = 0;
        bool timing = false;
        physics.StageDone = stage =>
        {
            if (!timing) return;
            long now = Stopwatch.GetTimestamp();
            stageTicks[stage] += now - last;
            last = now;
        };
        long visitsBefore = 0;
        for (int i = 0; i < Warmup + Timed; i++)
        {
            if (i == Warmup) { wheel.Reset(); step.Reset(); timing = true; visitsBefore = physics.TriggerVisits; }
            rt.Clock.InPhysicsStep = true;
            wheel.Start();
            for (int k = 0; k < drivers.Count; k++) { drivers[k].Tick(); drivers[k].PhysicsTick(); }
            wheel.Stop();
            if (flush != null) { long sum = 0; for (int q = 0; q < flush.Length; q += 16) { flush[q]++; sum += flush[q]; } flushSink += sum; }
            step.Start();
            last = Stopwatch.GetTimestamp();
            physics.Step(Step);
            step.Stop();
            rt.Clock.InPhysicsStep = false;
            if (timing)
            {
                var lib = physics.LibraryTimings;
                for (int k = 0; k < split.Library.Length && k < lib.Length; k++) split.Library[k] += lib[k];
                split.Pairs += physics.LibraryPairs;
                split.Contacts += physics.LibraryContacts;
            }
        }
        physics.StageDone = null;
        double per = 1.0 / Timed / cars;
        for (int k = 0; k < stageTicks.Length; k++) split.Stage[k] = stageTicks[k] * 1e6 / Stopwatch.Frequency * per;
        for (int k = 0; k < split.Library.Length; k++) split.Library[k] *= 1000.0 * per;
        split.Visits = (physics.TriggerVisits - visitsBefore) * per;
        split.Pairs *= per;
        split.Contacts *= per;
        _lastSplit = split;
        return (step.Elapsed.TotalMilliseconds / Timed, wheel.Elapsed.TotalMilliseconds / Timed);
    }

    /// <summary>
    /// Where each car's share of the step goes at 10 and at 200 cars (above the one-car city, as the figures above),
    /// beside the work it stands for: when the work per car holds while its time grows, the cars' data no longer
    /// fits the processor's caches, and the growth is the memory's.
    /// </summary>
    static void PrintSplit(Split[] s)
    {
        int a = 1, b = Counts.Length - 1;
        double Marginal(Func<Split, double> f, int k) => (f(s[k]) * Counts[k] - f(s[0]) * Counts[0]) / (Counts[k] - Counts[0]);
        string Pair(Func<Split, double> f, string fmt = "F2") => $"{Marginal(f, a).ToString(fmt)} -> {Marginal(f, b).ToString(fmt)}";
        Console.WriteLine($"  per car per step from {Counts[a]} to {Counts[b]} cars, µs: poses in {Pair(x => x.Stage[PhysicsWorld.StagePoses])}, " +
            $"velocities and sweep {Pair(x => x.Stage[PhysicsWorld.StageSweep])}, library step {Pair(x => x.Stage[PhysicsWorld.StageLibrary])} " +
            $"(broad phase {Pair(x => x.Library[9])}, narrow phase {Pair(x => x.Library[1])}, solver {Pair(x => x.Library[5])}), " +
            $"write-back {Pair(x => x.Stage[PhysicsWorld.StageWriteBack])}, triggers {Pair(x => x.Stage[PhysicsWorld.StageTriggers])}, " +
            $"contacts and events {Pair(x => x.Stage[PhysicsWorld.StageEvents])}");
        Console.WriteLine($"  work per car per step from {Counts[a]} to {Counts[b]} cars: trigger pairs tested {Pair(x => x.Visits, "F1")}, " +
            $"pairs in the library's broad phase {Pair(x => x.Pairs, "F1")}, contacts in its solver {Pair(x => x.Contacts, "F2")}");
    }

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
