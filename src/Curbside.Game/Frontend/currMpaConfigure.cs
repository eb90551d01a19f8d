using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>The two free-ride map numbers whose entries the free-ride panel opens ("map" + number).</summary>
public sealed class currMpaConfigure : Behaviour
{
    public int currMap = 0;
    public int currMap2 = 0;
}
