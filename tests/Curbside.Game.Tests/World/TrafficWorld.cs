using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>The real city in a headless runtime with the traffic pool and a stand-in player that tests move by hand.</summary>
public sealed class TrafficWorld : IDisposable
{
    readonly GameTestHost _game;
    public HeadlessHost Host => _game.Host;
    public readonly Scene Scene;
    public readonly Map Map;
    public readonly ObjectPool Pool;
    public readonly Entity Player;

    public TrafficWorld(int deviceRange = 3, int speedUnit = 0, int map = 0)
    {
        _game = GameTestHost.Create(0.035f).WithFixedStep(0.035f).WithGameContent()
            .WithPrefs(() => { Level.SetDeviceRange(deviceRange); Level.SetSpeed(speedUnit); }).Build();
        Scene = Host.Runtime.Scenes.LoadNow(CitySettings.ForMap(map).SceneName);
        Map = Scene.Roots.First(r => r.Name == Scene.Name).Get<Map>()!;
        Pool = TrafficCars.AddPool(Scene);
        Player = Scene.Create("player");
        Host.Frame();
        Host.Frame();
    }

    /// <summary>A closed town road with at least <paramref name="minPoints"/> waypoints.</summary>
    public Waypoints TownRoad(int minPoints = 20)
        => Map.waypoints.First(w => w.closed && !w.Highway && w.Entity.Transform.Children.Count >= minPoints);

    public static Transform[] Points(Waypoints w) => AI_Traffic.GetAllChildren(w.Entity.Transform);

    /// <summary>Takes a car from the pool and starts it at waypoint <paramref name="at"/> of a road, heading for the next.</summary>
    public AI_Car Drive(Transform[] road, int at, int model = 2)
    {
        var from = road[at].Position;
        var to = road[(at + 1) % road.Length].Position;
        var car = Pool.Spawn("traffic" + model, from + new Vector3(0, 0.2f, 0), Mathx.LookRotation(to - from))!;
        var ai = car.Get<AI_Car>()!;
        ai.Initiate(null, true, road, (at + 1) % road.Length, Player.Transform, false, false, false);
        return ai;
    }

    /// <summary>A waypoint from which the road runs straight for three long legs.</summary>
    public static int StraightStart(Transform[] road)
    {
        for (int i = 0; i + 3 < road.Length; i++)
        {
            var a = road[i].Position; var b = road[i + 1].Position; var c = road[i + 2].Position; var d = road[i + 3].Position;
            if (Vector3.Distance(a, b) < 15f || Vector3.Distance(b, c) < 15f || Vector3.Distance(c, d) < 15f) continue;
            if (Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(d - c)) > 0.999f) return i;
        }
        throw new InvalidOperationException("no straight stretch on the road");
    }

    /// <summary>Distance in the ground plane from a point to the road's polyline.</summary>
    public static float OffLane(Transform[] road, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < road.Length; i++)
        {
            var a = road[i].Position; var b = road[(i + 1) % road.Length].Position;
            var a2 = new Vector2(a.X, a.Z); var ab = new Vector2(b.X, b.Z) - a2;
            float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(q - a2, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a2 + ab * t));
        }
        return best;
    }

    /// <summary>A box on the traffic layer, the kind of thing the look-ahead rays stop for.</summary>
    public Entity Obstacle(Vector3 at)
    {
        var e = Scene.Create("obstacle");
        e.Layer = Layers.Traffic;
        e.Transform.Position = at;
        e.Add(new BoxCollider { Size = new Vector3(1.5f, 2f, 1.5f), Center = new Vector3(0, 1f, 0) });
        return e;
    }

    public static float Speed(AI_Car car) => new Vector2(car.rigidbody!.Velocity.X, car.rigidbody.Velocity.Z).Length();

    /// <summary>Freezes every junction in its current state, so a test sets the lights itself.</summary>
    public void StopAllJunctions()
    {
        foreach (var s in Scene.Roots.SelectMany(r => r.GetAllInChildren<Semafor>())) s.IsEnabled = false;
    }

    public void Dispose()
    {
        MainGameplay.paused = false;
        _game.Dispose();
    }
}
