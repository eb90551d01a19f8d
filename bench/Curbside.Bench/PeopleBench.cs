using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.People;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>
/// The city headless with the spawner's ten pedestrians walking, against the same city with none, in one run:
/// the cost per live pedestrian per frame (path, animator, obstacle ray, despawn and spawn checks, physics of its
/// collider), allocation per frame once settled, and what a warm spawn allocates. Then the whole driving scene with a
/// passenger aboard and the ride running (meter, timer, route check, arrow) beside the same drive with nobody.
/// </summary>
public sealed class PeopleBench : IBench
{
    public string Name => "people: ten pedestrians on the city's pavements";

    const int Frames = 1000;

    public void Run()
    {
        using var host = new HeadlessHost(1f / 60f);
        host.Runtime.MakeCurrent();
        host.Runtime.Clock.FixedStep = 0.035f;
        Rand.Seed(3);
        GameContent.Register(host.Runtime);
        var city = host.Runtime.Scenes.LoadNow(CitySettings.ForMap(0).SceneName);
        var map = city.Roots.First(r => r.Name == city.Name).Get<Map>()!;
        var scene = host.Runtime.Scenes.CreateEmpty("people");
        var holder = new Entity("Humans");
        var pool = HumanTemplates.AddPool(holder);
        scene.Add(holder);
        var player = new Entity("player");
        player.Transform.Position = map.humans_waypoints[0].Transform.GetChild(0).Position;
        scene.Add(player);
        // a camera over the player that sees the whole ring, so nobody is despawned as unseen while we measure
        var eye = new Entity("eye");
        eye.Transform.SetPositionAndRotation(player.Transform.Position + new Vector3(0, 60f, 0), Mathx.Euler(90f, 0, 0));
        eye.Add(new Camera { FieldOfView = 170f, Far = 400f });
        scene.Add(eye);
        var spawner = new Entity("Pedestrians").Add<AI_Pedestrians>();
        scene.Add(spawner.Entity);

        Bind(spawner, map, player, 10);
        for (int i = 0; i < 60 * 30 && spawner.totalHumans < 10; i++) host.Frame();
        host.Run(240);
        // steady state: the same ten walk on (the despawn test still runs, it just never fires), so the figure is
        // the walking and not the churn of walkers leaving and new ones coming
        var walkers = new List<AI_Human>();
        pool.GetActiveComponents(walkers);
        foreach (var w in walkers) { w.despawn_distance = float.MaxValue; w.spawn_time = float.MaxValue; }
        int live = walkers.Count;

        // the machine's speed drifts: alternate short windows with and without them and keep the best of each
        double noneUs = double.MaxValue, withUs = double.MaxValue, withAlloc = 0, noneAlloc = 0, noneMoves = 0, withMoves = 0;
        for (int round = 0; round < 6; round++)
        {
            Show(walkers, spawner, false);
            host.Run(30);
            var (n, na) = Measure(host);
            noneMoves = LastMoves;
            Show(walkers, spawner, true);
            host.Run(30);
            var (w, wa) = Measure(host);
            withMoves = LastMoves;
            if (n < noneUs) noneUs = n;
            if (w < withUs) withUs = w;
            noneAlloc = Math.Max(noneAlloc, na);
            withAlloc = Math.Max(withAlloc, wa);
        }
        int after = pool.ActiveCount;
        double perHuman = live > 0 ? (withUs - noneUs) / live : double.NaN;
        Console.WriteLine($"  city frame, no pedestrians: {noneUs:F1} us;  with {live} walking (then {after}): {withUs:F1} us");
        Console.WriteLine($"  per live pedestrian per frame: {perHuman:F2} us   target <= 4 us   {(perHuman <= 4 ? "MET" : "MISSED")}");
        Console.WriteLine($"  broad-phase re-inserts of moved kinematic shapes per frame: none {noneMoves:F2}, with pedestrians {withMoves:F2} ({(withMoves - noneMoves) / Math.Max(1, live):F2} per pedestrian)");
        Console.WriteLine($"  allocated per frame: none {noneAlloc:F1} B, with pedestrians {withAlloc:F1} B   target 0   {(withAlloc == 0 ? "MET" : "MISSED")}");

        Split(host, walkers);
        {
            double withA = double.MaxValue, withoutA = double.MaxValue;
            for (int round = 0; round < 6; round++)
            {
                foreach (var w in walkers) w.animator!.IsEnabled = false;
                host.Run(30);
                withoutA = Math.Min(withoutA, Measure(host).us);
                foreach (var w in walkers) w.animator!.IsEnabled = true;
                host.Run(30);
                withA = Math.Min(withA, Measure(host).us);
            }
            Console.WriteLine($"  in the frame: animator {(withA - withoutA) / live:F2} us per pedestrian");
        }

        // warm spawn: a copy that has been out before comes back and starts walking
        var list = new List<AI_Human>();
        pool.GetActiveComponents(list);
        var h = list[0];
        var path = h.path_script!.Path!;
        h.KillMe();
        var wp = path.Transform.GetChild(0);
        long a = GC.GetAllocatedBytesForCurrentThread();
        var e = pool.Spawn(h.Entity.Name, wp.Position, Quaternion.Identity)!;
        long b = GC.GetAllocatedBytesForCurrentThread();
        e.Get<AI_Human>()!.Initiate(spawner, path, 1, true, player.Transform);
        long c = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        long d = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"  warm spawn: pool {b - a} B, walk start {c - b} B, first frame {d - c} B   target 0   {(d - a == 0 ? "MET" : "MISSED")}");

        RunRide();
    }

    /// <summary>The driving scene on the city: ten walking and one passenger on a ride, against nobody at all.</summary>
    static void RunRide()
    {
        using var host = new HeadlessHost(1f / 60f);
        host.Runtime.MakeCurrent();
        Rand.Seed(3);
        GameContent.Register(host.Runtime);
        Level.map = 0;
        host.Runtime.Scenes.LoadNow("Gameplay");
        var main = Entity.Find("Main")!.Get<MainGameplay>()!;
        host.RunUntil(() => main.go, 600);
        var spawner = main.pedestrians!;
        var pool = ObjectPool.Find("Humans")!;
        var car = main.vehicle!;
        // the car stands; a pedestrian is seated the way a hail ends, and the ride routes its destination
        car.rigidbody!.IsKinematic = true;
        host.RunUntil(() => spawner.totalHumans >= 10, 60 * 30);
        var walkers = new List<AI_Human>();
        pool.GetActiveComponents(walkers);
        var rider = walkers[0];
        walkers.RemoveAt(0);
        // boarding starts beside the car, as after a hail: a walker sent from across the map never gets in, and the
        // ride (destination, route) would not start at all
        var door = car.human_help_points.Length > 0 ? car.human_help_points[0].Position : car.Transform.Position + car.Transform.Right * 2.5f;
        rider.Transform.Position = door;
        main.search_random_human = false;
        main.passenger_waving = false;
        main.tablet_shown = true;
        rider.EnterCar(car, -1);
        car.pass_is_entering = true;
        host.RunUntil(() => main.passenger_onboard && main.active_finish_point >= 0, 60 * 30);
        foreach (var w in walkers) { w.despawn_distance = float.MaxValue; w.spawn_time = float.MaxValue; }
        host.Run(240);
        int live = walkers.Count;

        double noneUs = double.MaxValue, withUs = double.MaxValue, withAlloc = 0, noneAlloc = 0, noneMoves = 0, withMoves = 0;
        for (int round = 0; round < 6; round++)
        {
            ShowRide(main, rider, walkers, spawner, false);
            host.Run(30);
            var (n, na) = Measure(host);
            noneMoves = LastMoves;
            ShowRide(main, rider, walkers, spawner, true);
            host.Run(30);
            var (w, wa) = Measure(host);
            withMoves = LastMoves;
            if (n < noneUs) noneUs = n;
            if (w < withUs) withUs = w;
            noneAlloc = Math.Max(noneAlloc, na);
            withAlloc = Math.Max(withAlloc, wa);
        }
        Console.WriteLine($"  drive frame, nobody: {noneUs:F1} us;  {live} walking and a passenger on a ride: {withUs:F1} us  (ride {(main.passenger_onboard ? "on" : "OFF")}, route {(main.minimap?.myLine != null ? "drawn" : "none")})");
        Console.WriteLine($"  per live pedestrian per frame (the passenger counted): {(withUs - noneUs) / (live + 1):F2} us   target <= 4 us   {((withUs - noneUs) / (live + 1) <= 4 ? "MET" : "MISSED")}");
        Console.WriteLine($"  broad-phase re-inserts of moved kinematic shapes per frame: nobody {noneMoves:F2}, ride {withMoves:F2} ({(withMoves - noneMoves) / (live + 1):F2} per pedestrian)");
        Console.WriteLine($"  allocated per frame: nobody {noneAlloc:F1} B, ride {withAlloc:F1} B   target 0   {(withAlloc == 0 ? "MET" : "MISSED")}");
    }

    /// <summary>Each per-frame part of a walker timed alone, over the live walkers: where the per-pedestrian cost goes.</summary>
    static void Split(HeadlessHost host, List<AI_Human> walkers)
    {
        const int reps = 2000;
        double Time(Action<AI_Human> part)
        {
            double best = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                var sw = Stopwatch.StartNew();
                for (int r = 0; r < reps; r++)
                    for (int i = 0; i < walkers.Count; i++) part(walkers[i]);
                sw.Stop();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / reps / walkers.Count);
            }
            return best;
        }
        double anim = Time(w => w.animator!.Tick());
        double mover = Time(w => w.path_script!.Tick());
        double own = Time(w => w.LateTick());
        double ray = Time(w => w.CheckInFront());
        Console.WriteLine($"  alone per pedestrian: animator {anim:F2} us, path mover {mover:F2} us, own frame {own:F2} us (obstacle ray {ray:F2} us)");
    }

    static void ShowRide(MainGameplay main, AI_Human rider, List<AI_Human> walkers, AI_Pedestrians spawner, bool on)
    {
        spawner.maxHumans = on ? 10 : 0;
        foreach (var w in walkers) w.Entity.SetActive(on);
        rider.Entity.SetActive(on);
        // the hail stays off in both, so only the riding differs
        main.passenger_onboard = on;
        main.tablet_shown = true;
    }

    static void Show(List<AI_Human> walkers, AI_Pedestrians spawner, bool on)
    {
        spawner.maxHumans = on ? 10 : 0;
        foreach (var w in walkers) w.Entity.SetActive(on);
    }

    static void Bind(AI_Pedestrians spawner, Map map, Entity player, int limit)
    {
        var paths = map.humans_waypoints.Select(w => w.Get<WaypointPath>()!).ToList();
        var containers = map.humans_waypoints.Select(w => w.Entity).ToList();
        var closed = map.humans_waypoints.Select(w => w.closed).ToList();
        spawner.Go(null, paths, containers, player, 40f, 140f, closed, limit);
    }

    /// <summary>Broad-phase re-inserts of moved kinematic shapes per frame in the last measured window.</summary>
    static double LastMoves;

    static (double us, double bytesPerFrame) Measure(HeadlessHost host)
    {
        long moves = host.Runtime.Physics.KinematicTreeMoves;
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) host.Frame();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        LastMoves = (host.Runtime.Physics.KinematicTreeMoves - moves) / (double)Frames;
        return (sw.Elapsed.TotalMilliseconds * 1000 / Frames, alloc / (double)Frames);
    }
}
