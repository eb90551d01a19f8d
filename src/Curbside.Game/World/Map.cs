using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// The data of a map scene, on its root object (which bears the scene's name so the driving scene finds it):
/// where the player starts, the routes of traffic, cyclists and pedestrians, and the ride end points.
/// </summary>
public sealed class Map : Behaviour
{
    public Transform? spawn_point;
    public Waypoints[] waypoints = Array.Empty<Waypoints>();
    public Waypoints[] bike_waypoints = Array.Empty<Waypoints>();
    public Waypoints[] humans_waypoints = Array.Empty<Waypoints>();
    public FinishPoint[] finish_points = Array.Empty<FinishPoint>();
    public Transform[] pickup_points = Array.Empty<Transform>();
    /// <summary>Traffic spawns 200-400 m from the player instead of 120-250 m.</summary>
    public bool isHighway = false;
}
