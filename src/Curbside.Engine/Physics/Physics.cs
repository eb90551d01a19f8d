using System.Numerics;

namespace Curbside.Engine;

/// <summary>Queries and settings of the current runtime's physics world.</summary>
public static class Physics
{
    /// <summary>A layer mask that takes in every layer.</summary>
    public const int AllLayers = -1;

    static PhysicsWorld W => Runtime.Current?.Physics ?? throw new InvalidOperationException("no runtime: physics needs a running world");

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Nearest hit along a ray, ignoring colliders that contain the origin.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every solid hit along a ray, nearest first; clears and fills <paramref name="hits"/>.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers)
        => W.RaycastAll(origin, direction, hits, maxDistance, layerMask);

    /// <summary>Colliders touching a sphere, each once; clears and fills <paramref name="results"/>.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = true)
        => W.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);
}
