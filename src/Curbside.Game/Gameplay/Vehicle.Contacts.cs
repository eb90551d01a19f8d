using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;
using Curbside.Game.World;
using Barrier = Curbside.Game.World.Barrier;

namespace Curbside.Game.Gameplay;

// What the car does when it drives into a tagged zone of the map or hits something: world props are told, crashes
// cost money and passenger mood, and every eleventh exit from a red signal's stop zone earns a warning.
public sealed partial class Vehicle : ITriggerHandler, IContactHandler
{
    /// <summary>The pedestrian whose boarding trigger the car is in, or the passenger.</summary>
    public AI_Human? current_human;

    /// <summary>A red-light warning comes on this many exits from red stop zones.</summary>
    public const int RedLightExitsPerWarning = 11;
    public const string RedLightText = "Red light crossing!";
    /// <summary>Crashes closer together than this count once.</summary>
    public const float CrashGate = 2f;
    public const float CrashMoodLoss = 0.1f;
    public const float CrashShake = 0.5f;
    public const int BikePenalty = 250, PedestrianPenalty = 500, TrafficPenalty = 100;
    /// <summary>Red zones left faster than this (km/h) make the passenger speak up.</summary>
    public const float RedLightVoiceSpeed = 70f;
    /// <summary>Crash debris lives this long (its emitter would otherwise run for the rest of the drive).</summary>
    public const float CrashDebrisSeconds = 1.2f;

    // Sites already warned about a missing call, so a missing prop behaviour is logged once, not per contact.
    static readonly HashSet<string> s_missingCalls = new();

    // ----- trigger zones -----

    public void TriggerEnter(Collider other)
    {
        var zone = other.Entity;
        string tag = zone.Tag;
        switch (tag)
        {
            case CollisionTags.Barrier:
                zone.Get<Barrier>()?.Open();
                break;
            case CollisionTags.RailwayCrossing:
                if (Level.multiplayer == 0) zone.Parent?.Get<CaleFerata>()?.Initiate();
                break;
            case CollisionTags.Tumbleweed:
                Tell(zone, "Tumbleweed", "Init");
                break;
            case CollisionTags.FuelPoint:
                current_point = zone.Get<Point>();
                if (current_point != null) Tell(zone, nameof(Point), "Hide");
                main?.PointFuel();
                break;
            case CollisionTags.TaxiPoint:
                if (!PassengerAboard && !pass_is_exiting)
                {
                    current_human = zone.Parent?.Get<AI_Human>();
                    entered_taxi_point = true;
                }
                break;
            case CollisionTags.SpeedBump:
                sound_speed_bump?.Play();
                break;
        }

        if (Level.freeride == 0 && tag == CollisionTags.FinishPoint)
        {
            pass_is_exiting = true;
            if (main != null)
            {
                main.curr_xp += 250;
                main.EnteredFinish();
            }
        }
    }

    public void TriggerExit(Collider other)
    {
        var zone = other.Entity;
        string tag = zone.Tag;
        switch (tag)
        {
            case CollisionTags.Barrier:
                zone.Get<Barrier>()?.Close();
                break;
            case CollisionTags.TaxiPoint:
                if (!PassengerAboard && !pass_is_entering)
                {
                    entered_taxi_point = false;
                    current_human = null;
                }
                break;
        }

        // The signal retags its stop zone with its lamps: the tag at the moment of leaving tells a red crossing.
        if (tag == CollisionTags.SignalRed) RedLightExit();
    }

    /// <summary>Counts one exit from a red stop zone; every eleventh warns and costs passenger mood.</summary>
    public void RedLightExit()
    {
        onTriggerCount++;
        if (onTriggerCount >= RedLightExitsPerWarning)
        {
            main?.PopupXP(RedLightText, -100);
            onTriggerCount = 0;
            main?.DecreaseMood(CrashMoodLoss);
        }
        if ((vehicleController?.vehicleSpeed_Km ?? 0f) > RedLightVoiceSpeed) main?.PlayRandomHumanSound();
    }

    // ----- collisions -----

    public void ContactEnter(Contact contact)
        => Crash(contact.Other.Entity, contact.OtherTag, contact.OtherLayer, contact.Points);

    /// <summary>
    /// The car hit <paramref name="hit"/> (with the tag and layer it had at the time) at the given contact points.
    /// Returns true when the crash counted (outside the 2 s gate and not the road).
    /// </summary>
    public bool Crash(Entity hit, string tag, int layer, ReadOnlySpan<ContactPoint> points)
    {
        if (layer == Layers.Road) return false;
        float now = Time.Now;
        if (!(now - last_update_crash > CrashGate)) return false;
        last_update_crash = now;
        main?.PlayRandomHumanSound();

        if (layer == Layers.Traffic && tag == CollisionTags.Bike)
        {
            hit.Get<BikeRider>()?.Hit();
            Penalty(BikePenalty);
        }

        if (layer == Layers.Pedestrians && tag == CollisionTags.Pedestrian)
        {
            // The car must not wait by a pedestrian it has knocked down.
            hit.FindDeep(CollisionTags.TaxiPointObject)?.SetActive(false);
            Tell(hit, CollisionTags.PedestrianBehaviour, "Hit");
            entered_taxi_point = false;
            if (!pass_is_entering && !PassengerAboard) current_human = null;
            if (main != null) main.last_update_started_waving = -10000f;
            Penalty(PedestrianPenalty);
            ReleaseHold();
        }

        if (layer == Layers.Zebra) hit.Parent?.Get<TrecerePietoni>()?.Hit();

        if (layer != Layers.Pedestrians && crash_particles != null)
            for (int i = 0; i < points.Length; i++)
            {
                // PERF: a crash is a rare event; the debris is a copy of the template at each contact point.
                var debris = Entity.Instantiate(crash_particles, points[i].Point, Quaternion.Identity);
                debris.SetActive(true);
                Entity.Destroy(debris, CrashDebrisSeconds);
            }

        main?.main_camera?.ShakeExterior(CrashShake);

        if (layer == Layers.Traffic) Penalty(TrafficPenalty);

        main?.DecreaseMood(CrashMoodLoss);
        CruiseControl(false);
        return true;
    }

    /// <summary>Shows the loss and takes it from the stored money, which may go below zero.</summary>
    void Penalty(int amount)
    {
        main?.PopupXP(PenaltyText(amount), -amount);
        Level.SetMoney(Level.GetMoney() - amount);
    }

    /// <summary>The localised "crashed" and the amount on the next line.</summary>
    public static string PenaltyText(int amount)
        => Engine.Ui.Localization.Get(CollisionTags.CrashedKey) + "\n-" + amount.ToString(CultureInfo.InvariantCulture) + "$";

    /// <summary>Lets go of a car held for a boarding that will not happen now.</summary>
    void ReleaseHold()
    {
        if (rigidbody != null) rigidbody.IsKinematic = false;
        if (vehicleController != null)
        {
            vehicleController.brakeValue = 0f;
            vehicleController.handbrakeValue = 0f;
            vehicleController.gas = 0f;
        }
    }

    bool PassengerAboard => main != null && main.passenger_onboard;

    // ----- calls into the world's behaviours -----

    /// <summary>Calls a command of the named behaviour on an object; a missing one is logged once per command.</summary>
    static void Tell(Entity? target, string behaviour, string command)
    {
        var b = FindBehaviour(target, behaviour);
        if (b == null) return;
        if (b.SendCall(command)) return;
        string site = behaviour + "." + command;
        if (s_missingCalls.Add(site)) Log.Warn($"vehicle: {behaviour} has no command '{command}'");
    }

    /// <summary>The first behaviour on an object whose class bears the name.</summary>
    static Behaviour? FindBehaviour(Entity? e, string typeName)
    {
        if (e == null) return null;
        var list = e.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.GetType().Name == typeName) return b;
        return null;
    }
}
