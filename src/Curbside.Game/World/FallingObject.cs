using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A prop that hangs still until the player's car (layer 8) strikes it, then falls.</summary>
public class FallingObject : Behaviour, IContactHandler
{
    public RigidBody? rigidbody;

    public const int VehicleLayer = 8;

    protected override void Created()
    {
        rigidbody = Get<RigidBody>();
        if (rigidbody != null) rigidbody.IsKinematic = true;
    }

    public void ContactEnter(Contact contact)
    {
        if (contact.OtherLayer == VehicleLayer && rigidbody != null) rigidbody.IsKinematic = false;
    }
}
