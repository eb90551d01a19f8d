using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>What a waypoint spawner lends the shared pass: whether it is full, the clearance test and the spawn.</summary>
internal interface IWaypointSpawner
{
    bool Full { get; }
    bool CheckSomethingNear(Transform w);
    void Spawn(Transform? pos, int next_waypoint);
}

/// <summary>
/// The pass the car and bike spawners share: walk a lane's waypoints and start a vehicle at each that lies inside
/// the distance band around the player, heads the way a coin picks and is clear of other traffic.
/// </summary>
internal static class WaypointSpawning
{
    /// <summary>True once the pass interval has gone by since <paramref name="lastUpdate"/>, which then moves to now.</summary>
    public static bool Due(ref float lastUpdate, float interval)
    {
        if (!(Time.Now - lastUpdate > interval)) return false;
        lastUpdate = Time.Now;
        return true;
    }

    public static void Walk(IWaypointSpawner spawner, Transform[] waypoints, Entity? truck, float min, float max)
    {
        for (int i = 0; i < waypoints.Length; i++)
        {
            if (spawner.Full) return;
            var w = waypoints[i];
            if (w == null) continue;
            int n = i + 1 < waypoints.Length ? i + 1 : 0;
            var next = waypoints[n];
            if (next == null || truck == null || !truck.Exists) continue;
            var from = truck.Transform.Position;
            float d = Vector3.Distance(from, w.Position);
            float d2 = Vector3.Distance(from, next.Position);
            int coin = Rand.Range(0, 2);
            if (!(d > min)) continue;
            if (coin == 1 ? !(d > d2) : !(d2 > d)) continue;
            if (!(d < max)) continue;
            if (spawner.CheckSomethingNear(w)) continue;
            spawner.Spawn(w, n);
        }
    }

    /// <summary>Turns a spawn waypoint (flat) toward the waypoint the vehicle will head for, when there is one.</summary>
    public static void FaceNext(Transform pos, Transform[] waypoints, int next_waypoint)
    {
        if (next_waypoint < 0 || next_waypoint >= waypoints.Length || waypoints[next_waypoint] == null) return;
        var dir = waypoints[next_waypoint].Position - pos.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) pos.Rotation = Mathx.LookRotation(dir);
    }

    /// <summary>True when a traffic vehicle (or a part of one) is within the radius of a point.</summary>
    public static bool TrafficWithin(Vector3 at, float radius, List<Collider> near)
    {
        near.Clear();
        Physics.OverlapSphere(at, radius, near);
        bool found = false;
        for (int i = 0; i < near.Count && !found; i++)
        {
            var c = near[i];
            found = c.Entity.Tag == CollisionTags.Traffic || c.AttachedBody?.Entity.Tag == CollisionTags.Traffic;
        }
        near.Clear();
        return found;
    }

    /// <summary>Every traffic car out of the pool goes back, whichever spawner started it; bicycles stay out.</summary>
    public static void KillPoolCars()
    {
        var pool = ObjectPool.Find(AI_Car.PoolName);
        if (pool == null) return;
        // a copy: each car leaves the pool's active list as it goes back
        var cars = new List<AI_Car>();
        pool.GetActiveComponents(cars);
        foreach (var c in cars) c.KillMe();
    }

    /// <summary>Every traffic car out of the pool takes <paramref name="p"/> as its player; bicycles keep theirs.</summary>
    public static void RetargetPoolCars(Transform p)
    {
        var pool = ObjectPool.Find(AI_Car.PoolName);
        if (pool == null) return;
        var cars = new List<AI_Car>();
        pool.GetActiveComponents(cars);
        foreach (var c in cars) c.player = p;
    }
}
