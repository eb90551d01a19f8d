using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The player vehicle's input sink. Every control source writes these plain fields; once per rendered frame the
/// car controller base asks <see cref="GetInput"/> for throttle, brake, steering, clutch, starter and gear, and
/// this keeps the vehicle's speed in km/h and in the display unit for everybody else.
/// Gears: 0 reverse, 1 neutral, 2 first forward gear and up.
/// </summary>
public sealed class VehicleController : CarControllerBase
{
    public Vehicle? vehicle;
    /// <summary>A game controller was attached at creation; steering then comes from the pad in every mode.</summary>
    public bool controller_connected = false;
    /// <summary>Speed in the display unit (km/h, or mph when <see cref="mph"/> is 1).</summary>
    public float vehicleSpeed = 0;
    public float vehicleSpeed_Km = 0;
    public float gas = 0;
    public float brakeValue = 0;
    public float handbrakeValue = 0;
    /// <summary>-1 full left .. +1 full right (steering buttons and wheel).</summary>
    public float steer = 0;
    /// <summary>1 = pressed (tilt with clutch and shifter only).</summary>
    public float clutch = 0;
    /// <summary>False while a gear request waits for the next input read.</summary>
    public bool changed_gear = true;
    public int gear_to_change = 1;
    public float steerSensitivity = 0;
    /// <summary>0 tilt, 1 steering buttons, 2 on-screen wheel, 3 tilt with clutch and H-pattern shifter.</summary>
    public int drivingMode = 0;
    public int mph = 0;
    /// <summary>Manual gearbox: no automatic pull-away.</summary>
    public bool manual = false;
    /// <summary>Clutch and shifter are live; the shifter's slot holds the gear at every read.</summary>
    public bool realmode = false;
    /// <summary>Starter request, set by the gameplay controller while the engine cranks.</summary>
    public bool start_engine = false;

    const float KmhPerMs = 3.6f;
    const float MphPerKmh = 0.62f;

    protected override void Created()
    {
        base.Created();
        vehicle ??= Get<Vehicle>();
        RefreshSteeringMode();
        steerSensitivity = Level.GetSensitivity();
        mph = Level.GetSpeed();
        if (AnyJoystick()) controller_connected = true;
    }

    /// <summary>Re-reads the steering mode, pedal style and gearbox choice.</summary>
    public void RefreshSteeringMode()
    {
        drivingMode = Level.GetDrivingMode();
        if (drivingMode == 1)
        {
            SteerRampTime = 2f;
        }
        else
        {
            SteerRampTime = 0f;
            SteerReleaseTime = 0f;
        }
        if (Level.GetSliderPedals() == 1)
        {
            ThrottleRampTime = 0f;
            ThrottleReleaseTime = 0f;
            BrakeRampTime = 0f;
            BrakeReleaseTime = 0f;
            var dt = Train;
            if (dt != null)
            {
                dt.ClutchEngageRpm = 1100f;
                dt.ClutchDisengageRpm = 1500f;
            }
        }
        manual = Level.GetGear() == 1;
        if (Level.GetDrivingMode() == 3)
        {
            manual = true;
            realmode = true;
        }
    }

    protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out bool startEngineInput, out int targetGear)
    {
        var dt = Train;
        int mode = Level.GetDrivingMode();
        clutchInput = mode == 3 ? clutch : 0f;
        startEngineInput = realmode && start_engine;

        if (controller_connected) steerInput = Input.Axis("Horizontal") * 0.5f;
        else if (drivingMode != 0 && drivingMode != 3) steerInput = steer;
        else
        {
            // Tilt: the faster the car, the less a tilt turns it (nothing at 400, reversed beyond).
            float tiltX = Runtime.Current?.Input.Accelerometer.X ?? 0f;
            steerInput = (1f - vehicleSpeed / 400f) * (tiltX * steerSensitivity);
        }

        bool cruising = vehicle != null && vehicle.cruiseControl;
        if (!EngineOn) throttleInput = 0f;
        else if (cruising) throttleInput = 0.2f;
        else throttleInput = gas;

        brakeInput = brakeValue;
        handbrakeInput = handbrakeValue;

        int currentGear = dt?.Gear ?? 1;
        if (!changed_gear)
        {
            targetGear = gear_to_change;
            changed_gear = true;
        }
        else if (realmode) targetGear = gear_to_change;
        else targetGear = currentGear;

        bool refreshed = false;
        if (!MainGameplay.paused)
        {
            vehicleSpeed = vehicleSpeed_Km = (dt?.Velocity ?? 0f) * KmhPerMs;
            refreshed = true;
        }

        if (!manual && vehicleSpeed < 5f && gas > 0.1f && targetGear != 2 && gear_to_change != 0 && !cruising)
            targetGear = 2;

        if (refreshed && mph == 1) vehicleSpeed *= MphPerKmh;
    }

    /// <summary>Requests the first forward gear.</summary>
    public void GearForward() => Request(2);

    /// <summary>Requests reverse.</summary>
    public void GearReverse() => Request(0);

    public void ManualUp()
    {
        var dt = Train;
        if (dt == null) return;
        if (dt.Gear + 1 < dt.GearRatios.Length) Request(dt.Gear + 1);
    }

    /// <summary>Next lower gear; from neutral this is reverse.</summary>
    public void ManualDown()
    {
        var dt = Train;
        if (dt == null) return;
        if (dt.Gear - 1 >= 0) Request(dt.Gear - 1);
    }

    void Request(int gear)
    {
        gear_to_change = gear;
        changed_gear = false;
    }

    Drivetrain? Train => Drivetrain;

    bool EngineOn => vehicle != null && vehicle.main != null && vehicle.main.engine_on;

    static bool AnyJoystick()
    {
        var names = Runtime.Current?.Input.JoystickNames;
        if (names == null) return false;
        // Empty names mark empty pad slots.
        for (int i = 0; i < names.Length; i++)
            if (!string.IsNullOrEmpty(names[i])) return true;
        return false;
    }
}
