using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.City;

// The zones traffic reads off the road: blinkers before turns, give-way checks where a turn merges into or crosses
// another lane, and slow stretches before the highway's bends and junctions. A zone acts on every car that enters
// it, so a zone goes only where every lane through it does the same thing.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        const float TurnMinDeg = 50f;      // less than this is a bend in the road, not a turn
        const float ZoneHalf = 1.2f;       // narrower than half a lane: the next lane's cars never touch it
        const float CarHalf = 1.0f;        // how far a car's body reaches either side of its lane line
        const float BlinkFrom = 22f, BlinkTo = 8f;     // before the turn starts
        const float CheckFrom = 6f, CheckTo = 3f;      // where a car gives way, well short of the other road
        const float WatchLength = 30f;     // how much of the other lane must be clear before a car goes

        readonly record struct Turn(int Lane, int Start, int End, float Degrees);

        /// <summary>
        /// A lane's bounds: every search below asks of each lane whether any of its segments comes near a point,
        /// and most lanes are nowhere near, so their bounds answer before their segments are walked.
        /// </summary>
        readonly record struct LaneBox(Vector2 Min, Vector2 Max)
        {
            public static LaneBox Of(Vector2[] pts)
            {
                var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
                foreach (var q in pts) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
                return new LaneBox(min, max);
            }

            /// <summary>False only when no point of the lane can be within d of p (a little slack for rounding).</summary>
            public bool MayReach(Vector2 p, float d)
            {
                var out_ = Vector2.Max(Vector2.Max(Min - p, p - Max), Vector2.Zero);
                return out_.Length() <= d + 0.01f;
            }

            public bool MayMeet(Vector2 min, Vector2 max, float d)
                => Min.X <= max.X + d && Max.X >= min.X - d && Min.Y <= max.Y + d && Max.Y >= min.Y - d;
        }

        readonly List<LaneBox> _boxes = new();

        void MakeTrafficZones()
        {
            var lanes = new List<Vector2[]>();
            var highway = new List<bool>();
            foreach (var l in P.Lanes)
            {
                if (l.Kind != LaneKind.Road) continue;
                var a = new Vector2[l.Points.Count];
                for (int i = 0; i < a.Length; i++) a[i] = Geo.To2(l.Points[i]);
                lanes.Add(a);
                highway.Add(l.Highway);
            }
            _boxes.Clear();
            foreach (var a in lanes) _boxes.Add(LaneBox.Of(a));
            var seen = new List<(Vector2 S, Vector2 E)>();
            for (int li = 0; li < lanes.Count; li++)
            {
                if (highway[li]) continue;
                foreach (var t in Turns(lanes[li], li))
                {
                    var pts = lanes[li];
                    var s = pts[t.Start]; var e = pts[t.End];
                    // lanes that share a stretch share its turns: one set of zones for them all
                    if (seen.Exists(q => Vector2.Distance(q.S, s) < 0.5f && Vector2.Distance(q.E, e) < 0.5f)) continue;
                    seen.Add((s, e));
                    TurnZones(lanes, t);
                }
            }
            for (int li = 0; li < lanes.Count; li++)
                if (highway[li]) SlowZones(lanes, highway, li);
        }

        /// <summary>The turns of a closed lane: runs of bent vertices that add up to a real change of heading.</summary>
        static List<Turn> Turns(Vector2[] pts, int lane)
        {
            int n = pts.Length;
            var r = new List<Turn>();
            // start the walk on a straight vertex so no turn is split by the wrap
            int first = -1;
            for (int i = 0; i < n; i++) if (MathF.Abs(Bend(pts, i)) < 1f) { first = i; break; }
            if (first < 0) return r;
            int runStart = -1; float sum = 0;
            for (int k = 1; k <= n; k++)
            {
                int i = (first + k) % n;
                float d = Bend(pts, i);
                if (MathF.Abs(d) >= 1f)
                {
                    if (runStart < 0) { runStart = i; sum = 0; }
                    sum += d;
                    continue;
                }
                if (runStart >= 0 && MathF.Abs(sum) >= TurnMinDeg)
                    r.Add(new Turn(lane, runStart, (i - 1 + n) % n, sum));
                runStart = -1;
            }
            return r;
        }

        /// <summary>Signed change of heading at vertex i in degrees, to the right positive.</summary>
        static float Bend(Vector2[] pts, int i)
        {
            int n = pts.Length;
            var a = pts[(i - 1 + n) % n]; var b = pts[i]; var c = pts[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-6f || Vector2.DistanceSquared(b, c) < 1e-6f) return 0f;
            return Mathx.DeltaAngle(Geo.Yaw(b - a), Geo.Yaw(c - b));
        }

        void TurnZones(List<Vector2[]> lanes, Turn t)
        {
            var pts = lanes[t.Lane];
            int n = pts.Length;
            var s = pts[t.Start]; var e = pts[t.End];
            var before = pts[(t.Start - 1 + n) % n];
            var after = pts[(t.End + 1) % n];
            var dIn = Vector2.Normalize(s - before);
            var dOut = Vector2.Normalize(after - e);
            // the approach must run straight for the whole blinker stretch
            if (StraightBack(pts, t.Start) < BlinkFrom + 1f) return;
            var blink = GroundRect.Strip(s - dIn * BlinkFrom, s - dIn * BlinkTo, ZoneHalf);
            var check = GroundRect.Strip(s - dIn * CheckFrom, s - dIn * CheckTo, ZoneHalf);
            bool right = t.Degrees > 0;
            if (!OnlyTurning(lanes, _boxes, blink, right) || !OnlyTurning(lanes, _boxes, check, right)) return;
            P.RoadZones.Add(new RoadZone(blink, right ? "traffic_blinkR" : "traffic_blinkL"));
            P.RoadZones.Add(new RoadZone(GroundRect.Strip(e + dOut * 4f, e + dOut * 9f, ZoneHalf), "traffic_blinkStop"));

            var watch = GiveWay(lanes, _boxes, blink, check, pts, t, dOut);
            if (watch == null) return;
            int w = P.WatchedLanes.Count;
            P.WatchedLanes.Add(watch.Value);
            P.RoadZones.Add(new RoadZone(check, "start_lane_check", w));
            P.RoadZones.Add(new RoadZone(GroundRect.Strip(e + dOut * 10f, e + dOut * 13f, ZoneHalf), "lane_check"));
        }

        /// <summary>
        /// The stretch of another lane a turning car must find clear: the lane it merges into, upstream of the merge,
        /// or the lane its turn cuts across, upstream of the crossing. Null when the turn meets no other lane.
        /// </summary>
        static GroundRect? GiveWay(List<Vector2[]> lanes, List<LaneBox> boxes, GroundRect blink, GroundRect check, Vector2[] pts, Turn t, Vector2 dOut)
        {
            int n = pts.Length;
            var e = pts[t.End];
            // the turn's own path from its start to a little past its end
            var path = new List<Vector2>();
            for (int i = t.Start; ; i = (i + 1) % n) { path.Add(pts[i]); if (i == t.End) break; }
            path.Add(e + dOut * 8f);
            var pathMin = new Vector2(float.MaxValue); var pathMax = new Vector2(float.MinValue);
            foreach (var q in path) { pathMin = Vector2.Min(pathMin, q); pathMax = Vector2.Max(pathMax, q); }
            for (int o = 0; o < lanes.Count; o++)
            {
                var other = lanes[o];
                // a lane that comes nowhere near the turn's path can neither be merged into nor be crossed
                if (!boxes[o].MayMeet(pathMin, pathMax, 1f)) continue;
                if (Passes(other, blink, 0f, out _)) continue;   // it came the same way: it turns with us
                for (int i = 0; i < other.Length; i++)
                {
                    var a = other[i]; var b = other[(i + 1) % other.Length];
                    var d = b - a;
                    if (d.LengthSquared() < 1e-6f) continue;
                    var dir = Vector2.Normalize(d);
                    for (int k = 0; k + 1 < path.Count; k++)
                    {
                        var p0 = path[k]; var p1 = path[k + 1];
                        bool along = Vector2.Dot(dir, dOut) > 0.95f && k == path.Count - 2
                            && SegmentDistance(p0 + (p1 - p0) * 0.5f, a, b) < 0.5f;
                        bool across = Vector2.Dot(dir, Vector2.Normalize(p1 - p0)) < 0.5f && Crosses(p0, p1, a, b, out _);
                        if (!along && !across) continue;
                        var at = along ? ClosestOn(a, b, e) : CrossPoint(p0, p1, a, b);
                        // the other lane's cars come from upstream along a straight stretch, or the zone would miss them
                        if (StraightBack(other, i, at) < WatchLength) continue;
                        var watch = GroundRect.Strip(at - dir * WatchLength, at - dir * (along ? 4f : 2f), 1.4f);
                        // a car waiting to turn must not sit in what it waits for
                        if (Overlaps(watch, check) || Overlaps(watch, blink)) continue;
                        return watch;
                    }
                }
            }
            return null;
        }

        /// <summary>Slow stretches on a highway lane before each sharp bend and before each place another road joins it.</summary>
        void SlowZones(List<Vector2[]> lanes, List<bool> highway, int li)
        {
            const float Ahead = 45f;
            var pts = lanes[li];
            int n = pts.Length;
            var marks = new List<int>();
            // a bend: the heading turns by more than 20 degrees within 80 m
            for (int i = 0; i < n; i++)
            {
                float turned = 0, run = 0;
                for (int k = 0; k < n && run < 80f; k++)
                {
                    int j = (i + k) % n;
                    turned += Bend(pts, j);
                    run += Vector2.Distance(pts[j], pts[(j + 1) % n]);
                }
                if (MathF.Abs(Bend(pts, i)) >= 1f && MathF.Abs(turned) > 20f && MathF.Abs(Bend(pts, (i - 1 + n) % n)) < 1f) marks.Add(i);
            }
            // a junction: a town lane meets this one
            for (int i = 0; i < n; i++)
                for (int o = 0; o < lanes.Count; o++)
                {
                    if (highway[o] || !_boxes[o].MayReach(pts[i], 0.75f)) continue;
                    if (Near(lanes[o], pts[i], 0.75f) && !Near(lanes[o], pts[(i - 1 + n) % n], 0.75f)) marks.Add(i);
                }
            var placed = new List<Vector2>();
            foreach (int i in marks)
            {
                var at = pts[i];
                if (StraightBack(pts, i) < Ahead) continue;
                var dir = Vector2.Normalize(at - pts[(i - 1 + n) % n]);
                if (placed.Exists(q => Vector2.Distance(q, at) < Ahead * 2f)) continue;
                placed.Add(at);
                P.RoadZones.Add(new RoadZone(GroundRect.Strip(at - dir * Ahead, at - dir * 5f, ZoneHalf), "low_speed"));
            }
        }

        /// <summary>True when every lane that runs through the zone makes a turn to the same side soon after it.</summary>
        static bool OnlyTurning(List<Vector2[]> lanes, List<LaneBox> boxes, GroundRect zone, bool right)
        {
            float reach = zone.Half.Length() + CarHalf;
            for (int o = 0; o < lanes.Count; o++)
            {
                var other = lanes[o];
                if (!boxes[o].MayReach(zone.Center, reach)) continue;   // no segment of it can touch the zone
                for (int i = 0; i < other.Length; i++)
                {
                    if (!SegmentTouches(other[i], other[(i + 1) % other.Length], zone, CarHalf)) continue;
                    float turned = 0, run = 0;
                    for (int k = 1; k < other.Length && run < 45f; k++)
                    {
                        int j = (i + k) % other.Length;
                        turned += Bend(other, j);
                        run += Vector2.Distance(other[j], other[(j + 1) % other.Length]);
                    }
                    if (right ? turned < TurnMinDeg : turned > -TurnMinDeg) return false;
                }
            }
            return true;
        }

        static bool Passes(Vector2[] lane, GroundRect zone, float margin, out int at)
        {
            for (int i = 0; i < lane.Length; i++)
                if (SegmentTouches(lane[i], lane[(i + 1) % lane.Length], zone, margin)) { at = i; return true; }
            at = -1;
            return false;
        }

        static bool SegmentTouches(Vector2 a, Vector2 b, GroundRect zone, float margin)
        {
            float reach = zone.Half.Length() + margin;
            if (SegmentDistance(zone.Center, a, b) > reach) return false;
            float len = Vector2.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(len / 0.5f));
            for (int k = 0; k <= steps; k++)
                if (zone.Contains(Vector2.Lerp(a, b, k / (float)steps), margin)) return true;
            return false;
        }

        /// <summary>How far the lane runs straight back from vertex i (or from a point on the segment after it).</summary>
        static float StraightBack(Vector2[] pts, int i, Vector2? from = null)
        {
            int n = pts.Length;
            var cur = from ?? pts[i];
            float run = from.HasValue ? Vector2.Distance(cur, pts[i]) : 0f;
            int j = i;
            var dir = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            if (!from.HasValue) dir = Vector2.Normalize(pts[i] - pts[(i - 1 + n) % n]);
            for (int k = 0; k < n; k++)
            {
                int p = (j - 1 + n) % n;
                var seg = pts[j] - pts[p];
                if (seg.LengthSquared() < 1e-6f) { j = p; continue; }
                if (Vector2.Dot(Vector2.Normalize(seg), dir) < 0.995f) break;
                run += seg.Length();
                j = p;
                if (run > 200f) break;
            }
            return run;
        }

        static bool Near(Vector2[] lane, Vector2 p, float d)
        {
            for (int i = 0; i < lane.Length; i++)
                if (SegmentDistance(p, lane[i], lane[(i + 1) % lane.Length]) < d) return true;
            return false;
        }

        static bool Overlaps(GroundRect a, GroundRect b)
        {
            // corners of each inside the other, or their centres close: enough for strips of this size
            foreach (var c in Corners(a)) if (b.Contains(c)) return true;
            foreach (var c in Corners(b)) if (a.Contains(c)) return true;
            return a.Contains(b.Center) || b.Contains(a.Center);
        }

        static IEnumerable<Vector2> Corners(GroundRect r)
        {
            var (x, z) = Geo.Axes(r.Yaw);
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    yield return r.Center + x * (r.Half.X * sx) + z * (r.Half.Y * sz);
        }

        static Vector2 ClosestOn(Vector2 a, Vector2 b, Vector2 p)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return a + ab * t;
        }

        static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            if (ab.LengthSquared() < 1e-9f) return Vector2.Distance(p, a);
            return Vector2.Distance(p, ClosestOn(a, b, p));
        }

        static bool Crosses(Vector2 p0, Vector2 p1, Vector2 a, Vector2 b, out float t)
        {
            var r = p1 - p0; var s = b - a;
            float den = Geo.Cross(r, s);
            t = 0;
            if (MathF.Abs(den) < 1e-6f) return false;
            t = Geo.Cross(a - p0, s) / den;
            float u = Geo.Cross(a - p0, r) / den;
            return t >= 0 && t <= 1 && u >= 0 && u <= 1;
        }

        static Vector2 CrossPoint(Vector2 p0, Vector2 p1, Vector2 a, Vector2 b)
        {
            Crosses(p0, p1, a, b, out float t);
            return p0 + (p1 - p0) * t;
        }
    }
}
