using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>
/// Cars blink for the turns they see ahead on their own road where the map lays no blinker zone: the turns are found
/// from the roads' waypoints, so the test drives what the city really has.
/// </summary>
[Collection("city scenes")]
public class TurnBlinkTests
{
    /// <summary>A turn on one road: its bent waypoints run from First up to (not including) After.</summary>
    sealed record Turn(Transform[] Road, int Start, int First, int After, float Degrees, List<Collider> BlinkZones);

    static readonly string[] BlinkTags = { CollisionTags.BlinkLeft, CollisionTags.BlinkRight, CollisionTags.BlinkStop };

    /// <summary>Signed change of heading at waypoint i, to the right positive (a right turn raises the yaw).</summary>
    static float Bend(Transform[] pts, int i)
    {
        int n = pts.Length;
        var a = pts[(i - 1 + n) % n].Position; var b = pts[i].Position; var c = pts[(i + 1) % n].Position;
        var d1 = new Vector2(b.X - a.X, b.Z - a.Z); var d2 = new Vector2(c.X - b.X, c.Z - b.Z);
        if (d1.LengthSquared() < 1e-6f || d2.LengthSquared() < 1e-6f) return 0f;
        return Mathx.DeltaAngle(MathF.Atan2(d1.X, d1.Y) * Mathx.Rad2Deg, MathF.Atan2(d2.X, d2.Y) * Mathx.Rad2Deg);
    }

    static float Leg(Transform[] pts, int i) => Vector3.Distance(pts[i].Position, pts[(i + 1) % pts.Length].Position);

    /// <summary>The zones among <paramref name="zones"/> on the road between waypoints from and to (walking forward).</summary>
    static List<Collider> ZonesOn(Transform[] pts, int from, int to, List<Collider> zones)
    {
        var on = new List<Collider>();
        for (int i = from; i != to; i = (i + 1) % pts.Length)
        {
            var a = pts[i].Position; var b = pts[(i + 1) % pts.Length].Position;
            int steps = Math.Max(1, (int)Vector3.Distance(a, b));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps) + new Vector3(0, 1f, 0);
                foreach (var z in zones) if (!on.Contains(z) && z.BoundsContain(p)) on.Add(z);
            }
        }
        return on;
    }

    static List<Collider> Zones(params string[] tags)
        => tags.SelectMany(Entity.FindAllWithTag).SelectMany(e => e.GetAll<Collider>()).ToList();

    /// <summary>
    /// Every corner of 50° to 135° on the closed town roads with a straight run-up of 35 m and no railway hold, with
    /// the blinker zones the map lays on it (none where only the car's own look-ahead can make it blink).
    /// </summary>
    static List<Turn> Corners(TrafficWorld w)
    {
        var blinkZones = Zones(BlinkTags);
        var railway = Zones("caleferata_stop");
        var turns = new List<Turn>();
        foreach (var road in w.Map.waypoints.Where(r => r.closed && !r.Highway))
        {
            var pts = TrafficWorld.Points(road);
            int n = pts.Length;
            if (n < 6) continue;
            for (int i = 0; i < n; i++)
            {
                if (MathF.Abs(Bend(pts, i)) < 1f || MathF.Abs(Bend(pts, (i - 1 + n) % n)) >= 1f) continue;
                float sum = 0f; int j = i, m = 0;
                for (; m < n && MathF.Abs(Bend(pts, j)) >= 1f; m++) { sum += Bend(pts, j); j = (j + 1) % n; }
                // a turn about at a road's end reads the same either way round: only corners
                if (MathF.Abs(sum) < 50f || MathF.Abs(sum) > 135f || m >= n) continue;
                // walk back over straight legs until the car has 35 m to settle and see the turn coming
                int s = (i - 1 + n) % n; float run = Leg(pts, s);
                bool straight = true;
                while (run < 35f && straight)
                {
                    s = (s - 1 + n) % n;
                    straight = MathF.Abs(Bend(pts, (s + 1) % n)) < 1f && s != i;
                    run += Leg(pts, s);
                }
                if (!straight) continue;
                // and a straight way out, so no next turn's blink follows this one at once
                float outRun = 0f; int o = j;
                while (outRun < 30f && straight) { outRun += Leg(pts, o); o = (o + 1) % n; straight = MathF.Abs(Bend(pts, o)) < 1f && o != i; }
                if (!straight) continue;
                if (ZonesOn(pts, s, (j + 2) % n, railway).Count > 0) continue;
                turns.Add(new Turn(pts, s, i, j, sum, ZonesOn(pts, s, (j + 2) % n, blinkZones)));
            }
        }
        return turns;
    }

    static void Follow(TrafficWorld w, AI_Car car)
        => w.Player.Transform.Position = car.Transform.Position + new Vector3(0, 30, 0);

    static void AllGreen(TrafficWorld w)
    {
        w.StopAllJunctions();
        foreach (var s in w.Scene.Roots.SelectMany(r => r.GetAllInChildren<SemaforPart>())) s.SetGreen();
    }

    /// <summary>
    /// Right: the corners off the perimeter road onto the side roads, which the map leaves unmarked. Left: the map marks
    /// every left corner, so the test takes those zones away and the car must see the turn by itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACarBlinksTowardAnUnmarkedTurnBeforeItAndStopsAfterIt(bool right)
    {
        using var w = new TrafficWorld();
        AllGreen(w);
        var all = Corners(w);
        var turns = all.Where(t => t.Degrees > 0 == right).OrderBy(t => t.BlinkZones.Count).ToList();
        Assert.True(turns.Count > 0, $"no {(right ? "right" : "left")} corner among {all.Count} on the town roads");
        if (right) Assert.Empty(turns[0].BlinkZones);   // the map's own unmarked turns are what this side drives
        turns = turns.Where(t => t.BlinkZones.Count == turns[0].BlinkZones.Count).ToList();
        // a few of them, spread over the map
        foreach (var turn in new[] { turns[0], turns[turns.Count / 2], turns[^1] }.Distinct())
        {
            foreach (var z in turn.BlinkZones) z.Entity.SetActive(false);
            var road = turn.Road;
            string where = $"the turn at {road[turn.First].Position} ({turn.Degrees:F0}°)";
            var car = w.Drive(road, turn.Start, 1 + turn.First % 6);
            float yawAtBlink = float.NaN, yawAtStop = float.NaN;
            bool sideLit = false, otherLit = false, blinkedBefore = false, reachedTurn = false, passedTurn = false;
            int framesAfter = 0;
            for (int f = 0; f < 900 && framesAfter < 40; f++)
            {
                Follow(w, car);
                w.Host.Frame();
                bool mine = right ? car.blinking_right : car.blinking_left;
                bool other = right ? car.blinking_left : car.blinking_right;
                Assert.False(other, $"the car blinked the wrong way before {where}");
                int at = car.currentWaypoint;
                // the car aims at the first bent waypoint until it gets there
                if (!reachedTurn && Reached(road, turn, at)) reachedTurn = true;
                if (!reachedTurn && mine) blinkedBefore = true;
                if (mine && float.IsNaN(yawAtBlink)) yawAtBlink = car.Transform.Euler.Y;
                if (mine)
                {
                    sideLit |= (right ? car.blinkers_right : car.blinkers_left).Any(l => l.ActiveSelf);
                    otherLit |= (right ? car.blinkers_left : car.blinkers_right).Any(l => l.ActiveSelf);
                }
                if (!passedTurn && reachedTurn && at == (turn.After + 1) % road.Length) { passedTurn = true; yawAtStop = car.Transform.Euler.Y; }
                if (passedTurn)
                {
                    framesAfter++;
                    Assert.False(mine, $"the car still blinks after {where}");
                    Assert.All(car.blinkers_left.Concat(car.blinkers_right), l => Assert.False(l.ActiveSelf));
                }
            }
            Assert.True(blinkedBefore, $"the car did not blink before {where}");
            Assert.True(passedTurn, $"the car never got past {where}");
            Assert.True(sideLit, $"the blinking side's lamps never lit before {where}");
            Assert.False(otherLit, $"the other side's lamps lit too at {where}");
            float turned = Mathx.DeltaAngle(yawAtBlink, yawAtStop);
            Assert.True(right ? turned > 40f : turned < -40f, $"the car blinked {(right ? "right" : "left")} at {where} but turned {turned:F0}°");
            car.KillMe();
        }
    }

    /// <summary>True once the car aims past the turn's first bent waypoint (it has got there).</summary>
    static bool Reached(Transform[] road, Turn turn, int at)
    {
        int n = road.Length;
        int fromStart = (at - turn.Start + n) % n, firstFromStart = (turn.First - turn.Start + n) % n;
        return fromStart > firstFromStart;
    }

    [Fact]
    public void ACarOnAStraightRunNeverBlinks()
    {
        using var w = new TrafficWorld();
        AllGreen(w);
        var zones = Zones(BlinkTags.Append("caleferata_stop").ToArray());
        // a stretch of 80 m with no bent waypoint on it nor within the look-ahead beyond it
        (Transform[] Road, int Start)? found = null;
        foreach (var road in w.Map.waypoints.Where(r => r.closed && !r.Highway))
        {
            var pts = TrafficWorld.Points(road);
            int n = pts.Length;
            for (int s = 0; s < n && found == null; s++)
            {
                float run = 0f; int i = s; bool straight = true;
                while (run < 110f && straight)
                {
                    i = (i + 1) % n;
                    straight = i != s && MathF.Abs(Bend(pts, i)) < 1f;
                    run += Leg(pts, (i - 1 + n) % n);
                }
                if (straight && ZonesOn(pts, s, i, zones).Count == 0) found = (pts, s);
            }
            if (found != null) break;
        }
        Assert.True(found != null, "no straight stretch on the town roads");
        var (r, start) = found!.Value;
        var car = w.Drive(r, start);
        var from = car.Transform.Position;
        for (int f = 0; f < 900 && Vector3.Distance(from, car.Transform.Position) < 80f; f++)
        {
            Follow(w, car);
            w.Host.Frame();
            Assert.False(car.blinking_left || car.blinking_right, "the car blinked on a straight run");
            Assert.All(car.blinkers_left.Concat(car.blinkers_right), l => Assert.False(l.ActiveSelf));
        }
        Assert.True(Vector3.Distance(from, car.Transform.Position) >= 80f, "the car never covered the straight run");
    }
}
