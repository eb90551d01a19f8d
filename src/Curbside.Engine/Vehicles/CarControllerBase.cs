namespace Curbside.Engine.Vehicles;

/// <summary>
/// Drives a vehicle from one input read per rendered frame. A subclass answers <see cref="GetInput"/>; this base smooths
/// the pedals and steering with the ramp and release times, applies gear requests and the starter, and each physics
/// step runs the drivetrain, the wheels and the body forces.
/// </summary>
public abstract class CarControllerBase : Behaviour, ITick, IPhysicsTick
{
    /// <summary>Found on the same entity at creation when not set.</summary>
    public Drivetrain Drivetrain = null!;
    /// <summary>Found in the children at creation when empty.</summary>
    public List<Wheel> Wheels = new();
    /// <summary>Seconds from centre to full lock, and back.</summary>
    public float SteerRampTime = 0.3f, SteerReleaseTime = 0.3f;
    /// <summary>Seconds from released to full, and back.</summary>
    public float ThrottleRampTime = 0.2f, ThrottleReleaseTime = 0.1f;
    public float BrakeRampTime = 0.1f, BrakeReleaseTime = 0.1f;
    /// <summary>Steering lock at standstill, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle = 35f;
    /// <summary>Speed, m/s, at which the lock has halved.</summary>
    public float SteerHalvingSpeed = 28f;

    /// <summary>The smoothed values actually applied (read them, do not write them).</summary>
    public float Throttle, Brake, Steering, Handbrake, Clutch;

    protected internal override void Created()
    {
        Drivetrain ??= Get<Drivetrain>()!;
        if (Drivetrain == null) Log.Error($"{GetType().Name} on '{Entity.Name}': no drivetrain on the vehicle");
        if (Wheels.Count == 0) Entity.GetAllInChildren(Wheels);
    }

    /// <summary>
    /// Called once per rendered frame, also while the time scale is 0. Whenever no shift is in progress and
    /// <paramref name="targetGear"/> differs from the drivetrain's gear, the drivetrain shifts to it.
    /// </summary>
    protected abstract void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
        out float clutchInput, out bool startEngineInput, out int targetGear);

    public void Tick()
    {
        GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool start, out int gear);
        float dt = Time.Delta;
        Throttle = Ramp(Throttle, Mathx.Clamp01(Sanitize(throttle)), ThrottleRampTime, ThrottleReleaseTime, dt);
        Brake = Ramp(Brake, Mathx.Clamp01(Sanitize(brake)), BrakeRampTime, BrakeReleaseTime, dt);
        Steering = Ramp(Steering, Mathx.Clamp(Sanitize(steer), -1f, 1f), SteerRampTime, SteerReleaseTime, dt);
        Handbrake = Mathx.Clamp01(Sanitize(handbrake));
        Clutch = Mathx.Clamp01(Sanitize(clutch));

        var d = Drivetrain;
        if (d is null) return;
        if (start) d.StartEngine();
        if (!d.IsShifting && gear != d.Gear && gear >= 0 && gear < d.GearCount) d.Shift(gear);
    }

    public void PhysicsTick()
    {
        // The wheel and body simulation joins once rigid bodies are available.
    }

    /// <summary>Moves towards the target: away from zero at the ramp rate, back towards zero at the release rate (0 = at once).</summary>
    internal static float Ramp(float current, float target, float rampTime, float releaseTime, float dt)
    {
        bool rising = MathF.Abs(target) > MathF.Abs(current) && (current == 0f || MathF.Sign(target) == MathF.Sign(current));
        float time = rising ? rampTime : releaseTime;
        if (time <= 0f) return target;
        return Mathx.MoveTowards(current, target, dt / time);
    }

    static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}
