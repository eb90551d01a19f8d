using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A fence piece that comes loose, once, when struck harder than <see cref="MinImpactForce"/>.</summary>
public class Fence : Behaviour, IContactHandler
{
    public float MinImpactForce = 1f;
    public float MassOfFinalObject = 200f;
    public float force;
    public RigidBody? body;

    public void ContactEnter(Contact contact)
    {
        if (body != null) return;
        float mass = contact.OtherBody?.Mass ?? 0f;
        force = contact.RelativeVelocity.Length() * mass;
        if (force <= MinImpactForce) return;
        body = Entity.Add<RigidBody>();
        body.Mass = MassOfFinalObject;
        Destroy(this);
    }
}
