using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

/// <summary>
/// A towable trailer: its own lamp groups, switched by the towing vehicle with its own, a crash-damage counter,
/// and a short kinematic settling time after it is placed. (Unloading zones, barriers and police zones do not
/// react to a trailer yet.)
/// </summary>
public sealed class Trailer : Behaviour, ILateTick, IContactHandler
{
    public RigidBody? rigidbody;
    /// <summary>The trailer's own coupling object; destroyed on uncoupling.</summary>
    public Entity? trailer_attach;
    /// <summary>Parking stand; destroyed on coupling.</summary>
    public Entity? foot_collider;
    /// <summary>The towing vehicle, set by coupling.</summary>
    public Vehicle? vehicle;
    public bool check_inside_unload;
    public Collider? unload_collider;
    public Transform? collider_check0, collider_check1, collider_check2, collider_check3;
    public int damage;
    public Entity? crash_particles;
    public float last_update_crash;
    public VehicleLight? stops, blinkers_left, blinkers_right, pozitii_spate, rear_lights;
    public float last_update_kinematic;

    EngineSound? _sound;

    protected override void Created()
    {
        rigidbody = Get<RigidBody>();
        _sound = Get<EngineSound>();
        stops?.TurnLight(false);
        blinkers_left?.TurnLight(false);
        blinkers_right?.TurnLight(false);
        pozitii_spate?.TurnLight(false);
        rear_lights?.TurnLight(false);
        last_update_kinematic = Time.Now;
    }

    public void LateTick()
    {
        if (rigidbody == null || !rigidbody.IsKinematic) return;
        // A placed trailer settles for 2 s before physics takes over; it makes no engine noise of its own.
        if (Time.Now - last_update_kinematic > 2f) rigidbody.IsKinematic = false;
        if (_sound != null) _sound.PlaySounds = false;
    }

    public void ContactEnter(Contact contact)
    {
        var points = contact.Points;
        for (int i = 0; i < points.Length; i++)
        {
            if (contact.OtherLayer != Layers.Pedestrians && crash_particles != null)
                Entity.Destroy(Entity.Instantiate(crash_particles, points[i].Point, Quaternion.Identity), 2f);
            if (Time.Now - last_update_crash > 1f)
            {
                last_update_crash = Time.Now;
                if (vehicle != null) damage += DamageFor(vehicle.vehicleController?.vehicleSpeed ?? 0f);
            }
        }
    }

    /// <summary>Damage a crash adds at a display speed of the towing vehicle.</summary>
    public static int DamageFor(float speed)
        => speed >= 80f ? 5 : speed >= 50f ? 4 : speed >= 30f ? 3 : speed >= 15f ? 2 : 1;

    public void Repair() => damage = 0;
}
