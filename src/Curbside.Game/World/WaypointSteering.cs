using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>How traffic cars, bicycles and the tram aim at their next waypoint.</summary>
static class WaypointSteering
{
    /// <summary>
    /// The steering input toward <paramref name="target"/> at the vehicle's own height: five times the sideways share
    /// of the way there, in the vehicle's frame; <paramref name="dist"/> is that flat distance.
    /// </summary>
    public static float Toward(Transform t, Vector3 target, out float dist)
    {
        target.Y = t.Position.Y;
        var p = Vector3.Transform(target - t.Position, Quaternion.Conjugate(t.Rotation));
        dist = p.Length();
        return dist > 1e-5f ? 5f * p.X / dist : 0f;
    }
}
