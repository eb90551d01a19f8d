/*
 * Drives traffic cars through the trigger zones of the real maps and checks the reaction: blinking
 * before a turn, slowing on the highway and giving way when joining a lane. Each test finds zones
 * by tag, lets RoadThrough pick a road that crosses one and a starting waypoint far enough before
 * it, and then steps frames while Follow keeps the player with the car. Values are sampled on
 * every frame because the reactions are brief, and the assertions compare the moments of entering
 * and leaving.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>The zones the city lays on its lanes, driven through by a traffic car on the real maps.</summary>
[Collection("city scenes")]
public class TrafficZoneTests
{
    static IEnumerable<Entity> Zones(TrafficWorld w, string tag)
        => Entity.FindAllWithTag(tag);

    /// <summary>A road whose line runs through the zone's middle, and the waypoint a given distance before it.</summary>
    static (Transform[] Road, int Start) RoadThrough(TrafficWorld w, Entity zone, float before, bool highway)
    {
        // Works in the ground plane, so a zone whose centre is above or below the road still
        // matches.
        var c = zone.Transform.Position;
        var mid = new Vector2(c.X, c.Z);
        foreach (var road in w.Map.waypoints.Where(r => r.Highway == highway))
        {
            var pts = TrafficWorld.Points(road);
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i].Position; var b = pts[(i + 1) % pts.Length].Position;
                if (SegmentDistance(mid, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) > 0.3f) continue;
                // walk back along the road until the car will have room to settle before the zone
                int s = i; float run = Vector2.Distance(mid, new Vector2(a.X, a.Z));
                // The run starts as the distance from the segment's first waypoint to the zone.
                // With 8 m there, 12 m legs and 30 m wanted, it grows 8, 20, 32 and the car starts
                // two waypoints further back.
                while (run < before)
                {
                    int p = (s - 1 + pts.Length) % pts.Length;
                    run += Vector3.Distance(pts[p].Position, pts[s].Position);
                    s = p;
                }
                return (pts, s);
            }
        }
        throw new InvalidOperationException($"no road runs through {zone.Name}");
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends: for p (3, 4) and a segment from (0, 0)
    /// to (10, 0), t is 0.3 and the distance 4. A segment of almost no length uses t = 0, which
    /// avoids dividing by zero.
    /// </summary>
    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Keeps the player 30 m above the car, close enough that the car stays in play and clear of
    /// the road. Call it before each frame.
    /// </summary>
    static void Follow(TrafficWorld w, AI_Car car)
        => w.Player.Transform.Position = car.Transform.Position + new Vector3(0, 30, 0);

    [Theory]
    [InlineData("traffic_blinkR", true)]
    [InlineData("traffic_blinkL", false)]
    public void ACarApproachingATurnBlinksTheSideItTurnsToAndStopsAfterIt(string tag, bool right)
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        // three turns of each side, spread over the map
        var zones = Zones(w, tag).ToList();
        Assert.NotEmpty(zones);
        // Distinct matters on a map with fewer than three such zones, where the first, middle and
        // last picks coincide.
        foreach (var zone in new[] { zones[0], zones[zones.Count / 2], zones[^1] }.Distinct())
        {
            var (road, start) = RoadThrough(w, zone, 30f, false);
            // The zone's index also picks the model, from 1 to 6, so different cars get tested.
            var car = w.Drive(road, start, 1 + zones.IndexOf(zone) % 6);
            float yawAtBlink = float.NaN, yawAtStop = float.NaN;
            bool sideLit = false, otherLit = false;
            for (int f = 0; f < 700 && float.IsNaN(yawAtStop); f++)
            {
                Follow(w, car);
                w.Host.Frame();
                bool blinking = right ? car.blinking_right : car.blinking_left;
                // Only the first blinking frame is kept, as the heading before the turn; the first
                // frame with both sides off then gives the heading after it and ends the loop.
                if (blinking && float.IsNaN(yawAtBlink)) yawAtBlink = car.Transform.Euler.Y;
                if (blinking)
                {
                    // Lamps are dark for part of each blink, so one lit frame on the right side is
                    // enough, while one on the wrong side is a failure.
                    sideLit |= (right ? car.blinkers_right : car.blinkers_left).Any(l => l.ActiveSelf);
                    otherLit |= (right ? car.blinkers_left : car.blinkers_right).Any(l => l.ActiveSelf);
                }
                if (!float.IsNaN(yawAtBlink) && !car.blinking_left && !car.blinking_right) yawAtStop = car.Transform.Euler.Y;
            }
            Assert.False(float.IsNaN(yawAtBlink), $"the car never blinked before {zone.Name}");
            Assert.False(float.IsNaN(yawAtStop), $"the car still blinks long after {zone.Name}");
            // DeltaAngle gives a signed turn, where plain subtraction would go wrong if the
            // heading wraps during the turn.
            float turned = Mathx.DeltaAngle(yawAtBlink, yawAtStop);
            // a right turn raises the heading in this world; the blink must match what the car then did
            Assert.True(right ? turned > 45f : turned < -45f, $"the car blinked {(right ? "right" : "left")} at {zone.Name} but turned {turned:F0}°");
            Assert.True(sideLit, "the blinking side's lamps never lit");
            Assert.False(otherLit, "the other side's lamps lit too");
            Assert.All(car.blinkers_left.Concat(car.blinkers_right), l => Assert.False(l.ActiveSelf));
            // Returns the car to the pool so that it cannot get in the way of the next zone's car.
            car.KillMe();
        }
    }

    [Fact]
    public void AHighwayCarSlowsInsideASlowZoneAndPicksUpAfterIt()
    {
        using var w = new TrafficWorld(map: 1);
        var zones = Zones(w, "low_speed").ToList();
        Assert.NotEmpty(zones);
        var zone = zones[0];
        var box = zone.Get<BoxCollider>()!;
        var (road, start) = RoadThrough(w, zone, 180f, true);
        var car = w.Drive(road, start);
        // Drive passes false for the last three flags, so the car is initiated again with the
        // first of them true for this highway run, keeping the waypoint it was heading for.
        car.Initiate(null, true, road, car.currentWaypoint, w.Player.Transform, true, false, false);
        float entry = -1, slowest = float.MaxValue;
        bool inside = false, left = false;
        // The loop runs on for 30 frames, about 1 s, after the car's position has left the box.
        for (int f = 0, after = 0; f < 1200 && after < 30; f++)
        {
            Follow(w, car);
            w.Host.Frame();
            bool now = box.BoundsContain(car.Transform.Position + new Vector3(0, 1f, 0));
            // Speed on the first frame inside is the reference: a car entering at 12 m/s must drop
            // below 10 m/s.
            if (now && !inside) entry = TrafficWorld.Speed(car);
            if (now)
            {
                Assert.Equal(9f, car.hw_max_speed);
                slowest = MathF.Min(slowest, TrafficWorld.Speed(car));
            }
            if (!now && inside) left = true;
            if (left) after++;   // the zone lets go once the whole body is out
            inside = now;
        }
        Assert.True(entry > 0, "the car never reached the slow zone");
        Assert.True(left, "the car never left the slow zone");
        Assert.True(slowest < entry - 2f, $"the car came in at {entry:F1} m/s and slowed only to {slowest:F1}");
        Assert.InRange(car.hw_max_speed, 10f, 14f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarTurningInGivesWayWhileTheLaneItJoinsIsBusy(bool busy)
    {
        using var w = new TrafficWorld();
        w.StopAllJunctions();
        var zone = Zones(w, "start_lane_check").First();
        var lane = zone.Get<CheckLane>()!.lane!;
        var (road, start) = RoadThrough(w, zone, 30f, false);
        var car = w.Drive(road, start);
        Entity? blocker = null;
        if (busy)
        {
            // a traffic car standing in the lane the turn joins
            var watched = lane.Entity.Transform;
            blocker = w.Pool.Spawn("traffic3", watched.Position, watched.Rotation)!;
        }
        var check = zone.Get<BoxCollider>()!;
        bool reached = false;
        float slowestAfter = float.MaxValue;
        for (int f = 0; f < 400; f++)
        {
            Follow(w, car);
            w.Host.Frame();
            // A clear lane may end the check within a frame, so being inside the box also counts
            // as reaching the zone.
            reached |= car.checking_lane || check.BoundsContain(car.Transform.Position + new Vector3(0, 1f, 0));
            if (reached && f > 0) slowestAfter = MathF.Min(slowestAfter, TrafficWorld.Speed(car));
        }
        Assert.True(reached, "the car never reached the give-way zone");
        // Nothing here sets occupied by hand; it must follow from the blocker standing in the lane
        // or from its absence.
        Assert.Equal(busy, lane.occupied);
        if (!busy)
        {
            Assert.False(car.checking_lane);
            Assert.True(slowestAfter > 1f, $"the car stopped at {slowestAfter:F2} m/s with the lane clear");
            return;
        }
        Assert.True(car.checking_lane, "the car gave up waiting while the lane was busy");
        Assert.True(TrafficWorld.Speed(car) < 0.2f, "the car rolled on into a busy lane");
        var held = car.Transform.Position;

        // With the blocker gone, the lane has to notice and the car has to move off, all within
        // 120 frames (4.2 s).
        w.Pool.Despawn(blocker);
        for (int f = 0; f < 120; f++) { Follow(w, car); w.Host.Frame(); }
        Assert.False(lane.occupied, "the lane stayed busy after the other car left");
        Assert.False(car.checking_lane);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 10f, "the car did not go on once the lane was clear");
    }
}
