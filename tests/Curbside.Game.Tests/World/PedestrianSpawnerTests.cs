/*
 * Tests the pedestrian spawner in a PeopleFixture, without the driving scene. A test places the
 * player, calls Go, and then either lets time run so that the spawner makes its own passes, or
 * calls SpawnPass or Spawn directly to look at a single step. The results are read from the live
 * pedestrians and compared with the spawner's counter, the distance band and the walkway paths.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class PedestrianSpawnerTests
{
    /// <summary>
    /// Shortest ground distance from p to the closed path. Each leg is projected onto and clamped
    /// to its ends: for a leg from (0,0) to (10,0) and p at (4,3), t is 0.4 and the distance 3. A
    /// leg of zero length uses t = 0, which avoids dividing by zero.
    /// </summary>
    static float DistanceToPath(Vector3 p, IReadOnlyList<Transform> wps)
    {
        float best = float.MaxValue;
        for (int i = 0; i < wps.Count; i++)
        {
            var a = wps[i].Position; var b = wps[(i + 1) % wps.Count].Position;
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * t;
            best = MathF.Min(best, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        }
        return best;
    }

    [Fact]
    public void Pedestrians_spawn_inside_the_band_up_to_the_limit_apart_from_each_other_and_walk_their_paths()
    {
        using var f = new PeopleFixture();
        var mid = f.Walkway(0)[0].Position;
        f.Player.Transform.Position = mid + new Vector3(0, 0, 0);
        f.Go();
        f.Run(2.2f);
        var first = f.Live();
        Assert.NotEmpty(first);
        Assert.Equal(f.Spawner.totalHumans, first.Count);
        foreach (var h in first)
        {
            float d = Vector3.Distance(h.Transform.Position, f.Player.Transform.Position);
            // The 3 m of slack cover the steps taken between spawning and this check.
            Assert.InRange(d, 40f - 3f, 140f + 3f);
        }
        for (int i = 0; i < first.Count; i++)
            for (int j = i + 1; j < first.Count; j++)
                Assert.True(Vector3.Distance(first[i].Transform.Position, first[j].Transform.Position) > 15f, "two pedestrians spawned on top of each other");

        // under 10 s: no walker has had its first despawn chance yet
        f.Run(7f);
        var live = f.Live();
        Assert.InRange(live.Count, 1, 10);
        Assert.Equal(f.Spawner.totalHumans, live.Count);
        foreach (var h in live)
        {
            // The index of the path is used as the index of the walkway, so list_path_script must
            // keep the order of the map's walkways.
            int k = f.Spawner.list_path_script.IndexOf(h.path_script!.Path!);
            Assert.True(k >= 0, "a walker is not on one of the map's walkways");
            Assert.True(DistanceToPath(h.Transform.Position, f.Walkway(k)) < 1.0f, $"{h.Name} left its pavement");
            if (h.moving) Assert.StartsWith("walking", h.animator!.CurrentState);
        }
        foreach (var h in first)
            if (h.moving) Assert.True(h.path_script!.DistanceTravelled > 8f, $"{h.Name} walked only {h.path_script.DistanceTravelled:F1} m in 7 s");
    }

    /// <summary>
    /// Three phases on one fixture: time before Go, time while paused, then eight stretches in
    /// which the limit of 10 must hold and the counter must match the live walkers.
    /// </summary>
    [Fact]
    public void The_limit_is_held_over_many_passes_and_nothing_spawns_before_Go_or_while_paused()
    {
        using var f = new PeopleFixture();
        f.Player.Transform.Position = f.Walkway(0)[0].Position;
        f.Run(4.5f);
        Assert.Empty(f.Live());

        f.Go(limit: 10);
        Curbside.Game.Gameplay.MainGameplay.paused = true;
        f.Run(4.5f);
        Assert.Empty(f.Live());
        // The flag is static and outlives this fixture, so it has to be cleared again.
        Curbside.Game.Gameplay.MainGameplay.paused = false;

        for (int pass = 0; pass < 8; pass++)
        {
            f.Run(2.1f);
            Assert.True(f.Spawner.totalHumans <= 10, $"{f.Spawner.totalHumans} live pedestrians");
            Assert.Equal(f.Spawner.totalHumans, f.Live().Count);
        }
    }

    [Fact]
    public void A_player_out_of_every_band_gets_no_pedestrians_and_a_pass_spawns_at_most_three_per_path()
    {
        using var f = new PeopleFixture();
        // 5000 m up puts every waypoint beyond the 140 m band, whatever its place on the map.
        f.Player.Transform.Position = new Vector3(0, 5000f, 0);
        f.Go();
        f.Spawner.SpawnPass();
        Assert.Equal(0, f.Spawner.totalHumans);

        f.Player.Transform.Position = f.Walkway(0)[0].Position;
        f.Spawner.SpawnPass();
        var perPath = f.Live().GroupBy(h => h.path_script!.Path).Select(g => g.Count());
        Assert.All(perPath, n => Assert.InRange(n, 1, 3));
    }

    [Fact]
    public void A_pedestrian_spawned_at_the_last_waypoint_heads_for_the_first()
    {
        using var f = new PeopleFixture();
        f.Go();
        var wps = f.Walkway(0);
        int last = wps.Count - 1;
        // The target is given as index 0 and its waypoint, the wrap from the end of the path to
        // its start.
        f.Spawner.Spawn(0, wps[last], 0, wps[0]);
        var h = Assert.Single(f.Live());
        f.Run(0.5f);
        var toFirst = wps[0].Position - wps[last].Position;
        var moved = h.Transform.Position - wps[last].Position;
        // The dot product is positive only for movement towards waypoint 0; the next check rules
        // out a jump straight to it.
        Assert.True(Vector3.Dot(moved, toFirst) > 0.3f, "it did not head for waypoint 0");
        Assert.True(Vector3.Distance(h.Transform.Position, wps[last].Position) < 1.5f, "it jumped instead of walking");
    }

    [Fact]
    public void A_pass_takes_the_waypoints_nearest_the_player_first_whatever_the_order_of_the_paths()
    {
        using var f = new PeopleFixture();
        // beside the last walkway of the map: the first ones in the list are the far side of the city
        var here = f.Walkway(f.Map.humans_waypoints.Length - 1)[0].Position;
        f.Player.Transform.Position = here;
        f.Go(limit: 3);
        f.Spawner.SpawnPass();
        var live = f.Live();
        Assert.Equal(3, live.Count);
        // The band reaches to 140 m, so a limit of 70 m shows that the nearest waypoints were used
        // and not just any permitted ones.
        Assert.All(live, h => Assert.InRange(Vector3.Distance(h.Transform.Position, here), 40f, 70f));
    }
}
