/*
 * Drives a group of halos from one shared timestamp, last_update, so they switch together.
 */
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Halos that blink together: 0.65 s dark, then 0.5 s lit.</summary>
public class BlinkLight : Behaviour, ILateTick
{
    public Entity[] halos = Array.Empty<Entity>();
    public float last_update;

    public void LateTick()
    {
        float since = Time.Now - last_update;
        bool on = since > 0.65f;
        foreach (var h in halos)
            if (h != null && h.ActiveSelf != on) h.SetActive(on);
        // Restarts the cycle after 0.65 + 0.5 s; the halos go dark next tick.
        if (since > 1.15f) last_update = Time.Now;
    }
}
