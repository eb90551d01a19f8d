using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// The city headless at one physics step per frame, in one run: ten traffic cars, ten cyclists and the tram driving
/// their lanes, each group measured against the same city with that group switched off. Prints the cost per car,
/// per cyclist and of the tram per step (behaviour, rays, lamps and their bodies in the world) and what a frame
/// allocates with all of them out. Targets: at most 5 µs each per step, 0 B per frame.
/// </summary>
public sealed class TrafficBench : IBench
{
    public string Name => "traffic: cars, cyclists and the tram on the city map";

    const int Frames = 600, Count = 10;
    const double TargetUs = 5;

    public void Run()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(0.035f);
        host.Runtime.MakeCurrent();
        host.Runtime.Clock.FixedStep = 0.035f;
        Rand.Seed(5);
        GameContent.Register(host.Runtime);
        var city = host.Runtime.Scenes.LoadNow(CitySettings.ForMap(0).SceneName);
        var map = city.Roots.First(r => r.Name == city.Name).Get<Map>()!;
        var pool = TrafficCars.AddPool(city);
        var player = city.Create("player");
        player.Transform.Position = map.spawn_point!.Position;
        host.Run(2);

        var cars = new List<Entity>();
        foreach (var road in map.waypoints.Where(r => r.closed && r.Entity.Transform.Children.Count >= 6).Take(Count))
        {
            var pts = AI_Traffic.GetAllChildren(road.Entity.Transform);
            var car = pool.Spawn("traffic" + (cars.Count % TrafficCars.Count + 1), pts[0].Position + new Vector3(0, 0.2f, 0),
                Mathx.LookRotation(pts[1].Position - pts[0].Position))!;
            var ai = car.Get<AI_Car>()!;
            ai.Initiate(null, true, pts, 1, player.Transform, false, false, false);
            ai.despawn_distance = int.MaxValue / 2;
            cars.Add(car);
        }
        var bikes = new List<Entity>();
        for (int i = 0; bikes.Count < Count && i < Count * 4; i++)
        {
            var lane = map.bike_waypoints[i % map.bike_waypoints.Length];
            var pts = AI_Traffic.GetAllChildren(lane.Entity.Transform);
            int at = (i / map.bike_waypoints.Length * 3) % pts.Length;
            var bike = pool.Spawn(AI_BikeTraffic.Template, pts[at].Position + new Vector3(0, 0.2f, 0),
                Mathx.LookRotation(pts[(at + 1) % pts.Length].Position - pts[at].Position))!;
            var br = bike.Get<BikeRider>()!;
            br.Initiate(null, true, pts, (at + 1) % pts.Length, player.Transform);
            br.despawn_distance = int.MaxValue / 2;
            bikes.Add(bike);
        }
        var tram = city.Roots.SelectMany(r => r.GetAllInChildren<Tram>()).Select(t => t.Entity).ToList();
        host.Run(300);

        var groups = new[] { ("car", cars), ("cyclist", bikes), ("tram", tram) };
        var best = new double[groups.Length];
        Array.Fill(best, double.MaxValue);
        double none = double.MaxValue, alloc = 0, noneAlloc = 0, noneMoves = 0;
        var groupMoves = new double[groups.Length];
        // the machine's speed drifts: alternate short windows and keep the best of each. Rounds -2 and -1 are not counted:
        // the first times the groups meet, the physics world's pair and contact tables grow to fit them (once, not
        // per frame), which would read as a steady allocation.
        for (int round = -2; round < 5; round++)
        {
            bool counted = round >= 0;
            Show(groups, -1);
            host.Run(20);
            var n = Measure(host);
            noneMoves = LastMoves;
            if (counted) none = Math.Min(none, n.us);
            if (counted) noneAlloc = Math.Max(noneAlloc, n.bytes);
            for (int g = 0; g < groups.Length; g++)
            {
                Show(groups, g);
                host.Run(20);
                var m = Measure(host);
                groupMoves[g] = LastMoves;
                if (counted) best[g] = Math.Min(best[g], m.us);
            }
            Show(groups, int.MaxValue);
            host.Run(20);
            var all = Measure(host);
            if (counted) alloc = Math.Max(alloc, all.bytes);
        }
        Console.WriteLine($"  city step, none out: {none:F1} µs");
        for (int g = 0; g < groups.Length; g++)
        {
            var (name, list) = groups[g];
            double each = (best[g] - none) / Math.Max(1, list.Count);
            Console.WriteLine($"  {list.Count,2} {name}{(list.Count == 1 ? "" : "s")}: {best[g]:F1} µs a step, {each:F2} µs per {name}   target <= {TargetUs} µs   {(each <= TargetUs ? "MET" : "MISSED")}");
            Console.WriteLine($"     broad-phase re-inserts of moved kinematic shapes per frame: {groupMoves[g]:F2} (none out {noneMoves:F2})");
        }
        Console.WriteLine($"  allocated per frame: none out {noneAlloc:F1} B, all out {alloc:F1} B   target 0   {(alloc == 0 ? "MET" : "MISSED")}");
    }

    /// <summary>Group <paramref name="only"/> out and the rest put away; -1 none, past the last all of them.</summary>
    static void Show((string, List<Entity>)[] groups, int only)
    {
        for (int g = 0; g < groups.Length; g++)
            foreach (var e in groups[g].Item2) e.SetActive(only == g || only >= groups.Length);
    }

    /// <summary>Broad-phase re-inserts of moved kinematic shapes per frame in the last measured window.</summary>
    static double LastMoves;

    static (double us, double bytes) Measure(HeadlessHost host)
    {
        long moves = host.Runtime.Physics.KinematicTreeMoves;
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) host.Frame();
        long a = GC.GetAllocatedBytesForCurrentThread() - before;
        var took = Stopwatch.GetElapsedTime(start);
        LastMoves = (host.Runtime.Physics.KinematicTreeMoves - moves) / (double)Frames;
        return (took.TotalMilliseconds * 1000 / Frames, a / (double)Frames);
    }
}
