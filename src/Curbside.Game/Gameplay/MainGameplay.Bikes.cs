using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The cyclists of the drive: one spawner per bike lane of the map, single player only.
public sealed partial class MainGameplay
{
    public List<AI_BikeTraffic> bike_scripts = new();

    /// <summary>Starts a spawner on every bike lane of the map, in the same band as the cars.</summary>
    void StartBikes()
    {
        bike_scripts = new List<AI_BikeTraffic>();
        if (Level.multiplayer != 0 || map == null || tempVehicle == null) return;
        float min = map.isHighway ? 200f : 120f, max = map.isHighway ? 400f : 250f;
        foreach (var lane in map.bike_waypoints)
        {
            if (lane == null) continue;
            var spawner = Entity.Add<AI_BikeTraffic>();
            spawner.Go(this, lane.Entity, tempVehicle, min, max, lane.closed, lane.max_cars);
            bike_scripts.Add(spawner);
        }
        AI_BikeTraffic.ReservePool(bike_scripts);
    }
}
