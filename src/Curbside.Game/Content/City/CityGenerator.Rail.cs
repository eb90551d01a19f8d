using System.Numerics;
using Curbside.Game.Content.Vehicles;

namespace Curbside.Game.Content.City;

// The railway with its crossing, and the tram loop.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
            // the track trigger lies downstream: the train reaches it only once its tail has cleared the road (so the
            // barriers never rise across a passing train) and leaves it far off, where its removal is not seen
            float reach = hw + 2f + RailVehicles.TrainLength;
            float beyond = MathF.Min(reach + 120f, to.X - 5f - RailVehicles.TrainLength - 2f - c.X);
            var track = new GroundRect(new Vector2(c.X + (reach + beyond) * 0.5f, railZ), new Vector2((beyond - reach) * 0.5f, 2.5f), 0);
            P.RailCrossings.Add(new RailCrossing(c, 0, hw, stops, starts, barriers, new[] { 270f, 90f }, lamps, track));

            // the tram: a loop of its own inside the plaza
            var plaza = P.Blocks.Find(b => b.Use == BlockUse.Plaza)!;
            var tpts = LaneGeometry.RoundedRect(plaza.Min + new Vector2(8f), plaza.Max - new Vector2(8f), 14f, 6f);
            var t3 = new List<Vector3>();
            foreach (var p in tpts) t3.Add(Geo.To3(p, 0.15f));
            P.Trams.Add(new TramLoop(t3));
        }
    }
}
