using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>An idle figure that lifts its cigarette every 5.5 s and puffs smoke every 6.2 s.</summary>
public class SmokingCharacter : Behaviour, ILateTick
{
    public float last_update, last_update_smoke;
    public Animation? anim;
    public ParticleEmitter? smoke;
    /// <summary>The figure's clip that lifts the cigarette.</summary>
    public string clip = "smoke";

    public void LateTick()
    {
        float now = Time.Now;
        if (now - last_update > 5.5f)
        {
            anim?.Play(clip);
            last_update = now;
        }
        if (now - last_update_smoke > 6.2f)
        {
            smoke?.Burst(12);
            last_update_smoke = now;
        }
    }
}
