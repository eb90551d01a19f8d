using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The last resort under a map: a trigger far below the road. A vehicle that falls into it (over the border, or
/// through the ground) is put back on the nearest traffic lane at the spawn point's height, standing still and
/// facing along the lane, and its odometer is told so the jump is not counted as driving.
/// </summary>
public sealed class MapRescue : Behaviour, ITriggerHandler
{
    public Map? map;

    public void TriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        var vehicle = body?.Entity.Get<Vehicle>();
        if (body == null || vehicle == null || map?.spawn_point == null) return;
        var from = body.Transform.Position;
        if (!NearestLanePoint(new Vector2(from.X, from.Z), out var point, out var heading)) point = map.spawn_point.Position;
        var at = new Vector3(point.X, map.spawn_point.Position.Y, point.Z);
        var rot = heading.LengthSquared() > 1e-6f
            ? Mathx.Euler(0, MathF.Atan2(heading.X, heading.Z) * Mathx.Rad2Deg, 0)
            : map.spawn_point.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Teleport(at, rot);
        vehicle.Teleported();
        Log.Warn($"'{body.Entity.Name}' fell off the map at {from}; put back on the road at {at}");
    }

    /// <summary>The traffic waypoint nearest to a ground position, and the way its lane runs there.</summary>
    bool NearestLanePoint(Vector2 at, out Vector3 point, out Vector3 heading)
    {
        point = heading = default;
        float best = float.MaxValue;
        foreach (var w in map!.waypoints)
        {
            var points = w.Transform;
            int n = points.ChildCount;
            for (int i = 0; i < n; i++)
            {
                var p = points.GetChild(i).Position;
                float d = Vector2.DistanceSquared(at, new Vector2(p.X, p.Z));
                if (d >= best) continue;
                int next = i + 1 < n ? i + 1 : w.closed ? 0 : -1;
                int prev = i - 1;
                var dir = next >= 0 ? points.GetChild(next).Position - p : prev >= 0 ? p - points.GetChild(prev).Position : Vector3.Zero;
                best = d;
                point = p;
                heading = new Vector3(dir.X, 0, dir.Z);
            }
        }
        return best < float.MaxValue;
    }
}
