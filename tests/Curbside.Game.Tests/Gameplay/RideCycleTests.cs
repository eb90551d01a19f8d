/*
 * Plays rides on the city map through RideDrive and checks what is stored and shown: a delivered
 * ride that raises the level, one abandoned far off the route, and one delivered late. Each test
 * starts its own drive and boards a passenger first, because the destination index and the route
 * line exist only while a ride is on. RouteTo gives the path to drive and FarFrom gives spots away
 * from it. Results are read from MainGameplay, from Level and from the panel texts.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

[Collection("city scenes")]
public class RideCycleTests
{
    /// <summary>
    /// Needs a ride under way, since active_finish_point is -1 otherwise and would fail as an
    /// index. The points are copied, so adding to them leaves the minimap's line alone, and the
    /// finish point goes last so that the car drives right onto the destination.
    /// </summary>
    static List<Vector3> RouteTo(MainGameplay main)
    {
        var route = main.minimap!.LinePoints.ToList();
        route.Add(main.map!.finish_points[main.active_finish_point].Transform.Position);
        return route;
    }

    [Fact]
    public void A_whole_ride_hail_boarding_route_fare_arrival_and_pay_is_stored_and_survives_a_restart_with_a_level_up()
    {
        // 2000 XP at level 1: the ride's 1250 takes the total past 3000 and the level up.
        using var d = new RideDrive(() => { Level.SetTotalXP(2000); Level.SetMoney(1000); });
        var main = d.Main;

        var h = d.BoardPassenger();
        Assert.Same(d.Car.Transform, h.Transform.Parent);
        Assert.Equal(AI_Human.SittingState, h.animator!.CurrentState);

        var fp = main.map!.finish_points[main.active_finish_point];
        Assert.True(fp.Entity.ActiveSelf);
        Assert.True(Vector3.Distance(fp.Transform.Position, d.Car.Transform.Position) > 600f, "the destination is not far enough");
        Assert.NotNull(main.minimap!.myLine);
        var line = main.minimap.LinePoints;
        Assert.True(line.Count >= 2);
        float length = 0;
        for (int i = 1; i < line.Count; i++) length += Vector3.Distance(line[i - 1], line[i]);
        // The countdown starts at a quarter second per metre of route, cut to whole seconds: 1000
        // m gives 250. One second less is accepted because the clock may already have ticked since
        // boarding.
        Assert.InRange(main.timer_seconds, (int)(length * 0.25f) - 1, (int)(length * 0.25f));
        Assert.True(main.pass_mood!.Entity.ActiveSelf);

        // The fare follows the odometer: one unit per 1/0.15 of distance driven.
        int fareAtStart = main.curr_reward;
        float odoAtStart = d.Car.distance;
        // -1 means no sample yet. The callback below runs before every frame and samples once, on
        // the first frame past 200 m.
        int fareHalfway = -1;
        float odoHalfway = 0;
        var route = RouteTo(main);
        // The callback both samples the meter and stops the drive. Any of the three flags ends it,
        // so a ride that has already gone on to its result is not driven further.
        Assert.True(d.DriveRoute(route, 4f, () =>
        {
            if (fareHalfway < 0 && d.Car.distance - odoAtStart > 200f) { fareHalfway = main.curr_reward; odoHalfway = d.Car.distance; }
            return main.enteredfinish || main.show_winfail || main.win_or_fail;
        }), $"never reached the finish point (at {d.Car.Transform.Position}, finish {fp.Transform.Position})");
        // After 204 m, 204 x 0.15 = 30.6 is cut to 30, so a growth of 28 to 31 passes. The slack
        // covers the whole-number fare set against a fractional odometer.
        Assert.InRange(fareHalfway - fareAtStart, (int)((odoHalfway - odoAtStart) * 0.15f) - 2, (int)((odoHalfway - odoAtStart) * 0.15f) + 1);
        Assert.True(main.curr_reward > fareHalfway, "the fare stopped growing");
        Assert.Equal(main.curr_reward.ToString(CultureInfo.InvariantCulture), main.val_curr_fare!.Text);
        Assert.True(main.curr_xp >= 250, "the destination trigger paid no XP");

        // The drop-off: held, the passenger gets out toward the exit, and the result follows.
        Assert.True(d.RunUntil(() => main.show_winfail, 2f));
        Assert.True(d.Car.rigidbody!.IsKinematic);
        Assert.False(fp.Entity.ActiveSelf);
        Assert.True(h.exiting_car);
        // Fare and mood are read between show_winfail and win_or_fail, because the result resets
        // curr_reward to 0 and the expected pay could not be worked out afterwards.
        int fare = main.curr_reward;
        float mood = main.mood_pass_value;
        Assert.True(main.timer_seconds > 0, "the ride ran out of time");
        Assert.True(d.RunUntil(() => main.win_or_fail, 1.5f));

        // A fare of 90 with a mood bonus of 200 pays 90 + 500 + 200 = 790, which makes the stored
        // money 1790. The 500 is due because the timer was still above zero.
        int paid = fare + 500 + MainGameplay.MoodBonus(mood);
        Assert.Equal(1000 + paid, Level.GetMoney());
        Assert.Equal(paid, main.curr_money);
        // 2000 stored at the start, 250 from the destination trigger and 1000 for completing the
        // ride.
        Assert.Equal(3250, Level.GetTotalXP());
        Assert.Equal(2, Level.GetLevel());
        Assert.Equal(1, Level.GetTotalRidesComplete());
        Assert.Equal(1, main.carried_people);
        Assert.Equal("1,250 XP", main.val_finish_xp!.Text);
        Assert.Equal("$500", main.val_ontime_bonus!.Text);
        Assert.Equal(" $" + paid.ToString("#,###", CultureInfo.InvariantCulture), main.val_reward!.Text);
        Assert.Equal("LEVEL 2", main.val_level!.Text);
        Assert.True(main.Panel_LevelComplete!.main_obj!.ActiveSelf, "no result panel");
        Assert.Null(main.minimap.myLine);
        Assert.False(main.passenger_onboard);
        Assert.Equal(-1, main.active_finish_point);
        Assert.Equal(0, main.curr_reward);
        // The meter text is read only after another frame has run with no passenger aboard.
        d.Host.Frame();
        Assert.Equal("----", main.val_curr_fare.Text);
        Assert.False(main.can_show_tablet, "an odd passenger count must not offer a private ride");

        // Continue releases the car; the passenger is out and on the pavement.
        main.HidePoints();
        Assert.False(main.win_or_fail);
        Assert.False(d.Car.rigidbody.IsKinematic);
        Assert.True(d.RunUntil(() => !h.exiting_car, 15f), "the passenger never got out");
        Assert.Null(h.Transform.Parent);

        // Restart reopens the same preference file without the starting values given above, so the
        // numbers below can come only from what the ride stored.
        d.Restart();
        Assert.Equal(1000 + paid, Level.GetMoney());
        Assert.Equal(3250, Level.GetTotalXP());
        Assert.Equal(2, Level.GetLevel());
        Assert.Equal(1, Level.GetTotalRidesComplete());
    }

    [Fact]
    public void Stopping_far_off_the_route_ends_the_ride_unpaid_after_the_fare_froze_off_the_route()
    {
        using var d = new RideDrive(() => Level.SetMoney(1000));
        var main = d.Main;
        var h = d.BoardPassenger();
        var fp = main.map!.finish_points[main.active_finish_point];
        var line = main.minimap!.LinePoints.ToArray();

        // Off the route by 300-500 m: the meter stops, the ride goes on.
        var off = FarFrom(line, 380f, 480f);
        d.Place(off, Quaternion.Identity, teleport: true);
        d.Run(5.5f);
        Assert.True(main.out_of_path);
        Assert.False(main.fail_if_stop);
        int frozen = main.curr_reward;
        // Drives 60 m out and 60 m back, about 20 frames each way at 3 m a frame. A running meter
        // would add about 18 for those 120 m, so an unchanged fare shows that it is frozen. The
        // stop condition never holds, so the result is ignored.
        d.DriveRoute(new[] { off + new Vector3(60, 0, 0), off }, 3f, () => false, maxFrames: 40);
        Assert.Equal(frozen, main.curr_reward);
        Assert.True(main.passenger_onboard, "a ride under 500 m off the route failed");

        // Beyond 500 m and standing: the passenger gets out on the spot.
        d.Place(FarFrom(line, 700f, 2000f), Quaternion.Identity, teleport: true);
        Assert.True(d.RunUntil(() => main.win_or_fail, 6f), "the ride did not fail");
        Assert.False(main.passenger_onboard);
        // The passenger may still be climbing out or already be out when the wait ends, so either
        // state is accepted.
        Assert.True(h.exiting_car || !h.entered_car);
        Assert.Equal(-1, main.active_finish_point);
        Assert.False(fp.Entity.ActiveSelf, "the abandoned destination still waits for the car");
        // the car stands in nobody's boarding trigger: a pooled passenger back as a walker must not be boarded
        Assert.Null(d.Car.current_human);
        Assert.False(d.Car.entered_taxi_point);
        // Money is still the starting 1000: the frozen fare is dropped, not paid in part.
        Assert.Equal(1000, Level.GetMoney());
        Assert.Equal(0, Level.GetTotalXP());
        Assert.Equal(0, Level.GetTotalRidesComplete());
        Assert.Equal("$ 0000", main.val_reward!.Text);
        Assert.Equal("0000 XP", main.val_finish_xp!.Text);
        Assert.Equal(Localization.Get("levelfail"), main.winfail_title!.Text);
        Assert.Equal(0, main.curr_reward);
        // A failed first ride leaves the count even: the private ride is offered 5 s later.
        Assert.True(main.can_show_tablet);
        // The result has to be closed first; the 6 s wait then leaves a second over the delay of
        // the offer.
        main.HidePoints();
        Assert.True(d.RunUntil(() => main.tablet_shown, 6f), $"no private ride offer (can {main.can_show_tablet} aboard {main.passenger_onboard} boarding {d.Car.pass_is_entering} since {Time.Now - main.last_update_showtablet} waving {main.passenger_waving} lang {Localization.CurrentLanguage})");
        Assert.True(main.Panel_Tablet!.main_obj!.ActiveSelf);
    }

    [Fact]
    public void A_ride_delivered_after_the_countdown_ran_out_earns_no_on_time_bonus()
    {
        using var d = new RideDrive();
        var main = d.Main;
        d.BoardPassenger();
        // Setting the clock by hand saves waiting out the real countdown. Running 3.2 s from 2
        // takes it below zero, where -1 reads "00:-01", and the ride goes on.
        main.timer_seconds = 2;
        d.Run(3.2f);
        Assert.True(main.timer_seconds < 0);
        Assert.Equal(MainGameplay.ClockText(main.timer_seconds), main.val_timer!.Text);
        Assert.StartsWith("00:-0", main.val_timer.Text);
        // Waits for win_or_fail and not just for arrival, because the bonus text checked next
        // belongs to the result.
        Assert.True(d.DriveRoute(RouteTo(main), 6f, () => main.win_or_fail), "never delivered");
        Assert.Equal("$ 0", main.val_ontime_bonus!.Text);
    }

    /// <summary>
    /// Searches rings 20 m apart around the route's first point, 16 bearings to a ring, and returns
    /// the first match, so the spot is close to the start of the route. Distance is horizontal and
    /// measured to the route's points, not to the segments between them. Both limits are exclusive,
    /// and a failed search throws so that no test goes on from an unsuitable place.
    /// </summary>
    static Vector3 FarFrom(Vector3[] line, float min, float max)
    {
        // a spot whose nearest route point lies between min and max, inside the city's square
        for (float r = 0; r < 3000f; r += 20f)
            for (int a = 0; a < 16; a++)
            {
                var p = line[0] + new Vector3(MathF.Cos(a * MathF.Tau / 16), 0, MathF.Sin(a * MathF.Tau / 16)) * r;
                float near = float.MaxValue;
                foreach (var q in line) near = MathF.Min(near, Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)));
                if (near > min && near < max) return new Vector3(p.X, 0.05f, p.Z);
            }
        throw new InvalidOperationException("no spot that far from the route");
    }
}
