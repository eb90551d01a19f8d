using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A speed camera beside the road, with the limit it watches.</summary>
public class Radar : Behaviour
{
    public int speed_limit = 90;
}
