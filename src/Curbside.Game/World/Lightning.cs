using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Random lightning: a flash, the thunder a moment later, dark again; repeated while the object lives.
/// The object carries the sound source the thunder plays on.</summary>
public class Lightning : Behaviour
{
    public float offMin = 5f, offMax = 30f, onMin = 0.05f, onMax = 0.1f;
    public Entity? lightning;
    public AudioClip[] Thunder = Array.Empty<AudioClip>();

    Routine? _run;

    protected override void Enabled() => _run = StartRoutine(Flashes());

    protected override void Disabled()
    {
        if (_run != null) StopRoutine(_run);
        _run = null;
        // A flash cut short by the weather changing must not stay lit.
        lightning?.SetActive(false);
    }

    IEnumerator Flashes()
    {
        while (true)
        {
            yield return Wait.Seconds(Rand.Range(offMin, offMax));
            lightning?.SetActive(true);
            yield return Wait.Seconds(Rand.Range(0.25f, 2f));
            if (Thunder.Length > 0)
            {
                var clip = Thunder[Rand.Range(0, Thunder.Length)];
                var source = Get<AudioSource>();
                if (source != null && clip != null) source.PlayOneShot(clip);
            }
            yield return Wait.Seconds(Rand.Range(onMin, onMax));
            lightning?.SetActive(false);
        }
    }
}
