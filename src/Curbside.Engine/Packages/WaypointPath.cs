namespace Curbside.Engine;

/// <summary>
/// A path over transforms for a <see cref="PathMover"/>: the listed waypoints, or when the list is empty the
/// entity's direct children in child order (a road's or pavement's waypoint container).
/// </summary>
public sealed class WaypointPath : Component
{
    public List<Transform> Waypoints = new();

    /// <summary>Adds the path's live waypoints in order, skipping destroyed ones.</summary>
    public void GetWaypoints(List<Transform> into)
    {
        var source = Waypoints.Count > 0 ? Waypoints : (IReadOnlyList<Transform>)Transform.Children;
        for (int i = 0; i < source.Count; i++)
        {
            var t = source[i];
            if (t != null && t.Entity.Exists) into.Add(t);
        }
    }
}
