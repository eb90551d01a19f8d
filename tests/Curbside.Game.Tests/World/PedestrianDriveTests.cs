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
        Assert.All(live, h => Assert.InRange(Vector3.Distance(h.Transform.Position, car), 30f, 160f));
        foreach (var h in live)
        {
            Assert.True(h.mesh_renderer!.ActiveAndEnabled, "a walker's body is not drawn");
            Assert.True(host.Runtime.Render.Renderers.Contains(h.mesh_renderer), "a walker's body is not in the render list");
        }
    }
}
