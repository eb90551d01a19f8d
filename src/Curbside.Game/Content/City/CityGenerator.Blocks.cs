/*
 * Turns the spaces between grid lines into blocks, gives each a use, and sets the bounds of the
 * city and the map. MakeBlocks reads the X and Z lines and the spur, so it must run after MakeGrid
 * and MakeOuterRoads, and before MakeBuildings, which walks the P.Blocks it fills.
 */
using System.Numerics;

namespace Curbside.Game.Content.City;

// The blocks between the roads and what each is used for.
public static partial class CityGenerator
{
    sealed partial class Builder
    {
        void MakeBlocks()
        {
            int n = S.GridLines;
            var parks = 0;
            for (int i = 0; i < n - 1; i++)
                for (int j = 0; j < n - 1; j++)
                {
                    var min = new Vector2(X[i].Coord + X[i].Profile.HalfWidth, Z[j].Coord + Z[j].Profile.HalfWidth);
                    var max = new Vector2(X[i + 1].Coord - X[i + 1].Profile.HalfWidth, Z[j + 1].Coord - Z[j + 1].Profile.HalfWidth);
                    var use = BlockUse.Buildings;
                    // Fixed places are tested before the random draw, so a park can't take the
                    // plaza, parking or fuel block.
                    if (i == _mid && j == _mid) use = BlockUse.Plaza;
                    else if (i == _mid - 2 && j == _mid - 1) use = BlockUse.Parking;
                    else if (i == _mid + 1 && j == _mid - 3) use = BlockUse.Fuel;
                    else if (R.Chance(S.ParkChance) || (i == _mid - 1 && j == _mid + 2)) { use = BlockUse.Park; parks++; }
                    P.Blocks.Add(new Block(i, j, min, max, use));
                    if (use is BlockUse.Parking or BlockUse.Fuel) P.Lots.Add(GroundRect.FromMinMax(min, max));
                    else P.Pavements.Add(GroundRect.FromMinMax(min, max));
                }
            P.CityMin = new Vector2(X[0].Coord - X[0].Profile.HalfWidth, Z[0].Coord - Z[0].Profile.HalfWidth);
            P.CityMax = new Vector2(X[Last].Coord + X[Last].Profile.HalfWidth, Z[Last].Coord + Z[Last].Profile.HalfWidth);
            float m = S.RingHalf > 0 ? S.RingHalf + 120f : _gridMax + 140f;
            // With no ring the map runs 90 past the spur's far end: a _gridMax of 300 gives Z from
            // -640 to 440.
            P.Min = new Vector2(-m, S.RingHalf > 0 ? -m : _spur!.From - 90f);
            P.Max = new Vector2(m, m);
        }
    }
}
