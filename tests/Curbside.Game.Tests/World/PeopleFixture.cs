using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.City;
using Curbside.Game.Content.People;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

/// <summary>
/// The real city map 0 with the pool "Humans", a spawner bound to the map's walkways and a player object; with
/// <c>car</c>, the player is the real vehicle 0 standing on the road.
/// </summary>
public sealed class PeopleFixture : IDisposable
{
    public const float Frame = 0.05f;
    readonly GameTestHost _game;
    public HeadlessHost Host => _game.Host;
    public readonly Map Map;
    public readonly Scene Scene;
    public readonly ObjectPool Pool;
    public readonly AI_Pedestrians Spawner;
    public readonly Entity Player;
    public readonly Vehicle? Car;

    public PeopleFixture(bool car = false)
    {
        _game = GameTestHost.Create(Frame).WithFixedStep(0.035f).WithSeed(7).WithGameContent().Build();
        Host.Runtime.MakeCurrent();
        var city = Host.Runtime.Scenes.LoadNow(CitySettings.ForMap(0).SceneName);
        Map = city.Roots.First(r => r.Name == city.Name).Get<Map>()!;
        Scene = Host.Runtime.Scenes.CreateEmpty("people");
        var poolHolder = new Entity("Humans");
        Pool = HumanTemplates.AddPool(poolHolder);
        Scene.Add(poolHolder);
        if (car)
        {
            Player = Entity.Instantiate(VehicleTemplates.BuildDrivable(0), new Vector3(0, -500f, 0));
            if (Player.Scene == null) Scene.Add(Player);
            Car = Player.Get<Vehicle>();
            Player.Get<RigidBody>()!.IsKinematic = true;
        }
        else
        {
            Player = new Entity("player");
            Scene.Add(Player);
        }
        var spawnerHolder = new Entity("Pedestrians");
        Spawner = spawnerHolder.Add<AI_Pedestrians>();
        Scene.Add(spawnerHolder);
    }

    /// <summary>Binds the spawner to the map's walkways as the driving scene does (band 40-140 m, ten at most).</summary>
    public void Go(int limit = 10)
    {
        var paths = Map.humans_waypoints.Select(w => w.Get<WaypointPath>()!).ToList();
        var containers = Map.humans_waypoints.Select(w => w.Entity).ToList();
        var closed = Map.humans_waypoints.Select(w => w.closed).ToList();
        Spawner.Go(null, paths, containers, Player, 40f, 140f, closed, limit);
    }

    public IReadOnlyList<Transform> Walkway(int k) => Map.humans_waypoints[k].Transform.Children;

    public List<AI_Human> Live()
    {
        var list = new List<AI_Human>();
        Pool.GetActiveComponents(list);
        return list;
    }

    /// <summary>One pedestrian out of the pool, walking walkway <paramref name="k"/> from its first waypoint.</summary>
    public AI_Human Walker(int k = 0, string template = "human1")
    {
        var wp = Walkway(k);
        var e = Pool.Spawn(template, wp[0].Position, Quaternion.Identity)!;
        var h = e.Get<AI_Human>()!;
        Spawner.totalHumans++;
        h.Initiate(Spawner, Map.humans_waypoints[k].Get<WaypointPath>()!, 1, Map.humans_waypoints[k].closed, Player.Transform);
        return h;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)MathF.Ceiling(seconds / Frame));

    public void Dispose() => _game.Dispose();
}
