using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>The signal controller of a junction: one approach at a time has green, in list order.</summary>
public class Semafor : Behaviour
{
    public SemaforPart[] semafoare = Array.Empty<SemaforPart>();
    public int semOn;
    public int greenTime = 11;
    public int startTime;
    public int passedSeconds;
}
