using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.World;

/// <summary>
/// Drives one pooled traffic car along its road's waypoints: turns the body toward the next waypoint, keeps a simple
/// speed law of its own over the rigid body, watches the road with three short rays, holds at signals, railway and
/// zebra crossings and lane checks, and switches its lamps. It puts itself back in the pool when the player has
/// left it far behind or its open road ends.
/// </summary>
public class AI_Car : Behaviour, IPhysicsTick, ILateTick, ITriggerHandler, IContactHandler, IPoolable
{
    public const string PoolName = "Traffic";
    public const float RayLength = 6f;
    /// <summary>Past this distance no part of the player's vehicle (a trailer included) can be within a ray's length.</summary>
    const float FlashReach = RayLength + 25f;

    public bool debug_steering;
    public int despawn_distance = 250;
    public bool is_city;
    public Transform? CoG;
    public RigidBody? rigidbody;
    public Transform? reverser;
    public Material? main_mat;
    public Transform? wheel_fl, wheel_fr, wheel_rl, wheel_rr;
    public Transform? wheel_rl2, wheel_rr2;
    public MeshRenderer? main_renderer;
    public Entity? shadow;
    public AudioSource? engine_sound;
    public Entity? trailer;
    public CharacterJoint? trailer_joint;
    public Transform? trailer_spawn;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int currentWaypoint;
    public float inputSteer;
    public float inputTorque;
    public float maxSpeed_toSet = 10f;
    public bool obstacleL, obstacleR, obstacle;
    public float waypoint_passed = 1f;
    public bool go;
    public float lastTime;
    public Transform? player;
    public AI_Traffic? trafficScript;
    public bool closed = true;
    public SemaforPart? semafor;
    public CaleFerata? caleferata;
    public Entity? trecere_pietoni;
    public int myLayerMask;
    public int layermaskFLash;
    public Transform? ray_FL, ray_FR, ray_F;
    public bool avoidObs;
    public bool crashed;
    public Vector3 wheel_rotation, wheel_rotation2;
    public Vector3 zero_vector = Vector3.Zero;
    public MeshRenderer? car_color;
    public bool lights;
    public Entity? farL, farR;
    public Entity? poz_spate0, poz_spate1;
    public Entity? stop0, stop1;
    public Entity[] blinkers_left = Array.Empty<Entity>();
    public Entity[] blinkers_right = Array.Empty<Entity>();
    public bool blinking_left, blinking_right;
    public bool avarii;
    public float last_update_blinkers;
    public bool stop_lights;
    public float last_update_flashuri;
    public float last_update_flashuri2;
    public bool flashuri;
    public bool checking_lane;
    public Lane? lane;
    public bool highway;
    public float hw_max_speed = 18f;
    public bool isTruck;

    /// <summary>Body colours drawn per spawn (red, green, blue).</summary>
    public static readonly Vector4[] Colours =
    {
        new(0.98f, 0.075f, 0.075f, 1), new(0.275f, 0.486f, 0.98f, 1), new(0.961f, 0.898f, 0.722f, 1),
        new(0.851f, 0.961f, 0.722f, 1), new(0.722f, 0.961f, 0.918f, 1), new(0.541f, 0.486f, 0.431f, 1),
        new(0.941f, 0.941f, 0.941f, 1), new(0.09f, 0.09f, 0.09f, 1), new(0.859f, 0.059f, 0.029f, 1),
        new(0.549f, 0.549f, 0.549f, 1),
    };

    // wheel spin angles, kept here so steering the front wheels never reads their rotation back
    float _spinL, _spinR;
    bool _startDone;
    // the blink this car set for a turn it saw ahead on its own road: the side (+1 right, -1 left) and the waypoint
    // whose passing ends it. Zones cannot mark turns on stretches that straight-on lanes share.
    int _turnSide;
    int _turnDoneAt = -1;

    /// <summary>Less than this change of heading is a bend in the road, not a turn (the map's zones use the same).</summary>
    const float TurnMinDeg = 50f;
    /// <summary>How far before a turn's first bent waypoint the blinker comes on.</summary>
    const float BlinkAhead = 22f;

    protected override void Created() => rigidbody = Get<RigidBody>();

    protected override void Begin()
    {
        if (_startDone) return;
        _startDone = true;
        int level = Level.GetDeviceRange();
        if (level <= 2 && shadow != null) { Entity.Destroy(shadow); shadow = null; }
        if (level <= 0) engine_sound?.Stop();
    }

    /// <summary>Gives a resting copy its own body paint, so its first spawn repaints without copying a material.</summary>
    public void OwnPaint() => car_color?.InstanceMaterialAt(0);

    public void OnSpawned()
    {
        // every spawn repaints the body, so one template gives a street of different cars
        if (car_color != null) car_color.InstanceMaterialAt(0).Color = GetRandomColor();
    }

    public void OnDespawned() { }

    /// <summary>Puts the car on a road; the spawner calls it right after taking the car from the pool.</summary>
    public void Initiate(AI_Traffic? m_trafficScript, bool m_closed, Transform[] m_waypoints, int m_currentWaypoint, Transform? m_player,
        bool m_highway, bool m_lightsOn, bool m_isTruck)
    {
        if (rigidbody != null)
        {
            rigidbody.CenterOfMass = m_isTruck ? new Vector3(0, 0.1f, 1f) : new Vector3(0, 0.1f, 0);
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
        crashed = false;
        avarii = false;
        player = m_player;
        trafficScript = m_trafficScript;
        waypoints = m_waypoints ?? Array.Empty<Transform>();
        currentWaypoint = m_currentWaypoint;
        closed = m_closed;
        highway = m_highway;
        lights = m_lightsOn;
        isTruck = m_isTruck;
        waypoint_passed = highway ? 1.5f : 1f;
        if (isTruck) hw_max_speed = 11f;
        // a copy from the pool starts its signals and holds fresh: what it met in its last life is not on this road
        blinking_left = blinking_right = false;
        checking_lane = false;
        lane = null;
        semafor = null; caleferata = null; trecere_pietoni = null;
        flashuri = false;
        _turnSide = 0; _turnDoneAt = -1;
        lastTime = 0f;
        inputTorque = 1f;
        inputSteer = 0f;
        Lights(m_lightsOn);
        StopLights(false);
        for (int i = 0; i < blinkers_left.Length; i++)
        {
            blinkers_left[i]?.SetActive(false);
            if (i < blinkers_right.Length) blinkers_right[i]?.SetActive(false);
        }
        go = true;
        PlanTurnBlink();
    }

    // ----- each physics step -----

    public void PhysicsTick()
    {
        if (!go || DrivePause.On || rigidbody == null) return;
        float dt = Time.FixedStep;
        float steer = MathF.Abs(inputSteer);
        float target = highway ? hw_max_speed - 25f * steer : 5.5f - 6.25f * steer;
        maxSpeed_toSet = target;

        var t = Transform;
        var fwd = t.Forward;
        var vel = rigidbody.Velocity;
        // The body is moved, not pushed: its speed is the part of its velocity along its heading, as tyres would
        // allow, so it neither slides sideways nor needs the solver to carry it over the road.
        float along = vel.X * fwd.X + vel.Z * fwd.Z;
        if (inputTorque > 0f)
        {
            if (along != 0f) along = Mathx.Lerp(along, target, 0.5f * dt);
        }
        else along = Mathx.Lerp(along, along > 0 ? 0.0001f : -0.0001f, 6.5f * dt);

        NavigateTowardsWaypoint();
        if (!go) return;   // the road ended

        if (!avoidObs)
            t.Rotation = t.Rotation * Mathx.Euler(0, highway ? 1.2f * inputSteer : inputSteer, 0);

        if (crashed || obstacle || obstacleL || obstacleR)
        {
            if (highway) along = Mathx.Lerp(along, 0f, dt);
        }
        else
        {
            float g = steer < 0.5f ? 8f : steer < 0.85f ? 3f : 1f;
            along += inputTorque * g * 0.1f * target * dt;
        }
        fwd = t.Forward;
        rigidbody.Velocity = new Vector3(fwd.X * along, Settle(t.Position.Y, dt), fwd.Z * along);

        if (player != null && Vector3.DistanceSquared(player.Position, t.Position) < 90f * 90f) TurnWheels(along, dt);
    }

    /// <summary>Vertical speed that brings the car down to its road's height (the waypoints carry it).</summary>
    float Settle(float y, float dt)
    {
        if (currentWaypoint < 0 || currentWaypoint >= waypoints.Length || waypoints[currentWaypoint] == null) return 0f;
        return Mathx.Clamp((waypoints[currentWaypoint].Position.Y - y) / (4f * dt), -3f, 3f);
    }

    void TurnWheels(float speed, float dt)
    {
        _spinL = Mathx.WrapAngle(_spinL + 4.5f * speed);
        _spinR = Mathx.WrapAngle(_spinR - 4.5f * speed);
        var spinL = Mathx.Euler(_spinL, 0, 0);
        var spinR = Mathx.Euler(_spinR, 0, 0);
        float yaw = 15f * inputSteer;
        if (wheel_fl != null) wheel_fl.LocalRotation = Mathx.Euler(0, yaw, 0) * spinL;
        if (wheel_fr != null) wheel_fr.LocalRotation = Mathx.Euler(0, yaw, 0) * spinR;
        if (wheel_rl != null) wheel_rl.LocalRotation = spinL;
        if (wheel_rr != null) wheel_rr.LocalRotation = spinR;
        if (wheel_rl2 != null) wheel_rl2.LocalRotation = spinL;
        if (wheel_rr2 != null) wheel_rr2.LocalRotation = spinR;
    }

    /// <summary>Aims at the current waypoint, decides whether to drive or hold, and moves on when it is reached.</summary>
    public void NavigateTowardsWaypoint()
    {
        if (waypoints.Length == 0 || currentWaypoint < 0 || currentWaypoint >= waypoints.Length) return;
        var wp = waypoints[currentWaypoint];
        if (wp == null) { NextWaypoint(); return; }
        var t = Transform;
        inputSteer = WaypointSteering.Toward(t, wp.Position, out float dist);

        if (semafor != null)
        {
            if (semafor.isOn) { inputTorque = 1f; semafor = null; }
            else Hold();
        }
        else if (caleferata != null)
        {
            if (caleferata.traffic_go) { inputTorque = 1f; caleferata = null; }
            else Hold();
        }
        else if (trecere_pietoni != null)
        {
            if (trecere_pietoni.Tag == "traffic_stop_trecere") Hold();
            else { inputTorque = 1f; trecere_pietoni = null; }
        }
        else if (!checking_lane)
            inputTorque = obstacle || obstacleL || obstacleR ? 0f : 1f;
        else
        {
            // a lane that is gone (its object destroyed, or never named) cannot be busy: the car goes on
            if (lane != null && lane.Exists && lane.occupied) Hold();
            else { inputTorque = 1f; lane = null; checking_lane = false; }
        }

        if (dist < waypoint_passed || Vector3.Distance(t.Position, wp.Position) < 2f) NextWaypoint();
    }

    void Hold() { inputSteer = 0f; inputTorque = 0f; }

    void NextWaypoint()
    {
        int reached = currentWaypoint;
        currentWaypoint++;
        if (currentWaypoint >= waypoints.Length)
        {
            if (closed) currentWaypoint = 0;
            else { KillMe(); return; }
        }
        if (_turnSide != 0 && reached == _turnDoneAt) EndTurnBlink();
        PlanTurnBlink();
    }

    /// <summary>
    /// Blinks for the next turn on the car's own road once its first bent waypoint is within reach: the side is the
    /// way the road's heading then changes, so it is the turn the car will take, whichever lanes share the stretch.
    /// </summary>
    void PlanTurnBlink()
    {
        int n = waypoints.Length;
        if (_turnSide != 0 || n < 3 || currentWaypoint < 0 || currentWaypoint >= n || waypoints[currentWaypoint] == null) return;
        var here = Transform.Position;
        var first = waypoints[currentWaypoint].Position;
        float dist = Flat(first - here).Length();
        int i = currentWaypoint;
        for (int k = 0; k < n && dist <= BlinkAhead; k++)
        {
            float bend = Bend(i);
            if (MathF.Abs(bend) >= 1f)
            {
                // a run of bent waypoints is one turn; a run that adds up to little is a bend and the walk goes on
                float sum = 0f;
                int j = i, m = 0;
                for (; m < n && MathF.Abs(Bend(j)) >= 1f; m++) { sum += Bend(j); j = Step(j); }
                if (MathF.Abs(sum) >= TurnMinDeg)
                {
                    _turnSide = sum > 0 ? 1 : -1;
                    _turnDoneAt = j;   // the first straight waypoint after the turn
                    if (_turnSide > 0) { blinking_left = false; blinking_right = true; }
                    else { blinking_left = true; blinking_right = false; }
                    return;
                }
                for (; i != j; i = Step(i)) { int nx = Step(i); if (nx < 0) return; dist += Flat(waypoints[nx].Position - waypoints[i].Position).Length(); }
                continue;
            }
            int next = Step(i);
            if (next < 0 || waypoints[next] == null) return;
            dist += Flat(waypoints[next].Position - waypoints[i].Position).Length();
            i = next;
        }
    }

    /// <summary>Ends the blink the car set for its turn, unless a zone has since asked for the other side.</summary>
    void EndTurnBlink()
    {
        bool ours = _turnSide > 0 ? blinking_right : blinking_left;
        _turnSide = 0; _turnDoneAt = -1;
        if (!ours) return;
        blinking_left = blinking_right = false;
        SetAll(blinkers_left, false); SetAll(blinkers_right, false);
    }

    /// <summary>The waypoint after <paramref name="i"/>, round a closed road; -1 past an open road's end.</summary>
    int Step(int i)
    {
        int j = i + 1;
        if (j < waypoints.Length) return j;
        return closed ? 0 : -1;
    }

    /// <summary>Signed change of heading at waypoint i in degrees, to the right positive; 0 at an open road's ends.</summary>
    float Bend(int i)
    {
        int n = waypoints.Length;
        int prev = i - 1 >= 0 ? i - 1 : closed ? n - 1 : -1;
        int next = Step(i);
        if (prev < 0 || next < 0 || i < 0) return 0f;
        var pa = waypoints[prev]; var pb = waypoints[i]; var pc = waypoints[next];
        if (pa == null || pb == null || pc == null) return 0f;
        var a = Flat(pb.Position - pa.Position);
        var b = Flat(pc.Position - pb.Position);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        return Mathx.DeltaAngle(MathF.Atan2(a.X, a.Y) * Mathx.Rad2Deg, MathF.Atan2(b.X, b.Y) * Mathx.Rad2Deg);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // ----- late in each frame -----

    public void LateTick()
    {
        if (!go || DrivePause.On || player == null) return;
        float now = Time.Now;
        if (flashuri)
        {
            float f = now - last_update_flashuri2;
            if (f > 1.2f) { Headlights(false); flashuri = false; }
            else Headlights(!(f > 0.2f && f < 1.0f));
        }

        CheckInFront();
        if (lastTime == 0f) lastTime = now;

        float b = now - last_update_blinkers;
        if (avarii || blinking_left || blinking_right)
        {
            bool lit = b > 0.35f;
            if (avarii) { SetAll(blinkers_left, lit); SetAll(blinkers_right, lit); }
            else if (blinking_left) SetAll(blinkers_left, lit);
            else SetAll(blinkers_right, lit);
            if (b >= 0.75f) last_update_blinkers = now;
        }

        if (now - lastTime > 3f)
        {
            lastTime = now;
            if (Vector3.DistanceSquared(player.Position, Transform.Position) > (float)despawn_distance * despawn_distance)
            {
                KillMe();
                return;
            }
            float h = trafficScript?.main?.hour ?? 12f;
            Lights(StreetLight.IsNight(h));
        }

        if (engine_sound != null && rigidbody != null)
            engine_sound.Volume = Mathx.Clamp01(rigidbody.Velocity.Length() * 0.08f);
    }

    /// <summary>Casts the three obstacle rays, flashes at an oncoming player, and lights the brake lamps.</summary>
    public void CheckInFront()
    {
        obstacle = Ray(ray_F, myLayerMask, out _);
        obstacleL = Ray(ray_FL, myLayerMask, out _);
        obstacleR = Ray(ray_FR, myLayerMask, out _);
        // the flash layers hold the player's vehicle: a player far beyond the ray's reach saves the cast
        if (farL != null && !farL.ActiveSelf && player != null && Time.Now - last_update_flashuri > 10f
            && ray_F != null && Vector3.DistanceSquared(player.Position, ray_F.Position) < FlashReach * FlashReach
            && Ray(ray_F, layermaskFLash, out _))
        {
            float diff = MathF.Abs(Transform.Euler.Y - player.Euler.Y);
            if (diff > 150f)
            {
                last_update_flashuri = last_update_flashuri2 = Time.Now;
                flashuri = true;
            }
        }
        StopLights(obstacle || obstacleL || obstacleR);
    }

    static bool Ray(Transform? from, int mask, out RayHit hit)
    {
        hit = default;
        return from != null && Physics.Raycast(from.Position, from.Forward, out hit, RayLength, mask);
    }

    public void Lights(bool on)
    {
        lights = on;
        Headlights(on);
        poz_spate0?.SetActive(on);
        poz_spate1?.SetActive(on);
    }

    void Headlights(bool on)
    {
        farL?.SetActive(on);
        farR?.SetActive(on);
    }

    public void StopLights(bool on)
    {
        stop0?.SetActive(on);
        stop1?.SetActive(on);
    }

    static void SetAll(Entity[] lamps, bool on)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i]?.SetActive(on);
    }

    // ----- zones and contacts -----

    public void TriggerEnter(Collider other)
    {
        if (!go) return;
        var zone = other.Entity;
        switch (zone.Tag)
        {
            case SemaforPart.TagGo:
            case SemaforPart.TagStop:
                semafor = zone.Get<SemaforPart>();
                break;
            case "caleferata_stop":
                caleferata = zone.Parent?.Get<CaleFerata>();
                break;
            case "traffic_stop_trecere":
                trecere_pietoni = zone;
                break;
            case "traffic_blinkL":
                blinking_left = true; blinking_right = false;
                break;
            case "traffic_blinkR":
                blinking_left = false; blinking_right = true;
                break;
            case "traffic_blinkStop":
                blinking_left = blinking_right = false;
                SetAll(blinkers_left, false); SetAll(blinkers_right, false);
                break;
            case "low_speed":
                hw_max_speed = 9f;
                break;
            case "start_lane_check":
                lane = zone.Get<CheckLane>()?.lane;
                checking_lane = true;
                break;
            case "lane_check":
                // both cleared: a car left "checking" with no lane would read a missing lane at every step
                if (checking_lane) { checking_lane = false; lane = null; }
                break;
            case "barrier":
                zone.Get<Barrier>()?.Open();
                break;
        }
    }

    public void TriggerExit(Collider other)
    {
        if (!go) return;
        var zone = other.Entity;
        var tag = zone.Tag;
        if (tag == SemaforPart.TagGo || tag == SemaforPart.TagStop) semafor = null;
        if (tag == "caleferata_stop" || tag == "caleferata_go") caleferata = null;
        switch (tag)
        {
            case "traffic_stop_trecere": trecere_pietoni = null; break;
            case "lane_check": lane = null; checking_lane = false; break;
            case "low_speed": hw_max_speed = isTruck ? 11f : Rand.Range(10, 15); break;
            case "barrier": zone.Get<Barrier>()?.Close(); break;
        }
    }

    public void ContactEnter(Contact contact)
    {
        if (contact.OtherTag == "Car") avarii = true;
    }

    // ----- back to the pool -----

    /// <summary>Returns the car to the pool and lowers its spawner's count; a second call does nothing.</summary>
    public void KillMe()
    {
        if (!go) return;   // already back: counting it twice would let its spawner overfill the road
        if (rigidbody != null) { rigidbody.Velocity = Vector3.Zero; rigidbody.AngularVelocity = Vector3.Zero; }
        lane = null; checking_lane = false;
        caleferata = null; trecere_pietoni = null; semafor = null;
        if (trailer != null)
        {
            if (trailer_joint != null) Destroy(trailer_joint);
            trailer_joint = null;
            var tb = trailer.Get<RigidBody>();
            if (tb != null) { tb.Velocity = Vector3.Zero; tb.AngularVelocity = Vector3.Zero; }
            ObjectPool.Find(PoolName)?.Despawn(trailer);
            trailer = null;
        }
        if (trafficScript != null) trafficScript.totalCars--;
        go = false;
        var pool = ObjectPool.Find(PoolName);
        if (pool != null && pool.Owns(Entity)) pool.Despawn(Entity);
        else Entity.SetActive(false);
    }

    /// <summary>A body colour from the table, drawn uniformly.</summary>
    public static Vector4 GetRandomColor() => Colours[Rand.Range(0, Colours.Length)];
}
