/*
 * Fills P.Pickups and P.Finishes with spots beside the road. MakeKerbsidePoints works through the
 * sides of the city blocks, then calls LinkKerbsides on a map with a ring. Both build a spot from
 * a kerb point and two directions, inward (away from the road) and along, and repeat the same
 * distances, so a change to the layout has to be made in both. Blocks and link roads must exist
 * before the call.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// Kerbside finish and pickup points.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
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
                    // At 40 m the pickups lie 10 m either side of the middle and the finish shifts
                    // by up to 6 m, so the three stay apart. The test comes before the random
                    // draw, so a skipped side uses up no number from R.
                    if (len < 40f) continue;
                    var along = Geo.Right(inward);
                    float shift = R.Range(-len * 0.15f, len * 0.15f);
                    var kerb = kerbMid + along * shift;
                    // pickups on the pavement at a quarter and three quarters of the side
                    P.Pickups.Add(new PickupSpot(kerbMid + along * (len * 0.25f) + inward * 1.8f, Geo.Yaw(-inward)));
                    P.Pickups.Add(new PickupSpot(kerbMid - along * (len * 0.25f) + inward * 1.8f, Geo.Yaw(-inward)));
                    // The centre lies 2.2 m out on the road and the half-depth is also 2.2 m, so
                    // the trigger's inner edge is on the kerb. It is 10 m long and 4.4 m deep.
                    var trig = new GroundRect(kerb - inward * 2.2f, new Vector2(2.2f, 5f), Geo.Yaw(along));
                    var exits = new[]
                    {
                        kerb + inward * 2.5f, kerb + inward * 2.5f + along * 4f, kerb + inward * 2.5f - along * 4f,
                        kerb + inward * 3.6f,
                    };
                    // The index wraps, so names repeat once there are more finishes than names.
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
                // The 50 m margins keep spots off both ends: a link from 200 to 500 gives t = 250,
                // 320 and 390.
                for (float t = from + 50f; t < to - 50f; t += 70f)
                {
                    if (MathF.Abs(t) < _gridMax + 40f) continue;
                    for (int side = -1; side <= 1; side += 2)
                    {
                        var outward = (link.AlongX ? new Vector2(0, 1) : new Vector2(1, 0)) * side;
                        var kerb = link.Point(t) + outward * link.Profile.HalfWidth;
                        // The verges are tested one by one, so one side can keep its spot where
                        // the other loses it.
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
    }
}
