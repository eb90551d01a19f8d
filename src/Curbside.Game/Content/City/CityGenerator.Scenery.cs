/*
 * Decorates the map with grass, trees, props, landmarks, water and fields. MakeScenery treats
 * blocks and avenues first, then places landmarks and water, then farmland on a ring map, and last
 * scatters trees in the outer belt and props at the kerbs. The order counts, because NearLandmark,
 * InWater and InField see only what has been added so far. Roads, blocks, buildings and the
 * railway must be in place before the call. Random values come from the shared R, so adding or
 * moving a draw alters what follows it.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Parks, trees, street props and landmarks.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeScenery()
        {
            foreach (var b in P.Blocks)
            {
                var inner = GroundRect.FromMinMax(b.Min + new Vector2(Pavement), b.Max - new Vector2(Pavement));
                switch (b.Use)
                {
                    case BlockUse.Park:
                        P.Grass.Add(inner);
                        // Half extents times 4 give the area, so there is one try per 120 square
                        // metres: 60 by 60 m makes 30. Tries within 2.5 m of either centre line
                        // are dropped, which keeps a cross-shaped gap open.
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
                        // The tram loop in MakeRail runs 8 m inside the plaza's edge, so the
                        // insets of 14 m for grass and 16 m for trees keep both within its track.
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
            // k leaves out the outer lines. Trees start 8 m clear of the crossing road: an 80 m
            // gap between kerbs has them at 8, 22, 36, 50 and 64 m, on both sides.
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
                // A map without a ring must have a spur, and MakeRail must have run, as the
                // position is taken from both.
                P.Landmarks.Add(new Landmark("station", new Vector2(_spur!.Coord - 60f, P.Rails[0].From.Y + 16f), 0, 5));
            }
            if (_ring != null) Farmland();
            // the belt between the city and the edge of the map
            float edge = _gridMax + PerimeterP.HalfWidth + 6f;
            // These are tries rather than trees; a rejected point is not drawn again.
            int count = _ring != null ? 1100 : 700;
            for (int t = 0; t < count; t++)
            {
                var p = new Vector2(R.Range(P.Min.X + 10, P.Max.X - 10), R.Range(P.Min.Y + 10, P.Max.Y - 10));
                // A point is rejected here only if it is inside on both axes; one beyond the edge
                // on a single axis still lies in the belt.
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
                // b.I is also the index of the road line on the block's low-X side, where the stop
                // is placed. The chance is drawn only for avenues.
                if (X[b.I].Profile.Kind == RoadKind.Avenue && R.Chance(0.5f))
                    P.Props.Add(new Prop(PropKind.BusStop, new Vector2(b.Min.X + 1.6f, b.Center.Y + 12f), 270));
            }
        }

        static readonly Vector4[] Crops =
        {
            new(0.78f, 0.7f, 0.36f, 1), new(0.55f, 0.66f, 0.3f, 1), new(0.6f, 0.48f, 0.32f, 1), new(0.68f, 0.72f, 0.38f, 1),
            new(0.48f, 0.62f, 0.28f, 1),
        };

        /// <summary>
        /// Places up to 34 fields, then up to 8 groups of trees. Fields come first so that InField
        /// can keep the trees off them.
        /// </summary>
        void Farmland()
        {
            // fields and woods between the town and the ring, clear of roads, rail, water and houses
            float inner = _gridMax + 60f, outer = S.RingHalf - 30f;
            // Only a placed field raises made, so the cap of 400 tries ends the loop when free
            // ground runs short.
            for (int tries = 0, made = 0; tries < 400 && made < 34; tries++)
            {
                var c = new Vector2(R.Range(-outer, outer), R.Range(-outer, outer));
                // Just the centre is held to the zone between the two squares. The field itself
                // may reach past it, and ClearGround decides whether that ground is free.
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

        /// <summary>
        /// The corners are taken from Half without any turning, so r must have a yaw of 0, as
        /// Farmland's rectangles do.
        /// </summary>
        bool ClearGround(GroundRect r)
        {
            var min = r.Center - r.Half; var max = r.Center + r.Half;
            // samples at most 8 m apart, the far edges included, so the 4 m margins leave no gap
            int nx = (int)MathF.Ceiling((max.X - min.X) / 8f), nz = (int)MathF.Ceiling((max.Y - min.Y) / 8f);
            for (int i = 0; i <= nx; i++)
                for (int k = 0; k <= nz; k++)
                {
                    // A 150 m side gives 19 steps of about 7.9 m, so 20 samples. Math.Max avoids
                    // dividing by zero when a side has no length.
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
            // The distance is to the landmark's centre, so the wide stadium (kind 3) gets 95 m and
            // other kinds 30 m.
            foreach (var l in P.Landmarks) if (Vector2.Distance(p, l.Pos) < (l.Kind == 3 ? 95f : 30f)) return true;
            return false;
        }

        bool InWater(Vector2 p)
        {
            foreach (var w in P.Water) if (w.Contains(p, 4f)) return true;
            return false;
        }
    }
}
