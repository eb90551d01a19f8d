using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>A primitive placed in its body's frame, knowing the collider it stands for (filters and queries need it).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    internal BoxPose Pose;   // kept for the trigger tests (BoxOverlap)
    // On a body: the tree boxes of the static solids the broad phase paired with this shape, merged, and the box
    // this shape held in the tree when they were paired (a re-insert pairs it afresh, so the merge starts again).
    internal TreeBox StaticReach;
    internal TreeBox ReachFor;
    internal bool HasReach;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix linear)
        : base(primitive, in translation, in linear)
    {
        Owner = owner;
    }
}
