/*
 * Drives pooled pedestrians through walking, hailing, boarding, riding, knock-downs and despawning
 * on city map 0. Tests take their world from PeopleFixture and call Go first; with a limit of 0
 * they add pedestrians through Walker, otherwise the spawner supplies them. Run and RunUntil then
 * step the world in frames while the tests read and sometimes set public state. Walker raises
 * totalHumans itself, so the count assertions follow that number through KillMe, Hit and
 * despawning. The second class checks what a knock-down does to the route line and tablet of a
 * controller kept inactive.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Curbside.Game.Content.People;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>
/// xUnit runs the tests of one collection one after another. PeopleFixture makes its own runtime
/// the current one, so two tests sharing this name cannot switch runtimes under each other.
/// </summary>
[Collection("city scenes")]
public class PedestrianTests
{
    /// <summary>Puts the car on the road beside the pedestrian, its right (door) side towards them.</summary>
    static void ParkBeside(PeopleFixture f, AI_Human h, float gap = 3.5f)
    {
        // Searches outward in rings 0.5 m apart, 32 directions to a ring (11.25 degrees each), and
        // takes the first point the city plan calls road. With the default gap the radii run from
        // 3.5 m to 9 m; if none fits, the method throws, so a bad spot shows up here and not as a
        // puzzling boarding failure.
        var plan = CityGenerator.ForMap(0);
        var at = h.Transform.Position;
        for (float r = gap; r < gap + 6f; r += 0.5f)
            for (int a = 0; a < 32; a++)
            {
                float ang = a * MathF.Tau / 32;
                var p = at + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * r;
                if (!plan.OnRoad(new Vector2(p.X, p.Z), 1.5f)) continue;
                var right = Vector3.Normalize(new Vector3(at.X - p.X, 0, at.Z - p.Z));
                // Turning the right vector by -90 degrees about Y gives the matching forward
                // vector: a pedestrian towards +X gives right (1, 0, 0) and forward (0, 0, 1).
                // LookRotation needs the forward one.
                var forward = Vector3.Transform(right, Mathx.Euler(0, -90f, 0));
                f.Player.Transform.SetPositionAndRotation(new Vector3(p.X, 0.05f, p.Z), Mathx.LookRotation(forward));
                return;
            }
        throw new InvalidOperationException("no road beside the pedestrian");
    }

    [Fact]
    public void A_returned_pedestrian_comes_back_as_the_same_object_with_its_follower_reset_and_starts_walking_without_allocating()
    {
        using var f = new PeopleFixture();
        f.Player.Transform.Position = f.Walkway(0)[0].Position + new Vector3(0, 0, 30f);
        f.Go(limit: 0);
        var h = f.Walker(0, "human3");
        var mover = h.path_script;
        // every walk state entered once, as a pedestrian does in its first lives
        foreach (var st in AI_Human.WalkStates) { h.animator!.CrossFade(st, 0.1f); f.Host.Frame(); }
        // Taken while the first copy is out, so an equal count after the second spawn proves the
        // pool reused a copy and built none.
        int made = f.Pool.MadeCount("human3");
        // This life is deliberately dirtied: the hail sets the call-sound flag and waving state
        // that the second Initiate has to clear.
        h.WaveTaxi(f.Player.Transform, false);
        f.Run(0.5f);
        Assert.True(h.played_call_sound);
        h.KillMe();
        Assert.Equal(0, f.Spawner.totalHumans);
        Assert.False(h.Entity.ActiveSelf);

        // warm: same template again, nothing new made, nothing allocated by the spawn and the walk start
        var wp = f.Walkway(0);
        var path = f.Map.humans_waypoints[0].Get<WaypointPath>()!;
        // (the physics world makes a fresh body for the copy's collider when it is activated; that is the engine's)
        var e = f.Pool.Spawn("human3", wp[0].Position, Quaternion.Identity)!;
        var again = e.Get<AI_Human>()!;
        // Only Initiate sits between the two readings. The spawn stays outside because activating
        // the copy creates a physics body, and the counter covers this thread alone, so work on
        // other threads cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        again.Initiate(f.Spawner, path, 1, false, f.Player.Transform);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Same(h, again);
        Assert.Same(mover, again.path_script);
        Assert.Equal(made, f.Pool.MadeCount("human3"));
        Assert.Equal(0, again.sex);
        Assert.False(again.played_call_sound);
        Assert.False(again.waving_for_taxi);
        Assert.False(again.hit);
        Assert.True(again.go);
        Assert.True(again.main_collider!.IsEnabled);
        Assert.False(again.taxi_enter_point!.ActiveSelf);
        // Reset flags alone would not show that the follower works again, so half a second is run
        // to see it moving and the animator in a walking state.
        f.Run(0.5f);
        Assert.True(again.path_script!.IsMoving);
        Assert.StartsWith("walking", again.animator!.CurrentState);
    }

    [Fact]
    public void An_unseen_walker_goes_back_to_the_pool_ten_seconds_after_its_start_beyond_fifty_metres_and_its_count_drops()
    {
        using var f = new PeopleFixture();
        f.Go(limit: 0);
        var h = f.Walker(0);
        // At 80 m the player is well beyond the fifty metres of the test's name, so age is what
        // holds the despawn back. The walker must survive 9 s and be gone within another 4.5 s,
        // that is by 13.5 s.
        f.Player.Transform.Position = h.Transform.Position + new Vector3(0, 0, 80f);
        f.Run(9f);
        Assert.True(h.Entity.ActiveSelf, "despawned before its first chance");
        Assert.True(f.RunUntil(() => !h.Entity.ActiveSelf, 4.5f), "never despawned");
        Assert.Equal(0, f.Spawner.totalHumans);
        Assert.False(h.go);
    }

    [Fact]
    public void A_hailed_walker_far_and_unseen_is_not_despawned_while_it_steps_aside_to_wave()
    {
        using var f = new PeopleFixture();
        f.Go(limit: 0);
        var h = f.Walker(0);
        f.Player.Transform.Position = h.Transform.Position + new Vector3(0, 0, 80f);
        // Eleven seconds takes the walker past its first ten, so age no longer protects it. It
        // must still be active here, or the hail below would act on a copy already in the pool.
        f.Run(11f);
        Assert.True(h.Entity.ActiveSelf);
        // Passing true makes the walker step aside before it waves, so waving_for_taxi stays false
        // for a while. That gap is what this test covers: the despawn check comes due while the
        // walker is hailed but not yet waving.
        h.WaveTaxi(f.Player.Transform, true);
        // the despawn test is due on the very next frame
        h.lastTime = f.Host.Runtime.Clock.Now - 3.5f;
        f.Host.Frame();
        Assert.True(h.Entity.ActiveSelf, "the hailed walker went back to the pool on its way to wave");
        Assert.True(f.RunUntil(() => h.waving_for_taxi, 5f), "it never reached its waving spot");
        Assert.Equal(1, f.Spawner.totalHumans);
    }

    [Fact]
    public void A_hailing_pedestrian_steps_aside_faces_the_car_waves_with_a_bobbing_arrow_and_calls_once_per_pool_life()
    {
        using var f = new PeopleFixture();
        f.Go(limit: 0);
        var h = f.Walker(0);
        f.Run(1f);
        // Position and right vector are read before the hail because the walker moves and turns
        // afterwards. The expected waving spot is one unit to its right, start + right, with 0.15
        // m of tolerance.
        var start = h.Transform.Position;
        var right = h.Transform.Right;
        f.Player.Transform.Position = start + h.Transform.Forward * 12f + right * 6f;
        h.WaveTaxi(f.Player.Transform, true);
        Assert.True(h.taxi_enter_point!.ActiveSelf);
        Assert.True(f.RunUntil(() => h.waving_for_taxi, 5f), "it never reached its waving spot");
        Assert.True(Vector3.Distance(h.Transform.Position, start + right) < 0.15f);
        Assert.StartsWith("wave", h.animator!.CurrentState);
        Assert.Equal(1, h.sounds_call_taxi.Count(s => s.IsPlaying));

        var heights = new List<float>();
        // Forty frames of 0.05 s sample two seconds of bobbing. The arrow has to stay between its
        // rest height and 0.3 above it, and to cover more than 0.2 of that, so a motionless arrow
        // fails too.
        for (int i = 0; i < 40; i++) { f.Host.Frame(); heights.Add(h.arrow!.LocalPosition.Y); }
        Assert.All(heights, y => Assert.InRange(y, h.init_arrow_pos - 1e-4f, h.init_arrow_pos + 0.3f + 1e-4f));
        Assert.True(heights.Max() - heights.Min() > 0.2f, "the arrow does not bob");
        var toCar = f.Player.Transform.Position - h.Transform.Position;
        // Height is dropped before normalising because only the heading matters. A dot product
        // above 0.9 allows roughly 25 degrees of error.
        toCar = Vector3.Normalize(toCar with { Y = 0 });
        Assert.True(Vector3.Dot(h.Transform.Forward, toCar) > 0.9f, "it does not face the car");

        // the right arm is up: the hand is above the head
        var hand = h.human!.FindDeep("forearm_r")!.Transform;
        var head = h.human.FindDeep("neck")!.Transform;
        Assert.True(hand.Position.Y > head.Position.Y, "the waving arm is not raised");

        h.StopWavingAndContinuePath();
        // The first call may still be sounding, so the sources are stopped by hand. Anything
        // playing after the second hail would then have to be a new call, which is not allowed
        // within the same pool life.
        foreach (var s in h.sounds_call_taxi) s.Stop();
        Assert.False(h.taxi_enter_point.ActiveSelf);
        float walked = h.path_script!.DistanceTravelled;
        f.Run(1f);
        Assert.True(h.path_script.DistanceTravelled > walked + 1f);
        Assert.StartsWith("walking", h.animator.CurrentState);
        // With false the pedestrian waves where it stands, so a single frame is enough here,
        // whereas the first hail needed up to five seconds to reach its spot.
        h.WaveTaxi(f.Player.Transform, false);
        f.Host.Frame();
        Assert.True(h.waving_for_taxi);
        Assert.DoesNotContain(h.sounds_call_taxi, s => s.IsPlaying);
    }

    /// <summary>
    /// Each row gives a zone and the help points expected as path points 1 and 2, with -1 meaning
    /// the pedestrian's own position. Zone 4 goes by help point 0 and then 1; zone 5 keeps point 1
    /// at the pedestrian and uses help point 1 for point 2; zones -1 to 1 use no help point.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1)]
    [InlineData(0, -1, -1)]
    [InlineData(1, -1, -1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 0, 1)]
    [InlineData(5, -1, 1)]
    public void The_boarding_path_goes_by_the_help_points_of_the_zone(int zone, int help1, int help2)
    {
        using var f = new PeopleFixture(car: true);
        f.Go(limit: 0);
        var h = f.Walker(0);
        f.Run(0.2f);
        ParkBeside(f, h);
        var own = h.Transform.Position;
        var v = f.Car!;
        // EnterCar is called directly with the zone, bypassing the trigger. No frame runs before
        // the assertions, so the path points are compared with the car as they were placed, before
        // the pedestrian has walked.
        h.EnterCar(v, zone);
        Vector3 Expect(int i) => i < 0 ? own : v.human_help_points[i].Position;
        Assert.True(Vector3.Distance(own, h.enter_path_0!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Expect(help1), h.enter_path_1!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Expect(help2), h.enter_path_2!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(v.human_enter_door_point!.Position, h.enter_path_3!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(v.human_enter_door_point2!.Position, h.enter_path_4!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(v.human_enter_inside_point!.Position, h.enter_path_5!.Position) < 1e-3f);
        Assert.True(h.been_taken);
        Assert.False(h.main_collider!.IsEnabled);
    }

    [Fact]
    public void A_stopped_car_in_the_boarding_trigger_takes_the_hailing_pedestrian_who_walks_to_the_door_gets_in_and_sits()
    {
        using var f = new PeopleFixture(car: true);
        f.Go(limit: 0);
        var h = f.Walker(0);
        f.Run(0.5f);
        var v = f.Car!;
        // The hail precedes the parking, so the pedestrian is already calling when the car arrives
        // beside it. The car then has to notice the trigger by itself, as nothing here calls
        // EnterCar.
        h.WaveTaxi(v.Transform, false);
        ParkBeside(f, h);
        f.Run(0.2f);
        Assert.True(v.entered_taxi_point, "the car did not notice the boarding trigger");
        Assert.Same(h, v.current_human);
        Assert.True(f.RunUntil(() => h.entering_car, 1f), "the hand-over never happened");
        Assert.True(v.pass_is_entering);

        // Both values are gathered inside the RunUntil condition, which sees each frame. The door
        // may be shut again by the time the passenger sits, so its opening is latched with |=, and
        // the distance is taken only in step 0, the walk to the door. Starting from MaxValue makes
        // the later check fail if that step is never seen.
        bool doorOpened = false;
        float nearestDoor = float.MaxValue;
        Assert.True(f.RunUntil(() =>
        {
            doorOpened |= v.door_r_state != 0;
            if (h.enter_car_state == 0) nearestDoor = MathF.Min(nearestDoor, Vector3.Distance(h.Transform.Position, v.human_enter_door_point!.Position));
            return h.entered_car;
        }, 20f), $"never seated (step {h.enter_car_state}, state {h.animator!.CurrentState})");

        Assert.True(nearestDoor < 0.3f, "the walk did not pass the door point");
        Assert.True(doorOpened, "the door was never opened");
        Assert.Same(v.Transform, h.Transform.Parent);
        Assert.Equal(AI_Human.SittingState, h.animator!.CurrentState);
        Assert.True(Vector3.Distance(h.human!.Transform.Position, v.human_enter_inside_point!.Position) < 1e-3f);
        Assert.True(h.mesh_renderer!.IsEnabled);
        // what the car's PassengerFinishedEntering does
        Assert.False(v.pass_is_entering);
        // The fixture made this body kinematic to hold the car still, so a false value here shows
        // that the end of boarding released it.
        Assert.False(v.rigidbody!.IsKinematic);
        Assert.True(v.Led_Red == null || v.Led_Red.ActiveSelf);

        // the ride ends at a finish point a few metres away: out of the car and on to its exit point
        var fp = f.Map.finish_points[0];
        // The finish point is switched on first so that ExitCar visibly switches it off. Its exit
        // point is moved 3 m to the right of the door point, which keeps the walk short and on the
        // door side.
        fp.Entity.SetActive(true);
        fp.exitpoint_0!.Position = v.human_enter_door_point!.Position + v.Transform.Right * 3f;
        // Set by hand because the test calls ExitCar itself; the passenger has to clear it again
        // once it is out.
        v.pass_is_exiting = true;
        h.ExitCar(fp);
        Assert.False(fp.Entity.ActiveSelf);
        Assert.True(f.RunUntil(() => !h.exiting_car, 15f), $"never got out (step {h.exit_car_state}, at {Vector3.Distance(h.Transform.Position, fp.exitpoint_0.Position):F2} m, moving {h.path_script!.IsMoving} paused {h.path_script.IsPaused} ob {h.obstacle} d {h.path_script.DistanceTravelled} anim {h.animator.CurrentState} parent {h.Transform.Parent?.Entity.Name})");
        Assert.Null(h.Transform.Parent);
        Assert.False(v.pass_is_exiting);
        Assert.False(h.entered_car);
        Assert.Equal(AI_Human.IdleStates[0], h.animator.CurrentState);
        Assert.True(Vector3.Distance(h.Transform.Position, fp.exitpoint_0.Position) < 0.2f);
    }

    [Fact]
    public void A_knocked_down_pedestrian_falls_as_a_ragdoll_stays_in_the_street_and_frees_its_place_under_the_limit()
    {
        using var f = new PeopleFixture();
        f.Player.Transform.Position = f.Walkway(0)[0].Position;
        f.Go(limit: 10);
        f.Run(2.2f);
        var live = f.Live();
        Assert.NotEmpty(live);
        var victim = live[0];
        var hips = victim.human!.FindDeep("hips")!;
        // Read before the hit, while the animator still holds the figure upright. Two seconds
        // later the hips must be more than 0.4 m lower.
        float standing = hips.Transform.Position.Y;
        victim.Hit();
        // The place is freed at the moment of the hit, although the body stays active in the
        // street. Live() therefore goes on returning fallen pedestrians that totalHumans no longer
        // counts.
        Assert.Equal(live.Count - 1, f.Spawner.totalHumans);
        Assert.False(victim.main_collider!.IsEnabled);
        Assert.False(victim.animator!.IsEnabled);
        var bodies = victim.human.GetAllInChildren<RigidBody>(includeInactive: true);
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => { Assert.True(b.IsEnabled); Assert.False(b.IsKinematic); });
        f.Run(2f);
        Assert.True(hips.Transform.Position.Y < standing - 0.4f, "the ragdoll did not fall");
        Assert.True(victim.Entity.ActiveSelf);
        Assert.False(victim.path_script!.IsMoving);

        // ten knock-downs later pedestrians still come
        for (int round = 0; round < 3; round++)
        {
            // Fallen pedestrians are still active and so still listed, and the hit check keeps
            // them from being struck twice. The player then moves to another walkway, and new
            // pedestrians must appear there within 4.2 s.
            foreach (var h in f.Live()) if (!h.hit) h.Hit();
            Assert.Equal(0, f.Spawner.totalHumans);
            f.Player.Transform.Position = f.Walkway(round + 1)[0].Position;
            f.Run(4.2f);
            Assert.True(f.Spawner.totalHumans > 0, $"no pedestrian spawned after round {round} of knock-downs");
        }
    }

    [Fact]
    public void A_special_passenger_counts_for_no_spawner_waits_while_far_and_after_leaving_the_car_can_be_despawned()
    {
        using var f = new PeopleFixture();
        f.Go(limit: 0);
        var walker = f.Walker(0, "human5");
        var other = f.Walker(1, "human2");
        walker.KillMe();
        Assert.Equal(1, f.Spawner.totalHumans);

        // the same pooled copy comes back as a private ride's passenger, a long way from the player
        var e = f.Pool.Spawn("human5", f.Walkway(0)[0].Position, Quaternion.Identity)!;
        var special = e.Get<AI_Human>()!;
        Assert.Same(walker, special);
        // This overload takes no spawner. The copy walked for one in its previous life, so the
        // null check below shows that the old link was dropped; otherwise its KillMe would lower a
        // count it was never added to.
        special.Initiate(f.Player.Transform);
        Assert.Null(special.traffic_script);
        f.Player.Transform.Position = special.Transform.Position + new Vector3(0, 0, 300f);
        f.Run(8f);
        Assert.True(special.Entity.ActiveSelf, "a waiting special passenger was despawned");
        special.KillMe();
        Assert.Equal(1, f.Spawner.totalHumans);
        Assert.True(other.go);

        // once it has got out on the spot, it is an ordinary pedestrian to the despawn test
        f.Pool.Spawn("human5", f.Walkway(0)[0].Position, Quaternion.Identity);
        special.Initiate(f.Player.Transform);
        // Set by hand to stand for a finished ride without a car. ExitCar without a finish point
        // then lets the passenger out on the spot.
        special.entered_car = true;
        special.ExitCar();
        Assert.True(f.RunUntil(() => !special.exiting_car, 5f));
        Assert.False(special.waiting_for_special_pickup);
        Assert.True(f.RunUntil(() => !special.Entity.ActiveSelf, 4f), "it stayed after leaving the car");
        Assert.Equal(1, f.Spawner.totalHumans);
    }

    [Fact]
    public void A_walking_figure_plants_its_feet_the_stance_foot_hardly_slides_while_the_body_moves_on()
    {
        using var f = new PeopleFixture();
        // Finer frames than the fixture's 0.05 s are needed to get enough samples out of one short
        // step.
        f.Host.FrameTime = 1f / 60f;
        f.Go(limit: 0);
        var h = f.Walker(0, "human1");
        f.Player.Transform.Position = h.Transform.Position;
        f.Run(0.5f);
        h.animator!.Play(AI_Human.WalkStates[0]);
        var shin = h.human!.FindDeep("shin_l")!.Transform;
        // Must use the same look as the "human1" template, since the shin length taken from it
        // places the ankle below the shin joint in the shin's own space.
        var skeleton = new HumanTemplates.Skeleton(HumanLooks.All[0].Height, HumanLooks.All[0].Girth, 0);
        var ankle = new Vector3(0, -skeleton.Shin, 0);
        var feet = new List<Vector3>();
        var bodies = new List<Vector3>();
        string dbg = ""; var prev = h.Transform.Position;
        for (int i = 0; i < 120 && feet.Count < 20; i++)
        {
            f.Host.Frame();
            float phase = h.animator.NormalizedTime % 1f;
            // Phases 0.08 to 0.42 are taken as the time the left foot is planted. The loop stops
            // as soon as the phase leaves that window, so samples from two steps are never mixed.
            // The dbg text only feeds the failure message.
            if (phase > 0.08f && phase < 0.42f) { feet.Add(shin.ToWorldPoint(ankle)); bodies.Add(h.Transform.Position); dbg += $"[{phase:F2} {h.animator.CurrentState} {Vector3.Dot(h.Transform.Forward, Vector3.Normalize(h.Transform.Position - prev)):F2}]"; }
            else if (feet.Count > 0) break;
            prev = h.Transform.Position;
        }
        Assert.True(feet.Count >= 8, $"only {feet.Count} stance samples");
        float bodyMoved = Vector2.Distance(new(bodies[0].X, bodies[0].Z), new(bodies[^1].X, bodies[^1].Z));
        float footSlid = Vector2.Distance(new(feet[0].X, feet[0].Z), new(feet[^1].X, feet[^1].Z));
        Assert.True(bodyMoved > 0.3f, $"the body moved only {bodyMoved:F2} m");
        var fwd = h.Transform.Forward;
        // The slide is measured on the ground plane against the body's own travel: if the body
        // moves 0.4 m, the foot may drift less than 0.1 m.
        Assert.True(footSlid < bodyMoved * 0.25f, $"the planted foot slid {footSlid:F2} m while the body moved {bodyMoved:F2} m: " + dbg + string.Join(" ", feet.Select((p, i) => $"{Vector3.Dot(p - bodies[i], fwd):F2}")));
        Assert.InRange(HumanClips.WalkCycle(skeleton), 0.7f, 1.3f);
    }
}

[Collection("city scenes")]
public class PedestrianKnockDownRouteTests
{
    /// <summary>
    /// The rows separate the two effects: a hit while waving removes the route line, and the tablet
    /// closes only if the pedestrian is a special passenger as well. The row without waving leaves
    /// both alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pedestrian_knocked_down_while_waving_takes_the_route_line_with_it_and_a_special_one_closes_the_tablet(bool waving, bool special)
    {
        using var f = new PeopleFixture();
        // the controller stays asleep: only its fields and its minimap are wanted here
        var holder = new Entity("Main");
        // Has to come before the components are added and the holder joins the scene, or the
        // controller could start running.
        holder.SetActive(false);
        var main = holder.Add<Curbside.Game.Gameplay.MainGameplay>();
        var minimap = holder.Add<Curbside.Game.Gameplay.Minimap>();
        main.minimap = minimap;
        main.tablet_shown = true;
        f.Scene.Add(holder);
        var line = new Entity("route");
        minimap.myLine = line.Add<RouteLine>();
        f.Scene.Add(line);
        f.Go(limit: 0);
        f.Spawner.main = main;

        var h = f.Walker(0);
        // A special passenger has no spawner to reach the controller through, so main is handed to
        // it directly; the ordinary walker relies on the spawner's main set above.
        if (special) { h.Initiate(f.Player.Transform); h.main = main; }
        if (waving) h.WaveTaxi(f.Player.Transform, false);
        h.Hit();
        f.Host.Frame();

        Assert.Equal(!waving, line.Exists);
        Assert.Equal(!(waving && special), main.tablet_shown);
        Assert.True(h.hit);
    }
}
