using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Settings of a waypoint container; its direct children, in order, are the waypoints.</summary>
public sealed class Waypoints : Behaviour
{
    /// <summary>After the last waypoint comes the first.</summary>
    public bool closed = false;
    public int max_cars = 3;
    public bool Highway = false;
    public bool AllowTrucks = false;
}
