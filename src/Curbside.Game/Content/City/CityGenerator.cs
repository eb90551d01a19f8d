using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// Lays out a city from its settings: a jittered grid of streets and avenues inside a perimeter road (and, on the
/// ring map, a highway ring joined to it by four links), blocks of buildings, parks and plazas, and every road object.
/// Pure data and fully seeded: the same settings give the same plan.
/// </summary>
public static class CityGenerator
{
    static readonly Dictionary<(int, int), CityPlan> Cache = new();

    internal static void ClearCache() { lock (Cache) Cache.Clear(); }

    /// <summary>A fresh plan.</summary>
    public static CityPlan Generate(CitySettings settings) => new Builder(settings).Run();

    /// <summary>The plan of a menu map, made once per process.</summary>
    public static CityPlan ForMap(int mapIndex)
    {
        var s = CitySettings.ForMap(mapIndex);
        lock (Cache)
        {
            if (!Cache.TryGetValue((mapIndex, s.Seed), out var p)) Cache[(mapIndex, s.Seed)] = p = Generate(s);
            return p;
        }
    }

    sealed class Builder
    {
        const float Pavement = 4f;
        const float LaneSpacing = 20f;

        static readonly RoadProfile StreetP = new(RoadKind.Street, 1, 1, 3.5f, 0.3f, 0f, 50);
        static readonly RoadProfile AvenueP = new(RoadKind.Avenue, 2, 2, 3.4f, 2.2f, 1.8f, 50);
        static readonly RoadProfile OneWayNorth = new(RoadKind.OneWay, 2, 0, 3.4f, 0f, 0f, 40);
        static readonly RoadProfile OneWaySouth = new(RoadKind.OneWay, 0, 2, 3.4f, 0f, 0f, 40);
        static readonly RoadProfile PerimeterP = new(RoadKind.Perimeter, 1, 1, 3.7f, 0.3f, 0f, 50);
        static readonly RoadProfile HighwayP = new(RoadKind.Highway, 2, 2, 3.75f, 3f, 0f, 90);
        static readonly RoadProfile LinkP = new(RoadKind.Link, 2, 2, 3.5f, 1.5f, 0f, 70);
        static readonly RoadProfile SpurP = new(RoadKind.Link, 1, 1, 3.6f, 0.3f, 0f, 30);

        static readonly Vector4 White = new(0.95f, 0.95f, 0.92f, 1);
        static readonly Vector4 Yellow = new(0.98f, 0.78f, 0.15f, 1);

        static readonly string[] FinishNames =
        {
            "Mall", "Hospital", "Station", "Museum", "Hotel", "Office Park", "University", "Library", "Cinema",
            "Market", "Town Hall", "Stadium", "Airport Bus", "Harbour", "Theatre", "Gallery", "School", "Bank",
        };

        readonly CitySettings S;
        readonly CityRandom R;
        readonly CityPlan P;
        readonly List<RoadLine> X = new();   // constant x, run along Z
        readonly List<RoadLine> Z = new();   // constant z, run along X
        readonly HashSet<(int, int)> _signalNodes = new();
        int _mid;
        float _gridMin, _gridMax;
        // ring map
        RoadLine? _linkN, _linkS, _linkE, _linkW;
        List<Vector2>? _ring;
        int[] _ringAt = Array.Empty<int>();   // ring vertex index of the N, E, S, W link junctions
        // centre map
        RoadLine? _spur;
        Vector2 _turnCentre;
        const float TurnRadius = 12.5f;

        public Builder(CitySettings s)
        {
            S = s;
            R = new CityRandom(s.Seed);
            P = new CityPlan { Settings = s };
        }

        public CityPlan Run()
        {
            MakeGrid();
            MakeOuterRoads();
            MakeSurfaces();
            MakeBlocks();
            MakeRoadLanes();
            MakeBikeLanes();
            MakeWalkPaths();
            MakeJunctions();
            MakeRail();
            MakeSigns();
            MakeStations();
            MakeBuildings();
            MakeScenery();
            MakeStreetLights();
            MakeKerbsidePoints();
            MakeSpawn();
            MakeGraph();
            return P;
        }

        // ---------------- grid ----------------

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
            for (int i = 1; i < n - 1; i++) if (!IsAvenue(i) && Math.Abs(i - _mid) > 1) streetIdx.Add(i);
            int ow1 = streetIdx.Count > 0 ? streetIdx[R.Range(0, streetIdx.Count)] : -1;
            int ow2 = -1;
            foreach (var i in streetIdx) if (Math.Abs(i - ow1) >= 3 && (ow2 < 0 || R.Chance(0.5f))) ow2 = i;
            for (int i = 0; i < n; i++)
            {
                var p = i == 0 || i == n - 1 ? PerimeterP : IsAvenue(i) ? AvenueP
                    : i == ow1 ? OneWayNorth : i == ow2 ? OneWaySouth : StreetP;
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

        bool IsAvenue(int i) => i > 0 && i < S.GridLines - 1 && (i - _mid) % S.AvenueEvery == 0;

        float[] Coords(int n, float half)
        {
            var c = new float[n];
            for (int i = 0; i < n; i++)
            {
                c[i] = -half + i * S.Spacing;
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
            while (i != _ringAt[b]) { i = (i + 1) % ring.Count; pts.Add(ring[i]); }
            return pts.ToArray();
        }

        static float DistToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }

        // ---------------- road surfaces and markings ----------------

        void MakeSurfaces()
        {
            int n = S.GridLines;
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    var c = Node(i, j);
                    P.Roads.Add(new RoadSurface(new GroundRect(c, new Vector2(X[i].Profile.HalfWidth, Z[j].Profile.HalfWidth), 0),
                        X[i].Profile.Kind, true));
                }
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    var a = Node(i, j) + new Vector2(0, Z[j].Profile.HalfWidth);
                    var b = Node(i, j + 1) - new Vector2(0, Z[j + 1].Profile.HalfWidth);
                    AddSegment(a, b, X[i].Profile, X[i]);
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    var a = Node(i, j) + new Vector2(X[i].Profile.HalfWidth, 0);
                    var b = Node(i + 1, j) - new Vector2(X[i + 1].Profile.HalfWidth, 0);
                    AddSegment(a, b, Z[j].Profile, Z[j]);
                }
            if (_spur != null)
            {
                var a = _spur.Point(_spur.To - Z[0].Profile.HalfWidth);
                var b = _spur.Point(_spur.From);
                AddSegment(a, b, _spur.Profile, _spur);
                float h = TurnRadius + 5f;
                P.Roads.Add(new RoadSurface(new GroundRect(_turnCentre, new Vector2(h, h), 0), RoadKind.Link, true));
            }
            if (_ring != null)
            {
                foreach (var (link, start, end) in new[]
                {
                    (_linkN!, _linkN!.From + Z[Last].Profile.HalfWidth, _linkN.To - HighwayP.HalfWidth),
                    (_linkS!, _linkS!.To - Z[0].Profile.HalfWidth, _linkS.From + HighwayP.HalfWidth),
                    (_linkE!, _linkE!.From + X[Last].Profile.HalfWidth, _linkE.To - HighwayP.HalfWidth),
                    (_linkW!, _linkW!.To - X[0].Profile.HalfWidth, _linkW.From + HighwayP.HalfWidth),
                })
                    AddSegment(link.Point(start), link.Point(end), link.Profile, link);
                var ring = _ring;
                for (int i = 0; i < ring.Count; i++)
                {
                    var a = ring[i]; var b = ring[(i + 1) % ring.Count];
                    P.Roads.Add(new RoadSurface(GroundRect.Strip(a, b, HighwayP.HalfWidth, 1.5f), RoadKind.Highway, false));
                    P.Markings.Add(new Marking(GroundRect.Strip(a, b, HighwayP.Median * 0.5f, 0.4f), new Vector4(0.36f, 0.5f, 0.3f, 1), Fill: true));
                    float lane = HighwayP.LaneOffset(true, 0) + HighwayP.LaneWidth * 0.5f;
                    AddDashes(a, b, new[] { lane, -lane }, 0, White, 0.12f, dashed: true);
                    float edge = HighwayP.HalfWidth - 0.4f;
                    AddDashes(a, b, new[] { edge, -edge }, 0, White, 0.15f);
                }
            }
        }

        void AddSegment(Vector2 a, Vector2 b, RoadProfile p, RoadLine line)
        {
            if (Vector2.Distance(a, b) < 0.5f) return;
            P.Roads.Add(new RoadSurface(GroundRect.Strip(a, b, p.HalfWidth), p.Kind, false));
            var d = Vector2.Normalize(b - a);
            bool reversed = Vector2.Dot(d, line.Forward) < 0;
            // markings in the line's own frame: offsets to the right of its forward direction
            float s = reversed ? -1 : 1;
            switch (p.Kind)
            {
                case RoadKind.Avenue or RoadKind.Link:
                    P.Markings.Add(new Marking(GroundRect.Strip(a, b, p.Median * 0.5f - 0.15f, 0), new Vector4(0.42f, 0.55f, 0.32f, 1), Fill: true));
                    float l1 = p.Median * 0.5f + p.LaneWidth;
                    AddDashes(a, b, new[] { l1 * s, -l1 * s }, 0, White, 0.12f, dashed: true);
                    if (p.BikeLane > 0)
                    {
                        float bl = p.HalfWidth - p.BikeLane;
                        AddDashes(a, b, new[] { bl, -bl }, 0, White, 0.15f);
                        P.Markings.Add(new Marking(GroundRect.Strip(a, b, p.BikeLane * 0.5f, 0) with
                            { Center = (a + b) * 0.5f + Geo.Right(d) * (p.HalfWidth - p.BikeLane * 0.5f) }, new Vector4(0.62f, 0.27f, 0.22f, 1), Fill: true));
                        P.Markings.Add(new Marking(GroundRect.Strip(a, b, p.BikeLane * 0.5f, 0) with
                            { Center = (a + b) * 0.5f - Geo.Right(d) * (p.HalfWidth - p.BikeLane * 0.5f) }, new Vector4(0.62f, 0.27f, 0.22f, 1), Fill: true));
                    }
                    break;
                case RoadKind.OneWay:
                    AddDashes(a, b, new[] { 0f }, 0, White, 0.12f, dashed: true);
                    break;
                default:
                    AddDashes(a, b, new[] { 0f }, 0, p.Kind == RoadKind.Perimeter ? Yellow : White, 0.13f, dashed: p.Kind != RoadKind.Perimeter);
                    break;
            }
            float e = p.HalfWidth - 0.35f;
            if (p.BikeLane <= 0) AddDashes(a, b, new[] { e, -e }, 0, White, 0.1f);
        }

        void AddDashes(Vector2 a, Vector2 b, float[] offsets, float inset, Vector4 color, float halfW, bool dashed = false)
        {
            var d = b - a; float len = d.Length();
            if (len < 1f) return;
            d /= len;
            var r = Geo.Right(d);
            foreach (var o in offsets)
            {
                if (!dashed)
                {
                    P.Markings.Add(new Marking(GroundRect.Strip(a + d * inset + r * o, b - d * inset + r * o, halfW), color));
                    continue;
                }
                for (float t = inset + 1f; t + 3f < len - inset; t += 9f)
                    P.Markings.Add(new Marking(GroundRect.Strip(a + d * t + r * o, a + d * (t + 3f) + r * o, halfW), color));
            }
        }

        // ---------------- blocks ----------------

        void MakeBlocks()
        {
            int n = S.GridLines;
            var parks = 0;
            for (int i = 0; i < n - 1; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    var min = new Vector2(X[i].Coord + X[i].Profile.HalfWidth, Z[j].Coord + Z[j].Profile.HalfWidth);
                    var max = new Vector2(X[i + 1].Coord - X[i + 1].Profile.HalfWidth, Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth);
                    var use = BlockUse.Buildings;
                    if (i == _mid && j == _mid) use = BlockUse.Plaza;
                    else if (i == _mid - 2 && j == _mid - 1) use = BlockUse.Parking;
                    else if (i == _mid + 1 && j == _mid - 3) use = BlockUse.Fuel;
                    else if (R.Chance(S.ParkChance) || (i == _mid - 1 && j == _mid + 2)) { use = BlockUse.Park; parks++; }
                    P.Blocks.Add(new Block(i, j, min, max, use));
                    if (use is BlockUse.Parking or BlockUse.Fuel) P.Lots.Add(GroundRect.FromMinMax(min, max));
                    else P.Pavements.Add(GroundRect.FromMinMax(min, max));
                }
            P.CityMin = new Vector2(X[0].Coord - X[0].Profile.HalfWidth, Z[0].Coord - Z[0].Profile.HalfWidth);
            P.CityMax = new Vector2(X[Last].Coord + X[Last].Profile.HalfWidth, Z[Last].Coord + Z[Last].Profile.HalfWidth);
            float m = S.RingHalf > 0 ? S.RingHalf + 120f : _gridMax + 140f;
            P.Min = new Vector2(-m, S.RingHalf > 0 ? -m : _spur!.From - 90f);
            P.Max = new Vector2(m, m);
        }

        // ---------------- lanes ----------------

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

        void RingLanes()
        {
            var ring = _ring!;
            var cw = ring.ToArray();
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

        static List<Vector2> ClosedOffset(Vector2[] pts, float offset, float spacing)
        {
            int n = pts.Length;
            var r = new List<Vector2>(n);
            for (int i = 0; i < n; i++)
            {
                var dIn = Vector2.Normalize(pts[i] - pts[(i - 1 + n) % n]);
                var dOut = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
                var nn = Vector2.Normalize(Geo.Right(dIn) + Geo.Right(dOut));
                r.Add(pts[i] + nn * (offset / MathF.Max(Vector2.Dot(nn, Geo.Right(dOut)), 0.3f)));
            }
            var res = new List<Vector2>();
            for (int i = 0; i < n; i++)
            {
                var a = r[i]; var b = r[(i + 1) % n];
                res.Add(a);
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
            float h = MathF.Sqrt(rl * rl - off * off);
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

        void MakeBikeLanes()
        {
            for (int k = 1; k < S.GridLines - 1; k++)
            {
                if (Z[k].Profile.BikeLane > 0)
                {
                    float bo = Z[k].Profile.BikeOffset;
                    float pe = X[Last].Profile.HalfWidth - 0.8f, pw = X[0].Profile.HalfWidth - 0.8f;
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
                var pts = LaneGeometry.RoundedRect(b.Min + new Vector2(1.8f), b.Max - new Vector2(1.8f), 2f, 16f);
                var p3 = new List<Vector3>(pts.Count);
                foreach (var p in pts) p3.Add(Geo.To3(p, 0.15f));
                P.Lanes.Add(new LanePath($"walk_{b.I}_{b.J}", LaneKind.Walk, p3, true, false, 3, false));
            }
        }

        // ---------------- junction furniture ----------------

        void MakeJunctions()
        {
            int n = S.GridLines;
            int id = 0, zid = 0;
            for (int i = 1; i < n - 1; i++)
                for (int j = 1; j < n - 1; j++)
                {
                    var xp = X[i].Profile; var zp = Z[j].Profile;
                    bool av = xp.Kind == RoadKind.Avenue || zp.Kind == RoadKind.Avenue;
                    bool both = xp.Kind == RoadKind.Avenue && zp.Kind == RoadKind.Avenue;
                    if (both || (av && R.Chance(0.55f)))
                    {
                        _signalNodes.Add((i, j));
                        P.Signals.Add(MakeSignal(id++, i, j));
                        continue;
                    }
                    if (!av && R.Chance(0.22f))
                    {
                        // decorative heads: one per direction pair, diagonally opposite corners
                        var c = Node(i, j);
                        var off = new Vector2(xp.HalfWidth + 1.2f, zp.HalfWidth + 1.2f);
                        P.Heads.Add(new SignalHead(c + off, 180f, S.UsSignals, 0));
                        P.Heads.Add(new SignalHead(c - off, 0f, S.UsSignals, 0));
                        P.Heads.Add(new SignalHead(c + new Vector2(-off.X, off.Y), 90f, S.UsSignals, 1));
                        P.Heads.Add(new SignalHead(c + new Vector2(off.X, -off.Y), 270f, S.UsSignals, 1));
                        _signalNodes.Add((i, j));
                        continue;
                    }
                    if (R.Chance(0.4f))
                    {
                        // zebra on a two-way north-south street, just north of the junction
                        if (xp.Kind != RoadKind.Street) continue;
                        var c = Node(i, j) + new Vector2(0, zp.HalfWidth + 3.5f);
                        P.Zebras.Add(MakeZebra(zid++, c, 0f, xp.HalfWidth));
                    }
                }
        }

        SignalJunction MakeSignal(int id, int i, int j)
        {
            var c = Node(i, j);
            var list = new List<SignalApproach>();
            var xp = X[i].Profile; var zp = Z[j].Profile;
            // traffic heading +X (from the west), -X, +Z (from the south), -Z; each stops short of the crossing road
            if (zp.LanesForward > 0) list.Add(Approach(c, new Vector2(1, 0), zp, true, xp.HalfWidth));
            if (xp.LanesForward > 0) list.Add(Approach(c, new Vector2(0, 1), xp, true, zp.HalfWidth));
            if (zp.LanesBackward > 0) list.Add(Approach(c, new Vector2(-1, 0), zp, false, xp.HalfWidth));
            if (xp.LanesBackward > 0) list.Add(Approach(c, new Vector2(0, -1), xp, false, zp.HalfWidth));
            return new SignalJunction(id, c, list);
        }

        static SignalApproach Approach(Vector2 c, Vector2 d, RoadProfile p, bool forward, float crossHalf)
        {
            int nl = forward ? p.LanesForward : p.LanesBackward;
            float lo = p.LaneOffset(forward, 0) - p.LaneWidth * 0.5f;
            float hi = p.BikeLane > 0 ? p.HalfWidth : p.LaneOffset(forward, nl - 1) + p.LaneWidth * 0.5f;
            var right = Geo.Right(d);
            var zone = new GroundRect(c - d * (crossHalf + 3.2f) + right * ((lo + hi) * 0.5f),
                new Vector2((hi - lo) * 0.5f, 2.5f), Geo.Yaw(d));
            var pole = c - d * (crossHalf + 1.2f) + right * (p.HalfWidth + 1.0f);
            return new SignalApproach(zone, pole, Geo.Yaw(-d));
        }

        static ZebraCrossing MakeZebra(int id, Vector2 c, float yaw, float hw)
        {
            var (r, f) = Geo.Axes(yaw);
            var stripes = new GroundRect(c, new Vector2(hw, 1.6f), yaw);
            var z0 = new GroundRect(c + r * (hw * 0.5f) - f * 2.5f, new Vector2(hw * 0.5f, 4.1f), yaw);
            var z1 = new GroundRect(c - r * (hw * 0.5f) + f * 2.5f, new Vector2(hw * 0.5f, 4.1f), yaw);
            return new ZebraCrossing(id, stripes, new[] { z0, z1 }, c + r * (hw + 1.5f), c - r * (hw + 1.5f));
        }

        // ---------------- railway and tram ----------------

        void MakeRail()
        {
            RoadLine road; float railZ, half;
            if (_spur != null)
            {
                road = _spur;
                railZ = Z[0].Coord - 120f;
                half = _gridMax + 120f;
            }
            else
            {
                road = _linkS!;
                railZ = (Z[0].Coord - S.RingHalf) * 0.5f;
                half = S.RingHalf - 70f;
            }
            var from = new Vector2(-half, railZ); var to = new Vector2(half, railZ);
            P.Rails.Add(new RailLine(from, to, from + new Vector2(25, 0), to - new Vector2(5, 0)));
            var c = new Vector2(road.Coord, railZ);
            float hw = road.Profile.HalfWidth;
            // road runs along Z; northbound traffic approaches from the south
            var stops = new[]
            {
                new GroundRect(c + new Vector2(hw * 0.5f, -9f), new Vector2(hw * 0.5f, 2.5f), 0),
                new GroundRect(c + new Vector2(-hw * 0.5f, 9f), new Vector2(hw * 0.5f, 2.5f), 180),
            };
            var starts = new[]
            {
                new GroundRect(c + new Vector2(hw * 0.5f, -70f), new Vector2(hw * 0.5f + 0.3f, 3f), 0),
                new GroundRect(c + new Vector2(-hw * 0.5f, 70f), new Vector2(hw * 0.5f + 0.3f, 3f), 180),
            };
            var barriers = new[] { c + new Vector2(hw + 0.8f, -5.5f), c + new Vector2(-hw - 0.8f, 5.5f) };
            var lamps = new[] { c + new Vector2(hw + 1.6f, -4f), c + new Vector2(-hw - 1.6f, 4f) };
            var track = new GroundRect(c, new Vector2(hw + 2f, 2.5f), 0);
            P.RailCrossings.Add(new RailCrossing(c, 0, hw, stops, starts, barriers, new[] { 270f, 90f }, lamps, track));

            // the tram: a loop of its own inside the plaza
            var plaza = P.Blocks.Find(b => b.Use == BlockUse.Plaza)!;
            var tpts = LaneGeometry.RoundedRect(plaza.Min + new Vector2(8f), plaza.Max - new Vector2(8f), 14f, 6f);
            var t3 = new List<Vector3>();
            foreach (var p in tpts) t3.Add(Geo.To3(p, 0.15f));
            P.Trams.Add(new TramLoop(t3));
        }

        // ---------------- signs ----------------

        void MakeSigns()
        {
            int n = S.GridLines;
            for (int i = 1; i < n - 1; i++)
            {
                var p = X[i].Profile;
                if (p.Kind != RoadKind.OneWay) continue;
                bool north = p.LanesForward > 0;
                var d = new Vector2(0, north ? 1 : -1);
                for (int j = 0; j < n - 1; j++)
                {
                    float z0 = Z[j].Coord + Z[j].Profile.HalfWidth, z1 = Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth;
                    float entry = north ? z0 + 3 : z1 - 3, exit = north ? z1 - 3 : z0 + 3;
                    var right = Geo.Right(d);
                    P.Signs.Add(new Sign(SignKind.OneWay, new Vector2(X[i].Coord, entry) + right * (p.HalfWidth + 0.9f),
                        Geo.Yaw(-d), 0, 0, null));
                    var zone = new GroundRect(new Vector2(X[i].Coord, exit), new Vector2(p.HalfWidth, 1.5f), Geo.Yaw(-d));
                    P.Signs.Add(new Sign(SignKind.NoEntry, new Vector2(X[i].Coord, exit) - right * (p.HalfWidth + 0.9f),
                        Geo.Yaw(d), 0, 0, zone));
                }
            }
            // speed limits along avenues, on the links and the spur
            for (int k = 1; k < n - 1; k++)
            {
                if (X[k].Profile.Kind == RoadKind.Avenue)
                    for (int j = 0; j < n - 1; j += 2)
                        P.Signs.Add(Limit(new Vector2(X[k].Coord + X[k].Profile.HalfWidth + 0.9f, Z[j].Coord + Z[j].Profile.HalfWidth + 12f), 180f, 50, 30));
                if (Z[k].Profile.Kind == RoadKind.Avenue)
                    for (int i = 1; i < n - 1; i += 2)
                        P.Signs.Add(Limit(new Vector2(X[i].Coord + X[i].Profile.HalfWidth + 12f, Z[k].Coord - Z[k].Profile.HalfWidth - 0.9f), 270f, 50, 30));
            }
            if (_spur != null)
                P.Signs.Add(Limit(new Vector2(_spur.Coord - _spur.Profile.HalfWidth - 0.9f, Z[0].Coord - 30f), 0f, 30, 20));
            if (_ring != null)
            {
                P.Signs.Add(Limit(new Vector2(_linkN!.Coord + LinkP.HalfWidth + 1f, _linkN.From + 30f), 180f, 70, 45));
                P.Signs.Add(Limit(new Vector2(_linkS!.Coord - LinkP.HalfWidth - 1f, _linkS.To - 30f), 0f, 70, 45));
                P.Signs.Add(Limit(new Vector2(_linkE!.From + 30f, _linkE.Coord - LinkP.HalfWidth - 1f), 270f, 70, 45));
                P.Signs.Add(Limit(new Vector2(_linkW!.To - 30f, _linkW.Coord + LinkP.HalfWidth + 1f), 90f, 70, 45));
                float rr = S.RingHalf + HighwayP.HalfWidth + 1.5f;
                P.Signs.Add(Limit(new Vector2(-200, rr), 270f, 90, 55));
                P.Signs.Add(Limit(new Vector2(rr, 200), 0f, 90, 55));
                P.Signs.Add(Limit(new Vector2(200, -rr), 90f, 90, 55));
                P.Signs.Add(Limit(new Vector2(-rr, -200), 180f, 90, 55));
            }
        }

        static Sign Limit(Vector2 pos, float yaw, int kmh, int mph)
            => new(SignKind.SpeedLimit, pos, yaw, kmh, mph, new GroundRect(pos, new Vector2(0.5f, 0.5f), yaw));

        // ---------------- fuel, parking, bumps ----------------

        void MakeStations()
        {
            foreach (var b in P.Blocks)
            {
                if (b.Use == BlockUse.Fuel)
                {
                    var c = b.Center;
                    P.FuelStations.Add(new FuelStation(c, b.Size * 0.5f, 0, new GroundRect(c, new Vector2(11f, 7f), 0)));
                }
                else if (b.Use == BlockUse.Parking)
                {
                    var gate = new Vector2(b.Center.X, b.Min.Y);
                    P.Barriers.Add(new BarrierGate(gate, 0f, 6f, new GroundRect(gate, new Vector2(3.2f, 5f), 0)));
                }
            }
            if (_spur != null)
            {
                var c = _turnCentre + new Vector2(TurnRadius + 5f + 22f, 0);
                P.FuelStations.Add(new FuelStation(c, new Vector2(22f, 20f), 270f, new GroundRect(c, new Vector2(7f, 11f), 0)));
                P.Lots.Add(new GroundRect(c, new Vector2(22f, 20f), 0));
            }
            if (_ring != null)
            {
                var e = _linkE!;
                var c = new Vector2(e.To - HighwayP.HalfWidth - 70f, e.Coord + LinkP.HalfWidth + 20f);
                P.FuelStations.Add(new FuelStation(c, new Vector2(24f, 20f), 180f, new GroundRect(c, new Vector2(11f, 7f), 0)));
                P.Lots.Add(new GroundRect(c, new Vector2(24f, 20f), 0));
            }
            // chevrons round the sharp bends, speed cameras on the fast roads, a bay for unloading trailers
            if (_spur != null)
            {
                P.Chevrons.Add(new Chevron(_turnCentre - new Vector2(0, TurnRadius + 6.5f), 0f));
                int av = 1; while (X[av].Profile.Kind != RoadKind.Avenue) av++;
                var z = (Z[1].Coord + Z[2].Coord) * 0.5f;
                P.Cameras.Add(new SpeedCamera(new Vector2(X[av].Coord + X[av].Profile.HalfWidth + 1.2f, z), 180f, 50));
            }
            if (_ring != null)
            {
                float rr = S.RingHalf, rc = S.RingCorner;
                for (int q = 0; q < 4; q++)
                {
                    var dir = new Vector2(q < 2 ? 1 : -1, q % 2 == 0 ? 1 : -1);
                    var centre = dir * (rr - rc);
                    var outward = Vector2.Normalize(dir);
                    // the sampled bend runs a little outside a true arc: stand well clear of it
                    P.Chevrons.Add(new Chevron(centre + outward * (rc * 1.07f + HighwayP.HalfWidth + 4f), Geo.Yaw(-outward)));
                }
                P.Cameras.Add(new SpeedCamera(new Vector2(rr + HighwayP.HalfWidth + 2f, -300f), 0f, 90));
                P.Cameras.Add(new SpeedCamera(new Vector2(-rr - HighwayP.HalfWidth - 2f, 300f), 180f, 90));
            }
            var depot = P.FuelStations[^1];
            P.UnloadZones.Add(new GroundRect(depot.Center + new Vector2(depot.Half.X - 5f, 0), new Vector2(4f, 8f), 0));
            // speed bumps on a few plain streets next to parks
            int bumps = 0;
            foreach (var b in P.Blocks)
            {
                if (b.Use != BlockUse.Park || bumps >= 6) continue;
                int i = b.I;
                if (X[i].Profile.Kind != RoadKind.Street || i == 0) continue;
                var at = new Vector2(X[i].Coord, b.Center.Y);
                P.Bumps.Add(new SpeedBump(new GroundRect(at, new Vector2(X[i].Profile.HalfWidth - 0.3f, 0.6f), 0)));
                bumps++;
            }
        }

        // ---------------- buildings ----------------

        static readonly Vector4[] Facades =
        {
            new(0.86f, 0.82f, 0.74f, 1), new(0.78f, 0.74f, 0.68f, 1), new(0.72f, 0.45f, 0.36f, 1), new(0.62f, 0.36f, 0.3f, 1),
            new(0.9f, 0.88f, 0.84f, 1), new(0.55f, 0.6f, 0.66f, 1), new(0.95f, 0.86f, 0.66f, 1), new(0.7f, 0.8f, 0.78f, 1),
            new(0.92f, 0.74f, 0.62f, 1), new(0.66f, 0.68f, 0.72f, 1), new(0.84f, 0.9f, 0.92f, 1), new(0.96f, 0.94f, 0.9f, 1),
        };

        static readonly Vector4[] Glass =
        {
            new(0.36f, 0.52f, 0.66f, 1), new(0.3f, 0.44f, 0.5f, 1), new(0.48f, 0.62f, 0.72f, 1), new(0.26f, 0.36f, 0.46f, 1),
        };

        void MakeBuildings()
        {
            float reach = _gridMax * 1.25f;
            foreach (var b in P.Blocks)
            {
                if (b.Use != BlockUse.Buildings) continue;
                var min = b.Min + new Vector2(Pavement + 0.6f); var max = b.Max - new Vector2(Pavement + 0.6f);
                var size = max - min;
                if (size.X < 8 || size.Y < 8) continue;
                if (size.X < 26 || size.Y < 26) { AddBuilding(min, max, reach); continue; }
                float d = MathF.Min(R.Range(14f, 24f), size.Y * 0.5f - 1f);
                float d2 = MathF.Min(R.Range(14f, 22f), size.X * 0.5f - 1f);
                Row(new Vector2(min.X, min.Y), new Vector2(max.X, min.Y + d), true, reach);
                Row(new Vector2(min.X, max.Y - d), new Vector2(max.X, max.Y), true, reach);
                Row(new Vector2(min.X, min.Y + d), new Vector2(min.X + d2, max.Y - d), false, reach);
                Row(new Vector2(max.X - d2, min.Y + d), new Vector2(max.X, max.Y - d), false, reach);
                var inner = (max - new Vector2(d2, d)) - (min + new Vector2(d2, d));
                if (inner.X > 14 && inner.Y > 14)
                {
                    var cmin = min + new Vector2(d2, d); var cmax = max - new Vector2(d2, d);
                    P.Grass.Add(GroundRect.FromMinMax(cmin + new Vector2(1), cmax - new Vector2(1)));
                    int trees = (int)(inner.X * inner.Y / 180f);
                    for (int t = 0; t < trees; t++)
                        P.Trees.Add(new Tree(new Vector2(R.Range(cmin.X + 3, cmax.X - 3), R.Range(cmin.Y + 3, cmax.Y - 3)), R.Range(5f, 9f), R.Range(0, 3)));
                }
            }
            if (_ring != null) Suburbs();
            else Outskirts();
        }

        void Outskirts()
        {
            // low houses facing the perimeter road from outside, the way a town thins out
            foreach (var (line, side) in new[] { (Z[0], -1), (Z[Last], 1), (X[0], -1), (X[Last], 1) })
            {
                for (float t = _gridMin + 10f; t < _gridMax - 10f; t += R.Range(18f, 28f))
                {
                    float off = side * (line.Profile.HalfWidth + 13f);
                    var c = line.Point(t) + (line.AlongX ? new Vector2(0, off) : new Vector2(off, 0));
                    if (_spur != null && MathF.Abs(c.X - _spur.Coord) < 30f && c.Y < Z[0].Coord) continue;
                    if (NearRailOrStation(c)) continue;
                    var half = new Vector2(R.Range(4.5f, 7f), R.Range(4.5f, 7f));
                    P.Buildings.Add(new Building(new GroundRect(c, half, 0), R.Range(5f, 9f), R.Pick(Facades),
                        new Vector4(0.55f, 0.32f, 0.28f, 1), 2));
                }
            }
        }

        void Row(Vector2 min, Vector2 max, bool alongX, float reach)
        {
            float len = alongX ? max.X - min.X : max.Y - min.Y;
            float t = 0;
            while (t < len - 0.5f)
            {
                float w = R.Range(14f, 32f);
                if (len - (t + w) < 12f) w = len - t;
                var a = alongX ? new Vector2(min.X + t, min.Y) : new Vector2(min.X, min.Y + t);
                var b = alongX ? new Vector2(min.X + t + w, max.Y) : new Vector2(max.X, min.Y + t + w);
                AddBuilding(a + new Vector2(0.5f), b - new Vector2(0.5f), reach);
                t += w;
            }
        }

        void AddBuilding(Vector2 min, Vector2 max, float reach)
        {
            var c = (min + max) * 0.5f;
            float dist = c.Length();
            float k = Math.Clamp(dist / reach, 0f, 1f);
            float baseH = Lerp(S.TallestBuilding * 0.5f, 10f, MathF.Pow(k, 0.7f));
            float h = baseH * R.Range(0.55f, 1.35f);
            int style = 0;
            if (dist < reach * 0.45f && R.Chance(0.1f)) { h = S.TallestBuilding * R.Range(0.85f, 1.4f); style = 1; }
            else if (k > 0.6f && R.Chance(0.35f)) style = 2;
            h = MathF.Max(6.4f, MathF.Round(h / 3.2f) * 3.2f);
            var color = style == 1 ? R.Pick(Glass) : R.Pick(Facades);
            var trim = style == 1 ? new Vector4(0.85f, 0.88f, 0.9f, 1) : color * 0.72f + new Vector4(0, 0, 0, 0.28f);
            P.Buildings.Add(new Building(GroundRect.FromMinMax(min, max), h, color, trim, style));
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * t;

        void Suburbs()
        {
            // low houses along the links, set back from the road
            foreach (var link in new[] { _linkN!, _linkS!, _linkE!, _linkW! })
            {
                float from = MathF.Min(link.From, link.To), to = MathF.Max(link.From, link.To);
                float rr = S.RingHalf;
                for (float t = from + 40f; t < to - 40f; t += R.Range(20f, 30f))
                {
                    if (MathF.Abs(t) < _gridMax + 40f || MathF.Abs(t) > rr - 40f) continue;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        float off = side * (LinkP.HalfWidth + 14f);
                        var c = link.Point(t) + (link.AlongX ? new Vector2(0, off) : new Vector2(off, 0));
                        if (NearRailOrStation(c)) continue;
                        var half = new Vector2(R.Range(4.5f, 7f), R.Range(4.5f, 7f));
                        P.Buildings.Add(new Building(new GroundRect(c, half, 0), R.Range(5f, 9f), R.Pick(Facades),
                            new Vector4(0.55f, 0.32f, 0.28f, 1), 2));
                    }
                }
            }
        }

        bool NearRailOrStation(Vector2 c)
        {
            foreach (var r in P.Rails) if (MathF.Abs(c.Y - r.From.Y) < 18f) return true;
            foreach (var f in P.FuelStations) if (Vector2.Distance(c, f.Center) < 40f) return true;
            return false;
        }

        // ---------------- parks, trees, props, landmarks ----------------

        void MakeScenery()
        {
            foreach (var b in P.Blocks)
            {
                var inner = GroundRect.FromMinMax(b.Min + new Vector2(Pavement), b.Max - new Vector2(Pavement));
                switch (b.Use)
                {
                    case BlockUse.Park:
                        P.Grass.Add(inner);
                        int trees = (int)(inner.Half.X * inner.Half.Y * 4 / 120f);
                        for (int t = 0; t < trees; t++)
                        {
                            var p = new Vector2(R.Range(b.Min.X + 6, b.Max.X - 6), R.Range(b.Min.Y + 6, b.Max.Y - 6));
                            if (MathF.Abs(p.X - b.Center.X) < 2.5f || MathF.Abs(p.Y - b.Center.Y) < 2.5f) continue;
                            P.Trees.Add(new Tree(p, R.Range(6f, 12f), R.Range(0, 3)));
                        }
                        P.Props.Add(new Prop(PropKind.Bench, b.Center + new Vector2(4, 4), 0));
                        P.Props.Add(new Prop(PropKind.Bench, b.Center - new Vector2(4, 4), 180));
                        P.Props.Add(new Prop(PropKind.Kiosk, b.Center + new Vector2(-8, 8), 90));
                        break;
                    case BlockUse.Plaza:
                        P.Grass.Add(GroundRect.FromMinMax(b.Min + new Vector2(14), b.Max - new Vector2(14)));
                        P.Landmarks.Add(new Landmark(S.RingHalf > 0 ? "arch" : "column", b.Center, 0, S.RingHalf > 0 ? 2 : 0));
                        for (float t = b.Min.X + 16; t < b.Max.X - 16; t += 9)
                        {
                            P.Trees.Add(new Tree(new Vector2(t, b.Min.Y + 16), 6f, 1));
                            P.Trees.Add(new Tree(new Vector2(t, b.Max.Y - 16), 6f, 1));
                        }
                        break;
                }
            }
            // trees along avenue pavements
            int n = S.GridLines;
            for (int k = 1; k < n - 1; k++)
            {
                if (X[k].Profile.Kind == RoadKind.Avenue)
                    for (int j = 0; j < n - 1; j++)
                        for (float z = Z[j].Coord + Z[j].Profile.HalfWidth + 8; z < Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth - 8; z += 14)
                            for (int s = -1; s <= 1; s += 2)
                                P.Trees.Add(new Tree(new Vector2(X[k].Coord + s * (X[k].Profile.HalfWidth + 2.6f), z), R.Range(6f, 8f), 1));
                if (Z[k].Profile.Kind == RoadKind.Avenue)
                    for (int i = 0; i < n - 1; i++)
                        for (float x = X[i].Coord + X[i].Profile.HalfWidth + 8; x < X[i + 1].Coord - X[i + 1].Profile.HalfWidth - 8; x += 14)
                            for (int s = -1; s <= 1; s += 2)
                                P.Trees.Add(new Tree(new Vector2(x, Z[k].Coord + s * (Z[k].Profile.HalfWidth + 2.6f)), R.Range(6f, 8f), 1));
            }
            // landmarks: a tall tower in a park, a stadium or lake on the ring map
            var park = P.Blocks.Find(b => b.Use == BlockUse.Park);
            if (park != null) P.Landmarks.Add(new Landmark("tower", park.Center, 0, 1));
            if (_ring != null)
            {
                P.Landmarks.Add(new Landmark("stadium", new Vector2(_gridMax + 170f, _gridMax + 170f), 30f, 3));
                P.Water.Add(new GroundRect(new Vector2(-(_gridMax + 170f), _gridMax + 150f), new Vector2(90f, 60f), 20f));
                P.Landmarks.Add(new Landmark("water_tower", new Vector2(-(_gridMax + 120f), -(_gridMax + 80f)), 0, 4));
            }
            else
            {
                P.Landmarks.Add(new Landmark("station", new Vector2(_spur!.Coord - 60f, P.Rails[0].From.Y + 16f), 0, 5));
            }
            if (_ring != null) Farmland();
            // the belt between the city and the edge of the map
            float edge = _gridMax + PerimeterP.HalfWidth + 6f;
            int count = _ring != null ? 1100 : 700;
            for (int t = 0; t < count; t++)
            {
                var p = new Vector2(R.Range(P.Min.X + 10, P.Max.X - 10), R.Range(P.Min.Y + 10, P.Max.Y - 10));
                if (MathF.Abs(p.X) < edge && MathF.Abs(p.Y) < edge) continue;
                if (NearAnyRoad(p, 6f) || NearRailOrStation(p) || InWater(p) || P.InBuilding(p) || NearLandmark(p) || InField(p)) continue;
                P.Trees.Add(new Tree(p, R.Range(6f, 13f), R.Range(0, 3)));
            }
            // kerbside props: bins and hydrants at block corners, bus stops on avenues
            foreach (var b in P.Blocks)
            {
                if (b.Use is BlockUse.Parking or BlockUse.Fuel) continue;
                P.Props.Add(new Prop(PropKind.Bin, b.Min + new Vector2(1.2f, 6f), 90));
                P.Props.Add(new Prop(PropKind.Hydrant, b.Max - new Vector2(1.2f, 6f), 270));
                if (X[b.I].Profile.Kind == RoadKind.Avenue && R.Chance(0.5f))
                    P.Props.Add(new Prop(PropKind.BusStop, new Vector2(b.Min.X + 1.6f, b.Center.Y + 12f), 270));
            }
        }

        static readonly Vector4[] Crops =
        {
            new(0.78f, 0.7f, 0.36f, 1), new(0.55f, 0.66f, 0.3f, 1), new(0.6f, 0.48f, 0.32f, 1), new(0.68f, 0.72f, 0.38f, 1),
            new(0.48f, 0.62f, 0.28f, 1),
        };

        void Farmland()
        {
            // fields and woods between the town and the ring, clear of roads, rail, water and houses
            float inner = _gridMax + 60f, outer = S.RingHalf - 30f;
            for (int tries = 0, made = 0; tries < 400 && made < 34; tries++)
            {
                var c = new Vector2(R.Range(-outer, outer), R.Range(-outer, outer));
                if (MathF.Abs(c.X) < inner && MathF.Abs(c.Y) < inner) continue;
                var half = new Vector2(R.Range(35f, 75f), R.Range(30f, 60f));
                var rect = new GroundRect(c, half, 0);
                if (!ClearGround(rect)) continue;
                P.Fields.Add((rect, R.Pick(Crops)));
                made++;
            }
            for (int w = 0; w < 8; w++)
            {
                var c = new Vector2(R.Range(-outer, outer), R.Range(-outer, outer));
                if (MathF.Abs(c.X) < inner && MathF.Abs(c.Y) < inner) continue;
                for (int t = 0; t < 45; t++)
                {
                    var p = c + new Vector2(R.Range(-40f, 40f), R.Range(-40f, 40f));
                    if (NearAnyRoad(p, 6f) || NearRailOrStation(p) || InWater(p) || P.InBuilding(p) || NearLandmark(p) || InField(p)) continue;
                    P.Trees.Add(new Tree(p, R.Range(8f, 14f), R.Chance(0.5f) ? 2 : 0));
                }
            }
        }

        bool ClearGround(GroundRect r)
        {
            var min = r.Center - r.Half; var max = r.Center + r.Half;
            // samples at most 8 m apart, the far edges included, so the 4 m margins leave no gap
            int nx = (int)MathF.Ceiling((max.X - min.X) / 8f), nz = (int)MathF.Ceiling((max.Y - min.Y) / 8f);
            for (int i = 0; i <= nx; i++)
                for (int k = 0; k <= nz; k++)
                {
                    var p = new Vector2(min.X + (max.X - min.X) * i / Math.Max(nx, 1), min.Y + (max.Y - min.Y) * k / Math.Max(nz, 1));
                    if (NearAnyRoad(p, 4f) || NearRailOrStation(p) || InWater(p) || P.InBuilding(p) || NearLandmark(p) || InField(p)) return false;
                }
            return true;
        }

        bool InField(Vector2 p)
        {
            foreach (var (f, _) in P.Fields) if (f.Contains(p, 4f)) return true;
            return false;
        }

        bool NearAnyRoad(Vector2 p, float margin) => P.OnRoad(p, margin);

        bool NearLandmark(Vector2 p)
        {
            foreach (var l in P.Landmarks) if (Vector2.Distance(p, l.Pos) < (l.Kind == 3 ? 95f : 30f)) return true;
            return false;
        }

        bool InWater(Vector2 p)
        {
            foreach (var w in P.Water) if (w.Contains(p, 4f)) return true;
            return false;
        }

        // ---------------- street lights ----------------

        void MakeStreetLights()
        {
            int n = S.GridLines;
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    float z0 = Z[j].Coord + Z[j].Profile.HalfWidth + 8, z1 = Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth - 8;
                    var g = new List<LampPost>();
                    int s = 0;
                    for (float z = z0; z <= z1; z += 17, s++)
                    {
                        int side = (s & 1) == 0 ? 1 : -1;
                        g.Add(new LampPost(new Vector2(X[i].Coord + side * (X[i].Profile.HalfWidth + 0.6f), z), side > 0 ? 270 : 90));
                    }
                    if (g.Count > 0) P.StreetLights.Add(new StreetLightGroup(g));
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    float x0 = X[i].Coord + X[i].Profile.HalfWidth + 8, x1 = X[i + 1].Coord - X[i + 1].Profile.HalfWidth - 8;
                    var g = new List<LampPost>();
                    int s = 0;
                    for (float x = x0; x <= x1; x += 17, s++)
                    {
                        int side = (s & 1) == 0 ? 1 : -1;
                        g.Add(new LampPost(new Vector2(x, Z[j].Coord + side * (Z[j].Profile.HalfWidth + 0.6f)), side > 0 ? 180 : 0));
                    }
                    if (g.Count > 0) P.StreetLights.Add(new StreetLightGroup(g));
                }
            if (_ring != null)
            {
                var ring = _ring;
                var g = new List<LampPost>();
                for (int i = 0; i < ring.Count; i += 2)
                {
                    var d = Vector2.Normalize(ring[(i + 1) % ring.Count] - ring[i]);
                    g.Add(new LampPost(ring[i], Geo.Yaw(d)));
                    if (g.Count == 12) { P.StreetLights.Add(new StreetLightGroup(g)); g = new List<LampPost>(); }
                }
                if (g.Count > 0) P.StreetLights.Add(new StreetLightGroup(g));
            }
        }

        // ---------------- finish and pickup points ----------------

        void MakeKerbsidePoints()
        {
            int nameIdx = 0;
            foreach (var b in P.Blocks)
            {
                if (b.Use is BlockUse.Parking or BlockUse.Fuel) continue;
                // four sides: inward normal, along direction, side midpoint on the kerb
                for (int side = 0; side < 4; side++)
                {
                    Vector2 kerbMid, inward;
                    float len;
                    switch (side)
                    {
                        case 0: kerbMid = new Vector2(b.Center.X, b.Min.Y); inward = new Vector2(0, 1); len = b.Size.X; break;
                        case 1: kerbMid = new Vector2(b.Max.X, b.Center.Y); inward = new Vector2(-1, 0); len = b.Size.Y; break;
                        case 2: kerbMid = new Vector2(b.Center.X, b.Max.Y); inward = new Vector2(0, -1); len = b.Size.X; break;
                        default: kerbMid = new Vector2(b.Min.X, b.Center.Y); inward = new Vector2(1, 0); len = b.Size.Y; break;
                    }
                    if (len < 40f) continue;
                    var along = Geo.Right(inward);
                    float shift = R.Range(-len * 0.15f, len * 0.15f);
                    var kerb = kerbMid + along * shift;
                    // pickups on the pavement at a quarter and three quarters of the side
                    P.Pickups.Add(new PickupSpot(kerbMid + along * (len * 0.25f) + inward * 1.8f, Geo.Yaw(-inward)));
                    P.Pickups.Add(new PickupSpot(kerbMid - along * (len * 0.25f) + inward * 1.8f, Geo.Yaw(-inward)));
                    var trig = new GroundRect(kerb - inward * 2.2f, new Vector2(2.2f, 5f), Geo.Yaw(along));
                    var exits = new[]
                    {
                        kerb + inward * 2.5f, kerb + inward * 2.5f + along * 4f, kerb + inward * 2.5f - along * 4f,
                        kerb + inward * 3.6f,
                    };
                    P.Finishes.Add(new FinishSpot(FinishNames[nameIdx++ % FinishNames.Length], trig, exits));
                }
            }
            if (_ring != null) LinkKerbsides();
        }

        void LinkKerbsides()
        {
            // the ring map's links: drop-offs and pickups along the verges out to the ring
            int nameIdx = 3;
            foreach (var link in new[] { _linkN!, _linkS!, _linkE!, _linkW! })
            {
                float from = MathF.Min(link.From, link.To), to = MathF.Max(link.From, link.To);
                for (float t = from + 50f; t < to - 50f; t += 70f)
                {
                    if (MathF.Abs(t) < _gridMax + 40f) continue;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        var outward = (link.AlongX ? new Vector2(0, 1) : new Vector2(1, 0)) * side;
                        var kerb = link.Point(t) + outward * link.Profile.HalfWidth;
                        if (NearRailOrStation(kerb)) continue;
                        var inward = outward;   // from the road towards the verge
                        var along = Geo.Right(inward);
                        P.Pickups.Add(new PickupSpot(kerb + inward * 1.8f, Geo.Yaw(-inward)));
                        var trig = new GroundRect(kerb - inward * 2.2f, new Vector2(2.2f, 5f), Geo.Yaw(along));
                        var exits = new[] { kerb + inward * 2.5f, kerb + inward * 2.5f + along * 4f, kerb + inward * 2.5f - along * 4f, kerb + inward * 3.6f };
                        P.Finishes.Add(new FinishSpot(FinishNames[nameIdx++ % FinishNames.Length], trig, exits));
                    }
                }
            }
        }

        // ---------------- spawn and graph ----------------

        void MakeSpawn()
        {
            // on a straight stretch of a city lane, south-west of the centre
            var want = new Vector2(-S.Spacing * 0.5f, -S.Spacing * 0.3f);
            float best = float.MaxValue;
            foreach (var l in P.Lanes)
            {
                if (l.Kind != LaneKind.Road || l.Highway) continue;
                var pts = l.Points;
                for (int i = 1; i + 1 < pts.Count; i++)
                {
                    var a = Geo.To2(pts[i - 1]); var p = Geo.To2(pts[i]); var b = Geo.To2(pts[i + 1]);
                    var d1 = Vector2.Normalize(p - a); var d2 = Vector2.Normalize(b - p);
                    if (Vector2.Dot(d1, d2) < 0.999f) continue;
                    bool inJunction = false;
                    foreach (var r in P.Roads) if (r.Junction && r.Rect.Contains(p, 6f)) { inJunction = true; break; }
                    if (inJunction) continue;
                    float dd = Vector2.DistanceSquared(p, want);
                    if (dd < best) { best = dd; P.SpawnPos = Geo.To3(p, 0.3f); P.SpawnYaw = Geo.Yaw(d2); }
                }
            }
        }

        void MakeGraph()
        {
            var g = P.Graph;
            int n = S.GridLines;
            var ids = new int[n, n];
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++) ids[i, j] = g.AddNode(Node(i, j));
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    if (i + 1 < n) g.Link(ids[i, j], ids[i + 1, j]);
                    if (j + 1 < n) g.Link(ids[i, j], ids[i, j + 1]);
                }
            if (_spur != null)
            {
                int a = ids[_mid, 0];
                int rail = g.AddNode(new Vector2(_spur.Coord, P.Rails[0].From.Y));
                int end = g.AddNode(new Vector2(_spur.Coord, _spur.From));
                int turn = g.AddNode(_turnCentre - new Vector2(0, TurnRadius));
                g.Link(a, rail); g.Link(rail, end); g.Link(end, turn);
            }
            if (_ring != null)
            {
                var ring = _ring;
                var rid = new int[ring.Count];
                for (int i = 0; i < ring.Count; i++) rid[i] = g.AddNode(ring[i]);
                for (int i = 0; i < ring.Count; i++) g.Link(rid[i], rid[(i + 1) % ring.Count]);
                g.Link(ids[_mid, Last], rid[_ringAt[0]]);
                g.Link(ids[Last, _mid], rid[_ringAt[1]]);
                int rail = g.AddNode(new Vector2(_linkS!.Coord, P.Rails[0].From.Y));
                g.Link(ids[_mid, 0], rail); g.Link(rail, rid[_ringAt[2]]);
                g.Link(ids[0, _mid], rid[_ringAt[3]]);
            }
        }
    }
}
