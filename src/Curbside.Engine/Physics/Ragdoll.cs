namespace Curbside.Engine;

/// <summary>Switches a ragdoll (every body in a subtree) between animated and simulated.</summary>
public static class Ragdoll
{
    /// <summary>Makes every body under <paramref name="root"/> (inactive ones included) kinematic or dynamic.</summary>
    public static void SetKinematic(Entity root, bool kinematic)
    {
        ArgumentNullException.ThrowIfNull(root);
        // walked in place, not gathered into a list: a pooled cyclist switches its rider back on every spawn and despawn
        Walk(root, kinematic);
    }

    static void Walk(Entity e, bool kinematic)
    {
        var list = e.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not RigidBody b || b.DestroyRequested) continue;
            b.IsKinematic = kinematic;
            if (!kinematic) b.WakeUp();
        }
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Entity, kinematic);
    }
}
