using System.Numerics;

namespace Curbside.Engine;

/// <summary>Publishes a navigation graph for agents while its entity is in a scene.</summary>
public sealed class NavigationSurface : Component
{
    static readonly List<NavigationSurface> Live = new();

    public NavigationGraph Graph = new();

    protected internal override void Created() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void Destroyed() => Live.Remove(this);

    /// <summary>The graph of the live surface whose nearest link point is closest to a position.</summary>
    public static NavigationGraph? GraphNear(Vector3 p)
    {
        NavigationGraph? best = null; float bd = float.MaxValue;
        foreach (var s in Live)
        {
            if (!s.Exists || !s.Graph.NearestPoint(p, out var q)) continue;
            float d = Vector3.DistanceSquared(p, q);
            if (d < bd) { bd = d; best = s.Graph; }
        }
        return best;
    }
}
