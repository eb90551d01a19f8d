/*
 * Checks the city plan as plain geometry, before a scene is made from it. The theories run for map
 * 0 and map 1, take a plan through Plan, and probe it with point queries such as OnRoad and
 * InBuilding. Lanes, finish points and road furniture are therefore judged by where they lie, not
 * by how they were generated. Plan positions on the ground are Vector2 values whose Y is the
 * world's Z; Geo.To2 and Geo.To3 convert between the two forms. Fingerprint, OnPavementStrip,
 * Densify and IsRingPost hold the parts of the checks that need more than one query.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Game.Tests.City;

public class CityPlanTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    static CityPlan Plan(int map) => CityGenerator.ForMap(map);

    [Theory, MemberData(nameof(Maps))]
    public void SameSeedGivesTheSameCityAndAnotherSeedAnother(int map)
    {
        // Calls Generate with the settings directly, so that a third plan can differ in nothing
        // but its seed.
        var s = CitySettings.ForMap(map);
        var a = Fingerprint(CityGenerator.Generate(s));
        var b = Fingerprint(CityGenerator.Generate(s));
        var c = Fingerprint(CityGenerator.Generate(s with { Seed = s.Seed + 1 }));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// Reduces a plan to a string that two plans can be compared by. HashCode depends on the order
    /// of the items, so the same lanes in another order count as another city. It is also seeded
    /// anew in each process, so the string may be compared within one run but never stored as an
    /// expected value.
    /// </summary>
    static string Fingerprint(CityPlan p)
    {
        var h = new HashCode();
        foreach (var l in p.Lanes) { h.Add(l.Name); foreach (var q in l.Points) h.Add(q); h.Add(l.Closed); }
        foreach (var b in p.Buildings) { h.Add(b.Footprint); h.Add(b.Height); h.Add(b.Color); }
        foreach (var t in p.Trees) h.Add(t.Pos);
        foreach (var f in p.Finishes) h.Add(f.Trigger);
        h.Add(p.SpawnPos);
        // The counts stand beside the hash so that a failed comparison shows at once whether the
        // number of lanes, buildings or trees changed.
        return $"{h.ToHashCode()}:{p.Lanes.Count}:{p.Buildings.Count}:{p.Trees.Count}";
    }

    [Theory, MemberData(nameof(Maps))]
    public void MapIsALargeCityWithVariedBuildings(int map)
    {
        var p = Plan(map);
        var size = p.Max - p.Min;
        Assert.True(size.X >= 1200 && size.Y >= 1200, $"map is only {size}");
        Assert.True(p.Buildings.Count > 300, $"{p.Buildings.Count} buildings");
        // Rounding first means that only differences of about a metre count as variety: 12.2 and
        // 12.4 both become 12.
        Assert.True(p.Buildings.Select(b => MathF.Round(b.Height)).Distinct().Count() >= 8, "building heights barely vary");
        Assert.True(p.Buildings.Select(b => b.Color).Distinct().Count() >= 6, "building colours barely vary");
        Assert.True(p.Buildings.Max(b => b.Height) > 60, "no tall buildings");
        Assert.Contains(p.Blocks, b => b.Use == BlockUse.Park);
        Assert.NotEmpty(p.Landmarks);
        Assert.True(p.Trees.Count > 500, $"{p.Trees.Count} trees");
        // nothing stands on a road, and the merged building walls reach no road or pavement either
        foreach (var b in p.Buildings) Assert.False(p.OnRoad(b.Footprint.Center), $"building on the road at {b.Footprint.Center}");
        // These are the merged walls, not the footprints checked above. Merging can bridge the gap
        // between two buildings, so their edges need a test of their own, and there must be fewer
        // than half as many walls as buildings.
        var walls = Curbside.Game.Content.City.CityScene.BuildingWalls(p);
        Assert.True(walls.Count < p.Buildings.Count / 2, $"{walls.Count} walls for {p.Buildings.Count} buildings");
        foreach (var (min, max, _) in walls)
            for (float x = min.X; x <= max.X; x += 2f)
                foreach (var z in new[] { min.Y, max.Y })
                    Assert.False(p.OnRoad(new Vector2(x, z)) || OnPavementStrip(p, new Vector2(x, z)), $"a building wall reaches the street at {x}, {z}");
    }

    // the pavement band along a block's kerb, where people walk
    static bool OnPavementStrip(CityPlan p, Vector2 q)
    {
        // Uses strict comparisons on both boxes, so a point exactly 3.5 inside the edge still
        // belongs to the strip, while one exactly on the block's edge does not. For a block from 0
        // to 50 both ways, (2, 25) is in the strip and (10, 25) is not.
        foreach (var b in p.Blocks)
        {
            // Parking and fuel blocks are taken to have no strip, so a wall near their edge is not
            // reported.
            if (b.Use is BlockUse.Parking or BlockUse.Fuel) continue;
            bool inBlock = q.X > b.Min.X && q.X < b.Max.X && q.Y > b.Min.Y && q.Y < b.Max.Y;
            bool inner = q.X > b.Min.X + 3.5f && q.X < b.Max.X - 3.5f && q.Y > b.Min.Y + 3.5f && q.Y < b.Max.Y - 3.5f;
            if (inBlock && !inner) return true;
        }
        return false;
    }

    [Theory, MemberData(nameof(Maps))]
    public void EveryRoadAndBikeWaypointLiesOnARoadAndNotInABuilding(int map)
    {
        var p = Plan(map);
        foreach (var lane in p.Lanes)
        {
            // Walking lanes are left out because the road test below applies to vehicles.
            if (lane.Kind == LaneKind.Walk) continue;
            var pts = lane.Points;
            // A closed lane has one more segment, from its last point back to its first: five
            // points give five segments when closed and four when open. The modulo below makes
            // that wrap.
            int segs = lane.Closed ? pts.Count : pts.Count - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = Geo.To2(pts[i]); var b = Geo.To2(pts[(i + 1) % pts.Count]);
                // the whole way between waypoints, not just the points: a bad corner cuts across a block
                for (float t = 0; t <= 1f; t += 0.1f)
                {
                    var q = Vector2.Lerp(a, b, t);
                    Assert.True(p.OnRoad(q, 0.05f), $"{lane.Name}: {q} between waypoints {i} and {i + 1} is off the road");
                    Assert.False(p.InBuilding(q), $"{lane.Name}: {q} is inside a building");
                }
            }
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void EveryLaneIsAFollowableLoop(int map)
    {
        var p = Plan(map);
        Assert.True(p.LanesOf(LaneKind.Road).Count() >= 20);
        Assert.True(p.LanesOf(LaneKind.Bike).Any());
        Assert.True(p.LanesOf(LaneKind.Walk).Count() > 50);
        foreach (var lane in p.Lanes)
        {
            Assert.True(lane.Points.Count >= 4, lane.Name);
            // Waypoints on highway lanes may lie slightly further apart than on the others.
            float limit = lane.Highway ? 23f : 21f;
            var pts = lane.Points;
            int n = pts.Count;
            int segs = lane.Closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                // The lower bound rejects repeated waypoints. Two equal points would leave the
                // direction test further down with a zero vector, whose normalised form is not a
                // number.
                float d = Vector3.Distance(pts[i], pts[(i + 1) % n]);
                Assert.True(d > 0.4f && d <= limit, $"{lane.Name}: waypoints {i} and {(i + 1) % n} are {d:0.0} m apart");
            }
            // a closed container's last waypoint leads back to its first: no gap and no reversal at the seam
            if (!lane.Closed) continue;
            for (int i = 0; i < n; i++)
            {
                // Adding n before the modulo keeps the index from going negative, since % in C#
                // keeps the sign of its left side. With n = 4 and i = 0 the previous point is 3.
                var a = Geo.To2(pts[(i - 1 + n) % n]); var b = Geo.To2(pts[i]); var c = Geo.To2(pts[(i + 1) % n]);
                // Cosine of the change of direction at b: 1 is straight on, 0 a right angle and -1
                // a full reversal. The limit of 0.2 allows turns up to about 78 degrees, so a
                // square corner has to be spread over several waypoints.
                float cos = Vector2.Dot(Vector2.Normalize(b - a), Vector2.Normalize(c - b));
                Assert.True(cos > 0.2f, $"{lane.Name}: turns back on itself at waypoint {i}");
            }
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void TrafficThroughASignalledJunctionPassesAStopZoneFirst(int map)
    {
        var p = Plan(map);
        Assert.NotEmpty(p.Signals);
        foreach (var sj in p.Signals)
        {
            Assert.True(sj.Approaches.Count >= 3, $"junction {sj.Id} has {sj.Approaches.Count} approaches");
            foreach (var ap in sj.Approaches) Assert.True(p.OnRoad(ap.StopZone.Center), $"stop zone of {sj.Id} off the road");
        }
        foreach (var lane in p.LanesOf(LaneKind.Road).Concat(p.LanesOf(LaneKind.Bike)))
        {
            // Waypoints can be some 20 m apart, enough to step over both the small box and a stop
            // zone, so the lane is resampled finely first.
            var walk = Densify(lane);
            foreach (var sj in p.Signals)
            {
                var box = new GroundRect(sj.Center, new Vector2(2f, 2f), 0);
                for (int i = 0; i < walk.Count; i++)
                {
                    if (!box.Contains(walk[i])) continue;
                    bool stopped = false;
                    // Looks back along the lane from the point in the box, over at most 25 samples
                    // or roughly 25 m. A stop zone further back than that does not count for this
                    // junction.
                    for (int k = 1; k <= 25 && !stopped; k++)
                    {
                        // Wraps to the end of the list, so a junction near the lane's first point
                        // can find a stop zone near its last.
                        var q = walk[(i - k + walk.Count) % walk.Count];
                        foreach (var ap in sj.Approaches) if (ap.StopZone.Contains(q)) { stopped = true; break; }
                    }
                    Assert.True(stopped, $"{lane.Name} enters signalled junction {sj.Id} without a stop zone");
                    // Several samples in a row fall in the box during one crossing. Jumping ahead
                    // leaves that crossing behind, while a later pass of the same lane through the
                    // junction is still checked.
                    i += 30;
                }
            }
        }
    }

    /// <summary>
    /// Turns a lane into points about 1 m apart, treating it as a loop: the last waypoint is joined
    /// to the first whatever Closed says.
    /// </summary>
    static List<Vector2> Densify(LanePath lane)
    {
        var r = new List<Vector2>();
        var pts = lane.Points;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = Geo.To2(pts[i]); var b = Geo.To2(pts[(i + 1) % pts.Count]);
            // At least one part, so that a segment shorter than 1 m still yields its start. A 3.7
            // m segment gives 3 parts, with samples at 0, about 1.23 and about 2.47 m.
            int parts = Math.Max(1, (int)(Vector2.Distance(a, b) / 1f));
            // Stops before k reaches parts, because that point is the next segment's first and
            // would appear twice.
            for (int k = 0; k < parts; k++) r.Add(Vector2.Lerp(a, b, k / (float)parts));
        }
        return r;
    }

    [Theory, MemberData(nameof(Maps))]
    public void RidesCanBeDrawnFromTheSpawnPoint(int map)
    {
        var p = Plan(map);
        Assert.True(p.OnRoad(Geo.To2(p.SpawnPos)));
        Assert.True(p.Finishes.Count > 100, $"{p.Finishes.Count} finish points");
        // Together with the pickup check below, this ensures that the plan offers long rides and
        // not only ones near the spawn point.
        Assert.Contains(p.Finishes, f => Vector2.Distance(f.Trigger.Center, Geo.To2(p.SpawnPos)) > 600);
        Assert.Contains(p.Pickups, q => Vector2.Distance(q.Pos, Geo.To2(p.SpawnPos)) > 700);
        foreach (var f in p.Finishes)
        {
            Assert.True(p.OnRoad(f.Trigger.Center), $"finish point '{f.Name}' at {f.Trigger.Center} is not kerbside on a road");
            foreach (var e in f.Exits) Assert.False(p.OnRoad(e) || p.InBuilding(e), $"exit {e} of '{f.Name}' is not on the pavement");
        }
        foreach (var q in p.Pickups) Assert.False(p.OnRoad(q.Pos) || p.InBuilding(q.Pos), $"pickup {q.Pos} is not on the pavement");
    }

    [Theory, MemberData(nameof(Maps))]
    public void TheRoadGraphJoinsEveryFinishPointToTheSpawnPoint(int map)
    {
        var p = Plan(map);
        // Builds the engine's graph from the plan's nodes and links, so the real path search is
        // tested without a scene. Nodes go in before the links that join them, and in the plan's
        // order.
        var g = new NavigationGraph();
        foreach (var n in p.Graph.Nodes) g.AddNode(Geo.To3(n));
        foreach (var (a, b) in p.Graph.Links) g.Link(a, b);
        var path = new NavigationPath();
        foreach (var f in p.Finishes)
        {
            Assert.True(g.FindPath(p.SpawnPos, Geo.To3(f.Trigger.Center), path), $"no route to '{f.Name}' at {f.Trigger.Center}");
            Assert.True(path.Corners.Count >= 2);
            // the route ends beside the destination, not at some far node
            Assert.True(Vector2.Distance(Geo.To2(path.Corners[^1]), f.Trigger.Center) < 15f);
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void RoadObjectsAreWhereTrafficMeetsThem(int map)
    {
        var p = Plan(map);
        Assert.Single(p.RailCrossings);
        var rc = p.RailCrossings[0];
        Assert.Equal(2, rc.StopZones.Length);
        Assert.Equal(2, rc.BarrierPos.Length);
        foreach (var z in rc.StopZones.Concat(rc.StartZones)) Assert.True(p.OnRoad(z.Center));
        foreach (var b in rc.BarrierPos) Assert.False(p.OnRoad(b));
        Assert.NotEmpty(p.Trams);
        Assert.NotEmpty(p.Zebras);
        foreach (var z in p.Zebras) Assert.All(z.StopZones, s => Assert.True(p.OnRoad(s.Center)));
        Assert.Contains(p.Signs, s => s.Kind == SignKind.OneWay);
        Assert.Contains(p.Signs, s => s.Kind == SignKind.SpeedLimit);
        foreach (var s in p.Signs) Assert.False(p.OnRoad(s.Pos), $"{s.Kind} sign stands on the road at {s.Pos}");
        Assert.True(p.FuelStations.Count >= 2);
        Assert.NotEmpty(p.Barriers);
        Assert.NotEmpty(p.Bumps);
        Assert.True(p.StreetLights.Sum(g => g.Posts.Count) > 300);
        Assert.NotEmpty(p.Chevrons);
        foreach (var c in p.Chevrons) Assert.False(p.OnRoad(c.Pos, 1f), $"chevron board on the road at {c.Pos}");
        Assert.NotEmpty(p.Cameras);
        foreach (var c in p.Cameras) Assert.False(p.OnRoad(c.Pos), $"speed camera on the road at {c.Pos}");
        Assert.Single(p.UnloadZones);
        // A lamp may stand on the road only if it passes as a ring post.
        foreach (var g in p.StreetLights) foreach (var l in g.Posts) Assert.False(p.OnRoad(l.Pos) && !IsRingPost(p, l), $"lamp on the road at {l.Pos}");
    }

    // ring lamps stand on the median
    static bool IsRingPost(CityPlan p, LampPost l) => p.Settings.RingHalf > 0 && MathF.Max(MathF.Abs(l.Pos.X), MathF.Abs(l.Pos.Y)) > p.Settings.RingHalf - 200;

    [Fact]
    public void FieldsStayOffTheRoadsToTheirVeryEdges()
    {
        var p = Plan(1);   // the map with farmland
        Assert.NotEmpty(p.Fields);
        // Samples the whole area on a 1 m grid, not just the outline, so a road running through
        // the middle is found as well. A half size of 10 gives 21 columns, from -10 to 10.
        foreach (var (f, _) in p.Fields)
            for (float x = -f.Half.X; x <= f.Half.X; x += 1f)
                for (float z = -f.Half.Y; z <= f.Half.Y; z += 1f)
                {
                    var at = f.Center + new Vector2(x, z);
                    Assert.False(p.OnRoad(at), $"field at {f.Center} reaches onto a road at {at}");
                }
    }
}
