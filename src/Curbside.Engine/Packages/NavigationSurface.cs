using System.Numerics;

namespace Curbside.Engine;

/// <summary>Publishes a navigation graph for agents while its entity is in a scene.</summary>
public sealed class NavigationSurface : Component
{
    public NavigationGraph Graph = new();

    protected internal override void Created() { var live = Owner!.NavigationSurfaces; if (!live.Contains(this)) live.Add(this); }
    protected internal override void Destroyed() => Owner?.NavigationSurfaces.Remove(this);

    /// <summary>The graph of the live surface whose nearest link point is closest to a position.</summary>
    public static NavigationGraph? GraphNear(Vector3 p)
    {
        NavigationGraph? best = null; float bd = float.MaxValue;
        var rt = Runtime.Current;
        if (rt == null) return null;
        var loaded = rt.Scenes.Loaded;
        foreach (var s in rt.NavigationSurfaces)
        {
            var scene = s.Exists ? s.Entity.Scene : null;
            if (scene == null || !Contains(loaded, scene)) continue;
            if (!s.Graph.NearestPoint(p, out var q)) continue;
            float d = Vector3.DistanceSquared(p, q);
            if (d < bd) { bd = d; best = s.Graph; }
        }
        return best;
    }

    static bool Contains(IReadOnlyList<Scene> scenes, Scene s)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i] == s) return true;
        return false;
    }
}
