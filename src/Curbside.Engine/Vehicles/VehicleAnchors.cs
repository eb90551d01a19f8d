namespace Curbside.Engine.Vehicles;

/// <summary>
/// Names of the child entities every vehicle body carries, so game code finds lamps, doors and camera points by name
/// (entity.FindDeep(VehicleAnchors.Doors)). Groups hold one child per item, in a stable order.
/// </summary>
public static class VehicleAnchors
{
    /// <summary>The painted body meshes (dented on impact).</summary>
    public const string Body = "body";
    /// <summary>Holds the <see cref="Wheel"/> entities; each has its spinning mesh as child <see cref="WheelVisual"/>.</summary>
    public const string Wheels = "wheels";
    public const string WheelVisual = "wheel_mesh";
    public const string LampsFront = "lights_front";
    public const string LampsRear = "lights_rear";
    public const string LampsBrake = "lights_brake";
    public const string LampsReverse = "lights_reverse";
    public const string BlinkerLeft = "blinker_left";
    public const string BlinkerRight = "blinker_right";
    /// <summary>Door pivots (hinge at the child's origin); children "door_0".. in seat order, driver first.</summary>
    public const string Doors = "doors";
    public const string DoorPrefix = "door_";
    /// <summary>Where passengers walk to and sit: children "passenger_0".. (seat), and "entry_0".. beside each door.</summary>
    public const string PassengerPoints = "passenger_points";
    public const string SeatPrefix = "passenger_";
    public const string EntryPrefix = "entry_";
    /// <summary>"mirror_left", "mirror_right", "mirror_inner": camera points for mirror views.</summary>
    public const string Mirrors = "mirrors";
    public const string MirrorLeft = "mirror_left";
    public const string MirrorRight = "mirror_right";
    public const string MirrorInner = "mirror_inner";
    /// <summary>Wiper pivots: children "wiper_0".., swept about their local Z axis.</summary>
    public const string Wipers = "wipers";
    public const string WiperPrefix = "wiper_";
    /// <summary>Camera anchors: children <see cref="CameraExterior"/>, <see cref="CameraInterior"/>, <see cref="CameraTop"/>.</summary>
    public const string CameraAnchors = "camera_anchors";
    public const string CameraExterior = "camera_exterior";
    public const string CameraInterior = "camera_interior";
    public const string CameraTop = "camera_top";
    public const string CameraLookAt = "camera_lookat";
    /// <summary>Number plates: children "plate_front", "plate_rear", each with a 3D text.</summary>
    public const string Plate = "plate";
    public const string PlateFront = "plate_front";
    public const string PlateRear = "plate_rear";
    /// <summary>Cabin meshes: dashboard, seats, steering wheel.</summary>
    public const string Interior = "interior";
    public const string SteeringWheel = "steering_wheel";
    /// <summary>Rear coupling point of trucks (absent on other vehicles).</summary>
    public const string TrailerHitch = "trailer_hitch";
    /// <summary>The taxi roof sign (taxis only).</summary>
    public const string TaxiSign = "taxi_sign";
    /// <summary>Exhaust outlet (smoke particles).</summary>
    public const string Exhaust = "exhaust";
    /// <summary>The entity holding the engine's audio source.</summary>
    public const string EngineAudio = "engine_audio";
}
