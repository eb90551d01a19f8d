using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>On a "start_lane_check" zone: the lane a car entering it must find free before it goes on.</summary>
public sealed class CheckLane : Behaviour
{
    public Lane? lane;
}
