/*
 * Adds closed paths for cars, bikes and walkers to P.Lanes. Grid, perimeter and link loops are
 * lists of LaneLeg, each a centre line with a sideways offset, which LaneGeometry.Build turns into
 * waypoints; the ring's own circuits go through ClosedOffset instead, as their centre line is
 * already a closed polyline. MakeRoadLanes covers the grid and perimeter, then calls RingLanes on
 * a map with a ring. Roads and blocks must be laid first, and MakeSpawn later picks a waypoint
 * from these lanes.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Every lane as a loop of waypoints: roads, bike lanes and walkways.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeRoadLanes()
        {
            int n = S.GridLines;
            var done = new HashSet<(int, int, int, int)>();
            // east-west loops: an eastbound lane on an upper line and a westbound lane on a lower one, joined by right
            // turns along the east and west perimeter
            for (int k = 1; k < n - 1; k++)
            {
                for (int l = 0; l < Z[k].Profile.LanesForward; l++)
                {
                    int b = k - 1; while (Z[b].Profile.LanesBackward == 0) b--;
                    EwLoop(k, l, b, Math.Min(l, Z[b].Profile.LanesBackward - 1), done);
                }
                for (int l = 0; l < Z[k].Profile.LanesBackward; l++)
                {
                    int a = k + 1; while (Z[a].Profile.LanesForward == 0) a++;
                    EwLoop(a, Math.Min(l, Z[a].Profile.LanesForward - 1), k, l, done);
                }
            }
            // The pair of outer lines never comes up in the loop over k, so the clockwise
            // perimeter needs its own call.
            EwLoop(n - 1, 0, 0, 0, done);
            // the perimeter's other way round (on the centre map it takes in the spur and its turning circle)
            var ccw = new List<LaneLeg>();
            if (_spur != null)
            {
                ccw.Add(Leg(Z[0], Node(0, 0), Node(_mid, 0), true, 0));
                ccw.AddRange(SpurLegs());
                ccw.Add(Leg(Z[0], Node(_mid, 0), Node(Last, 0), true, 0));
            }
            else ccw.Add(Leg(Z[0], Node(0, 0), Node(Last, 0), true, 0));
            ccw.Add(Leg(X[Last], Node(Last, 0), Node(Last, Last), true, 0));
            ccw.Add(Leg(Z[Last], Node(Last, Last), Node(0, Last), false, 0));
            ccw.Add(Leg(X[0], Node(0, Last), Node(0, 0), false, 0));
            AddLoop("perimeter_ccw", ccw, false, 2);
            var doneNs = new HashSet<(int, int, int, int)>();
            // North-south loops go north on the left line, east, south on the right line and west.
            // They too run clockwise, hence the search for a backward lane to the right and a
            // forward lane to the left.
            for (int k = 1; k < n - 1; k++)
            {
                for (int l = 0; l < X[k].Profile.LanesForward; l++)
                {
                    int r = k + 1; while (X[r].Profile.LanesBackward == 0) r++;
                    NsLoop(k, l, r, Math.Min(l, X[r].Profile.LanesBackward - 1), doneNs);
                }
                for (int l = 0; l < X[k].Profile.LanesBackward; l++)
                {
                    int q = k - 1; while (X[q].Profile.LanesForward == 0) q--;
                    NsLoop(q, Math.Min(l, X[q].Profile.LanesForward - 1), k, l, doneNs);
                }
            }
            if (_ring != null) RingLanes();
        }

        /// <summary>
        /// The forward flag only picks the offset, while the direction of travel comes from the
        /// order of from and to. The two must agree: forward goes with rising coordinates.
        /// </summary>
        LaneLeg Leg(RoadLine line, Vector2 from, Vector2 to, bool forward, int lane)
            => new(new[] { from, to }, line.Profile.LaneOffset(forward, lane));

        void EwLoop(int upper, int ul, int lower, int ll, HashSet<(int, int, int, int)> done)
        {
            if (!done.Add((upper, ul, lower, ll))) return;
            AddLoop($"ew_{upper}_{ul}_{lower}_{ll}", new[]
            {
                Leg(Z[upper], Node(0, upper), Node(Last, upper), true, ul),
                Leg(X[Last], Node(Last, upper), Node(Last, lower), false, 0),
                Leg(Z[lower], Node(Last, lower), Node(0, lower), false, ll),
                Leg(X[0], Node(0, lower), Node(0, upper), true, 0),
            }, false, MaxCarsFor(Z[upper].Profile, Z[lower].Profile));
        }

        void NsLoop(int left, int ll, int right, int rl, HashSet<(int, int, int, int)> done)
        {
            if (!done.Add((left, ll, right, rl))) return;
            AddLoop($"ns_{left}_{ll}_{right}_{rl}", new[]
            {
                Leg(X[left], Node(left, 0), Node(left, Last), true, ll),
                Leg(Z[Last], Node(left, Last), Node(right, Last), true, 0),
                Leg(X[right], Node(right, Last), Node(right, 0), false, rl),
                Leg(Z[0], Node(right, 0), Node(left, 0), false, 0),
            }, false, MaxCarsFor(X[left].Profile, X[right].Profile));
        }

        /// <summary>
        /// The result also steers AddLoop, where 3 turns on the last LanePath argument and 2 leaves
        /// it off.
        /// </summary>
        static int MaxCarsFor(RoadProfile a, RoadProfile b)
            => a.Kind == RoadKind.Avenue || b.Kind == RoadKind.Avenue ? 3 : 2;

        void AddLoop(string name, IReadOnlyList<LaneLeg> legs, bool highway, int maxCars, float radius = 6f)
        {
            var pts = LaneGeometry.Build(legs, true, radius, highway ? 22f : LaneSpacing);
            P.Lanes.Add(new LanePath(name, LaneKind.Road, To3(pts), true, highway, maxCars, highway || maxCars >= 3));
        }

        static List<Vector3> To3(List<Vector2> pts)
        {
            var r = new List<Vector3>(pts.Count);
            foreach (var p in pts) r.Add(Geo.To3(p));
            return r;
        }

        /// <summary>
        /// For each of two lanes, adds a full circuit each way and four link loops. A link loop
        /// leaves a perimeter midpoint, takes a quarter of the ring clockwise, comes in by the next
        /// link and returns along the perimeter.
        /// </summary>
        void RingLanes()
        {
            var ring = _ring!;
            var cw = ring.ToArray();
            // ToArray makes a copy, so reversing in place leaves _ring and cw as they were.
            var ccw = ring.ToArray(); Array.Reverse(ccw);
            for (int l = 0; l < 2; l++)
            {
                P.Lanes.Add(new LanePath($"ring_cw_{l}", LaneKind.Road,
                    To3(ClosedOffset(cw, HighwayP.LaneOffset(true, l), 22f)), true, true, 3, true));
                P.Lanes.Add(new LanePath($"ring_ccw_{l}", LaneKind.Road,
                    To3(ClosedOffset(ccw, HighwayP.LaneOffset(false, l), 22f)), true, true, 3, true));
            }
            float rr = S.RingHalf;
            var top = Node(_mid, Last); var bottom = Node(_mid, 0); var east = Node(Last, _mid); var west = Node(0, _mid);
            for (int l = 0; l < 2; l++)
            {
                // Outbound on the north and east links means rising coordinates and takes fwd;
                // outbound on the south and west links means falling ones and takes back. Inbound
                // is the reverse.
                float fwd = LinkP.LaneOffset(true, l), back = LinkP.LaneOffset(false, l);
                float ringL = HighwayP.LaneOffset(true, l);
                AddLoop($"link_ne_{l}", new[]
                {
                    new LaneLeg(new[] { top, new Vector2(top.X, rr) }, fwd),
                    new LaneLeg(RingPart(0, 1), ringL),
                    new LaneLeg(new[] { new Vector2(rr, east.Y), east }, back),
                    Leg(X[Last], east, Node(Last, Last), true, 0),
                    Leg(Z[Last], Node(Last, Last), top, false, 0),
                }, false, 2);
                AddLoop($"link_es_{l}", new[]
                {
                    new LaneLeg(new[] { east, new Vector2(rr, east.Y) }, fwd),
                    new LaneLeg(RingPart(1, 2), ringL),
                    new LaneLeg(new[] { new Vector2(bottom.X, -rr), bottom }, fwd),
                    Leg(Z[0], bottom, Node(Last, 0), true, 0),
                    Leg(X[Last], Node(Last, 0), east, true, 0),
                }, false, 2);
                AddLoop($"link_sw_{l}", new[]
                {
                    new LaneLeg(new[] { bottom, new Vector2(bottom.X, -rr) }, back),
                    new LaneLeg(RingPart(2, 3), ringL),
                    new LaneLeg(new[] { new Vector2(-rr, west.Y), west }, fwd),
                    Leg(X[0], west, Node(0, 0), false, 0),
                    Leg(Z[0], Node(0, 0), bottom, true, 0),
                }, false, 2);
                AddLoop($"link_wn_{l}", new[]
                {
                    new LaneLeg(new[] { west, new Vector2(-rr, west.Y) }, back),
                    new LaneLeg(RingPart(3, 0), ringL),
                    new LaneLeg(new[] { new Vector2(top.X, rr), top }, back),
                    Leg(Z[Last], top, Node(0, Last), false, 0),
                    Leg(X[0], Node(0, Last), west, false, 0),
                }, false, 2);
            }
        }

        /// <summary>
        /// Shifts a closed polyline sideways by offset, then splits its edges into parts no longer
        /// than spacing. Neighbouring points must differ and the line must not double back on
        /// itself, since normalising a zero vector gives NaN.
        /// </summary>
        static List<Vector2> ClosedOffset(Vector2[] pts, float offset, float spacing)
        {
            int n = pts.Length;
            var r = new List<Vector2>(n);
            for (int i = 0; i < n; i++)
            {
                var dIn = Vector2.Normalize(pts[i] - pts[(i - 1 + n) % n]);
                var dOut = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
                var nn = Vector2.Normalize(Geo.Right(dIn) + Geo.Right(dOut));
                // Moving along the bisector by offset / cos(half the turn) keeps both edges at the
                // full offset: a 90 degree corner moves 1.41 times the offset. The 0.3 floor caps
                // the move at about 3.3 times, so a sharp corner can't shoot far out.
                r.Add(pts[i] + nn * (offset / MathF.Max(Vector2.Dot(nn, Geo.Right(dOut)), 0.3f)));
            }
            var res = new List<Vector2>();
            for (int i = 0; i < n; i++)
            {
                var a = r[i]; var b = r[(i + 1) % n];
                res.Add(a);
                // A 50 m edge with 22 m spacing gives 3 parts, so two points go in between. The
                // end point b is left to the next round, which avoids a duplicate.
                int parts = (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing);
                for (int k = 1; k < parts; k++) res.Add(Vector2.Lerp(a, b, k / (float)parts));
            }
            return res;
        }

        /// <summary>Down the spur, anticlockwise round the turning circle and back up.</summary>
        IEnumerable<LaneLeg> SpurLegs()
        {
            var sp = _spur!;
            float off = sp.Profile.LaneOffset(false, 0);
            var top = new Vector2(sp.Coord, sp.To); var end = new Vector2(sp.Coord, sp.From);
            yield return new LaneLeg(new[] { top, end }, off);
            var c = _turnCentre;
            float rl = TurnRadius;
            // h is the height above the centre at which the circle passes x = -off and x = +off,
            // where the spur's two lanes meet it. TurnRadius must be at least off, or the root is
            // NaN.
            float h = MathF.Sqrt(rl * rl - off * off);
            // The extra full turn makes the angle rise from the left meeting point, round the
            // bottom, to the right one. With a radius of 10 and off = 3 that is about 107 to 433
            // degrees, in 18 steps of 18.
            float a0 = MathF.Atan2(h, -off), a1 = MathF.Atan2(h, off) + 2 * MathF.PI;
            var arc = new Vector2[19];
            for (int k = 0; k < arc.Length; k++)
            {
                float a = a0 + (a1 - a0) * k / (arc.Length - 1);
                arc[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rl;
            }
            yield return new LaneLeg(arc, 0);
            yield return new LaneLeg(new[] { end, top }, sp.Profile.LaneOffset(true, 0));
        }

        /// <summary>
        /// A bike loop goes out and back on the same road. The offset is taken to one side of the
        /// direction of travel, so the same bo puts the two runs on opposite sides.
        /// </summary>
        void MakeBikeLanes()
        {
            for (int k = 1; k < S.GridLines - 1; k++)
            {
                if (Z[k].Profile.BikeLane > 0)
                {
                    float bo = Z[k].Profile.BikeOffset;
                    float pe = X[Last].Profile.HalfWidth - 0.8f, pw = X[0].Profile.HalfWidth - 0.8f;
                    // The perimeter legs run from line k - 1 to k + 1, past the corners, and
                    // joining the legs is left to LaneGeometry.Build. k stays off the outer lines,
                    // so both neighbours exist.
                    var legs = new[]
                    {
                        new LaneLeg(new[] { Node(0, k), Node(Last, k) }, bo),
                        new LaneLeg(new[] { Node(Last, k - 1), Node(Last, k + 1) }, pe),
                        new LaneLeg(new[] { Node(Last, k), Node(0, k) }, bo),
                        new LaneLeg(new[] { Node(0, k + 1), Node(0, k - 1) }, pw),
                    };
                    P.Lanes.Add(new LanePath($"bike_ew_{k}", LaneKind.Bike, To3(LaneGeometry.Build(legs, true, 3f, 12f)), true, false, 2, false));
                }
                if (X[k].Profile.BikeLane > 0)
                {
                    float bo = X[k].Profile.BikeOffset;
                    float pn = Z[Last].Profile.HalfWidth - 0.8f, ps = Z[0].Profile.HalfWidth - 0.8f;
                    var legs = new[]
                    {
                        new LaneLeg(new[] { Node(k, 0), Node(k, Last) }, bo),
                        new LaneLeg(new[] { Node(k + 1, Last), Node(k - 1, Last) }, pn),
                        new LaneLeg(new[] { Node(k, Last), Node(k, 0) }, bo),
                        new LaneLeg(new[] { Node(k - 1, 0), Node(k + 1, 0) }, ps),
                    };
                    P.Lanes.Add(new LanePath($"bike_ns_{k}", LaneKind.Bike, To3(LaneGeometry.Build(legs, true, 3f, 12f)), true, false, 2, false));
                }
            }
        }

        void MakeWalkPaths()
        {
            foreach (var b in P.Blocks)
            {
                if (b.Use is BlockUse.Parking or BlockUse.Fuel) continue;
                // The 1.8 m inset is the one MakeKerbsidePoints uses for pickups, so those lie on
                // the walking line.
                var pts = LaneGeometry.RoundedRect(b.Min + new Vector2(1.8f), b.Max - new Vector2(1.8f), 2f, 16f);
                var p3 = new List<Vector3>(pts.Count);
                foreach (var p in pts) p3.Add(Geo.To3(p, 0.15f));
                P.Lanes.Add(new LanePath($"walk_{b.I}_{b.J}", LaneKind.Walk, p3, true, false, 3, false));
            }
        }
    }
}
