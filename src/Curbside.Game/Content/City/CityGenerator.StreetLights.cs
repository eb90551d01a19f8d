/*
 * Puts lamp posts along the grid roads and the highway ring and hands them to the plan in groups.
 * MakeStreetLights treats each stretch between two neighbouring junctions as one group, with posts
 * on alternating sides. The ring has no such stretches, so its posts are cut into groups of at
 * most twelve.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Street lights along the roads.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeStreetLights()
        {
            int n = S.GridLines;
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    // Posts keep 8 clear of the junction at either end; on a stretch too short for
                    // that z0 exceeds z1, the loop places nothing and no group is added.
                    float z0 = Z[j].Coord + Z[j].Profile.HalfWidth + 8, z1 = Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth - 8;
                    var g = new List<LampPost>();
                    int s = 0;
                    // From z0 = 10 to z1 = 50 the posts stand at 10, 27 and 44, on the plus, minus
                    // and plus side.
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
                    // A new list is started instead of clearing the old one, which now belongs to
                    // the finished group. A ring of 50 vertices gives 25 posts, in groups of 12,
                    // 12 and 1.
                    if (g.Count == 12) { P.StreetLights.Add(new StreetLightGroup(g)); g = new List<LampPost>(); }
                }
                if (g.Count > 0) P.StreetLights.Add(new StreetLightGroup(g));
            }
        }
    }
}
