using System.Globalization;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.World;

/// <summary>A speed-limit sign with a European and an American face; the speed unit chosen picks one at the start.</summary>
public class SpeedLimitCountry : Behaviour
{
    public Entity? eu_obj;
    public Entity? us_obj;
    public int us_limit;

    protected override void Begin()
    {
        if (Level.GetSpeed() == 0)
        {
            us_obj?.SetActive(false);
            return;
        }
        eu_obj?.SetActive(false);
        Entity.Tag = CollisionTags.UsLimitPrefix + us_limit.ToString(CultureInfo.InvariantCulture);
    }
}
