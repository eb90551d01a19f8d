using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>A primitive placed in its body's frame, knowing the collider it stands for (filters and queries need it).</summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    /// <summary>
    /// The broad phase grows a moving shape's box ahead of it by one to two tenths of a second of its travel, and
    /// re-inserts it (a search of the tree for everything it meets) once it leaves that box: for a car's boarding
    /// zones every few steps, each search in dense traffic finding the neighbours' bodies and zones. A trigger never
    /// collides, so a longer lead only puts a few more far pairs in our candidate set, each a box test a step; the
    /// tree reads the velocity for nothing but this growth, and a box grown further still holds every pair it meets.
    /// With 200 cars, eight times the lead made the world step about a tenth cheaper than four times.
    /// </summary>
    const float TriggerLead = 8f;

    /// <summary>
    /// The same for a solid shape on a body. Its pairs do reach the solver's narrow phase, but a car's box is
    /// re-inserted every three to six steps with the library's own lead, each time searching the tree and pairing
    /// afresh with the statics near it (which the fast-body sweep then looks at again): four times the lead re-inserts
    /// it a quarter as often, for a few more pairs with what lies ahead. With 200 cars the world step fell by about a
    /// tenth.
    /// </summary>
    const float SolidLead = 4f;

    // Taken when the shape comes to its collider (a collider turned trigger or solid is built afresh): the tree asks
    // at every re-insert, and reading the collider then was one more trip to memory per car.
    float _lead = SolidLead;

    JVector IDynamicTreeProxy.Velocity => Velocity * _lead;

    /// <summary>The collider, while the shape is in the world (see <see cref="Release"/>).</summary>
    public Collider? Owner { get; private set; }
    internal BoxPose Pose;   // kept for the trigger tests (BoxOverlap)
    // On a body: the tree boxes of the static solids the broad phase paired with this shape, merged, and the box
    // this shape held in the tree when they were paired (a re-insert pairs it afresh, so the merge starts again).
    internal TreeBox StaticReach;
    internal TreeBox ReachFor;
    internal bool HasReach;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix linear)
        : base(primitive, in translation, in linear)
    {
        Adopt(owner);
    }

    /// <summary>
    /// Lets go of the collider as the shape leaves the world. The library keeps the shapes it has handled in its own
    /// lists after they leave, until later work writes over them: through its collider one such shape held an
    /// entity, and from there the whole scene that had just been unloaded, all through the next drive's build.
    /// </summary>
    internal void Release() => Owner = null;

    /// <summary>A kept shape goes back into the world for its collider.</summary>
    internal void Adopt(Collider owner)
    {
        Owner = owner;
        _lead = owner.IsTrigger ? TriggerLead : SolidLead;
    }
}
