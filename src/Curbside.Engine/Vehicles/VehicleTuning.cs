namespace Curbside.Engine.Vehicles;

/// <summary>
/// Per-vehicle handling data a template carries beside its drivetrain. The car controller on the same entity takes
/// these values when it is created, whatever subclass the game puts there.
/// </summary>
public sealed class VehicleTuning : Component
{
    /// <summary>Air drag, N per (m/s)²: ½ ρ Cd A.</summary>
    public float AirDrag = 0.42f;
    /// <summary>Rolling resistance as a fraction of each tyre's load.</summary>
    public float RollingResistance = 0.012f;
    /// <summary>Anti-roll bar stiffness per axle, N per metre of left/right compression difference.</summary>
    public float AntiRoll = 12000f;
    /// <summary>Steering lock at standstill, degrees.</summary>
    public float MaxSteerAngle = 35f;
    /// <summary>Speed, m/s, at which the lock has halved.</summary>
    public float SteerHalvingSpeed = 25f;
}
