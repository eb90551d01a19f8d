using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A speed-limit sign with a European and an American face.</summary>
public class SpeedLimitCountry : Behaviour
{
    public Entity? eu_obj;
    public Entity? us_obj;
    public int us_limit;
}
