/*
 * Places roadside objects on a plan whose blocks and roads already exist: fuel stations, car park
 * gates, chevrons, speed cameras, an unloading bay and speed bumps. MakeStations first walks
 * P.Blocks, then adds what depends on the outer roads, the spur with its turning place or the
 * highway ring. The results go into the lists of the shared plan P. Order matters, because the
 * unloading bay goes to whichever station was added last.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Fuel stations, car parks, gates and speed bumps.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
                // TurnRadius + 5 is the half-width of the turning square laid by MakeSurfaces and
                // 22 is the lot's own, so the lot starts 17.5 from the turn centre, flush with the
                // square.
                var c = _turnCentre + new Vector2(TurnRadius + 5f + 22f, 0);
                P.FuelStations.Add(new FuelStation(c, new Vector2(22f, 20f), 270f, new GroundRect(c, new Vector2(7f, 11f), 0)));
                P.Lots.Add(new GroundRect(c, new Vector2(22f, 20f), 0));
            }
            if (_ring != null)
            {
                var e = _linkE!;
                // The final 20 is the lot's half-depth, which puts its near side exactly on the
                // edge of the east link.
                var c = new Vector2(e.To - HighwayP.HalfWidth - 70f, e.Coord + LinkP.HalfWidth + 20f);
                P.FuelStations.Add(new FuelStation(c, new Vector2(24f, 20f), 180f, new GroundRect(c, new Vector2(11f, 7f), 0)));
                P.Lots.Add(new GroundRect(c, new Vector2(24f, 20f), 0));
            }
            // chevrons round the sharp bends, speed cameras on the fast roads, a bay for unloading trailers
            if (_spur != null)
            {
                P.Chevrons.Add(new Chevron(_turnCentre - new Vector2(0, TurnRadius + 6.5f), 0f));
                // The search skips the outermost line and ends only at an avenue, so the grid must
                // hold one.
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
            // The ring's or spur's station wins over those on blocks, having been added later; the
            // list must not be empty here.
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
    }
}
