namespace Curbside.Game;

/// <summary>
/// The game's render and collision layers, one table for every scene, mask and draw-distance list. Numbers not named
/// for a use are kept as the draw-distance table and the headlight projector already treat them, for scene content
/// still to come.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Where the hover highlight puts the object under the pointer.</summary>
    public const int TransparentFX = 1;
    /// <summary>The boarding zones around the player's car. They are read for their bounds (which zone a passenger
    /// stands in) and meet the city's zones, but nothing acts on a zone touching a vehicle, so they never meet
    /// vehicles: in a queue of cars every zone would otherwise pair with each neighbour every step.</summary>
    public const int BoardingZones = 2;
    public const int Reserved4 = 4;
    /// <summary>The player vehicle's body in the exterior and top views.</summary>
    public const int Vehicle = 8;
    /// <summary>Traffic vehicles, cyclists, trams and the train.</summary>
    public const int Traffic = 11;
    public const int Reserved12 = 12;
    public const int Buildings = 14;
    public const int StreetObjects = 15;
    public const int Vegetation = 16;
    /// <summary>Road surfaces and the ground the wheels roll on.</summary>
    public const int Road = 17;
    /// <summary>The minimap's route line.</summary>
    public const int MinimapLine = 18;
    public const int Reserved19 = 19;
    /// <summary>The minimap model high above the city.</summary>
    public const int Minimap = 20;
    /// <summary>The player vehicle's body in the interior view.</summary>
    public const int VehicleInterior = 21;
    public const int Pedestrians = 23;
    /// <summary>The walkers of the zebra crossings.</summary>
    public const int Zebra = 25;
    public const int Reserved26 = 26;
    public const int Reserved28 = 28;

    /// <summary>Sets which layers never meet in a world's physics.</summary>
    public static void ApplyCollisionMatrix(Engine.PhysicsWorld physics)
    {
        foreach (int other in new[] { Vehicle, VehicleInterior, Traffic, BoardingZones })
            physics.IgnoreLayerCollision(BoardingZones, other);
    }

    /// <summary>The bit of one layer in a layer mask.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>
    /// What the player vehicles' wheel rays hit: the static city (ground, road, buildings, street objects, trees) and
    /// the vehicles in either view. Walkers, the minimap and the layers kept for later are left out, so the rays do
    /// not test them.
    /// </summary>
    public const int DriveRays = 1 << Default | 1 << Vehicle | 1 << Traffic | 1 << Buildings | 1 << StreetObjects
        | 1 << Vegetation | 1 << Road | 1 << VehicleInterior;
}
