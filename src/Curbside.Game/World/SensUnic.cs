using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Marks a one-way street; its no-entry collider can be cleared.</summary>
public class SensUnic : Behaviour
{
    public Collider? interzis_to_disable;
}
