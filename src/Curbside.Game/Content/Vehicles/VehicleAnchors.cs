using Curbside.Engine.Vehicles;

namespace Curbside.Game.Content.Vehicles;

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
    /// <summary>Roof sign (or front display) with its two lamps: free and taken.</summary>
    public const string RoofSign = "roof_sign";
    public const string SignFree = "sign_free";
    public const string SignTaken = "sign_taken";
    /// <summary>Fare meter 3D text on the dashboard.</summary>
    public const string MeterText = "meter_text";
    /// <summary>Exhaust outlet (smoke particles); heavy vehicles may add "exhaust_2".</summary>
    public const string Exhaust = "exhaust";
    /// <summary>Child of each lamp shown only while it is lit: the halo and the light.</summary>
    public const string Flare = "flare";
    /// <summary>Headlight projector under <see cref="LampsFront"/>.</summary>
    public const string HeadlightProjector = "projection_light";
    /// <summary>Lamp children: "low_beam_0".., "high_beam_0".., "tail_0".., "brake_0".., "reverse_0".., "blinker_0"...</summary>
    public const string LowBeamPrefix = "low_beam_", HighBeamPrefix = "high_beam_", TailPrefix = "tail_", BrakePrefix = "brake_",
        ReversePrefix = "reverse_", BlinkerPrefix = "blinker_";
    /// <summary>The passenger door under <see cref="Doors"/> (the right-hand one passengers use).</summary>
    public const string PassengerDoor = "door_1";
    /// <summary>Sliding doors: the open and closed poses, siblings of the door under <see cref="Doors"/>.</summary>
    public const string DoorOpenPose = "door_open_pos", DoorClosedPose = "door_closed_pos";
    /// <summary>Passenger path children under <see cref="PassengerPoints"/>: "entry_0" in front of the door,
    /// "entry_door_0" at the door, "passenger_0" the seat, "help_0".."help_3" walk points around the car and
    /// "zone_0".."zone_3" boarding zones (trigger boxes) matching them.</summary>
    public const string EntryDoorPrefix = "entry_door_", HelpPrefix = "help_", ZonePrefix = "zone_";
    /// <summary>Mirror children: the reflecting surface and the point a rear-view camera looks from.</summary>
    public const string MirrorGlass = "mirror_glass", RearCamera = "rear_cam";
    /// <summary>Side camera anchors under <see cref="CameraAnchors"/>.</summary>
    public const string CameraLeft = "camera_left", CameraRight = "camera_right", CameraUp = "camera_up";
    /// <summary>Instrument cluster, a direct child of the vehicle: needles turn about their local Z.</summary>
    public const string Dashboard = "dashboard", TachoNeedle = "tacho_needle", SpeedoNeedle = "speedo_needle", DigitalSpeed = "digital_speed";
    /// <summary>The 3D text child of each number plate.</summary>
    public const string PlateText = "plate_text";
    /// <summary>Where the driver figure sits.</summary>
    public const string DriverSeat = "driver_seat";
    /// <summary>Where the ride's pointing arrow hangs: over the roof for the outside views, on the dashboard (smaller,
    /// by the anchor's scale) for the driver's view.</summary>
    public const string ArrowExterior = "arrow_ext", ArrowInterior = "arrow_int";
    /// <summary>The entity holding the engine's audio source.</summary>
    public const string EngineAudio = "engine_audio";
}
