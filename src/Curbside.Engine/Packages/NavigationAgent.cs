using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Finds routes for its entity over a navigation graph: the one it is given, or else the surface nearest to it.
/// </summary>
public sealed class NavigationAgent : Component
{
    public NavigationGraph? Graph;

    /// <summary>Moves the agent's entity to a point at once.</summary>
    public void Warp(Vector3 position) => Transform.Position = position;

    /// <summary>Routes from the agent's position to the target; false and an invalid path when there is none.</summary>
    public bool CalculatePath(Vector3 target, NavigationPath path)
    {
        var g = Graph ?? NavigationSurface.GraphNear(Transform.Position);
        if (g == null) { path.Clear(); return false; }
        return g.FindPath(Transform.Position, target, path);
    }
}
