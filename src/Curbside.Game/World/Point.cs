using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A trigger point (a fuel station's "point_gas") with a spinning marker that can be hidden.</summary>
public class Point : Behaviour
{
    public Entity? to_hide;
    public Transform? rotable;
    public float last_update;
    public bool unhide;
}
