using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.State;
using Curbside.Game.World;
using static Curbside.Game.Gameplay.VehicleLamps;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The car, taxi, bus or truck the player drives: lamps and signals, taxi roof sign, horn, passenger door,
/// cruise control, fuel burn, odometer, mirrors, wipers and repair. The gameplay controller spawns one per drive
/// and sets <see cref="main"/> right after.
/// </summary>
public sealed partial class Vehicle : Behaviour, ILateTick
{
    /// <summary>Red-light exits counted toward the next warning.</summary>
    public int onTriggerCount = 0;
    public MainGameplay? main;
    public int id;
    /// <summary>0 cars; above 0 heavy vehicles (air brakes, exhaust smoke, reversing beep).</summary>
    public int category;
    public EngineSound? soundController;
    public Trailer? trailer;
    /// <summary>The joint that holds a coupled trailer.</summary>
    public CharacterJoint? trailer_joint;
    /// <summary>The hitch point.</summary>
    public Entity? trailer_attach;
    /// <summary>Metres driven in this drive.</summary>
    public float distance;
    /// <summary>Metres since the passenger boarded.</summary>
    public float distance_for_fare;
    public float distance_in_game_km;
    public bool brakelights, rearlights, lights_state, hazards;
    /// <summary>Start of the current 1 s blink cycle.</summary>
    public float last_update_blinkers;
    public bool leftBlinkers, rightBlinkers;
    public Entity? projection_light;
    /// <summary>0 off, 1 low beam, 2 high beam.</summary>
    public int headlight_phase;
    public VehicleLight[] stops = Array.Empty<VehicleLight>();
    public VehicleLight[] blinkers_left = Array.Empty<VehicleLight>();
    public VehicleLight[] blinkers_right = Array.Empty<VehicleLight>();
    public VehicleLight[] low_beam = Array.Empty<VehicleLight>();
    public VehicleLight[] high_beam = Array.Empty<VehicleLight>();
    public VehicleLight[] rear_lights = Array.Empty<VehicleLight>();
    /// <summary>Taxi roof sign: green = free.</summary>
    public Entity? Led_Green;
    /// <summary>Taxi roof sign: red = occupied.</summary>
    public Entity? Led_Red;
    /// <summary>Driver figure; its "steering" state follows the steering input.</summary>
    public Animation? driver_anim;
    /// <summary>Exhaust smoke of heavy vehicles; the second is optional.</summary>
    public ParticleEmitter? smoke_system, smoke_system2;
    public AudioSource? sound_blink, sound_reverse;
    public AudioSource[] sounds_air = Array.Empty<AudioSource>();
    public AudioSource? sound_horn, start_engine, stop_engine, sound_start_no_fuel, sound_door_open, sound_door_close,
        sound_handbrake_on, sound_handbrake_off, sound_speed_bump;
    public bool played_door_open, played_door_close;
    public Mirror[] mirrors = Array.Empty<Mirror>();
    public Camera? RearCamL, RearCamR;
    public Wipers? wipers;
    public float fuel_tank_capacity = 1400f;
    public float current_fuel_left = 1400f;
    public float last_update_fuel = 0f;
    /// <summary>Fuel left / capacity, for the gauge.</summary>
    public float fuel_percent = 1f;
    public ParticleEmitter[] exhaust_flames = Array.Empty<ParticleEmitter>();
    public ParticleEmitter[] exhaust_sparks = Array.Empty<ParticleEmitter>();
    /// <summary>The number plates: every 3D text under it shows the player's plate text.</summary>
    public Entity? nameplate_text;
    /// <summary>Power and torque factor of the normal (non-sport) engine mode.</summary>
    public float normalmode_decrease_factor = 0.75f;
    public Entity? crash_particles;
    public VehicleController? vehicleController;
    public Vector3 prevPosition;
    public bool air_trigger_speed;
    public float last_update_crash;
    /// <summary>The fuel-station marker last driven through.</summary>
    public Point? current_point;
    /// <summary>World yaw when the turn signal was switched on.</summary>
    public float y_blink_angles;
    public bool cruiseControl;
    /// <summary>Held speed in m/s.</summary>
    public float cruise_speed;
    public int damage;
    public RigidBody? rigidbody;
    public float blinker_time_off;
    public bool reset_blinker;
    /// <summary>Taxi meter display, written by the ride cycle.</summary>
    public Text3D? money_text;
    public Transform? door_r;
    public float last_update_door_r;
    /// <summary>0 idle; 1 opening to board, then -1 closing; 2 opening to leave, then -2 closing.</summary>
    public int door_r_state;
    /// <summary>0 hinged opening by -5 degree steps, 1 sliding, 2 hinged opening by +5 degree steps.</summary>
    public int doortype;
    public Transform? open_door_pos, close_door_pos;
    public Transform? human_enter_door_point, human_enter_door_point2, human_enter_inside_point;
    public Transform[] human_help_points = Array.Empty<Transform>();
    public BoxCollider[] human_pos_colliders = Array.Empty<BoxCollider>();
    public bool entered_taxi_point, pass_is_entering, pass_is_exiting;

    Drivetrain? _drivetrain;
    Wheel[] _wheels = Array.Empty<Wheel>();
    bool _teleported;
    AnimationState? _steeringState;
    int _deviceRange;
    float _initialMaxPower, _initialMaxTorque;
    Light? _projector;

    const string SteeringState = "steering";

    protected override void Created()
    {
        rigidbody = Get<RigidBody>();
        soundController = Get<EngineSound>();
        vehicleController ??= Get<VehicleController>();
        _drivetrain = Get<Drivetrain>();
        _wheels = Entity.GetAllInChildren<Wheel>().ToArray();
        if (_drivetrain != null)
        {
            _initialMaxPower = _drivetrain.MaxPower;
            _initialMaxTorque = _drivetrain.MaxTorque;
        }
        _projector = projection_light?.Get<Light>();
        // The beam must light the road ahead even among many nearer street and traffic lamps.
        if (_projector != null) _projector.Pinned = true;
        _deviceRange = Level.GetDeviceRange();
        TakeBodyPanels();
    }

    protected override void Begin()
    {
        if (RearCamL != null) RearCamL.IsEnabled = false;
        if (RearCamR != null) RearCamR.IsEnabled = false;
        Blinkers(0, false);
        // The lamps as switched so far: the driver may have turned them on in the frame the car appeared.
        Headlights(headlight_phase);
        RearLights(false);
        StopLights(false);
        if (smoke_system != null) smoke_system.Emitting = false;
        if (smoke_system2 != null) smoke_system2.Emitting = false;
        if (_projector != null)
            _projector.IgnoreLayers |= Layers.Mask(Layers.Vehicle) | Layers.Mask(Layers.Reserved12) | Layers.Mask(Layers.Vegetation)
                | Layers.Mask(Layers.Reserved19);
        if (driver_anim != null && driver_anim.Play(SteeringState))
        {
            var st = driver_anim[SteeringState]!;
            st.Speed = 0f;
            st.Enabled = true;
            st.Weight = 1f;
            _steeringState = st;
        }
        if (sound_reverse != null) sound_reverse.Volume = 0.05f;
        SetPlateText(Level.GetLicensePlateText());
        if (main != null)
        {
            main.led_cruisecontrol_on?.SetActive(false);
            main.led_cruisecontrol_off?.SetActive(true);
        }
        TaxiSign(false);
        last_update_crash = Time.Now;
        prevPosition = Transform.Position;
    }

    public void LateTick()
    {
        float now = Time.Now;
        var vc = vehicleController;

        if (_steeringState != null && vc != null && _deviceRange > 0)
            _steeringState.NormalizedTime = vc.Steering * 0.5f + 0.5f;

        BurnFuel(now);
        BoardingHandOver();

        if (vc != null)
        {
            if (vc.brakeValue > 0.05f && !brakelights)
            {
                StopLights(true);
                CruiseControl(false);
            }
            else if (vc.brakeValue <= 0.05f && brakelights) StopLights(false);
        }

        int gear = _drivetrain?.Gear ?? 1;
        if (gear == 0 && !rearlights) RearLights(true);
        else if (gear != 0 && rearlights) RearLights(false);

        BlinkCycle(now);

        FollowRain();

        Odometer();

        if (category > 0)
        {
            AirBrakes();
            Smoke();
        }

        if (reset_blinker && now - blinker_time_off > 0.8f)
        {
            TurnSignals(0);
            reset_blinker = false;
        }

        if (exhaust_flames.Length > 0) ExhaustFlames();

        if (cruiseControl && !MainGameplay.paused && rigidbody != null)
        {
            var v = rigidbody.Velocity;
            float len = v.Length();
            if (len > 1e-4f) rigidbody.Velocity = v / len * cruise_speed;
        }

        if (door_r_state != 0) DoorCycle(now);
    }

    // ----- lamps -----

    public void Headlights(int phase)
    {
        VehicleLamps.Headlights(phase, ref lights_state, projection_light, _projector, low_beam, high_beam, trailer?.pozitii_spate);
        headlight_phase = phase;
        Report(headlights: phase);
    }

    /// <summary>Steps the headlights 0, 1, 2, 0 and returns the new phase.</summary>
    public int HeadlightSwitch()
    {
        int next = headlight_phase switch { 0 => 1, 1 => 2, _ => 0 };
        Headlights(next);
        return next;
    }

    public void RearLights(bool on)
    {
        rearlights = on;
        SetAll(rear_lights, on);
        trailer?.rear_lights?.TurnLight(on);
        if (category > 0 && sound_reverse != null)
        {
            if (on) sound_reverse.Play(); else sound_reverse.Stop();
        }
        Report(rearlights: on ? 1 : 0);
    }

    public void StopLights(bool on)
    {
        brakelights = on;
        SetAll(stops, on);
        trailer?.stops?.TurnLight(on);
        Report(stoplights: on ? 1 : 0);
    }

    /// <summary>Lights one side's turn lamps (-1 left, 1 right); 0 puts both out and clears the side flags.</summary>
    public void Blinkers(int dir, bool b)
    {
        switch (dir)
        {
            case -1:
                SetAll(blinkers_left, b);
                trailer?.blinkers_left?.TurnLight(b);
                Tint(main?.blink_left, b ? main!.color_green : White);
                break;
            case 1:
                SetAll(blinkers_right, b);
                trailer?.blinkers_right?.TurnLight(b);
                Tint(main?.blink_right, b ? main!.color_green : White);
                break;
            case 0:
                SetAll(blinkers_right, false);
                SetAll(blinkers_left, false);
                trailer?.blinkers_left?.TurnLight(false);
                trailer?.blinkers_right?.TurnLight(false);
                Tint(main?.blink_left, White);
                Tint(main?.blink_right, White);
                leftBlinkers = false;
                rightBlinkers = false;
                break;
        }
    }

    public void HazardLights(bool on)
    {
        SetAll(blinkers_left, on);
        SetAll(blinkers_right, on);
        trailer?.blinkers_left?.TurnLight(on);
        trailer?.blinkers_right?.TurnLight(on);
        Tint(main?.hazards, on ? main!.color_red : White);
    }

    /// <summary>-1 left, 0 off, 1 right. Switches the hazards off first.</summary>
    public void TurnSignals(int dir)
    {
        if (hazards)
        {
            Hazards();
            Tint(main?.hazards, White);
        }
        switch (dir)
        {
            case -1:
                Blinkers(1, false);
                leftBlinkers = true;
                rightBlinkers = false;
                y_blink_angles = Heading;
                break;
            case 0:
                Blinkers(0, false);
                break;
            case 1:
                Blinkers(-1, false);
                rightBlinkers = true;
                leftBlinkers = false;
                y_blink_angles = Heading;
                break;
        }
        if (leftBlinkers || rightBlinkers) PlayIfIdle(sound_blink);
        else sound_blink?.Stop();
        if (dir is -1 or 0 or 1) Report(blinkers: dir);
    }

    /// <summary>Toggles the hazards; a blinking turn signal goes off first.</summary>
    public void Hazards()
    {
        if (leftBlinkers || rightBlinkers) TurnSignals(0);
        hazards = !hazards;
        if (hazards) PlayIfIdle(sound_blink);
        else sound_blink?.Stop();
        Report(blinkers: hazards ? 10 : 20);
    }

    public void Horn(bool on)
    {
        Report(horn: on ? 1 : 0);
        if (sound_horn == null) return;
        if (on) sound_horn.Play(); else sound_horn.Stop();
    }

    /// <summary>Engages only with the engine on above 10 in the display unit; off always works.</summary>
    public void CruiseControl(bool on)
    {
        if (on)
        {
            if (main == null || !main.engine_on || vehicleController == null || vehicleController.vehicleSpeed <= 10f) return;
            cruiseControl = true;
            cruise_speed = rigidbody?.Velocity.Length() ?? 0f;
            main.led_cruisecontrol_on?.SetActive(true);
            main.led_cruisecontrol_off?.SetActive(false);
        }
        else
        {
            cruiseControl = false;
            cruise_speed = 0f;
            main?.led_cruisecontrol_on?.SetActive(false);
            main?.led_cruisecontrol_off?.SetActive(true);
        }
    }

    /// <summary>Roof sign red while a passenger is aboard, green when free.</summary>
    public void TaxiSign(bool pass_on)
    {
        Led_Red?.SetActive(pass_on);
        Led_Green?.SetActive(!pass_on);
    }

    // ----- door and passenger -----

    /// <summary>Starts a door cycle; only door 1 (the right passenger door) exists.</summary>
    public void Door(int door, int dir)
    {
        if (door != 1) return;
        if (dir == 1 || dir == 2 || dir == -2)
        {
            door_r_state = dir;
            last_update_door_r = Time.Now;
        }
        else if (dir == -1) door_r_state = -1;
    }

    public void PassengerFinishedEntering()
    {
        if (rigidbody != null) rigidbody.IsKinematic = false;
        if (vehicleController != null)
        {
            vehicleController.brakeValue = 0f;
            vehicleController.handbrakeValue = 0f;
            vehicleController.gas = 0f;
        }
        TaxiSign(true);
        distance_for_fare = 0f;
        pass_is_entering = false;
        if (main != null)
        {
            main.passenger_onboard = true;
            main.passenger_waving = false;
            main.search_finish_point = true;
        }
    }

    // ----- mirrors, wipers, repair -----

    public void SwitchMirrors(bool on)
    {
        if (RearCamL != null) RearCamL.IsEnabled = on;
        if (RearCamR != null) RearCamR.IsEnabled = on;
        for (int i = 0; i < mirrors.Length; i++) mirrors[i]?.SwitchMirrors(on);
    }

    /// <summary>Wiper speed 0, 1, 2, 0; a change lets the wipers sweep again.</summary>
    public void WiperSwitch()
    {
        if (wipers == null) return;
        int step = wipers.wipering;
        if (step < 0 || step > 2) return;
        wipers.wipering = (step + 1) % 3;
        wipers.returned_wipers = false;
        _wipersForRain = false;
    }

    public void Repair()
    {
        damage = 0;
        if (_drivetrain != null)
        {
            _drivetrain.MaxPower = _initialMaxPower;
            _drivetrain.MaxTorque = _initialMaxTorque;
        }
        RepairBodyPanels();
        trailer?.Repair();
    }

    /// <summary>Couples <see cref="trailer"/> at the hitch point.</summary>
    public void AttachTrailer()
    {
        if (trailer == null || trailer_attach == null) return;
        trailer.Transform.Position = trailer_attach.Transform.Position;
        trailer.vehicle = this;
        var joint = Entity.Add<CharacterJoint>();
        joint.Anchor = Transform.ToLocalPoint(trailer_attach.Transform.Position);
        joint.Axis = new Vector3(1, 0, 0);
        joint.SwingAxis = new Vector3(0, 1, 0);
        joint.ConnectedBody = trailer.rigidbody;
        joint.Swing1Limit = 120f;
        joint.Swing2Limit = 0f;
        joint.HighTwistLimit = 20f;
        joint.LowTwistLimit = -20f;
        trailer_joint = joint;
        if (headlight_phase > 0) trailer.pozitii_spate?.TurnLight(true);
        if (trailer.foot_collider != null) Entity.Destroy(trailer.foot_collider);
        main?.main_camera?.ZoomTrailer(true);
    }

    /// <summary>Uncouples the trailer and leaves it standing where it is.</summary>
    public void DetachTrailer()
    {
        if (trailer == null) return;
        if (trailer.rigidbody != null) trailer.rigidbody.Constraints = Freeze.All;
        if (trailer.trailer_attach != null) Entity.Destroy(trailer.trailer_attach);
        main?.main_camera?.ZoomTrailer(false);
        trailer.pozitii_spate?.TurnLight(false);
        if (trailer_joint != null) Component.Destroy(trailer_joint);
        trailer_joint = null;
        trailer = null;
    }


    /// <summary>secondAngle - firstAngle brought into -180..180.</summary>
    public float calculateDifferenceBetweenAngles(float firstAngle, float secondAngle)
    {
        float d = secondAngle - firstAngle;
        while (d < -180f) d += 360f;
        while (d > 180f) d -= 360f;
        return d;
    }

    // ----- frame steps -----

    void BurnFuel(float now)
    {
        if (main == null || !main.engine_on || current_fuel_left <= 0f || now - last_update_fuel <= 1f) return;
        // Never below 0: a negative amount would be saved as the never-saved (full tank) marker.
        current_fuel_left = MathF.Max(0f, current_fuel_left - (main.sport_mode ? 5f : 1f));
        fuel_percent = fuel_tank_capacity > 0 ? current_fuel_left / fuel_tank_capacity : 0f;
        if (current_fuel_left == 0f && main.engine_on)
        {
            main.StartStopEngine(false);
            main.Panel_OutOfFuel?.Show(false);
        }
        last_update_fuel = now;
    }

    /// <summary>Fastest a car can cover ground between two frames; a longer jump is a teleport.</summary>
    const float MaxTravelSpeed = 120f;

    /// <summary>Counts ground driven: horizontal travel while a wheel is on the ground, never a fall, a flight
    /// or a jump the car was put through.</summary>
    void Odometer()
    {
        var pos = Transform.Position;
        var step = new Vector2(pos.X - prevPosition.X, pos.Z - prevPosition.Z);
        float d = step.Length();
        bool jumped = _teleported || !(d <= MaxTravelSpeed * Time.Delta + 0.5f);
        _teleported = false;
        prevPosition = pos;
        if (jumped || !OnGround()) return;
        distance += d;
        distance_for_fare += d;
        distance_in_game_km = distance * 0.0594f;
    }

    bool OnGround()
    {
        if (_wheels.Length == 0) return true;   // a body without wheels has nothing to tell us
        for (int i = 0; i < _wheels.Length; i++) if (_wheels[i].IsGrounded) return true;
        return false;
    }

    /// <summary>The car was moved without driving there (put back on the road, restored, respawned).</summary>
    public void Teleported()
    {
        _teleported = true;
        prevPosition = Transform.Position;
    }

    void BlinkCycle(float now)
    {
        bool lit = BlinkLit(now, ref last_update_blinkers);
        if (hazards)
        {
            HazardLights(!leftBlinkers && !rightBlinkers && lit);
        }
        else if (leftBlinkers || rightBlinkers)
        {
            if (!reset_blinker && MathF.Abs(Mathx.DeltaAngle(Heading, y_blink_angles)) > 75f)
            {
                blinker_time_off = now;
                reset_blinker = true;
            }
            if (leftBlinkers) Blinkers(-1, lit);
            else Blinkers(1, lit);
        }
        else HazardLights(false);
    }

    void AirBrakes()
    {
        float speed = vehicleController?.vehicleSpeed ?? 0f;
        if (speed > 15f) air_trigger_speed = true;
        if (air_trigger_speed && speed < 1f)
        {
            if (sounds_air.Length > 0) sounds_air[Rand.Range(0, sounds_air.Length)]?.Play();
            air_trigger_speed = false;
        }
    }

    void Smoke()
    {
        if (smoke_system == null) return;
        smoke_system.Emitting = true;
        if (smoke_system2 != null) smoke_system2.Emitting = true;
        int gear = _drivetrain?.Gear ?? 1;
        bool pulling = (_drivetrain?.Rpm ?? 0f) > 2000f && (gear == 2 || gear == 5 || gear == 6);
        SmokeRate(smoke_system, pulling);
        if (smoke_system2 != null) SmokeRate(smoke_system2, pulling);
    }

    static void SmokeRate(ParticleEmitter e, bool pulling)
    {
        if (pulling) { if (e.Rate < 10f) e.Rate = 10f; }
        else if (e.Rate > 0f) e.Rate = 0f;
    }

    void ExhaustFlames()
    {
        float limit = (main?.init_gearup_rpm ?? float.MaxValue) - 50f;
        if ((_drivetrain?.Rpm ?? 0f) > limit)
        {
            SetEmitting(exhaust_flames, true);
            SetEmitting(exhaust_sparks, true);
        }
        else if (exhaust_flames[0] != null && exhaust_flames[0].Emitting)
        {
            SetEmitting(exhaust_flames, false);
            SetEmitting(exhaust_sparks, false);
        }
    }

    static void SetEmitting(ParticleEmitter[] list, bool on)
    {
        for (int i = 0; i < list.Length; i++) if (list[i] != null) list[i].Emitting = on;
    }

    void DoorCycle(float now)
    {
        if (door_r == null) return;
        float since = now - last_update_door_r;
        if (door_r_state == 1 && since > 1.2f) OpenStep(-1);
        if (door_r_state == -1 && since > 3.8f) CloseStep();
        if (door_r_state == 2 && since > 0.5f) OpenStep(-2);
        if (door_r_state == -2 && since > 3.8f) CloseStep();
    }

    void OpenStep(int closingState)
    {
        if (!played_door_open) { sound_door_open?.Play(); played_door_open = true; }
        var door = door_r!;
        switch (doortype)
        {
            case 2:
                door.Rotate(new Vector3(0, 5f, 0));
                if (YawBetween(door, 89f, 91f)) door_r_state = closingState;
                break;
            case 0:
                door.Rotate(new Vector3(0, -5f, 0));
                if (YawBetween(door, 269f, 271f)) door_r_state = closingState;
                break;
            case 1:
                if (open_door_pos == null) break;
                door.LocalPosition = Vector3.Lerp(door.LocalPosition, open_door_pos.LocalPosition, Mathx.Clamp01(Time.Delta));
                if (Vector3.Distance(door.LocalPosition, open_door_pos.LocalPosition) < 0.05f) door_r_state = closingState;
                break;
        }
    }

    void CloseStep()
    {
        if (!played_door_close) { sound_door_close?.Play(); played_door_close = true; }
        var door = door_r!;
        switch (doortype)
        {
            case 2:
            case 0:
                door.Rotate(new Vector3(0, doortype == 2 ? -5f : 5f, 0));
                // Measured as the shortest angle, so a read-back of 359.9 counts as shut.
                if (MathF.Abs(Mathx.DeltaAngle(0f, door.LocalEuler.Y)) <= 1f)
                {
                    door.LocalEuler = Vector3.Zero;
                    door_r_state = 0;
                }
                break;
            case 1:
                if (close_door_pos == null) break;
                door.LocalPosition = Vector3.Lerp(door.LocalPosition, close_door_pos.LocalPosition, Mathx.Clamp01(Time.Delta));
                if (Vector3.Distance(door.LocalPosition, close_door_pos.LocalPosition) < 0.05f)
                {
                    door.LocalPosition = close_door_pos.LocalPosition;
                    door_r_state = 0;
                }
                break;
        }
    }

    // ----- helpers -----

    static readonly Vector4 White = new(1, 1, 1, 1);

    float Heading => Transform.Euler.Y;

    static bool YawBetween(Transform t, float lo, float hi)
    {
        float y = t.LocalEuler.Y;
        return y > lo && y < hi;
    }


    static void PlayIfIdle(AudioSource? s)
    {
        if (s != null && !s.IsPlaying) s.Play();
    }

    static void Tint(Engine.Ui.Sprite? icon, Vector4 color) => MainGameplay.TintIcon(icon, color);

    void SetPlateText(string text)
    {
        if (nameplate_text == null) return;
        foreach (var t in nameplate_text.GetAllInChildren<Text3D>(includeInactive: true)) t.Text = text;
    }
}
