using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The traffic of the drive: one spawner per road of the map, single player only.
public sealed partial class MainGameplay
{
    /// <summary>The hour of day (0-24) that traffic and street lamps read: the sky's, or noon without one.</summary>
    public float hour
    {
        get => sky_script?.Hour ?? _hourWithoutSky;
        set { if (sky_script != null) sky_script.Hour = value; else _hourWithoutSky = value; }
    }
    float _hourWithoutSky = 12f;

    public List<AI_Traffic> traffic_scripts = new();

    /// <summary>Starts a spawner on every road container of the map, in list order.</summary>
    void StartTraffic()
    {
        traffic_scripts = new List<AI_Traffic>();
        if (Level.multiplayer != 0 || map == null || tempVehicle == null) return;
        float min = map.isHighway ? 200f : 120f, max = map.isHighway ? 400f : 250f;
        foreach (var road in map.waypoints)
        {
            if (road == null) continue;
            var spawner = Entity.Add<AI_Traffic>();
            spawner.Go(this, road.Entity, tempVehicle, min, max, road.closed, road.Highway, road.max_cars, false, false);
            traffic_scripts.Add(spawner);
        }
        AI_Traffic.ReservePool(traffic_scripts);
    }
}
