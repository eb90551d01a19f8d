/*
 * Fills the building blocks with rows of houses and towers, then scatters low houses beyond the
 * grid. MakeBuildings lines the edges of a large block through Row, which cuts a strip into plots
 * and hands each to AddBuilding for height and colour. Outside the grid, Suburbs follows the links
 * when there is a ring and Outskirts follows the perimeter when there is none. Blocks, roads,
 * rails and fuel stations must be in the plan beforehand, as they decide where houses may stand.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// The buildings of each block.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
            // Grid corners lie about 1.41 times _gridMax from the centre, beyond this reach, which
            // is why AddBuilding clamps the ratio.
            float reach = _gridMax * 1.25f;
            foreach (var b in P.Blocks)
            {
                if (b.Use != BlockUse.Buildings) continue;
                var min = b.Min + new Vector2(Pavement + 0.6f); var max = b.Max - new Vector2(Pavement + 0.6f);
                var size = max - min;
                if (size.X < 8 || size.Y < 8) continue;
                if (size.X < 26 || size.Y < 26) { AddBuilding(min, max, reach); continue; }
                // The cap leaves at least 2 between opposite rows: a side of 26 limits the depth
                // to 12, and 26 - 24 = 2.
                float d = MathF.Min(R.Range(14f, 24f), size.Y * 0.5f - 1f);
                float d2 = MathF.Min(R.Range(14f, 22f), size.X * 0.5f - 1f);
                // The first two rows run the full width and own the corners; the side rows start
                // and end at depth d, so the four don't overlap.
                Row(new Vector2(min.X, min.Y), new Vector2(max.X, min.Y + d), true, reach);
                Row(new Vector2(min.X, max.Y - d), new Vector2(max.X, max.Y), true, reach);
                Row(new Vector2(min.X, min.Y + d), new Vector2(min.X + d2, max.Y - d), false, reach);
                Row(new Vector2(max.X - d2, min.Y + d), new Vector2(max.X, max.Y - d), false, reach);
                var inner = (max - new Vector2(d2, d)) - (min + new Vector2(d2, d));
                // Over 14 a side, the margin of 3 used for trees still leaves a valid range, and
                // the area gives at least one tree. A court of 40 by 36 gets 1440 / 180 = 8.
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
                    // Keeps a strip of 30 either side of the spur free of houses, but only south
                    // of the grid where the spur runs.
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
            // The half-unit tolerance keeps a rounding remainder from becoming a sliver of a plot.
            while (t < len - 0.5f)
            {
                float w = R.Range(14f, 32f);
                // A remainder under 12 joins this plot, which also trims a draw that overshoots
                // the row. With 20 left and a draw of 14, the 6 over is absorbed and the plot
                // becomes 20 wide.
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
            // Distance is taken from the origin, where the grid is centred. The power below 1
            // makes heights drop fastest near the middle: with a tallest building of 120 the base
            // is 60 at the centre, about 29 at half reach and 10 at full reach.
            float baseH = Lerp(S.TallestBuilding * 0.5f, 10f, MathF.Pow(k, 0.7f));
            float h = baseH * R.Range(0.55f, 1.35f);
            int style = 0;
            if (dist < reach * 0.45f && R.Chance(0.1f)) { h = S.TallestBuilding * R.Range(0.85f, 1.4f); style = 1; }
            else if (k > 0.6f && R.Chance(0.35f)) style = 2;
            // Heights snap to multiples of 3.2 with a floor of two steps, so 20 becomes 19.2 and 4
            // becomes 6.4.
            h = MathF.Max(6.4f, MathF.Round(h / 3.2f) * 3.2f);
            var color = style == 1 ? R.Pick(Glass) : R.Pick(Facades);
            // The added 0.28 restores alpha to 1 after the scaling by 0.72, which relies on the
            // facade colours having alpha 1.
            var trim = style == 1 ? new Vector4(0.85f, 0.88f, 0.9f, 1) : color * 0.72f + new Vector4(0, 0, 0, 0.28f);
            P.Buildings.Add(new Building(GroundRect.FromMinMax(min, max), h, color, trim, style));
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * t;

        /// <summary>
        /// Needs the four links, which MakeOuterRoads sets in the same branch as _ring; the
        /// caller's test of _ring covers them.
        /// </summary>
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
            // Only Z is compared, with the rail's start, so a rail blocks a band 36 wide along the
            // whole X axis.
            foreach (var r in P.Rails) if (MathF.Abs(c.Y - r.From.Y) < 18f) return true;
            foreach (var f in P.FuelStations) if (Vector2.Distance(c, f.Center) < 40f) return true;
            return false;
        }
    }
}
