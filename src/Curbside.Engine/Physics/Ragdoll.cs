namespace Curbside.Engine;

/// <summary>Switches a ragdoll (every body in a subtree) between animated and simulated.</summary>
public static class Ragdoll
{
    /// <summary>Makes every body under <paramref name="root"/> (inactive ones included) kinematic or dynamic.</summary>
    public static void SetKinematic(Entity root, bool kinematic)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bodies = new List<RigidBody>();
        root.GetAllInChildren(bodies, includeInactive: true);
        foreach (var b in bodies)
        {
            b.IsKinematic = kinematic;
            if (!kinematic) b.WakeUp();
        }
    }
}
