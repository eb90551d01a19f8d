using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A boom barrier; the arm is the child "arm", turned about its pivot to open.</summary>
public class Barrier : Behaviour
{
    public bool trailer_inside;
}
