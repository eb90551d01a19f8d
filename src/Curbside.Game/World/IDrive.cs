namespace Curbside.Game.World;

/// <summary>
/// What the world's traffic, walkers and lamps see of the running drive: the hour of day and the state of a hail.
/// The driving scene's controller implements it, so the world never depends on the drive itself.
/// </summary>
public interface IDrive
{
    /// <summary>The hour of day (0-24).</summary>
    float hour { get; }
    /// <summary>The ride offer is on screen.</summary>
    bool tablet_shown { get; set; }
    /// <summary>A pedestrian is hailing the taxi.</summary>
    bool passenger_waving { get; set; }
    /// <summary>Removes the route drawn on the minimap, if any.</summary>
    void DestroyRouteLine();
}
