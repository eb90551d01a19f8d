/*
 * Lays out the road lines: a jittered grid first, then either a ring road joined by four links or
 * a single spur to the south. MakeGrid must run first, since MakeOuterRoads attaches its roads to
 * grid nodes, and the later passes read X, Z, _mid and the grid limits. Straight roads go into
 * P.Lines, while the ring is kept as a closed list of points in _ring. _ringAt holds where the
 * links meet it, and RingPart uses those indices to cut out stretches.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// The jittered grid of streets and avenues, and the roads round it.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeGrid()
        {
            int n = S.GridLines;
            _mid = n / 2;
            float half = (n - 1) * S.Spacing * 0.5f;
            _gridMin = -half; _gridMax = half;
            var xs = Coords(n, half);
            var zs = Coords(n, half);
            // one-way couplets on two north-south streets
            var streetIdx = new List<int>();
            // Leaves out the perimeter, the avenues and the lines beside the middle. With 9 lines
            // and an avenue every 2, the middle is 4 and only 1 and 7 remain.
            for (int i = 1; i < n - 1; i++) if (!IsAvenue(i) && Math.Abs(i - _mid) > 1) streetIdx.Add(i);
            int ow1 = streetIdx.Count > 0 ? streetIdx[R.Range(0, streetIdx.Count)] : -1;
            int ow2 = -1;
            // The first street at least 3 lines from ow1 is taken outright, and each later one
            // replaces it half the time. If none is far enough, ow2 stays -1 and matches no line.
            foreach (var i in streetIdx) if (Math.Abs(i - ow1) >= 3 && (ow2 < 0 || R.Chance(0.5f))) ow2 = i;
            for (int i = 0; i < n; i++)
            {
                var p = i == 0 || i == n - 1 ? PerimeterP : IsAvenue(i) ? AvenueP
                    : i == ow1 ? OneWayNorth : i == ow2 ? OneWaySouth : StreetP;
                // The id is the count before adding, so it equals the line's index in P.Lines; add
                // the line before making the next.
                X.Add(new RoadLine(P.Lines.Count, false, xs[i], -half, half, p));
                P.Lines.Add(X[^1]);
            }
            for (int j = 0; j < n; j++)
            {
                var p = j == 0 || j == n - 1 ? PerimeterP : IsAvenue(j) ? AvenueP : StreetP;
                Z.Add(new RoadLine(P.Lines.Count, true, zs[j], -half, half, p));
                P.Lines.Add(Z[^1]);
            }
        }

        /// <summary>
        /// The middle line is an avenue whenever it is not on the perimeter. Negative differences
        /// work too, as -4 % 2 is 0.
        /// </summary>
        bool IsAvenue(int i) => i > 0 && i < S.GridLines - 1 && (i - _mid) % S.AvenueEvery == 0;

        float[] Coords(int n, float half)
        {
            var c = new float[n];
            for (int i = 0; i < n; i++)
            {
                c[i] = -half + i * S.Spacing;
                // The outer lines stay put so that they meet the -half and half ends of the
                // crossing roads. Lines keep ascending order only while the jitter is under half
                // the spacing.
                if (i > 0 && i < n - 1 && i != _mid) c[i] += R.Range(-S.Jitter, S.Jitter);
            }
            return c;
        }

        Vector2 Node(int i, int j) => new(X[i].Coord, Z[j].Coord);
        int Last => S.GridLines - 1;

        void MakeOuterRoads()
        {
            if (S.RingHalf > 0)
            {
                float rr = S.RingHalf;
                var top = Node(_mid, Last); var bottom = Node(_mid, 0);
                var east = Node(Last, _mid); var west = Node(0, _mid);
                _linkN = AddLine(false, top.X, top.Y, rr, LinkP);
                _linkS = AddLine(false, bottom.X, -rr, bottom.Y, LinkP);
                _linkE = AddLine(true, east.Y, east.X, rr, LinkP);
                _linkW = AddLine(true, west.Y, -rr, west.X, LinkP);
                var ring = LaneGeometry.RoundedRect(new Vector2(-rr, -rr), new Vector2(rr, rr), S.RingCorner, 25f);
                _ring = ring;
                _ringAt = new[]
                {
                    InsertOnRing(new Vector2(top.X, rr)), InsertOnRing(new Vector2(rr, east.Y)),
                    InsertOnRing(new Vector2(bottom.X, -rr)), InsertOnRing(new Vector2(-rr, west.Y)),
                };
                // indices move as points go in: look them up again
                _ringAt = new[]
                {
                    RingIndex(new Vector2(top.X, rr)), RingIndex(new Vector2(rr, east.Y)),
                    RingIndex(new Vector2(bottom.X, -rr)), RingIndex(new Vector2(-rr, west.Y)),
                };
            }
            else
            {
                var b = Node(_mid, 0);
                float end = b.Y - 250f;
                _spur = AddLine(false, b.X, end, b.Y, SpurP);
                _turnCentre = new Vector2(b.X, end - TurnRadius - 2f);
            }
        }

        RoadLine AddLine(bool alongX, float coord, float from, float to, RoadProfile p)
        {
            var l = new RoadLine(P.Lines.Count, alongX, coord, from, to, p);
            P.Lines.Add(l);
            return l;
        }

        /// <summary>
        /// Puts p on the nearest segment of the closed ring, or moves a vertex closer than 1 onto
        /// p. Either way p itself ends up in the list, which RingIndex depends on.
        /// </summary>
        int InsertOnRing(Vector2 p)
        {
            var ring = _ring!;
            int best = 0; float bd = float.MaxValue;
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i]; var b = ring[(i + 1) % ring.Count];
                float d = DistToSegment(p, a, b);
                if (d < bd) { bd = d; best = i; }
            }
            // snap onto a vertex that is already there rather than make a zero-length segment
            for (int i = 0; i < ring.Count; i++)
                if (Vector2.Distance(ring[i], p) < 1f) { ring[i] = p; return i; }
            ring.Insert(best + 1, p);
            return best + 1;
        }

        int RingIndex(Vector2 p)
        {
            var ring = _ring!;
            // The squared limit of 0.01 means a distance of 0.1.
            for (int i = 0; i < ring.Count; i++) if (Vector2.DistanceSquared(ring[i], p) < 0.01f) return i;
            throw new InvalidOperationException("ring junction lost");
        }

        /// <summary>Ring centreline from junction a to junction b, clockwise.</summary>
        Vector2[] RingPart(int a, int b)
        {
            var ring = _ring!;
            var pts = new List<Vector2>();
            int i = _ringAt[a];
            pts.Add(ring[i]);
            // Wraps past the end of the list and includes both junctions; equal a and b give a
            // single point.
            while (i != _ringAt[b]) { i = (i + 1) % ring.Count; pts.Add(ring[i]); }
            return pts.ToArray();
        }

        static float DistToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Clamping keeps the nearest point between a and b, and the small floor avoids
            // dividing by zero when they coincide.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
