using System.Numerics;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Drives a vehicle from one input read per rendered frame. A subclass answers <see cref="GetInput"/>; this base smooths
/// the pedals and steering with the ramp and release times, applies gear requests and the starter, and each physics
/// step runs the drivetrain, the ray-cast wheels with their suspension and tyres, and the forces on the rigid body.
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
    /// <summary>
    /// The vehicle's handling (air drag, rolling resistance, anti-roll, steering lock): the <see cref="VehicleTuning"/>
    /// on the same entity, found at creation; its defaults when the vehicle has none. Read each step, so changes to it
    /// take effect at once.
    /// </summary>
    public VehicleTuning Tuning => _tuning ??= new VehicleTuning();
    /// <summary>Steering lock at standstill, degrees (1 to 60); it narrows with speed.</summary>
    public float MaxSteerAngle => Math.Clamp(Tuning.MaxSteerAngle, 1f, 60f);
    /// <summary>Speed, m/s, at which the lock has halved (at least 1).</summary>
    public float SteerHalvingSpeed => MathF.Max(1f, Tuning.SteerHalvingSpeed);
    /// <summary>Air drag, N per (m/s)²: ½ ρ Cd A (never below 0).</summary>
    public float AirDrag => MathF.Max(0f, Tuning.AirDrag);
    /// <summary>Rolling resistance as a fraction of each tyre's load (never below 0).</summary>
    public float RollingResistance => MathF.Max(0f, Tuning.RollingResistance);
    /// <summary>Anti-roll bar stiffness per axle, N per metre of left/right compression difference (never below 0).</summary>
    public float AntiRoll => MathF.Max(0f, Tuning.AntiRoll);
    /// <summary>Tyre forces act this fraction of the way up from the road to the centre of mass: less body roll.</summary>
    public float TyreForceLift = 0.2f;
    /// <summary>The brakes back off before a wheel locks (the handbrake is not affected).</summary>
    public bool Abs = true;
    /// <summary>No more drive than the driven tyres can take: clutch torque and throttle are held to their grip.</summary>
    public bool TractionControl = true;
    /// <summary>Layers the wheel rays hit (every layer unless the game narrows it on its templates); the vehicle's
    /// own layer is removed at creation.</summary>
    public int WheelRayMask = ~0;
    /// <summary>Lays skid marks where the tyres slide (needs a skid-mark renderer in the scene).</summary>
    public bool LeaveSkidMarks = true;

    /// <summary>The smoothed values actually applied (read them, do not write them).</summary>
    public float Throttle, Brake, Steering, Handbrake, Clutch;

    RigidBody? _body;
    VehicleTuning? _tuning;
    EngineSound? _sound;
    SkidMarks? _skids;
    bool _setUp;
    int _drivenCount;
    float[] _prevCompression = Array.Empty<float>();
    float[] _load = Array.Empty<float>();
    float[] _vLong = Array.Empty<float>();
    float[] _vLat = Array.Empty<float>();
    float[] _eff = Array.Empty<float>();
    float[] _fx0 = Array.Empty<float>();
    float[] _brake = Array.Empty<float>();
    int[] _axleMate = Array.Empty<int>();
    Vector3[] _fwd = Array.Empty<Vector3>();
    Vector3[] _right = Array.Empty<Vector3>();

    /// <summary>The body the forces go to.</summary>
    public RigidBody? Body => _body;
    /// <summary>Speed along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Current steering angle at the front wheels, degrees.</summary>
    public float SteerAngle { get; private set; }

    protected internal override void Created() => SetUp();

    protected internal override void Begin()
    {
        SetUp();
        // One mark layer per scene, shared by every vehicle in it.
        if (LeaveSkidMarks && _skids == null)
        {
            _skids = Entity.FindFirst<SkidMarks>();
            if (_skids == null && Entity.Scene != null)
            {
                var e = Entity.Scene.Add(new Entity("skid_marks"));
                _skids = e.Add(new SkidMarks());
            }
        }
    }

    /// <summary>
    /// Called once per rendered frame, also while the time scale is 0. Whenever no shift is in progress and
    /// <paramref name="targetGear"/> differs from the drivetrain's gear, the drivetrain shifts to it.
    /// </summary>
    protected abstract void GetInput(out float throttleInput, out float brakeInput, out float steerInput, out float handbrakeInput,
        out float clutchInput, out bool startEngineInput, out int targetGear);

    public void Tick()
    {
        if (!_setUp) SetUp();
        GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool start, out int gear);
        float dt = Time.Delta;
        Throttle = Ramp(Throttle, Mathx.Clamp01(Sanitize(throttle)), ThrottleRampTime, ThrottleReleaseTime, dt);
        Brake = Ramp(Brake, Mathx.Clamp01(Sanitize(brake)), BrakeRampTime, BrakeReleaseTime, dt);
        Steering = Ramp(Steering, Mathx.Clamp(Sanitize(steer), -1f, 1f), SteerRampTime, SteerReleaseTime, dt);
        Handbrake = Mathx.Clamp01(Sanitize(handbrake));
        Clutch = Mathx.Clamp01(Sanitize(clutch));
        _sound?.SetThrottle(Throttle);

        var d = Drivetrain;
        if (d is null) return;
        if (start) d.StartEngine();
        if (!d.IsShifting && gear != d.Gear && gear >= 0 && gear < d.GearCount) d.Shift(gear);
    }

    public void PhysicsTick()
    {
        if (!_setUp) SetUp();
        var d = Drivetrain;
        if (d is null) return;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        var body = _body;
        if (body == null || body.IsKinematic || !body.Exists)
        {
            // Held (boarding, settling) or no body: wheels stand, the engine keeps running against an open clutch.
            for (int i = 0; i < Wheels.Count; i++) { var w = Wheels[i]; w.Omega = 0f; w.Grounded = false; w.Load = 0f; }
            d.Simulate(dt, Throttle, Clutch, 0f, 0f, 1e4f, 0f, 0f);
            return;
        }
        Step(body, d, dt);
    }

    /// <summary>One physics step of suspension, drivetrain, tyres and drag.</summary>
    void Step(RigidBody body, Drivetrain d, float dt)
    {
        var tf = Transform;
        Vector3 up = tf.Up, forward = tf.Forward;
        Vector3 velocity = body.Velocity;
        float speed = Vector3.Dot(velocity, forward);
        ForwardSpeed = speed;
        Vector3 com = body.WorldCenterOfMass;

        SteerAngle = Steering * MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(1f, SteerHalvingSpeed));
        Quaternion steerRot = Quaternion.CreateFromAxisAngle(up, SteerAngle * Mathx.Deg2Rad);

        int grounded = Suspension(up, dt);
        AntiRollBars();
        SpringForces(body, up);
        var driven = TyreFrames(body, up, forward, steerRot, dt);
        float perDriven = DriveSolve(d, dt, speed, driven);
        TyreForces(body, up, com, body.Mass / MathF.Max(1, grounded), perDriven, dt);
        Drag(body, velocity, com);
    }

    /// <summary>Suspension: cast, spring, damp. Fills each wheel's contact and the spring loads; returns the wheels on the ground.</summary>
    int Suspension(Vector3 up, float dt)
    {
        int grounded = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            Vector3 top = w.Transform.Position + up * w.SuspensionTravel;
            float reach = w.SuspensionTravel + w.Radius;
            w.SteerAngleDeg = w.Steered ? SteerAngle : 0f;
            if (Physics.Raycast(top, -up, out RayHit hit, reach, WheelRayMask) && !IsOwn(hit.Body))
            {
                float comp = reach - hit.Distance;
                w.Grounded = true;
                w.Contact = hit.Point;
                w.ContactNormal = hit.Normal;
                w.HitCollider = hit.Collider;
                w.CompressionDistance = comp;
                w.CompressionFraction = Mathx.Clamp01(comp / MathF.Max(0.01f, w.SuspensionTravel));
                // A jump in compression (teleported, just landed from a hold) is not a real damper speed.
                float change = comp - _prevCompression[i];
                float compVel = MathF.Abs(change) > w.SuspensionTravel * 0.6f ? 0f : change / dt;
                float force = w.Spring * MathF.Min(comp, w.SuspensionTravel) + w.Damper * compVel;
                if (comp > w.SuspensionTravel) force += (comp - w.SuspensionTravel) * w.Spring * 8f;   // bump stop
                _load[i] = MathF.Max(0f, force);
                _prevCompression[i] = comp;
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.CompressionDistance = 0f;
                w.CompressionFraction = 0f;
                w.HitCollider = null;
                _load[i] = 0f;
                _prevCompression[i] = 0f;
            }
        }
        return grounded;
    }

    /// <summary>Anti-roll bars move load from the outer to the inner wheel's spring, against the body's lean.</summary>
    void AntiRollBars()
    {
        float antiRoll = AntiRoll;
        if (!(antiRoll > 0f)) return;
        for (int i = 0; i < Wheels.Count; i++)
        {
            int m = _axleMate[i];
            if (m < 0 || !Wheels[i].Grounded) continue;
            float diff = Wheels[i].CompressionDistance - Wheels[m].CompressionDistance;
            _load[i] = MathF.Max(0f, _load[i] + antiRoll * diff);
        }
    }

    /// <summary>Each grounded wheel's spring load pushes the body up at its contact.</summary>
    void SpringForces(RigidBody body, Vector3 up)
    {
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.Load = _load[i];
            if (w.Grounded && _load[i] > 0f) body.AddForceAtPosition(up * _load[i], w.Contact, ForceMode.Force);
        }
    }

    /// <summary>What the tyre frames tell the drive solve about the driven wheels (sums over them).</summary>
    struct DrivenSums
    {
        public float Predicted, InverseInertia, Rim, Omega;
    }

    /// <summary>
    /// Tyre frames and contact speeds. Each tyre's grip slope makes its wheel heavier (solved implicitly), and the
    /// drivetrain is told where the driven wheels would end this step without drive, so a closed clutch locks smoothly.
    /// Brakes are settled here too: anti-lock holds them short of the tyre's peak slip, the handbrake adds on top.
    /// </summary>
    DrivenSums TyreFrames(RigidBody body, Vector3 up, Vector3 forward, Quaternion steerRot, float dt)
    {
        var sums = new DrivenSums();
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            Vector3 wf = w.Steered ? Vector3.Transform(forward, steerRot) : forward;
            Vector3 nrm = w.Grounded ? w.ContactNormal : up;
            wf -= nrm * Vector3.Dot(wf, nrm);
            float len = wf.Length();
            wf = len > 1e-5f ? wf / len : forward;
            Vector3 wr = Vector3.Cross(nrm, wf);
            _fwd[i] = wf; _right[i] = wr;
            float slope = 0f, fx0 = 0f;
            if (w.Grounded)
            {
                Vector3 vp = body.VelocityAtPoint(w.Contact);
                _vLong[i] = Vector3.Dot(vp, wf);
                _vLat[i] = Vector3.Dot(vp, wr);
                float denom = MathF.Max(MathF.Abs(_vLong[i]), SlipFloor);
                float k0 = (w.Omega * w.Radius - _vLong[i]) / denom;
                float limit = w.Grip * _load[i];
                slope = limit * TyreFriction.LongitudinalSlope(k0) / denom;
                fx0 = limit * TyreFriction.Longitudinal(k0);
            }
            else { _vLong[i] = 0f; _vLat[i] = 0f; }
            float eff = w.Inertia + dt * slope * w.Radius * w.Radius;
            _eff[i] = eff;
            _fx0[i] = fx0;
            float free = w.Omega - dt * fx0 * w.Radius / eff;
            float brake = Brake * w.BrakeTorque;
            if (Abs && brake > 0f && w.Grounded && MathF.Abs(_vLong[i]) > 1f)
            {
                // Brake only so hard that the tyre stays just short of its peak slip: it never locks.
                float target = _vLong[i] * (1f - AbsSlip) / w.Radius;
                brake = MathF.Min(brake, MathF.Max(0f, (MathF.Abs(free) - MathF.Abs(target)) * eff / dt));
            }
            if (w.HasHandbrake) brake += Handbrake * w.HandbrakeTorque;
            _brake[i] = brake;
            if (w.Driven)
            {
                sums.Predicted += BrakeSpin(free, dt * brake / eff);
                sums.InverseInertia += 1f / eff;
                sums.Omega += w.Omega;
                sums.Rim += w.Omega * w.Radius;
            }
        }
        return sums;
    }

    /// <summary>
    /// Solves the drivetrain against the driven wheels as one: their mean spin, where they would end without drive,
    /// their combined inertia, capped by the tyres' grip. Returns the drive torque each driven wheel gets.
    /// </summary>
    float DriveSolve(Drivetrain d, float dt, float speed, DrivenSums driven)
    {
        float predicted = driven.Predicted, drivenOmega = driven.Omega, drivenRim = driven.Rim;
        float drivenInertia = 1f;
        if (_drivenCount > 0)
        {
            predicted /= _drivenCount;
            drivenOmega /= _drivenCount;
            drivenRim /= _drivenCount;
            drivenInertia = _drivenCount * _drivenCount / driven.InverseInertia;
        }

        float grip = TractionControl ? DrivenGrip() : 0f;
        float wheelTorque = d.Simulate(dt, TractionLimitedThrottle(d, grip), Clutch, drivenOmega, predicted, drivenInertia, speed, drivenRim,
            grip > 0f ? grip * 1.05f : float.PositiveInfinity);
        return _drivenCount > 0 ? wheelTorque / _drivenCount : 0f;
    }

    /// <summary>
    /// Each wheel: spin from drive, brake and tyre (solved implicitly so a heavy step stays stable), then the tyre
    /// forces inside the friction circle, acting a little above the road; sliding tyres lay skid marks.
    /// </summary>
    void TyreForces(RigidBody body, Vector3 up, Vector3 com, float massShare, float perDriven, float dt)
    {
        float rollingResistance = RollingResistance;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            float inertia = w.Inertia;
            float drive = w.Driven ? perDriven : 0f;
            float brake = _brake[i];
            float load = _load[i];

            if (!w.Grounded)
            {
                w.Omega += dt * drive / inertia;
                w.Omega = BrakeSpin(w.Omega, dt * brake / inertia + dt * 0.5f);
                w.Slip = 0f; w.SlipAngleDeg = 0f; w.LongForce = 0f; w.LatForce = 0f; w.SkidIndex = -1;
                w.SpinAngle = Mathx.WrapAngle(w.SpinAngle + w.Omega * dt * Mathx.Rad2Deg);
                continue;
            }

            float vl = _vLong[i], vt = _vLat[i];
            float denom = MathF.Max(MathF.Abs(vl), SlipFloor);
            float limit = w.Grip * load;
            float eff = _eff[i];
            float omega = w.Omega + dt * (drive - _fx0[i] * w.Radius) / eff;
            omega = BrakeSpin(omega, dt * brake / eff);
            w.Omega = omega;

            float slipVel = omega * w.Radius - vl;
            float slip = slipVel / denom;
            float alpha = MathF.Atan2(vt, MathF.Max(MathF.Abs(vl), 0.5f));
            TyreFriction.Combined(slip, alpha, out float nfx, out float nfy);
            float fx = limit * nfx;
            float fy = limit * nfy;
            // Unless the engine keeps the tyre slipping, never push harder than it takes to cancel the slip this step
            // (no jitter when braked or parked at a standstill); sideways the same always.
            if (drive * slipVel <= 0f)
            {
                float fxCap = MathF.Abs(slipVel) * massShare / dt;
                if (MathF.Abs(fx) > fxCap) fx = MathF.Sign(fx) * fxCap;
            }
            fx -= MathF.Sign(vl) * MathF.Min(rollingResistance * load, MathF.Abs(vl) * massShare / dt);
            float fyCap = MathF.Abs(vt) * massShare * 0.5f / dt;
            if (MathF.Abs(fy) > fyCap) fy = MathF.Sign(fy) * fyCap;

            w.Slip = slip;
            w.SlipAngleDeg = alpha * Mathx.Rad2Deg;
            w.LongForce = fx;
            w.LatForce = fy;
            w.SpinAngle = Mathx.WrapAngle(w.SpinAngle + omega * dt * Mathx.Rad2Deg);
            if (_skids != null)
            {
                float skid = w.SkidAmount;
                w.SkidIndex = skid > 0f && MathF.Abs(vl) + MathF.Abs(vt) > 1f
                    ? _skids.AddMark(w.Contact, w.ContactNormal, w.Radius * 0.7f, Mathx.Clamp01(skid * 2f), w.SkidIndex)
                    : -1;
            }

            Vector3 at = w.Contact + up * (Vector3.Dot(com - w.Contact, up) * TyreForceLift);
            body.AddForceAtPosition(_fwd[i] * fx + _right[i] * fy, at, ForceMode.Force);
        }
    }

    /// <summary>Air drag against the body's velocity, at its centre of mass.</summary>
    void Drag(RigidBody body, Vector3 velocity, Vector3 com)
    {
        float airDrag = AirDrag;
        float v2 = velocity.LengthSquared();
        if (v2 > 0.01f && airDrag > 0f) body.AddForceAtPosition(-velocity * (MathF.Sqrt(v2) * airDrag), com, ForceMode.Force);
    }

    /// <summary>Torque the driven tyres can put down with their current loads, N m.</summary>
    float DrivenGrip()
    {
        float grip = 0f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (w.Driven && w.Grounded) grip += w.Grip * _load[i] * w.Radius;
        }
        return grip;
    }

    /// <summary>
    /// Traction control, throttle side: with the clutch closed, no more throttle than the tyres can take in this gear,
    /// so the engine does not run away from the wheels. (The clutch side caps what reaches them.)
    /// </summary>
    float TractionLimitedThrottle(Drivetrain d, float grip)
    {
        float throttle = Throttle;
        float ratio = MathF.Abs(d.CurrentRatio);
        if (!TractionControl || grip <= 0f || ratio <= 0f || d.ClutchEngagement < 1f) return throttle;
        return MathF.Min(throttle, d.ThrottleForTorque(0.97f * grip / ratio));
    }

    /// <summary>Moves towards the target: away from zero at the ramp rate, back towards zero at the release rate (0 = at once).</summary>
    internal static float Ramp(float current, float target, float rampTime, float releaseTime, float dt)
    {
        bool rising = MathF.Abs(target) > MathF.Abs(current) && (current == 0f || MathF.Sign(target) == MathF.Sign(current));
        float time = rising ? rampTime : releaseTime;
        if (time <= 0f) return target;
        return Mathx.MoveTowards(current, target, dt / time);
    }

    // Below this road speed, m/s, slip is measured against it instead (slip ratios explode near a standstill).
    const float SlipFloor = 3f;

    // Slip the anti-lock brakes hold a braking tyre at: just short of the peak of its curve.
    static readonly float AbsSlip = TyreFriction.PeakSlipRatio * 0.85f;

    static float BrakeSpin(float omega, float delta) => MathF.Abs(omega) <= delta ? 0f : omega - MathF.Sign(omega) * delta;

    static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Mends impossible wheel settings with a message naming the vehicle, so one bad template cannot blow up the step.</summary>
    void CheckWheel(Wheel w)
    {
        string who = $"wheel '{w.Name}' of '{Entity.Name}'";
        if (!(w.Radius > 0.05f)) { Log.Error($"{who}: radius {w.Radius} m is not usable; using 0.3 m"); w.Radius = 0.3f; }
        if (!(w.SuspensionTravel > 0.01f)) { Log.Error($"{who}: suspension travel {w.SuspensionTravel} m is not usable; using 0.2 m"); w.SuspensionTravel = 0.2f; }
        if (!(w.Mass > 0f)) { Log.Error($"{who}: mass {w.Mass} kg is not usable; using 20 kg"); w.Mass = 20f; }
        if (!(w.Spring > 0f))
        {
            // Carry an equal share of the body at half travel.
            float share = (_body?.Mass ?? 1000f) * 9.81f / Math.Max(1, Wheels.Count);
            Log.Error($"{who}: spring rate {w.Spring} N/m is not usable; using one that carries the body");
            w.Spring = share / (0.5f * w.SuspensionTravel);
        }
        if (!(w.Damper >= 0f)) w.Damper = 0f;
        if (!(w.Grip >= 0f)) w.Grip = 1f;
        if (!(w.BrakeTorque >= 0f)) w.BrakeTorque = 0f;
        if (!(w.HandbrakeTorque >= 0f)) w.HandbrakeTorque = 0f;
    }

    bool IsOwn(RigidBody? b) => b != null && ReferenceEquals(b, _body);

    void SetUp()
    {
        if (_setUp || EntityRef == null) return;
        _setUp = true;
        Drivetrain ??= Get<Drivetrain>()!;
        if (Drivetrain is null) Log.Error($"{GetType().Name} on '{Entity.Name}': no drivetrain on the vehicle");
        if (Wheels.Count == 0) Entity.GetAllInChildren(Wheels);
        if (Wheels.Count == 0) Log.Warn($"{GetType().Name} on '{Entity.Name}': no wheels");
        _tuning = Get<VehicleTuning>() ?? _tuning;
        _body = Get<RigidBody>();
        if (_body == null) Log.Warn($"{GetType().Name} on '{Entity.Name}': no rigid body; the wheels will not move it");
        for (int i = 0; i < Wheels.Count; i++) CheckWheel(Wheels[i]);
        _sound = Get<EngineSound>() ?? GetInChildren<EngineSound>();
        WheelRayMask &= ~(1 << Entity.Layer);
        int n = Wheels.Count;
        _prevCompression = new float[n]; _load = new float[n]; _vLong = new float[n]; _vLat = new float[n]; _eff = new float[n]; _fx0 = new float[n]; _brake = new float[n];
        _fwd = new Vector3[n]; _right = new Vector3[n]; _axleMate = new int[n];
        _drivenCount = 0;
        var tf = Transform;
        for (int i = 0; i < n; i++)
        {
            if (Wheels[i].Driven) _drivenCount++;
            // The mate on the same axle: nearest wheel on the other side at about the same distance along the car.
            Vector3 a = tf.ToLocalPoint(Wheels[i].Transform.Position);
            _axleMate[i] = -1;
            float best = 0.4f;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                Vector3 b = tf.ToLocalPoint(Wheels[j].Transform.Position);
                if (MathF.Sign(a.X) == MathF.Sign(b.X)) continue;
                float dz = MathF.Abs(a.Z - b.Z);
                if (dz < best) { best = dz; _axleMate[i] = j; }
            }
        }
    }
}
