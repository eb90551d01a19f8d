/*
 * Checks what trigger zones do to the vehicle and how the passenger's mood falls. ContactRig makes
 * zones by tag, and the tests call TriggerEnter and TriggerExit themselves, so the order of events
 * is exact. Red signals act on leaving, destinations and fuel stations on entering, and boarding
 * triggers on both. The mood tests call DecreaseMood and Speeding on the gameplay object directly,
 * with time moved on by the rig's frames.
 */
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

using AI_Human = Curbside.Game.World.AI_Human;

namespace Curbside.Game.Tests.Contacts;

[Collection(GameState.Name)]
public sealed class ZoneAndMoodTests
{
    [Fact]
    public void Ten_red_zone_exits_do_nothing_visible_and_the_eleventh_warns_and_costs_mood()
    {
        using var r = new ContactRig();
        var red = r.Zone(CollisionTags.SignalRed);
        var green = r.Zone(CollisionTags.SignalGreen);

        for (int i = 0; i < 10; i++)
        {
            r.Vehicle.TriggerExit(red);
            // A green exit between the red ones shows that it neither adds to the count nor resets
            // it.
            r.Vehicle.TriggerExit(green);
        }
        Assert.Equal(10, r.Vehicle.onTriggerCount);
        Assert.Equal(0, r.PopupsQueued);
        Assert.Equal(1f, r.Main.mood_pass_value);

        r.Vehicle.TriggerExit(red);
        // The eleventh exit puts the count back to zero, so another ten would be free again. The
        // warning costs a tenth of the mood but no money.
        Assert.Equal(0, r.Vehicle.onTriggerCount);
        Assert.Equal(new[] { Vehicle.RedLightText }, r.Popup.popups_stack.Select(p => p.text).ToArray());
        Assert.Equal(0.9f, r.Main.mood_pass_value, 4);
        Assert.Equal(0, r.MoneyLost);
    }

    [Fact]
    public void The_zone_counts_by_the_tag_it_has_when_the_car_leaves_it()
    {
        using var r = new ContactRig();
        var zone = r.Zone(CollisionTags.SignalGreen);
        r.Vehicle.TriggerEnter(zone);
        zone.Entity.Tag = CollisionTags.SignalRed;   // the signal turned red while the car stood in it
        r.Vehicle.TriggerExit(zone);
        Assert.Equal(1, r.Vehicle.onTriggerCount);
    }

    [Theory]
    [InlineData(71f, true)]
    [InlineData(70f, false)]
    public void Leaving_a_red_zone_fast_makes_the_passenger_speak(float kmh, bool speaks)
    {
        using var r = new ContactRig();
        r.Rig.Controller.vehicleSpeed_Km = kmh;
        r.Vehicle.TriggerExit(r.Zone(CollisionTags.SignalRed));
        Assert.Equal(speaks, r.Main.play_random_human_sound);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_destination_counts_only_in_a_career_drive(int freeride, bool arrives)
    {
        using var r = new ContactRig();
        // Set after the rig is built, because its constructor puts freeride back to 0.
        Level.freeride = freeride;
        r.Vehicle.TriggerEnter(r.Zone(CollisionTags.FinishPoint));
        Assert.Equal(arrives, r.Main.enteredfinish);
        Assert.Equal(arrives, r.Vehicle.pass_is_exiting);
        Assert.Equal(arrives ? 250 : 0, r.Main.curr_xp);
    }

    [Fact]
    public void A_boarding_trigger_takes_its_pedestrian_as_candidate_only_while_the_car_is_free()
    {
        using var r = new ContactRig(passengerAboard: false);
        var walker = r.Thing(CollisionTags.Pedestrian, 23, "human1");
        var human = walker.Add<AI_Human>();
        // The zone is a child of the walker, so the vehicle has to get from the collider up to the
        // pedestrian that owns it.
        var trigger = r.Zone(CollisionTags.TaxiPoint, walker);

        r.Vehicle.TriggerEnter(trigger);
        Assert.Same(human, r.Vehicle.current_human);
        Assert.True(r.Vehicle.entered_taxi_point);
        // Leaving before boarding has begun gives up the candidate and the zone flag together.
        r.Vehicle.TriggerExit(trigger);
        Assert.Null(r.Vehicle.current_human);
        Assert.False(r.Vehicle.entered_taxi_point);

        // once boarding has begun, leaving the trigger keeps the candidate
        r.Vehicle.TriggerEnter(trigger);
        r.Vehicle.pass_is_entering = true;
        r.Vehicle.TriggerExit(trigger);
        Assert.Same(human, r.Vehicle.current_human);

        // aboard or leaving: a new boarding trigger is ignored
        r.Vehicle.current_human = null;
        r.Vehicle.entered_taxi_point = false;
        r.Vehicle.pass_is_exiting = true;
        r.Vehicle.TriggerEnter(trigger);
        Assert.Null(r.Vehicle.current_human);
        r.Vehicle.pass_is_exiting = false;
        r.Main.passenger_onboard = true;
        r.Vehicle.TriggerEnter(trigger);
        Assert.Null(r.Vehicle.current_human);
    }

    [Fact]
    public void A_fuel_station_is_remembered_and_reported_to_the_drive()
    {
        using var r = new ContactRig();
        r.Main.engine_on = true;
        var zone = r.Zone(CollisionTags.FuelPoint);
        // The Point sits on the zone's own entity, not on a parent as with a boarding trigger.
        var point = zone.Entity.Add<Point>();
        r.Vehicle.TriggerEnter(zone);
        Assert.Same(point, r.Vehicle.current_point);
        Assert.Equal(1, r.Main.current_point_id);   // seen with the engine on: the refill waits for it to stop
    }

    [Fact]
    public void Mood_falls_by_its_step_only_with_a_passenger_and_never_below_zero()
    {
        using var r = new ContactRig(passengerAboard: false);
        r.Main.DecreaseMood(0.1f);
        // With nobody aboard the call changes nothing, so the mood is still full when the
        // passenger gets in.
        Assert.Equal(1f, r.Main.mood_pass_value);

        r.Main.passenger_onboard = true;
        for (int i = 0; i < 10; i++) r.Main.DecreaseMood(0.1f);
        Assert.Equal(0f, r.Main.mood_pass_value);   // ten tenths reach zero exactly, rounding or not
        // A step larger than what is left is dropped whole: 0.05 - 0.1 would be negative, so the
        // mood stays at 0.05 and is not pulled down to zero.
        r.Main.mood_pass_value = 0.05f;
        r.Main.DecreaseMood(0.1f);
        Assert.Equal(0.05f, r.Main.mood_pass_value);
    }

    [Fact]
    public void Above_90_kmh_a_passenger_loses_a_tenth_of_the_mood_every_six_seconds()
    {
        using var r = new ContactRig();
        float start = r.Main.mood_pass_value;
        int steps = 0;
        // The last check was at the start of the clock; 13 s fast from 2.25 s checked every frame: losses at 6 and 12 s.
        Assert.Equal(0f, r.Main.last_update_speeding);
        for (float t = 0; t < 13f; t += 0.05f)
        {
            // Speed is written before each check, so the result does not depend on what a frame
            // does to it.
            r.Rig.Controller.vehicleSpeed_Km = 120f;
            r.Main.Speeding();
            r.Rig.Host.Frame();
            steps++;
        }
        // Two losses of 0.1 in 13 s, although Speeding ran about 260 times: the interval limits
        // the cost, not the number of calls.
        Assert.Equal(start - 0.2f, r.Main.mood_pass_value, 4);

        // at 90 or below nothing is lost however long it lasts
        for (int i = 0; i < 200; i++)
        {
            r.Rig.Controller.vehicleSpeed_Km = 90f;
            r.Main.Speeding();
            r.Rig.Host.Frame();
        }
        Assert.Equal(start - 0.2f, r.Main.mood_pass_value, 4);

        // without a passenger the check runs but costs nothing
        r.Main.passenger_onboard = false;
        r.Rig.Controller.vehicleSpeed_Km = 120f;
        r.Main.Speeding();
        Assert.Equal(start - 0.2f, r.Main.mood_pass_value, 4);
        Assert.True(steps > 0);
    }
}
