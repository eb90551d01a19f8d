using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// The signal controller of a junction: one approach at a time has green, in list order, for
/// <see cref="greenTime"/> whole seconds of which the last two are yellow; all others are red.
/// </summary>
public class Semafor : Behaviour, ILateTick
{
    public SemaforPart[] semafoare = Array.Empty<SemaforPart>();
    public int semOn;
    public int greenTime = 11;
    public int startTime;
    public int passedSeconds;

    // Yellow is lit once per turn rather than on every frame of its seconds.
    bool _yellowShown;

    protected override void Begin()
    {
        semOn = 0;
        ChangeLights();
        startTime = WholeSeconds();
    }

    public void LateTick()
    {
        if (semafoare.Length == 0) return;
        passedSeconds = WholeSeconds() - startTime;
        // "At or past" rather than "equal": a frame longer than a second (a stall, a loading hitch) would otherwise
        // step over the moment and leave the junction stuck in one turn for good.
        if (passedSeconds >= greenTime)
        {
            startTime = WholeSeconds();
            semOn = (semOn + 1) % semafoare.Length;
            ChangeLights();
        }
        else if (passedSeconds >= greenTime - 2 && !_yellowShown)
        {
            _yellowShown = true;
            semafoare[Math.Clamp(semOn, 0, semafoare.Length - 1)]?.SetYellow();
        }
    }

    /// <summary>Green for the approach whose turn it is, red for every other, in list order.</summary>
    public void ChangeLights()
    {
        _yellowShown = false;
        if (semOn < 0 || semOn >= semafoare.Length) semOn = 0;
        for (int i = 0; i < semafoare.Length; i++)
        {
            var p = semafoare[i];
            if (p == null) continue;
            if (i == semOn) p.SetGreen(); else p.SetRed();
        }
    }

    static int WholeSeconds() => (int)Time.Now;
}
