/*
 * Puts MainGameplay into rare situations by changing its state directly instead of playing full
 * rides: it empties the streets, cuts down the map's point arrays, or sets timer, mood and fare
 * and calls WinFail. The destination and pickup draws are requested first and answered during the
 * next Host.Frame, after which the request flag must be down. Tests that need a drive build their
 * own RideDrive, so the log lines they count come from their own host.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The hail search, the destination and pickup draws on maps that make them hard, and the ride result's sums.</summary>
[Collection("city scenes")]
public class RideDrawAndResultTests
{
    [Fact]
    public void A_hail_search_that_starts_with_nobody_on_the_streets_takes_a_pedestrian_who_turns_up_later()
    {
        using var d = new RideDrive();
        var main = d.Main;
        var pool = ObjectPool.Find("Humans")!;
        // Set before the walkers are removed, so that the spawner does not refill the streets.
        main.pedestrians!.maxHumans = 0;
        var live = new List<AI_Human>();
        // The active walkers are copied into a separate list, so killing them does not disturb the
        // loop over it.
        pool.GetActiveComponents(live);
        foreach (var h in live) h.KillMe();
        Assert.True(d.RunUntil(() => main.search_random_human, 5f), "no hail started");
        d.Run(1f);
        // The search has now run for a second without a candidate and must stay open; the walker
        // added below can be found only if it looks again.
        Assert.Null(main.selected_human);
        Assert.Empty(main.current_humans);

        // one walker appears on the walkway nearest the car
        var car = d.Car.Transform.Position;
        var walkway = main.map!.humans_waypoints.OrderBy(w => Vector3.Distance(w.Transform.Children[0].Position, car)).First();
        var e = pool.Spawn("human2", walkway.Transform.Children[0].Position, Quaternion.Identity)!;
        var walker = e.Get<AI_Human>()!;
        // This walker comes straight from the pool and not through the spawner, so the count is
        // raised by hand.
        main.pedestrians.totalHumans++;
        walker.Initiate(main.pedestrians, walkway.Get<WaypointPath>()!, 1, walkway.closed, d.Car.Transform);

        Assert.True(d.RunUntil(() => main.selected_human != null, 2.5f), "the search never looked at the streets again");
        Assert.Same(walker, main.selected_human);
        Assert.False(main.search_random_human);
    }

    /// <summary>Keeps only the <paramref name="n"/> points nearest the car, all under <paramref name="within"/> metres from it.</summary>
    static T[] Nearest<T>(IEnumerable<T> points, Func<T, Vector3> at, Vector3 car, int n, float within)
    {
        // Sorted nearest first. The check then confirms the premise of the tests: every point kept
        // is under the limit, so the draw has no candidate that is far enough.
        var near = points.OrderBy(p => Vector3.Distance(at(p), car)).Take(n).ToArray();
        Assert.All(near, p => Assert.True(Vector3.Distance(at(p), car) < within, "the fixture needs points near the car"));
        return near;
    }

    [Fact]
    public void With_no_destination_far_enough_the_farthest_is_taken_at_once_and_with_none_no_ride_starts_and_it_is_logged_once()
    {
        using var d = new RideDrive();
        var main = d.Main;
        var car = d.Car.Transform.Position;
        main.map!.finish_points = Nearest(main.map.finish_points, f => f.Transform.Position, car, 3, 600f);
        // active_finish_point is an index into the shortened array, so the expected value is
        // looked up there, after the cut.
        int farthest = Array.IndexOf(main.map.finish_points,
            main.map.finish_points.OrderByDescending(f => Vector3.Distance(f.Transform.Position, car)).First());

        main.search_finish_point = true;
        // A single frame is allowed, so the fallback has to be chosen at once and not after
        // repeated draws.
        d.Host.Frame();
        Assert.False(main.search_finish_point);
        Assert.Equal(farthest, main.active_finish_point);
        Assert.True(main.map.finish_points[farthest].Entity.ActiveSelf);

        // Clears the first draw before the array is emptied. Otherwise the old index would remain
        // and the checks for -1 below would fail.
        main.map.finish_points[farthest].Entity.SetActive(false);
        main.active_finish_point = -1;
        main.map.finish_points = Array.Empty<FinishPoint>();
        for (int ride = 0; ride < 2; ride++)
        {
            main.search_finish_point = true;
            d.Host.Frame();
            Assert.False(main.search_finish_point);
            Assert.Equal(-1, main.active_finish_point);
        }
        // Two requests failed in the loop, yet one line is expected, so the message must not
        // repeat for each ride.
        Assert.Single(d.Host.Runtime.Logged.Lines, l => l.Text.Contains("no finish points"));
    }

    [Fact]
    public void A_private_ride_with_no_pickup_far_enough_waits_at_the_farthest_and_with_none_the_offer_is_called_off_once_logged()
    {
        using var d = new RideDrive();
        var main = d.Main;
        var car = d.Car.Transform.Position;
        // Two points are kept so that the farthest is a real choice between them.
        main.map!.pickup_points = Nearest(main.map.pickup_points, p => p.Position, car, 2, 700f);
        var farthest = main.map.pickup_points.OrderByDescending(p => Vector3.Distance(p.Position, car)).First();

        main.ShowTabletRide();
        Assert.True(main.tablet_shown);
        main.TakeTabletRide();
        d.Host.Frame();
        Assert.False(main.find_pickup_pos);
        var special = main.selected_human;
        Assert.NotNull(special);
        Assert.True(special!.waiting_for_special_pickup);
        Assert.Null(special.traffic_script);
        Assert.True(Vector3.Distance(special.Transform.Position, farthest.Position) < 2f, "not spawned at the farthest pickup point");
        Assert.True(main.passenger_waving);

        main.map.pickup_points = Array.Empty<Transform>();
        for (int offer = 0; offer < 2; offer++)
        {
            main.TakeTabletRide();
            d.Host.Frame();
            Assert.False(main.find_pickup_pos);
            // nobody waits anywhere, so random hails come back
            Assert.False(main.tablet_shown);
            // Puts the offer back up by hand, so that the next pass shows the flag being cleared
            // again and not merely left down.
            main.tablet_shown = true;
        }
        Assert.Single(d.Host.Runtime.Logged.Lines, l => l.Text.Contains("no pickup points"));
    }

    [Fact]
    public void Each_ride_result_adds_only_the_distance_and_time_driven_since_the_last_save()
    {
        using var d = new RideDrive(() => { Level.SetTotalDistance(10f); Level.SetTotalTime(500); });
        var main = d.Main;
        // These are running totals for the session, not amounts for one ride: 10 + 2 = 12 and 500
        // + 100 = 600.
        d.Car.distance_in_game_km = 2f;
        main.total_played_seconds = 100;
        main.WinFail(false);
        Assert.Equal(12f, Level.GetTotalDistance(), 3);
        Assert.Equal(600, Level.GetTotalTime());
        // The first result must be closed, because WinFail does nothing while one is showing.
        main.HidePoints();

        // The totals have grown by 1 km and 50 s, which gives 13 and 650. Adding them whole a
        // second time would give 15 and 750.
        d.Car.distance_in_game_km = 3f;
        main.total_played_seconds = 150;
        main.WinFail(true);
        Assert.Equal(13f, Level.GetTotalDistance(), 3);
        Assert.Equal(650, Level.GetTotalTime());
    }

    /// <summary>
    /// The mood text is 250 times the mood with the fraction dropped: 250 x 0.55 = 137.5 reads as
    /// 137.
    /// </summary>
    [Theory]
    // timer left, mood, stored XP before, level after, on-time text, mood text
    [InlineData(0, 1f, 1750, 1, "$ 0", " $250")]       // 3000 XP is not above 1 x 3000
    [InlineData(1, 0.55f, 1751, 2, "$500", " $137")]   // 3001 is
    [InlineData(-30, 0f, 20000, 2, "$ 0", " $0")]      // one level per ride, however far past
    public void A_delivered_ride_pays_the_bonuses_and_raises_the_level_by_the_rule(int timer, float mood, int xpBefore, int levelAfter, string onTime, string moodText)
    {
        using var d = new RideDrive(() => { Level.SetTotalXP(xpBefore); Level.SetMoney(0); });
        var main = d.Main;
        main.curr_xp = 250;   // the destination's trigger
        main.timer_seconds = timer;
        main.mood_pass_value = mood;
        main.curr_reward = 40;
        main.WinFail(true);
        Assert.Equal(levelAfter, Level.GetLevel());
        // 250 was preset as the trigger's share and WinFail adds 1000, so the first row ends on
        // exactly 3000.
        Assert.Equal(xpBefore + 1250, Level.GetTotalXP());
        Assert.Equal(onTime, main.val_ontime_bonus!.Text);
        Assert.Equal(moodText, main.val_mood_bonus!.Text);
        // The 500 needs a timer above zero: 1 second left earns it, exactly 0 does not.
        Assert.Equal(40 + (timer > 0 ? 500 : 0) + MainGameplay.MoodBonus(mood), Level.GetMoney());

        // a second result while this one shows changes nothing
        main.WinFail(true);
        // The count would be 2 if the repeated call had been booked as another ride.
        Assert.Equal(1, Level.GetTotalRidesComplete());
    }

    /// <summary>
    /// Minutes and seconds each carry their own sign: -65 splits into -1 and -5, giving "-01:-05",
    /// while -5 has zero minutes and shows the sign on the seconds only.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:-05")]
    [InlineData(-65, "-01:-05")]
    public void The_countdown_reads_minutes_and_seconds_truncated_below_zero_too(int seconds, string text)
        => Assert.Equal(text, MainGameplay.ClockText(seconds));
}
