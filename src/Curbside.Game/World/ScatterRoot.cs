using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Placement settings of one kind of scattered scenery; kept as data.</summary>
public sealed class ScatteredObject
{
    public bool enabled = true;
    public Entity? template;
    public Vector2 scaleX = Vector2.One, scaleY = Vector2.One, scaleZ = Vector2.One;
    public Vector2 rotationX, rotationY = new(0, 360), rotationZ;
    public Vector3 offset;
    public bool alignToGround;
}

/// <summary>The scattered-scenery settings of a map; nothing reads them at run time.</summary>
public class ScatterRoot : Behaviour
{
    public List<ScatteredObject> scatteredObjects = new();
}
