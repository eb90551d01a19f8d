using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Sends a flock of birds over from its object now and then; skipped at low graphics quality.</summary>
public class BirdsBehaviour : Behaviour, ITick
{
    public Transform? birdsTemplate;
    public float birdTimer;
    /// <summary>The flock sent out last.</summary>
    public BirdFlock? flock;

    /// <summary>The shortest wait between two flocks, in seconds.</summary>
    public const int MinInterval = 5;
    // PERF: flocks that have landed are sent out again instead of copying the template each time, and as many as can be
    // up at once are copied before the first frame, so no flock allocates during the drive. A flock lives about 20 s
    // and one leaves every 5 to 19 s: a handful per spawner.
    readonly List<BirdFlock> _flocks = new(6);
    // Its own sequence, seeded by where it stands: scenery must not disturb the game's seeded random numbers.
    RandomSource? _random;

    protected override void Begin()
    {
        if (Runtime.Current!.Render.Settings.QualityLevel <= 2) { IsEnabled = false; return; }
        var p = Transform.Position;
        _random = new RandomSource(HashCode.Combine((int)p.X, (int)p.Y, (int)p.Z));
        birdTimer = _random.Range(2, 5);
        MakeFlocks();
    }

    /// <summary>Copies, folded away, the flocks that can be in flight at once: one per shortest wait of a life, and one landing.</summary>
    void MakeFlocks()
    {
        var life = birdsTemplate?.Entity.Get<BirdFlock>()?.life ?? 0f;
        int want = (int)MathF.Ceiling(Math.Clamp(life, 0f, 120f) / MinInterval) + 1;
        while (birdsTemplate != null && _flocks.Count < want)
        {
            var f = NewFlock();
            f?.Entity.SetActive(false);
        }
    }

    public void Tick()
    {
        if (birdsTemplate == null || _random == null || Time.Now <= birdTimer) return;
        flock = Landed() ?? NewFlock();
        if (flock != null)
        {
            flock.Transform.Position = Transform.Position;
            flock.Transform.Rotation = Transform.Rotation;
            flock.Entity.SetActive(true);
            flock.Launch(_random.Range(-6f, 6f));
        }
        birdTimer = Time.Now + _random.Range(MinInterval, 20);
    }

    BirdFlock? Landed()
    {
        for (int i = 0; i < _flocks.Count; i++)
            if (_flocks[i] != null && _flocks[i].Entity.Exists && !_flocks[i].Entity.ActiveSelf) return _flocks[i];
        return null;
    }

    BirdFlock? NewFlock()
    {
        // under the spawner, so its flocks leave with its scene
        var copy = Entity.Instantiate(birdsTemplate!.Entity, Transform.Position, Transform.Rotation, Entity);
        var f = copy.Get<BirdFlock>();
        if (f == null)
        {
            Log.Warn($"BirdsBehaviour on '{Entity.Name}': the flock template has no BirdFlock; its copy is removed");
            Entity.Destroy(copy);
            birdsTemplate = null;
            return null;
        }
        _flocks.Add(f);
        return f;
    }
}
