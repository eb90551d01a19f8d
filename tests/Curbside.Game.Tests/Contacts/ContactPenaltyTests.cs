/*
 * Checks what a crash costs, by the tag and layer of the thing hit, and what else it sets off:
 * popups, mood, the passenger's voice, debris and the release of a held car. ContactRig supplies a
 * vehicle with 1000 in the bank and hands contacts straight to Vehicle.Crash, so no physics step
 * has to produce them. The rig is already past the first crash gate, so a test's first crash can
 * count at once. Crash returns whether the contact counted, which is separate from whether it cost
 * money.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

using AI_Human = Curbside.Game.World.AI_Human;

namespace Curbside.Game.Tests.Contacts;

[Collection(GameState.Name)]
public sealed class ContactPenaltyTests
{
    // Whatever the current language calls a crash; the amount always follows on its own line.
    static string Crashed => Engine.Ui.Localization.Get("crashed");

    /// <summary>
    /// Layer and tag decide together. A bike on the traffic layer is charged twice, 250 for the
    /// bike and 100 for traffic, hence 350 and two popups in that order.
    /// </summary>
    public static TheoryData<int, string, int, int[]> Penalties => new()
    {
        // layer, tag of the hit collider, money lost, the amounts of the popups in the order queued
        { Layers.Traffic, CollisionTags.Bike, 350, new[] { 250, 100 } },
        { Layers.Traffic, CollisionTags.Traffic, 100, new[] { 100 } },
        { Layers.Traffic, CollisionTags.None, 100, new[] { 100 } },
        { Layers.Pedestrians, CollisionTags.Pedestrian, 500, new[] { 500 } },
        // a "Bike" off the traffic layer and a "human" off the pedestrian layer are just things in the way
        { Layers.Buildings, CollisionTags.Bike, 0, Array.Empty<int>() },
        { Layers.Traffic + 1, CollisionTags.Pedestrian, 0, Array.Empty<int>() },
        { Layers.Buildings, CollisionTags.None, 0, Array.Empty<int>() },
        { Layers.Zebra, CollisionTags.None, 0, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Penalties))]
    public void A_counted_crash_costs_its_penalty_queues_its_popups_and_a_tenth_of_the_mood(int layer, string tag, int lost, int[] popups)
    {
        using var r = new ContactRig();
        var hit = r.Thing(tag, layer);

        // True for the free rows as well: hitting a building costs no money but still lowers the
        // mood and calls for the voice.
        Assert.True(r.Crash(hit, new Vector3(0, 0.5f, 2f)));

        Assert.Equal(lost, r.MoneyLost);
        Assert.Equal(popups.Select(n => Crashed + "\n-" + n + "$").ToArray(), r.Popup.popups_stack.Select(p => p.text).ToArray());
        Assert.All(r.Popup.popups_stack, p => Assert.Equal(0, p.color));
        Assert.Equal(0.9f, r.Main.mood_pass_value, 4);
        Assert.True(r.Main.play_random_human_sound, "a counted crash asks for the passenger's voice");
    }

    [Fact]
    public void The_road_never_counts_and_a_second_crash_inside_two_seconds_costs_nothing()
    {
        using var r = new ContactRig();
        var road = r.Thing(CollisionTags.None, Layers.Road);
        var car = r.Thing(CollisionTags.Traffic, Layers.Traffic);

        // The refused road contact does not start the pause either, as the traffic crash right
        // after it counts with no time in between.
        Assert.False(r.Crash(road, Vector3.Zero));
        Assert.Equal(1f, r.Main.mood_pass_value);
        Assert.False(r.Main.play_random_human_sound);

        Assert.True(r.Crash(car, Vector3.Zero));
        // Cleared by hand, so that a refused crash setting it again would show.
        r.Main.play_random_human_sound = false;
        r.Rig.Seconds(1.5f);
        Assert.False(r.Crash(car, Vector3.Zero));
        Assert.Equal(100, r.MoneyLost);
        Assert.Equal(0.9f, r.Main.mood_pass_value, 4);
        Assert.False(r.Main.play_random_human_sound);

        // Now 2.1 s after the counted crash but only 0.6 s after the refused one, so a refused
        // crash does not restart the two seconds.
        r.Rig.Seconds(0.6f);
        Assert.True(r.Crash(car, Vector3.Zero));
        Assert.Equal(200, r.MoneyLost);
    }

    [Fact]
    public void Penalties_take_the_balance_below_zero()
    {
        using var r = new ContactRig();
        Level.SetMoney(300);
        r.Crash(r.Thing(CollisionTags.Pedestrian, Layers.Pedestrians), Vector3.Zero);
        // 300 - 500 = -200: the balance is not held at zero.
        Assert.Equal(-200, Level.GetMoney());
    }

    [Fact]
    public void Running_over_a_pedestrian_knocks_it_down_shuts_its_boarding_trigger_and_lets_a_held_car_go()
    {
        using var r = new ContactRig(passengerAboard: false);
        var walker = r.Thing(CollisionTags.Pedestrian, Layers.Pedestrians, "human3");
        var human = walker.Add<AI_Human>();
        // The trigger sits two levels below the walker, so shutting it takes more than a look at
        // the direct children.
        var trigger = new Entity(CollisionTags.TaxiPointObject, new Entity("body", walker));
        // held for boarding, as the hand-over does
        r.Vehicle.current_human = human;
        r.Vehicle.entered_taxi_point = true;
        r.Rig.Body.IsKinematic = true;
        // A held car is kinematic with both brakes full on. All three must be undone, or the car
        // would stay stuck with no candidate left to board.
        r.Rig.Controller.brakeValue = r.Rig.Controller.handbrakeValue = 1f;
        var template = new Entity("debris_template");
        template.Add(new ParticleEmitter());
        // The template is set on purpose: finding no emitter below then means that pedestrians
        // leave no debris, not that there was nothing to copy.
        r.Vehicle.crash_particles = template;

        r.Crash(walker, new Vector3(0, 0.5f, 2f));

        Assert.True(human.hit);
        Assert.False(trigger.ActiveSelf);
        Assert.False(r.Vehicle.entered_taxi_point);
        Assert.Null(r.Vehicle.current_human);
        Assert.Equal(-10000f, r.Main.last_update_started_waving);
        Assert.False(r.Rig.Body.IsKinematic);
        Assert.Equal(0f, r.Rig.Controller.brakeValue);
        Assert.Equal(0f, r.Rig.Controller.handbrakeValue);
        r.Rig.Host.Frame();
        Assert.Empty(r.Rig.Host.Runtime.Scenes.FindAll<ParticleEmitter>(false));
    }

    [Fact]
    public void Other_crashes_leave_debris_at_every_contact_point_for_a_moment_and_drop_cruise_control()
    {
        using var r = new ContactRig();
        var template = new Entity("debris_template");
        template.Add(new ParticleEmitter());
        r.Vehicle.crash_particles = template;
        r.Vehicle.cruiseControl = true;
        var rider = r.Thing(CollisionTags.Bike, Layers.Traffic);
        var bike = rider.Add<Curbside.Game.World.BikeRider>();

        // Two contact points, so two pieces of debris are expected, each at its own point.
        r.Crash(rider, new Vector3(1, 0.5f, 2), new Vector3(-1, 0.5f, 2));

        Assert.True(bike.crashed, "the rider stayed on");
        Assert.False(r.Vehicle.cruiseControl);
        r.Rig.Host.Frame();
        var debris = r.Rig.Host.Runtime.Scenes.FindAll<ParticleEmitter>(false).Select(p => p.Transform.Position).ToList();
        Assert.Contains(new Vector3(1, 0.5f, 2), debris);
        Assert.Contains(new Vector3(-1, 0.5f, 2), debris);
        // A fifth of a second beyond the debris lifetime, after which no emitter may be left in
        // the scenes.
        r.Rig.Seconds(Vehicle.CrashDebrisSeconds + 0.2f);
        Assert.Empty(r.Rig.Host.Runtime.Scenes.FindAll<ParticleEmitter>(false));
    }
}
