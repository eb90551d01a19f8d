using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.World;

/// <summary>
/// Keeps one road populated: every 2 s it spawns traffic cars from the pool at waypoints inside a distance band
/// around the player, never past its live-car limit, which the graphics level lowers on weak devices.
/// </summary>
public class AI_Traffic : Behaviour, ILateTick, IWaypointSpawner
{
    public const float PassInterval = 2f;
    public const float OpeningMin = 15f, OpeningMax = 50f;
    /// <summary>The pool's car templates, "traffic1" to "traffic6".</summary>
    public static readonly string[] Templates = { "traffic1", "traffic2", "traffic3", "traffic4", "traffic5", "traffic6" };

    public IDrive? main;
    public Entity? waypointContainer;
    public Entity? truck;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int totalCars;
    public int maxCars = 2;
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

    /// <summary>Binds the spawner to its road and runs the opening pass at once.</summary>
    public void Go(IDrive? m_main, Entity? m_waypointContainer, Entity? m_truck, float minDist, float maxDist, bool closed, bool hw,
        int mcars, bool mm, bool lights_on)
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
        main_menu = mm;
        maxCars = mcars;
        headlights_on = lights_on;
        allow_trucks = waypointContainer?.Get<Waypoints>()?.AllowTrucks ?? false;
        maxCars = LimitFor(Level.GetDeviceRange(), mcars);
        highway = hw;
        _bound = true;
        SpawnAroundPlayer();
    }

    /// <summary>
    /// Live cars a road may hold at a graphics level: one at level 0, two at 1 and 2, the road's own at 3. A road
    /// that asks for fewer is never raised, and a level out of range counts as the nearest one.
    /// </summary>
    public static int LimitFor(int level, int roadLimit)
    {
        level = Math.Clamp(level, 0, 3);
        int cap = level == 0 ? 1 : level < 3 ? 2 : int.MaxValue;
        return Math.Max(0, Math.Min(cap, roadLimit));
    }

    public void LateTick()
    {
        if (_bound && WaypointSpawning.Due(ref last_update, PassInterval)) MyUpdate();
    }

    /// <summary>The periodic pass: cars only inside the band, heading toward or away from the player by a coin.</summary>
    public void MyUpdate()
    {
        if (DrivePause.On || totalCars >= maxCars) return;
        Walk(minimumDistance, maximumDistance);
    }

    /// <summary>The opening pass: a few cars close by, so the street is not empty at the start.</summary>
    public void SpawnAroundPlayer() => Walk(OpeningMin, OpeningMax);

    void Walk(float min, float max) => WaypointSpawning.Walk(this, waypoints, truck, min, max);

    /// <summary>Spawns one car at a waypoint, heading for waypoint <paramref name="next_waypoint"/>.</summary>
    public void Spawn(Transform? pos, int next_waypoint)
    {
        if (pos == null) return;
        WaypointSpawning.FaceNext(pos, waypoints, next_waypoint);
        var pool = ObjectPool.Find(AI_Car.PoolName);
        var car = pool?.Spawn(PickTemplate(pool, Rand.Range(0, Templates.Length)), pos.Position + new Vector3(0, 0.2f, 0), pos.Rotation);
        // counted only once it is really out: a missing pool or template must not fill the road with ghosts
        if (car == null) return;
        totalCars++;
        var ai = car.Get<AI_Car>();
        if (ai == null)
        {
            Log.Error($"traffic template '{car.Name}' has no car behaviour; returned to the pool");
            totalCars--;
            pool!.Despawn(car);
            return;
        }
        ai.Initiate(this, closedTrack, waypoints, next_waypoint, truck?.Transform, highway, headlights_on, false);
    }

    /// <summary>
    /// The drawn template, or when none of it rests in the pool the next one that does: the pool then makes a new copy
    /// only when every copy is out, so it never grows past the most cars the roads have held at once.
    /// </summary>
    static string PickTemplate(ObjectPool pool, int drawn)
    {
        for (int i = 0; i < Templates.Length; i++)
        {
            var name = Templates[(drawn + i) % Templates.Length];
            if (pool.RestingCount(name) > 0) return name;
        }
        return Templates[drawn];
    }

    /// <summary>
    /// Makes the pool's car copies up front for the spawners' limits together, spread over the templates, each with its
    /// own body paint, so a full city of traffic never clones a car or a material during the drive.
    /// </summary>
    public static void ReservePool(IReadOnlyList<AI_Traffic> spawners)
    {
        var pool = ObjectPool.Find(AI_Car.PoolName);
        if (pool == null) return;
        int total = 0;
        for (int i = 0; i < spawners.Count; i++) total += spawners[i].maxCars;
        int each = (total + Templates.Length - 1) / Templates.Length;
        foreach (var name in Templates) pool.Reserve(name, each);
        // resting copies are the pool's inactive children
        var copies = pool.Transform.Children;
        for (int i = 0; i < copies.Count; i++) copies[i].Entity.Get<AI_Car>()?.OwnPaint();
    }

    /// <summary>True when a traffic vehicle is within 15 m of the waypoint (30 m on a highway road).</summary>
    public bool CheckSomethingNear(Transform w)
        => WaypointSpawning.TrafficWithin(w.Position, highway ? 30f : 15f, _near);

    public void GetWaypoints() => waypoints = waypointContainer == null ? Array.Empty<Transform>() : GetAllChildren(waypointContainer.Transform);

    public static Transform[] GetAllChildren(Transform t)
    {
        var list = new Transform[t.Children.Count];
        for (int i = 0; i < list.Length; i++) list[i] = t.Children[i];
        return list;
    }

    public void DecreaseCars() => totalCars--;

    bool IWaypointSpawner.Full => totalCars >= maxCars;

    /// <summary>Every traffic car out of the pool goes back, whichever spawner started it.</summary>
    public static void KillAllCars() => WaypointSpawning.KillPoolCars();

    /// <summary>Distances are measured from a new player vehicle, and every car takes it as its player.</summary>
    public void ChangeTarget(Transform p)
    {
        truck = p.Entity;
        WaypointSpawning.RetargetPoolCars(p);
    }
}
