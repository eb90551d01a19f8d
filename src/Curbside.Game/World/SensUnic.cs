using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Marks a one-way street; its no-entry collider can be cleared.</summary>
public class SensUnic : Behaviour
{
    public Collider? interzis_to_disable;

    /// <summary>Clears the no-entry zone's tag, so nothing treats the street as closed any more.</summary>
    public void DisableIntersiz()
    {
        if (interzis_to_disable != null) interzis_to_disable.Entity.Tag = CollisionTags.None;
    }
}
