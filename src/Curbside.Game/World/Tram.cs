using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A tram placed in the map that drives round its own loop of waypoints for the whole scene: the traffic speed law
/// at 5 m/s, a hold for anything 6 m ahead and at red signals, lamps by the hour, and a jump back to the first
/// waypoint at the end of its list.
/// </summary>
public class Tram : Behaviour, IPhysicsTick, ILateTick, ITriggerHandler
{
    public const float RayLength = 6f;

    public IDrive? main;
    public Transform? CoG;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int currentWaypoint;
    public float inputSteer;
    public float inputTorque;
    public float maxSpeed_toSet = 5f;
    public bool obstacle;
    public int myLayerMask;
    public Transform? ray_F;
    public bool avoidObs;
    public bool go;
    public float lastTime;
    public SemaforPart? semafor;
    public float last_update_init;
    public RigidBody? rigidbody;
    public Entity? far;
    public Entity? poz_spate0;
    public Entity? poz_spate1;
    /// <summary>The rear section, turned to trail the front one through the curves.</summary>
    public Transform? rear_section;
    /// <summary>Length of the rear section from the joint to its far end.</summary>
    public float rear_length = 8.6f;

    Vector3 _tail;
    bool _tailSet;

    protected override void Created() => rigidbody = Get<RigidBody>();

    protected override void Begin()
    {
        main = Entity.Find("Main")?.Get<IDrive>();
        if (rigidbody != null)
        {
            rigidbody.CenterOfMass = new Vector3(0, 0.1f, 0);
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
        Lights(false);
        last_update_init = Time.Now;
        go = true;
    }

    // ----- each physics step -----

    public void PhysicsTick()
    {
        if (!go || DrivePause.On || rigidbody == null) return;
        float dt = Time.FixedStep;
        var t = Transform;
        var fwd = t.Forward;
        var vel = rigidbody.Velocity;
        float along = LaneSpeed.Ease(vel.X * fwd.X + vel.Z * fwd.Z, maxSpeed_toSet, inputTorque > 0f, dt);

        NavigateTowardsWaypoint();

        // the first second runs straight, so a tram placed a little off its line does not swing round at once
        if (!avoidObs && Time.Now - last_update_init > 1f)
            t.Rotation = t.Rotation * Mathx.Euler(0, inputSteer, 0);
        if (!obstacle) along += LaneSpeed.Push(inputTorque, maxSpeed_toSet, dt);

        fwd = t.Forward;
        float vy = 0f;
        if (currentWaypoint >= 0 && currentWaypoint < waypoints.Length && waypoints[currentWaypoint] != null)
            vy = LaneSpeed.Settle(t.Position.Y, waypoints[currentWaypoint].Position.Y, dt);
        rigidbody.Velocity = new Vector3(fwd.X * along, vy, fwd.Z * along);
    }

    /// <summary>Aims at the current waypoint, decides whether to drive or hold, and moves on when it is reached.</summary>
    public void NavigateTowardsWaypoint()
    {
        if (waypoints.Length == 0 || currentWaypoint < 0 || currentWaypoint >= waypoints.Length) return;
        var wp = waypoints[currentWaypoint];
        if (wp == null) { NextWaypoint(); return; }
        var t = Transform;
        inputSteer = WaypointSteering.Toward(t, wp.Position, out float dist);

        if (semafor == null) inputTorque = obstacle ? 0f : 1f;
        else if (semafor.isOn)
        {
            inputTorque = 1f;
            semafor = null;
            t.Position += new Vector3(0, 0.3f, 0);
        }
        else { inputSteer = 0f; inputTorque = 0f; }

        if (dist < 1f || Vector3.Distance(t.Position, wp.Position) < 2f) NextWaypoint();
    }

    void NextWaypoint()
    {
        currentWaypoint++;
        if (currentWaypoint < waypoints.Length) return;
        // the end of the list: back to the first waypoint, however far, heading unchanged
        currentWaypoint = 0;
        if (waypoints[0] != null) Transform.Position = waypoints[0].Position;
        _tailSet = false;
    }

    // ----- late in each frame -----

    public void LateTick()
    {
        if (DrivePause.On) return;
        obstacle = ray_F != null && Physics.Raycast(ray_F.Position, ray_F.Forward, out _, RayLength, myLayerMask);
        float now = Time.Now;
        if (lastTime == 0f) lastTime = now;
        if (now - lastTime > 3f)
        {
            lastTime = now;
            float h = main?.hour ?? 12f;
            Lights(StreetLight.IsNight(h));
        }
        TrailRear();
    }

    /// <summary>The rear section's far end follows the joint like a trailer, so the pair bends through curves.</summary>
    void TrailRear()
    {
        if (rear_section == null) return;
        var joint = rear_section.Position;
        if (!_tailSet) { _tail = joint - Transform.Forward * rear_length; _tailSet = true; }
        var d = joint - _tail;
        d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        d /= len;
        _tail = joint - d * rear_length;
        rear_section.Rotation = Mathx.LookRotation(d);
    }

    public void Lights(bool on)
    {
        far?.SetActive(on);
        poz_spate0?.SetActive(on);
        poz_spate1?.SetActive(on);
    }

    // ----- zones -----

    public void TriggerEnter(Collider other)
    {
        var tag = other.Entity.Tag;
        if (tag == SemaforPart.TagGo || tag == SemaforPart.TagStop) semafor = other.Entity.Get<SemaforPart>();
    }

    public void TriggerExit(Collider other)
    {
        var tag = other.Entity.Tag;
        if (tag == SemaforPart.TagGo || tag == SemaforPart.TagStop) semafor = null;
    }
}
