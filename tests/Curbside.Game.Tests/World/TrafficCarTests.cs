/*
 * Drives single traffic cars through the real city and checks how they keep a lane, obey signals,
 * stop for obstacles, wait for a busy lane and blink after a crash. Each test builds a
 * TrafficWorld, freezes the junctions so that lights change only when the test sets them, starts a
 * car with Drive and steps frames of 0.035 s while it reads the car's state. The player is kept
 * near the car, because a car far from the player goes back to the pool.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class TrafficCarTests
{
    [Fact]
    public void ACarOnAClosedRoadKeepsItsLaneAndItsSpeedLaw()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var road = TrafficWorld.Points(w.TownRoad());
        var car = w.Drive(road, 0);
        float worst = 0, fastest = 0, travelled = 0;
        var last = car.Transform.Position;
        int passed = 0, wp = car.currentWaypoint;
        for (int f = 0; f < 600; f++)
        {
            // The player moves along 30 m to the side, so distance gives the car no reason to
            // return to the pool.
            w.Player.Transform.Position = car.Transform.Position + new Vector3(0, 0, 30);
            w.Host.Frame();
            Assert.True(car.go, "the car left its closed road");
            worst = MathF.Max(worst, TrafficWorld.OffLane(road, car.Transform.Position));
            fastest = MathF.Max(fastest, TrafficWorld.Speed(car));
            travelled += Vector3.Distance(last, car.Transform.Position);
            last = car.Transform.Position;
            if (car.currentWaypoint != wp) { passed++; wp = car.currentWaypoint; }
            // town law: the target never exceeds 5.5 m/s and falls with the steering
            Assert.InRange(car.maxSpeed_toSet, 5.5f - 6.25f * 5f, 5.5f + 1e-4f);
        }
        Assert.True(worst < 2.0f, $"the car strayed {worst:F2} m from its lane");
        Assert.True(passed >= 5, $"the car passed only {passed} waypoints");
        // 600 frames of 0.035 s make the 21 s, so 60 m asks for an average of only about 2.9 m/s
        // and leaves time for bends.
        Assert.True(travelled > 60f, $"the car went only {travelled:F0} m in 21 s");
        // the drive force and the pull toward the target settle at the target plus twice the force: 14.3 m/s
        Assert.True(fastest is > 9f and < 14.5f, $"the car's top speed was {fastest:F1} m/s");
        Assert.InRange(car.Transform.Position.Y, -0.2f, 1.0f);
    }

    /// <summary>
    /// Finds a signal zone on a town road and returns it with the road and the index of a waypoint
    /// inside the zone. The waypoint three back must be over 25 m away in a straight line, which
    /// gives a car started there a run-up; starting the search at 4 keeps that index valid.
    /// </summary>
    static (SemaforPart Part, Transform[] Road, int Index) ApproachOnARoad(TrafficWorld w)
    {
        foreach (var road in w.Map.waypoints.Where(r => !r.Highway))
        {
            var pts = TrafficWorld.Points(road);
            foreach (var part in w.Scene.Roots.SelectMany(r => r.GetAllInChildren<SemaforPart>()))
            {
                var zone = part.Get<BoxCollider>()!;
                for (int i = 4; i < pts.Length; i++)
                    if (zone.BoundsContain(pts[i].Position + new Vector3(0, 1f, 0))
                        && Vector3.Distance(pts[i - 3].Position, pts[i].Position) > 25f) return (part, pts, i);
            }
        }
        throw new InvalidOperationException("no signal approach on a town road");
    }

    [Fact]
    public void ACarStopsAtARedStopLineAndGoesOnGreen()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var (part, road, at) = ApproachOnARoad(w);
        // Red is set before the car starts, and the frozen junction cannot change it.
        part.SetRed();
        var car = w.Drive(road, at - 3);
        w.Player.Transform.Position = part.Transform.Position + new Vector3(0, 0, 40);
        Assert.True(w.Host.RunUntil(() => car.semafor == part && TrafficWorld.Speed(car) < 0.2f, 600), "the car never came to a stop at the red zone");
        // A single slow frame does not prove a stop, so the position must also hold within 0.5 m
        // for 5 s.
        var held = car.Transform.Position;
        w.Host.RunSeconds(5f);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.5f, "the car crept through the red light");
        Assert.Equal("semaforOff", part.Tag);

        part.SetGreen();
        Assert.Equal("semaforOn", part.Tag);
        // Going on means two things: the car drops its reference to the signal, and it really
        // moves, by more than 5 m in 4 s.
        w.Host.RunSeconds(4f);
        Assert.Null(car.semafor);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 5f, "the car did not go on at green");
    }

    [Fact]
    public void ACarStopsBehindAnObstacleWithBrakeLampsAndGoesOnWhenItClears()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var road = TrafficWorld.Points(w.TownRoad());
        // Each leg of this stretch is at least 15 m long, so the blocker two waypoints on leaves
        // the car room to see it and brake.
        int s0 = TrafficWorld.StraightStart(road);
        var car = w.Drive(road, s0);
        w.Player.Transform.Position = road[s0].Position + new Vector3(0, 0, 40);
        // a stalled car planted in the lane ahead, on the traffic layer
        var ahead = road[s0 + 2].Position;
        var block = w.Scene.Create("blocker");
        block.Layer = Layers.Traffic;
        block.Transform.Position = ahead + new Vector3(0, 0.8f, 0);
        // The box is 1.6 m high and its entity sits 0.8 m up, so it stands at the waypoint's
        // height instead of sinking into the road.
        block.Add(new BoxCollider { Size = new Vector3(3f, 1.6f, 1f) });
        Assert.True(w.Host.RunUntil(() => car.obstacle && TrafficWorld.Speed(car) < 0.2f, 400), "the car did not stop for the obstacle");
        Assert.True(car.stop0!.ActiveSelf && car.stop1!.ActiveSelf, "brake lamps are dark behind the obstacle");
        float gap = Vector3.Distance(car.Transform.Position, ahead);
        Assert.InRange(gap, 1.5f, 9f);
        w.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(car.Transform.Position, ahead) > 1.5f, "the car ran into the obstacle");

        Entity.Destroy(block);
        w.Host.RunSeconds(3f);
        Assert.False(car.obstacle);
        Assert.False(car.stop0.ActiveSelf, "brake lamps stay lit on a clear road");
        // Distance alone cannot prove movement: a car that has passed the spot may be as far
        // beyond it as it once stood before it, so a speed above 2 m/s counts too.
        Assert.True(Vector3.Distance(car.Transform.Position, ahead) < gap - 3f || TrafficWorld.Speed(car) > 2f, "the car did not go on");
    }

    /// <summary>
    /// The lane's occupied flag is set by hand and the zones act through direct TriggerEnter calls,
    /// so the car's reaction is tested without driving it into a zone.
    /// </summary>
    [Fact]
    public void ALaneCheckHoldsWhileTheLaneIsBusyAndAMissingLaneCountsAsFree()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var road = TrafficWorld.Points(w.TownRoad());
        var car = w.Drive(road, 0);
        w.Player.Transform.Position = road[0].Position;
        var laneObj = w.Scene.Create("lane");
        var lane = laneObj.Add<Lane>();
        lane.occupied = true;
        var zone = w.Scene.Create("start_check");
        zone.Tag = "start_lane_check";
        zone.Add<CheckLane>().lane = lane;
        var col = zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 1, 1) });
        car.TriggerEnter(col);
        w.Host.RunSeconds(2f);
        Assert.True(car.checking_lane);
        Assert.True(TrafficWorld.Speed(car) < 0.2f, "the car drove into a busy lane");

        // the lane goes away while the car waits: it is free, and the check ends whole
        Entity.Destroy(laneObj);
        w.Host.RunSeconds(3f);
        Assert.False(car.checking_lane);
        Assert.Null(car.lane);
        Assert.True(TrafficWorld.Speed(car) > 1f, "the car still waits for a lane that is gone");

        // the end zone clears both halves of the check, not only the lane
        car.TriggerEnter(col);
        // No frame runs between this pair of entries, so the car's per-frame waiting cannot be
        // what ends the check.
        var end = w.Scene.Create("end_check");
        end.Tag = "lane_check";
        var endCol = end.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 1, 1) });
        car.TriggerEnter(endCol);
        Assert.False(car.checking_lane);
        Assert.Null(car.lane);
    }

    [Fact]
    public void HazardLampsBlinkAfterACrashWithAThreeQuarterSecondPeriod()
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var road = TrafficWorld.Points(w.TownRoad());
        var car = w.Drive(road, 0);
        w.Player.Transform.Position = road[0].Position;
        car.avarii = true;
        // Starts the blink clock together with the 3 s window, which then covers four whole
        // periods of 0.75 s.
        car.last_update_blinkers = Time.Now;
        // The lit share is counted in frames: 0.4 / 0.75 is about 0.53, and the accepted range
        // allows for phases that end between two frames.
        int lit = 0, frames = 0;
        for (float t0 = Time.Now; Time.Now - t0 < 3f; frames++)
        {
            w.Host.Frame();
            bool l = car.blinkers_left[0].ActiveSelf, r = car.blinkers_right[0].ActiveSelf;
            Assert.Equal(l, r);
            if (l) lit++;
        }
        // dark for 0.35 s, lit for 0.4 s of each 0.75 s
        Assert.InRange(lit / (float)frames, 0.42f, 0.64f);
    }
}
