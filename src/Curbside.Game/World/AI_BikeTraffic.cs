using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// Keeps one bike lane populated: every 2 s it takes bicycles from the pool "Traffic" at waypoints inside a distance
/// band around the player, never past the lane's own limit (whatever the graphics level).
/// </summary>
public class AI_BikeTraffic : Behaviour, ILateTick, IWaypointSpawner
{
    public const string Template = "traffic_bike";
    public const float PassInterval = 2f;
    public const float Clearance = 15f;

    public IDrive? main;
    public Entity? waypointContainer;
    public Entity? truck;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int totalBikes;
    public int maxBikes = 2;
    public Transform[] possibleWaypoints = Array.Empty<Transform>();
    public int[] pWNumber = Array.Empty<int>();
    public int pCounter;
    public Transform[] lastWaypoints = Array.Empty<Transform>();
    public int lCounter;
    public float minimumDistance = 200f;
    public float maximumDistance = 350f;
    public bool closedTrack = true;
    public bool highway;
    public bool main_menu;
    public bool headlights_on;
    public float last_update;
    public bool allow_trucks;

    // the clearance query's answer list, reused by every pass; presized for a busy corner (kerbs, zones, cars), as
    // a spawner that first meets a crowded waypoint mid-drive must not grow it then
    readonly List<Collider> _near = new(256);
    bool _bound;

    /// <summary>Binds the spawner to its lane; the first pass waits for the 2 s tick.</summary>
    public void Go(IDrive? m_main, Entity? m_waypointContainer, Entity? m_truck, float minDist, float maxDist, bool closed, int mcars)
    {
        main = m_main;
        waypointContainer = m_waypointContainer;
        truck = m_truck;
        closedTrack = closed;
        GetWaypoints();
        possibleWaypoints = new Transform[3];
        pWNumber = new int[3];
        lastWaypoints = new Transform[3];
        minimumDistance = minDist;
        maximumDistance = maxDist;
        maxBikes = Math.Max(0, mcars);
        last_update = Time.Now;
        _bound = true;
    }

    public void LateTick()
    {
        if (_bound && WaypointSpawning.Due(ref last_update, PassInterval)) MyUpdate();
    }

    /// <summary>One pass: bicycles only inside the band, heading toward or away from the player by a coin.</summary>
    public void MyUpdate()
    {
        if (DrivePause.On) return;
        WaypointSpawning.Walk(this, waypoints, truck, minimumDistance, maximumDistance);
    }

    /// <summary>Starts one bicycle at a waypoint, heading for waypoint <paramref name="next_waypoint"/>.</summary>
    public void Spawn(Transform? pos, int next_waypoint)
    {
        if (pos == null) return;
        WaypointSpawning.FaceNext(pos, waypoints, next_waypoint);
        var pool = ObjectPool.Find(AI_Car.PoolName);
        var bike = pool?.Spawn(Template, pos.Position + new Vector3(0, 0.2f, 0), pos.Rotation);
        // counted only once it is really out, as the car spawner does
        if (bike == null) return;
        var rider = bike.Get<BikeRider>();
        if (rider == null)
        {
            Log.Error($"bike template '{bike.Name}' has no rider behaviour; returned to the pool");
            pool!.Despawn(bike);
            return;
        }
        totalBikes++;
        rider.Initiate(this, closedTrack, waypoints, next_waypoint, truck?.Transform);
    }

    /// <summary>Makes the pool's bicycle copies up front for the lanes' limits together, so no cyclist is cloned during the drive.</summary>
    public static void ReservePool(IReadOnlyList<AI_BikeTraffic> spawners)
    {
        var pool = ObjectPool.Find(AI_Car.PoolName);
        if (pool == null) return;
        int total = 0;
        for (int i = 0; i < spawners.Count; i++) total += spawners[i].maxBikes;
        pool.Reserve(Template, total);
    }

    /// <summary>True when a traffic vehicle is within 15 m of the waypoint.</summary>
    public bool CheckSomethingNear(Transform w)
        => WaypointSpawning.TrafficWithin(w.Position, Clearance, _near);

    public void GetWaypoints()
        => waypoints = waypointContainer == null ? Array.Empty<Transform>() : AI_Traffic.GetAllChildren(waypointContainer.Transform);

    public void DecreaseBikes() => totalBikes--;

    bool IWaypointSpawner.Full => totalBikes >= maxBikes;

    /// <summary>Every traffic car out of the pool goes back, as the car spawner's call does; the bicycles stay out.</summary>
    public static void KillAllCars() => WaypointSpawning.KillPoolCars();

    /// <summary>
    /// Distances are measured from a new player vehicle, and every traffic car takes it as its player, as the car
    /// spawner's call does; the bicycles keep theirs.
    /// </summary>
    public void ChangeTarget(Transform p)
    {
        truck = p.Entity;
        WaypointSpawning.RetargetPoolCars(p);
    }
}
