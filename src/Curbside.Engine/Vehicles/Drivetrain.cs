namespace Curbside.Engine.Vehicles;

/// <summary>
/// Engine, clutch and gearbox of a vehicle. The controller steps it once per physics step with the smoothed pedals and
/// the driven wheels' state; it answers the torque that reaches those wheels. Gear numbering: 0 reverse, 1 neutral,
/// 2 and up forward.
/// </summary>
public sealed class Drivetrain : Component
{
    /// <summary>Index = gear: [0] reverse (negative), [1] neutral (0), [2..] forward.</summary>
    public float[] GearRatios = { -3.4f, 0f, 3.5f, 2.1f, 1.4f, 1.05f, 0.82f };
    public float FinalDriveRatio = 3.9f;
    /// <summary>Peak power, kW, reached at <see cref="MaxPowerRpm"/>.</summary>
    public float MaxPower = 80f;
    public float MaxPowerRpm = 5800f;
    /// <summary>Peak torque, N m, reached at <see cref="MaxTorqueRpm"/>.</summary>
    public float MaxTorque = 160f;
    public float MaxTorqueRpm = 3800f;
    /// <summary>Idle speed, held by the engine while it runs.</summary>
    public float MinRpm = 800f;
    /// <summary>Rev limiter: no fuel above this.</summary>
    public float MaxRpm = 6500f;
    public bool Automatic = true;
    public float ShiftUpRpm = 5600f;
    public float ShiftDownRpm = 2200f;
    /// <summary>Seconds the clutch stays open and the throttle is cut during a gear change.</summary>
    public float ShiftTime = 0.3f;
    /// <summary>The clutch opens by itself when the engine would drop towards idle, so the car pulls away and stops without a pedal.</summary>
    public bool AutoClutch = true;
    /// <summary>Automatic clutch: fully open at or below this engine speed; it starts to bite above it when pulling away.</summary>
    public float ClutchEngageRpm = 1000f;
    /// <summary>Automatic clutch: fully closed at or above this engine speed; below it the clutch starts to slip (disengage).</summary>
    public float ClutchDisengageRpm = 2600f;
    /// <summary>When set, a closed clutch can pull the engine below its stall speed and it stops.</summary>
    public bool CanStall;
    /// <summary>Most torque the closed clutch passes, N m (a little above the engine's peak so it never slips when closed).</summary>
    public float ClutchMaxTorque;
    /// <summary>Inertia of the engine's rotating parts, kg m².</summary>
    public float EngineInertia = 0.15f;
    /// <summary>Engine drag at <see cref="MaxRpm"/> with the throttle shut, as a fraction of peak torque (engine braking).</summary>
    public float EngineBraking = 0.3f;
    /// <summary>Seconds the starter cranks before the engine fires.</summary>
    public float CrankTime = 0.6f;
    public bool EngineRunning = true;

    const float RadToRpm = 60f / (2f * MathF.PI);
    const float StarterRpm = 250f;
    const float IdleThrottle = 0.4f;

    float _omega;            // engine, rad/s
    int _gear = 1;
    float _shiftTimer;
    float _crankTimer = -1f; // < 0: not cranking
    float _torque;
    float _clutchEngagement;
    float _velocity;
    float _drivenWheelSpeed;
    bool _validated;
    bool _catching;          // fired, still running up to idle: it cannot stall yet

    public float Rpm => _omega * RadToRpm;
    public int Gear => _gear;
    public int GearCount => GearRatios.Length;
    public bool IsShifting => _shiftTimer > 0f;
    /// <summary>True while the starter turns the engine over.</summary>
    public bool IsCranking => _crankTimer >= 0f;
    /// <summary>Forward velocity of the body, m/s (negative backwards).</summary>
    public float Velocity => _velocity;
    /// <summary>Mean rim speed of the driven wheels, m/s.</summary>
    public float DrivenWheelSpeed => _drivenWheelSpeed;
    /// <summary>Engine torque at the crankshaft this step, N m (negative while it brakes).</summary>
    public float Torque => _torque;
    /// <summary>Engine power this step, kW.</summary>
    public float Power => _torque * _omega * 0.001f;
    /// <summary>How closed the clutch is, 0 open .. 1 closed.</summary>
    public float ClutchEngagement => _clutchEngagement;
    /// <summary>Total ratio from engine to driven wheels in the current gear (0 in neutral).</summary>
    public float CurrentRatio => _gear >= 0 && _gear < GearRatios.Length ? GearRatios[_gear] * FinalDriveRatio : 0f;

    protected internal override void Created()
    {
        Validate();
        if (EngineRunning && _omega <= 0f) _omega = MinRpm / RadToRpm;
    }

    /// <summary>Turns the starter; the engine runs after <see cref="CrankTime"/>. Nothing happens when it already runs.</summary>
    public void StartEngine()
    {
        if (EngineRunning || IsCranking) return;
        _crankTimer = 0f;
    }

    /// <summary>Cuts the ignition: no more torque, the engine spins down to rest.</summary>
    public void StopEngine()
    {
        EngineRunning = false;
        _catching = false;
        _crankTimer = -1f;
    }

    /// <summary>Changes gear: the clutch opens and the throttle is cut for <see cref="ShiftTime"/>. Out-of-range gears are clamped.</summary>
    public void Shift(int gear)
    {
        gear = Math.Clamp(gear, 0, Math.Max(0, GearRatios.Length - 1));
        if (gear == _gear) return;
        _gear = gear;
        _shiftTimer = MathF.Max(ShiftTime, 1e-4f);
    }

    /// <summary>Puts the engine at a speed at once (spawning a moving vehicle, tests).</summary>
    public void SetRpm(float rpm) => _omega = MathF.Max(0f, rpm) / RadToRpm;

    /// <summary>Sets the gear without a shift pause (spawning, tests).</summary>
    public void SetGearNow(int gear)
    {
        _gear = Math.Clamp(gear, 0, Math.Max(0, GearRatios.Length - 1));
        _shiftTimer = 0f;
    }

    /// <summary>
    /// One physics step. <paramref name="wheelOmega"/> is the mean spin of the driven wheels now (rad/s), which the
    /// automatic box shifts by; <paramref name="freeWheelOmega"/> is where their mean spin would end this step with no
    /// drive (tyre and brakes acting), and <paramref name="drivenInertia"/> their inertia as the clutch sees it (grip on
    /// the road makes them heavier). <paramref name="maxWheelTorque"/> caps what the clutch passes on (traction
    /// control). Returns the torque delivered to all driven wheels together, N m.
    /// </summary>
    public float Simulate(float dt, float throttle, float clutchPedal, float wheelOmega, float freeWheelOmega, float drivenInertia,
        float velocity, float drivenWheelSpeed, float maxWheelTorque = float.PositiveInfinity)
    {
        if (!_validated) Validate();
        _velocity = velocity;
        _drivenWheelSpeed = drivenWheelSpeed;
        if (dt <= 0f) return 0f;

        bool shifting = _shiftTimer > 0f;
        if (shifting) { _shiftTimer -= dt; if (_shiftTimer < 0f) _shiftTimer = 0f; }

        float ratio = CurrentRatio;
        float gearboxOmega = freeWheelOmega * ratio;
        float rpm = Rpm;

        // Engine torque: the driver's throttle, topped up by the idle governor, cut by the limiter and while shifting.
        float thr = shifting ? 0f : Mathx.Clamp01(throttle);
        float te;
        if (EngineRunning)
        {
            // The idle governor opens the throttle a little (not fully: a loaded engine at idle can still stall).
            float idle = IdleThrottle * Mathx.Clamp01((MinRpm * 1.02f - rpm) / (MinRpm * 0.25f));
            if (idle > thr) thr = idle;
            if (rpm >= MaxRpm) thr = 0f;
            te = TorqueAt(rpm) * thr - DragAt(rpm) * (1f - thr);
        }
        else
        {
            te = -DragAt(rpm) - 0.05f * MaxTorque * Mathx.Clamp01(rpm / 200f);
            if (_crankTimer >= 0f)
            {
                // The starter spins the engine to cranking speed; it fires once it has turned long enough.
                te = 0.35f * MaxTorque * Mathx.Clamp01((StarterRpm - rpm) / 100f) - DragAt(rpm);
                _crankTimer += dt;
                if (_crankTimer >= CrankTime && rpm > StarterRpm * 0.6f)
                {
                    EngineRunning = true;
                    _crankTimer = -1f;
                    _catching = true;
                }
            }
        }
        _torque = te;

        // Clutch: pedal and automatic clutch; open in neutral and while shifting.
        float c = 0f;
        if (ratio != 0f && !shifting)
        {
            c = 1f - Mathx.Clamp01(clutchPedal);
            if (AutoClutch) c = MathF.Min(c, Mathx.InverseLerp(ClutchEngageRpm, ClutchDisengageRpm, rpm));
            if (!CanStall && EngineRunning) c = MathF.Min(c, Mathx.InverseLerp(MinRpm * 0.7f, MinRpm, rpm));
        }
        _clutchEngagement = c;

        // Clutch torque that would bring both sides to one speed this step, limited by what the clutch can pass.
        float clutchTorque = 0f;
        if (c > 0f)
        {
            float id = MathF.Max(drivenInertia, 0.05f);
            float need = (_omega + dt * te / EngineInertia - gearboxOmega) / (dt * (1f / EngineInertia + ratio * ratio / id));
            float cap = MathF.Min(c * ClutchMaxTorque, maxWheelTorque / MathF.Abs(ratio));
            clutchTorque = Mathx.Clamp(need, -cap, cap);
        }

        _omega += dt * (te - clutchTorque) / EngineInertia;
        if (_omega < 0f) _omega = 0f;
        if (_catching && Rpm >= MinRpm * 0.8f) _catching = false;
        if (EngineRunning && CanStall && !_catching && Rpm < MinRpm * 0.45f) StopEngine();

        if (Automatic && !IsShifting && _gear >= 2) AutoShift(MathF.Abs(wheelOmega * ratio) * RadToRpm);
        return clutchTorque * ratio;
    }

    /// <summary>Full-throttle torque at an engine speed, N m: rises to the peak, then follows the power curve, zero past the limiter.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm <= 0f) return 0.5f * MaxTorque;
        if (rpm >= MaxRpm * 1.05f) return 0f;
        float atPowerPeak = MathF.Min(MaxTorque, MaxPower * 1000f / (MaxPowerRpm / RadToRpm));
        if (rpm <= MaxTorqueRpm)
        {
            float t = rpm / MaxTorqueRpm;
            return MaxTorque * (0.55f + 0.45f * t * (2f - t));
        }
        if (rpm <= MaxPowerRpm)
            return Mathx.LerpUnclamped(MaxTorque, atPowerPeak, (rpm - MaxTorqueRpm) / MathF.Max(1f, MaxPowerRpm - MaxTorqueRpm));
        // Past the power peak the torque falls so the power drops off towards the limiter.
        float f = (rpm - MaxPowerRpm) / MathF.Max(1f, MaxRpm - MaxPowerRpm);
        return atPowerPeak * MathF.Max(0f, 1f - 0.35f * f);
    }

    /// <summary>Throttle that makes the running engine give <paramref name="torque"/> N m at its present speed (0..1).</summary>
    public float ThrottleForTorque(float torque)
    {
        float rpm = Rpm, full = TorqueAt(rpm), drag = DragAt(rpm);
        return full + drag > 0f ? Mathx.Clamp01((torque + drag) / (full + drag)) : 1f;
    }

    float DragAt(float rpm) => EngineBraking * MaxTorque * (0.15f + 0.85f * Mathx.Clamp01(rpm / MaxRpm)) * Mathx.Clamp01(rpm / 100f);

    void AutoShift(float gearboxRpm)
    {
        if (gearboxRpm > ShiftUpRpm && _gear < GearRatios.Length - 1) Shift(_gear + 1);
        else if (gearboxRpm < ShiftDownRpm && _gear > 2) Shift(_gear - 1);
    }

    /// <summary>Checks the settings once; a bad template gets a clear message and safe values rather than NaNs.</summary>
    void Validate()
    {
        _validated = true;
        string who = EntityRef?.Transform.Root.Entity.Name ?? "?";
        if (GearRatios == null || GearRatios.Length < 3)
        {
            Log.Error($"Drivetrain on '{who}': needs reverse, neutral and at least one forward ratio");
            GearRatios = new[] { -3.4f, 0f, 3.5f };
        }
        if (GearRatios[0] >= 0f) Log.Warn($"Drivetrain on '{who}': reverse ratio should be negative");
        if (GearRatios[1] != 0f) { Log.Warn($"Drivetrain on '{who}': neutral ratio must be 0"); GearRatios[1] = 0f; }
        if (FinalDriveRatio <= 0f) { Log.Error($"Drivetrain on '{who}': final drive must be positive"); FinalDriveRatio = 3.5f; }
        if (MaxTorque <= 0f || MaxPower <= 0f) { Log.Error($"Drivetrain on '{who}': power and torque must be positive"); MaxTorque = MathF.Max(MaxTorque, 100f); MaxPower = MathF.Max(MaxPower, 50f); }
        if (MinRpm <= 0f || MaxRpm <= MinRpm) { Log.Error($"Drivetrain on '{who}': rpm range is empty"); MinRpm = 800f; MaxRpm = MathF.Max(MaxRpm, 6000f); }
        if (MaxTorqueRpm <= 0f) MaxTorqueRpm = MinRpm * 4f;
        if (MaxPowerRpm < MaxTorqueRpm) MaxPowerRpm = MathF.Min(MaxRpm, MaxTorqueRpm * 1.4f);
        if (ShiftUpRpm <= ShiftDownRpm) Log.Warn($"Drivetrain on '{who}': shift-up rpm should be above shift-down rpm");
        if (ClutchDisengageRpm <= ClutchEngageRpm) ClutchDisengageRpm = ClutchEngageRpm + 200f;
        if (ClutchMaxTorque <= 0f) ClutchMaxTorque = MaxTorque * 1.6f;
        if (EngineInertia <= 0f) EngineInertia = 0.15f;
        if (_gear >= GearRatios.Length) _gear = 1;
    }
}
