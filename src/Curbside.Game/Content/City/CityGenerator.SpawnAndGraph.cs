/*
 * Picks where the player starts and builds the road graph in P.Graph. MakeSpawn searches the
 * finished lanes and roads, and MakeGraph reads the railway's position, so lanes, roads and rails
 * must be made first. The two methods do not depend on each other.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// The player's spawn point and the road graph.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeSpawn()
        {
            // on a straight stretch of a city lane, south-west of the centre
            var want = new Vector2(-S.Spacing * 0.5f, -S.Spacing * 0.3f);
            // The waypoint nearest to want wins, the earlier one on a tie. If none passes the
            // tests, SpawnPos and SpawnYaw keep the values they had.
            float best = float.MaxValue;
            foreach (var l in P.Lanes)
            {
                if (l.Kind != LaneKind.Road || l.Highway) continue;
                var pts = l.Points;
                for (int i = 1; i + 1 < pts.Count; i++)
                {
                    var a = Geo.To2(pts[i - 1]); var p = Geo.To2(pts[i]); var b = Geo.To2(pts[i + 1]);
                    var d1 = Vector2.Normalize(p - a); var d2 = Vector2.Normalize(b - p);
                    // A dot product of 0.999 allows a bend of about 2.6 degrees.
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
            // Linking only towards higher i and j gives each neighbouring pair one link: 3 by 3
            // nodes get 12.
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    if (i + 1 < n) g.Link(ids[i, j], ids[i + 1, j]);
                    if (j + 1 < n) g.Link(ids[i, j], ids[i, j + 1]);
                }
            if (_spur != null)
            {
                int a = ids[_mid, 0];
                // The rail crossing gets a node of its own, which splits the spur there.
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
                // The modulo links the last ring point back to the first.
                for (int i = 0; i < ring.Count; i++) g.Link(rid[i], rid[(i + 1) % ring.Count]);
                // _ringAt holds the ring indices where the links arrive, in the order north, east,
                // south, west.
                g.Link(ids[_mid, Last], rid[_ringAt[0]]);
                g.Link(ids[Last, _mid], rid[_ringAt[1]]);
                int rail = g.AddNode(new Vector2(_linkS!.Coord, P.Rails[0].From.Y));
                g.Link(ids[_mid, 0], rail); g.Link(rail, rid[_ringAt[2]]);
                g.Link(ids[0, _mid], rid[_ringAt[3]]);
            }
        }
    }
}
