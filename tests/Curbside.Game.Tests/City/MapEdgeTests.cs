/*
 * Checks both defences at the border of a city map: the wall that stops a car, and the recovery of
 * one that gets past it or below the map. MapRig loads a map's scene in a headless host and takes
 * the matching CityPlan from CityGenerator, so positions are judged against the plan's bounds and
 * roads. Each test spawns a car, lets it settle, sets its body's speed or place by hand, then
 * steps frames and reads the transform. The rig must be disposed, as it owns the game host.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;
using Curbside.Game.Tests.Vehicles;

namespace Curbside.Game.Tests.City;

/// <summary>The edge of each map: a wall to drive into, and under it the rescue of a car that falls anyway.</summary>
[Collection("city scenes")]
public class MapEdgeTests
{
    /// <summary>
    /// Owns the host; Scene, Map and the entities spawned live in its runtime, so they are of use
    /// only until Dispose.
    /// </summary>
    sealed class MapRig : IDisposable
    {
        readonly GameTestHost _game;
        public readonly HeadlessHost Host;
        public readonly Scene Scene;
        public readonly Map Map;
        public readonly CityPlan Plan;

        public MapRig(int map)
        {
            // The host has to come first, because the scene is loaded through its runtime. The Map
            // component is then found on the root that bears the scene's own name.
            _game = GameTestHost.Create(DriveFixture.Step).WithFixedStep(DriveFixture.Step).WithGameContent().Build();
            Host = _game.Host;
            Scene = Host.Runtime.Scenes.LoadNow(CitySettings.ForMap(map).SceneName);
            Map = Scene.Roots.First(r => r.Name == Scene.Name).Get<Map>()!;
            Plan = CityGenerator.ForMap(map);
        }

        public Entity Spawn(Entity template, Vector3 at, Quaternion rot)
        {
            var car = Entity.Instantiate(template, at, rot);
            // Adds the car only when instantiating left it without a scene, so it is not added
            // twice.
            if (car.Scene == null) Scene.Add(car);
            return car;
        }

        public void Dispose() => _game.Dispose();
    }

    public static TheoryData<int> Maps => new() { 0, 1 };

    [Theory, MemberData(nameof(Maps))]
    public void Driving_into_the_border_stops_the_car_at_the_wall(int map)
    {
        using var rig = new MapRig(map);
        var template = VehicleBodies.Build(0, showroom: false);
        template.Add(new ScriptedController());
        // On the slab near its east edge, heading straight for it at 150 km/h with the throttle down.
        var p = rig.Plan;
        // 40 m short of the edge at 150 / 3.6 = 41.7 m/s, the car arrives in about a second, which
        // leaves some three of the four seconds below for it to come to rest against the wall.
        var start = new Vector3(p.Max.X - 40f, 0.05f, (p.Min.Y + p.Max.Y) * 0.5f);
        var car = rig.Spawn(template, start, Mathx.Euler(0, 90f, 0));
        var body = car.Get<RigidBody>()!;
        var ctl = car.Get<ScriptedController>()!;
        // Half a second to settle on the slab before the speed is set, so the landing does not mix
        // with the run.
        rig.Host.RunSeconds(0.5f);
        body.Velocity = car.Transform.Forward * (150f / 3.6f);
        ctl.Gas = 1f;
        ctl.RequestGear = 4;
        // The extremes are kept over all frames: a car that passed the edge or sank for a moment
        // and came back would still fail.
        float farthest = float.MinValue, lowest = float.MaxValue;
        for (float t = 0; t < 4f; t += rig.Host.FrameTime)
        {
            rig.Host.Frame();
            farthest = MathF.Max(farthest, car.Transform.Position.X);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }
        // Without this check a car facing elsewhere could pass the other three without having met
        // the wall.
        Assert.True(car.Transform.Forward.X > 0.5f, "the car should have been heading for the east edge");
        Assert.True(farthest < p.Max.X, $"the car got to x {farthest:F1}, past the map's edge at {p.Max.X:F1}");
        Assert.True(lowest > -0.5f, $"the car sank to {lowest:F2}");
        Assert.True(body.Velocity.Length() < 3f, $"still moving at {body.Velocity.Length() * 3.6f:F0} km/h");
    }

    public enum Drop { BelowTheKillPlane, OffTheEdgeAtSpeed }

    [Theory]
    [InlineData(0, Drop.BelowTheKillPlane)]
    [InlineData(0, Drop.OffTheEdgeAtSpeed)]
    [InlineData(1, Drop.OffTheEdgeAtSpeed)]
    public void A_car_that_falls_off_is_put_back_on_a_road_and_the_fall_is_not_driven_distance(int map, Drop how)
    {
        using var rig = new MapRig(map);
        var spawn = rig.Map.spawn_point!;
        var car = rig.Spawn(VehicleTemplates.BuildDrivable(0), spawn.Position, spawn.Rotation);
        var body = car.Get<RigidBody>()!;
        var vehicle = car.Get<Vehicle>()!;
        rig.Host.RunSeconds(1.5f);
        // Read after the car has settled, so the drop onto the road at spawn is not blamed on the
        // fall.
        float before = vehicle.distance;

        var p = rig.Plan;
        // Starts 5 m under the kill depth, so this case needs no long fall; the other case has to
        // fall the whole way first.
        if (how == Drop.BelowTheKillPlane)
            body.Teleport(new Vector3(spawn.Position.X + 30f, spawn.Position.Y - CityScene.KillDepth - 5f, spawn.Position.Z), spawn.Rotation);
        else
        {
            // Outside the wall, flying away from the map: nothing under it but the long way down.
            body.Teleport(new Vector3(p.Max.X + 15f, 2f, (p.Min.Y + p.Max.Y) * 0.5f), Mathx.Euler(0, 90f, 0));
            body.Velocity = new Vector3(30f, 0, 0);
        }
        bool rescued = false;
        for (float t = 0; t < 8f && !rescued; t += rig.Host.FrameTime)
        {
            rig.Host.Frame();
            var at = car.Transform.Position;
            // Neither start meets this test: one is far too low, the other is 15 m beyond Max.X
            // though its height may pass. Only a car moved back over the map does, and the loop
            // then ends early.
            rescued = at.Y > spawn.Position.Y - 2f && at.X < p.Max.X && at.X > p.Min.X;
        }
        Assert.True(rescued, $"the car was not put back; it is at {car.Transform.Position}");
        // The car gets time to come to rest before its place, height and speed are judged.
        rig.Host.RunSeconds(1.5f);
        var pos = car.Transform.Position;
        Assert.True(rig.Plan.OnRoad(new Vector2(pos.X, pos.Z)), $"put back at {pos}, which is not a road");
        Assert.InRange(pos.Y, spawn.Position.Y - 0.5f, spawn.Position.Y + 1.5f);
        Assert.True(body.Velocity.Length() < 1f, "the car should be put back standing still");
        Assert.True(vehicle.distance - before < 1f, $"the odometer grew by {vehicle.distance - before:F1} m over the fall and the rescue");

        // The odometer still counts real driving afterwards.
        float rescuedAt = vehicle.distance;
        for (float t = 0; t < 1f; t += rig.Host.FrameTime)
        {
            // The speed is set again each frame so drag cannot eat it: 10 m/s for one second is 10
            // m, and the range allows 2 m either way.
            body.Velocity = car.Transform.Forward * 10f;
            rig.Host.Frame();
        }
        Assert.InRange(vehicle.distance - rescuedAt, 8f, 12f);
    }
}
