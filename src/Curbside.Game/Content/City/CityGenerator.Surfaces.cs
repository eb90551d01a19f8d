/*
 * Lays the road rectangles and paints their lines, medians and bike lanes. MakeSurfaces covers the
 * grid junctions with patches, joins them with strips that stop at the patch edges, then adds the
 * spur and the ring with its links. AddSegment lays a strip and picks its markings from the road
 * kind, and AddDashes turns sideways offsets into solid or broken lines. The ring is painted
 * directly, without AddSegment. The grid lines, spur, ring and links are read from the builder's
 * fields, so they must be set before this runs.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Road surfaces, pavements and their markings.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeSurfaces()
        {
            int n = S.GridLines;
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    var c = Node(i, j);
                    // The patch is as wide as the X road and as deep as the Z road, and takes its
                    // kind from the X road.
                    P.Roads.Add(new RoadSurface(new GroundRect(c, new Vector2(X[i].Profile.HalfWidth, Z[j].Profile.HalfWidth), 0),
                        X[i].Profile.Kind, true));
                }
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    // Each end is pulled back by half the width of the crossing road, so the strip
                    // meets the junction patches without covering them or painting lines across
                    // them.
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
                // Laid from the To end, cut back by half the width of the first Z road, out to the
                // turning place.
                var a = _spur.Point(_spur.To - Z[0].Profile.HalfWidth);
                var b = _spur.Point(_spur.From);
                AddSegment(a, b, _spur.Profile, _spur);
                // With a radius of 12.5 this is a square 35 across; MakeStations uses the same sum
                // to set its lot against the edge.
                float h = TurnRadius + 5f;
                P.Roads.Add(new RoadSurface(new GroundRect(_turnCentre, new Vector2(h, h), 0), RoadKind.Link, true));
            }
            if (_ring != null)
            {
                // Each entry runs from the town end to the highway's edge. The town end is From on
                // the north and east links but To on the south and west ones, so the trims swap
                // sign.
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
                    // The modulo joins the last vertex back to the first and closes the ring.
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
            // Also keeps the Normalize below from dividing by a zero length when the two ends
            // coincide.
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
                    // The line between the two lanes of one direction: with a median of 2 and
                    // lanes of 3 it lies 4 from the centre, once on each side.
                    float l1 = p.Median * 0.5f + p.LaneWidth;
                    AddDashes(a, b, new[] { l1 * s, -l1 * s }, 0, White, 0.12f, dashed: true);
                    if (p.BikeLane > 0)
                    {
                        // Inner edge of the bike lane, which takes up the outermost part of the
                        // road.
                        float bl = p.HalfWidth - p.BikeLane;
                        AddDashes(a, b, new[] { bl, -bl }, 0, White, 0.15f);
                        // Strip centres its rectangle on the line from a to b, so the centre is
                        // then moved sideways to the middle of the bike lane.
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
                    // The perimeter road gets a solid yellow centre line, the other kinds that
                    // land here a broken white one.
                    AddDashes(a, b, new[] { 0f }, 0, p.Kind == RoadKind.Perimeter ? Yellow : White, 0.13f, dashed: p.Kind != RoadKind.Perimeter);
                    break;
            }
            float e = p.HalfWidth - 0.35f;
            // Roads with bike lanes already have a solid line at the lane's inner edge and get no
            // second one here.
            if (p.BikeLane <= 0) AddDashes(a, b, new[] { e, -e }, 0, White, 0.1f);
        }

        void AddDashes(Vector2 a, Vector2 b, float[] offsets, float inset, Vector4 color, float halfW, bool dashed = false)
        {
            var d = b - a; float len = d.Length();
            // Must come before the division by len, which could otherwise be zero.
            if (len < 1f) return;
            d /= len;
            // Positive offsets lie to the right when looking from a to b.
            var r = Geo.Right(d);
            foreach (var o in offsets)
            {
                if (!dashed)
                {
                    P.Markings.Add(new Marking(GroundRect.Strip(a + d * inset + r * o, b - d * inset + r * o, halfW), color));
                    continue;
                }
                // Dashes are 3 long with gaps of 6, and one that would reach the end is left out
                // whole. With no inset, a length of 20 gets dashes at 1 to 4 and 10 to 13; the
                // next would end at 22.
                for (float t = inset + 1f; t + 3f < len - inset; t += 9f)
                    P.Markings.Add(new Marking(GroundRect.Strip(a + d * t + r * o, a + d * (t + 3f) + r * o, halfW), color));
            }
        }
    }
}
