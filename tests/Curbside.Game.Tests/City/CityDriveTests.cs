/*
 * Loads each map's scene with the game content, puts a car at its spawn point and drives it
 * through a ScriptedController. The car must first come to rest level; then it is started, put in
 * gear and given gas, and must travel along the street without leaving the road.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.State;
using Curbside.Game.Tests.Vehicles;
using Curbside.Game.World;

namespace Curbside.Game.Tests.City;

[Collection("city scenes")]
public class CityDriveTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ACarAtTheSpawnPointSettlesOnTheRoadAndDrivesDownTheStreet(int map)
    {
        using var game = GameTestHost.Create(0.035f).WithFixedStep(0.035f).WithGameContent().Build();
        var host = game.Host;
        var scene = host.Runtime.Scenes.LoadNow(CitySettings.ForMap(map).SceneName);
        var spawn = scene.Roots.First(r => r.Name == scene.Name).Get<Map>()!.spawn_point!;
        var template = VehicleBodies.Build(0, showroom: false);
        template.Add(new ScriptedController());
        var car = Entity.Instantiate(template, spawn.Position, spawn.Rotation);
        // The copy is added only if Instantiate has not already placed it in a scene, so it is
        // never added twice.
        if (car.Scene == null) scene.Add(car);
        var ctl = car.Get<ScriptedController>()!;
        host.RunSeconds(1.5f);
        var rest = car.Transform.Position;
        Assert.InRange(rest.Y, -0.3f, 1.5f);
        Assert.True(Mathx.Angle(car.Transform.Up, Vector3.UnitY) < 8f, "the car does not sit level on the road");

        ctl.Starter = true;
        host.RunSeconds(1f);
        ctl.Starter = false;
        ctl.RequestGear = 2;
        ctl.Gas = 0.6f;
        host.RunSeconds(5f);
        var moved = car.Transform.Position - rest;
        // Only the part of the movement along the spawn's forward direction counts: sliding
        // sideways adds nothing and rolling back is negative.
        var along = Vector3.Dot(moved, spawn.Forward);
        Assert.True(along > 15f, $"the car went only {along:F1} m down the street");
        Assert.InRange(car.Transform.Position.Y, -0.3f, 1.5f);
        Assert.True(CityGenerator.ForMap(map).OnRoad(new Vector2(car.Transform.Position.X, car.Transform.Position.Z)), "the car left the road");
    }
}
