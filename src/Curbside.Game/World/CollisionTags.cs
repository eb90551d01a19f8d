namespace Curbside.Game.World;

/// <summary>
/// The collider tags of the whole game: the vocabulary between the map's zones and the vehicles that drive through
/// them. Compared exactly, case included. Signals, crossings and markers switch some of them at run time.
/// </summary>
public static class CollisionTags
{
    // Signal stop zones: green or yellow, and red.
    public const string SignalGreen = "semaforOn";
    public const string SignalRed = "semaforOff";
    // Railway crossings.
    public const string RailwayCrossing = "caleferata";
    public const string RailwayStop = "caleferata_stop";
    public const string RailwayGo = "caleferata_go";
    public const string Train = "train";
    // Zebra crossings.
    public const string ZebraStop = "traffic_stop_trecere";
    public const string ZebraWalker = "trecere_pietoni";
    public const string None = "Untagged";
    // Traffic cars' own zones.
    public const string BlinkLeft = "traffic_blinkL", BlinkRight = "traffic_blinkR", BlinkStop = "traffic_blinkStop";
    public const string LowSpeed = "low_speed";
    public const string StartLaneCheck = "start_lane_check", LaneCheck = "lane_check";
    // Props and points.
    public const string Barrier = "barrier";
    public const string FinishPoint = "finish_point";
    public const string FuelPoint = "point_gas";
    public const string TaxiPoint = "point_taxi";
    public const string UnloadPoint = "point_unload";
    public const string PoliceZone = "police_trigger";
    public const string SpeedBump = "speed_bump";
    public const string Tumbleweed = "tumbleweed";
    public const string Fence = "Fence", Glass = "Glass";
    public const string Minimap = "minimap";
    // What moves.
    public const string Traffic = "Traffic";
    public const string Car = "Car";
    public const string Bike = "Bike";
    public const string Pedestrian = "human";

    /// <summary>Prefix of a speed-limit sign's US limit tag.</summary>
    public const string UsLimitPrefix = "us_";

    /// <summary>A pedestrian's boarding trigger object, under the pedestrian.</summary>
    public const string TaxiPointObject = "taxi_point";
    /// <summary>The pedestrian's behaviour, told when it is run over and handed over for boarding.</summary>
    public const string PedestrianBehaviour = "AI_Human";
    /// <summary>Localisation key of the crash penalty popup.</summary>
    public const string CrashedKey = "crashed";
}
