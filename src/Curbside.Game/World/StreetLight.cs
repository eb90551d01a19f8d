using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>The lamp halos of one group of street lights.</summary>
public class StreetLight : Behaviour
{
    public Entity[] halos = Array.Empty<Entity>();
    public float last_update;
}
