using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Sends a flock of birds over from its object now and then; skipped at low graphics quality.</summary>
public class BirdsBehaviour : Behaviour, ITick
{
    public Transform? birdsTemplate;
    public float birdTimer;
    /// <summary>The flock's particle emitter (the birds themselves) of the last flock.</summary>
    public ParticleEmitter? emitter;
    /// <summary>How long a flock lives before it is removed, in seconds.</summary>
    public float flockLife = 25f;

    protected override void Begin()
    {
        if (Runtime.Current!.Render.Settings.QualityLevel <= 2) { IsEnabled = false; return; }
        birdTimer = Rand.Range(2, 5);
    }

    public void Tick()
    {
        if (birdsTemplate == null || Time.Now <= birdTimer) return;
        var flock = Entity.Instantiate(birdsTemplate.Entity, Transform.Position, Transform.Rotation);
        flock.SetActive(true);
        emitter = flock.GetInChildren<ParticleEmitter>();
        Entity.Destroy(flock, flockLife);
        birdTimer = Time.Now + Rand.Range(5, 20);
    }
}
