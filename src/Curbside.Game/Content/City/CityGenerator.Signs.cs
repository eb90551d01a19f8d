/*
 * Adds road signs to P.Signs: one-way and no-entry pairs on north-south one-way roads, then speed
 * limits for avenues, the spur, the links and the ring. Positions are worked out from the road
 * lines' centres and half-widths, so the grid, spur and links must be set up first. Speed signs
 * are built by Limit, which gives them a trigger of one common size.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Road signs.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
                    // Both signs stand 3 m inside the block. With z0 = 10 and z1 = 90, a
                    // northbound road has entry 13 and exit 87; a southbound one swaps them.
                    float entry = north ? z0 + 3 : z1 - 3, exit = north ? z1 - 3 : z0 + 3;
                    var right = Geo.Right(d);
                    P.Signs.Add(new Sign(SignKind.OneWay, new Vector2(X[i].Coord, entry) + right * (p.HalfWidth + 0.9f),
                        Geo.Yaw(-d), 0, 0, null));
                    // The zone spans the road, 3 m deep, at the end where proper traffic leaves.
                    // Its sign stands across the road from the one-way sign's side and faces the
                    // other way, towards a driver coming in against d.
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
                // Link signs stand 30 m out from the city end, which is From on the north and east
                // links and To on the south and west ones.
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

        /// <summary>
        /// The two speeds are passed as a rounded pair and not converted here (50 km/h is about 31
        /// mph), so change them together.
        /// </summary>
        static Sign Limit(Vector2 pos, float yaw, int kmh, int mph)
            => new(SignKind.SpeedLimit, pos, yaw, kmh, mph, new GroundRect(pos, new Vector2(0.5f, 0.5f), yaw));
    }
}
