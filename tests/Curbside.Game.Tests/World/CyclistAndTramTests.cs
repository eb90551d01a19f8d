/*
 * Puts bicycles and the tram of a TrafficWorld on their lanes and checks that they keep to them,
 * hold at red signals and obstacles, and go on afterwards. Ride takes a bicycle from the pool and
 * starts it at a chosen waypoint, while the tram is already in the scene and is only looked up.
 * The hold checks share one pattern: run until the vehicle is nearly still, remember its position,
 * run on to see that it does not creep, then clear the cause and see it leave. Other tests cover
 * the bicycle's reuse through the pool, its lamps, and the spawner's limit.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class CyclistAndTramTests
{
    /// <summary>
    /// Starts a bicycle at waypoint at, 0.2 m above it and facing the next one, which is also its
    /// first target. The index wraps, so on a lane of 8 a start at 7 heads for waypoint 0.
    /// </summary>
    static BikeRider Ride(TrafficWorld w, Transform[] lane, int at)
    {
        var from = lane[at].Position;
        var to = lane[(at + 1) % lane.Length].Position;
        var bike = w.Pool.Spawn(AI_BikeTraffic.Template, from + new Vector3(0, 0.2f, 0), Mathx.LookRotation(to - from))!;
        var br = bike.Get<BikeRider>()!;
        br.Initiate(null, true, lane, (at + 1) % lane.Length, w.Player.Transform);
        return br;
    }

    /// <summary>
    /// Ground speed only: the vertical part is dropped, so bobbing or settling on the road does not
    /// count as riding.
    /// </summary>
    static float Speed(BikeRider b) => new Vector2(b.rigidbody!.Velocity.X, b.rigidbody.Velocity.Z).Length();

    /// <summary>
    /// Needs a closed lane, since Ride and LongLeg wrap from the last waypoint to the first. First
    /// throws if no closed lane has 8 waypoints.
    /// </summary>
    static Transform[] Lane(TrafficWorld w) => TrafficWorld.Points(w.Map.bike_waypoints.First(l => l.closed && l.Entity.Transform.Children.Count >= 8));

    /// <summary>The start of the lane's longest leg.</summary>
    static int LongLeg(Transform[] lane)
    {
        // The leg from the last waypoint back to the first takes part too. The comparison is
        // strict, so on a tie the earlier leg wins: lengths 10, 30, 30 give index 1.
        int best = 0;
        for (int i = 1; i < lane.Length; i++)
            if (Vector3.Distance(lane[i].Position, lane[(i + 1) % lane.Length].Position)
                > Vector3.Distance(lane[best].Position, lane[(best + 1) % lane.Length].Position)) best = i;
        return best;
    }

    /// <summary>
    /// Starts on the longest leg and rides 300 frames, recording the worst distance from the lane.
    /// The same bicycle then meets a block, must stand behind it, and must ride on once the block
    /// is destroyed.
    /// </summary>
    [Fact]
    public void ACyclistKeepsTheBikeLaneAndHoldsForAnObstacleAhead()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var lane = Lane(w);
        int start = LongLeg(lane);
        var bike = Ride(w, lane, start);
        float worst = 0;
        var from = bike.Transform.Position;
        for (int f = 0; f < 300; f++)
        {
            // The player moves along each frame, so its distance from the cyclist stays at 30 m
            // however far the ride goes.
            w.Player.Transform.Position = bike.Transform.Position + new Vector3(0, 0, 30);
            w.Host.Frame();
            worst = MathF.Max(worst, TrafficWorld.OffLane(lane, bike.Transform.Position));
        }
        Assert.True(worst < 1.0f, $"the cyclist strayed {worst:F2} m from the bike lane");
        Assert.True(Vector3.Distance(from, bike.Transform.Position) > 25f, "the cyclist hardly moved");
        // the lane speed law settles above its target, as a traffic car's does
        Assert.InRange(Speed(bike), 2f, 11f);
        Assert.Equal(0, bike.anim_state);
        Assert.True(bike.anim!.IsPlaying(BikeRider.DrivingClip));

        // something 4 m ahead: it stops short and stands
        var t = bike.Transform;
        // The 5 m are measured from the bicycle's origin along its forward axis.
        var block = w.Obstacle(t.Position + t.Forward * 5f);
        Assert.True(w.Host.RunUntil(() => Speed(bike) < 0.2f, 300), "the cyclist rode into the obstacle");
        Assert.True(bike.obstacle);
        var held = t.Position;
        w.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(held, t.Position) < 0.3f);
        // anim_state is 0 while riding and 1 while standing, so the rider's pose must have
        // followed the stop.
        Assert.Equal(1, bike.anim_state);
        Entity.Destroy(block);
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(held, t.Position) > 3f, "the cyclist did not go on once the way was clear");
    }

    /// <summary>
    /// Searches the lanes and signals for the first waypoint that lies inside a signal's zone with
    /// enough lane before it, runs the whole check there and returns. The other matches are not
    /// tried.
    /// </summary>
    [Fact]
    public void ACyclistStopsAtARedSignal()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        foreach (var l in w.Map.bike_waypoints)
        {
            var lane = TrafficWorld.Points(l);
            foreach (var part in w.Scene.Roots.SelectMany(r => r.GetAllInChildren<SemaforPart>()))
            {
                var zone = part.Get<BoxCollider>()!;
                for (int i = 3; i < lane.Length; i++)
                {
                    // The point is raised 1 m to test inside the box instead of at road level.
                    // Waypoint i - 3 must be at least 15 m back, so that the cyclist arrives
                    // riding.
                    if (!zone.BoundsContain(lane[i].Position + new Vector3(0, 1f, 0)) || Vector3.Distance(lane[i - 3].Position, lane[i].Position) < 15f) continue;
                    // Red is set before the bicycle is spawned, so it cannot enter the zone on
                    // another colour.
                    part.SetRed();
                    var bike = Ride(w, lane, i - 3);
                    w.Player.Transform.Position = part.Transform.Position + new Vector3(0, 0, 40);
                    Assert.True(w.Host.RunUntil(() => bike.semafor == part && Speed(bike) < 0.2f, 900), "the cyclist never stopped at red");
                    var held = bike.Transform.Position;
                    w.Host.RunSeconds(3f);
                    Assert.True(Vector3.Distance(held, bike.Transform.Position) < 0.3f, "the cyclist crept through red");
                    part.SetGreen();
                    w.Host.RunSeconds(4f);
                    Assert.Null(bike.semafor);
                    Assert.True(Vector3.Distance(held, bike.Transform.Position) > 4f, "the cyclist did not go on at green");
                    return;
                }
            }
        }
        // Reached only when no lane and signal pair fitted. Without it the test would pass having
        // checked nothing.
        Assert.Fail("no signal on a bike lane");
    }

    /// <summary>
    /// A crash takes the bicycle apart: the ragdoll leaves its parent, the rider is hidden and the
    /// body falls freely. The pool hands the same object out again, so each of these changes has to
    /// be undone, and the test compares them one by one before riding off.
    /// </summary>
    [Fact]
    public void AFallenCyclistComesBackFromThePoolWholeAndRiding()
    {
        using var w = new TrafficWorld();
        var lane = Lane(w);
        int start = LongLeg(lane);
        var bike = Ride(w, lane, start);
        w.Player.Transform.Position = bike.Transform.Position + new Vector3(0, 0, 30);
        w.Host.RunSeconds(2f);
        var ragdoll = bike.rider_ragdoll!;
        // Taken before Hit, because the ragdoll loses its parent there and its local position then
        // no longer relates to the bicycle.
        var ragdollLocal = ragdoll.Transform.LocalPosition;

        bike.Hit();
        Assert.True(bike.crashed);
        Assert.Null(ragdoll.Parent);
        Assert.True(ragdoll.ActiveSelf);
        Assert.False(bike.rider!.ActiveSelf);
        Assert.False(bike.rigidbody!.IsKinematic);
        Assert.Equal(Freeze.None, bike.rigidbody.Constraints);
        w.Host.RunSeconds(2f);
        Assert.True(ragdoll.Transform.Position.Y > -1f, "the rider fell through the road");

        // back to the pool and out again: the same bicycle, whole
        bike.KillMe();
        Assert.False(bike.Entity.ActiveSelf);
        Assert.Equal(bike.Entity, ragdoll.Parent);
        var again = Ride(w, lane, start);
        // Makes sure the checks below look at the crashed bicycle and not at a fresh one, which
        // would be whole anyway.
        Assert.Same(bike, again);
        Assert.False(again.crashed);
        Assert.Equal(bike.Entity, ragdoll.Parent);
        Assert.False(ragdoll.ActiveSelf);
        Assert.Equal(ragdollLocal, ragdoll.Transform.LocalPosition);
        Assert.True(again.rider!.ActiveSelf);
        Assert.True(again.rigidbody!.IsKinematic);
        Assert.Equal(BikeRider.RidingConstraints, again.rigidbody.Constraints);
        var from = again.Transform.Position;
        for (int f = 0; f < 200; f++)
        {
            w.Player.Transform.Position = again.Transform.Position + new Vector3(0, 0, 30);
            w.Host.Frame();
        }
        Assert.True(Vector3.Distance(from, again.Transform.Position) > 15f, "the bicycle from the pool did not ride");
        var up = Vector3.Transform(Vector3.UnitY, again.Transform.Rotation);
        // An up.Y of 0.99 is a tilt of about 8 degrees, so a lean left over from the crash fails.
        Assert.True(up.Y > 0.99f, "the bicycle from the pool rides tipped over");
    }

    [Fact]
    public void RiderLampsBlinkAtNightAndGoOutByDay()
    {
        using var w = new TrafficWorld();
        var lane = Lane(w);
        var bike = Ride(w, lane, LongLeg(lane));
        w.Player.Transform.Position = bike.Transform.Position;
        bike.lights_on = true;
        // Starts the blink interval at the current time, so the looks at 0.2 s and 0.5 s fall on
        // either side of the first switch from front to rear lamp.
        bike.last_update_light = w.Host.Runtime.Clock.Now;
        w.Host.RunSeconds(0.2f);
        Assert.True(bike.light_front!.ActiveSelf);
        Assert.False(bike.light_rear!.ActiveSelf);
        w.Host.RunSeconds(0.3f);
        Assert.True(bike.light_rear.ActiveSelf);
        // no sky here: the hour reads as noon at the next 3 s check
        w.Host.RunSeconds(3.5f);
        Assert.False(bike.lights_on);
        Assert.False(bike.light_front.ActiveSelf);
        Assert.False(bike.light_rear.ActiveSelf);
    }

    /// <summary>
    /// The limit of 3 must hold at both graphics levels. No bicycle may exist after 1.5 s, and one
    /// to three must be there 12 s later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ABikeSpawnerKeepsItsLanesLimitAtEveryGraphicsLevelAndWaitsForItsFirstPass(int level)
    {
        using var w = new TrafficWorld(deviceRange: level);
        var l = w.Map.bike_waypoints.OrderByDescending(b => b.Entity.Transform.Children.Count).First();
        l.max_cars = 3;
        var lane = TrafficWorld.Points(l);
        w.Player.Transform.Position = lane[0].Position;
        var spawner = w.Scene.Create("bikes").Add<AI_BikeTraffic>();
        spawner.Go(null, l.Entity, w.Player, 5f, 1000f, l.closed, l.max_cars);
        Assert.Equal(3, spawner.maxBikes);
        w.Host.RunSeconds(1.5f);
        Assert.Equal(0, spawner.totalBikes);
        w.Host.RunSeconds(12f);
        Assert.InRange(spawner.totalBikes, 1, 3);
        var bikes = new List<BikeRider>();
        w.Pool.GetActiveComponents(bikes);
        // The spawner's own counter must agree with what is really active in the pool; a drift
        // would break its limit.
        Assert.Equal(spawner.totalBikes, bikes.Count);
    }

    // ----- the tram -----

    static Tram TheTram(TrafficWorld w) => w.Scene.Roots.SelectMany(r => r.GetAllInChildren<Tram>()).First();
    static float Speed(Tram t) => new Vector2(t.rigidbody!.Velocity.X, t.rigidbody.Velocity.Z).Length();

    /// <summary>
    /// One run through two reasons to stop. The tram halts at red, the rails are blocked, and the
    /// signal turns green: it must still stand, because either reason alone is enough to hold it.
    /// </summary>
    [Fact]
    public void TheTramDrivesItsLoopAndStopsAtItsRedSignalAndBehindAnObstacle()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var tram = TheTram(w);
        Assert.True(tram.go);
        Assert.False(tram.far!.ActiveSelf);
        var signal = w.Scene.Roots.SelectMany(r => r.GetAllInChildren<Semafor>()).First(s => s.Name.StartsWith("tram_signal"));
        var part = signal.semafoare[0];
        part.SetRed();
        float worst = 0;
        int wp = tram.currentWaypoint, passed = 0;
        Assert.True(w.Host.RunUntil(() =>
        {
            worst = MathF.Max(worst, TrafficWorld.OffLane(tram.waypoints, tram.Transform.Position));
            // Counts changes of target waypoint. At least three are required below, so a tram that
            // never left its place cannot pass as having stopped at the signal.
            if (tram.currentWaypoint != wp) { passed++; wp = tram.currentWaypoint; }
            return tram.semafor == part && Speed(tram) < 0.2f;
        }, 6000), "the tram never stopped at its red signal");
        Assert.True(worst < 2f, $"the tram left its rails by {worst:F2} m");
        Assert.True(passed >= 3);
        var held = tram.Transform.Position;
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(held, tram.Transform.Position) < 0.5f, "the tram crept through red");
        // green, but something on the rails ahead (the signal stands on the loop's longest straight): it holds on
        var t = tram.Transform;
        // Placed while the signal is still red, so the tram has no free moment to start. It lies 4
        // m ahead of the tram's front ray point and 1 m below it.
        var block = w.Obstacle(tram.ray_F!.Position + t.Forward * 4f - new Vector3(0, 1f, 0));
        part.SetGreen();
        w.Host.RunSeconds(3f);
        Assert.True(tram.obstacle);
        Assert.True(Vector3.Distance(held, t.Position) < 0.5f, "the tram drove into the obstacle");
        Entity.Destroy(block);
        w.Host.RunSeconds(4f);
        Assert.Null(tram.semafor);
        Assert.True(Vector3.Distance(held, t.Position) > 4f, "the tram did not go on once the rails were clear");
    }

    /// <summary>
    /// Puts the tram on its last waypoint by hand instead of driving the whole loop. One frame must
    /// then set the target to 0 and move the tram there, and it must drive on from that point.
    /// </summary>
    [Fact]
    public void TheTramJumpsBackToItsFirstWaypointAtTheEndOfItsList()
    {
        using var w = new TrafficWorld();
        var tram = TheTram(w);
        int last = tram.waypoints.Length - 1;
        tram.currentWaypoint = last;
        tram.Transform.Position = tram.waypoints[last].Position + new Vector3(0, 0.05f, 0);
        w.Host.Frame();
        Assert.Equal(0, tram.currentWaypoint);
        var p = tram.Transform.Position; var first = tram.waypoints[0].Position;
        // Height is left out, so only the place on the ground has to match.
        Assert.True(new Vector2(p.X - first.X, p.Z - first.Z).Length() < 0.5f, "the tram did not jump to its first waypoint");
        w.Host.RunSeconds(3f);
        Assert.True(tram.currentWaypoint >= 1, "the tram did not go on round its loop");
    }
}
