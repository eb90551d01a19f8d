/*
 * Decides what each inner crossing of the grid gets: working signals, decorative heads, a zebra or
 * nothing. MakeJunctions visits the crossings, skipping the perimeter, and draws at random
 * according to the kinds of road that meet. MakeSignal builds one Approach per direction that has
 * lanes, and MakeZebra lays out the stripes and their zones. Crossings with either sort of signal
 * are also recorded in _signalNodes. The grid must exist first.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Signals and zebra crossings at the junctions.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
                    // Two avenues always get signals, and one avenue gets them 55% of the time.
                    // Without an avenue, 22% get decorative heads and 0.78 * 0.4, about 31%, go on
                    // to the zebra test.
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
                        // The stripes are 1.6 deep either side of this centre, so they begin 1.9
                        // beyond the edge of the crossing road.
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
            // The zone spans from the inner edge of the first lane to the outer edge of the last,
            // or to the road's edge if there is a bike lane. Two lanes 3 wide centred at 1.5 and
            // 4.5 give 0 to 6.
            float lo = p.LaneOffset(forward, 0) - p.LaneWidth * 0.5f;
            float hi = p.BikeLane > 0 ? p.HalfWidth : p.LaneOffset(forward, nl - 1) + p.LaneWidth * 0.5f;
            var right = Geo.Right(d);
            // Half a length of 2.5 around 3.2 makes the zone cover 0.7 to 5.7 before the crossing
            // road.
            var zone = new GroundRect(c - d * (crossHalf + 3.2f) + right * ((lo + hi) * 0.5f),
                new Vector2((hi - lo) * 0.5f, 2.5f), Geo.Yaw(d));
            var pole = c - d * (crossHalf + 1.2f) + right * (p.HalfWidth + 1.0f);
            // The head is turned against the direction of travel, to face the drivers coming up to
            // it.
            return new SignalApproach(zone, pole, Geo.Yaw(-d));
        }

        static ZebraCrossing MakeZebra(int id, Vector2 c, float yaw, float hw)
        {
            var (r, f) = Geo.Axes(yaw);
            var stripes = new GroundRect(c, new Vector2(hw, 1.6f), yaw);
            // Each zone covers one half of the road, from 5 before the stripes to their far edge:
            // -6.6 to 1.6 along f for the right half, mirrored for the left, where traffic comes
            // the other way.
            var z0 = new GroundRect(c + r * (hw * 0.5f) - f * 2.5f, new Vector2(hw * 0.5f, 4.1f), yaw);
            var z1 = new GroundRect(c - r * (hw * 0.5f) + f * 2.5f, new Vector2(hw * 0.5f, 4.1f), yaw);
            // The two end points lie 1.5 outside the road's edges, one on each side.
            return new ZebraCrossing(id, stripes, new[] { z0, z1 }, c + r * (hw + 1.5f), c - r * (hw + 1.5f));
        }
    }
}
