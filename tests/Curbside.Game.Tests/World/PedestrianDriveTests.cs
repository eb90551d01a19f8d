/*
 * Checks pedestrians in a real driving scene, started through the game's own StartDrive, not in a
 * bare traffic world. One test reads the spawner's settings and compares its count with the
 * "Humans" pool. The other asks at each graphics level whether walkers would really appear on
 * screen, using DrawnBy to repeat the camera's layer, distance and screen checks.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection("city scenes")]
public class PedestrianDriveTests
{
    [Fact]
    public void The_driving_scene_starts_the_spawner_on_the_city_walkways_and_people_walk_around_the_car()
    {
        using var game = GameTestHost.Create(0.05f).WithGameContent().Build();
        var host = game.Host;
        Level.map = 0;
        var main = game.StartDrive(maxFrames: 600);
        var spawner = main.pedestrians!;
        Assert.Equal(10, spawner.maxHumans);
        Assert.Equal(40f, spawner.minimumDistance);
        Assert.Equal(140f, spawner.maximumDistance);
        Assert.Same(main.tempVehicle, spawner.player);
        Assert.Equal(main.map!.humans_waypoints.Length, spawner.list_waypoints.Count);
        Assert.NotEmpty(spawner.list_waypoints);

        host.RunSeconds(5f);
        var pool = ObjectPool.Find("Humans")!;
        var live = new List<AI_Human>();
        pool.GetActiveComponents(live);
        Assert.NotEmpty(live);
        Assert.Equal(spawner.totalHumans, live.Count);
        var car = main.tempVehicle!.Transform.Position;
        // Wider than the spawner's band of 40 to 140 m, because walkers have moved since they were
        // spawned.
        Assert.All(live, h => Assert.InRange(Vector3.Distance(h.Transform.Position, car), 30f, 160f));
        foreach (var h in live)
        {
            Assert.True(h.mesh_renderer!.ActiveAndEnabled, "a walker's body is not drawn");
            Assert.True(host.Runtime.Render.Renderers.Contains(h.mesh_renderer), "a walker's body is not in the render list");
        }
    }

    // What the desktop host draws: the layer in the camera's mask, within the layer's draw distance, on screen.
    static bool DrawnBy(Camera cam, MeshRenderer r)
    {
        // The cheap tests come first. The walker is judged by the centre of its bounds alone, and
        // walls in between are not considered.
        if (!r.ActiveAndEnabled || !cam.DrawsLayer(r.Entity.Layer)) return false;
        var (min, max) = r.WorldBounds;
        var centre = (min + max) * 0.5f;
        if (Vector3.Distance(centre, cam.Transform.Position) > cam.CullDistance(r.Entity.Layer)) return false;
        var screen = new Vector2(1280, 720);
        var p = cam.WorldToScreenPoint(centre, screen);
        // The depth test is needed because a point behind the camera can still project to
        // coordinates inside the screen.
        return p.Z > cam.Near && p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_every_graphics_level_the_main_camera_draws_walkers_from_the_start_and_after_the_unseen_ones_went_back(int level)
    {
        // The level is set in the prefs step, before Build, and marked as manual, so the scene
        // starts with it.
        using var game = GameTestHost.Create(0.05f).WithGameContent()
            .WithPrefs(() => { Level.SetDeviceRange(level); Level.SetDeviceRangeManual(1); }).Build();
        var host = game.Host;
        Level.map = 0;
        var main = game.StartDrive(maxFrames: 600);
        var cam = main.main_camera!.Entity.Get<Camera>()!;
        Assert.True(cam.DrawsLayer(Layers.Pedestrians), "the main camera leaves the walkers' layer out");
        var pool = ObjectPool.Find("Humans")!;
        var live = new List<AI_Human>();
        // the first pass, then well past the 10 s after which unseen walkers go back to the pool
        foreach (float wait in new[] { 4f, 25f })
        {
            // The waits add up: the first look comes 4 s after the start, the second at 29 s.
            host.RunSeconds(wait);
            pool.GetActiveComponents(live);
            int drawn = live.Count(h => DrawnBy(cam, h.mesh_renderer!));
            Assert.True(drawn >= 2, $"level {level}, {host.Runtime.Clock.Now:F0} s: {drawn} of {live.Count} walkers on screen");
        }
    }
}
