using System.Diagnostics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// The whole city's traffic as the drive starts it at the top graphics level: a spawner on every road, each filled to
/// its limit, driven for a simulated minute at one physics step per frame, in one run beside the same city with no
/// traffic. Short windows of the two alternate so the machine's drift falls on both alike. Prints the live cars and
/// what each costs per physics step (its behaviour, its three rays and its body in the world), and what a frame
/// allocates with them out, then what spawns from the pool's resting copies allocate. Targets: at most 5 µs per car
/// per step, 0 B per frame and per spawn.
/// </summary>
public sealed class CityTrafficBench : IBench
{
    public string Name => "traffic: the whole city's traffic at its limits against the empty city";

    const float Step = 0.035f;
    const int Window = 60;
    const double TargetUs = 5;

    internal sealed class City : IDisposable
    {
        public readonly HeadlessHost Host = new(Step);
        public ObjectPool? Pool;
        public readonly List<AI_Traffic> Spawners = new();

        public City(bool traffic)
        {
            Host.Runtime.MakeCurrent();
            Host.Runtime.Clock.FixedStep = Step;
            Rand.Seed(11);
            GameContent.Register(Host.Runtime);
            Level.SetDeviceRange(3);
            var scene = Host.Runtime.Scenes.LoadNow(CitySettings.ForMap(0).SceneName);
            var map = scene.Roots.First(r => r.Name == scene.Name).Get<Map>()!;
            var player = scene.Create("player");
            player.Transform.Position = map.spawn_point!.Position;
            Host.Run(2);
            if (!traffic) return;
            Pool = TrafficCars.AddPool(scene);
            var hub = scene.Create("traffic");
            foreach (var road in map.waypoints)
            {
                var s = hub.Add<AI_Traffic>();
                s.Go(null, road.Entity, player, 120f, 250f, road.closed, road.Highway, road.max_cars, false, false);
                // the band around one player fills only the nearby roads: fill every road, spread along it
                var pts = s.waypoints;
                for (int k = 0; k < pts.Length && s.totalCars < s.maxCars; k++)
                {
                    int i = (k * 7919) % pts.Length;
                    if (!s.CheckSomethingNear(pts[i])) s.Spawn(pts[i], (i + 1) % pts.Length);
                    Host.Frame();   // the new car takes its place in the world before the next clearance test
                }
                Spawners.Add(s);
            }
            AI_Traffic.ReservePool(Spawners);
            var cars = new List<AI_Car>();
            Pool.GetActiveComponents(cars);
            // the player stands still: no car may go home for being far from it
            foreach (var c in cars) c.despawn_distance = int.MaxValue / 2;
        }

        public (double us, long bytes) Frames(int n)
        {
            Host.Runtime.MakeCurrent();
            // a timestamp, not a stopwatch object: the measured window must hold only the frames' own allocation
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) Host.Frame();
            var took = Stopwatch.GetElapsedTime(start);
            return (took.TotalMilliseconds * 1000, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>
        /// Sends cars home and has their spawners take a resting copy for each, as the drive does when the player moves
        /// on: what the spawns and the frames after them allocate, once the runtime's compiler has seen a few.
        /// </summary>
        public (int spawns, long bytes) Respawns(int n)
        {
            Host.Runtime.MakeCurrent();
            var cars = new List<AI_Car>();
            long bytes = 0;
            int done = 0;
            for (int k = 0; k < n + 5; k++)
            {
                cars.Clear();
                Pool!.GetActiveComponents(cars);
                var car = cars[(k * 31) % cars.Count];
                var s = car.trafficScript!;
                Pool.Despawn(car.Entity);
                s.DecreaseCars();
                Host.Frame();
                var w = s.waypoints[(k * 13) % s.waypoints.Length];
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Spawn(w, (k * 13 + 1) % s.waypoints.Length);
                Host.Frame();
                Host.Frame();
                if (k < 5) continue;   // warm-up
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                done++;
            }
            return (done, bytes);
        }

        public void Dispose() => Host.Dispose();
    }

    public void Run()
    {
        Log.ToConsole = false;
        using var empty = new City(false);
        using var full = new City(true);
        int minute = (int)MathF.Ceiling(60f / Step);
        // a minute first, so the lists and pools the world grows as cars meet are at their size before the timed one
        full.Frames(minute);
        empty.Frames(minute);

        var perCar = new List<double>();
        double sumFull = 0, sumEmpty = 0;
        long bytes = 0;
        int frames = 0, live = full.Pool!.ActiveCount, fewest = live;
        while (frames < minute)
        {
            var e = empty.Frames(Window);
            var f = full.Frames(Window);
            frames += Window;
            live = full.Pool.ActiveCount;
            fewest = Math.Min(fewest, live);
            sumFull += f.us; sumEmpty += e.us; bytes += f.bytes;
            perCar.Add((f.us - e.us) / Window / Math.Max(1, live));
        }
        perCar.Sort();
        double median = perCar[perCar.Count / 2];
        int limit = full.Spawners.Sum(s => s.maxCars);
        Console.WriteLine($"  {full.Spawners.Count} roads, limit {limit} cars; live cars {live} at the end, {fewest} at the fewest");
        Console.WriteLine($"  a step: {sumEmpty / frames:F1} µs without traffic, {sumFull / frames:F1} µs with it, over {frames * Step:F0} simulated s");
        Console.WriteLine($"  cost per car per physics step: {median:F2} µs (median of {perCar.Count} windows)   target <= {TargetUs} µs   {(median <= TargetUs ? "MET" : "MISSED")}");
        double perFrame = bytes / (double)frames;
        Console.WriteLine($"  allocated per frame with traffic: {perFrame:F1} B   target 0   {(perFrame == 0 ? "MET" : "MISSED")}");
        var (spawns, spawnBytes) = full.Respawns(40);
        Console.WriteLine($"  allocated by {spawns} spawns from resting copies (each with its next two frames): {spawnBytes} B   target 0   {(spawnBytes == 0 ? "MET" : "MISSED")}");
    }
}
