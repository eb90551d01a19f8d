using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// The speed law that traffic on a lane shares: the speed along the heading eases toward the target while driving
/// and dies away while holding; a steady push forward follows unless something is ahead.
/// </summary>
public static class LaneSpeed
{
    /// <summary>The speed along the heading after the easing of one step.</summary>
    public static float Ease(float along, float target, bool drive, float dt)
    {
        if (drive) return along != 0f ? Mathx.Lerp(along, target, Mathx.Clamp01(0.5f * dt)) : along;
        return Mathx.Lerp(along, along > 0 ? 0.0001f : -0.0001f, Mathx.Clamp01(6.5f * dt));
    }

    /// <summary>The forward push of one step at full drive on a straight.</summary>
    public static float Push(float torque, float target, float dt) => torque * 8f * 0.1f * target * dt;

    /// <summary>Vertical speed that brings a body to the height of the waypoint it heads for.</summary>
    public static float Settle(float y, float wantedY, float dt) => Mathx.Clamp((wantedY - y) / (4f * dt), -3f, 3f);
}
