using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>A primitive placed in its body's frame, knowing the collider it stands for (filters and queries need it).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    internal BoxPose Pose;   // kept for the trigger tests (BoxOverlap)

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix linear)
        : base(primitive, in translation, in linear)
    {
        Owner = owner;
    }
}
