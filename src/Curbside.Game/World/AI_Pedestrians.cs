using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// Keeps the pavements peopled: every 2 s it takes pedestrians from the pool "Humans" at path waypoints between
/// <see cref="minimumDistance"/> and <see cref="maximumDistance"/> from the player, up to <see cref="maxHumans"/>
/// live ones. Each walks its path by itself and goes back to the pool when the player is far away.
/// </summary>
public sealed class AI_Pedestrians : Behaviour, ILateTick
{
    public IDrive? main;
    public List<WaypointPath> list_path_script = new();
    public List<Entity> list_waypointContainer = new();
    /// <summary>Per container, its waypoints in child order.</summary>
    public List<Transform[]> list_waypoints = new();
    public List<bool> list_closedPath = new();
    public Entity? player;
    public float minimumDistance;
    public float maximumDistance;
    public int maxHumans;
    /// <summary>Live pedestrians of this spawner.</summary>
    public int totalHumans;
    public float last_update;
    /// <summary>Waypoint index of the latest spawn, on whichever path.</summary>
    public int last_wp = -1;

    /// <summary>Radius within which another pedestrian keeps a waypoint from spawning.</summary>
    public const float NearRadius = 20f;
    public const string HumanTag = "human";
    public static readonly string[] TemplateNames = { "human1", "human2", "human3", "human4", "human5", "human6", "human7" };

    readonly List<Collider> _near = new();
    int[] _candidate = Array.Empty<int>();
    float[] _candidateDistance = Array.Empty<float>();
    int[] _perPath = Array.Empty<int>();
    ObjectPool? _pool;

    /// <summary>Binds the spawner to the map's pedestrian paths and the player; passes spawn from then on.</summary>
    public void Go(IDrive? gameplay, List<WaypointPath> paths, List<Entity> containers, Entity? playerObject,
        float minDist, float maxDist, List<bool> closed, int mhumans)
    {
        main = gameplay;
        list_path_script = paths;
        list_waypointContainer = containers;
        list_closedPath = closed;
        player = playerObject;
        minimumDistance = minDist;
        maximumDistance = maxDist;
        maxHumans = mhumans;
        list_waypoints = new List<Transform[]>(containers.Count);
        for (int k = 0; k < containers.Count; k++)
        {
            var c = containers[k];
            var points = new Transform[c != null ? c.Transform.ChildCount : 0];
            for (int i = 0; i < points.Length; i++) points[i] = c!.Transform.GetChild(i);
            list_waypoints.Add(points);
        }
        _pool = ObjectPool.Find("Humans");
        if (_pool == null) Log.Warn("pedestrians: no pool named \"Humans\" in this scene; nobody will walk the pavements");
    }

    public void LateTick()
    {
        float now = Time.Now;
        if (now - last_update <= 2f) return;
        last_update = now;
        SpawnPass();
    }

    /// <summary>
    /// One pass over the waypoints in the band, nearest to the player first: at most 3 spawns per path, never past
    /// the limit. Taken in path order, the first paths of the map filled the limit wherever the player was, and the
    /// pavements beside the car stayed empty.
    /// </summary>
    public void SpawnPass()
    {
        if (DrivePause.On || totalHumans >= maxHumans || player == null || !player.Exists) return;
        int paths = Math.Min(list_waypoints.Count, Math.Min(list_path_script.Count, list_closedPath.Count));
        EnsureCandidateRoom(paths);
        var from = player.Transform.Position;
        int n = 0;
        for (int k = 0; k < paths; k++)
        {
            var wps = list_waypoints[k];
            _perPath[k] = 0;
            for (int j = 0; j < wps.Length; j++)
            {
                var w = wps[j];
                var next = wps[j + 1 < wps.Length ? j + 1 : 0];
                if (w == null || !w.Entity.Exists || next == null || !next.Entity.Exists) continue;
                float d = Vector3.Distance(from, w.Position);
                if (d <= minimumDistance || d >= maximumDistance) continue;
                _candidateDistance[n] = d;
                _candidate[n] = (k << 16) | j;
                n++;
            }
        }
        Array.Sort(_candidateDistance, _candidate, 0, n);
        for (int i = 0; i < n && totalHumans < maxHumans; i++)
        {
            int k = _candidate[i] >> 16, j = _candidate[i] & 0xFFFF;
            if (_perPath[k] >= 3 || j == last_wp) continue;
            var wps = list_waypoints[k];
            var w = wps[j];
            if (CheckSomethingNear(w)) continue;
            last_wp = j;
            int next = j + 1 < wps.Length ? j + 1 : 0;
            Spawn(k, w, next, wps[next]);
            _perPath[k]++;
        }
    }

    // Room for every waypoint of the map, made once: a pass then sorts in place and allocates nothing.
    void EnsureCandidateRoom(int paths)
    {
        int total = 0;
        for (int k = 0; k < paths; k++) total += list_waypoints[k].Length;
        if (_candidate.Length < total)
        {
            _candidate = new int[total];
            _candidateDistance = new float[total];
        }
        if (_perPath.Length < paths) _perPath = new int[paths];
    }

    /// <summary>Takes one pedestrian from the pool at <paramref name="wp"/>, facing <paramref name="next_wp"/>.</summary>
    public void Spawn(int path, Transform? wp, int next_index, Transform? next_wp)
    {
        if (wp == null) return;
        if (next_wp != null)
        {
            var dir = next_wp.Position - wp.Position;
            dir.Y = 0;
            if (dir.LengthSquared() > 1e-6f) wp.Rotation = Mathx.LookRotation(Vector3.Normalize(dir));
        }
        var name = TemplateNames[Rand.Range(1, 8) - 1];
        var e = _pool?.Spawn(name, wp.Position + new Vector3(0, 0.2f, 0), wp.Rotation);
        var h = e?.Get<AI_Human>();
        if (h == null)
        {
            // Counted only once it is really out: a failed spawn must not hold a place under the limit for ever.
            if (e != null) _pool!.Despawn(e);
            return;
        }
        totalHumans++;
        h.Initiate(this, list_path_script[path], next_index, list_closedPath[path], player!.Transform);
    }

    /// <summary>True when any collider within 20 m of the waypoint belongs to a pedestrian.</summary>
    public bool CheckSomethingNear(Transform wp)
    {
        Physics.OverlapSphere(wp.Position, NearRadius, _near);
        bool found = false;
        for (int i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (c != null && c.Exists && c.Entity.Tag == HumanTag) { found = true; break; }
        }
        _near.Clear();
        return found;
    }

    public void DecreaseHumans() => totalHumans--;

    /// <summary>A reversed copy of a waypoint array.</summary>
    public static Transform[] InvertWaypoints(Transform[] wps)
    {
        var r = new Transform[wps.Length];
        for (int i = 0; i < wps.Length; i++) r[i] = wps[wps.Length - 1 - i];
        return r;
    }

    public void SpawnAroundPlayer() { }
}
