using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A group of tumbleweeds (trigger "tumbleweed") that roll off once, the first time the car drives in.</summary>
public class Tumbleweed : Behaviour
{
    public PathMover[] tumbleweeds = Array.Empty<PathMover>();
    public bool started;

    public void Init()
    {
        if (!started)
            foreach (var t in tumbleweeds) t?.StartMoving();
        started = true;
    }
}
