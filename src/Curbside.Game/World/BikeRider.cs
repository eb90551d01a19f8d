using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// Rides one pooled bicycle along its bike lane at 4 m/s: holds at red signals and for anything 6 m ahead, lights
/// its lamps at night, and throws its rider off as a ragdoll when the player's car hits it. A bicycle taken from
/// the pool again is whole: rider back in the saddle, body upright and riding.
/// </summary>
public class BikeRider : Behaviour, IPhysicsTick, ILateTick, ITriggerHandler, IPoolable
{
    public const string DrivingClip = "Bicycle_Driving", StandingClip = "Bicycle_Standing";
    public const float RayLength = 6f;
    /// <summary>Movement a riding bicycle may not make: it never tips over while its rider holds it.</summary>
    public const Freeze RidingConstraints = Freeze.RotationX | Freeze.RotationZ;

    public AI_BikeTraffic? trafficScript;
    public int anim_state;
    public Animation? anim;
    public Entity? rider;
    public Entity? rider_ragdoll;
    public Transform? wheel_f, wheel_r;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int currentWaypoint;
    public float inputSteer;
    public float inputTorque;
    public float maxSpeed_toSet = 4f;
    public bool obstacle;
    public int myLayerMask;
    public Transform? ray_F;
    public bool avoidObs;
    public bool crashed;
    public bool go;
    public float lastTime;
    public SemaforPart? semafor;
    public int despawn_distance = 250;
    public bool closed;
    public Transform? player;
    public bool lights_on;
    public float last_update_light;
    public RigidBody? rigidbody;
    public Entity? light_front, light_rear;

    // where the ragdoll sits under the bicycle, so a fall can be undone
    Vector3 _ragdollPos;
    Quaternion _ragdollRot = Quaternion.Identity;
    float _spin;

    protected override void Created()
    {
        rigidbody = Get<RigidBody>();
        if (rider_ragdoll != null)
        {
            _ragdollPos = rider_ragdoll.Transform.LocalPosition;
            _ragdollRot = rider_ragdoll.Transform.LocalRotation;
        }
        SetRagdoll(false);
    }

    public void OnSpawned() { }

    // A fallen bicycle goes back whole: its rider must not be left lying on the road it came from.
    public void OnDespawned() => Reassemble();

    /// <summary>Puts the bicycle on a lane; the spawner calls it right after taking the bicycle from the pool.</summary>
    public void Initiate(AI_BikeTraffic? m_trafficScript, bool m_closed, Transform[] m_waypoints, int m_currentWaypoint, Transform? m_player)
    {
        Reassemble();
        anim_state = 0;
        anim?.Play(DrivingClip);
        if (rigidbody != null) { rigidbody.Velocity = Vector3.Zero; rigidbody.AngularVelocity = Vector3.Zero; }
        go = true;
        crashed = false;
        semafor = null;
        obstacle = false;
        inputTorque = 1f;
        inputSteer = 0f;
        lastTime = 0f;
        trafficScript = m_trafficScript;
        waypoints = m_waypoints ?? Array.Empty<Transform>();
        currentWaypoint = m_currentWaypoint;
        player = m_player;
        despawn_distance = 250;
        closed = m_closed;
    }

    /// <summary>Rider back under the bicycle and hidden, the animated rider shown, the body held upright again.</summary>
    void Reassemble()
    {
        if (rider_ragdoll != null && rider_ragdoll.Parent != Entity)
        {
            rider_ragdoll.Transform.SetParent(Transform, false);
            rider_ragdoll.Transform.LocalPosition = _ragdollPos;
            rider_ragdoll.Transform.LocalRotation = _ragdollRot;
        }
        SetRagdoll(false);
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = true;
            rigidbody.UseGravity = false;
            rigidbody.Constraints = RidingConstraints;
        }
        // a bicycle that lay on its side comes back upright, keeping its heading
        Transform.Rotation = Mathx.Euler(0, Transform.Euler.Y, 0);
    }

    /// <summary>Off: the animated rider rides. On: the ragdoll is thrown off where it is and the bicycle falls free.</summary>
    public void SetRagdoll(bool on)
    {
        if (!on)
        {
            rider?.SetActive(true);
            if (rider_ragdoll != null)
            {
                Ragdoll.SetKinematic(rider_ragdoll, true);
                rider_ragdoll.SetActive(false);
            }
            return;
        }
        if (rider_ragdoll != null) rider_ragdoll.Transform.SetParent(null, true);
        if (rigidbody != null)
        {
            rigidbody.Constraints = Freeze.None;
            rigidbody.IsKinematic = false;
            rigidbody.UseGravity = true;
        }
        rider?.SetActive(false);
        if (rider_ragdoll != null)
        {
            rider_ragdoll.SetActive(true);
            rider_ragdoll.Transform.Rotation = rider_ragdoll.Transform.Rotation * Mathx.Euler(-80f, 0, 0);
            Ragdoll.SetKinematic(rider_ragdoll, false);
        }
    }

    /// <summary>The rider falls off; the bicycle is left to the physics where it fell.</summary>
    public void Hit()
    {
        if (crashed) return;
        SetRagdoll(true);
        crashed = true;
        anim?.Stop();
    }

    // ----- each physics step -----

    public void PhysicsTick()
    {
        if (!go || DrivePause.On || rigidbody == null) return;
        float dt = Time.FixedStep;
        var t = Transform;
        float speed = 0f;
        if (!crashed)
        {
            var fwd = t.Forward;
            var vel = rigidbody.Velocity;
            float along = LaneSpeed.Ease(vel.X * fwd.X + vel.Z * fwd.Z, maxSpeed_toSet, inputTorque > 0f, dt);
            speed = along;
            NavigateTowardsWaypoint();
            if (!go) return;   // the lane ended
            if (!avoidObs) t.Rotation = t.Rotation * Mathx.Euler(0, inputSteer, 0);
            if (!obstacle) along += LaneSpeed.Push(inputTorque, maxSpeed_toSet, dt);
            fwd = t.Forward;
            float vy = currentWaypoint >= 0 && currentWaypoint < waypoints.Length && waypoints[currentWaypoint] != null
                ? LaneSpeed.Settle(t.Position.Y, waypoints[currentWaypoint].Position.Y, dt) : 0f;
            rigidbody.Velocity = new Vector3(fwd.X * along, vy, fwd.Z * along);

            if (speed <= 2f && anim_state == 0) { anim?.CrossFade(StandingClip); anim_state = 1; }
            else if (speed > 2f && anim_state == 1) { anim?.CrossFade(DrivingClip); anim_state = 0; }
        }
        else speed = rigidbody.Velocity.Length();

        if (player != null && Vector3.DistanceSquared(player.Position, t.Position) < 40f * 40f)
        {
            _spin = Mathx.WrapAngle(_spin + 4.5f * speed);
            if (wheel_f != null) wheel_f.LocalRotation = Mathx.Euler(_spin, 0, 0);
            if (wheel_r != null) wheel_r.LocalRotation = Mathx.Euler(-_spin, 0, 0);
        }
    }

    /// <summary>Aims at the current waypoint, decides whether to ride or hold, and moves on when it is reached.</summary>
    public void NavigateTowardsWaypoint()
    {
        if (waypoints.Length == 0 || currentWaypoint < 0 || currentWaypoint >= waypoints.Length) return;
        var wp = waypoints[currentWaypoint];
        if (wp == null) { NextWaypoint(); return; }
        var t = Transform;
        inputSteer = WaypointSteering.Toward(t, wp.Position, out float dist);

        if (semafor == null) inputTorque = obstacle ? 0f : 1f;
        else if (semafor.isOn) { inputTorque = 1f; semafor = null; }
        else { inputSteer = 0f; inputTorque = 0f; }

        if (dist < 1f || Vector3.Distance(t.Position, wp.Position) < 2f) NextWaypoint();
    }

    void NextWaypoint()
    {
        currentWaypoint++;
        if (currentWaypoint < waypoints.Length) return;
        if (closed) currentWaypoint = 0;
        else KillMe();
    }

    // ----- late in each frame -----

    public void LateTick()
    {
        if (!go || DrivePause.On) return;
        CheckInFront();
        if (player == null) return;
        float now = Time.Now;
        if (lastTime == 0f) lastTime = now;

        if (lights_on)
        {
            if (light_front != null && !light_front.ActiveSelf) light_front.SetActive(true);
            float b = now - last_update_light;
            light_rear?.SetActive(b > 0.35f);
            if (b >= 0.75f) last_update_light = now;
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
            bool was = lights_on;
            lights_on = StreetLight.IsNight(h);
            // by day the lamps go out again, rather than staying as the night left them
            if (was && !lights_on) { light_front?.SetActive(false); light_rear?.SetActive(false); }
        }
    }

    /// <summary>One ray ahead of the bicycle.</summary>
    public void CheckInFront()
        => obstacle = ray_F != null && Physics.Raycast(ray_F.Position, ray_F.Forward, out _, RayLength, myLayerMask);

    // ----- zones -----

    public void TriggerEnter(Collider other)
    {
        if (!go) return;
        var tag = other.Entity.Tag;
        if (tag == SemaforPart.TagGo || tag == SemaforPart.TagStop) semafor = other.Entity.Get<SemaforPart>();
    }

    public void TriggerExit(Collider other)
    {
        if (!go) return;
        var tag = other.Entity.Tag;
        if (tag == SemaforPart.TagGo || tag == SemaforPart.TagStop) semafor = null;
    }

    // ----- back to the pool -----

    /// <summary>Returns the bicycle to the pool and lowers its spawner's count; a second call does nothing.</summary>
    public void KillMe()
    {
        if (!go) return;
        if (rigidbody != null) { rigidbody.Velocity = Vector3.Zero; rigidbody.AngularVelocity = Vector3.Zero; }
        semafor = null;
        trafficScript?.DecreaseBikes();
        go = false;
        var pool = ObjectPool.Find(AI_Car.PoolName);
        if (pool != null && pool.Owns(Entity)) pool.Despawn(Entity);
        else { Reassemble(); Entity.SetActive(false); }
    }
}
