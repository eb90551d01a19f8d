/*
 * Checks how the traffic spawners fill a road from the shared pool: their limits, the distances at
 * which cars appear, and the count they keep as cars leave. Most tests let AI_Traffic.Go set up a
 * spawner on a closed town road and then either step frames, so that its passes run, or call Spawn
 * by hand with the player parked far away. The spawner's own total is compared with what is active
 * in the pool, since the two must agree. The last tests look at the pool itself, where resting
 * copies must be used before new ones are made.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class TrafficSpawnerTests
{
    /// <summary>
    /// Go runs the opening pass at once, before any frame, so the player must already stand where
    /// the test wants him when this is called. The defaults are the near and far edges of the band,
    /// in metres, in which later passes may spawn.
    /// </summary>
    static AI_Traffic Spawner(TrafficWorld w, Waypoints road, float min = 120f, float max = 250f)
    {
        var s = w.Scene.Create("spawner_" + road.Entity.Name).Add<AI_Traffic>();
        s.Go(null, road.Entity, w.Player, min, max, road.closed, road.Highway, road.max_cars, false, false);
        return s;
    }

    /// <summary>
    /// Counts from the pool's side, independently of the spawner's total. The pattern drops
    /// entities without an AI_Car, such as cyclists, and cars that have stopped going.
    /// </summary>
    static int LiveCarsOf(TrafficWorld w, AI_Traffic s)
        => w.Pool.ActiveObjects.Count(e => e.Get<AI_Car>() is { go: true } c && c.trafficScript == s);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    public void ASpawnerNeverExceedsItsGraphicsLevelLimitNorItsRoads(int level, int expectedLimit)
    {
        using var w = new TrafficWorld(level);
        var road = w.TownRoad(40);
        road.max_cars = 5;
        var pts = TrafficWorld.Points(road);
        w.Player.Transform.Position = pts[0].Position;
        var s = Spawner(w, road);
        // The effective limit is the smaller of the graphics level's figure and the road's
        // max_cars: level 0 gives 1 even though the road allows 5.
        Assert.Equal(Math.Min(expectedLimit, road.max_cars), s.maxCars);
        int most = 0;
        // the player tours the road, so the band keeps meeting new waypoints
        for (int f = 0; f < 1200; f++)
        {
            // Every 60 frames (2.1 s) the player jumps three waypoints on, which makes 20 stops in
            // the run; the modulo wraps him round the road.
            if (f % 60 == 0) w.Player.Transform.Position = pts[(f / 60 * 3) % pts.Length].Position;
            w.Host.Frame();
            // Checked on every frame, so a spawn or a return that misses the count shows up at
            // once and not only at the end.
            Assert.Equal(LiveCarsOf(w, s), s.totalCars);
            most = Math.Max(most, s.totalCars);
            Assert.True(s.totalCars <= s.maxCars, $"{s.totalCars} cars on a road limited to {s.maxCars}");
        }
        Assert.True(most >= 1, "the spawner never spawned");
    }

    [Fact]
    public void TheOpeningPassSpawnsCloseByAndLaterPassesOnlyInsideTheBand()
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        road.max_cars = 30;
        var pts = TrafficWorld.Points(road);
        // From the middle waypoint there is road in both directions for the spawner to choose
        // from.
        int mid = pts.Length / 2;
        w.Player.Transform.Position = pts[mid].Position;
        var s = Spawner(w, road);
        var seen = new HashSet<AI_Car>();
        foreach (var e in w.Pool.ActiveObjects)
        {
            var c = e.Get<AI_Car>()!;
            seen.Add(c);
            float d = Vector3.Distance(w.Player.Transform.Position, c.Transform.Position);
            // The opening pass works much closer than the 120 to 250 m band given to Go, so the
            // street is not empty at the start.
            Assert.InRange(d, 14.5f, 50.5f);
        }
        int later = 0;
        for (int f = 0; f < 900; f++)
        {
            w.Host.Frame();
            foreach (var e in w.Pool.ActiveObjects)
            {
                var c = e.Get<AI_Car>()!;
                // Add returns false for a car already known, so each car object is measured only
                // on the first frame it is seen, before it has driven away from its spawn point.
                if (!seen.Add(c)) continue;
                later++;
                float d = Vector3.Distance(w.Player.Transform.Position, c.Transform.Position);
                // One metre of slack on each side of the band covers the driving done within that
                // first frame.
                Assert.True(d is > 119f and < 251f, $"a later pass spawned a car {d:F0} m from the player");
            }
        }
        Assert.True(later > 0, "no later pass spawned a car");
    }

    [Fact]
    public void NoCarSpawnsWhilePausedNorNextToAnotherTrafficCar()
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        var pts = TrafficWorld.Points(road);
        var s = Spawner(w, road);
        Assert.Equal(0, s.totalCars);   // the player stand-in is at the origin, far from this road
        var blocker = w.Scene.Create("parked");
        blocker.Tag = "Traffic";
        blocker.Transform.Position = pts[3].Position;
        blocker.Add(new BoxCollider { Size = new Vector3(2, 1.5f, 4) });
        w.Host.Frame();
        Assert.True(s.CheckSomethingNear(pts[3]));
        // The second point is half a road further on: with 40 waypoints, index 23 against the
        // blocker's index 3.
        Assert.False(s.CheckSomethingNear(pts[(3 + pts.Length / 2) % pts.Length]));

        // The pause flag is static and would outlast this test if TrafficWorld.Dispose did not
        // clear it.
        Curbside.Game.Gameplay.MainGameplay.paused = true;
        // Waypoint 0 is now 150 m away, inside the 120 to 250 m band, so distance does not rule
        // out a spawn there.
        w.Player.Transform.Position = pts[0].Position + new Vector3(0, 0, 150);
        s.MyUpdate();
        Assert.Equal(0, s.totalCars);
    }

    [Fact]
    public void ACarFarBehindThePlayerReturnsToThePoolAndLowersItsSpawnersCount()
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        var pts = TrafficWorld.Points(road);
        w.Player.Transform.Position = new Vector3(5000, 0, 5000);   // out of every band: the test spawns by hand
        var s = Spawner(w, road);
        w.Player.Transform.Position = pts[0].Position;
        s.maxCars = 1;   // no pass adds cars of its own
        // The car is placed on waypoint 5 and given index 6 as its first target.
        s.Spawn(pts[5], 6);
        Assert.Equal(1, s.totalCars);
        var car = w.Pool.ActiveObjects.Single().Get<AI_Car>()!;
        w.Host.RunSeconds(4f);
        Assert.True(car.go, "the car went back while the player was near");

        // 400 m lies well beyond the band's far edge of 250 m.
        w.Player.Transform.Position = car.Transform.Position + new Vector3(400, 0, 0);
        w.Host.RunSeconds(3.5f);
        Assert.False(car.go);
        Assert.False(car.Entity.ActiveSelf);
        Assert.Equal(0, s.totalCars);
        Assert.Equal(0, w.Pool.ActiveCount);
        car.KillMe();   // a second return must not count twice
        Assert.Equal(0, s.totalCars);
    }

    [Fact]
    public void ACarAtTheEndOfAnOpenRoadGoesBackToThePool()
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        var pts = TrafficWorld.Points(road);
        w.Player.Transform.Position = new Vector3(5000, 0, 5000);
        var s = Spawner(w, road);
        // The road is really a loop. Clearing the flag before the spawn makes the car treat the
        // last waypoint as an end.
        s.closedTrack = false;
        s.maxCars = 1;
        w.Player.Transform.Position = pts[^1].Position;
        w.StopAllJunctions();
        // The car starts third from last and heads for the second from last. The player stands at
        // the last waypoint, so distance cannot explain its return to the pool.
        s.Spawn(pts[^3], pts.Length - 2);
        var car = w.Pool.ActiveObjects.Single().Get<AI_Car>()!;
        Assert.True(w.Host.RunUntil(() => !car.go, 1500), "the car kept driving past its road's end");
        Assert.Equal(0, s.totalCars);
    }

    /// <summary>
    /// Two cars of one road and a cyclist of a bike lane out of the pool; whichever spawner is asked, its calls act on
    /// the cars only and leave the cyclist riding.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillAllCarsAndChangeTargetActOnTheCarsAndLeaveTheCyclists(bool askTheBikeSpawner)
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        var pts = TrafficWorld.Points(road);
        w.Player.Transform.Position = new Vector3(5000, 0, 5000);   // out of every band: the test spawns by hand
        var cars = Spawner(w, road);
        cars.maxCars = 2;
        cars.Spawn(pts[5], 6);
        cars.Spawn(pts[20], 21);
        var lane = w.Map.bike_waypoints.First(l => l.Entity.Transform.Children.Count >= 4);
        var bikes = w.Scene.Create("bikes").Add<AI_BikeTraffic>();
        // The limit of 1 is used up by the one cyclist spawned by hand below.
        bikes.Go(null, lane.Entity, w.Player, 120f, 250f, lane.closed, 1);
        bikes.Spawn(TrafficWorld.Points(lane)[1], 2);
        var cyclist = w.Pool.ActiveObjects.Select(e => e.Get<BikeRider>()).Single(b => b != null)!;
        Assert.Equal(2, cars.totalCars);

        var other = w.Scene.Create("other player");
        if (askTheBikeSpawner) bikes.ChangeTarget(other.Transform); else cars.ChangeTarget(other.Transform);
        // The list is taken before the kill, because returned cars no longer appear among the
        // active objects.
        var live = w.Pool.ActiveObjects.Select(e => e.Get<AI_Car>()).Where(c => c != null).ToList();
        Assert.Equal(2, live.Count);
        Assert.All(live, c => Assert.Same(other.Transform, c!.player));
        Assert.Same(w.Player.Transform, cyclist.player);
        // The live cars get the new player whichever spawner is asked, but truck changes only on
        // the spawner that was asked.
        Assert.Same(other, askTheBikeSpawner ? bikes.truck : cars.truck);
        Assert.Same(w.Player, askTheBikeSpawner ? cars.truck : bikes.truck);

        if (askTheBikeSpawner) AI_BikeTraffic.KillAllCars(); else AI_Traffic.KillAllCars();
        Assert.All(live, c => Assert.False(c!.go));
        Assert.All(live, c => Assert.False(c!.Entity.ActiveSelf));
        Assert.Equal(0, cars.totalCars);
        Assert.True(cyclist.go);
        Assert.True(cyclist.Entity.ActiveSelf);
        Assert.Equal(1, bikes.totalBikes);
        Assert.Equal(1, w.Pool.ActiveCount);
    }

    [Fact]
    public void ASpawnTakesARestingCarOfAnyModelBeforeMakingANewCopy()
    {
        using var w = new TrafficWorld(3);
        var road = w.TownRoad(40);
        // A limit of zero keeps the spawner's passes from adding cars; the direct Spawn calls
        // below still work.
        road.max_cars = 0;
        var pts = TrafficWorld.Points(road);
        var s = Spawner(w, road);
        // copies of two models only rest in the pool; a blind draw would name one of the other four most times
        w.Pool.DespawnAll();
        foreach (var m in new[] { "traffic2", "traffic2", "traffic5", "traffic5" }) w.Pool.Spawn(m, pts[0].Position + new Vector3(0, 50, 0), Quaternion.Identity);
        w.Pool.DespawnAll();
        string[] models = { "traffic1", "traffic2", "traffic3", "traffic4", "traffic5", "traffic6" };
        int Made() => models.Sum(m => w.Pool.MadeCount(m));
        int Resting() => models.Sum(m => w.Pool.RestingCount(m));
        int made = Made(), resting = Resting();
        Assert.True(resting >= 4, $"the pool should hold the copies put back ({resting})");
        // No frame runs inside this loop, so no car can come back to the pool and each spawn has
        // to use up one resting copy.
        for (int i = 0; i < resting; i++)
        {
            s.Spawn(pts[i % pts.Length], (i + 1) % pts.Length);
            Assert.Equal(made, Made());
        }
        Assert.Equal(0, Resting());
        // with none at rest the drawn model is made
        s.Spawn(pts[0], 1);
        Assert.Equal(made + 1, Made());
    }

    [Fact]
    public void ReservingMakesEveryCarAndBicycleTheLimitsAllowUpFrontEachCarWithItsOwnPaint()
    {
        using var w = new TrafficWorld(3);
        w.Player.Transform.Position = new Vector3(5000, 0, 5000);   // out of every band: the test spawns by hand
        var road = w.TownRoad(40);
        road.max_cars = 7;
        var cars = Spawner(w, road);
        var lanes = w.Map.bike_waypoints.Where(l => l.Entity.Transform.Children.Count >= 4).Take(2).ToList();
        var bikes = new List<AI_BikeTraffic>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var b = w.Scene.Create("bikes" + i).Add<AI_BikeTraffic>();
            b.Go(null, lanes[i].Entity, w.Player, 120f, 250f, lanes[i].closed, 2 + i);
            bikes.Add(b);
        }
        // Reserving follows Go, which gives each spawner the limit that the reserve must cover.
        AI_Traffic.ReservePool(new[] { cars });
        AI_BikeTraffic.ReservePool(bikes);
        int bikeLimit = bikes.Sum(b => b.maxBikes);
        Assert.Equal(bikeLimit, w.Pool.MadeCount(AI_BikeTraffic.Template));
        var models = AI_Traffic.Templates;
        int made = models.Sum(m => w.Pool.MadeCount(m));
        // Cars come in several models, so their copies are summed and need only reach the limit,
        // while bicycles share one template and must match it exactly.
        Assert.True(made >= cars.maxCars, $"{made} car copies for a limit of {cars.maxCars}");

        // each resting car owns its body paint before it is ever out: a repaint touches no other car
        var paints = w.Pool.Transform.Children.Select(t => t.Entity.Get<AI_Car>()?.car_color).Where(r => r != null)
            .Select(r => r!.Materials[0]).ToList();
        // Two cars sharing one material would make the distinct list shorter.
        Assert.Equal(paints.Count, paints.Distinct().Count());

        var pts = TrafficWorld.Points(road);
        // Steps of five waypoints keep the cars apart: 0, 5, 10 and so on, each heading for the
        // next index.
        for (int i = 0; i < cars.maxCars; i++) cars.Spawn(pts[(i * 5) % pts.Length], (i * 5 + 1) % pts.Length);
        foreach (var b in bikes)
            for (int i = 0; i < b.maxBikes; i++) b.Spawn(b.waypoints[i], (i + 1) % b.waypoints.Length);
        Assert.Equal(cars.maxCars, cars.totalCars);
        Assert.Equal(bikeLimit, bikes.Sum(b => b.totalBikes));
        // Unchanged counts show that the whole spawn round was served from the reserve.
        Assert.Equal(made, models.Sum(m => w.Pool.MadeCount(m)));
        Assert.Equal(bikeLimit, w.Pool.MadeCount(AI_BikeTraffic.Template));
    }
}
